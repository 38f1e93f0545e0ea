namespace Mengbao.Engine.Assets;

/// <summary>The index entry of a bundle: its name, its assets and the sources it was built from.</summary>
/// <param name="Version">Format version, <see cref="BundleFormat.Version"/>.</param>
/// <param name="Bundle">Bundle name, for example "image/actors".</param>
/// <param name="Assets">Assets in name order.</param>
/// <param name="Sources">Source files relative to the source folder (used by the builder to notice removals).</param>
public sealed record BundleIndex(int Version, string Bundle, IReadOnlyList<BundleAsset> Assets, IReadOnlyList<string> Sources);
