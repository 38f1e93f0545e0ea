using System.Buffers.Binary;
using ProtoBuf;

namespace Mengbao.Server.Hall;

/// <summary>
/// The socket frame: a 4-byte little-endian signed length, then that many bytes of one
/// Protocol Buffers message. A negative or oversized length, or a stream that ends inside a
/// frame, is a broken peer and ends that connection.
/// </summary>
public static class FrameCodec
{
    /// <summary>The largest message accepted; hall messages are far smaller.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    public static byte[] Encode<T>(T message)
    {
        using var body = new MemoryStream();
        Serializer.Serialize(body, message);
        var frame = new byte[body.Length + 4];
        BinaryPrimitives.WriteInt32LittleEndian(frame, (int)body.Length);
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(frame.AsSpan(4));
        return frame;
    }

    /// <summary>Reads one message body; null when the peer closed cleanly between frames.</summary>
    public static async Task<byte[]?> ReadAsync(Stream stream, CancellationToken cancellation)
    {
        var header = new byte[4];
        var first = await stream.ReadAtLeastAsync(header, 4, throwOnEndOfStream: false, cancellation);
        if (first == 0)
        {
            return null;
        }
        if (first < 4)
        {
            throw new EndOfStreamException("The peer closed inside a frame length.");
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(header);
        if (length < 0 || length > MaxMessageBytes)
        {
            throw new InvalidDataException($"Frame length {length} is outside 0..{MaxMessageBytes}.");
        }
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, cancellation);
        return body;
    }

    public static T Decode<T>(byte[] body) => Serializer.Deserialize<T>(new ReadOnlyMemory<byte>(body));
}
