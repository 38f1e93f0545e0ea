using System.Buffers.Binary;

namespace Mengbao.Engine.Rendering;

/// <summary>
/// The pixel size of a PNG or JPEG file read from its header alone, so a picture can be judged before
/// anything is decoded. Safe from any thread.
/// </summary>
public static class PictureHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>True with the size for a PNG (its IHDR chunk) or a JPEG (its first frame header).</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> file, out int width, out int height) =>
        TryReadPngSize(file, out width, out height) || TryReadJpegSize(file, out width, out height);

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

    /// <summary>
    /// Walks the segments before the first frame header. Every one must start with a single 0xFF and a
    /// marker and lie wholly within the file, so a decoder that reads the same segments never skips past
    /// the end (StbImageSharp loops for ever when it does).
    /// </summary>
    private static bool TryReadJpegSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        var i = 2;
        while (i + 4 <= b.Length)
        {
            var marker = b[i + 1];
            if (b[i] != 0xFF || marker is 0x00 or 0xFF) return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2 || i + 2 + length > b.Length) return false;
            // Start-of-frame markers C0..CF, except DHT (C4), JPG (C8) and DAC (CC).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 8) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return width > 0 && height > 0;
            }
            i += 2 + length;
        }
        return false;
    }
}
