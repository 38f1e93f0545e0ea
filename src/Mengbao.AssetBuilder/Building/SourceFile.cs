namespace Mengbao.AssetBuilder.Building;

/// <summary>One asset source: a file whose folder is the bundle and whose name up to its first "." is the asset.</summary>
/// <param name="Bundle">Bundle name ("image/actors").</param>
/// <param name="Asset">Asset name ("duck-left").</param>
/// <param name="Path">Full path of the file.</param>
/// <param name="RelativePath">Path below the source folder, with "/".</param>
/// <param name="Suffix">Everything from the first "." on, lower case (".svg", ".digits.json").</param>
/// <param name="SlicePath">Full path of the nine-slice sidecar, or null.</param>
internal sealed record SourceFile(string Bundle, string Asset, string Path, string RelativePath, string Suffix, string? SlicePath);
