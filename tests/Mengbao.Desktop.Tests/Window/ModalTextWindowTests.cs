using System.Text.Json;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>
/// Every modal whose text comes from play, in the window with the longest text it gets: the whole text is
/// there, drawn at a size that fits its box inside the board, or, where even the smallest size is too
/// tall, in a scroll area that shows an arrow for what is below; and no modal is titled "成功".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ModalTextWindowTests(TestDisplay display)
{
    private const string Script = "wait-idle 20\nsleep 0.8\nscreenshot shot.png\ndump-tree tree.json\nquit\n";

    [Theory]
    [InlineData("CommonModal", "HintArea", true)]
    [InlineData("HintTextModal", "HintArea", false)]
    [InlineData("GameRuleModal", "Rules", true)]
    [InlineData("SingleTextModal", null, false)]
    [InlineData("SingleTextCenterModal", null, false)]
    public void A_modal_with_its_longest_text_shows_all_of_it_inside_its_board(string modal, string? scrollArea, bool scrolls)
    {
        var work = ProgramRun.NewWorkFolder();
        File.WriteAllText(Path.Combine(work, "shot.txt"), Script);

        var run = ProgramRun.Start(display, work, "--preview", modal + ".Longest", "--script", "shot.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        var view = Find(JsonDocument.Parse(File.ReadAllText(Path.Combine(work, "tree.json"))).RootElement, modal)!.Value;
        var hint = Hint(view);
        Assert.True(hint.GetProperty("textFits").GetBoolean(), $"{modal}: the message does not fit its own box");
        Assert.NotEqual("", hint.GetProperty("text").GetString());
        var board = Bounds(Find(view, "Panel")!.Value);
        if (scrollArea == null)
        {
            Assert.True(Inside(Bounds(hint), board), $"{modal}: the message {Bounds(hint)} leaves the board {board}");
        }
        else
        {
            var area = Find(view, scrollArea)!.Value;
            Assert.True(Inside(Bounds(area), board), $"{modal}: the scroll area leaves the board");
            var arrow = Find(area, "MoreBelow")!.Value;
            Assert.Equal(scrolls, Bounds(hint).H > Bounds(area).H + 1);
            Assert.Equal(scrolls, arrow.GetProperty("shown").GetBoolean());
        }
        if (Find(view, "Info") is { } title && title.GetProperty("shown").GetBoolean())
            Assert.NotEqual("成功", title.GetProperty("text").GetString());
        var shot = Screenshot.Load(Path.Combine(work, "shot.png"));
        Assert.True(shot.DistinctColours(shot.Whole) > 50, "the screenshot looks blank");
        ProgramRun.Remove(work);
    }

    // The message is the shown text that is not the title, a button's label or a fixed caption.
    private static JsonElement Hint(JsonElement view) =>
        Find(view, "Hint") ?? Find(view, "Content") ?? throw new KeyNotFoundException("no message text");

    private static JsonElement? Find(JsonElement node, string name)
    {
        if (node.GetProperty("name").GetString() == name) return node;
        foreach (var child in node.GetProperty("children").EnumerateArray())
            if (Find(child, name) is { } found) return found;
        return null;
    }

    private readonly record struct Box(float X, float Y, float W, float H);

    private static Box Bounds(JsonElement node)
    {
        var b = node.GetProperty("bounds");
        return new Box(b.GetProperty("x").GetSingle(), b.GetProperty("y").GetSingle(), b.GetProperty("width").GetSingle(), b.GetProperty("height").GetSingle());
    }

    private static bool Inside(Box inner, Box outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.X + inner.W <= outer.X + outer.W + 1 && inner.Y + inner.H <= outer.Y + outer.H + 1;
}
