using System.Globalization;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>
/// A message box with a number field (the template makes it digits-only). Its message asks the question,
/// so it has no title of its own unless the caller gives one.
/// </summary>
[Bind]
public class InputModal : CommonModal
{
    protected override string TitleOf(InfoType type) => "";

    public InputField? InputText;

    /// <summary>The field's text as a whole number; 0 when it holds none (empty, or too large).</summary>
    public int Input =>
        InputText != null && int.TryParse(InputText.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public InputModal Show(string message, string input, ButtonStyle buttonStyle, CloseType closeType,
        PositionType positionType, Confirm? confirmCallback, InfoType type)
    {
        Show(message, buttonStyle, closeType, positionType, confirmCallback, type);
        InputText?.SetTextWithoutNotify(input ?? "");
        return this;
    }
}
