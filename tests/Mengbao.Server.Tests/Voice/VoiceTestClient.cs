/*
 * Plays one voice client over a loopback UDP socket. Join stores the token the service hands out,
 * and SendAudio and SendControl put it into later packets, so a join has to be admitted before
 * they carry a valid one. Next and Drain read from the same socket, and whatever they take or skip
 * is gone for later reads.
 */
using System.Net;
using System.Net.Sockets;
using Mengbao.Protocol.Voice;

namespace Mengbao.Server.Tests.Voice;

/// <summary>A bare UDP peer of the voice service: sends datagrams and collects what comes back.</summary>
internal sealed class VoiceTestClient : IDisposable
{
    private readonly UdpClient udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// Shared by the methods that build packets; each sends before returning, so the next may
    /// overwrite it, but concurrent sends would mix their bytes.
    /// </summary>
    private readonly byte[] scratch = new byte[VoiceWire.MaxDatagram];

    /// <summary>
    /// Connecting fixes the peer, so Send needs no address and datagrams from other endpoints are
    /// filtered out.
    /// </summary>
    public VoiceTestClient(int port) => udp.Connect(IPAddress.Loopback, port);

    public uint Token { get; private set; }

    public void Send(ReadOnlySpan<byte> datagram) => udp.Send(datagram);

    public void SendJoin(string roomId, byte[] buffer) => Send(scratch.AsSpan(0, VoiceWire.WriteJoin(scratch, roomId, buffer)));

    /// <summary>Joins and returns the service's answer; keeps the token when admitted.</summary>
    public async Task<VoiceJoinResult> Join(string roomId, byte[] buffer)
    {
        SendJoin(roomId, buffer);
        var answer = await Next(VoicePacketKind.Joined);
        Assert.True(VoiceWire.TryReadJoined(answer, out var result, out var token));
        if (result == VoiceJoinResult.Admitted) Token = token;
        return result;
    }

    public void SendAudio(ushort sequence, ReadOnlySpan<byte> frame) =>
        Send(scratch.AsSpan(0, VoiceWire.WriteAudio(scratch, Token, sequence, frame)));

    public void SendControl(VoicePacketKind kind) => Send(scratch.AsSpan(0, VoiceWire.WriteControl(scratch, kind, Token)));

    /// <summary>The next datagram of <paramref name="kind"/>, skipping others; fails after two seconds.</summary>
    public async Task<byte[]> Next(VoicePacketKind kind)
    {
        // The two seconds cover the whole wait, not each datagram; when they run out, the receive
        // throws OperationCanceledException.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        while (true)
        {
            var received = await udp.ReceiveAsync(timeout.Token);
            if (VoiceWire.TryReadKind(received.Buffer, out var got) && got == kind) return received.Buffer;
        }
    }

    /// <summary>The next endpoint event.</summary>
    public async Task<(byte EventId, string[] OpenIds)> NextEndpoints()
    {
        Assert.True(VoiceWire.TryReadEndpoints(await Next(VoicePacketKind.Endpoints), out var id, out var ids));
        return (id, ids);
    }

    /// <summary>Every datagram that arrives within <paramref name="wait"/>.</summary>
    public async Task<List<byte[]>> Drain(TimeSpan wait)
    {
        // The loop ends only by cancellation, so the call takes the full wait even when nothing
        // arrives.
        var all = new List<byte[]>();
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            while (true) all.Add((await udp.ReceiveAsync(timeout.Token)).Buffer);
        }
        catch (OperationCanceledException)
        {
        }
        return all;
    }

    public void Dispose() => udp.Dispose();
}
