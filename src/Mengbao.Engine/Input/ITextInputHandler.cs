using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Input;

/// <summary>
/// A selected component that takes keyboard and OS text input (an input field). The event system
/// feeds it once a frame while it is the selected object and <see cref="WantsTextInput"/>.
/// </summary>
public interface ITextInputHandler
{
    /// <summary>True while the control is focused for editing.</summary>
    bool WantsTextInput { get; }

    /// <summary>The caret's rectangle in canvas space, where the IME puts its candidate window.</summary>
    Rect CaretCanvasRect { get; }

    /// <summary>This frame's typed text and keys.</summary>
    void OnTextInput(TextInputEvent e);
}
