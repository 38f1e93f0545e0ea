/*
 * Starts the desktop program on the gallery and judges it from outside, by exit code, output,
 * screenshots and the dumped control tree. Most tests write a small script into a fresh work
 * folder, run the program on it to the end, and only then read the files it left. The closing test
 * has no script and acts from a callback while the program runs. The work folder is removed as the
 * last step, so a failed assertion leaves its files behind for inspection.
 */
namespace Mengbao.Desktop.Tests.Window;

/// <summary>The desktop program on the test display (a window under X, or headless): the gallery driven by a script, checked on its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests(TestDisplay display)
{
    [Fact]
    public void A_script_changes_exactly_the_controls_it_touches()
    {
        var work = ProgramRun.NewWorkFolder();
        // The order matters: the wait keeps the first screenshot from being taken before the
        // gallery shows, and the tree is dumped before the clicks, so the rectangles used below
        // describe the untouched layout.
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

        var run = ProgramRun.Start(display, work, "--gallery", "--window", "1334x750", "--script", "gallery.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        var before = Screenshot.Load(Path.Combine(work, "before.png"));
        var after = Screenshot.Load(Path.Combine(work, "after.png"));
        var tree = UiTree.Load(Path.Combine(work, "tree.json"));
        Assert.Equal((1334, 750), (before.Width, before.Height));
        // A uniform or nearly empty picture has few colours; without this check, the comparisons
        // of untouched controls could pass on blank screenshots.
        Assert.True(before.DistinctColours(before.Whole) > 200, "the first screenshot looks blank");

        // The check box, the field and the list show what the script did to them ...
        Assert.InRange(after.ChangedShare(before, tree.WindowRectOf("SoundToggle")), 0.01, 1.0);
        Assert.InRange(after.ChangedShare(before, tree.WindowRectOf("DigitsField")), 0.01, 1.0);
        // The inset leaves the outer 4 pixels out, so the change has to be in the list's content
        // and not at its border.
        Assert.InRange(after.ChangedShare(before, tree.WindowRectOf("Viewport").Inset(4)), 0.05, 1.0);
        // ... while controls nobody touched stay as they were.
        Assert.InRange(after.ChangedShare(before, tree.WindowRectOf("ButtonsCard")), 0.0, 0.002);
        Assert.InRange(after.ChangedShare(before, tree.WindowRectOf("MusicToggle")), 0.0, 0.002);
        Assert.Contains("script passed", run.Output);
        ProgramRun.Remove(work);
    }

    [Theory]
    [InlineData("", 1360, 765)] // 85 % of the 1600 x 900 screen
    [InlineData("--fullscreen", 1600, 900)]
    [InlineData("--window 1000x700", 1000, 700)]
    public void The_window_opens_at_its_size_with_the_canvas_letterboxed(string options, int width, int height)
    {
        var work = ProgramRun.NewWorkFolder();
        File.WriteAllText(Path.Combine(work, "shot.txt"), "wait-visible //OkButton\nscreenshot shot.png\nquit\n");
        // Removing empty entries turns the "" case into no extra arguments, which tests the
        // default size; "--window 1000x700" becomes two.
        string[] args = ["--gallery", "--script", "shot.txt", .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)];

        var run = ProgramRun.Start(display, work, args);

        Assert.True(run.ExitCode == 0, run.Output);
        var shot = Screenshot.Load(Path.Combine(work, "shot.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The canvas keeps 1334:750; the rest of the window is bar colour, the canvas is sky.
        var scale = Math.Min(width / 1334f, height / 750f);
        // The smaller scale makes the canvas fit both ways, and the leftover space is split
        // evenly. For 1000 x 700 the scale is about 0.7496, the canvas about 562 high and barY 68.
        // The other two sizes leave under one pixel, so both bars come out as 0.
        var barY = (int)((height - 750 * scale) / 2);
        var barX = (int)((width - 1334 * scale) / 2);
        // Sampling 4 pixels below the computed edge keeps rounding and edge blending out of the
        // reading.
        var sky = shot.Pixel(width / 2, barY + 4);
        Assert.True(sky.B > 200, $"canvas top {sky}");
        // Bars thinner than 4 pixels are not sampled; of the three sizes, only 1000 x 700 gets
        // this check, at y 34.
        if (barY >= 4) Assert.Equal(((byte)28, (byte)44, (byte)74), shot.Pixel(width / 2, barY / 2));
        if (barX >= 4) Assert.Equal(((byte)28, (byte)44, (byte)74), shot.Pixel(barX / 2, height / 2));
        ProgramRun.Remove(work);
    }

    [Fact]
    public void Scripted_F11_and_F12_reach_the_window_and_files_land_beside_the_script()
    {
        var work = ProgramRun.NewWorkFolder();
        var scripts = Directory.CreateDirectory(Path.Combine(work, "scripts")).FullName;
        // The sleep after F12 lets that picture be taken at the window's own size before F11
        // changes it, and the one after F11 gives the window time to reach full screen.
        File.WriteAllText(Path.Combine(scripts, "keys.txt"), "wait-visible //OkButton\nkey F12\nsleep 0.5\nkey F11\nsleep 1\nscreenshot shots/full.png\ndump-tree tree.json\nquit\n");

        var run = ProgramRun.Start(display, work, "--gallery", "--window", "1000x700", "--script", Path.Combine("scripts", "keys.txt"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(Path.Combine(scripts, "tree.json")));
        // The program runs with the work folder as its base, so this shows that a relative path in
        // a script is resolved against the script's folder instead.
        Assert.False(File.Exists(Path.Combine(work, "tree.json")));
        // F11 went to the window: the screenshot after it is the whole screen.
        var shot = Screenshot.Load(Path.Combine(scripts, "shots", "full.png"));
        Assert.Equal((1600, 900), (shot.Width, shot.Height));
        var saved = Directory.GetFiles(Path.Combine(work, "data", "Mengbao", "default", "Screenshots"), "*.png");
        Assert.Single(saved);
        // The size proves the F12 picture came before the switch to full screen; the script's own
        // screenshot is not in this folder, hence exactly one file.
        Assert.Equal((1000, 700), (Screenshot.Load(saved[0]).Width, Screenshot.Load(saved[0]).Height));
        ProgramRun.Remove(work);
    }

    [SkippableFact]
    public void Closing_the_window_runs_the_quit_sequence_and_ends_cleanly()
    {
        var x = display.RequireXServer("Closing a window");
        var work = ProgramRun.NewWorkFolder();
        var windows = 0;

        // The callback runs while the program is up, and the number of windows it closed is kept
        // for the assertion below, which rules out a run that ended without being asked to.
        var run = ProgramRun.Launch(display, work, null, ["--gallery"], _ => windows = X11Windows.CloseAll(x));

        Assert.True(windows > 0, run.Output);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Quitting", run.Output);
        // A state folder that was never created counts as no crash log; the Exists test also keeps
        // EnumerateFiles from throwing on it.
        Assert.False(Directory.Exists(Path.Combine(work, "state", "Mengbao")) &&
                     Directory.EnumerateFiles(Path.Combine(work, "state", "Mengbao"), "crash-*").Any(), "a crash log was written");
        ProgramRun.Remove(work);
    }

    [Fact]
    public void A_failing_step_ends_the_program_with_its_line()
    {
        var work = ProgramRun.NewWorkFolder();
        File.WriteAllText(Path.Combine(work, "bad.txt"), "wait-visible //OkButton\nclick //NoSuchButton\nquit\n");

        var run = ProgramRun.Start(display, work, "--gallery", "--script", "bad.txt");

        // The unknown button is on the script's second line, and quit comes after it, so exit code
        // 1 shows that the failed click stopped the run.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 2", run.Output);
        Assert.Contains("NoSuchButton", run.Output);
        ProgramRun.Remove(work);
    }
}
