namespace Mengbao.Engine.Audio;

/// <summary>
/// The audio output: makes sources and pauses all of them at once. The host calls <see cref="Update"/>
/// once a frame with the real frame time. Main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no audio output could be opened: everything still works, silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Global pause: every source holds its position while true and goes on when set false.</summary>
    bool Paused { get; set; }

    /// <summary>A source that loops its clip (background music).</summary>
    IAudioSource CreateMusicSource();

    /// <summary>A source that plays its clip once (effects).</summary>
    IAudioSource CreateEffectSource();

    /// <summary>Advances playing state by <paramref name="deltaSeconds"/> of real time.</summary>
    void Update(float deltaSeconds);
}
