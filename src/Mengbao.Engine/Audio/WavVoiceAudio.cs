namespace Mengbao.Engine.Audio;

/// <summary>
/// Voice audio without sound hardware: the microphone is <see cref="Source"/> (none when null), the
/// speaker a new <see cref="WavVoiceSink"/> each time one is opened, kept in <see cref="Sinks"/>
/// (none when <paramref name="withOutput"/> is false). For tests and for runs under CI.
/// </summary>
public sealed class WavVoiceAudio(WavVoiceSource? source, bool withOutput = true, TimeProvider? clock = null) : IVoiceAudio
{
    private readonly List<WavVoiceSink> sinks = [];

    public WavVoiceSource? Source { get; } = source;

    /// <summary>The outputs opened so far, oldest first.</summary>
    public IReadOnlyList<WavVoiceSink> Sinks => sinks;

    public IVoiceCapture? OpenCapture(out string? failure)
    {
        failure = Source is null ? "no microphone" : null;
        return Source;
    }

    public IVoicePlayback? OpenPlayback(int sampleRate, out string? failure)
    {
        if (!withOutput)
        {
            failure = "no audio output";
            return null;
        }
        failure = null;
        var sink = new WavVoiceSink(sampleRate, clock);
        sinks.Add(sink);
        return sink;
    }
}
