using StbImageWriteSharp;

namespace Mengbao.Server.Images;

/// <summary>
/// Writes straight-alpha RGBA8 pixels as a PNG. A managed encoder: the heads it writes are served on every
/// main view, and Skia's native library (kept for decoding uploads) then stays unloaded in the game's process.
/// </summary>
internal static class PngEncoder
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
