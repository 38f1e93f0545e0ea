using System.IO.Compression;
using System.Text.Json;

namespace Mengbao.Engine.Assets;

/// <summary>
/// Reads one bundle file: a zip archive with an index entry and one entry per asset.
/// Depends only on the base library.
/// Not thread-safe: use one instance from one thread at a time.
/// </summary>
public sealed class BundleFile : IDisposable
{
    /// <summary>Largest asset the reader unpacks; a bigger (or lying) entry is refused, not allocated.</summary>
    public const long MaxAssetBytes = 256L * 1024 * 1024;

    /// <summary>Largest index the reader unpacks: a bundle of thousands of assets has an index of a few hundred kilobytes.</summary>
    public const long MaxIndexBytes = 16L * 1024 * 1024;

    private readonly ZipArchive archive;
    private readonly Dictionary<string, BundleAsset> byName;

    private BundleFile(ZipArchive archive, BundleIndex index)
    {
        this.archive = archive;
        Index = index;
        byName = index.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    /// <summary>The bundle's index.</summary>
    public BundleIndex Index { get; }

    /// <summary>The bundle name the index records.</summary>
    public string Name => Index.Bundle;

    /// <summary>The assets in name order.</summary>
    public IReadOnlyList<BundleAsset> Assets => Index.Assets;

    /// <summary>Opens a bundle file on disk.</summary>
    /// <exception cref="InvalidDataException">The file is not a bundle.</exception>
    /// <exception cref="IOException">The file cannot be read (for example <see cref="FileNotFoundException"/>).</exception>
    public static BundleFile Open(string path) => Open(File.OpenRead(path), leaveOpen: false);

    /// <summary>Opens a bundle from bytes already in memory (for example a download).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a bundle.</exception>
    public static BundleFile FromBytes(byte[] bytes) => Open(new MemoryStream(bytes, writable: false), leaveOpen: false);

    /// <summary>Opens a bundle from a seekable stream, which it owns unless <paramref name="leaveOpen"/>.</summary>
    /// <exception cref="InvalidDataException">The stream is not a bundle.</exception>
    public static BundleFile Open(Stream stream, bool leaveOpen)
    {
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen);
            var indexEntry = zip.GetEntry(BundleFormat.IndexEntryName)
                ?? throw new InvalidDataException("bundle has no " + BundleFormat.IndexEntryName);
            var index = JsonSerializer.Deserialize<BundleIndex>(ReadEntry(indexEntry, MaxIndexBytes, "its index"), BundleJson.Options)
                ?? throw new InvalidDataException("empty bundle index");
            if (index.Version > BundleFormat.Version)
                throw new InvalidDataException($"bundle format {index.Version} is newer than {BundleFormat.Version}");
            if (index.Assets is null || index.Bundle is null || index.Assets.Any(a => a?.Name is null || a.Entry is null || a.Kind is null))
                throw new InvalidDataException("bundle index lacks its name, its assets or an asset's name, kind or entry");
            return new BundleFile(zip, index);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            zip?.Dispose();
            throw new InvalidDataException("not a bundle: " + e.Message, e);
        }
        catch
        {
            zip?.Dispose();
            throw;
        }
    }

    /// <summary>True when the bundle holds an asset of that name.</summary>
    public bool Contains(string assetName) => byName.ContainsKey(assetName);

    /// <summary>The index entry of an asset, or null.</summary>
    public BundleAsset? Find(string assetName) => byName.GetValueOrDefault(assetName);

    /// <summary>The bytes of an asset, or null when the bundle has no such asset.</summary>
    /// <exception cref="InvalidDataException">The index names an entry the archive lacks, or the entry is corrupt or too big.</exception>
    public byte[]? ReadBytes(string assetName)
    {
        if (!byName.TryGetValue(assetName, out var asset))
            return null;
        var entry = archive.GetEntry(asset.Entry)
            ?? throw new InvalidDataException($"bundle {Name} lacks entry {asset.Entry}");
        return ReadEntry(entry, MaxAssetBytes, $"bundle {Name}: entry {asset.Entry}");
    }

    /// <summary>
    /// The bytes of an entry, its stated length checked against <paramref name="limit"/> before anything is
    /// allocated and its inflated length against the stated one, so a small archive cannot unpack to gigabytes.
    /// </summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long limit, string what)
    {
        if (entry.Length > limit)
            throw new InvalidDataException(what + " is too big");
        using var s = entry.Open();
        var bytes = new byte[entry.Length];
        try
        {
            s.ReadExactly(bytes);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException(what + " is shorter than it says", e);
        }
        if (s.ReadByte() >= 0)
            throw new InvalidDataException(what + " is longer than it says");
        return bytes;
    }

    /// <summary>The manifest held by the manifest bundle, or null when this bundle has none.</summary>
    /// <exception cref="InvalidDataException">The manifest asset is not valid JSON.</exception>
    public BundleManifest? ReadManifest()
    {
        var bytes = ReadBytes(BundleFormat.ManifestAssetName);
        return bytes is null ? null : BundleManifest.Parse(bytes);
    }

    /// <inheritdoc />
    public void Dispose() => archive.Dispose();
}
