/*
 * Writes crash logs to temporary folders and checks both outcomes of Write: the path of a readable
 * log, or null when the folder cannot be created.
 */
using Mengbao.Engine.MonoGame.Platform;

namespace Mengbao.Desktop.Tests.Backend;

public class CrashReporterTests
{
    [Fact]
    public void A_crash_log_names_version_system_renderer_and_the_error()
    {
        // The folder is not created here, so Write has to do it; the random name keeps runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "mengbao-crash-tests", Guid.NewGuid().ToString("N"));
        var reporter = new CrashReporter(dir) { GlRenderer = "Test Vendor / llvmpipe / 4.5" };
        Exception error;
        try
        {
            // Thrown and caught, not just constructed, because an exception has no stack trace
            // until it is thrown, and the log must contain this method's name.
            throw new InvalidOperationException("the pet ran away");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }

        var path = reporter.Write(error);

        Assert.NotNull(path);
        Assert.Equal(dir, Path.GetDirectoryName(path));
        var text = File.ReadAllText(path);
        Assert.Contains("version: ", text);
        Assert.Contains("os: ", text);
        Assert.Contains("gl: Test Vendor / llvmpipe / 4.5", text);
        Assert.Contains("the pet ran away", text);
        Assert.Contains(nameof(A_crash_log_names_version_system_renderer_and_the_error), text);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void An_unwritable_state_folder_gives_no_path_instead_of_a_second_crash()
    {
        var file = Path.GetTempFileName(); // a file where the folder should be
        var reporter = new CrashReporter(Path.Combine(file, "state"));

        // A directory cannot exist beneath a file, so writing fails, and Write has to swallow that
        // failure.
        Assert.Null(reporter.Write(new InvalidOperationException("x")));
        File.Delete(file);
    }
}
