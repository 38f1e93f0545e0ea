namespace Mengbao.Desktop.Tests.Window;

public sealed class NoGraphicsTests
{
    [Fact]
    public void Without_a_graphics_device_the_program_says_so_and_exits_3()
    {
        var work = ProgramRun.NewWorkFolder();

        // SDL's dummy video driver has no OpenGL, like a machine without a usable graphics device.
        var run = ProgramRun.Start(":0", work, new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "dummy" }, "--gallery");

        Assert.Equal(DesktopProgram.ExitNoGraphics, run.ExitCode);
        Assert.Contains("no graphics device", run.Output);
        ProgramRun.Remove(work);
    }

    [Theory]
    [InlineData(null)] // no DISPLAY at all
    [InlineData(":4095")] // a display no X server answers
    public void Without_a_usable_display_a_run_for_a_player_says_so_and_exits_3(string? display)
    {
        var work = ProgramRun.NewWorkFolder();

        // Nor a Wayland compositor, where the tests run on a desktop.
        var run = ProgramRun.Start(display, work, new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "no-such-compositor" }, "--gallery");

        Assert.True(run.ExitCode == DesktopProgram.ExitNoGraphics, run.Output);
        Assert.Contains("There is no display to open the game's window on", run.Output);
        Assert.DoesNotContain("First frame", run.Output);
        ProgramRun.Remove(work);
    }
}
