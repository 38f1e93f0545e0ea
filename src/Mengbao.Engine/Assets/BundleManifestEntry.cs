namespace Mengbao.Engine.Assets;

/// <summary>A bundle of the manifest and the names of the bundles whose assets its templates reference.</summary>
public sealed record BundleManifestEntry(string Name, IReadOnlyList<string> Dependencies);
