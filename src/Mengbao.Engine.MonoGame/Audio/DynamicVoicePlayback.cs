using System.Buffers.Binary;
using Mengbao.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Mengbao.Engine.MonoGame.Audio;

/// <summary>
/// Voice output through one <see cref="DynamicSoundEffectInstance"/>. MonoGame's buffer queue of that
/// instance is updated on the main thread without a lock, so buffers are submitted only from
/// <see cref="Pump"/> (main thread); the voice thread's <see cref="Write"/> only fills a locked ring.
/// After running dry it waits for <see cref="PrerollSamples"/> before playing again, so one late frame
/// does not become a click every frame.
/// </summary>
internal sealed class DynamicVoicePlayback : IVoicePlayback
{
    private readonly DynamicSoundEffectInstance instance;
    private readonly Lock gate = new();
    private readonly short[] ring;
    private readonly byte[] submit;
    private int head;
    private int count;
    private bool paused;

    public DynamicVoicePlayback(int sampleRate)
    {
        SampleRate = sampleRate;
        instance = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Mono);
        // 120 ms: more waiting would only be latency a burst left behind.
        ring = new short[sampleRate * 3 / 25];
        submit = new byte[ring.Length * 2];
        instance.Play();
    }

    public int SampleRate { get; }

    private int PrerollSamples => SampleRate / 25;

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            if (value) instance.Pause();
            else instance.Resume();
            lock (gate) count = 0;
        }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        lock (gate)
        {
            if (paused) return;
            foreach (var s in samples)
            {
                if (count == ring.Length)
                {
                    // Full: drop the oldest rather than fall further behind.
                    head = (head + 1) % ring.Length;
                    count--;
                }
                ring[(head + count) % ring.Length] = s;
                count++;
            }
        }
    }

    public void Pump()
    {
        if (paused) return;
        int length;
        lock (gate)
        {
            if (count == 0 || (instance.PendingBufferCount == 0 && count < PrerollSamples)) return;
            // The device still holds enough; what waits here is trimmed by the ring's size.
            if (instance.PendingBufferCount > 3) return;
            for (var i = 0; i < count; i++) BinaryPrimitives.WriteInt16LittleEndian(submit.AsSpan(2 * i), ring[(head + i) % ring.Length]);
            length = count * 2;
            head = (head + count) % ring.Length;
            count = 0;
        }
        instance.SubmitBuffer(submit, 0, length);
    }

    public void Dispose()
    {
        instance.Stop();
        instance.Dispose();
    }
}
