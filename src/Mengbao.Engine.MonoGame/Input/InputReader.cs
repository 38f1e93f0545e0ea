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
    private readonly System.Text.StringBuilder pendingText = new();
    private int lastWheel;
    private bool haveWheel;

    /// <summary>Where typed text comes from: SDL's own events (whole code points) or MonoGame's <see cref="OnTextInput"/>.</summary>
    public bool TextFromSdl { get; set; }

    /// <summary>MonoGame's text input, one UTF-16 unit at a time (the fallback when SDL's events cannot be watched).</summary>
    public void OnTextInput(char c)
    {
        // TextInput also carries Backspace, Tab, Enter and other control characters; those arrive as keys.
        if (!char.IsControl(c)) pendingText.Append(c);
    }

    public void OnKeyDown(Keys key)
    {
        var k = KeyMap.From(key);
        if (k != Key.None) pendingKeys.Add(k);
    }

    /// <summary>Drops a key that the window used itself (fullscreen toggle, screenshot) from this frame.</summary>
    public void Consume(Key key) => pendingKeys.Remove(key);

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

        var keyboard = Keyboard.GetState();
        input.Ctrl = keyboard.IsKeyDown(Keys.LeftControl) || keyboard.IsKeyDown(Keys.RightControl);
        input.Shift = keyboard.IsKeyDown(Keys.LeftShift) || keyboard.IsKeyDown(Keys.RightShift);
        input.Alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);

        input.KeysDown.AddRange(pendingKeys);
        pendingKeys.Clear();
        if (TextFromSdl) SdlTextEvents.Drain(input.TypedText);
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
        input.PointerHeld = mouse.LeftButton == ButtonState.Pressed;
        if (haveWheel) input.WheelDelta = (mouse.ScrollWheelValue - lastWheel) / WheelUnitsPerNotch;
        lastWheel = mouse.ScrollWheelValue;
        haveWheel = true;
    }
}
