using System.Buffers.Binary;
using NVorbis;

namespace Mengbao.Engine.Audio;

/// <summary>
/// A sound with its rate and channel count: interleaved signed 16-bit PCM samples made from WAV bytes by
/// <see cref="FromWav"/>, or (music) Ogg Vorbis kept compressed by <see cref="FromOggVorbis"/> and decoded
/// while it plays through <see cref="OpenDecoder"/>. Immutable, so it may be shared between sources and threads.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The most sample frames a compressed clip may announce (an hour at 48 kHz): a lying header is refused.</summary>
    public const long MaxCompressedFrames = 48000L * 3600;

    /// <summary>
    /// The Vorbis comment that gives how many decoded samples come before the sound proper (a lead-in that
    /// primes the decoder); they are skipped.
    /// </summary>
    public const string LeadInTag = "MENGBAO_LEAD_IN";

    private readonly byte[] pcm;
    private readonly byte[]? ogg;
    private readonly int leadIn;
    private readonly int frameCount;

    private AudioClip(string name, int sampleRate, int channels, byte[] pcm)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.pcm = pcm;
        frameCount = pcm.Length / (2 * channels);
    }

    private AudioClip(string name, int sampleRate, int channels, byte[] ogg, int frames, int leadIn)
    {
        this.leadIn = leadIn;
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.ogg = ogg;
        pcm = [];
        frameCount = frames;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>True for a clip kept compressed: <see cref="Pcm16"/> is empty and <see cref="OpenDecoder"/> gives its samples.</summary>
    public bool IsCompressed => ogg != null;

    /// <summary>Little-endian signed 16-bit samples, channels interleaved; empty for a compressed clip.</summary>
    public ReadOnlySpan<byte> Pcm16 => pcm;

    public int FrameCount => frameCount;

    public float LengthSeconds => FrameCount / (float)SampleRate;

    /// <summary>A WAV (RIFF) or Ogg Vorbis clip, told apart by its first bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are neither, or are broken.</exception>
    public static AudioClip FromBytes(byte[] bytes, string name) =>
        bytes.AsSpan().StartsWith("OggS"u8) ? FromOggVorbis(bytes, name) : FromWav(bytes, name);

    /// <summary>
    /// Keeps an Ogg Vorbis stream (mono or stereo, 8-48 kHz) compressed, after reading its header and length.
    /// Throws <see cref="InvalidDataException"/> when it cannot be decoded.
    /// </summary>
    public static AudioClip FromOggVorbis(byte[] ogg, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(ogg, writable: false), true);
            var total = reader.TotalSamples;
            if (reader.Channels is < 1 or > 2 || reader.SampleRate is < 8000 or > 48000 || total is < 0 or > MaxCompressedFrames)
                throw new InvalidDataException($"'{name}': only mono or stereo Ogg Vorbis at 8-48 kHz, up to an hour, is supported");
            var lead = int.TryParse(reader.Tags.GetTagSingle(LeadInTag), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var n) ? (int)Math.Min(n, total) : 0;
            return new AudioClip(name, reader.SampleRate, reader.Channels, ogg, (int)(total - lead), lead);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"'{name}' is not an Ogg Vorbis stream: {e.Message}", e);
        }
    }

    /// <summary>
    /// A decoder over the clip's samples from the start, for playing it while it is decoded. Each call gives
    /// its own decoder, to be used from one thread at a time.
    /// </summary>
    public AudioDecoder OpenDecoder() => ogg != null ? new VorbisClipDecoder(ogg, Channels, leadIn) : new PcmClipDecoder(pcm);

    /// <summary>Every sample, decoded (tools and tests; playing a clip decodes it a piece at a time).</summary>
    public short[] DecodeAll()
    {
        using var decoder = OpenDecoder();
        var all = new short[(long)FrameCount * Channels];
        var filled = 0;
        while (filled < all.Length)
        {
            var read = decoder.Read(all.AsSpan(filled));
            if (read == 0) break;
            filled += read;
        }
        return filled == all.Length ? all : all[..filled];
    }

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
