using System.Net;
using System.Net.Sockets;
using Mengbao.Server.Hall;

namespace Mengbao.Server.Tests;

/// <summary>A raw connection to one of the socket servers that speaks the frame directly; each protocol adds its requests.</summary>
internal abstract class FrameTestClient<TSelf, TRequest, TResponse> : IDisposable
    where TSelf : FrameTestClient<TSelf, TRequest, TResponse>, new()
{
    private readonly TcpClient client = new();

    public NetworkStream Stream => client.GetStream();

    public static async Task<TSelf> ConnectAsync(int port)
    {
        var connected = new TSelf();
        await connected.client.ConnectAsync(IPAddress.Loopback, port);
        return connected;
    }

    public Task Send(TRequest message) => Stream.WriteAsync(FrameCodec.Encode(message)).AsTask();

    /// <summary>The next message from the server; fails the test after <paramref name="seconds"/> of silence.</summary>
    public async Task<TResponse> Receive(double seconds = 5)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var body = await FrameCodec.ReadAsync(Stream, timeout.Token);
        Assert.NotNull(body);
        return FrameCodec.Decode<TResponse>(body);
    }

    /// <summary>True when the server closed the connection within <paramref name="seconds"/>.</summary>
    public async Task<bool> ClosedByServer(double seconds = 5)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[256];
        try
        {
            while (await Stream.ReadAsync(buffer, timeout.Token) != 0)
            {
            }
            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose() => client.Dispose();
}
