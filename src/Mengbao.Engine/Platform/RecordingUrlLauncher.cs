namespace Mengbao.Engine.Platform;

/// <summary>Records the addresses it is asked to open (tests); applies the same policy as the desktop.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return false;
        Opened.Add(url);
        return true;
    }
}
