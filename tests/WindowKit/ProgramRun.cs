using System.Diagnostics;

namespace Mengbao.WindowKit;

/// <summary>
/// One run of the built desktop program in its own output folder (where its packaged data lives) on a test
/// display (an X server, or headless), with data and state folders under a work folder (the same folder
/// again means the same profile and the same local server data), and every output line it printed
/// stamped with the time since launch.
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

    /// <summary>Standard output and error, interleaved as they came.</summary>
    public IReadOnlyList<(TimeSpan At, string Line)> Lines { get; }

    public string Output => string.Join("\n", Lines.Select(l => $"{l.At.TotalMilliseconds,7:F0} ms  {l.Line}"));

    /// <summary>When the first line containing <paramref name="text"/> was printed.</summary>
    public TimeSpan? When(string text) => Lines.FirstOrDefault(l => l.Line.Contains(text, StringComparison.Ordinal)) is { Line: not null } l ? l.At : null;

    /// <summary>A fresh folder for one test's files.</summary>
    public static string NewWorkFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mengbao-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Removes a work folder once its test passed (a failing test leaves it for a look).</summary>
    public static void Remove(string work) => Directory.Delete(work, recursive: true);

    /// <summary>
    /// The folder of the built program: the desktop project's output in the artifacts folder. Test projects
    /// may keep their own artifacts folder (tests/artifacts) or share one (--artifacts-path), so both the
    /// folder beside this project's output and the repository's artifacts folder are tried.
    /// </summary>
    public static string ProgramFolder()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var configuration = Path.GetFileName(here);
        var candidates = new List<string> { Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Mengbao.Desktop", configuration) };
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Mengbao.slnx"))) continue;
            candidates.Add(Path.Combine(dir.FullName, "artifacts", "bin", "Mengbao.Desktop", configuration));
            break;
        }
        foreach (var folder in candidates)
            if (File.Exists(Path.Combine(folder, "Mengbao.Desktop.dll")) && Directory.Exists(Path.Combine(folder, "Data"))) return folder;
        throw new InvalidOperationException($"The desktop program is not built (looked in {string.Join(", ", candidates)})");
    }

    /// <summary>Runs the program on the test display to its end (killed after two minutes).</summary>
    public static ProgramRun Start(TestDisplay display, string work, params string[] arguments) =>
        Run(display.Apply, work, null, arguments, Limit, whileRunning: null);

    /// <summary>Runs the program with <paramref name="environment"/> added to (or replacing) the test's settings.</summary>
    public static ProgramRun Start(TestDisplay display, string work, IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        Run(display.Apply, work, environment, arguments, Limit, whileRunning: null);

    /// <summary>Runs the program, killing it after <paramref name="limit"/> instead of the usual two minutes (a whole battle takes longer).</summary>
    public static ProgramRun Start(TestDisplay display, string work, TimeSpan limit, params string[] arguments) =>
        Run(display.Apply, work, null, arguments, limit, whileRunning: null);

    /// <summary>Runs the program with DISPLAY set to <paramref name="display"/> (none for null).</summary>
    public static ProgramRun Start(string? display, string work, params string[] arguments) =>
        Run(start => TestDisplay.SetDisplay(start, display), work, null, arguments, Limit, whileRunning: null);

    public static ProgramRun Start(string? display, string work, IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        Run(start => TestDisplay.SetDisplay(start, display), work, environment, arguments, Limit, whileRunning: null);

    /// <summary>
    /// Runs the program on the test display and calls <paramref name="whileRunning"/> with a way to read its
    /// output so far, once its first frame is drawn; then waits for it to end.
    /// </summary>
    public static ProgramRun Launch(TestDisplay display, string work, IReadOnlyDictionary<string, string>? environment,
        string[] arguments, Action<Func<string>> whileRunning) =>
        Run(display.Apply, work, environment, arguments, Limit, whileRunning);

    private static ProgramRun Run(Action<ProcessStartInfo> setDisplay, string work, IReadOnlyDictionary<string, string>? environment,
        string[] arguments, TimeSpan limit, Action<Func<string>>? whileRunning)
    {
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
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;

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
        string OutputSoFar()
        {
            lock (lines) return string.Join("\n", lines.Select(l => l.Item2));
        }
        if (whileRunning != null)
        {
            while (!OutputSoFar().Contains("First frame", StringComparison.Ordinal) && !process.HasExited && clock.Elapsed < limit) Thread.Sleep(50);
            if (!process.HasExited) whileRunning(OutputSoFar);
        }
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (lines) lines.Add((clock.Elapsed, $"(killed after {limit.TotalSeconds} s)"));
            return new ProgramRun(-1, [.. lines]);
        }
        process.WaitForExit();
        lock (lines) return new ProgramRun(process.ExitCode, [.. lines]);
    }
}
