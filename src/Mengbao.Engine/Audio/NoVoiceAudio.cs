namespace Mengbao.Engine.Audio;

/// <summary>Voice audio on a machine without any: both halves fail with <see cref="Reason"/>.</summary>
public sealed class NoVoiceAudio(string reason) : IVoiceAudio
{
    public string Reason { get; } = reason;

    public IVoiceCapture? OpenCapture(out string? failure)
    {
        failure = Reason;
        return null;
    }

    public IVoicePlayback? OpenPlayback(int sampleRate, out string? failure)
    {
        failure = Reason;
        return null;
    }
}
