/*
 * Runs a test server inside the test process and checks how its connections end, over loopback
 * sockets. The storm test opens thousands of short connections through OneConnection and compares
 * process-wide socket and busy thread counts from before and after, calling Settle ahead of each
 * socket count. The other tests hold single sockets against the join deadline, or send both ports
 * frames whose declared field length exceeds their body. xUnit builds a new instance for each
 * test, so InitializeAsync and DisposeAsync give each one its own server.
 */
using System.Net.Sockets;
using HallProto;
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Tests;

/// <summary>Runs alone, so that the process's socket and busy thread counts belong to the test that reads them.</summary>
[CollectionDefinition(nameof(HallConnectionTests), DisableParallelization = true)]
public sealed class HallConnectionCollection;

/// <summary>How hall connections end: each one is closed and forgotten exactly once, and presence follows them.</summary>
[Collection(nameof(HallConnectionTests))]
public sealed class HallConnectionTests : IAsyncLifetime
{
    /// <summary>
    /// Must stay even: 8 clients share 8 / 2 = 4 logins through client % 4, so clients 1 and 5 use
    /// the same token and compete for one place.
    /// </summary>
    private const int Clients = 8;
    /// <summary>
    /// 8 clients times 400 rounds make 3200 connections, and each client ends 100 of them in each
    /// of the four ways.
    /// </summary>
    private const int Rounds = 400;

    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_join_and_close_storm_leaves_no_connection_socket_thread_or_presence_behind()
    {
        // Two clients per player, so that joins also replace each other's connections.
        var logins = new List<LoginData>();
        for (var i = 0; i < Clients / 2; i++)
        {
            logins.Add(await server.LoginVisitor("storm-" + i));
        }
        var observer = await server.LoginVisitor("storm-observer");
        // Sockets still waiting for their finalizer would raise the baseline and loosen the
        // comparison at the end.
        await Settle();
        var socketsBefore = OpenSockets();
        var threadsBefore = ThreadCount();

        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            var token = logins[client % logins.Count].token!;
            for (var round = 0; round < Rounds && !deadline.IsCancellationRequested; round++)
            {
                // The way shifts with client and round, so different endings overlap: client 5 in
                // round 2 gives 7 % 4 = 3, the double join.
                await OneConnection(token, (client + round) % 4, deadline.Token);
            }
        })));
        Assert.False(deadline.IsCancellationRequested, "the storm did not finish in time");

        var hall = server.Server.Hall;
        // The server notices a closed peer in its own time, so the count is polled before presence
        // is compared.
        Assert.True(SpinWait.SpinUntil(() => hall.ConnectionCount == 0, TimeSpan.FromSeconds(10)), $"{hall.ConnectionCount} connections still open");
        Assert.Equal(0, server.Server.Presence.OnlineCount);
        var friends = (await server.Ok<GetFriendListResponse>(ApiType.GetFriendList, null, observer.token)).data;
        // An online value of 1 means offline, so any other value for a storm player is presence
        // left behind.
        Assert.DoesNotContain(friends, f => logins.Any(l => l.userId == f.userId) && f.online != 1);

        await Settle();
        var socketsAfter = OpenSockets();
        Assert.True(socketsAfter <= socketsBefore, $"sockets {socketsBefore} -> {socketsAfter}");
        // The pool keeps idle threads it added for a while; a thread held by a connection is a busy one.
        // One more than before may be this test's own continuation.
        SpinWait.SpinUntil(() => ThreadCount() <= threadsBefore, TimeSpan.FromSeconds(3));
        // The result of the spin is ignored on purpose of this second reading: a timeout only
        // means that the assertion below decides.
        var threadsAfter = ThreadCount();
        Assert.True(threadsAfter <= threadsBefore + 1, $"busy pool threads {threadsBefore} -> {threadsAfter}");
    }

    [Fact]
    public async Task A_socket_that_does_not_join_is_closed_and_its_heartbeats_go_unanswered()
    {
        using var hall = await HallTestClient.ConnectAsync(server.Server.HallPort);
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 1, Time = 2 } });
        var started = DateTime.UtcNow;

        // Heartbeats keep it under the idle time; only the join deadline can end it, and nothing is answered before.
        var read = hall.Stream.ReadAsync(new byte[64]).AsTask();
        // The one pending read is the probe: an answer would complete it with a positive count, a
        // close with 0 or an exception. Giving up at 8 seconds lies beyond the 5 allowed below.
        while (!read.IsCompleted && DateTime.UtcNow - started < TimeSpan.FromSeconds(8))
        {
            await Task.WhenAny(read, Task.Delay(300));
            if (!read.IsCompleted)
            {
                await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 1, Time = 2 } });
            }
        }

        Assert.True(read.IsCompleted, "the unjoined socket is still open");
        // A reset connection faults the read instead of ending it with 0, and both count as
        // closed.
        Assert.Equal(0, await read.ContinueWith(t => t.IsFaulted ? 0 : t.Result));
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task A_failed_join_does_not_extend_the_join_deadline_but_a_good_join_ends_it()
    {
        var login = await server.LoginVisitor("deadline");
        using var refused = await HallTestClient.ConnectAsync(server.Server.HallPort);
        await refused.SendJoin("ffffffffffffffffffffffffffffffff");
        Assert.Equal(1001, (await refused.Receive()).ResError.Code);
        Assert.True(await refused.ClosedByServer());

        using var joined = await HallTestClient.ConnectAsync(server.Server.HallPort);
        await joined.SendJoin(login.token!);
        await joined.ReceiveKind(ProtoEnum.ResJoin);
        // After three seconds of silence, the echoed id 4 shows that the joined socket was not
        // closed meanwhile.
        await Task.Delay(TimeSpan.FromSeconds(3));
        await joined.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 4, Time = 5 } });
        Assert.Equal(4, (await joined.ReceiveKind(ProtoEnum.ResHeartBeat)).ResHeartBeat.Id);
    }

    [Fact]
    public async Task Frames_whose_field_declares_a_billion_bytes_close_their_connection_and_cost_no_memory()
    {
        // Length 6, then field 15 as length-delimited with a length of 1,000,000,000.
        byte[] bomb = [0x06, 0x00, 0x00, 0x00, 0x7A, 0x80, 0x94, 0xEB, 0xDC, 0x03];
        var login = await server.LoginVisitor("bomb");
        await Settle();
        // This total only grows, even when memory is collected, so buffers that were allocated and
        // dropped at once are counted too.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        foreach (var port in new[] { server.Server.HallPort, server.Server.RoomPort })
        {
            for (var i = 0; i < 10; i++)
            {
                using var client = await HallTestClient.ConnectAsync(port);
                await client.Stream.WriteAsync(bomb);
                Assert.True(await client.ClosedByServer(), $"port {port}: a lying frame left its connection open");
            }
        }

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // A single buffer of the declared 1,000,000,000 bytes would exceed this limit of
        // 67,108,864 on its own.
        Assert.True(allocated < 64L * 1024 * 1024, $"{allocated / (1024 * 1024)} MB allocated for 20 lying frames");
        // The server still serves honest peers.
        using var honest = await HallTestClient.ConnectAsync(server.Server.HallPort);
        await honest.SendJoin(login.token!);
        await honest.ReceiveKind(ProtoEnum.ResJoin);
    }

    /// <summary>One short-lived connection, ended in one of four ways.</summary>
    private async Task OneConnection(string token, int way, CancellationToken cancellation)
    {
        using var client = new TcpClient { NoDelay = true };
        // Ends on the storm's deadline or after this connection's own 10 seconds; the filter on
        // the last catch tells the two apart.
        using var answer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        answer.CancelAfter(TimeSpan.FromSeconds(10));
        await client.ConnectAsync(System.Net.IPAddress.Loopback, server.Server.HallPort, cancellation);
        if (way == 0)
        {
            return; // closed before a word
        }

        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(HallFrames.Join(token), answer.Token);
            if (way == 1)
            {
                return; // closed with the join in flight
            }

            if (way == 3)
            {
                await stream.WriteAsync(HallFrames.Join(token), answer.Token);
            }

            // Until the join is answered, or the other client of the player took the place.
            while (await Mengbao.Server.Hall.FrameCodec.ReadAsync(stream, answer.Token) is { } body)
            {
                var reply = Mengbao.Server.Hall.FrameCodec.Decode<ResMessage>(body);
                if (reply.Proto is (int)ProtoEnum.ResJoin or (int)ProtoEnum.ResError)
                {
                    // The double join stops at its first answer too, so that socket can close with
                    // the second one unread.
                    break;
                }
            }
        }
        catch (IOException)
        {
            // The server closed it first: the player's other client replaced it.
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // Reached only through the 10 second limit; cancellation by the storm's deadline
            // passes the filter and propagates unchanged.
            throw new TimeoutException("A join went unanswered");
        }
    }

    /// <summary>
    /// Finalizers close sockets that nobody disposed, and the pause lets work already under way
    /// finish.
    /// </summary>
    private static async Task Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        await Task.Delay(300);
    }

    /// <summary>
    /// Reads Linux's /proc, where a socket descriptor links to a target beginning with "socket:".
    /// Client and server ends both count, as they share the process.
    /// </summary>
    private static int OpenSockets() =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Count(fd => fd.LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true);

    /// <summary>
    /// Busy threads are the allowed ones minus the available ones, for workers and completion ports
    /// together: 100 allowed and 97 available give 3.
    /// </summary>
    private static int ThreadCount()
    {
        ThreadPool.GetMaxThreads(out var workers, out var ports);
        ThreadPool.GetAvailableThreads(out var idleWorkers, out var idlePorts);
        return workers - idleWorkers + (ports - idlePorts);
    }
}

/// <summary>
/// Builds join frames with the server's own codec, for a caller that writes to a bare stream.
/// </summary>
internal static class HallFrames
{
    public static byte[] Join(string token) =>
        Mengbao.Server.Hall.FrameCodec.Encode(new ReqMessage { Proto = (int)ProtoEnum.ReqJoin, ReqJoin = new ReqJoin { Token = token } });
}
