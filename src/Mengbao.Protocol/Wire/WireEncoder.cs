namespace Mengbao.Protocol.Wire;

/// <summary>Writes one message body to the network's stream, with the model <see cref="WireDecoder"/> reads with. Safe from any thread.</summary>
public static class WireEncoder
{
    public static void Encode<T>(Stream destination, T message) => WireModel.Model.Serialize(destination, message);
}
