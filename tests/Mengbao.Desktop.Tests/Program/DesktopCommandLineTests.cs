/*
 * Parses argument lists with DesktopCommandLine and checks the options, exit code and error text
 * that come out. Each test hands Invoke a delegate in place of the game, which keeps the options
 * or notes that it was started.
 */
using System.CommandLine;

namespace Mengbao.Desktop.Tests.Program;

public sealed class DesktopCommandLineTests : IDisposable
{
    /// <summary>
    /// GetTempFileName creates the file on disk, which the file options need: a path that does not
    /// exist is refused before the delegate runs.
    /// </summary>
    private readonly string script = Path.GetTempFileName();

    [Fact]
    public void Every_option_reaches_the_program()
    {
        DesktopOptions? seen = null;
        // The delegate returns 7 so that the exit code can be seen to be its own result, not a
        // plain success.
        var code = Invoke(o => { seen = o; return 7; },
            "--profile", "kid-2", "--config", script, "--http-config", script, "--script", script,
            "--log", "--fullscreen", "--headless", "--window", "1280x720", "--gallery");

        Assert.Equal(7, code);
        Assert.NotNull(seen);
        Assert.Equal("kid-2", seen.Profile);
        Assert.Equal(script, seen.ConfigFile?.FullName);
        Assert.Equal(script, seen.HttpConfigFile?.FullName);
        Assert.Equal(script, seen.ScriptFile?.FullName);
        Assert.True(seen.Log && seen.Fullscreen && seen.Headless && seen.Gallery);
        Assert.Equal((1280, 720), seen.WindowSize);
    }

    [Fact]
    public void No_options_mean_the_game_in_a_fitted_window()
    {
        DesktopOptions? seen = null;
        Invoke(o => { seen = o; return 0; });

        // Compares by value, so an option whose parsed default differs from that of a new
        // DesktopOptions fails here.
        Assert.Equal(new DesktopOptions(), seen);
    }

    /// <summary>
    /// In the last row the value is itself a flag: the two screens exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--window", "12x34", "--window")]
    [InlineData("--profile", "../other", "Invalid profile")]
    [InlineData("--config", "/no/such/config.json", "no such file")]
    [InlineData("--script", "/no/such/script.txt", "no such file")]
    [InlineData("--pointer-test", "--gallery", "give one of them")]
    public void Bad_values_stop_before_the_program_starts(string option, string value, string message)
    {
        var started = false;
        var error = new StringWriter();

        var code = Invoke(_ => { started = true; return 0; }, error, option, value);

        Assert.NotEqual(0, code);
        Assert.False(started);
        Assert.Contains(message, error.ToString());
    }

    public void Dispose() => File.Delete(script);

    private static int Invoke(Func<DesktopOptions, int> run, params string[] args) => Invoke(run, new StringWriter(), args);

    /// <summary>
    /// Both outputs go to writers, so messages can be checked and stay off the test console.
    /// </summary>
    private static int Invoke(Func<DesktopOptions, int> run, StringWriter error, params string[] args) =>
        DesktopCommandLine.Create(run).Parse(args).Invoke(new InvocationConfiguration { Error = error, Output = new StringWriter() });
}
