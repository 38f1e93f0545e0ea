using System.Runtime.InteropServices;
using Mengbao.Engine.Assets;
using SkiaSharp;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>
/// Cuts the stretched middle of a nine-slice picture down to <see cref="KeptPixels"/> pixels along each axis
/// where that middle is the same everywhere along the axis. A sliced draw stretches those pixels to whatever
/// size it draws, so the result on screen does not change, while the texture shrinks to little more than its
/// borders. The run of equal columns (rows) must take in the last column (row) of each border beside the
/// middle too: bilinear filtering at a join blends the border's last pixels with the middle's first ones over
/// half a source pixel, which stretches with the middle, so the blend only looks the same when it is a blend
/// of equal pixels. A dotted or shaded edge, or a border that changes right at the join, keeps its axis.
/// </summary>
internal static class SliceCollapse
{
    /// <summary>Middle pixels kept on a collapsed axis.</summary>
    public const int KeptPixels = 2;

    /// <summary>The picture with its uniform middle collapsed, or null when no axis collapses.</summary>
    /// <param name="bitmap">A premultiplied RGBA picture.</param>
    /// <param name="slice">Its borders (left, bottom, right, top), measured inwards from each edge.</param>
    public static SKBitmap? Apply(SKBitmap bitmap, NineSlice slice)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888)
            throw new ArgumentException("an RGBA picture is needed", nameof(bitmap));
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        var stride = bitmap.RowBytes / 4;
        var columns = Collapses(slice.Left, slice.Right, width) && ColumnsEqual(pixels, stride, height, Math.Max(slice.Left - 1, 0), Math.Min(width - slice.Right, width - 1));
        var rows = Collapses(slice.Top, slice.Bottom, height) && RowsEqual(pixels, stride, width, Math.Max(slice.Top - 1, 0), Math.Min(height - slice.Bottom, height - 1));
        if (!columns && !rows)
            return null;
        var newWidth = columns ? slice.Left + KeptPixels + slice.Right : width;
        var newHeight = rows ? slice.Top + KeptPixels + slice.Bottom : height;
        var result = new SKBitmap(new SKImageInfo(newWidth, newHeight, SKColorType.Rgba8888, bitmap.AlphaType));
        var target = MemoryMarshal.Cast<byte, uint>(result.GetPixelSpan());
        var targetStride = result.RowBytes / 4;
        for (var y = 0; y < newHeight; y++)
        {
            var from = pixels.Slice(Source(y, slice.Top, newHeight, height) * stride, width);
            var to = target.Slice(y * targetStride, newWidth);
            for (var x = 0; x < newWidth; x++)
                to[x] = from[Source(x, slice.Left, newWidth, width)];
        }
        return result;
    }

    // An axis collapses when its middle is longer than what would be kept.
    private static bool Collapses(int before, int after, int length) => length - before - after > KeptPixels;

    // The source index of a target index: the borders map to themselves, the kept middle to the middle's start.
    private static int Source(int index, int before, int newLength, int length) =>
        index < before + KeptPixels ? index : index - newLength + length;

    private static bool ColumnsEqual(ReadOnlySpan<uint> pixels, int stride, int height, int first, int last)
    {
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * stride + first, last - first + 1);
            if (row.ContainsAnyExcept(row[0]))
                return false;
        }
        return true;
    }

    private static bool RowsEqual(ReadOnlySpan<uint> pixels, int stride, int width, int first, int last)
    {
        var reference = pixels.Slice(first * stride, width);
        for (var y = first + 1; y <= last; y++)
        {
            if (!pixels.Slice(y * stride, width).SequenceEqual(reference))
                return false;
        }
        return true;
    }
}
