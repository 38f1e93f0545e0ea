using System.Buffers.Binary;
using NVorbis;

namespace Mengbao.Engine.Audio;

/// <summary>
/// Reads a clip's samples as interleaved signed 16-bit PCM, a piece at a time, and starts over on
/// <see cref="Rewind"/> (a loop). Allocates nothing per read once made. One thread at a time.
/// </summary>
public abstract class AudioDecoder : IDisposable
{
    /// <summary>Fills <paramref name="samples"/> from the current position; the samples written (0 at the end).</summary>
    public abstract int Read(Span<short> samples);

    /// <summary>Goes back to the first sample.</summary>
    public abstract void Rewind();

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

internal sealed class PcmClipDecoder(byte[] pcm) : AudioDecoder
{
    private int position;

    public override int Read(Span<short> samples)
    {
        var count = Math.Min(samples.Length, (pcm.Length - position) / 2);
        for (var i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(position + i * 2));
        position += count * 2;
        return count;
    }

    public override void Rewind() => position = 0;
}

internal sealed class VorbisClipDecoder : AudioDecoder
{
    private readonly VorbisReader reader;
    private readonly int channels;
    private readonly int leadIn;
    private float[] floats = new float[4096];

    public VorbisClipDecoder(byte[] ogg, int channels, int leadInFrames)
    {
        reader = new VorbisReader(new MemoryStream(ogg, writable: false), true);
        this.channels = channels;
        leadIn = leadInFrames;
        SkipLeadIn();
    }

    public override int Read(Span<short> samples)
    {
        // Whole frames only, so the channels stay in step.
        var wanted = samples.Length / channels * channels;
        if (floats.Length < wanted) floats = new float[wanted];
        int read;
        try
        {
            read = reader.ReadSamples(floats, 0, wanted);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException)
        {
            // A stream broken past its header ends the sound where it broke.
            return 0;
        }
        for (var i = 0; i < read; i++) samples[i] = (short)Math.Clamp(MathF.Round(floats[i] * 32767f), -32768f, 32767f);
        return read;
    }

    public override void Rewind()
    {
        reader.SeekTo(0L);
        SkipLeadIn();
    }

    // Decoded and dropped rather than sought past, so the first sample kept is exactly the sound's first.
    private void SkipLeadIn()
    {
        var left = leadIn * channels;
        while (left > 0)
        {
            var read = reader.ReadSamples(floats, 0, Math.Min(left, floats.Length / channels * channels));
            if (read == 0) return;
            left -= read;
        }
    }

    public override void Dispose()
    {
        reader.Dispose();
        base.Dispose();
    }
}
