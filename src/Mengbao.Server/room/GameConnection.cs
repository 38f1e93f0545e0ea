using System.Net.Sockets;

namespace Mengbao.Server.Room;

/// <summary>
/// One client connection to a game server (the battle rooms' or the races'). Its read loop runs on its
/// own task; <see cref="Send"/> may be called from any thread and writes whole frames one at a time. A
/// failed write closes only this connection.
/// </summary>
public abstract class GameConnection<TResponse> : IDisposable
{
    private readonly TcpClient client;
    private readonly NetworkStream stream;
    private readonly CancellationTokenSource closing = new();
    private readonly FrameWriter writer;
    private readonly TimeProvider clock;
    private long lastHeardTicks;
    private long gamelessSinceTicks;

    protected GameConnection(TcpClient client, TimeProvider clock)
    {
        this.client = client;
        this.clock = clock;
        client.NoDelay = true;
        stream = client.GetStream();
        writer = new FrameWriter(stream, closing.Token);
        var now = clock.GetUtcNow().UtcTicks;
        lastHeardTicks = now;
        gamelessSinceTicks = now;
    }

    /// <summary>The joined game (room or race) and player, or null before a successful join.</summary>
    public (string GameId, int UserId)? Seat { get; internal set; }

    internal CancellationToken Closing => closing.Token;

    internal Stream Stream => stream;

    /// <summary>When the peer last sent a frame.</summary>
    internal DateTimeOffset LastHeard => new(Interlocked.Read(ref lastHeardTicks), TimeSpan.Zero);

    /// <summary>Since when this connection has had no live game (from the start, or since its game ended); null while it has one.</summary>
    internal DateTimeOffset? GamelessSince
    {
        get
        {
            var ticks = Interlocked.Read(ref gamelessSinceTicks);
            return ticks == 0 ? null : new DateTimeOffset(ticks, TimeSpan.Zero);
        }
    }

    internal void Heard() => Interlocked.Exchange(ref lastHeardTicks, clock.GetUtcNow().UtcTicks);

    internal void GameStarted() => Interlocked.Exchange(ref gamelessSinceTicks, 0);

    internal void GameEnded() => Interlocked.Exchange(ref gamelessSinceTicks, clock.GetUtcNow().UtcTicks);

    public async Task Send(TResponse message)
    {
        Stamp(message, clock.GetUtcNow().ToUnixTimeMilliseconds());
        if (!await writer.Write(message))
        {
            Close();
        }
    }

    public void Close()
    {
        try
        {
            closing.Cancel();
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        client.Close();
    }

    /// <summary>Writes the server's time, in Unix milliseconds, into a reply before it is sent.</summary>
    protected abstract void Stamp(TResponse message, long serverTime);

    /// <summary>Called once by the connection's own task when it ends; a later <see cref="Send"/> or <see cref="Close"/> does nothing.</summary>
    public void Dispose()
    {
        Close();
        closing.Dispose();
        client.Dispose();
    }
}
