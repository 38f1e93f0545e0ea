using System.ComponentModel;
using System.Diagnostics;

namespace Mengbao.Engine.Platform;

/// <summary>
/// Opens addresses with the desktop's opener: `xdg-open` on Linux and `open` on macOS, given the address
/// as a single argument (never through a shell), and the shell's URL handler on Windows. Only addresses
/// that pass <see cref="UrlPolicy"/> are opened.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return false;
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
