using Mengbao.Engine.Input;
using Mengbao.Engine.MonoGame.Platform;

namespace Mengbao.Engine.MonoGame.Input;

/// <summary>
/// The OS text input (IME) through SDL: on while an input field has focus, with the candidate window
/// placed at the caret. Main thread only.
/// </summary>
public sealed class SdlTextInput : ITextInputControl
{
    private Mathematics.Rect lastRect;

    public bool IsActive { get; private set; } = true;

    /// <summary>Window points per back-buffer pixel (below 1 on high-DPI screens); SDL places the IME in points.</summary>
    public float PointsPerPixel { get; set; } = 1f;

    public void StartTextInput()
    {
        if (IsActive) return;
        Sdl.StartTextInput();
        IsActive = true;
    }

    public void StopTextInput()
    {
        // SDL starts text input by default on desktops; the first stop switches that off.
        Sdl.StopTextInput();
        IsActive = false;
    }

    public void SetTextInputRect(Mathematics.Rect windowRect)
    {
        if (windowRect == lastRect) return;
        lastRect = windowRect;
        var k = PointsPerPixel;
        var r = new Sdl.Rect
        {
            X = (int)MathF.Floor(windowRect.X * k),
            Y = (int)MathF.Floor(windowRect.Y * k),
            W = Math.Max(1, (int)MathF.Ceiling(windowRect.Width * k)),
            H = Math.Max(1, (int)MathF.Ceiling(windowRect.Height * k)),
        };
        Sdl.SetTextInputRect(ref r);
    }
}
