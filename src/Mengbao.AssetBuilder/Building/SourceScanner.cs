/*
 * Walks a source folder once and turns each path into a catalog key, keeping one source file per
 * key. Nine-slice sidecars are set aside during the walk and attached afterwards, since
 * "duck.slice.json" sorts before "duck.svg" and its picture may not be known yet. Files that break
 * a rule are noted in the refused list instead of thrown, so one scan reports them together.
 */
using Mengbao.AssetBuilder.Catalog;

namespace Mengbao.AssetBuilder.Building;

/// <summary>
/// Finds the asset sources under a source folder. Files with a source extension must name a key of
/// the catalog; documentation files (.md, .txt) and dot files are ignored.
/// </summary>
internal static class SourceScanner
{
    public const string SliceSuffix = ".slice.json";

    private static readonly string[] SourceExtensions = [".svg", ".png", ".json", ".wav", ".ttf"];

    public static SourceScan Scan(string root, AssetCatalog catalog)
    {
        var refused = new List<string>();
        var byKey = new Dictionary<string, SourceFile>(StringComparer.Ordinal);
        var slices = new Dictionary<string, string>(StringComparer.Ordinal);
        // The ordinal sort makes the result independent of file system order, and it decides
        // duplicates: "duck.png" comes first and is kept, "duck.svg" is refused.
        foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            var fileName = Path.GetFileName(path);
            // A dot at the start of any path part skips the file, so whole dot folders are ignored
            // too.
            if (relative.Split('/').Any(part => part.StartsWith('.')) || !SourceExtensions.Contains(Path.GetExtension(fileName).ToLowerInvariant()))
                continue;
            var slash = relative.LastIndexOf('/');
            var dot = fileName.IndexOf('.');
            if (slash < 0 || dot <= 0)
            {
                refused.Add(relative + ": not in a bundle folder or without an asset name");
                continue;
            }
            var bundle = relative[..slash];
            var asset = fileName[..dot];
            // "image/actors/duck.digits.json" gives bundle "image/actors", asset "duck" and suffix
            // ".digits.json". Only the suffix is lower-cased; the key must match the catalog's
            // case exactly.
            var suffix = fileName[dot..].ToLowerInvariant();
            var key = bundle + "/" + asset;
            if (!catalog.Contains(key))
            {
                refused.Add(relative + ": " + key + " is not an asset key");
                continue;
            }
            if (suffix == SliceSuffix)
            {
                slices[key] = path;
                continue;
            }
            if (byKey.TryGetValue(key, out var other))
            {
                refused.Add(relative + ": " + key + " already comes from " + other.RelativePath);
                continue;
            }
            byKey[key] = new SourceFile(bundle, asset, path, relative, suffix, null);
        }
        foreach (var (key, slicePath) in slices)
        {
            // A sidecar needs a picture source under the same key; beside a JSON source, or alone,
            // it is refused.
            if (byKey.TryGetValue(key, out var source) && source.Suffix is ".svg" or ".png")
                byKey[key] = source with { SlicePath = slicePath };
            else
                refused.Add(Path.GetRelativePath(root, slicePath).Replace('\\', '/') + ": nine-slice borders without a picture");
        }
        var bundles = byKey.Values
            .GroupBy(s => s.Bundle, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => (IReadOnlyList<SourceFile>)g.OrderBy(s => s.Asset, StringComparer.Ordinal).ToList(), StringComparer.Ordinal);
        return new SourceScan(bundles, refused);
    }
}
