using ProtoBuf;

namespace Mengbao.Protocol.Tests;

/// <summary>Encodes and decodes messages the way the socket layer does, with hex text for golden bytes.</summary>
internal static class Wire
{
    public static string Hex<T>(T message)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        return Convert.ToHexString(stream.ToArray());
    }

    public static T Parse<T>(string hex) => Serializer.Deserialize<T>(new MemoryStream(Convert.FromHexString(hex)));
}
