namespace Mengbao.Client.Core;

/// <summary>Where the asset bundles are read from.</summary>
public sealed class BundleConfig
{
    /// <summary>True: the packaged read-only data folder; false: <see cref="AssetBundleUrl"/>.</summary>
    public bool IsLocal { get; set; }

    public string? AssetBundleUrl { get; set; }
}
