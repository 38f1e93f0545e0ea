namespace Mengbao.Engine.Audio;

/// <summary>
/// A microphone that "hears" the samples of a WAV at their real pace: sample n is captured
/// n / <see cref="SampleRate"/> seconds after the first start, and silence follows the end. While stopped
/// the samples go by unheard, as they would in front of a switched-off microphone. Thread-safe.
/// </summary>
public sealed class WavVoiceSource(short[] samples, int sampleRate, TimeProvider? clock = null) : IVoiceCapture
{
    private readonly TimeProvider time = clock ?? TimeProvider.System;
    private readonly Lock gate = new();
    private long position;
    private bool running;

    /// <summary>The clock's timestamp of the first start (sample 0), or null before it.</summary>
    public long? StartedAt { get; private set; }

    public int SampleRate { get; } = sampleRate;

    /// <summary>A source of a 16-bit PCM WAV file (its first channel).</summary>
    public static WavVoiceSource FromFile(string path, TimeProvider? clock = null)
    {
        var wav = WavFile.ReadPcm16(File.ReadAllBytes(path)) ?? throw new InvalidDataException($"{path} is not a 16-bit PCM WAV file.");
        return new WavVoiceSource(wav.Samples, wav.SampleRate, clock);
    }

    public bool TryStart(out string? failure)
    {
        failure = null;
        lock (gate)
        {
            StartedAt ??= time.GetTimestamp();
            position = Due();
            running = true;
        }
        return true;
    }

    public void Stop()
    {
        lock (gate) running = false;
    }

    public int Read(Span<short> into)
    {
        lock (gate)
        {
            if (!running) return 0;
            var count = (int)Math.Min(Due() - position, into.Length);
            for (var i = 0; i < count; i++, position++) into[i] = position < samples.Length ? samples[position] : (short)0;
            return count;
        }
    }

    public void Dispose() => Stop();

    private long Due() => StartedAt is { } start ? (long)(time.GetElapsedTime(start).TotalSeconds * SampleRate) : 0;
}
