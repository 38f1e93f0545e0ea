using System.Buffers.Binary;
using Mengbao.Protocol.Wire;

namespace Mengbao.Server.Hall;

/// <summary>
/// The socket frame: a 4-byte little-endian signed length, then that many bytes of one
/// Protocol Buffers message. A negative or oversized length, a stream that ends inside a frame,
/// or a body that does not decode is a broken peer and ends that connection. Every socket server
/// reads and decodes through here, so no body costs more memory than a small multiple of its length.
/// </summary>
public static class FrameCodec
{
    /// <summary>The largest message accepted; hall messages are far smaller.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    public static byte[] Encode<T>(T message)
    {
        using var body = new MemoryStream();
        WireEncoder.Encode(body, message);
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

    /// <summary>The message in one frame body; a body that does not decode, or lies about a length inside it, throws <see cref="InvalidDataException"/>.</summary>
    public static T Decode<T>(byte[] body) => WireDecoder.Decode<T>(body);
}
