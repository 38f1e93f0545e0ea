using System.Diagnostics;
using Mengbao.Client.Core;

namespace Mengbao.Client.Platform;

/// <summary>
/// A system file chooser run as a separate program (zenity, the Windows dialog through PowerShell): it
/// runs off the main loop, and its one line of output is the chosen file. A chooser that cannot start,
/// fails or is cancelled gives null.
/// </summary>
public sealed class ProcessPhotoPicker : IPhotoPicker
{
    private const string Title = "选择头像图片";
    private readonly string program;
    private readonly IReadOnlyList<string> arguments;
    private readonly IReadOnlyDictionary<string, string> environment;
    private bool open;

    private ProcessPhotoPicker(string program, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string> environment)
    {
        this.program = program;
        this.arguments = arguments;
        this.environment = environment;
    }

    /// <summary>zenity's chooser; GTK shows the desktop portal's chooser instead when a portal runs.</summary>
    public static ProcessPhotoPicker Zenity(string zenity) => new(zenity,
        ["--file-selection", "--title=" + Title, "--file-filter=图片 | *.png *.jpg *.jpeg *.PNG *.JPG *.JPEG"],
        new Dictionary<string, string> { ["GTK_USE_PORTAL"] = "1" });

    /// <summary>The Windows open-file dialog for one picture.</summary>
    public static ProcessPhotoPicker WindowsDialog() => new("powershell.exe",
        ["-NoProfile", "-NonInteractive", "-STA", "-Command",
         "Add-Type -AssemblyName System.Windows.Forms; $d = New-Object System.Windows.Forms.OpenFileDialog; " +
         "$d.Title = '" + Title + "'; $d.Filter = 'Pictures|*.png;*.jpg;*.jpeg'; $d.Multiselect = $false; " +
         "if ($d.ShowDialog() -eq [System.Windows.Forms.DialogResult]::OK) { [Console]::OutputEncoding = [Text.Encoding]::UTF8; $d.FileName }"],
        new Dictionary<string, string>());

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void PickImage(Action<string?> picked)
    {
        // One chooser at a time: a second tap while it is open does nothing.
        if (open) return;
        var loom = Loom.Instance;
        if (loom == null)
        {
            picked(null);
            return;
        }
        open = true;
        loom.RunAsync(() =>
        {
            var path = Run();
            loom.QueueOnMainThread(() =>
            {
                open = false;
                picked(path);
            });
        });
    }

    private string? Run()
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment) info.Environment[k] = v;
        try
        {
            using var process = Process.Start(info);
            if (process == null) return null;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var path = output.Trim();
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("PhotoPicker: {0} did not run: {1}", program, e.Message);
            return null;
        }
    }
}
