namespace Mengbao.Engine.Audio;

/// <summary>
/// A speaker that "plays" into memory at the real pace: from the first <see cref="Pump"/> on, every
/// elapsed second takes <see cref="SampleRate"/> samples from the queue (silence when it runs dry), so
/// sample n of <see cref="Played"/> is what a listener heard n / <see cref="SampleRate"/> seconds after
/// <see cref="StartedAt"/>. Like a sound card's queue, after running dry it waits for
/// <see cref="PrerollSamples"/> before playing again, so a frame a little late does not cut the sound
/// every time. Keeps at most <see cref="MaxSeconds"/> of output. Thread-safe.
/// </summary>
public sealed class WavVoiceSink(int sampleRate, TimeProvider? clock = null) : IVoicePlayback
{
    /// <summary>The longest output kept; later samples are not recorded.</summary>
    public const int MaxSeconds = 300;

    private readonly TimeProvider time = clock ?? TimeProvider.System;
    private readonly Lock gate = new();
    private readonly Queue<short> queued = new();
    private readonly List<short> played = [];
    private long consumed;
    private bool starved = true;

    public int SampleRate { get; } = sampleRate;

    /// <summary>The clock's timestamp of the first pump (output sample 0), or null before it.</summary>
    public long? StartedAt { get; private set; }

    public bool Paused { get; set; }

    /// <summary>Most samples kept waiting (120 ms).</summary>
    public int MaxQueuedSamples => SampleRate * 3 / 25;

    /// <summary>What must be queued before playing starts again after the queue ran dry (40 ms).</summary>
    public int PrerollSamples => SampleRate / 25;

    public void Write(ReadOnlySpan<short> samples)
    {
        lock (gate)
        {
            if (Paused) return;
            foreach (var s in samples) queued.Enqueue(s);
            // More than a few frames queued is latency a burst left behind: the oldest go.
            while (queued.Count > MaxQueuedSamples) queued.Dequeue();
        }
    }

    public void Pump()
    {
        lock (gate)
        {
            StartedAt ??= time.GetTimestamp();
            var due = (long)(time.GetElapsedTime(StartedAt.Value).TotalSeconds * SampleRate) - consumed;
            for (; due > 0; due--, consumed++)
            {
                if (queued.Count == 0) starved = true;
                else if (starved && queued.Count >= PrerollSamples) starved = false;
                var sample = !starved && !Paused ? queued.Dequeue() : (short)0;
                if (played.Count < MaxSeconds * SampleRate) played.Add(sample);
            }
        }
    }

    /// <summary>Everything played so far.</summary>
    public short[] Played()
    {
        lock (gate) return [.. played];
    }

    /// <summary>What was played, as a mono 16-bit WAV.</summary>
    public byte[] ToWav()
    {
        var samples = Played();
        var floats = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++) floats[i] = samples[i] / (float)short.MaxValue;
        return WavFile.Write(floats, SampleRate);
    }

    public void Dispose() { }
}
