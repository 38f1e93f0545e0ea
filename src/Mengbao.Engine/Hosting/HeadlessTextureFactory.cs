using System.Buffers.Binary;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.Hosting;

/// <summary>
/// Textures without pixels, for hosts without a graphics device: reads the size from a PNG header
/// (or a JPEG frame header), so layout and natural sizes behave as in the window.
/// </summary>
public sealed class HeadlessTextureFactory : ITextureFactory
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public Texture Create(ReadOnlySpan<byte> encoded, string name)
    {
        if (TryReadPngSize(encoded, out var w, out var h) || TryReadJpegSize(encoded, out w, out h))
            return new HeadlessTexture(w, h, name);
        throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture");
    }

    /// <summary>A blank texture of the given size (tests that need a sprite without a file).</summary>
    public static Texture CreateBlank(int width, int height, string name, bool opaque = false) =>
        new HeadlessTexture(width, height, name, opaque);

    private static bool TryReadPngSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        // Signature, then the IHDR chunk: length, "IHDR", width, height (big-endian).
        if (b.Length < 24 || !b[..8].SequenceEqual(PngSignature) || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R')
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
        return width > 0 && height > 0;
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        var i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            var marker = b[i + 1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            // Start-of-frame markers C0..CF, except DHT (C4), JPG (C8) and DAC (CC).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return width > 0 && height > 0;
            }
            if (length < 2) return false;
            i += 2 + length;
        }
        return false;
    }

    private sealed class HeadlessTexture : Texture
    {
        public HeadlessTexture(int width, int height, string name, bool opaque = false) : base(width, height, name) => IsOpaque = opaque;
    }
}
