/*
 * Covers runs that draw offscreen instead of in a window. One test builds a TestDisplay that finds
 * no Xvfb and no DISPLAY, and checks that it turns headless, skips X-only tests and still yields a
 * complete picture. The other draws the same modal once in a window and once with --headless and
 * compares the two pixel by pixel. Both use the same script, which writes shot.png into the work
 * folder.
 */
namespace Mengbao.Desktop.Tests.Window;

/// <summary>The program without a window: how the test display chooses it, and its pictures against a window's.</summary>
[Collection(WindowCollection.Name)]
public sealed class HeadlessWindowTests(TestDisplay display)
{
    /// <summary>
    /// Waiting for idle after the button appears lets the modal settle, so that two separate runs
    /// can be compared.
    /// </summary>
    private const string Shot = "wait-visible //OkButton\nwait-idle 20\nscreenshot shot.png\nquit\n";

    [Fact]
    public void Without_Xvfb_or_a_DISPLAY_the_program_runs_headless_at_its_size_and_X_tests_are_skipped()
    {
        var work = ProgramRun.NewWorkFolder();
        // An empty folder stands in for the place where Xvfb is looked for, so the result does not
        // depend on what the machine has installed.
        var noXvfb = Directory.CreateDirectory(Path.Combine(work, "bin")).FullName;
        using (var desktop = TestDisplay.For(noXvfb, ":7")) Assert.Equal(":7", desktop.Display);
        using var none = TestDisplay.For(noXvfb, null);
        Assert.True(none.Headless);
        // Skipping works by exception: RequireXServer throws, and the message begins with the
        // purpose the test passed in.
        var skip = Assert.Throws<SkipException>(() => none.RequireXServer("Real mouse and key events (XTEST)"));
        Assert.Contains("Real mouse and key events (XTEST) needs an X server", skip.Message);
        File.WriteAllText(Path.Combine(work, "shot.txt"), Shot);

        var run = ProgramRun.Start(none, work, "--preview", "ChooseGradeModal", "--window", "1000x700", "--script", "shot.txt");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Headless: drawing offscreen at 1000x700", run.Output);
        var shot = Screenshot.Load(Path.Combine(work, "shot.png"));
        Assert.Equal((1000, 700), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours(shot.Whole) > 200, "the headless screenshot looks blank");
        // The whole picture is drawn: the canvas (1000 x 562) between bars of 69 px, none of it cut off.
        var bar = ((byte)28, (byte)44, (byte)74);
        // The canvas covers roughly rows 69 to 631, so y 30 and y 670 lie in the top and bottom
        // bars. The samples at x 990 and 995 are near the right edge, where a picture cut short
        // would show.
        Assert.Equal(bar, shot.Pixel(500, 30));
        Assert.Equal(bar, shot.Pixel(500, 670));
        Assert.Equal(bar, shot.Pixel(990, 30));
        Assert.NotEqual(bar, shot.Pixel(995, 350));
        Assert.NotEqual(((byte)0, (byte)0, (byte)0), shot.Pixel(995, 350));
        ProgramRun.Remove(work);
    }

    [SkippableFact]
    public void A_headless_run_draws_the_same_pictures_as_a_window_of_its_size()
    {
        var x = display.RequireXServer("Comparing with a window");
        var work = ProgramRun.NewWorkFolder();
        File.WriteAllText(Path.Combine(work, "shot.txt"), Shot);
        string[] args = ["--preview", "ChooseGradeModal", "--window", "1000x700", "--script", "shot.txt"];

        var windowed = ProgramRun.Start(x, work, args);
        // Both runs write shot.png to the same folder, so the first must be moved away before the
        // second starts.
        File.Move(Path.Combine(work, "shot.png"), Path.Combine(work, "windowed.png"));
        // --headless renders offscreen even where a display exists.
        var headless = ProgramRun.Start(x, work, ["--headless", .. args]);

        Assert.True(windowed.ExitCode == 0, windowed.Output);
        Assert.True(headless.ExitCode == 0, headless.Output);
        // Without this, a first run that had itself gone headless would make the comparison below
        // pass without testing a window.
        Assert.DoesNotContain("Headless:", windowed.Output);
        Assert.Contains("Headless: drawing offscreen at 1000x700", headless.Output);
        var inWindow = Screenshot.Load(Path.Combine(work, "windowed.png"));
        var offscreen = Screenshot.Load(Path.Combine(work, "shot.png"));
        Assert.Equal((inWindow.Width, inWindow.Height), (offscreen.Width, offscreen.Height));
        // The letterbox bars, the canvas edges and every control sit on the same pixels.
        Assert.InRange(offscreen.ChangedShare(inWindow, offscreen.Whole), 0.0, 0.001);
        ProgramRun.Remove(work);
    }
}
