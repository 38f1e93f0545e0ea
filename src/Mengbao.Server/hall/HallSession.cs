using System.Net.Sockets;
using HallProto;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>
/// One client connection to the hall. Its read loop runs on its own task; <see cref="Send"/>
/// may be called from any thread and writes whole frames one at a time. A failed write, a
/// broken frame or a silent peer closes only this connection.
/// </summary>
public sealed class HallSession : IDisposable
{
    private readonly TcpClient client;
    private readonly NetworkStream stream;
    private readonly CancellationTokenSource closing = new();
    private readonly FrameWriter writer;
    private readonly TimeProvider clock;
    private int closed;
    private int disposed;

    internal HallSession(TcpClient client, TimeProvider clock)
    {
        this.client = client;
        this.clock = clock;
        client.NoDelay = true;
        stream = client.GetStream();
        writer = new FrameWriter(stream, closing.Token);
    }

    /// <summary>The joined player, or null before a successful join.</summary>
    public Account? Player { get; internal set; }

    /// <summary>Joined with a parent's token: present in the hall but not counted as the child being online.</summary>
    public bool IsParentView { get; internal set; }

    /// <summary>True once a join (a player's or a parent's) has succeeded on this connection.</summary>
    public bool HasJoined { get; internal set; }

    internal CancellationToken Closing => closing.Token;

    internal Stream Stream => stream;

    public async Task Send(ResMessage message)
    {
        message.ServerTime = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!await writer.Write(message))
        {
            Close();
        }
    }

    /// <summary>Ends the connection; any thread, any number of times, only the first call acts.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
        {
            return;
        }
        client.Close();
        try
        {
            closing.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The connection's own task ended meanwhile and disposed it.
        }
    }

    /// <summary>
    /// Called once by the connection's own task when it ends, after it left the hall. Pushes found it
    /// before it left may still call <see cref="Send"/> and <see cref="Close"/>; both then do nothing.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        Close();
        closing.Dispose();
        client.Dispose();
    }
}
