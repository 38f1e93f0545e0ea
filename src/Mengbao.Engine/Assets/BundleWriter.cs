using System.IO.Compression;
using System.Text.Json;

namespace Mengbao.Engine.Assets;

/// <summary>Writes bundle files. Output is deterministic: entries in name order with a fixed time stamp.</summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Writes a bundle to <paramref name="path"/> (through a temporary file, so a reader never sees half a bundle).
    /// Each asset's entry name is taken from its <see cref="BundleAsset.Entry"/>.
    /// </summary>
    /// <exception cref="ArgumentException">Two assets share a name or an entry.</exception>
    public static void Write(string path, string bundleName, IEnumerable<(BundleAsset Asset, byte[] Data)> assets, IEnumerable<string> sources)
    {
        var ordered = assets.OrderBy(a => a.Asset.Name, StringComparer.Ordinal).ToList();
        var dup = ordered.GroupBy(a => a.Asset.Name).FirstOrDefault(g => g.Count() > 1)
            ?? ordered.GroupBy(a => a.Asset.Entry).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null)
            throw new ArgumentException($"bundle {bundleName}: two assets named {dup.Key}");
        var index = new BundleIndex(BundleFormat.Version, bundleName,
            ordered.Select(a => a.Asset).ToList(), sources.Order(StringComparer.Ordinal).ToList());

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var file = File.Create(temp))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        {
            Add(zip, BundleFormat.IndexEntryName, JsonSerializer.SerializeToUtf8Bytes(index, BundleJson.Options));
            foreach (var (asset, data) in ordered)
                Add(zip, asset.Entry, data);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void Add(ZipArchive zip, string name, byte[] data)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(data);
    }
}
