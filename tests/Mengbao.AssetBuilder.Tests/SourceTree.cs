using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Catalog;

namespace Mengbao.AssetBuilder.Tests;

/// <summary>A throw-away source folder and output folder for one test.</summary>
internal sealed class SourceTree : IDisposable
{
    public SourceTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "mengbao-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Sources);
    }

    public string Root { get; }

    public string Sources => Path.Combine(Root, "bundles");

    public string Output => Path.Combine(Root, "out");

    public const string Square = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30"><rect width="40" height="30" rx="6" fill="#3a8"/></svg>""";

    /// <summary>A square-cornered panel with a 2-pixel frame: the same all along between its corners.</summary>
    public const string Framed = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30"><rect x="1" y="1" width="38" height="28" fill="#fff" stroke="#2379C4" stroke-width="2"/></svg>""";

    public const string Chime = """{ "tempo": 120, "instruments": { "a": { "wave": "bell" } }, "tracks": [ { "instrument": "a", "notes": "C5:0.5 G5:1" } ] }""";

    public string Write(string relativePath, string text)
    {
        var path = Path.Combine(Sources, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Copies a font of the repository's font bundle into the tree.</summary>
    public void AddFont(string asset)
    {
        var target = Path.Combine(Sources, "font", asset + ".ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(Repository.Bundles, "font", asset + ".ttf"), target);
    }

    public BuildReport Build(bool force = false) => new BundleBuilder(AssetCatalog.Default).Build(Sources, Output, force);

    public string BundlePath(string bundle) => BundleBuilder.BundlePath(Output, bundle);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
