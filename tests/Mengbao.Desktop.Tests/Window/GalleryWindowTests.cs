namespace Mengbao.Desktop.Tests.Window;

/// <summary>The desktop program in a real window under X: the gallery driven by a script, checked on its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests(XvfbDisplay display)
{
    [Fact]
    public void A_script_changes_exactly_the_controls_it_touches()
    {
        var work = DesktopRun.NewWorkFolder();
        File.WriteAllText(Path.Combine(work, "gallery.txt"), """
            wait-visible //DigitsField
            screenshot before.png
            dump-tree tree.json
            click //SoundToggle
            type //DigitsField 12ab34
            click //PageDownButton
            screenshot after.png
            quit
            """);

        var run = DesktopRun.Start(display.Display, work, null, "--gallery", "--window", "1334x750", "--script", "gallery.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        var before = Screenshot.Load(Path.Combine(work, "before.png"));
        var after = Screenshot.Load(Path.Combine(work, "after.png"));
        var tree = TreeBounds.Load(Path.Combine(work, "tree.json"));
        Assert.Equal((1334, 750), (before.Width, before.Height));
        Assert.True(before.DistinctColours(before.Whole) > 200, "the first screenshot looks blank");

        // The check box, the field and the list show what the script did to them ...
        Assert.InRange(after.ChangedShare(before, tree.Of("SoundToggle")), 0.01, 1.0);
        Assert.InRange(after.ChangedShare(before, tree.Of("DigitsField")), 0.01, 1.0);
        Assert.InRange(after.ChangedShare(before, tree.Of("Viewport").Inset(4)), 0.05, 1.0);
        // ... while controls nobody touched stay as they were.
        Assert.InRange(after.ChangedShare(before, tree.Of("ButtonsCard")), 0.0, 0.002);
        Assert.InRange(after.ChangedShare(before, tree.Of("MusicToggle")), 0.0, 0.002);
        Assert.Contains("script passed", run.Output);
    }

    [Fact]
    public void A_failing_step_ends_the_program_with_its_line()
    {
        var work = DesktopRun.NewWorkFolder();
        File.WriteAllText(Path.Combine(work, "bad.txt"), "wait-visible //OkButton\nclick //NoSuchButton\nquit\n");

        var run = DesktopRun.Start(display.Display, work, null, "--gallery", "--script", "bad.txt");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 2", run.Output);
        Assert.Contains("NoSuchButton", run.Output);
    }
}
