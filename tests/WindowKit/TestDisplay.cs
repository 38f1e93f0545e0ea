using System.Diagnostics;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Mengbao.WindowKit;

/// <summary>
/// Where window tests run the program. With Xvfb installed: a private Xvfb (always 1600x900 at 24-bit
/// colour, since some versions default to 8-bit) on the first free display number. Without it: the
/// desktop's own display when DISPLAY is set, else no X server at all, and the program runs headless
/// (offscreen, with the same pictures at the same sizes). A test that needs a real X server (XTEST mouse
/// and keys, closing windows) starts with <see cref="RequireXServer"/>, which skips it where there is
/// none. Shared by the tests of a collection; the server stops with the fixture.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private readonly Process? server;
    private readonly IMessageSink? output;

    /// <summary>Chooses from the test process's PATH and DISPLAY and says what it chose in the test run's output.</summary>
    public TestDisplay(IMessageSink output) : this(Environment.GetEnvironmentVariable("PATH"), Environment.GetEnvironmentVariable("DISPLAY"))
    {
        this.output = output;
        output.OnMessage(new DiagnosticMessage(Description));
    }

    /// <summary>Chooses from the given PATH and DISPLAY instead of the test process's own.</summary>
    public static TestDisplay For(string? path, string? display) => new(path, display);

    private TestDisplay(string? path, string? display)
    {
        var xvfb = FindOnPath(path, "Xvfb");
        if (xvfb == null)
        {
            Display = string.IsNullOrEmpty(display) ? null : display;
            return;
        }
        for (var n = 90; n < 190; n++)
        {
            if (IsTaken(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1600x900x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            // A server started for the same number by another test process at the same moment makes the
            // socket appear while this one is about to give up on the lock; make sure this one stays up.
            if (!p.HasExited) Thread.Sleep(250);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Display = $":{n}";
                return;
            }
            // Another server took the number first, or this one failed: try the next.
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Could not start Xvfb on any display from :90 to :189");
    }

    // A display number is taken while the server named in its lock file lives. A test run that was killed
    // leaves its lock and socket behind; those are removed, or every number would look taken in the end.
    private static bool IsTaken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}")) return true;
            File.Delete(lockFile);
            File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The X display (the value for DISPLAY); null when the program runs headless.</summary>
    public string? Display { get; }

    /// <summary>True when there is no X server and the program runs offscreen.</summary>
    public bool Headless => Display == null;

    /// <summary>What the window tests run on, for the test run's output.</summary>
    public string Description =>
        server != null ? $"Window tests run on a private Xvfb ({Display})."
        : Display != null ? $"Window tests run on DISPLAY {Display} (Xvfb is not installed)."
        : $"Window tests run headless: {NoXServer}. Tests that need real X input are skipped.";

    private const string NoXServer = "Xvfb is not installed and DISPLAY is not set (.ci/run installs Xvfb)";

    /// <summary>
    /// The X display, for a test that needs a real X server; where there is none the test is skipped,
    /// saying in the run's output that <paramref name="what"/> needs one. Call first, in a [SkippableFact]
    /// or [SkippableTheory].
    /// </summary>
    public string RequireXServer(string what)
    {
        if (Display != null) return Display;
        var reason = $"{what} needs an X server: {NoXServer}";
        output?.OnMessage(new DiagnosticMessage($"Skipped: {reason}"));
        throw new Xunit.SkipException(reason);
    }

    /// <summary>Points a start of the program at this display: DISPLAY for an X server, else --headless and no DISPLAY.</summary>
    public void Apply(ProcessStartInfo start)
    {
        SetDisplay(start, Display);
        if (Headless) start.ArgumentList.Add("--headless");
    }

    /// <summary>Sets DISPLAY for a start of the program, or removes it for null.</summary>
    public static void SetDisplay(ProcessStartInfo start, string? display)
    {
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
    }

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }

    private static string? FindOnPath(string? path, string name) =>
        (path ?? "/usr/bin:/bin")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name))
        .FirstOrDefault(File.Exists);
}
