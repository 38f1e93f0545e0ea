/*
 * Wraps SkiaSharp's PNG encoding and decoding so that a null result becomes an exception here.
 */
using SkiaSharp;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>PNG encoding and decoding.</summary>
internal static class Png
{
    public static byte[] Encode(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    public static SKBitmap Decode(byte[] bytes, string what) =>
        SKBitmap.Decode(bytes) ?? throw new InvalidDataException(what + ": not a readable PNG");
}
