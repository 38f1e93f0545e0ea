/*
 * Lays out a WAV file in memory as a 12-byte RIFF header followed by an optional LIST chunk, the
 * fmt chunk and the data chunk. Pcm writes the header fields as given without checking them, which
 * lets callers describe formats a reader must refuse.
 */
using System.Buffers.Binary;

namespace Mengbao.Engine.Tests.Audio;

/// <summary>Builds small WAV files chunk by chunk, including broken ones.</summary>
internal static class WavBuilder
{
    public static byte[] Pcm(int rate, int channels, int bits, byte[] data, bool extraChunkFirst = false, int? format = null)
    {
        var chunks = new List<byte[]>();
        if (extraChunkFirst) chunks.Add(Chunk("LIST", [1, 2, 3])); // odd size: exercises padding
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(format ?? 1));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        // Bytes per second: 22050 Hz, 2 channels and 16 bits give 88200. The next field is the
        // bytes of one frame, here 4.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        chunks.Add(Chunk("fmt ", fmt));
        chunks.Add(Chunk("data", data));
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out its own 8-byte prefix, so it counts the 4 bytes of WAVE plus
        // the chunks.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 4 + body.Length);
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }

    /// <summary>A mono 16-bit clip of <paramref name="frames"/> frames at <paramref name="rate"/>.</summary>
    public static byte[] Silence(int rate, int frames) => Pcm(rate, 1, 16, new byte[frames * 2]);

    /// <summary>
    /// RIFF chunks start on even offsets, so an odd body gets a zero pad byte that the size field
    /// does not count: 3 bytes make a 12-byte chunk with size 3.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body)
    {
        var c = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), body.Length);
        body.CopyTo(c, 8);
        return c;
    }
}
