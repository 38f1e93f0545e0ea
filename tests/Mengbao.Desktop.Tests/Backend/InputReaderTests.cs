/*
 * Checks how events that arrive between frames end up in one FrameInput. Keys and text collect in
 * an InputReader until Fill hands them over, and Fill is called with readPointer false, so no
 * mouse is needed. Presses too short for a frame to notice go through SdlPointerEvents instead,
 * whose state is static and so outlives a test.
 */
using Mengbao.Engine.Input;
using Mengbao.Engine.MonoGame.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Mengbao.Desktop.Tests.Backend;

public class InputReaderTests
{
    [Fact]
    public void Typed_text_keeps_printable_characters_and_drops_control_ones()
    {
        var reader = new InputReader();
        // Backspace, carriage return, tab, delete and escape are mixed in; those five must vanish
        // while the order of the rest is kept.
        foreach (var c in "a\b你\r\t好\u007f\u001b!") reader.OnTextInput(c);
        var input = new FrameInput();

        reader.Fill(input, new Rectangle(0, 0, 800, 450), 800, 450, active: true, readPointer: false);

        Assert.Equal("a你好!", input.TypedText.ToString());
    }

    [Fact]
    public void Keys_arrive_once_in_order_and_unknown_keys_are_dropped()
    {
        var reader = new InputReader();
        reader.OnKeyDown(Keys.Escape);
        reader.OnKeyDown(Keys.F7);
        reader.OnKeyDown(Keys.Back);
        reader.OnKeyDown(Keys.Enter);
        var input = new FrameInput();

        reader.Fill(input, new Rectangle(0, 0, 800, 450), 800, 450, true, false);
        Assert.Equal([Key.Escape, Key.Backspace, Key.Enter], input.KeysDown);
        Assert.Equal((800, 450), (input.WindowWidth, input.WindowHeight));

        // Refilling the same FrameInput must both clear the keys of the last frame and find the
        // queue empty.
        reader.Fill(input, new Rectangle(0, 0, 800, 450), 800, 450, true, false);
        Assert.Empty(input.KeysDown);
    }

    [Fact]
    public void Without_the_device_the_pointer_keeps_what_a_script_put_there()
    {
        var reader = new InputReader();
        var input = new FrameInput { PointerPosition = new System.Numerics.Vector2(120, 80), PointerHeld = true };

        reader.Fill(input, new Rectangle(0, 0, 800, 450), 800, 450, true, readPointer: false);

        Assert.Equal(new System.Numerics.Vector2(120, 80), input.PointerPosition);
        Assert.True(input.PointerHeld);
    }

    [Fact]
    public void A_press_and_release_of_the_primary_button_is_a_tap_once_unless_a_frame_saw_the_press()
    {
        // Clears whatever earlier events left in the static state.
        SdlPointerEvents.Reset();
        SdlPointerEvents.Handle(Button(0x401, 1, 120, 80));
        SdlPointerEvents.Handle(Button(0x402, 1, 121, 81));
        Assert.True(SdlPointerEvents.TakeTap(out var at));
        // The tap is placed where the button went down, not at (121, 81) where it came up.
        Assert.Equal((120, 80), at);
        Assert.False(SdlPointerEvents.TakeTap(out _));

        SdlPointerEvents.Handle(Button(0x401, 1, 10, 10));
        SdlPointerEvents.Reset(); // a frame read the button as held
        // With the press forgotten, the release alone is no tap; otherwise one click would count
        // twice.
        SdlPointerEvents.Handle(Button(0x402, 1, 10, 10));
        Assert.False(SdlPointerEvents.TakeTap(out _));

        SdlPointerEvents.Handle(Button(0x401, 3, 10, 10)); // the right button is no tap
        SdlPointerEvents.Handle(Button(0x402, 3, 10, 10));
        Assert.False(SdlPointerEvents.TakeTap(out _));
    }

    /// <summary>
    /// Lays out a native SDL mouse button event by hand: type at byte 0, button at 16, pressed
    /// state at 17, x at 20 and y at 24. BitConverter uses the machine's byte order, as the native
    /// structure does.
    /// </summary>
    private static byte[] Button(uint type, byte button, int x, int y)
    {
        var e = new byte[56];
        BitConverter.GetBytes(type).CopyTo(e, 0);
        e[16] = button;
        e[17] = (byte)(type == 0x401 ? 1 : 0);
        BitConverter.GetBytes(x).CopyTo(e, 20);
        BitConverter.GetBytes(y).CopyTo(e, 24);
        return e;
    }
}
