/*
 * Fits the responder race into the shared game server: the base class is given the port, seats,
 * texts and timeouts, and calls the overrides here for what is specific to a race. Handle answers
 * heartbeats itself, passes joins to the base, and sends each game command through Play. Play
 * takes the race and user from the connection's seat and runs the command in the host, which
 * supplies the game and the current time. Race state lives in the games, not here.
 */
using System.Net.Sockets;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using Mengbao.Server.Store;
using Microsoft.Extensions.Logging;
using ResponderProto;

namespace Mengbao.Server.Responder;

/// <summary>
/// The responder socket server: routes the race protocol's requests by race id to the responder
/// host. Bad requests get a ResError; a race that ended keeps its connections for <see cref="Linger"/>.
/// </summary>
public sealed class ResponderServer(int port, ResponderHost races, ResponderSeats seats, AccountStore accounts, ResponderTexts texts, TimeProvider clock, TimeSpan idleTimeout, ILogger logger)
    : GameServer<ResponderConnection, ReqMessage, ResMessage>(port, seats, accounts, SeatTexts(texts), clock, idleTimeout, Linger, "Responder", logger)
{
    /// <summary>How long a connection stays open after its race ended.</summary>
    public static readonly TimeSpan Linger = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Static because its result is an argument of the base constructor, where instance members
    /// cannot be used yet. The texts are passed by position, so their order must match
    /// GameSeatTexts.
    /// </summary>
    private static GameSeatTexts SeatTexts(ResponderTexts texts) =>
        new(texts.JoinFirst, texts.RaceOver, texts.NotYourRace, texts.AlreadyJoined, texts.ParentCannotRace);

    protected override ResponderConnection Connect(TcpClient client, TimeProvider clock) => new(client, clock);

    protected override ResMessage Error(ResponseCode code, string message) => ResponderMessages.Error(code, message);

    protected override IReadOnlyCollection<int>? PlayersOf(string gameId) => races.PlayersOf(gameId);

    /// <summary>
    /// The result comes from the game's Join, run through the host like the commands, with the
    /// host's time.
    /// </summary>
    protected override Task<bool> Enter(string gameId, int userId) => races.Run(gameId, (game, now) => game.Join(userId, now));

    protected override Task Leave(string gameId, int userId) => races.Run(gameId, (game, now) => game.Leave(userId, now));

    protected override async Task Handle(ResponderConnection connection, ReqMessage request)
    {
        // The kind is a plain number on the wire; a value that matches no case ends in the default
        // branch and is answered with an error.
        switch ((ProtoEnum)request.Proto)
        {
            case ProtoEnum.ReqHeartBeat:
                // Needs no seat, so a connection can send heartbeats before it has joined. A
                // missing body is answered with zeros.
                await connection.Send(ResponderMessages.HeartBeat(request.ReqHeartBeat?.Id ?? 0, request.ReqHeartBeat?.Time ?? 0));
                return;
            case ProtoEnum.ReqJoinResponder:
                // A missing body gives a null token and race id, which are left to Join to judge.
                await Join(connection, request.ReqJoinResponder?.Token, request.ReqJoinResponder?.ResponderId);
                return;
            case ProtoEnum.ReqAnswer:
                // The user id comes from the seat and not from the request, so a player can act
                // only as the one they joined as.
                await Play(connection, (game, user, now) => game.Answer(user, request.ReqAnswer, now));
                return;
            case ProtoEnum.ReqProp:
                await Play(connection, (game, user, now) => game.Prop(user, request.ReqProp, now));
                return;
            case ProtoEnum.ReqReplayPre:
                // Both replay kinds share one game method; only the direction differs.
                await Play(connection, (game, user, now) => game.ReplayStep(user, forward: false, now));
                return;
            case ProtoEnum.ReqReplayNext:
                await Play(connection, (game, user, now) => game.ReplayStep(user, forward: true, now));
                return;
            case ProtoEnum.ReqGameOver:
                await Play(connection, (game, user, now) => game.GameOver(user, now));
                return;
            default:
                await connection.Send(ResponderMessages.Error(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest));
                return;
        }
    }

    /// <summary>
    /// Shared path of the game commands: RunSeated supplies the ids of the seat, and the host turns
    /// the race id into the game that the command is run on.
    /// </summary>
    private Task Play(ResponderConnection connection, Func<ResponderGame, int, DateTimeOffset, IReadOnlyList<ResponderReply>> command) =>
        RunSeated(connection, (raceId, userId) => races.Run(raceId, (game, now) => command(game, userId, now)));
}
