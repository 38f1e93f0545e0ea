/*
 * Tests the voice path piece by piece, without network or real time: the Opus encoder and decoder,
 * the jitter buffer, the activity gate and the capture resampler. Encode turns a synthetic tone
 * into one packet per frame; the tests then decode or buffer those packets and measure the result
 * with Tone. These pieces carry state from frame to frame, so each test builds its own and feeds
 * it in a deliberate order. Random input comes from fixed seeds and is therefore repeatable.
 */
using Mengbao.Client.Platform.Voice;
using Mengbao.Protocol.Voice;

namespace Mengbao.Client.Tests.Platform.Voice;

public class VoiceCodecTests
{
    private const int Frame = VoiceFormat.FrameSamples;

    /// <summary>
    /// One encoder serves the whole signal, as the codec's state runs across frames. Samples left
    /// over after the last whole frame are dropped.
    /// </summary>
    private static List<byte[]> Encode(short[] samples)
    {
        var encoder = new VoiceEncoder();
        // Scratch space reused for each frame. Taking a range of an array copies it, so the
        // packets in the list do not share these bytes.
        var packet = new byte[VoiceWire.MaxFrame];
        var packets = new List<byte[]>();
        for (var at = 0; at + Frame <= samples.Length; at += Frame)
            packets.Add(packet[..encoder.Encode(samples.AsSpan(at, Frame), packet)]);
        return packets;
    }

    [Theory]
    [InlineData(220)]
    [InlineData(440)]
    [InlineData(1000)]
    [InlineData(3000)]
    public void A_tone_keeps_its_frequency_and_level_through_encoding(double hertz)
    {
        var packets = Encode(Tone.Sine(hertz, 1.0));
        // At 50 packets a second, 10 to 200 bytes mean 4 to 80 kbit/s, so an empty encoding fails
        // as well as a bloated one.
        Assert.All(packets, p => Assert.InRange(p.Length, 10, 200));

        var decoder = new VoiceDecoder();
        var output = new short[packets.Count * Frame];
        for (var i = 0; i < packets.Count; i++) Assert.True(decoder.Decode(packets[i], output.AsSpan(i * Frame, Frame)));

        // The codec's start-up and look-ahead settle within the first frames.
        var steady = output.AsSpan(10 * Frame);
        Assert.InRange(Tone.Frequency(steady), hertz * 0.99, hertz * 1.01);
        // The RMS of the sine is 0.3 / √2, about 0.212; 30 % either way accepts 0.148 to 0.276.
        Assert.InRange(Tone.Level(steady), 0.3 / Math.Sqrt(2) * 0.7, 0.3 / Math.Sqrt(2) * 1.3);
    }

    [Fact]
    public void Ten_percent_random_loss_with_reordering_still_plays_continuously()
    {
        var packets = Encode(Tone.Sine(440, 4.0));
        var random = new Random(18);
        // Each packet arrives 0-30 ms late (so neighbours swap), and one in ten never arrives.
        var lost = new bool[packets.Count];
        var arrivals = new List<(double At, int Sequence)>();
        for (var i = 0; i < packets.Count; i++)
        {
            if (random.NextDouble() < 0.10) lost[i] = true;
            else arrivals.Add((i * 20 + random.NextDouble() * 30, i));
        }
        // These checks guard the seed: of 200 packets 174 to 186 must arrive, the first among
        // them, and at least one pair must be swapped. Another seed could make the test prove
        // less.
        Assert.InRange(arrivals.Count, packets.Count * 0.87, packets.Count * 0.93);
        Assert.False(lost[0]);
        arrivals.Sort((x, y) => x.At.CompareTo(y.At));
        Assert.Contains(arrivals.Zip(arrivals.Skip(1)), p => p.First.Sequence > p.Second.Sequence);

        var buffer = new VoiceJitterBuffer();
        var pcm = new short[Frame];
        var frames = new List<short[]>();
        // Index of the first arrival not yet delivered; it carries over from turn to turn.
        var next = 0;
        // Each turn stands for 20 ms. Ten turns more than there are packets let the buffer run
        // dry.
        for (var tick = 0; tick < packets.Count + 10; tick++)
        {
            // Adds what has arrived by this turn. The offset 65500 makes the sequence number wrap
            // in mid-stream: frame 35 is 65535 and frame 36 is 0.
            for (; next < arrivals.Count && arrivals[next].At <= tick * 20.0; next++)
                buffer.Add((ushort)(arrivals[next].Sequence + 65500), packets[arrivals[next].Sequence]);
            // The frame is copied because pcm is overwritten on the next turn.
            if (buffer.Next(pcm)) frames.Add([.. pcm]);
            // Once playing, every turn gives 20 ms of sound until the last frame sent has played.
            else Assert.True(frames.Count == 0 || frames.Count >= packets.Count, $"no sound at turn {tick}");
        }

        // Every frame sent is played once, in order (decoded, recovered or concealed): nothing repeats or is skipped.
        Assert.InRange(frames.Count, packets.Count, packets.Count + VoiceJitterBuffer.MaxConcealed);
        var tone = 0.3 / Math.Sqrt(2);
        // The bounds keep two neighbours on either side of i within the array.
        for (var i = 2; i + 2 < packets.Count; i++)
        {
            // A lost frame among intact ones is filled with sound, not silence (runs of losses fade, as Opus does).
            if (lost[i] && !lost[i - 2] && !lost[i - 1] && !lost[i + 1] && !lost[i + 2]) Assert.True(Tone.Level(frames[i]) > tone / 4, $"lost frame {i} became silence");
        }
        // Leaves out the concealed frames after the last packet, whose fading would pull the level
        // down.
        var played = frames.Take(packets.Count).SelectMany(f => f).ToArray();
        Assert.InRange(Tone.Level(played), tone * 0.8, tone * 1.2);
        Assert.InRange(Tone.Frequency(played.AsSpan(10 * Frame)), 436, 444);
    }

    [Fact]
    public void The_buffer_drops_late_and_repeated_frames_ends_a_spurt_and_keeps_latency_bounded()
    {
        var packets = Encode(Tone.Sine(440, 1.0));
        var buffer = new VoiceJitterBuffer();
        var pcm = new short[Frame];

        buffer.Add(11, packets[1]);
        buffer.Add(11, packets[1]);
        buffer.Add(10, packets[0]);
        // Frames 10 and 11 are not enough to start playing, and the repeated 11 does not count as
        // a third. Frame 12 is what starts it.
        Assert.False(buffer.Next(pcm));
        buffer.Add(12, packets[2]);
        for (var i = 0; i < 3; i++) Assert.True(buffer.Next(pcm));
        // Frame 10 comes again after its turn: dropped, and nothing waits now.
        buffer.Add(10, packets[0]);
        // With nothing waiting, the buffer fills in MaxConcealed frames and then ends the spurt.
        for (var i = 0; i < VoiceJitterBuffer.MaxConcealed; i++) Assert.True(buffer.Next(pcm));
        Assert.False(buffer.Next(pcm));
        Assert.False(buffer.Playing);

        // A burst of 30 frames after a stall is played from near its end, not 600 ms late.
        for (ushort s = 100; s < 130; s++) buffer.Add(s, packets[s - 100]);
        var turns = 0;
        while (buffer.Next(pcm)) turns++;
        // Playing the whole burst would take at least 30 turns. About MaxDepth turns plus the
        // concealed tail show that the oldest frames were skipped.
        Assert.InRange(turns, VoiceJitterBuffer.MaxDepth, VoiceJitterBuffer.MaxDepth + VoiceJitterBuffer.MaxConcealed + 1);
    }

    [Fact]
    public void A_frame_that_is_not_opus_is_concealed_without_a_fault()
    {
        var decoder = new VoiceDecoder();
        var pcm = new short[Frame];
        var random = new Random(3);
        for (var i = 0; i < 200; i++)
        {
            var junk = new byte[random.Next(1, VoiceWire.MaxFrame)];
            random.NextBytes(junk);
            // The result is ignored, since random bytes may happen to form a valid packet. The
            // real packet afterwards goes to the same decoder and shows that it still works.
            decoder.Decode(junk, pcm);
        }
        Assert.True(decoder.Decode(Encode(Tone.Sine(440, 0.1))[0], pcm));
    }

    [Fact]
    public void The_activity_gate_opens_on_speech_and_closes_after_its_hangover()
    {
        var gate = new VoiceActivity();
        // 0.02 s is exactly one frame; the peaks are about 32 here and 3276 in the loud one.
        var quiet = Tone.Sine(440, 0.02, amplitude: 0.001);
        var loud = Tone.Sine(440, 0.02, amplitude: 0.1);

        Assert.False(gate.IsActive(quiet));
        Assert.True(gate.IsActive(loud));
        // Quiet frames still count as active for the length of the hangover; the one after them
        // closes the gate.
        for (var i = 0; i < VoiceActivity.HangoverFrames; i++) Assert.True(gate.IsActive(quiet));
        Assert.False(gate.IsActive(quiet));
    }

    [Fact]
    public void Microphone_samples_at_44_1_kHz_become_48_kHz_frames_of_the_same_tone()
    {
        var resampler = new CaptureResampler(44100);
        var input = Tone.Sine(1000, 1.0, rate: 44100);
        var frame = new short[Frame];
        var output = new List<short>();
        // As the voice thread does: what 20 ms brought, then the whole frames there are.
        for (var at = 0; at < input.Length; at += 882)
        {
            // 882 samples are 20 ms at 44.1 kHz. They rarely match a frame boundary after
            // conversion, hence the inner loop that takes zero or more frames.
            resampler.Add(input.AsSpan(at, Math.Min(882, input.Length - at)));
            while (resampler.TryTakeFrame(frame)) output.AddRange(frame);
        }

        // One second gives at most 48000 samples; up to two frames may still be held back in the
        // resampler.
        Assert.InRange(output.Count, 48000 - 2 * Frame, 48000);
        Assert.InRange(Tone.Frequency(output.ToArray()), 990, 1010);
    }
}
