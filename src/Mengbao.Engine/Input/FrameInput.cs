using System.Numerics;
using System.Text;

namespace Mengbao.Engine.Input;

/// <summary>
/// What the backend read from the devices for one frame. The backend owns one instance and refills it
/// every frame (no allocation); the engine reads it during <c>Step</c>.
/// </summary>
public sealed class FrameInput
{
    /// <summary>Window client size in pixels.</summary>
    public int WindowWidth;
    public int WindowHeight;

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition;

    /// <summary>True while the primary button (or a touch) is held.</summary>
    public bool PointerHeld;

    /// <summary>False when the pointer is outside the window.</summary>
    public bool PointerInside = true;

    /// <summary>Scroll wheel movement this frame in notches; positive scrolls up.</summary>
    public float WheelDelta;

    /// <summary>Characters typed this frame through the OS text input (IME included), control characters removed.</summary>
    public readonly StringBuilder TypedText = new();

    /// <summary>Keys that went down this frame (auto-repeat included).</summary>
    public readonly List<Key> KeysDown = [];

    public bool Ctrl;
    public bool Shift;
    public bool Alt;

    public void ClearFrameEvents()
    {
        WheelDelta = 0;
        TypedText.Clear();
        KeysDown.Clear();
    }
}
