namespace Mengbao.Engine.Audio;

/// <summary>
/// A source that plays nothing but keeps time like a real one: a one-shot clip stops being played
/// after its length of unpaused time. Used by the silent device and the recording fake.
/// </summary>
public sealed class SimulatedAudioSource : IAudioSource
{
    private readonly SimulatedAudioDevice device;
    private AudioClip? clip;
    private float volume = 1f;
    private float remaining;

    internal SimulatedAudioSource(SimulatedAudioDevice device, bool loop)
    {
        this.device = device;
        Loop = loop;
    }

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (IsPlaying) Stop();
            clip = value;
            device.OnClipChanged(this);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Whether the clip plays in a loop since the last <see cref="Play"/>.</summary>
    public bool PlayingLooped { get; private set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            device.OnVolumeChanged(this);
        }
    }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (clip == null) return;
        IsPlaying = true;
        PlayingLooped = Loop;
        remaining = clip.LengthSeconds;
        device.OnPlay(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        device.OnStop(this);
    }

    internal void Advance(float seconds)
    {
        if (!IsPlaying || PlayingLooped) return;
        remaining -= seconds;
        if (remaining <= 0) IsPlaying = false;
    }
}
