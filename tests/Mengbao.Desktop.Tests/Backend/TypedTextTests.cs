using System.Text;
using Mengbao.Engine.MonoGame.Input;

namespace Mengbao.Desktop.Tests.Backend;

/// <summary>SDL's UTF-8 text events into typed text: whole code points, nothing unprintable.</summary>
public class TypedTextTests
{
    [Theory]
    [InlineData(new byte[] { 0x61, 0xF0, 0x9F, 0x98, 0x80, 0x08, 0xE4, 0xBD, 0xA0 }, "a😀你")] // emoji kept as a pair, backspace dropped
    [InlineData(new byte[] { 0xF0, 0xA0, 0x80, 0x8B }, "𠀋")] // an ideograph beyond U+FFFF
    [InlineData(new byte[] { 0x31, 0x00, 0x32 }, "1")] // the event's text ends at its NUL
    [InlineData(new byte[] { 0x7F, 0x1B, 0x0D, 0x09, 0x32 }, "2")] // DEL, ESC, CR, TAB
    [InlineData(new byte[] { 0xFF, 0x33, 0xE4, 0xBD }, "3")] // a stray byte and a cut-off sequence
    public void Keeps_printable_code_points_only(byte[] utf8, string expected)
    {
        var text = new StringBuilder("");
        TypedText.AppendUtf8(text, utf8);
        Assert.Equal(expected, text.ToString());
    }

    [Fact]
    public void The_sdl_event_watch_installs_so_the_window_does_not_fall_back_to_utf16_units() =>
        Assert.True(SdlTextEvents.Install());
}
