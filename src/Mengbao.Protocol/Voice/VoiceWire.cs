using System.Buffers.Binary;
using System.Text;

namespace Mengbao.Protocol.Voice;

/// <summary>
/// The voice datagrams (UDP). Every datagram starts with the version byte and a <see cref="VoicePacketKind"/>;
/// numbers are big-endian, ids are a length byte and UTF-8 (at most <see cref="VoiceAuthBuffer.MaxIdLength"/> bytes).
/// <list type="bullet">
/// <item>Join: room id, then the authentication buffer (the rest).</item>
/// <item>Joined: result byte, token (uint32; 0 unless admitted).</item>
/// <item>Audio: token, sequence number (uint16), one Opus frame (the rest).</item>
/// <item>Relay: sequence number, the speaker's open id, one Opus frame (the rest).</item>
/// <item>Endpoints: event id byte, count byte, that many open ids.</item>
/// <item>Keepalive, Leave: token.</item>
/// </list>
/// Writers return the length written into a buffer of <see cref="MaxDatagram"/> bytes; readers return false
/// for anything malformed or over a bound, so a bad datagram is dropped, never trusted.
/// </summary>
public static class VoiceWire
{
    public const byte Version = 1;

    /// <summary>Largest datagram either side sends or accepts; a receive buffer of this size plus one detects longer ones.</summary>
    public const int MaxDatagram = 1200;

    /// <summary>Largest Opus frame carried.</summary>
    public const int MaxFrame = 1000;

    /// <summary>Most open ids in one endpoint event.</summary>
    public const int MaxEndpoints = 16;

    private static readonly UTF8Encoding Strict = new(false, true);

    /// <summary>The kind of a datagram of this version, or false.</summary>
    public static bool TryReadKind(ReadOnlySpan<byte> d, out VoicePacketKind kind)
    {
        kind = default;
        if (d.Length < 2 || d.Length > MaxDatagram || d[0] != Version || d[1] is < 1 or > (byte)VoicePacketKind.Leave) return false;
        kind = (VoicePacketKind)d[1];
        return true;
    }

    public static int WriteJoin(Span<byte> to, string roomId, ReadOnlySpan<byte> authBuffer)
    {
        var at = Header(to, VoicePacketKind.Join);
        at += WriteId(to[at..], roomId);
        authBuffer.CopyTo(to[at..]);
        return at + authBuffer.Length;
    }

    public static bool TryReadJoin(ReadOnlySpan<byte> d, out string roomId, out ReadOnlySpan<byte> authBuffer)
    {
        authBuffer = default;
        if (!TryReadId(d, 2, out roomId, out var next)) return false;
        authBuffer = d[next..];
        return authBuffer.Length is > 0 and <= VoiceAuthBuffer.MaxLength;
    }

    public static int WriteJoined(Span<byte> to, VoiceJoinResult result, uint token)
    {
        var at = Header(to, VoicePacketKind.Joined);
        to[at] = (byte)result;
        BinaryPrimitives.WriteUInt32BigEndian(to[(at + 1)..], token);
        return at + 5;
    }

    public static bool TryReadJoined(ReadOnlySpan<byte> d, out VoiceJoinResult result, out uint token)
    {
        result = default;
        token = 0;
        if (d.Length != 7) return false;
        result = (VoiceJoinResult)d[2];
        token = BinaryPrimitives.ReadUInt32BigEndian(d[3..]);
        return true;
    }

    public static int WriteAudio(Span<byte> to, uint token, ushort sequence, ReadOnlySpan<byte> frame)
    {
        var at = Header(to, VoicePacketKind.Audio);
        BinaryPrimitives.WriteUInt32BigEndian(to[at..], token);
        BinaryPrimitives.WriteUInt16BigEndian(to[(at + 4)..], sequence);
        frame.CopyTo(to[(at + 6)..]);
        return at + 6 + frame.Length;
    }

    public static bool TryReadAudio(ReadOnlySpan<byte> d, out uint token, out ushort sequence, out ReadOnlySpan<byte> frame)
    {
        token = 0;
        sequence = 0;
        frame = default;
        if (d.Length < 9) return false;
        token = BinaryPrimitives.ReadUInt32BigEndian(d[2..]);
        sequence = BinaryPrimitives.ReadUInt16BigEndian(d[6..]);
        frame = d[8..];
        return frame.Length <= MaxFrame;
    }

    /// <summary>The start of a relayed frame: header, sequence number and the speaker's id (<paramref name="openId"/> in UTF-8); the frame follows.</summary>
    public static int WriteRelayHeader(Span<byte> to, ushort sequence, ReadOnlySpan<byte> openId)
    {
        var at = Header(to, VoicePacketKind.Relay);
        BinaryPrimitives.WriteUInt16BigEndian(to[at..], sequence);
        to[at + 2] = (byte)openId.Length;
        openId.CopyTo(to[(at + 3)..]);
        return at + 3 + openId.Length;
    }

    public static bool TryReadRelay(ReadOnlySpan<byte> d, out ushort sequence, out string openId, out ReadOnlySpan<byte> frame)
    {
        sequence = 0;
        frame = default;
        openId = "";
        if (d.Length < 5) return false;
        sequence = BinaryPrimitives.ReadUInt16BigEndian(d[2..]);
        if (!TryReadId(d, 4, out openId, out var next)) return false;
        frame = d[next..];
        return frame.Length is > 0 and <= MaxFrame;
    }

    public static int WriteEndpoints(Span<byte> to, byte eventId, IReadOnlyList<string> openIds)
    {
        if (openIds.Count > MaxEndpoints) throw new ArgumentException($"At most {MaxEndpoints} endpoints.", nameof(openIds));
        var at = Header(to, VoicePacketKind.Endpoints);
        to[at++] = eventId;
        to[at++] = (byte)openIds.Count;
        foreach (var id in openIds) at += WriteId(to[at..], id);
        return at;
    }

    public static bool TryReadEndpoints(ReadOnlySpan<byte> d, out byte eventId, out string[] openIds)
    {
        eventId = 0;
        openIds = [];
        if (d.Length < 4 || d[3] > MaxEndpoints) return false;
        eventId = d[2];
        var ids = new string[d[3]];
        var at = 4;
        for (var i = 0; i < ids.Length; i++)
        {
            if (!TryReadId(d, at, out ids[i], out at)) return false;
        }
        if (at != d.Length) return false;
        openIds = ids;
        return true;
    }

    /// <summary>A keepalive or a leave.</summary>
    public static int WriteControl(Span<byte> to, VoicePacketKind kind, uint token)
    {
        var at = Header(to, kind);
        BinaryPrimitives.WriteUInt32BigEndian(to[at..], token);
        return at + 4;
    }

    public static bool TryReadControl(ReadOnlySpan<byte> d, out uint token)
    {
        token = 0;
        if (d.Length != 6) return false;
        token = BinaryPrimitives.ReadUInt32BigEndian(d[2..]);
        return true;
    }

    private static int Header(Span<byte> to, VoicePacketKind kind)
    {
        to[0] = Version;
        to[1] = (byte)kind;
        return 2;
    }

    private static int WriteId(Span<byte> to, string id)
    {
        var length = Encoding.UTF8.GetBytes(id, to[1..]);
        if (length is 0 or > VoiceAuthBuffer.MaxIdLength) throw new ArgumentException("An id must have 1 to 64 bytes.", nameof(id));
        to[0] = (byte)length;
        return 1 + length;
    }

    private static bool TryReadId(ReadOnlySpan<byte> d, int at, out string id, out int next)
    {
        id = "";
        next = at;
        if (at >= d.Length) return false;
        var length = d[at];
        if (length is 0 or > VoiceAuthBuffer.MaxIdLength || at + 1 + length > d.Length) return false;
        try
        {
            id = Strict.GetString(d.Slice(at + 1, length));
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        next = at + 1 + length;
        return true;
    }
}
