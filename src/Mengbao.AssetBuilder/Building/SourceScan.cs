namespace Mengbao.AssetBuilder.Building;

/// <summary>The sources found under a source folder, by bundle, and the files refused with the reason.</summary>
internal sealed record SourceScan(IReadOnlyDictionary<string, IReadOnlyList<SourceFile>> Bundles, IReadOnlyList<string> Refused);
