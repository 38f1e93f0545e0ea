namespace Mengbao.Client.Resources;

/// <summary>
/// Every bundle name of the bundle folder, in loading order, with the bundles each one depends on.
/// Immutable once read.
/// </summary>
public sealed class AssetBundleManifest
{
    private readonly Dictionary<string, IReadOnlyList<string>> dependencies;

    public AssetBundleManifest(IEnumerable<(string Name, IReadOnlyList<string> Dependencies)> bundles)
    {
        var names = new List<string>();
        dependencies = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (name, deps) in bundles)
        {
            // A name listed twice keeps its first place and its first dependency list.
            if (dependencies.TryAdd(name, deps)) names.Add(name);
        }
        AllBundles = names;
    }

    /// <summary>All bundle names in manifest order.</summary>
    public IReadOnlyList<string> AllBundles { get; }

    /// <summary>The bundles <paramref name="bundleName"/> depends on, in manifest order; empty for an unknown name.</summary>
    public IReadOnlyList<string> GetDependencies(string bundleName) =>
        dependencies.TryGetValue(bundleName, out var deps) ? deps : [];
}
