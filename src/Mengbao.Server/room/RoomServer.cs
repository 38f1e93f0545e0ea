using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Hall;
using Mengbao.Server.Store;
using Microsoft.Extensions.Logging;
using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>
/// The battle-room socket server. It only decodes frames, checks who a connection is, routes its
/// requests by room id to the room host and sends back what the games say. Heartbeats are answered
/// at any time. A connection that breaks the frame ends; one that stays silent longer than the idle
/// time, does not join within it, or outlives its game by <see cref="Linger"/> is closed. Nothing a
/// client sends can stop the server or touch another player's game.
/// </summary>
public sealed class RoomServer : IAsyncDisposable
{
    /// <summary>How long a connection stays open after its game ended, so the result can be read.</summary>
    public static readonly TimeSpan Linger = TimeSpan.FromMinutes(10);

    private static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(1);

    private readonly TcpListener listener;
    private readonly RoomHost rooms;
    private readonly RoomSeats seats;
    private readonly AccountStore accounts;
    private readonly RoomTexts texts;
    private readonly TimeProvider clock;
    private readonly TimeSpan idleTimeout;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<RoomConnection, Task> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private Task? acceptLoop;
    private Task? sweepLoop;

    public RoomServer(int port, RoomHost rooms, RoomSeats seats, AccountStore accounts, RoomTexts texts, TimeProvider clock, TimeSpan idleTimeout, ILogger logger)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        this.rooms = rooms;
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
                logger.LogWarning(failure, "Room accept failed");
                continue;
            }
            var connection = new RoomConnection(client, clock);
            var served = Task.Run(() => Serve(connection));
            connections[connection] = served;
            _ = served.ContinueWith(_ => connections.TryRemove(connection, out Task? _), TaskScheduler.Default);
        }
    }

    private async Task Serve(RoomConnection connection)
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
            logger.LogDebug(failure, "Room connection ended");
        }
        finally
        {
            if (connection.Seat is { } seat)
            {
                var (roomId, userId) = seat;
                seats.Free(roomId, userId, connection);
                rooms.Post(roomId, (game, now) => game.Leave(userId, now));
            }
            connection.Dispose();
        }
    }

    private async Task Handle(RoomConnection connection, ReqMessage request)
    {
        switch ((ProtoEnum)request.Proto)
        {
            case ProtoEnum.ReqHeartBeat:
                await connection.Send(RoomMessages.HeartBeat(request.ReqHeartBeat?.Id ?? 0, request.ReqHeartBeat?.Time ?? 0));
                return;
            case ProtoEnum.ReqJoinRoom:
                await Join(connection, request.ReqJoinRoom);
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

    private async Task Join(RoomConnection connection, ReqJoinRoom? request)
    {
        if (string.IsNullOrEmpty(request?.Token))
        {
            await connection.Send(RoomMessages.Error(ResponseCode.TOKEN_IS_NULL, RequestTexts.TokenMissing));
            return;
        }
        var found = accounts.FindSession(request.Token);
        if (found is null)
        {
            await connection.Send(RoomMessages.Error(ResponseCode.TOKEN_NOT_EXIST, RequestTexts.TokenUnknown));
            return;
        }
        if (found.IsParent)
        {
            await connection.Send(RoomMessages.Error(ResponseCode.PARAMETER_ERROR, texts.ParentCannotPlay));
            return;
        }
        if (connection.Seat is not null)
        {
            await connection.Send(RoomMessages.Error(ResponseCode.PARAMETER_ERROR, texts.AlreadyJoined));
            return;
        }
        var roomId = request.RoomId ?? "";
        var userId = found.Account.Id;
        var players = rooms.PlayersOf(roomId);
        if (players is null || !players.Contains(userId))
        {
            await connection.Send(RoomMessages.Error(ResponseCode.ROOM_ROOM_EXPIRED, players is null ? texts.RoomOver : texts.NotYourRoom));
            return;
        }
        if (!seats.TryTake(roomId, userId, connection))
        {
            await connection.Send(RoomMessages.Error(ResponseCode.PARAMETER_ERROR, texts.AlreadyJoined));
            return;
        }
        if (!await rooms.Run(roomId, (game, now) => game.Join(userId, now)))
        {
            seats.Free(roomId, userId, connection);
            connection.Seat = null;
            connection.GameEnded();
            await connection.Send(RoomMessages.Error(ResponseCode.ROOM_ROOM_EXPIRED, texts.RoomOver));
        }
    }

    private async Task Play(RoomConnection connection, Func<IRoomGame, int, DateTimeOffset, IReadOnlyList<RoomReply>>? command)
    {
        if (connection.Seat is not { } seat)
        {
            await connection.Send(RoomMessages.Error(ResponseCode.PARAMETER_ERROR, texts.JoinFirst));
            return;
        }
        var (roomId, userId) = seat;
        if (command is null)
        {
            await connection.Send(RoomMessages.Error(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest));
            return;
        }
        if (!await rooms.Run(roomId, (game, now) => command(game, userId, now)))
        {
            await connection.Send(RoomMessages.Error(ResponseCode.ROOM_ROOM_EXPIRED, texts.RoomOver));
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
                    var roomless = connection.GamelessSince;
                    var unseated = roomless is { } since && now - since > (connection.Seat is null ? idleTimeout : Linger);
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
