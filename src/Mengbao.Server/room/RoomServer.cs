using System.Net.Sockets;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Store;
using Microsoft.Extensions.Logging;
using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>
/// The battle-room socket server: routes the room protocol's requests by room id to the room host.
/// A game that ended keeps its connections for <see cref="Linger"/> so the result can be read.
/// </summary>
public sealed class RoomServer(int port, RoomHost rooms, RoomSeats seats, AccountStore accounts, RoomTexts texts, TimeProvider clock, TimeSpan idleTimeout, ILogger logger)
    : GameServer<RoomConnection, ReqMessage, ResMessage>(port, seats, accounts, SeatTexts(texts), clock, idleTimeout, Linger, "Room", logger)
{
    /// <summary>How long a connection stays open after its game ended, so the result can be read.</summary>
    public static readonly TimeSpan Linger = TimeSpan.FromMinutes(10);

    private static GameSeatTexts SeatTexts(RoomTexts texts) =>
        new(texts.JoinFirst, texts.RoomOver, texts.NotYourRoom, texts.AlreadyJoined, texts.ParentCannotPlay);

    protected override RoomConnection Connect(TcpClient client, TimeProvider clock) => new(client, clock);

    protected override ResMessage Error(ResponseCode code, string message) => RoomMessages.Error(code, message);

    protected override IReadOnlyCollection<int>? PlayersOf(string gameId) => rooms.PlayersOf(gameId);

    protected override Task<bool> Enter(string gameId, int userId) => rooms.Run(gameId, (game, now) => game.Join(userId, now));

    protected override Task Leave(string gameId, int userId)
    {
        // Queued, not awaited: the game may be busy and the socket is already gone.
        rooms.Post(gameId, (game, now) => game.Leave(userId, now));
        return Task.CompletedTask;
    }

    protected override async Task Handle(RoomConnection connection, ReqMessage request)
    {
        switch ((ProtoEnum)request.Proto)
        {
            case ProtoEnum.ReqHeartBeat:
                await connection.Send(RoomMessages.HeartBeat(request.ReqHeartBeat?.Id ?? 0, request.ReqHeartBeat?.Time ?? 0));
                return;
            case ProtoEnum.ReqJoinRoom:
                await Join(connection, request.ReqJoinRoom?.Token, request.ReqJoinRoom?.RoomId);
                return;
            case ProtoEnum.ReqResumeGame:
                await connection.Send(RoomMessages.Error(ResponseCode.ROOM_ROOM_EXPIRED, texts.NoResume));
                return;
            case ProtoEnum.ReqQuestion:
                await Play(connection, request.ReqQuestion is { } pick ? (game, user, now) => game.Question(user, pick, now) : null);
                return;
            case ProtoEnum.ReqAnswer:
                await Play(connection, request.ReqAnswer is { } answer ? (game, user, now) => game.Answer(user, answer, now) : null);
                return;
            default:
                await connection.Send(RoomMessages.Error(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest));
                return;
        }
    }

    private Task Play(RoomConnection connection, Func<IRoomGame, int, DateTimeOffset, IReadOnlyList<RoomReply>>? command) =>
        RunSeated(connection, command is null ? null : (roomId, userId) => rooms.Run(roomId, (game, now) => command(game, userId, now)));
}
