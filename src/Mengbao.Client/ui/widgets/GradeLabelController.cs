using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.UI.Widgets;

/// <summary>A grade label: <see cref="Show"/> writes <see cref="Data"/>'s display text.</summary>
public class GradeLabelController : Component
{
    public GradeData? Data;

    public Image? BgImage;

    public Text? GradeText;

    public void Show()
    {
        if (GradeText != null) GradeText.Value = Data?.display ?? "";
    }
}
