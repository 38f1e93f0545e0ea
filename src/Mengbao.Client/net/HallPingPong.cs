using Mengbao.Client.Core;

namespace Mengbao.Client.Net;

/// <summary>The hall heartbeat. Its requests follow the hall rule: outside the main scene they are not sent.</summary>
public sealed class HallPingPong : AbstractPingPong
{
    public override SocketName SocketName => SocketName.Hall;

    protected override EventDef ReplyEvent => EventDef.HallResHeartBeat;

    protected override void SendHeartBeat(int id, long time) => Net?.SendHeartBeat(SocketName.Hall, id, time);

    protected override void TimeOut() => EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Hall);
}
