/*
 * Plays a video address by starting an external player process and keeping the handle to it. The
 * player is looked up once, on the first use of IsAvailable or Play, and the result is reused.
 * Play ends the previous process, checks the address and starts a new one; Stop and OnDestroy kill
 * whatever is still running. The process field is the shared state: it is null before the first
 * start and after Stop, but still holds a player that exited by itself.
 */
using System.Diagnostics;
using Mengbao.Client.Core;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Platform;

/// <summary>
/// The desktop's video playback: the first media player found on the PATH (mpv, ffplay, vlc) plays
/// the address in its own window. Only http and https addresses are handed over, as a single argument
/// after the player's end-of-options marker, never through a shell. Main thread only.
/// </summary>
public class DesktopVideoPlayer : Component, IVideoPlayer
{
    private static readonly (string Program, string[] Arguments)[] Players =
    [
        ("mpv", ["--no-terminal", "--force-window=yes", "--"]),
        ("ffplay", ["-loglevel", "quiet", "-autoexit"]),
        ("vlc", ["--play-and-exit", "--"]),
    ];

    private readonly string logHead = LogHeader.Magenta.Format("DesktopVideoPlayer");
    /// <summary>
    /// A failed search is cached too, so a player installed later is not seen by this component.
    /// </summary>
    private readonly Lazy<(string Path, string[] Arguments)?> player = new(FindPlayer);
    private Process? process;

    public bool IsAvailable => player.Value != null;

    public bool PlayOnClick { get; set; } = true;

    public bool FullScreenOnDoubleClick { get; set; } = true;

    public string Url { get; set; } = "";

    public bool IsPlaying
    {
        get
        {
            try
            {
                // HasExited throws InvalidOperationException when no process is attached to the
                // object, which counts as not playing.
                return process is { HasExited: false };
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    public bool Play()
    {
        // Runs before the checks, so a refused address also ends the video that was playing.
        Stop();
        var found = player.Value;
        if (found == null || !IsPlayable(Url)) return false;
        var (path, arguments) = found.Value;
        var start = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardInput = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Url);
        try
        {
            process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("{0} Play {1} failed: {2}", logHead, path, e.Message);
            process = null;
            return false;
        }
    }

    public void Stop()
    {
        // The field is cleared first, so IsPlaying reads false and a second Stop does nothing even
        // if the kill below fails.
        var running = process;
        process = null;
        if (running == null) return;
        try
        {
            // The player can exit between the check and the kill; the resulting exception is only
            // logged, and the handle is still disposed.
            if (!running.HasExited) running.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning("{0} Stop: {1}", logHead, e.Message);
        }
        running.Dispose();
    }

    /// <summary>http and https only: a video address comes from server data.</summary>
    public static bool IsPlayable(string? url) =>
        UrlPolicy.IsAllowed(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";

    protected override void OnDestroy() => Stop();

    private static (string, string[])? FindPlayer()
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var suffix = OperatingSystem.IsWindows() ? ".exe" : "";
        // Preference outranks PATH order: mpv in the last folder wins over ffplay in the first.
        foreach (var (program, arguments) in Players)
            foreach (var dir in dirs)
            {
                var candidate = Path.Combine(dir, program + suffix);
                if (File.Exists(candidate)) return (candidate, arguments);
            }
        return null;
    }
}
