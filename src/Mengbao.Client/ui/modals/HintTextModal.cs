namespace Mengbao.Client.UI.Modals;

/// <summary>A hint text in a message box, always titled as a hint. The rest is in its template.</summary>
[Bind]
public class HintTextModal : CommonModal
{
    protected override string TitleOf(InfoType type) => ModalDefs.HintTitle;
}
