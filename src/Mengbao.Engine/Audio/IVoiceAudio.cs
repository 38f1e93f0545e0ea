namespace Mengbao.Engine.Audio;

/// <summary>
/// Where voice chat takes its microphone and plays what it hears: the sound hardware, or WAV data in
/// tests. Opening happens on the main thread; either may fail (no device, access refused), and the
/// caller then goes on without that half of the voice.
/// </summary>
public interface IVoiceAudio
{
    /// <summary>The microphone, stopped; null with the reason in <paramref name="failure"/> when there is none.</summary>
    IVoiceCapture? OpenCapture(out string? failure);

    /// <summary>A mono 16-bit output at <paramref name="sampleRate"/>; null with the reason when there is none.</summary>
    IVoicePlayback? OpenPlayback(int sampleRate, out string? failure);
}
