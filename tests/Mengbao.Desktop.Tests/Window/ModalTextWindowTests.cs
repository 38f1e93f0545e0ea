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
        var tree = UiTree.Load(Path.Combine(work, "tree.json"));
        // The message is the shown text that is not the title, a button's label or a fixed caption.
        var hint = tree.Contains($"{modal}/Hint") ? $"{modal}/Hint" : $"{modal}/Content";
        Assert.True(tree.TextFits(hint), $"{modal}: the message does not fit its own box");
        Assert.NotEqual("", tree.TextOf(hint));
        var board = tree.BoundsOf($"{modal}/Panel");
        if (scrollArea == null)
        {
            Assert.True(Inside(tree.BoundsOf(hint), board), $"{modal}: the message {tree.BoundsOf(hint)} leaves the board {board}");
        }
        else
        {
            var area = $"{modal}/{scrollArea}";
            Assert.True(Inside(tree.BoundsOf(area), board), $"{modal}: the scroll area leaves the board");
            Assert.Equal(scrolls, tree.BoundsOf(hint).H > tree.BoundsOf(area).H + 1);
            Assert.Equal(scrolls, tree.Shown($"{area}/MoreBelow"));
        }
        if (tree.Contains($"{modal}/Info") && tree.Shown($"{modal}/Info"))
            Assert.NotEqual("成功", tree.TextOf($"{modal}/Info"));
        var shot = Screenshot.Load(Path.Combine(work, "shot.png"));
        Assert.True(shot.DistinctColours(shot.Whole) > 50, "the screenshot looks blank");
        ProgramRun.Remove(work);
    }

    private static bool Inside((float X, float Y, float W, float H) inner, (float X, float Y, float W, float H) outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.X + inner.W <= outer.X + outer.W + 1 && inner.Y + inner.H <= outer.Y + outer.H + 1;
}
