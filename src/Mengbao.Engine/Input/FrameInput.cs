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

    /// <summary>
    /// The modifiers held when each key of <see cref="KeysDown"/> went down, by the same index, where the
    /// backend knows them. A chord pressed and released between two frames keeps its modifiers this way,
    /// which the once-a-frame <see cref="Ctrl"/>, <see cref="Shift"/> and <see cref="Alt"/> would miss.
    /// </summary>
    public readonly List<KeyModifiers> KeyModifiers = [];

    /// <summary>Modifiers held at the frame's start.</summary>
    public bool Ctrl;
    public bool Shift;
    public bool Alt;

    /// <summary>
    /// The input method's text being composed (pinyin before it is committed), empty when none; it stays
    /// until the input method changes it, and <see cref="CompositionVersion"/> counts every change.
    /// </summary>
    public string Composition = "";

    /// <summary>The input method's cursor inside <see cref="Composition"/>, in UTF-16 units.</summary>
    public int CompositionCursor;

    /// <summary>Grows by one each time <see cref="Composition"/> or its cursor changes.</summary>
    public int CompositionVersion;

    /// <summary>The modifiers of the key at <paramref name="index"/> of <see cref="KeysDown"/>: its own, or the frame's.</summary>
    public KeyModifiers ModifiersOf(int index) =>
        index < KeyModifiers.Count
            ? KeyModifiers[index]
            : (Ctrl ? Input.KeyModifiers.Ctrl : 0) | (Shift ? Input.KeyModifiers.Shift : 0) | (Alt ? Input.KeyModifiers.Alt : 0);

    /// <summary>Replaces the composition, counting the change.</summary>
    public void SetComposition(string text, int cursor)
    {
        Composition = text;
        CompositionCursor = Math.Clamp(cursor, 0, text.Length);
        CompositionVersion++;
    }

    public void ClearFrameEvents()
    {
        WheelDelta = 0;
        TypedText.Clear();
        KeysDown.Clear();
        KeyModifiers.Clear();
    }
}
