namespace Mengbao.Client.UI.Modals;

/// <summary>A toast at the top right that closes itself; a second message replaces the first.</summary>
[Bind]
public class SingleTextModal : CommonModal
{
    public SingleTextModal Show(string message)
    {
        Show(message, ButtonStyle.None, CloseType.Auto, PositionType.TopRight, null, InfoType.Success);
        return this;
    }
}
