using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using ProtoBuf;

namespace Mengbao.Client.Tests.Net;

/// <summary>A real TCP listener on loopback that plays the server side of one or more connections.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;

    public LoopbackServer(IPAddress? address = null, int port = 0)
    {
        listener = new TcpListener(address ?? IPAddress.Loopback, port);
        listener.Start(512);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>True when a client has connected and waits to be accepted.</summary>
    public bool HasWaitingClient => listener.Pending();

    public Socket Accept()
    {
        var accept = listener.AcceptSocketAsync();
        if (!accept.Wait(5000))
        {
            throw new TimeoutException("No client connected");
        }

        accept.Result.NoDelay = true;
        return accept.Result;
    }

    public static byte[] Frame<T>(T message)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        return Frame(stream.ToArray());
    }

    public static byte[] Frame(byte[] body) => [.. LengthPrefix(body.Length), .. body];

    public static byte[] LengthPrefix(int length)
    {
        var prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, length);
        return prefix;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes from the client, or fewer if it closes.</summary>
    public static byte[] Read(Socket peer, int count)
    {
        peer.ReceiveTimeout = 5000;
        var buffer = new byte[count];
        var filled = 0;
        while (filled < count)
        {
            var n = peer.Receive(buffer, filled, count - filled, SocketFlags.None);
            if (n == 0)
            {
                break;
            }

            filled += n;
        }

        return buffer[..filled];
    }

    public void Dispose() => listener.Stop();
}
