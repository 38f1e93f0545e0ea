namespace Mengbao.AssetBuilder.Catalog;

/// <summary>
/// The asset keys the client knows ("bundle/asset", the bundle name may contain "/"),
/// read from the key list embedded in this assembly, one key a line.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, List<string>> assetsByBundle = new(StringComparer.Ordinal);
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);

    /// <summary>Builds a catalog from key lines; blank lines and lines starting with "#" are skipped.</summary>
    /// <exception cref="FormatException">A key has no "/" or appears twice.</exception>
    public AssetCatalog(IEnumerable<string> keyLines)
    {
        var bundles = new List<string>();
        foreach (var raw in keyLines)
        {
            var key = raw.Trim();
            if (key.Length == 0 || key.StartsWith('#'))
                continue;
            var (bundle, asset) = Split(key) ?? throw new FormatException("asset key without bundle: " + key);
            if (!keys.Add(key))
                throw new FormatException("asset key listed twice: " + key);
            if (!assetsByBundle.TryGetValue(bundle, out var list))
            {
                assetsByBundle[bundle] = list = [];
                bundles.Add(bundle);
            }
            list.Add(asset);
        }
        Bundles = bundles;
    }

    /// <summary>The catalog of the embedded key list.</summary>
    public static AssetCatalog Default { get; } = LoadEmbedded();

    /// <summary>Bundle names in the order of the key list.</summary>
    public IReadOnlyList<string> Bundles { get; }

    /// <summary>All keys.</summary>
    public IReadOnlyCollection<string> Keys => keys;

    /// <summary>Asset names of a bundle in list order; empty for an unknown bundle.</summary>
    public IReadOnlyList<string> AssetsOf(string bundle) =>
        assetsByBundle.TryGetValue(bundle, out var list) ? list : [];

    /// <summary>True when "bundle/asset" is a known key.</summary>
    public bool Contains(string bundle, string asset) => keys.Contains(bundle + "/" + asset);

    /// <summary>True when the text is a known key.</summary>
    public bool Contains(string key) => keys.Contains(key);

    /// <summary>Splits a key at its last "/" into bundle and asset name, or null when it has no "/".</summary>
    public static (string Bundle, string Asset)? Split(string key)
    {
        var slash = key.LastIndexOf('/');
        return slash <= 0 || slash == key.Length - 1 ? null : (key[..slash], key[(slash + 1)..]);
    }

    private static AssetCatalog LoadEmbedded()
    {
        using var stream = typeof(AssetCatalog).Assembly.GetManifestResourceStream("Mengbao.AssetBuilder.AssetKeys.txt")
            ?? throw new InvalidOperationException("the asset key list is not embedded");
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return new AssetCatalog(lines);
    }
}
