/*
 * Checks SliceCollapse.Apply, which shortens the middle of a nine-slice picture when its pixels do
 * not change along an axis. Each case paints a 12 x 10 picture from a colour function, collapses
 * it and compares the resulting size with the expected one. Every result pixel is then compared
 * with the source pixel that Kept says it came from, so a wrong cut fails even when the size is
 * right. Columns and rows are judged separately, so one axis may collapse while the other stays.
 */
using Mengbao.AssetBuilder.Converters;
using Mengbao.Engine.Assets;
using SkiaSharp;

namespace Mengbao.AssetBuilder.Tests;

public class SliceCollapseTests
{
    /// <summary>
    /// The three colours are opaque, so the premultiplied bitmaps store them exactly and pixels can
    /// be compared for equality.
    /// </summary>
    private static readonly SKColor Frame = new(0x87, 0x52, 0x2A);
    private static readonly SKColor Fill = new(0xFF, 0xF8, 0xE8);
    private static readonly SKColor Shade = new(0xC8, 0x86, 0x4B);

    // 12 x 10 pictures; borders left 3, bottom 2, right 3, top 2 unless the case says otherwise.
    public static TheoryData<string, Func<int, int, SKColor>, NineSlice, int, int> Cases => new()
    {
        { "a framed panel loses both middles", Framed, new NineSlice(3, 2, 3, 2), 8, 6 },
        { "a shaded top edge keeps its columns", (x, y) => y == 0 ? new SKColor((byte)(x * 20), 0, 0) : Framed(x, y), new NineSlice(3, 2, 3, 2), 12, 6 },
        { "a dotted left edge keeps its rows", (x, y) => x == 1 && y % 2 == 0 ? Shade : Framed(x, y), new NineSlice(3, 2, 3, 2), 8, 10 },
        // bilinear filtering blends a border's last column with the middle, so that column must match it too
        { "a border that changes at the join keeps its columns", (x, y) => x == 2 && y > 0 && y < 9 ? Shade : Framed(x, y), new NineSlice(3, 2, 3, 2), 12, 6 },
        { "borders that leave no middle keep their axis", Framed, new NineSlice(6, 2, 6, 2), 12, 6 },
        { "a middle no longer than what is kept stays", Framed, new NineSlice(5, 2, 5, 2), 12, 6 },
        { "borders of nothing collapse to the kept middle", (x, y) => Fill, new NineSlice(0, 0, 0, 0), 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_middle_that_is_the_same_all_along_collapses(string why, Func<int, int, SKColor> paint, NineSlice slice, int width, int height)
    {
        using var picture = Picture(12, 10, paint);

        using var collapsed = SliceCollapse.Apply(picture, slice);

        // Apply returns null when neither axis can shrink; the picture itself then stands as the
        // result.
        var result = collapsed ?? picture;
        Assert.True((width, height) == (result.Width, result.Height), $"{why}: {result.Width}x{result.Height}");
        // The borders are kept pixel for pixel and the kept middle is the middle's first pixels.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                Assert.Equal(picture.GetPixel(Kept(x, slice.Left, width, 12), Kept(y, slice.Top, height, 10)), result.GetPixel(x, y));
    }

    [Fact]
    public void A_picture_with_nothing_to_collapse_is_left_alone()
    {
        // Every column and row has its own colour, so neither axis has a uniform middle. The
        // products reach 220 and 180, which still fit a byte.
        using var picture = Picture(12, 10, (x, y) => new SKColor((byte)(x * 20), (byte)(y * 20), 0));

        Assert.Null(SliceCollapse.Apply(picture, new NineSlice(3, 2, 3, 2)));
    }

    /// <summary>
    /// Maps a result index back to the source. With 12 columns cut to 8, a border of 3 and 2 kept
    /// pixels, index 4 stays 4, while index 5 becomes 5 - 8 + 12 = 9, the first column of the right
    /// border. On an axis that kept its length both branches give the index itself.
    /// </summary>
    private static int Kept(int index, int before, int newLength, int length) =>
        index < before + SliceCollapse.KeptPixels ? index : index - newLength + length;

    /// <summary>
    /// The frame is one pixel wide; 11 and 9 are the last column and row, so this painter fits 12 x
    /// 10 pictures only.
    /// </summary>
    private static SKColor Framed(int x, int y) => x == 0 || y == 0 || x == 11 || y == 9 ? Frame : Fill;

    /// <summary>
    /// The caller must dispose the returned bitmap.
    /// </summary>
    private static SKBitmap Picture(int width, int height, Func<int, int, SKColor> paint)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, paint(x, y));
        return bitmap;
    }
}
