using Mengbao.Client.Core;
using Mengbao.Engine.Audio;

namespace Mengbao.Client.Resources;

/// <summary>
/// Plays one background track at a time, chosen by the view being opened, and one short effect at a
/// time, chosen by the tag of the control that was pressed. Placed in the first scene; its two sources
/// come from the audio device it is made with (a silent device when none is given). Main thread only.
/// </summary>
public class SoundManager : SceneSingleton<SoundManager>
{
    private readonly string logHead = LogHeader.Cyan.Format("SoundManager");
    private readonly IAudioSource bgmAudio;
    private readonly IAudioSource soundFXAudio;
    private readonly IAudioDevice audioDevice;

    public SoundManager()
        : this(new SilentAudioDevice())
    {
    }

    public SoundManager(IAudioDevice device)
    {
        audioDevice = device;
        bgmAudio = device.CreateMusicSource();
        soundFXAudio = device.CreateEffectSource();
    }

    /// <summary>The music source; it always holds the last track chosen.</summary>
    public IAudioSource BgmAudio => bgmAudio;

    /// <summary>The effect source.</summary>
    public IAudioSource SoundFXAudio => soundFXAudio;

    /// <summary>Global pause of all audio output; sources keep their place and go on when it is cleared.</summary>
    public bool Paused
    {
        get => audioDevice.Paused;
        set => audioDevice.Paused = value;
    }

    /// <summary>
    /// Plays the track of view class <paramref name="viewType"/> (by its class name, see
    /// <see cref="DynamicResourceDefs.ViewSoundDict"/>); a view without a track, or whose track cannot be
    /// loaded, leaves the music that plays.
    /// </summary>
    public void PlayBgm(Type viewType)
    {
        if (!DynamicResourceDefs.ViewSoundDict.TryGetValue(viewType.Name, out var key)) return;
        var clip = ResourceManager.Instance?.LoadAsset<AudioClip>(key);
        if (clip == null)
        {
            Log.Warning(logHead + " PlayBgm: no track " + key);
            return;
        }
        PlayBgm(clip);
    }

    /// <summary>
    /// Makes <paramref name="clip"/> the looping music when it is not the current clip already; the
    /// current clip is never restarted, even after <see cref="StopBgm"/>.
    /// </summary>
    public void PlayBgm(AudioClip? clip)
    {
        if (ReferenceEquals(bgmAudio.Clip, clip)) return;
        bgmAudio.Clip = clip;
        bgmAudio.Loop = true;
        bgmAudio.Play();
    }

    /// <summary>Plays the effect of control tag <paramref name="tag"/> from its start, cutting off the one that plays; other tags do nothing.</summary>
    public void PlayFxSound(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || !DynamicResourceDefs.TagFxSoundDict.TryGetValue(tag, out var key)) return;
        var clip = ResourceManager.Instance?.LoadAsset<AudioClip>(key);
        if (clip == null)
        {
            Log.Warning(logHead + " PlayFxSound: no effect " + key);
            return;
        }
        soundFXAudio.Clip = clip;
        soundFXAudio.Loop = false;
        soundFXAudio.Play();
    }

    public void StopBgm()
    {
        if (bgmAudio.IsPlaying) bgmAudio.Stop();
    }

    public void StopFXAudio()
    {
        if (soundFXAudio.IsPlaying) soundFXAudio.Stop();
    }

    /// <summary>Music volume, 0 to 1.</summary>
    public void SetBgmVolum(float volume) => bgmAudio.Volume = volume;

    /// <summary>Effect volume, 0 to 1.</summary>
    public void SetFXVolume(float volume) => soundFXAudio.Volume = volume;
}
