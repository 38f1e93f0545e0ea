using System.Buffers.Binary;

namespace Mengbao.WindowKit;

/// <summary>Reads the samples OpenAL Soft's wave writer produced (16-bit integer or 32-bit float PCM, any layout).</summary>
public static class WaveFile
{
    /// <summary>The largest absolute sample value in 0..1; the data chunk may still be open (its size unset).</summary>
    public static float Peak(string path)
    {
        var peak = 0f;
        foreach (var s in Read(path).Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>
    /// Every sample in -1..1, channels interleaved, with the channel count and frame rate of the format
    /// chunk; the data chunk may still be open (its size unset), so it runs to the end of the file.
    /// </summary>
    public static (float[] Samples, int Channels, int Rate) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        var bits = 16;
        var channels = 1;
        var rate = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 8 + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 8 + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 8 + 14));
            }
            if (id == "data")
            {
                var data = b.AsSpan(pos + 8);
                var width = bits == 32 ? 4 : 2;
                var samples = new float[data.Length / width];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = bits == 32
                        ? BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..])
                        : BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                return (samples, channels, rate);
            }
            pos += 8 + Math.Max(size, 0) + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
