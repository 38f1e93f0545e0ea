using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>
/// Writes unhandled exceptions to a crash log in the state folder, with the program version, the OS
/// and the OpenGL renderer (once the window has a context). <see cref="Install"/> hooks the process's
/// last-chance handler; the window host reports what escapes the frame loop itself. Safe from any thread.
/// </summary>
public sealed class CrashReporter(string stateDirectory)
{
    private readonly Lock gate = new();

    public string StateDirectory { get; } = stateDirectory;

    /// <summary>The GL renderer line, set by the window host when its device exists.</summary>
    public string GlRenderer { get; set; } = "not created";

    /// <summary>Where the last crash log was written, if any.</summary>
    public string? LastLogPath { get; private set; }

    public void Install() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Write(ex);
        };

    /// <summary>Writes a log for <paramref name="exception"/> and returns its path (null when even that failed).</summary>
    public string? Write(Exception exception)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(StateDirectory);
                var path = Path.Combine(StateDirectory, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.log");
                File.WriteAllText(path, Describe(exception), Encoding.UTF8);
                LastLogPath = path;
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    public string Describe(Exception exception)
    {
        var entry = Assembly.GetEntryAssembly();
        var version = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? entry?.GetName().Version?.ToString() ?? "unknown";
        return new StringBuilder()
            .AppendLine($"Mengbao crashed at {DateTime.UtcNow:O}")
            .AppendLine($"version: {entry?.GetName().Name} {version}")
            .AppendLine($"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})")
            .AppendLine($"runtime: {RuntimeInformation.FrameworkDescription}")
            .AppendLine($"gl: {GlRenderer}")
            .AppendLine()
            .AppendLine(exception.ToString())
            .ToString();
    }
}
