using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Building;

/// <summary>What a build did: bundles written and skipped, sources refused, keys without a source, errors.</summary>
internal sealed record BuildReport(
    IReadOnlyList<string> Built,
    IReadOnlyList<string> Skipped,
    IReadOnlyList<string> Refused,
    IReadOnlyList<string> MissingKeys,
    IReadOnlyList<string> Errors,
    BundleManifest Manifest)
{
    /// <summary>True when no source was refused and no bundle failed.</summary>
    public bool Succeeded => Refused.Count == 0 && Errors.Count == 0;
}
