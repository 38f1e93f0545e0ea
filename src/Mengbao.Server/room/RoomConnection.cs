using System.Net.Sockets;
using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>One client connection to the room server.</summary>
public sealed class RoomConnection(TcpClient client, TimeProvider clock) : GameConnection<ResMessage>(client, clock)
{
    protected override void Stamp(ResMessage message, long serverTime) => message.ServerTime = serverTime;
}
