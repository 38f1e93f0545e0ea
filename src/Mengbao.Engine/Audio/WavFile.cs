/*
 * Converts between samples and WAV bytes held in memory, with no state kept between calls. Write
 * puts a fixed-size header in front of the samples. Both readers go through TryRead, which walks
 * the chunks and returns the format with a slice of the input as data; ReadPcm16 then insists on
 * 16 bits, while LooksValid also accepts 8.
 */
using System.Buffers.Binary;

namespace Mengbao.Engine.Audio;

/// <summary>Mono 16-bit PCM WAV: writing samples, reading them back, checking a header.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>Encodes samples in [-1, 1] (values beyond are clamped) as a mono 16-bit WAV.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[HeaderSize + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data: 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends in range: 1 becomes 32767 and -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>True for a RIFF WAVE file with a PCM format chunk and a data chunk that fits.</summary>
    public static bool LooksValid(ReadOnlySpan<byte> bytes) => TryRead(bytes, out _, out _, out _, out _);

    /// <summary>Reads a 16-bit PCM WAV (first channel), or null when it is not one.</summary>
    public static (int SampleRate, int Channels, short[] Samples)? ReadPcm16(ReadOnlySpan<byte> bytes)
    {
        if (!TryRead(bytes, out var rate, out var channels, out var bits, out var data) || bits != 16)
            return null;
        // TryRead has ensured channels is above zero. The division drops an incomplete last frame:
        // 10 bytes of stereo give 2 frames.
        var frames = data.Length / (2 * channels);
        var samples = new short[frames];
        for (var i = 0; i < frames; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2 * channels)..]);
        return (rate, channels, samples);
    }

    /// <summary>
    /// On false the out values may be partly filled, so callers must ignore them.
    /// </summary>
    private static bool TryRead(ReadOnlySpan<byte> b, out int rate, out int channels, out int bits, out ReadOnlySpan<byte> data)
    {
        rate = channels = bits = 0;
        data = default;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            return false;
        var pos = 12;
        var haveFormat = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            // Adding as long keeps a huge declared size from overflowing int and slipping past
            // this bounds check.
            if (size < 0 || pos + 8 + (long)size > b.Length)
                return false;
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1)
                    return false;
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                haveFormat = channels > 0 && rate > 0 && bits is 8 or 16;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                // The first data chunk ends the walk, so a format chunk must come before it.
                return haveFormat;
            }
            // Chunks are padded to an even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        return false;
    }
}
