using System.Diagnostics;
using System.Text;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>
/// Runs the built desktop program in its own output folder (where its packaged data lives) on a test
/// display (an X server, or headless), with data and state folders in a fresh temporary directory, and
/// collects what it printed.
/// </summary>
public sealed class DesktopRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private DesktopRun(int exitCode, string output)
    {
        ExitCode = exitCode;
        Output = output;
    }

    public int ExitCode { get; }

    /// <summary>Standard output and error, interleaved as they came.</summary>
    public string Output { get; }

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
    public static DesktopRun Start(TestDisplay display, string work, IReadOnlyDictionary<string, string>? environment = null,
        params string[] arguments) =>
        Launch(display, work, environment, arguments, whileRunning: null);

    /// <summary>Runs the program with DISPLAY set to <paramref name="display"/> (none for null) to its end.</summary>
    public static DesktopRun Start(string? display, string work, IReadOnlyDictionary<string, string>? environment = null,
        params string[] arguments) =>
        Launch(display, work, environment, arguments, whileRunning: null);

    /// <summary>
    /// Runs the program on the test display and calls <paramref name="whileRunning"/> with a way to read its
    /// output so far, once its first frame is drawn; then waits for it to end.
    /// </summary>
    public static DesktopRun Launch(TestDisplay display, string work, IReadOnlyDictionary<string, string>? environment,
        string[] arguments, Action<Func<string>>? whileRunning) =>
        Launch(display.Apply, work, environment, arguments, whileRunning);

    /// <summary>As above, with DISPLAY set to <paramref name="display"/> (none for null).</summary>
    public static DesktopRun Launch(string? display, string work, IReadOnlyDictionary<string, string>? environment,
        string[] arguments, Action<Func<string>>? whileRunning) =>
        Launch(start => TestDisplay.SetDisplay(start, display), work, environment, arguments, whileRunning);

    private static DesktopRun Launch(Action<ProcessStartInfo> setDisplay, string work, IReadOnlyDictionary<string, string>? environment,
        string[] arguments, Action<Func<string>>? whileRunning)
    {
        var folder = ProgramFolder();
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(folder, "Mengbao.Desktop.dll"));
        foreach (var a in arguments) info.ArgumentList.Add(a);
        setDisplay(info);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(work, "state");
        // No sound card on test machines: OpenAL's null output unless a test asks for the wave writer.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;

        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        string Output()
        {
            lock (output) return output.ToString();
        }
        if (whileRunning != null)
        {
            var clock = Stopwatch.StartNew();
            while (!Output().Contains("First frame") && !process.HasExited && clock.Elapsed < Limit) Thread.Sleep(50);
            if (!process.HasExited) whileRunning(Output);
        }
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) output.AppendLine($"(killed after {Limit.TotalSeconds} s)");
            return new DesktopRun(-1, output.ToString());
        }
        process.WaitForExit();
        lock (output) return new DesktopRun(process.ExitCode, output.ToString());
    }
}
