namespace Mengbao.Desktop.Tests.Window;

public sealed class NoGraphicsTests
{
    [Fact]
    public void Without_a_graphics_device_the_program_says_so_and_exits_3()
    {
        var work = DesktopRun.NewWorkFolder();

        // SDL's dummy video driver has no OpenGL, like a machine without a usable graphics device.
        var run = DesktopRun.Start(":0", work, new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "dummy" }, "--gallery");

        Assert.Equal(DesktopProgram.ExitNoGraphics, run.ExitCode);
        Assert.Contains("no graphics device", run.Output);
        DesktopRun.Remove(work);
    }
}
