namespace Mengbao.Engine.Audio;

/// <summary>
/// The device used when no audio output exists (or for headless runs): reports itself unavailable and
/// plays nothing, while its sources keep the same playing state a real device would.
/// </summary>
public sealed class SilentAudioDevice : SimulatedAudioDevice
{
    public override bool IsAvailable => false;
}
