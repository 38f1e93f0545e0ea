using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Mengbao.Protocol.Http;
using Mengbao.Server.Hall;
using Mengbao.Server.Store;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Room;

/// <summary>
/// A game socket server (the battle rooms' or the races'). It only decodes frames, checks who a
/// connection is, routes its requests by game id to the games and sends back what they say. A
/// connection that breaks the frame ends; one that stays silent longer than the idle time, does not
/// join within it, or outlives its game by the linger time is closed. Nothing a client sends can stop
/// the server or touch another player's game. Each protocol adds only its requests and envelopes.
/// </summary>
public abstract class GameServer<TConnection, TRequest, TResponse> : IAsyncDisposable
    where TConnection : GameConnection<TResponse>
{
    private static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(1);

    private readonly TcpListener listener;
    private readonly IGameSeats<TConnection> seats;
    private readonly AccountStore accounts;
    private readonly GameSeatTexts texts;
    private readonly TimeProvider clock;
    private readonly TimeSpan idleTimeout;
    private readonly TimeSpan linger;
    private readonly string kind;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<TConnection, Task> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private Task? acceptLoop;
    private Task? sweepLoop;

    /// <param name="kind">Names the server in its log lines.</param>
    protected GameServer(int port, IGameSeats<TConnection> seats, AccountStore accounts, GameSeatTexts texts, TimeProvider clock, TimeSpan idleTimeout, TimeSpan linger, string kind, ILogger logger)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        this.seats = seats;
        this.accounts = accounts;
        this.texts = texts;
        this.clock = clock;
        this.idleTimeout = idleTimeout;
        this.linger = linger;
        this.kind = kind;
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

    protected abstract TConnection Connect(TcpClient client, TimeProvider clock);

    /// <summary>Answers one decoded request; heartbeats are answered at any time.</summary>
    protected abstract Task Handle(TConnection connection, TRequest request);

    protected abstract TResponse Error(ResponseCode code, string message);

    /// <summary>The players of a live game, or null when there is no such game.</summary>
    protected abstract IReadOnlyCollection<int>? PlayersOf(string gameId);

    /// <summary>Lets the seated player into the game; false when the game is gone.</summary>
    protected abstract Task<bool> Enter(string gameId, int userId);

    /// <summary>The player's connection ended: the game goes on without them.</summary>
    protected abstract Task Leave(string gameId, int userId);

    private Task AcceptLoop() => TcpAccept.Loop(listener, logger, kind, client =>
    {
        var connection = Connect(client, clock);
        var served = Task.Run(() => Serve(connection));
        connections[connection] = served;
        _ = served.ContinueWith(_ => connections.TryRemove(connection, out Task? _), TaskScheduler.Default);
    }, stopping.Token);

    private async Task Serve(TConnection connection)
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
                await Handle(connection, FrameCodec.Decode<TRequest>(body));
            }
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A vanished peer, a broken frame, undecodable bytes or a closed connection: only this connection ends.
            if (logger.IsEnabled(LogLevel.Debug))
            {
                logger.LogDebug(failure, "{Kind} connection ended", kind);
            }
        }
        finally
        {
            if (connection.Seat is { } seat)
            {
                var (gameId, userId) = seat;
                seats.Free(gameId, userId, connection);
                await Leave(gameId, userId);
            }
            connection.Dispose();
        }
    }

    /// <summary>Seats the connection's player in the game <paramref name="gameId"/> once their token checks out.</summary>
    protected async Task Join(TConnection connection, string? token, string? gameId)
    {
        if (string.IsNullOrEmpty(token))
        {
            await connection.Send(Error(ResponseCode.TOKEN_IS_NULL, RequestTexts.TokenMissing));
            return;
        }
        var found = accounts.FindSession(token);
        if (found is null)
        {
            await connection.Send(Error(ResponseCode.TOKEN_NOT_EXIST, RequestTexts.TokenUnknown));
            return;
        }
        if (found.IsParent)
        {
            await connection.Send(Error(ResponseCode.PARAMETER_ERROR, texts.ParentCannotPlay));
            return;
        }
        if (connection.Seat is not null)
        {
            await connection.Send(Error(ResponseCode.PARAMETER_ERROR, texts.AlreadyJoined));
            return;
        }
        gameId ??= "";
        var userId = found.Account.Id;
        var players = PlayersOf(gameId);
        if (players is null || !players.Contains(userId))
        {
            await connection.Send(Error(ResponseCode.ROOM_ROOM_EXPIRED, players is null ? texts.GameOver : texts.NotYourGame));
            return;
        }
        if (!seats.TryTake(gameId, userId, connection))
        {
            await connection.Send(Error(ResponseCode.PARAMETER_ERROR, texts.AlreadyJoined));
            return;
        }
        if (!await Enter(gameId, userId))
        {
            seats.Free(gameId, userId, connection);
            connection.Seat = null;
            connection.GameEnded();
            await connection.Send(Error(ResponseCode.ROOM_ROOM_EXPIRED, texts.GameOver));
        }
    }

    /// <summary>
    /// Runs a seated player's request on their game; <paramref name="run"/> is null for a request
    /// without its body, and says false when the game is gone.
    /// </summary>
    protected async Task RunSeated(TConnection connection, Func<string, int, Task<bool>>? run)
    {
        if (connection.Seat is not { } seat)
        {
            await connection.Send(Error(ResponseCode.PARAMETER_ERROR, texts.JoinFirst));
            return;
        }
        if (run is null)
        {
            await connection.Send(Error(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest));
            return;
        }
        var (gameId, userId) = seat;
        if (!await run(gameId, userId))
        {
            await connection.Send(Error(ResponseCode.ROOM_ROOM_EXPIRED, texts.GameOver));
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
                    var gameless = connection.GamelessSince;
                    var unseated = gameless is { } since && now - since > (connection.Seat is null ? idleTimeout : linger);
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
