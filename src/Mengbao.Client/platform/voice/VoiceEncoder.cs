using Concentus;
using Concentus.Enums;
using Mengbao.Protocol.Voice;

namespace Mengbao.Client.Platform.Voice;

/// <summary>Opus (Concentus) encoding of 20 ms mono frames for speech. One thread at a time.</summary>
public sealed class VoiceEncoder
{
    private readonly IOpusEncoder encoder;

    public VoiceEncoder()
    {
        encoder = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = VoiceFormat.Bitrate;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        encoder.Complexity = 5;
        // Each frame also carries a coarse copy of the one before, which recovers a single lost frame. Only
        // the speech coder (SILK, up to 8 kHz: all a voice needs) has that copy, so it is the only one used.
        encoder.ForceMode = OpusMode.MODE_SILK_ONLY;
        encoder.UseInbandFEC = true;
        encoder.PacketLossPercent = 10;
    }

    /// <summary>Forgets what was encoded so far, so the next frame starts a stream afresh.</summary>
    public void Reset() => encoder.ResetState();

    /// <summary>Encodes one frame of <see cref="VoiceFormat.FrameSamples"/> samples into <paramref name="packet"/>; the packet's length.</summary>
    public int Encode(ReadOnlySpan<short> frame, Span<byte> packet)
    {
        if (frame.Length != VoiceFormat.FrameSamples) throw new ArgumentException("A frame has " + VoiceFormat.FrameSamples + " samples.", nameof(frame));
        return encoder.Encode(frame, VoiceFormat.FrameSamples, packet, Math.Min(packet.Length, VoiceWire.MaxFrame));
    }
}
