using System.Buffers.Binary;

namespace Mengbao.Engine.Audio;

/// <summary>
/// A decoded sound: interleaved signed 16-bit PCM samples with their rate and channel count. Made from
/// WAV bytes by <see cref="FromWav"/>; immutable, so it may be shared between sources and threads.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[] pcm;

    private AudioClip(string name, int sampleRate, int channels, byte[] pcm)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.pcm = pcm;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Little-endian signed 16-bit samples, channels interleaved.</summary>
    public ReadOnlySpan<byte> Pcm16 => pcm;

    public int FrameCount => pcm.Length / (2 * Channels);

    public float LengthSeconds => FrameCount / (float)SampleRate;

    /// <summary>
    /// Decodes a RIFF WAVE file with 8- or 16-bit integer PCM, mono or stereo (8-bit samples are widened
    /// to 16 bits). Throws <see cref="InvalidDataException"/> for anything else, including truncated files.
    /// </summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file");
        int rate = 0, channels = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(pos + 4)..]);
            if (pos + 8 + (long)size > wav.Length)
                throw new InvalidDataException($"'{name}': chunk runs past the end of the file");
            var body = wav.Slice(pos + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"'{name}': format chunk too short");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != 1 || channels is < 1 or > 2 || rate is < 1000 or > 384000 || bits is not (8 or 16))
                    throw new InvalidDataException($"'{name}': only 8/16-bit integer PCM, mono or stereo, is supported");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"'{name}': data chunk before format chunk");
                return new AudioClip(name, rate, channels, bits == 16 ? Whole16(body, channels) : Widen8(body));
            }
            // Chunks are padded to an even size.
            pos += 8 + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"'{name}': no data chunk");
    }

    private static byte[] Whole16(ReadOnlySpan<byte> data, int channels)
    {
        // Drop a trailing partial frame so every frame holds all its channels.
        var frameBytes = 2 * channels;
        return data[..(data.Length / frameBytes * frameBytes)].ToArray();
    }

    private static byte[] Widen8(ReadOnlySpan<byte> data)
    {
        var pcm = new byte[data.Length * 2];
        for (var i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), (short)((data[i] - 128) << 8));
        return pcm;
    }
}
