using System.Diagnostics;
using System.Text;
using Mengbao.Desktop.Tests.Window;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// One run of the built desktop program on a test display (an X server, or headless) with data and state folders under a work
/// folder (the same folder again means the same profile and the same local server data), with every
/// output line stamped with the time since launch.
/// </summary>
public sealed class ProgramRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private ProgramRun(int exitCode, IReadOnlyList<(TimeSpan At, string Line)> lines)
    {
        ExitCode = exitCode;
        Lines = lines;
    }

    public int ExitCode { get; }

    public IReadOnlyList<(TimeSpan At, string Line)> Lines { get; }

    public string Output => string.Join("\n", Lines.Select(l => $"{l.At.TotalMilliseconds,7:F0} ms  {l.Line}"));

    /// <summary>When the first line containing <paramref name="text"/> was printed.</summary>
    public TimeSpan? When(string text) => Lines.FirstOrDefault(l => l.Line.Contains(text, StringComparison.Ordinal)) is { Line: not null } l ? l.At : null;

    /// <summary>The program's output folder: the Desktop project's, beside this test project's in the artifacts folder.</summary>
    public static string ProgramFolder()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var beside = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Mengbao.Desktop", Path.GetFileName(here));
        if (File.Exists(Path.Combine(beside, "Mengbao.Desktop.dll"))) return beside;
        throw new InvalidOperationException($"The desktop program is not built next to the tests (looked in {beside})");
    }

    public static ProgramRun Start(TestDisplay display, string work, params string[] arguments) =>
        Start(display, work, new Dictionary<string, string>(), arguments);

    /// <summary>Runs the program, killing it after <paramref name="limit"/> instead of the usual two minutes (a whole battle takes longer).</summary>
    public static ProgramRun Start(TestDisplay display, string work, TimeSpan limit, params string[] arguments) =>
        Start(display.Apply, work, new Dictionary<string, string>(), arguments, limit);

    /// <summary>Runs the program with <paramref name="environment"/> added to (or replacing) the test's settings.</summary>
    public static ProgramRun Start(TestDisplay display, string work, IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        Start(display.Apply, work, environment, arguments);

    /// <summary>Runs the program with DISPLAY set to <paramref name="display"/> (none for null).</summary>
    public static ProgramRun Start(string? display, string work, params string[] arguments) =>
        Start(display, work, new Dictionary<string, string>(), arguments);

    public static ProgramRun Start(string? display, string work, IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        Start(start => TestDisplay.SetDisplay(start, display), work, environment, arguments);

    private static ProgramRun Start(Action<ProcessStartInfo> setDisplay, string work, IReadOnlyDictionary<string, string> environment,
        string[] arguments, TimeSpan? limit = null)
    {
        var allowed = limit ?? Limit;
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(ProgramFolder(), "Mengbao.Desktop.dll"));
        foreach (var a in arguments) info.ArgumentList.Add(a);
        setDisplay(info);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(work, "state");
        // No sound card on test machines: OpenAL's null output unless a test asks for the wave writer.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in environment) info.Environment[k] = v;

        var lines = new List<(TimeSpan, string)>();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add((clock.Elapsed, e.Data));
        };
        process.OutputDataReceived += collect;
        process.ErrorDataReceived += collect;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(allowed))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (lines) lines.Add((clock.Elapsed, $"(killed after {allowed.TotalSeconds} s)"));
            return new ProgramRun(-1, [.. lines]);
        }
        process.WaitForExit();
        lock (lines) return new ProgramRun(process.ExitCode, [.. lines]);
    }
}
