using Concentus;

namespace Mengbao.Client.Platform.Voice;

/// <summary>
/// Brings captured samples to <see cref="VoiceFormat.SampleRate"/> (MonoGame's microphone captures at
/// 44.1 kHz) and cuts them into 20 ms frames. One thread.
/// </summary>
public sealed class CaptureResampler
{
    private readonly IResampler? resampler;
    private readonly short[] pending = new short[VoiceFormat.FrameSamples * 8];
    private readonly short[] input = new short[VoiceFormat.FrameSamples * 2];
    private readonly short[] converted = new short[VoiceFormat.FrameSamples * 4];
    private int count;

    public CaptureResampler(int inputRate)
    {
        if (inputRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(inputRate));
        if (inputRate != VoiceFormat.SampleRate) resampler = ResamplerFactory.CreateResampler(1, inputRate, VoiceFormat.SampleRate, 5);
    }

    /// <summary>Adds captured samples; what does not fit (the reader fell far behind) is dropped.</summary>
    public void Add(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            var chunk = samples[..Math.Min(samples.Length, input.Length)];
            samples = samples[chunk.Length..];
            if (resampler is null)
            {
                Append(chunk);
                continue;
            }
            chunk.CopyTo(input);
            var inLength = chunk.Length;
            var outLength = converted.Length;
            resampler.Process(0, input.AsSpan(0, chunk.Length), ref inLength, converted, ref outLength);
            Append(converted.AsSpan(0, outLength));
        }
    }

    /// <summary>Takes the next whole frame into <paramref name="frame"/>, or false when there is none yet.</summary>
    public bool TryTakeFrame(Span<short> frame)
    {
        if (count < VoiceFormat.FrameSamples) return false;
        pending.AsSpan(0, VoiceFormat.FrameSamples).CopyTo(frame);
        count -= VoiceFormat.FrameSamples;
        pending.AsSpan(VoiceFormat.FrameSamples, count).CopyTo(pending);
        return true;
    }

    /// <summary>Drops what is waiting (the microphone went off).</summary>
    public void Clear() => count = 0;

    private void Append(ReadOnlySpan<short> samples)
    {
        var room = pending.Length - count;
        if (samples.Length > room) samples = samples[..room];
        samples.CopyTo(pending.AsSpan(count));
        count += samples.Length;
    }
}
