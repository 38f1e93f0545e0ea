namespace Mengbao.Server.Voice;

/// <summary>
/// How quickly the voice service reacts: a member who sent no audio for <see cref="Silence"/> stops
/// speaking; one who sent nothing at all (clients keep alive every second) for <see cref="Vanished"/>
/// is dropped; <see cref="Sweep"/> is how often both are checked.
/// </summary>
public sealed record VoiceTimings(TimeSpan Silence, TimeSpan Vanished, TimeSpan Sweep)
{
    public static VoiceTimings Default { get; } = new(TimeSpan.FromMilliseconds(300), TimeSpan.FromSeconds(5), TimeSpan.FromMilliseconds(50));
}
