using System.Text.Json;

namespace Mengbao.Engine.Assets;

/// <summary>Every bundle name, in loading order, with the bundles each depends on.</summary>
public sealed record BundleManifest(IReadOnlyList<BundleManifestEntry> Bundles)
{
    /// <summary>All bundle names in manifest order.</summary>
    public IReadOnlyList<string> AllBundleNames => Bundles.Select(b => b.Name).ToList();

    /// <summary>The dependencies of a bundle in manifest order; empty for an unknown name.</summary>
    public IReadOnlyList<string> GetDependencies(string bundleName) =>
        Bundles.FirstOrDefault(b => b.Name == bundleName)?.Dependencies ?? [];

    /// <summary>Reads a manifest from its JSON bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a manifest.</exception>
    public static BundleManifest Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            return JsonSerializer.Deserialize<BundleManifest>(json, BundleJson.Options)
                ?? throw new InvalidDataException("empty manifest");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("bad manifest: " + e.Message, e);
        }
    }

    /// <summary>The manifest as indented JSON bytes.</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, BundleJson.Options);
}
