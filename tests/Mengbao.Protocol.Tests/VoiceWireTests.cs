/*
 * Feeds whole and damaged voice packets to the readers of VoiceWire and VoiceAuthBuffer. Packets
 * are first written by the matching writers, then With changes a single byte, a length or a count,
 * so each refusal comes down to that byte. The offsets used depend on the two-character ids, so
 * changing "r1" or "p1" means working them out again.
 */
using System.Text;
using Mengbao.Protocol.Voice;

namespace Mengbao.Protocol.Tests;

/// <summary>Voice datagrams whose id lengths or counts promise more than the datagram holds are refused, not read past.</summary>
public sealed class VoiceWireTests
{
    /// <summary>
    /// Built with a fixed time and shared by all tests, so it must not be changed in place.
    /// </summary>
    private static readonly byte[] Auth = VoiceAuthBuffer.Build(7, "r1", "p1", "key", DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));

    /// <summary>
    /// The writer returns the number of bytes it used, and the buffer is cut to that, so the
    /// datagram's end is its true end.
    /// </summary>
    private static byte[] Datagram(Func<byte[], int> write)
    {
        var buffer = new byte[VoiceWire.MaxDatagram];
        return buffer[..write(buffer)];
    }

    /// <summary>
    /// Changes a copy, which keeps the valid packet usable for the other rows.
    /// </summary>
    private static byte[] With(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    public static TheoryData<string, byte[], bool> Datagrams()
    {
        var join = Datagram(b => VoiceWire.WriteJoin(b, "r1", Auth));
        // The header writer returns the offset after the header, where one payload byte is placed.
        var relay = Datagram(b => { var at = VoiceWire.WriteRelayHeader(b, 5, Encoding.UTF8.GetBytes("p1")); b[at] = 0x42; return at + 1; });
        // Byte 3 holds the count. The first id's length is at 4 and its text at 5 and 6, so the
        // second length is at 7.
        var endpoints = Datagram(b => VoiceWire.WriteEndpoints(b, 1, ["p1", "p2"]));
        return new()
        {
            { "join", join, true },
            // Room id length 200, past the end of the datagram.
            { "join: room id longer than the datagram", With(join, 2, 200), false },
            { "join: room id of 0 bytes", With(join, 2, 0), false },
            { "relay", relay, true },
            { "relay: speaker id longer than the datagram", With(relay, 4, 64), false },
            { "endpoints", endpoints, true },
            // Two ids announced as sixteen.
            { "endpoints: count larger than the ids sent", With(endpoints, 3, 16), false },
            { "endpoints: count over the bound", With(endpoints, 3, 200), false },
            { "endpoints: second id longer than the datagram", With(endpoints, 7, 60), false },
        };
    }

    [Theory]
    [MemberData(nameof(Datagrams))]
    public void A_datagram_is_read_only_when_its_lengths_fit(string what, byte[] datagram, bool readable)
    {
        // The kind must be readable even in damaged packets, as only the lengths behind it were
        // changed.
        Assert.True(VoiceWire.TryReadKind(datagram, out var kind), what);
        // A join counts as readable only if the authentication buffer inside it can be read too.
        var read = kind switch
        {
            VoicePacketKind.Join => VoiceWire.TryReadJoin(datagram, out _, out var auth) && VoiceAuthBuffer.TryRead(auth, out _),
            VoicePacketKind.Relay => VoiceWire.TryReadRelay(datagram, out _, out _, out _),
            VoicePacketKind.Endpoints => VoiceWire.TryReadEndpoints(datagram, out _, out _),
            _ => throw new InvalidOperationException(what),
        };
        Assert.True(read == readable, what);
    }

    /// <summary>
    /// The last row is off by just one: it announces three bytes where "p1" has two.
    /// </summary>
    public static TheoryData<string, int, byte> AuthLies() => new()
    {
        // Byte 13 is the room id's length, byte 16 (after "r1") the open id's.
        { "room id longer than the buffer", 13, 60 },
        { "room id over the bound", 13, VoiceAuthBuffer.MaxIdLength + 1 },
        { "open id longer than the buffer", 16, 50 },
        { "open id shorter than it says", 16, 3 },
    };

    [Theory]
    [MemberData(nameof(AuthLies))]
    public void An_authentication_buffer_whose_id_lengths_lie_is_refused(string what, int at, byte length)
    {
        // The untouched buffer has to pass first, or the refusals below would prove nothing.
        Assert.True(VoiceAuthBuffer.TryRead(Auth, out var claims));
        Assert.Equal(("r1", "p1"), (claims.RoomId, claims.OpenId));
        Assert.False(VoiceAuthBuffer.TryRead(With(Auth, at, length), out _), what);
        // The key is the right one, so the refusal must come from the altered byte.
        Assert.False(VoiceAuthBuffer.Verify(With(Auth, at, length), "key"), what);
    }
}
