namespace Mengbao.Engine.Audio;

/// <summary>
/// A test device that records every play, stop, clip change, volume change and global pause in order,
/// with sources that keep time like the silent device's. Reports itself available.
/// </summary>
public sealed class RecordingAudioDevice : SimulatedAudioDevice
{
    private readonly List<AudioEvent> events = [];

    public override bool IsAvailable => true;

    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>The clip names of the recorded <see cref="AudioEventKind.Play"/> events, in order.</summary>
    public IEnumerable<string?> Played => events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.ClipName);

    public void ClearEvents() => events.Clear();

    protected internal override void OnPlay(SimulatedAudioSource source) =>
        events.Add(new AudioEvent(AudioEventKind.Play, source, source.Clip?.Name, source.PlayingLooped ? 1f : 0f));

    protected internal override void OnStop(SimulatedAudioSource source) =>
        events.Add(new AudioEvent(AudioEventKind.Stop, source, source.Clip?.Name));

    protected internal override void OnClipChanged(SimulatedAudioSource source) =>
        events.Add(new AudioEvent(AudioEventKind.ClipChanged, source, source.Clip?.Name));

    protected internal override void OnVolumeChanged(SimulatedAudioSource source) =>
        events.Add(new AudioEvent(AudioEventKind.Volume, source, source.Clip?.Name, source.Volume));

    protected override void OnPausedChanged(bool paused) =>
        events.Add(new AudioEvent(AudioEventKind.Pause, null, null, paused ? 1f : 0f));
}
