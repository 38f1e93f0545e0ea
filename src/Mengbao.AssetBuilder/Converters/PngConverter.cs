/*
 * Decodes a PNG source only to prove it readable and to learn its size, then packs the file's own
 * bytes unchanged.
 */
using Mengbao.AssetBuilder.Building;
using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>A ready PNG picture, packed as is (with its nine-slice sidecar, when present).</summary>
internal sealed class PngConverter : IAssetConverter
{
    public bool Accepts(SourceFile source) => source.Suffix == ".png";

    public IReadOnlyList<BuiltAsset> Convert(SourceFile source, BuildContext context)
    {
        var bytes = File.ReadAllBytes(source.Path);
        using var bitmap = Png.Decode(bytes, source.RelativePath);
        // Needs the decoded size to check the borders; without a sidecar the slice stays null.
        var slice = SliceReader.Read(source.SlicePath, bitmap.Width, bitmap.Height);
        return [new BuiltAsset(new BundleAsset(source.Asset, BundleFormat.KindSprite, source.Asset + ".png", bitmap.Width, bitmap.Height, slice), bytes)];
    }
}
