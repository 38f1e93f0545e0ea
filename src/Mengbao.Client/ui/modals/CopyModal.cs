namespace Mengbao.Client.UI.Modals;

/// <summary>A prompt to copy a text, titled as such. The rest is in its template.</summary>
[Bind]
public class CopyModal : CommonModal
{
    public const string CopyTitle = "复制";

    protected override string TitleOf(InfoType type) => CopyTitle;
}
