/*
 * Ties the base heartbeat to the responder connection: beats go out through Net under that name,
 * and a timeout only raises BaseConnectLost for it.
 */
using Mengbao.Client.Core;

namespace Mengbao.Client.Net;

/// <summary>The responder heartbeat.</summary>
public sealed class ResponderPingPong : AbstractPingPong
{
    public override SocketName SocketName => SocketName.Responder;

    protected override EventDef ReplyEvent => EventDef.ResponderResHeartBeat;

    /// <summary>
    /// With no Net the beat is dropped silently.
    /// </summary>
    protected override void SendHeartBeat(int id, long time) => Net?.SendHeartBeat(SocketName.Responder, id, time);

    protected override void TimeOut() => EventManager.Instance.Send(EventDef.BaseConnectLost, SocketName.Responder);
}
