/*
 * Supplies ConsoleProtocol with the responder's socket, event layer and message kinds, and builds
 * its requests through ResponderProtoFactory.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;
using ResponderProto;

namespace Mengbao.DevConsole;

/// <summary>The responder race, with the client's <see cref="ResponderProtoFactory"/>.</summary>
internal sealed class ResponderProtocol : ConsoleProtocol<ReqMessage, ResMessage, ProtoEnum>
{
    private readonly ResponderProtoFactory factory = new();

    public override string Name => "responder";

    public override SocketName SocketName => SocketName.Responder;

    public override int EventLayer => EventLayerDef.Responder;

    public override ProtoEnum HeartBeat => ProtoEnum.ReqHeartBeat;

    public override ProtoEnum HeartBeatReply => ProtoEnum.ResHeartBeat;

    public override ProtoEnum JoinReply => ProtoEnum.ResJoinResponder;

    /// <summary>
    /// Only the heartbeat is split into positional fields, Id before Time. The three bodies in the
    /// joined pattern send kind alone, and the last arm hands the body object itself to the
    /// factory.
    /// </summary>
    protected override ReqMessage Create(ProtoEnum kind, object body) => body switch
    {
        ReqHeartBeat b => factory.GetRequest(kind, b.Id, b.Time),
        ReqReplayPre or ReqReplayNext or ReqGameOver => factory.GetRequest(kind),
        _ => factory.GetRequest(kind, body),
    };
}
