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
}
