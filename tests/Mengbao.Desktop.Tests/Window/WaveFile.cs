using System.Buffers.Binary;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>Reads the samples OpenAL Soft's wave writer produced (16-bit integer or 32-bit float PCM, any layout).</summary>
public static class WaveFile
{
    /// <summary>The largest absolute sample value in 0..1; the data chunk may still be open (its size unset).</summary>
    public static float Peak(string path)
    {
        var b = File.ReadAllBytes(path);
        var bits = 16;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ") bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 8 + 14));
            if (id == "data")
            {
                var data = b.AsSpan(pos + 8);
                var peak = 0f;
                if (bits == 32)
                    for (var i = 0; i + 4 <= data.Length; i += 4)
                        peak = MathF.Max(peak, MathF.Abs(BinaryPrimitives.ReadSingleLittleEndian(data[i..])));
                else
                    for (var i = 0; i + 2 <= data.Length; i += 2)
                        peak = MathF.Max(peak, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(data[i..]) / 32768f));
                return peak;
            }
            pos += 8 + Math.Max(size, 0) + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
