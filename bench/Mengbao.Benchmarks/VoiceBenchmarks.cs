/*
 * Measures voice chat in two parts: the codec alone, and the server's relay of a ready-made
 * packet. Both take their sound from VoiceSound.Frame. The relay benchmark works in memory: its
 * setup joins the members through the same Receive call that later takes the audio, and delegates
 * stand in the place of a network send. The setups must run first, since they create the codecs,
 * the room and the packets the benchmarks reuse.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Mengbao.Client.Platform.Voice;
using Mengbao.Protocol.Voice;
using Mengbao.Server.Voice;

namespace Mengbao.Benchmarks;

/// <summary>Voice chat's Opus encoding and decoding of one 20 ms frame of voice-like sound.</summary>
[MemoryDiagnoser]
public class VoiceCodecBenchmarks
{
    private readonly short[] frame = VoiceSound.Frame();
    private readonly short[] decoded = new short[VoiceFormat.FrameSamples];
    private readonly byte[] packet = new byte[VoiceWire.MaxFrame];
    private VoiceEncoder encoder = null!;
    private VoiceDecoder decoder = null!;
    private byte[] encoded = [];

    [GlobalSetup]
    public void Setup()
    {
        encoder = new VoiceEncoder();
        decoder = new VoiceDecoder();
        // The codec carries state from frame to frame, so ten frames are encoded and the last is
        // kept. The range makes a new array, so EncodeFrame can overwrite packet without changing
        // what DecodeFrame reads.
        for (var i = 0; i < 10; i++) encoded = packet[..encoder.Encode(frame, packet)];
    }

    [Benchmark]
    public int EncodeFrame() => encoder.Encode(frame, packet);

    [Benchmark]
    public bool DecodeFrame() => decoder.Decode(encoded, decoded);
}

/// <summary>The voice service relaying one speaker's frame to the rest of its room: 1 / mean = frames per second on one core.</summary>
[MemoryDiagnoser]
public class VoiceRelayBenchmarks
{
    private readonly byte[] datagram = new byte[VoiceWire.MaxDatagram];
    private VoiceRooms rooms = null!;
    private SocketAddress speaker = null!;
    private int datagramLength;
    private VoiceSend send = null!;
    private DateTimeOffset now;
    /// <summary>
    /// Running total of bytes handed to the send delegate; it is not reset between calls.
    /// </summary>
    private long sent;

    /// <summary>Members of the speaker's room: a battle's two, or a full room.</summary>
    [Params(2, 8)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var secret = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        now = DateTimeOffset.UtcNow;
        rooms = new VoiceRooms(new VoiceAdmission(1400000001, secret, TimeProvider.System), VoiceTimings.Default);
        var tokens = new List<uint>();
        // Collects the token from each admitting reply; other replies are ignored.
        VoiceSend joined = (_, d) =>
        {
            if (VoiceWire.TryReadJoined(d, out var result, out var given) && result == VoiceJoinResult.Admitted) tokens.Add(given);
        };
        for (var m = 0; m < Members; m++)
        {
            // Each member needs an address and an id of its own: with 8 members, ports 40000 to
            // 40007 and ids 10025 to 10032. No socket is opened on them.
            var address = new IPEndPoint(IPAddress.Loopback, 40000 + m).Serialize();
            var openId = (10025 + m).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var buffer = VoiceAuthBuffer.Build(1400000001, "room-7", openId, VoiceRoomKeys.ForRoom(secret, "room-7"), now.AddHours(1));
            rooms.Receive(address, datagram.AsSpan(0, VoiceWire.WriteJoin(datagram, "room-7", buffer)), now, joined);
            if (m == 0) speaker = address;
        }
        var encoder = new VoiceEncoder();
        var packet = new byte[VoiceWire.MaxFrame];
        var frame = VoiceSound.Frame();
        var length = 0;
        for (var i = 0; i < 10; i++) length = encoder.Encode(frame, packet);
        // The first member to join is the speaker, so the audio must carry the first token and
        // later arrive from that member's address. This overwrites the last join request in the
        // shared buffer, which RelayFrame then sends unchanged.
        datagramLength = VoiceWire.WriteAudio(datagram, tokens[0], 1, packet.AsSpan(0, length));
        send = (_, d) => sent += d.Length;
    }

    [Benchmark]
    public long RelayFrame()
    {
        // One frame every 20 ms, as a speaker sends them (and within the per-second budget).
        now = now.AddMilliseconds(VoiceFormat.FrameMilliseconds);
        rooms.Receive(speaker, datagram.AsSpan(0, datagramLength), now, send);
        return sent;
    }
}

/// <summary>A voice-like 20 ms frame: a 180 Hz fundamental with two harmonics.</summary>
internal static class VoiceSound
{
    public static short[] Frame()
    {
        var frame = new short[VoiceFormat.FrameSamples];
        for (var i = 0; i < frame.Length; i++)
        {
            // The cast keeps this from being an integer division, which would give 0 for every i
            // below the sample rate.
            var t = i / (double)VoiceFormat.SampleRate;
            // The peaks add up to at most 10,500, well inside the range of a short, so the cast
            // cannot overflow.
            frame[i] = (short)(6000 * Math.Sin(2 * Math.PI * 180 * t) + 3000 * Math.Sin(2 * Math.PI * 360 * t) + 1500 * Math.Sin(2 * Math.PI * 1260 * t));
        }
        return frame;
    }
}
