using System.Buffers.Binary;
using System.Net.Sockets;
using Mengbao.Client.Tests.Net;
using ProtoBuf;

namespace Mengbao.Client.Tests.Connections;

/// <summary>
/// The server side of one of the client's socket connections on a real loopback port: accepts the
/// client, reads its framed requests and writes framed replies.
/// </summary>
internal sealed class FakeSocketServer : IDisposable
{
    private readonly LoopbackServer listener = new();
    private Socket? peer;

    public int Port => listener.Port;

    /// <summary>True when a client has connected and waits for <see cref="Accept"/>.</summary>
    public bool HasWaitingClient => listener.HasWaitingClient;

    public void Accept()
    {
        peer?.Dispose();
        peer = listener.Accept();
    }

    public T Read<T>()
    {
        var header = LoopbackServer.Read(Peer, 4);
        if (header.Length < 4) throw new EndOfStreamException("The client closed the connection");
        var body = LoopbackServer.Read(Peer, BinaryPrimitives.ReadInt32LittleEndian(header));
        return Serializer.Deserialize<T>(new ReadOnlyMemory<byte>(body));
    }

    /// <summary>Every request that arrives within <paramref name="waitMs"/>.</summary>
    public List<T> ReadAvailable<T>(int waitMs = 100)
    {
        var read = new List<T>();
        while (Peer.Poll(waitMs * 1000, SelectMode.SelectRead) && Peer.Available > 0) read.Add(Read<T>());
        return read;
    }

    public void Send<T>(T message) => Peer.Send(LoopbackServer.Frame(message));

    /// <summary>Ends the connection from the server side.</summary>
    public void Drop()
    {
        Peer.Shutdown(SocketShutdown.Both);
        Peer.Close();
        peer = null;
    }

    private Socket Peer => peer ?? throw new InvalidOperationException("No client accepted");

    public void Dispose()
    {
        peer?.Dispose();
        listener.Dispose();
    }
}
