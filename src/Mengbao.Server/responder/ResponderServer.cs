using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Hall;
using Mengbao.Server.Store;
using Microsoft.Extensions.Logging;
using ResponderProto;

namespace Mengbao.Server.Responder;

/// <summary>
/// The responder socket server. It only decodes frames, checks who a connection is, routes its
/// requests by race id to the responder host and sends back what the races say. Heartbeats are
/// answered at any time. A connection that breaks the frame ends; one that stays silent longer than
/// the idle time, does not join within it, or outlives its race by <see cref="Linger"/> is closed.
/// Bad requests get a ResError; nothing a client sends can stop the server or touch another race.
/// </summary>
public sealed class ResponderServer : IAsyncDisposable
{
    /// <summary>How long a connection stays open after its race ended.</summary>
    public static readonly TimeSpan Linger = TimeSpan.FromMinutes(1);

    private static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(1);

    private readonly TcpListener listener;
    private readonly ResponderHost races;
    private readonly ResponderSeats seats;
    private readonly AccountStore accounts;
    private readonly ResponderTexts texts;
    private readonly TimeProvider clock;
    private readonly TimeSpan idleTimeout;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<ResponderConnection, Task> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private Task? acceptLoop;
    private Task? sweepLoop;

    public ResponderServer(int port, ResponderHost races, ResponderSeats seats, AccountStore accounts, ResponderTexts texts, TimeProvider clock, TimeSpan idleTimeout, ILogger logger)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        this.races = races;
        this.seats = seats;
        this.accounts = accounts;
        this.texts = texts;
        this.clock = clock;
        this.idleTimeout = idleTimeout;
        this.logger = logger;
    }

    /// <summary>The bound port (the real one when 0 was asked for); known after <see cref="Start"/>.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The address players connect to.</summary>
    public string Host => IPAddress.Loopback.ToString();

    public void Start()
    {
        listener.Start();
        acceptLoop = AcceptLoop();
        sweepLoop = SweepLoop();
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception failure) when (failure is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stopping.IsCancellationRequested)
                {
                    return;
                }
                logger.LogWarning(failure, "Responder accept failed");
                continue;
            }
            var connection = new ResponderConnection(client, clock);
            var served = Task.Run(() => Serve(connection));
            connections[connection] = served;
            _ = served.ContinueWith(_ => connections.TryRemove(connection, out Task? _), TaskScheduler.Default);
        }
    }

    private async Task Serve(ResponderConnection connection)
    {
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(connection.Closing, stopping.Token);
            while (true)
            {
                var body = await FrameCodec.ReadAsync(connection.Stream, linked.Token);
                if (body is null)
                {
                    break;
                }
                connection.Heard();
                await Handle(connection, FrameCodec.Decode<ReqMessage>(body));
            }
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A vanished peer, a broken frame, undecodable bytes or a closed connection: only this connection ends.
            logger.LogDebug(failure, "Responder connection ended");
        }
        finally
        {
            if (connection.Seat is { } seat)
            {
                var (raceId, userId) = seat;
                seats.Free(raceId, userId, connection);
                await races.Run(raceId, (game, now) => game.Leave(userId, now));
            }
            connection.Dispose();
        }
    }

    private async Task Handle(ResponderConnection connection, ReqMessage request)
    {
        switch ((ProtoEnum)request.Proto)
        {
            case ProtoEnum.ReqHeartBeat:
                await connection.Send(ResponderMessages.HeartBeat(request.ReqHeartBeat?.Id ?? 0, request.ReqHeartBeat?.Time ?? 0));
                return;
            case ProtoEnum.ReqJoinResponder:
                await Join(connection, request.ReqJoinResponder);
                return;
            case ProtoEnum.ReqAnswer:
                await Play(connection, (game, user, now) => game.Answer(user, request.ReqAnswer, now));
                return;
            case ProtoEnum.ReqProp:
                await Play(connection, (game, user, now) => game.Prop(user, request.ReqProp, now));
                return;
            case ProtoEnum.ReqReplayPre:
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

    private async Task Join(ResponderConnection connection, ReqJoinResponder? request)
    {
        if (string.IsNullOrEmpty(request?.Token))
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.TOKEN_IS_NULL, RequestTexts.TokenMissing));
            return;
        }
        var found = accounts.FindSession(request.Token);
        if (found is null)
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.TOKEN_NOT_EXIST, RequestTexts.TokenUnknown));
            return;
        }
        if (found.IsParent)
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.PARAMETER_ERROR, texts.ParentCannotRace));
            return;
        }
        if (connection.Seat is not null)
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.PARAMETER_ERROR, texts.AlreadyJoined));
            return;
        }
        var raceId = request.ResponderId ?? "";
        var userId = found.Account.Id;
        var players = races.PlayersOf(raceId);
        if (players is null || !players.Contains(userId))
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.ROOM_ROOM_EXPIRED, players is null ? texts.RaceOver : texts.NotYourRace));
            return;
        }
        if (!seats.TryTake(raceId, userId, connection))
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.PARAMETER_ERROR, texts.AlreadyJoined));
            return;
        }
        if (!await races.Run(raceId, (game, now) => game.Join(userId, now)))
        {
            seats.Free(raceId, userId, connection);
            connection.Seat = null;
            connection.GameEnded();
            await connection.Send(ResponderMessages.Error(ResponseCode.ROOM_ROOM_EXPIRED, texts.RaceOver));
        }
    }

    private async Task Play(ResponderConnection connection, Func<ResponderGame, int, DateTimeOffset, IReadOnlyList<ResponderReply>> command)
    {
        if (connection.Seat is not { } seat)
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.PARAMETER_ERROR, texts.JoinFirst));
            return;
        }
        var (raceId, userId) = seat;
        if (!await races.Run(raceId, (game, now) => command(game, userId, now)))
        {
            await connection.Send(ResponderMessages.Error(ResponseCode.ROOM_ROOM_EXPIRED, texts.RaceOver));
        }
    }

    private async Task SweepLoop()
    {
        using var timer = new PeriodicTimer(SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                var now = clock.GetUtcNow();
                foreach (var connection in connections.Keys)
                {
                    var raceless = connection.GamelessSince;
                    var unseated = raceless is { } since && now - since > (connection.Seat is null ? idleTimeout : Linger);
                    if (unseated || now - connection.LastHeard > idleTimeout)
                    {
                        connection.Close();
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        listener.Stop();
        if (acceptLoop is not null)
        {
            await acceptLoop;
        }
        if (sweepLoop is not null)
        {
            await sweepLoop;
        }
        foreach (var connection in connections.Keys)
        {
            connection.Close();
        }
        await Task.WhenAll(connections.Values);
        stopping.Dispose();
    }
}
