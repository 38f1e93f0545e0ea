/*
 * Supplies ConsoleProtocol with the hall's socket, event layer, heartbeat kinds and join reply,
 * and turns each typed request body into the ReqMessage that HallProtoFactory builds.
 */
using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;

namespace Mengbao.DevConsole;

/// <summary>The hall, with the client's <see cref="HallProtoFactory"/>.</summary>
internal sealed class HallProtocol : ConsoleProtocol<ReqMessage, ResMessage, ProtoEnum>
{
    private readonly HallProtoFactory factory = new();

    public override string Name => "hall";

    public override SocketName SocketName => SocketName.Hall;

    public override int EventLayer => EventLayerDef.Hall;

    public override ProtoEnum HeartBeat => ProtoEnum.ReqHeartBeat;

    public override ProtoEnum HeartBeatReply => ProtoEnum.ResHeartBeat;

    public override ProtoEnum JoinReply => ProtoEnum.ResJoin;

    /// <summary>
    /// The factory takes fields by position, so each arm unpacks its body in the order GetRequest
    /// expects: a ReqJoin becomes GetRequest(kind, b.Token). The three bodies in the joined pattern
    /// send kind alone, and a type with no arm is passed whole as a single argument.
    /// </summary>
    protected override ReqMessage Create(ProtoEnum kind, object body) => body switch
    {
        ReqHeartBeat b => factory.GetRequest(kind, b.Id, b.Time),
        ReqJoin b => factory.GetRequest(kind, b.Token),
        ReqMatchUser b => factory.GetRequest(kind, b.MengbaoIds),
        ReqCaptureMengbao b => factory.GetRequest(kind, b.CourseId),
        ReqCancelInviteFriend b => factory.GetRequest(kind, b.UserId),
        ReqTeamResponder b => factory.GetRequest(kind, b.UserId),
        ReqAgreeTeamResponder b => factory.GetRequest(kind, b.UserId),
        ReqCancelTeamResponder b => factory.GetRequest(kind, b.UserId),
        ReqCancelMatchUser or ReqGetRoomList or ReqGetResponderList => factory.GetRequest(kind),
        _ => factory.GetRequest(kind, body),
    };
}
