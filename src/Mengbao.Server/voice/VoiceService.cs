using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Voice;

/// <summary>
/// The voice service on its own UDP port on 127.0.0.1: one thread receives datagrams and hands them to
/// the <see cref="VoiceRooms"/>, a timer sweeps silent and vanished members; both under one lock, and
/// what the rooms send goes straight out of the same socket. UDP because a late voice frame is worth
/// nothing: a stream transport would hold every later frame back behind a lost one, while a datagram
/// lost here is concealed by the receiver's jitter buffer. <see cref="Start"/> once, then dispose.
/// </summary>
public sealed class VoiceService : IAsyncDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly VoiceRooms rooms;
    private readonly TimeProvider clock;
    private readonly VoiceTimings timings;
    private readonly ILogger logger;
    private readonly Lock gate = new();
    private readonly VoiceSend send;
    private readonly int port;
    private Thread? receiver;
    private ITimer? sweeper;
    private volatile bool stopping;

    public VoiceService(int port, int appId, byte[] masterSecret, TimeProvider clock, VoiceTimings timings, ILogger logger)
    {
        this.port = port;
        this.clock = clock;
        this.timings = timings;
        this.logger = logger;
        rooms = new VoiceRooms(new VoiceAdmission(appId, masterSecret, clock), timings);
        send = Send;
    }

    /// <summary>The bound port (the real one when 0 was asked for); known after <see cref="Start"/>.</summary>
    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>Members in all rooms (for tests and the log).</summary>
    public int MemberCount
    {
        get
        {
            lock (gate) return rooms.MemberCount;
        }
    }

    /// <summary>The open ids in a room.</summary>
    public IReadOnlyList<string> MembersOf(string roomId)
    {
        lock (gate) return rooms.MembersOf(roomId);
    }

    public void Start()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
        receiver = new Thread(ReceiveLoop) { IsBackground = true, Name = "voice service" };
        receiver.Start();
        sweeper = clock.CreateTimer(_ => Sweep(), null, timings.Sweep, timings.Sweep);
    }

    public async ValueTask DisposeAsync()
    {
        stopping = true;
        if (sweeper is not null) await sweeper.DisposeAsync();
        socket.Dispose();
        receiver?.Join(TimeSpan.FromSeconds(2));
    }

    private void ReceiveLoop()
    {
        // One byte more than any datagram may have, so a longer one shows as too long instead of cut short.
        var buffer = new byte[Protocol.Voice.VoiceWire.MaxDatagram + 1];
        var from = new SocketAddress(AddressFamily.InterNetwork);
        while (!stopping)
        {
            int length;
            try
            {
                length = socket.ReceiveFrom(buffer, SocketFlags.None, from);
            }
            catch (SocketException) when (!stopping)
            {
                // An ICMP "port unreachable" for an earlier send surfaces here on some systems; the socket is fine.
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            try
            {
                lock (gate) rooms.Receive(from, buffer.AsSpan(0, length), clock.GetUtcNow(), send);
            }
            catch (Exception e)
            {
                // A datagram that trips a fault is dropped; the service goes on for everyone else.
                logger.LogWarning(e, "A voice datagram of {Length} bytes was dropped", length);
            }
        }
    }

    private void Sweep()
    {
        if (stopping) return;
        try
        {
            lock (gate) rooms.Sweep(clock.GetUtcNow(), send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopping: the socket went first.
        }
    }

    private void Send(SocketAddress to, ReadOnlySpan<byte> datagram)
    {
        try
        {
            socket.SendTo(datagram, SocketFlags.None, to);
        }
        catch (SocketException)
        {
            // A member whose address went away: the sweep drops it once it stays silent.
        }
    }
}
