using Mengbao.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Mengbao.Engine.MonoGame.Input;

/// <summary>
/// Fills the frame's <see cref="FrameInput"/> from MonoGame: the mouse (touch arrives as SDL's emulated
/// mouse), wheel notches, keys that went down (with auto-repeat) and typed text without control
/// characters. Window events are queued as they arrive and moved into the input once a frame.
/// Main thread only; no allocation per frame.
/// </summary>
internal sealed class InputReader
{
    private const float WheelUnitsPerNotch = 120f;

    private readonly List<Key> pendingKeys = [];
    private readonly List<KeyModifiers> pendingModifiers = [];
    private readonly System.Text.StringBuilder pendingText = new();
    private int lastWheel;
    private bool haveWheel;

    /// <summary>Where typed text comes from: SDL's own events (whole code points) or MonoGame's <see cref="OnTextInput"/>.</summary>
    public bool TextFromSdl { get; set; }

    /// <summary>Whether SDL's button events are watched, so taps shorter than a frame are kept.</summary>
    public bool TapsFromSdl { get; set; }

    private bool tapRelease;

    /// <summary>MonoGame's text input, one UTF-16 unit at a time (the fallback when SDL's events cannot be watched).</summary>
    public void OnTextInput(char c)
    {
        // TextInput also carries Backspace, Tab, Enter and other control characters; those arrive as keys.
        if (!char.IsControl(c)) pendingText.Append(c);
    }

    /// <summary>
    /// A key went down. MonoGame raises this while it works through SDL's events one by one, keeping its
    /// keyboard state in step, so the modifiers read here are the ones held with this very key, even when
    /// the whole chord went down and up between two frames.
    /// </summary>
    public void OnKeyDown(Keys key)
    {
        var k = KeyMap.From(key);
        if (k == Key.None) return;
        pendingKeys.Add(k);
        pendingModifiers.Add(Modifiers(Keyboard.GetState()));
    }

    /// <summary>Drops a key that the window used itself (fullscreen toggle, screenshot) from this frame.</summary>
    public void Consume(Key key)
    {
        var i = pendingKeys.IndexOf(key);
        if (i < 0) return;
        pendingKeys.RemoveAt(i);
        pendingModifiers.RemoveAt(i);
    }

    internal static KeyModifiers Modifiers(KeyboardState keyboard) =>
        (keyboard.IsKeyDown(Keys.LeftControl) || keyboard.IsKeyDown(Keys.RightControl) ? KeyModifiers.Ctrl : 0)
        | (keyboard.IsKeyDown(Keys.LeftShift) || keyboard.IsKeyDown(Keys.RightShift) ? KeyModifiers.Shift : 0)
        | (keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt) ? KeyModifiers.Alt : 0);

    /// <summary>
    /// Refills <paramref name="input"/> for a new frame. Without <paramref name="readPointer"/> the pointer
    /// fields keep what was last put there (an automation script owns the pointer).
    /// </summary>
    public void Fill(FrameInput input, Rectangle clientBounds, int backBufferWidth, int backBufferHeight, bool active, bool readPointer)
    {
        input.ClearFrameEvents();
        input.WindowWidth = backBufferWidth;
        input.WindowHeight = backBufferHeight;

        if (readPointer) ReadPointer(input, clientBounds, backBufferWidth, backBufferHeight, active);

        var held = Modifiers(Keyboard.GetState());
        input.Ctrl = (held & KeyModifiers.Ctrl) != 0;
        input.Shift = (held & KeyModifiers.Shift) != 0;
        input.Alt = (held & KeyModifiers.Alt) != 0;

        input.KeysDown.AddRange(pendingKeys);
        input.KeyModifiers.AddRange(pendingModifiers);
        pendingKeys.Clear();
        pendingModifiers.Clear();
        if (TextFromSdl)
        {
            SdlTextEvents.Drain(input.TypedText);
            if (SdlTextEvents.TakeComposition(out var composition, out var cursor)) input.SetComposition(composition, cursor);
        }
        input.TypedText.Append(pendingText);
        pendingText.Clear();
    }

    private void ReadPointer(FrameInput input, Rectangle clientBounds, int backBufferWidth, int backBufferHeight, bool active)
    {
        var mouse = Mouse.GetState();
        // The back buffer can differ from the client size (high-DPI); pointer positions follow the buffer.
        var sx = clientBounds.Width > 0 ? backBufferWidth / (float)clientBounds.Width : 1f;
        var sy = clientBounds.Height > 0 ? backBufferHeight / (float)clientBounds.Height : 1f;
        input.PointerPosition = new System.Numerics.Vector2(mouse.X * sx, mouse.Y * sy);
        input.PointerInside = active && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < clientBounds.Width && mouse.Y < clientBounds.Height;
        var held = mouse.LeftButton == ButtonState.Pressed;
        if (held)
        {
            // This frame sees the press itself; what the watch saw of it is not a tap.
            if (TapsFromSdl) SdlPointerEvents.Reset();
            tapRelease = false;
        }
        else if (tapRelease)
        {
            tapRelease = false;
        }
        else if (TapsFromSdl && !input.PointerHeld && SdlPointerEvents.TakeTap(out var at))
        {
            // Pressed and released between two frames: held for this frame where it was pressed, let go next.
            held = true;
            tapRelease = true;
            input.PointerPosition = new System.Numerics.Vector2(at.X * sx, at.Y * sy);
        }
        input.PointerHeld = held;
        if (haveWheel) input.WheelDelta = (mouse.ScrollWheelValue - lastWheel) / WheelUnitsPerNotch;
        lastWheel = mouse.ScrollWheelValue;
        haveWheel = true;
    }
}
