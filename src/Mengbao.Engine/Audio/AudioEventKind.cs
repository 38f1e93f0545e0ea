namespace Mengbao.Engine.Audio;

/// <summary>What a recorded <see cref="AudioEvent"/> was.</summary>
public enum AudioEventKind
{
    /// <summary>Playing started; <see cref="AudioEvent.Value"/> is 1 when looped.</summary>
    Play,
    Stop,
    ClipChanged,

    /// <summary><see cref="AudioEvent.Value"/> is the new volume.</summary>
    Volume,

    /// <summary><see cref="AudioEvent.Value"/> is 1 when paused, 0 when resumed.</summary>
    Pause,
}
