using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Mengbao.Protocol.Voice;

/// <summary>
/// The authentication buffer that admits one open id to one voice room until an expiry: version 1, the
/// application id (int32), the expiry (int64 Unix seconds), the room id and the open id (a length byte and
/// UTF-8 each), then HMAC-SHA256 of everything before it keyed by the UTF-8 bytes of the room's voice key.
/// All numbers big-endian. Whoever holds the room's key can make one; nobody else can.
/// </summary>
public static class VoiceAuthBuffer
{
    public const byte Version = 1;

    /// <summary>Longest room id or open id, in UTF-8 bytes.</summary>
    public const int MaxIdLength = 64;

    private const int MacLength = 32;
    private const int FixedLength = 1 + 4 + 8 + 1 + 1 + MacLength;

    /// <summary>Longest buffer there can be.</summary>
    public const int MaxLength = FixedLength + 2 * MaxIdLength;

    /// <summary>Builds the buffer; throws <see cref="ArgumentException"/> for an empty or over-long id or an empty key.</summary>
    public static byte[] Build(int appId, string roomId, string openId, string key, DateTimeOffset expires)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var room = IdBytes(roomId, nameof(roomId));
        var open = IdBytes(openId, nameof(openId));
        var buffer = new byte[FixedLength + room.Length + open.Length];
        var s = buffer.AsSpan();
        s[0] = Version;
        BinaryPrimitives.WriteInt32BigEndian(s[1..], appId);
        BinaryPrimitives.WriteInt64BigEndian(s[5..], expires.ToUnixTimeSeconds());
        s[13] = (byte)room.Length;
        room.CopyTo(s[14..]);
        var at = 14 + room.Length;
        s[at] = (byte)open.Length;
        open.CopyTo(s[(at + 1)..]);
        var signed = buffer.Length - MacLength;
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), s[..signed], s[signed..]);
        return buffer;
    }

    /// <summary>Reads the claims of a well-formed buffer; false for anything else (nothing is verified here).</summary>
    public static bool TryRead(ReadOnlySpan<byte> buffer, out VoiceAuthClaims claims)
    {
        claims = default;
        if (buffer.Length < FixedLength || buffer.Length > MaxLength || buffer[0] != Version) return false;
        var roomLength = buffer[13];
        if (roomLength is 0 or > MaxIdLength || 14 + roomLength >= buffer.Length) return false;
        var at = 14 + roomLength;
        var openLength = buffer[at];
        if (openLength is 0 or > MaxIdLength || at + 1 + openLength + MacLength != buffer.Length) return false;
        string room, open;
        try
        {
            room = Strict.GetString(buffer.Slice(14, roomLength));
            open = Strict.GetString(buffer.Slice(at + 1, openLength));
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        var seconds = BinaryPrimitives.ReadInt64BigEndian(buffer[5..]);
        if (seconds < 0 || seconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds()) return false;
        claims = new VoiceAuthClaims(BinaryPrimitives.ReadInt32BigEndian(buffer[1..]), room, open, DateTimeOffset.FromUnixTimeSeconds(seconds));
        return true;
    }

    /// <summary>True when <paramref name="buffer"/> is well formed and signed with <paramref name="key"/> (compared in constant time).</summary>
    public static bool Verify(ReadOnlySpan<byte> buffer, string key)
    {
        if (string.IsNullOrEmpty(key) || !TryRead(buffer, out _)) return false;
        var signed = buffer.Length - MacLength;
        Span<byte> mac = stackalloc byte[MacLength];
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), buffer[..signed], mac);
        return CryptographicOperations.FixedTimeEquals(mac, buffer[signed..]);
    }

    private static readonly UTF8Encoding Strict = new(false, true);

    private static byte[] IdBytes(string id, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(id, name);
        var bytes = Encoding.UTF8.GetBytes(id);
        if (bytes.Length > MaxIdLength) throw new ArgumentException($"Longer than {MaxIdLength} bytes.", name);
        return bytes;
    }
}
