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
    private readonly ConditionalWeakTable<AudioClip, string> unplayable = new();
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

    /// <summary>The clip as a sound effect, or null when OpenAL cannot play it (a rate outside 8-48 kHz, no samples): it stays silent.</summary>
    internal SoundEffect? EffectFor(AudioClip clip)
    {
        if (effects.TryGetValue(clip, out var known)) return known;
        if (unplayable.TryGetValue(clip, out _)) return null;
        try
        {
            var effect = new SoundEffect(clip.Pcm16.ToArray(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            effects.Add(clip, effect);
            return effect;
        }
        catch (ArgumentException e)
        {
            unplayable.Add(clip, e.Message);
            Console.Error.WriteLine($"Sound '{clip.Name}' cannot be played: {e.Message}");
            return null;
        }
    }

    private MonoGameAudioSource Add(MonoGameAudioSource source)
    {
        sources.Add(source);
        return source;
    }
}
