using Mengbao.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Mengbao.Engine.MonoGame.Audio;

/// <summary>
/// One voice of <see cref="MonoGameAudioDevice"/>: a clip in memory plays as a sound effect instance, a
/// compressed one (music) is decoded while it plays. Main thread only.
/// </summary>
internal sealed class MonoGameAudioSource(MonoGameAudioDevice device, bool loop) : IAudioSource
{
    private AudioClip? clip;
    private SoundEffectInstance? instance;
    private StreamedPlayback? stream;
    private float volume = 1f;
    private bool heldAtStart;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Release();
            clip = value;
        }
    }

    public bool Loop { get; set; } = loop;

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (instance != null) instance.Volume = volume;
        }
    }

    public bool IsPlaying => heldAtStart || (stream?.IsPlaying ?? (instance != null && instance.State != SoundState.Stopped));

    public void Play()
    {
        if (clip == null) return;
        // Looping is fixed when an instance first plays, so every play gets a fresh instance.
        Release();
        if (clip.IsCompressed)
        {
            stream = new StreamedPlayback(clip, Loop);
            instance = stream.Instance;
            instance.Volume = volume;
        }
        else
        {
            var effect = device.EffectFor(clip);
            if (effect == null) return;
            instance = effect.CreateInstance();
            instance.IsLooped = Loop;
            instance.Volume = volume;
        }
        // Under a global pause the voice waits at its start: playing and pausing at once lets OpenAL's
        // mixer output a period of it first.
        if (device.Paused) heldAtStart = true;
        else Start();
    }

    public void Stop() => Release();

    internal void SetPaused(bool paused)
    {
        if (instance == null) return;
        if (heldAtStart)
        {
            if (!paused) Start();
            return;
        }
        if (paused && instance.State == SoundState.Playing) instance.Pause();
        else if (!paused && instance.State == SoundState.Paused) instance.Resume();
    }

    private void Start()
    {
        heldAtStart = false;
        if (stream != null) stream.Play();
        else instance?.Play();
    }

    private void Release()
    {
        heldAtStart = false;
        if (stream != null) stream.Dispose();
        else if (instance != null)
        {
            instance.Stop();
            instance.Dispose();
        }
        stream = null;
        instance = null;
    }
}
