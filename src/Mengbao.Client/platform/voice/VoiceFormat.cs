namespace Mengbao.Client.Platform.Voice;

/// <summary>The one audio format of voice chat: 48 kHz mono, 20 ms Opus frames.</summary>
public static class VoiceFormat
{
    public const int SampleRate = 48000;
    public const int FrameMilliseconds = 20;
    public const int FrameSamples = SampleRate * FrameMilliseconds / 1000;

    /// <summary>Speech bit rate: clear for voices, about 80 bytes a frame.</summary>
    public const int Bitrate = 32000;
}
