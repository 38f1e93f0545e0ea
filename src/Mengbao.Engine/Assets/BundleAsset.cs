namespace Mengbao.Engine.Assets;

/// <summary>One asset of a bundle as the index describes it.</summary>
/// <param name="Name">Asset name (the part of the key after its last "/").</param>
/// <param name="Kind">One of the <c>Kind…</c> constants of <see cref="BundleFormat"/>.</param>
/// <param name="Entry">Zip entry holding the asset's bytes.</param>
/// <param name="Width">Picture width in pixels as stored (sprites and sheets), else null.</param>
/// <param name="Height">Picture height in pixels as stored (sprites and sheets), else null.</param>
/// <param name="Slice">Nine-slice borders of a sprite, or null.</param>
/// <param name="Frames">Numbered pictures of a sprite sheet, or null.</param>
/// <param name="PixelsPerUnit">Picture pixels per canvas unit of a sprite drawn finer than 1x (text pictures), or null for 1.</param>
/// <param name="NaturalWidth">Width a nine-slice sprite is laid out at when its stored picture had its stretched middle cut down, else null (the stored width).</param>
/// <param name="NaturalHeight">Height to go with <paramref name="NaturalWidth"/>, else null (the stored height).</param>
public sealed record BundleAsset(
    string Name,
    string Kind,
    string Entry,
    int? Width = null,
    int? Height = null,
    NineSlice? Slice = null,
    IReadOnlyList<SpriteFrame>? Frames = null,
    float? PixelsPerUnit = null,
    int? NaturalWidth = null,
    int? NaturalHeight = null);
