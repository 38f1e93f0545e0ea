namespace Mengbao.Client.UI.Modals;

/// <summary>A centred notice without buttons that stays until the caller closes it.</summary>
[Bind]
public class SingleTextCenterModal : CommonModal
{
    public SingleTextCenterModal Show(string message)
    {
        Show(message, ButtonStyle.None, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        return this;
    }
}
