using System.Net.Sockets;
using HallProto;
using Mengbao.Server.Hall;

namespace Mengbao.Server.Tests;

/// <summary>A raw hall connection that speaks the frame directly.</summary>
internal sealed class HallTestClient : IDisposable
{
    private readonly TcpClient client = new();

    private HallTestClient() { }

    public NetworkStream Stream => client.GetStream();

    public static async Task<HallTestClient> ConnectAsync(int port)
    {
        var hall = new HallTestClient();
        await hall.client.ConnectAsync(System.Net.IPAddress.Loopback, port);
        return hall;
    }

    public Task Send(ReqMessage message) => Stream.WriteAsync(FrameCodec.Encode(message)).AsTask();

    public Task SendJoin(string token) =>
        Send(new ReqMessage { Proto = (int)ProtoEnum.ReqJoin, ReqJoin = new ReqJoin { Token = token } });

    /// <summary>The next message from the server; fails the test after a few seconds of silence.</summary>
    public async Task<ResMessage> Receive()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        var body = await FrameCodec.ReadAsync(Stream, timeout.Token);
        Assert.NotNull(body);
        return FrameCodec.Decode<ResMessage>(body);
    }

    /// <summary>Skips pushes until a message of <paramref name="kind"/> arrives.</summary>
    public async Task<ResMessage> ReceiveKind(ProtoEnum kind)
    {
        while (true)
        {
            var message = await Receive();
            if (message.Proto == (int)kind)
            {
                return message;
            }
        }
    }

    /// <summary>True when the server closed the connection within a few seconds.</summary>
    public async Task<bool> ClosedByServer()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                var read = await Stream.ReadAsync(buffer, timeout.Token);
                if (read == 0)
                {
                    return true;
                }
            }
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
