/*
 * Keeps simulated sources in step with the host's frame time: the create methods register each
 * source, and Update passes it the elapsed time so that one-shot clips run out. Sources report
 * back through the On hooks, which do nothing until a subclass overrides them.
 */
namespace Mengbao.Engine.Audio;

/// <summary>
/// A device without output whose sources keep time (see <see cref="SimulatedAudioSource"/>); the base of
/// <see cref="SilentAudioDevice"/> and <see cref="RecordingAudioDevice"/>. Main thread only.
/// </summary>
public abstract class SimulatedAudioDevice : IAudioDevice
{
    private readonly List<SimulatedAudioSource> sources = [];
    private bool paused;

    public abstract bool IsAvailable { get; }

    public bool Paused
    {
        get => paused;
        set
        {
            // Assigning the current value returns early, so the hook fires only on a real change.
            if (paused == value) return;
            paused = value;
            OnPausedChanged(value);
        }
    }

    public IAudioSource CreateMusicSource() => Add(new SimulatedAudioSource(this, loop: true));

    public IAudioSource CreateEffectSource() => Add(new SimulatedAudioSource(this, loop: false));

    public void Update(float deltaSeconds)
    {
        if (paused || deltaSeconds <= 0) return;
        foreach (var s in sources) s.Advance(deltaSeconds);
    }

    protected internal virtual void OnPlay(SimulatedAudioSource source) { }

    /// <summary>
    /// Called from a source's Stop while it is playing; a one-shot clip that runs out in Advance
    /// ends without it.
    /// </summary>
    protected internal virtual void OnStop(SimulatedAudioSource source) { }

    protected internal virtual void OnClipChanged(SimulatedAudioSource source) { }

    protected internal virtual void OnVolumeChanged(SimulatedAudioSource source) { }

    protected virtual void OnPausedChanged(bool paused) { }

    private SimulatedAudioSource Add(SimulatedAudioSource source)
    {
        sources.Add(source);
        return source;
    }
}
