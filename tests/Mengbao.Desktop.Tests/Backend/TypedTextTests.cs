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

    [Theory]
    [InlineData("nihao", 2, 0, "nihao", 2)] // a whole composition with its cursor
    [InlineData("你好", 1, 0, "你好", 1)]
    [InlineData("𠀋a", 1, 0, "𠀋a", 2)] // the cursor counts characters; after a pair it is two UTF-16 units in
    [InlineData("ab", 9, 0, "ab", 2)] // a cursor past the end stays at the end
    [InlineData("你好", 0, 2, "你好", 2)] // the first piece of a cut composition: no cursor, so at its end
    [InlineData("", 0, 0, "", 0)] // composing ended
    public void A_text_editing_event_becomes_the_composition_with_its_cursor(string composing, int start, int length, string expected, int cursor)
    {
        SdlTextEvents.TakeComposition(out _, out _);
        SdlTextEvents.Handle(Editing(composing, start, length));

        Assert.True(SdlTextEvents.TakeComposition(out var text, out var at));
        Assert.Equal((expected, cursor), (text, at));
        Assert.False(SdlTextEvents.TakeComposition(out _, out _));
    }

    [Fact]
    public void The_pieces_of_a_long_composition_are_joined_and_a_new_one_starts_afresh()
    {
        var first = new string('中', 10); // 30 bytes: a piece holds at most 31
        SdlTextEvents.Handle(Editing("old", 0, 0));
        SdlTextEvents.Handle(Editing(first, 0, 10));
        SdlTextEvents.Handle(Editing("文字", 10, 2));

        Assert.True(SdlTextEvents.TakeComposition(out var text, out var at));
        Assert.Equal((first + "文字", 12), (text, at));
    }

    private static byte[] Editing(string composing, int start, int length)
    {
        var e = new byte[56];
        BitConverter.GetBytes(0x302u).CopyTo(e, 0);
        Encoding.UTF8.GetBytes(composing).CopyTo(e, 12);
        BitConverter.GetBytes(start).CopyTo(e, 44);
        BitConverter.GetBytes(length).CopyTo(e, 48);
        return e;
    }
}
