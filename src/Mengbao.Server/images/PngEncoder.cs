using System.Runtime.InteropServices;
using SkiaSharp;

namespace Mengbao.Server.Images;

/// <summary>Writes straight-alpha RGBA8 pixels as a PNG, with Skia's encoder (the one the asset builder uses too).</summary>
internal static class PngEncoder
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (width <= 0 || height <= 0 || rgba.Length != info.BytesSize)
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }
}
