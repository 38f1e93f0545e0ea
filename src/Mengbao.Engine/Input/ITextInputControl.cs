using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Input;

/// <summary>
/// The backend's OS text input (IME): the event system starts it when an input field gains focus,
/// places its candidate window at the caret while editing, and stops it when focus goes. Called on the
/// main thread inside <see cref="EventSystem.Process"/> only.
/// </summary>
public interface ITextInputControl
{
    void StartTextInput();

    void StopTextInput();

    /// <summary>The caret rectangle in window pixels (origin top-left, y down); sent when it changes.</summary>
    void SetTextInputRect(Rect windowRect);
}
