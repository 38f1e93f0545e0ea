using ProtoBuf.Meta;

namespace Mengbao.Protocol.Wire;

/// <summary>
/// Writes one message body to the network's stream, with the serializer model <see cref="WireDecoder"/> reads
/// with. Through the model rather than the static <c>Serializer</c>: resolving a call on that class loads
/// System.Private.Xml for its XML overloads. Safe from any thread.
/// </summary>
public static class WireEncoder
{
    public static void Encode<T>(Stream destination, T message) => RuntimeTypeModel.Default.Serialize(destination, message);
}
