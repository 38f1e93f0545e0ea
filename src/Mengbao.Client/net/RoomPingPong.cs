/*
 * Ties the base heartbeat to the room connection: beats go out through Net under that name, and a
 * timeout only raises BaseConnectLost for it.
 */
using Mengbao.Client.Core;

namespace Mengbao.Client.Net;

/// <summary>The battle-room heartbeat.</summary>
public sealed class RoomPingPong : AbstractPingPong
{
    public override SocketName SocketName => SocketName.Room;

    protected override EventDef ReplyEvent => EventDef.RoomResHeartBeat;

    /// <summary>
    /// A null Net skips the beat without an error.
    /// </summary>
    protected override void SendHeartBeat(int id, long time) => Net?.SendHeartBeat(SocketName.Room, id, time);

    protected override void TimeOut() => EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Room);
}
