using Mengbao.Client.Core;
using RoomProto;

namespace Mengbao.Client.Net.Proto;

public static class RoomProtoEnumExtensions
{
    /// <summary>The bus event of a battle-room kind: the kind + 300.</summary>
    public static EventDef Event(this ProtoEnum value) => (EventDef)((int)value + EventLayerDef.Room);
}
