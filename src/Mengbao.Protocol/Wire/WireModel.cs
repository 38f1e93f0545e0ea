using ProtoBuf.Meta;

namespace Mengbao.Protocol.Wire;

/// <summary>
/// The serializer model every socket message is written and read with, on the client and the server alike.
/// Its serializers work by reflection instead of being compiled to IL: compiling the three protocols' message
/// types emits code and types the process then holds for its whole life, for protocols that carry a few
/// small messages a second. The bytes on the wire are the same either way.
/// </summary>
internal static class WireModel
{
    public static readonly RuntimeTypeModel Model = Create();

    private static RuntimeTypeModel Create()
    {
        var model = RuntimeTypeModel.Create("Mengbao.Wire");
        model.AutoCompile = false;
        return model;
    }
}
