/*
 * Checks how Text breaks, colours, aligns and measures its content, and how it handles sprite and
 * link tags. Label creates one text node in a fresh UiFixture, and the tests mostly read the
 * outcome from the draw list, either command by command or joined into lines by Lines. No frame is
 * stepped: each BuildDrawList call has to reflect the properties as they are then. Expected
 * numbers follow from the fixed metrics, which at the default size of 20 give 20 per wide
 * character, 11 per other character and 25 per line.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Tests.UI;

/// <summary>Text layout with the fixed metrics: wide characters advance 1 x size, others 0.55 x size; lines 1.25 x size.</summary>
public class TextTests
{
    /// <summary>
    /// The default height of 400 holds sixteen lines of 25, so wrapping tests lose no lines to
    /// truncation.
    /// </summary>
    private static (UiFixture Ui, Text Text) Label(string value, float width, float height = 400, float size = 20)
    {
        var ui = new UiFixture();
        var o = ui.Node("Label", null, 0, 0, width, height);
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        return (ui, text);
    }

    /// <summary>
    /// Rebuilds the visible lines from the draw list: text commands with the same baseline Y form
    /// one line, the highest Y comes first because Y grows upwards, and runs are joined by X.
    /// Pictures are left out, and trailing spaces are trimmed so that a space at a break doesn't
    /// matter. Every call builds a new draw list, so it sees changes made since the last one.
    /// </summary>
    private static string[] Lines(UiFixture ui, Text text)
    {
        var runs = ui.Ui.BuildDrawList().Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToArray();
        return runs.GroupBy(r => r.Position.Y).OrderByDescending(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(r => r.Position.X).Select(r => r.TextSpan.ToString())).TrimEnd())
            .ToArray();
    }

    /// <summary>
    /// An exact fit stays on the line: five characters of 20 fill the width of 100. In "hello
    /// world" the two words and the space need 55 + 11 + 55 = 121, so the second word wraps, while
    /// the long word is cut after nine letters (99). "我有abc的" takes 20 + 20 + 33 + 20 = 93, and the
    /// next character would make 113.
    /// </summary>
    [Theory]
    // Five CJK characters of 20 per line (width 100).
    [InlineData("我们一起去公园玩吧", new[] { "我们一起去", "公园玩吧" })]
    // Closing punctuation never starts a line: the character before it moves down with it.
    [InlineData("你好我的朋。友", new[] { "你好我的", "朋。友" })]
    [InlineData("我们一起去，公园", new[] { "我们一起", "去，公园" })]
    [InlineData("你好我的朋友。再见", new[] { "你好我的朋", "友。再见" })]
    // Opening punctuation never ends a line.
    [InlineData("今天天气（很好）", new[] { "今天天气", "（很好）" })]
    [InlineData("我们去天「公园」吧", new[] { "我们去天", "「公园」吧" })]
    // Latin breaks at spaces (11 per word of 0.55 x 20), a word too long for a line is cut.
    [InlineData("hello world again", new[] { "hello", "world", "again" })]
    [InlineData("abcdefghijklmnop", new[] { "abcdefghi", "jklmnop" })]
    // Line feeds always break; mixed scripts break between CJK and Latin.
    [InlineData("第一\n第二", new[] { "第一", "第二" })]
    [InlineData("我有abc的书本", new[] { "我有abc的", "书本" })]
    public void Wraps_chinese_between_characters_with_punctuation_rules_and_latin_at_spaces(string value, string[] expected)
    {
        var (ui, text) = Label(value, 100);
        Assert.Equal(expected, Lines(ui, text));
    }

    /// <summary>
    /// At 80, "我有abc" takes 73 and one more character would make 93. At 50, "我有" takes 40 and even
    /// the first letter would make 51, so the whole word moves down; there its 33 leaves no room
    /// for another 20.
    /// </summary>
    [Theory]
    [InlineData(80f, new[] { "我有abc", "的书本" })]
    [InlineData(50f, new[] { "我有", "abc", "的书", "本" })]
    public void Latin_words_inside_chinese_stay_whole(float width, string[] expected)
    {
        var (ui, text) = Label("我有abc的书本", width);
        Assert.Equal(expected, Lines(ui, text));
    }

    [Fact]
    public void Colour_tags_split_runs_nest_and_close_in_any_case()
    {
        // The inner tag closes as </Color>, so matching must ignore case. Closing it returns to
        // the red of the outer tag for "d", and closing that returns to the text's own colour for
        // "e".
        var (ui, text) = Label("a<color=#FF0000>b<color=blue>c</Color>d</color>e", 1000);
        text.Color = new Color(1, 1, 1, 0.5f);
        var runs = ui.Ui.BuildDrawList().Commands.ToArray();
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.TextSpan.ToString()));
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[0].Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].Color); // tag colour, alpha faded with the text
        Assert.Equal(new Color(0, 0, 1, 0.5f), runs[2].Color);
        Assert.Equal(runs[1].Color, runs[3].Color);
        Assert.Equal(runs[0].Color, runs[4].Color);
        // Runs sit one after another on the baseline.
        Assert.Equal(runs[0].Position.X + 11, runs[1].Position.X, 3);
        Assert.All(runs, r => Assert.Equal(runs[0].Position.Y, r.Position.Y));
    }

    /// <summary>
    /// A tag that isn't understood stays visible. In the third case only the opening tag does: the
    /// closing one is still taken as a tag and vanishes, although its colour name was unknown.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x")]
    [InlineData("<sprite=x>", "<sprite=x>")]
    public void Unknown_or_broken_tags_are_shown_as_written(string value, string shown)
    {
        var (ui, text) = Label(value, 2000);
        Assert.Equal([shown], Lines(ui, text));
    }

    [Fact]
    public void Rich_text_off_shows_tags_literally()
    {
        var (ui, text) = Label("<color=red>x</color>", 2000);
        // The switch is set after the value, so the next draw list must read the same string again
        // without tags.
        text.RichText = false;
        Assert.Equal(["<color=red>x</color>"], Lines(ui, text));
    }

    [Fact]
    public void Sprite_tags_draw_pictures_from_the_sprite_list_inline()
    {
        var (ui, text) = Label("x<sprite=2><sprite=1>y<sprite=9>", 1000);
        var wide = UiFixture.Sprite(40, 20);
        var square = UiFixture.Sprite(10, 10);
        // Tag numbers are zero-based indexes into this list: 2 is the wide sprite and 1 the square
        // one. Slot 0 may be null as no tag here asks for it.
        text.Sprites = [null, square, wide];

        var cmds = ui.Ui.BuildDrawList().Commands.ToArray();
        var images = cmds.Where(c => c.Kind == DrawCommandKind.Image).ToArray();
        Assert.Equal(2, images.Length); // number 9 is out of range: nothing drawn, no room taken
        Assert.Same(wide.Texture, images[0].Texture);
        Assert.Equal(new Vector2(40, 20), images[0].Destination.Size); // height = font size, width by aspect
        Assert.Same(square.Texture, images[1].Texture);
        // Each picture takes its scaled width in the line. The 10 x 10 sprite grows to 20 x 20, so
        // counted from the left edge the wide one starts at 11, the square one at 51 and "y" at
        // 71.
        Assert.Equal(images[0].Destination.XMax, images[1].Destination.XMin, 3);
        var y = cmds.Single(c => c.Kind == DrawCommandKind.Text && c.TextSpan.ToString() == "y");
        Assert.Equal(images[1].Destination.XMax, y.Position.X, 3);
    }

    [Fact]
    public void Links_are_found_under_the_pointer()
    {
        // One target is quoted and the other bare; both must come out without quotes, in text
        // order.
        var (ui, text) = Label("see <link=\"https://example.org/a\">here</link> or <link=b>there</link>", 1000, 100);
        // Centres the single line of 25 around y = 0, from -12.5 to 12.5, so a point at 0 hits it
        // and one at 40 misses.
        text.Alignment = TextAnchor.MiddleLeft;
        ui.Ui.BuildDrawList();
        Assert.Equal(["https://example.org/a", "b"], text.Links);

        // Measured from this edge, "here" covers 44 to 88 and "there" 132 to 187. The probes at 50
        // and 140 fall inside them, and 100 falls in the plain text between.
        var left = text.RectTransform.CanvasBounds.XMin;
        // "see " is 4 x 11 wide, "here" the next 44, " or " 44, "there" 55.
        Assert.Equal("https://example.org/a", text.FindLinkAt(new Vector2(left + 50, 0)));
        Assert.Null(text.FindLinkAt(new Vector2(left + 100, 0)));
        Assert.Equal("b", text.FindLinkAt(new Vector2(left + 140, 0)));
        Assert.Null(text.FindLinkAt(new Vector2(left + 50, 40))); // above the line
    }

    /// <summary>
    /// The block is 44 wide and 50 high in a square from -100 to 100. Centred, it starts at x = -22
    /// with its top at 25; at the lower right it starts at 100 - 44 = 56 with its top at -100 + 50
    /// = -50.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, -22f, 25f)]
    [InlineData(TextAnchor.LowerRight, 56f, -50f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor alignment, float x, float lineTop)
    {
        var (ui, text) = Label("abcd\nabcd", 200, 200);
        text.Alignment = alignment;
        var first = ui.Ui.BuildDrawList().Commands[0];
        Assert.Equal(x, first.Position.X, 3);
        Assert.Equal(lineTop - 16, first.Position.Y, 3); // baseline: ascent 0.8 x 20 below the line top
    }

    [Fact]
    public void Truncate_shows_only_the_lines_that_fit_and_overflow_shows_all()
    {
        // Two characters of 20 fill the width of 40. A height of 55 has room for two whole lines
        // (50), and the third, which would need 75, is dropped entirely.
        var (ui, text) = Label("一二三四五六七八九十", 40, 55); // five lines of two; 25 per line
        Assert.Equal(2, Lines(ui, text).Length);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(5, Lines(ui, text).Length);
        // Vertical overflow is still on here. Without a width limit nothing wraps, so the five
        // lines become one.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["一二三四五六七八九十"], Lines(ui, text));
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        var (ui, text) = Label("我们一起去公园玩吧", 100);
        // An infinite width means no wrapping: nine characters of 20 make 180 by one line of 25.
        // With a limit of 100 the fullest line holds five characters, and two lines make 50.
        Assert.Equal(new Vector2(180, 25), text.GetPreferredSize(ui.Ui.TextMeasurer, float.PositiveInfinity));
        Assert.Equal(new Vector2(100, 50), text.GetPreferredSize(ui.Ui.TextMeasurer, 100));
    }

    [Fact]
    public void Layout_is_rebuilt_when_text_or_width_changes()
    {
        // Four characters of 20 fit 80 exactly, and halving the width must give two lines. Each
        // change is followed by a new draw list, so a layout kept from before the change would
        // fail here.
        var (ui, text) = Label("一二三四", 80);
        Assert.Single(Lines(ui, text));
        text.RectTransform.SizeDelta = new Vector2(40, 400);
        Assert.Equal(2, Lines(ui, text).Length);
        text.Value = "一";
        Assert.Equal(["一"], Lines(ui, text));
        // At size 50 the character is wider than its rectangle of 40, and it must still be drawn.
        text.FontSize = 50;
        Assert.Equal(50, ui.Ui.BuildDrawList().Commands[0].FontSize);
    }
}
