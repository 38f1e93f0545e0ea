/*
 * Supplies ConsoleProtocol with the room's socket, event layer and message kinds, and builds its
 * requests through RoomProtoFactory.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;
using RoomProto;

namespace Mengbao.DevConsole;

/// <summary>The battle room, with the client's <see cref="RoomProtoFactory"/>.</summary>
internal sealed class RoomProtocol : ConsoleProtocol<ReqMessage, ResMessage, ProtoEnum>
{
    private readonly RoomProtoFactory factory = new();

    public override string Name => "room";

    public override SocketName SocketName => SocketName.Room;

    public override int EventLayer => EventLayerDef.Room;

    public override ProtoEnum HeartBeat => ProtoEnum.ReqHeartBeat;

    public override ProtoEnum HeartBeatReply => ProtoEnum.ResHeartBeat;

    public override ProtoEnum JoinReply => ProtoEnum.ResJoinRoom;

    /// <summary>
    /// Argument order matters: joining and resuming both pass Token before RoomId, while questions
    /// and answers pass their own list before Propids. A new request whose fields the factory reads
    /// by position needs its own arm, or its body arrives as one argument.
    /// </summary>
    protected override ReqMessage Create(ProtoEnum kind, object body) => body switch
    {
        ReqHeartBeat b => factory.GetRequest(kind, b.Id, b.Time),
        ReqJoinRoom b => factory.GetRequest(kind, b.Token, b.RoomId),
        ReqResumeGame b => factory.GetRequest(kind, b.Token, b.RoomId),
        ReqQuestion b => factory.GetRequest(kind, b.QuestionIds, b.Propids),
        ReqAnswer b => factory.GetRequest(kind, b.Answers, b.Propids),
        _ => factory.GetRequest(kind, body),
    };
}
