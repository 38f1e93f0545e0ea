namespace Mengbao.Client.Core;

/// <summary>Build identification; carried in "Config", not read at run time.</summary>
public sealed class BuildConfig
{
    public string? BundleVersion { get; set; }

    public string? IOSBuildNumber { get; set; }
}
