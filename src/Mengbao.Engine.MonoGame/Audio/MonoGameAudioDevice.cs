using System.Runtime.CompilerServices;
using Mengbao.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Mengbao.Engine.MonoGame.Audio;

/// <summary>
/// Audio through MonoGame's OpenAL: each clip becomes one <see cref="SoundEffect"/> (made on first play
/// and kept with the clip), each source one instance at a time. Use <see cref="Open"/>, which falls back
/// to a silent device when no audio output can be opened. Main thread only.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> effects = new();
    private readonly List<MonoGameAudioSource> sources = [];
    private bool paused;

    private MonoGameAudioDevice() { }

    public bool IsAvailable => true;

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var s in sources) s.SetPaused(value);
        }
    }

    /// <summary>
    /// Opens the audio output; on a machine without one (or without OpenAL) returns a
    /// <see cref="SilentAudioDevice"/> and the reason in <paramref name="failure"/>.
    /// </summary>
    public static IAudioDevice Open(out string? failure)
    {
        try
        {
            SoundEffect.Initialize();
            failure = null;
            return new MonoGameAudioDevice();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                      or InvalidOperationException or EntryPointNotFoundException)
        {
            failure = e.GetBaseException().Message;
            return new SilentAudioDevice();
        }
    }

    public IAudioSource CreateMusicSource() => Add(new MonoGameAudioSource(this, loop: true));

    public IAudioSource CreateEffectSource() => Add(new MonoGameAudioSource(this, loop: false));

    public void Update(float deltaSeconds) { }

    public void Dispose()
    {
        foreach (var s in sources) s.Stop();
        foreach (var (_, effect) in effects) effect.Dispose();
    }

    internal SoundEffect EffectFor(AudioClip clip) =>
        effects.GetValue(clip, static c => new SoundEffect(c.Pcm16.ToArray(), c.SampleRate,
            c.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));

    private MonoGameAudioSource Add(MonoGameAudioSource source)
    {
        sources.Add(source);
        return source;
    }
}
