namespace Mengbao.Engine.Audio;

/// <summary>
/// One voice that plays one clip at a time: the music source loops its clip, an effect source plays
/// it once. Setting <see cref="Clip"/> stops what plays. Main thread only.
/// </summary>
public interface IAudioSource
{
    AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until <see cref="Stop"/>; read when playing starts.</summary>
    bool Loop { get; set; }

    /// <summary>0 (silent) to 1 (full); values outside are clamped. Applies at once, also while playing.</summary>
    float Volume { get; set; }

    /// <summary>
    /// True from <see cref="Play"/> until the clip ends (never for a looping clip) or <see cref="Stop"/>.
    /// Stays true while the device is paused.
    /// </summary>
    bool IsPlaying { get; }

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off what this source was playing; nothing without a clip.</summary>
    void Play();

    void Stop();
}
