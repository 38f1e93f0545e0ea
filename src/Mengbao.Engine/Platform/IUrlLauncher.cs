namespace Mengbao.Engine.Platform;

/// <summary>Opens a web address in the system browser. Main thread only.</summary>
public interface IUrlLauncher
{
    /// <summary>
    /// Opens <paramref name="url"/>; false when it is refused (not an absolute http, https or mailto
    /// address) or the browser could not be started.
    /// </summary>
    bool OpenUrl(string url);
}
