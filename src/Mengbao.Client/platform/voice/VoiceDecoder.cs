using Concentus;

namespace Mengbao.Client.Platform.Voice;

/// <summary>
/// Opus (Concentus) decoding of one speaker's 20 ms frames, with packet loss concealment for a frame that
/// never came. One thread at a time.
/// </summary>
public sealed class VoiceDecoder
{
    private readonly IOpusDecoder decoder = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1);

    /// <summary>Decodes <paramref name="packet"/> into <paramref name="frame"/> (one frame of samples); false for a packet that is not Opus (the frame is then concealed).</summary>
    public bool Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        try
        {
            if (decoder.Decode(packet, frame, VoiceFormat.FrameSamples, false) == VoiceFormat.FrameSamples) return true;
        }
        catch (Exception e) when (e is OpusException or ArgumentException or IndexOutOfRangeException)
        {
            // A hostile or broken frame: concealed like a lost one.
        }
        Conceal(frame);
        return false;
    }

    /// <summary>Recovers a lost frame from the copy carried by the frame after it (<paramref name="following"/>); concealed when that fails.</summary>
    public void Recover(ReadOnlySpan<byte> following, Span<short> frame)
    {
        try
        {
            if (decoder.Decode(following, frame, VoiceFormat.FrameSamples, true) == VoiceFormat.FrameSamples) return;
        }
        catch (Exception e) when (e is OpusException or ArgumentException or IndexOutOfRangeException)
        {
            // Not Opus: concealed below.
        }
        Conceal(frame);
    }

    /// <summary>Fills <paramref name="frame"/> with the decoder's guess at a lost frame.</summary>
    public void Conceal(Span<short> frame) => decoder.Decode(ReadOnlySpan<byte>.Empty, frame, VoiceFormat.FrameSamples, false);

    /// <summary>Forgets the last talk spurt, so the next one starts clean.</summary>
    public void Reset() => decoder.ResetState();
}
