/*
 * Checks the client's SocketHandler against a real loopback listener: connecting, framing in both
 * directions, length limits, timeouts and the rule that a lost connection is reported once. Client
 * wraps a handler and counts its callbacks, and ConnectTo returns the server's end of the
 * connection, through which a test sends raw bytes or reads what the handler wrote. Received
 * messages wait in a main-thread queue, so a test must drain it before looking at Received,
 * whereas shut-downs are counted without draining. Short sleeps before the final assertions give
 * an unwanted second event time to appear.
 */
using System.Net;
using System.Net.Sockets;
using HallProto;
using Mengbao.Client.Net;

namespace Mengbao.Client.Tests.Net;

/// <summary>
/// The test framework creates a new instance per test, so the listener, handler and counters start
/// fresh each time.
/// </summary>
public sealed class SocketHandlerTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly Client client = new();

    public void Dispose()
    {
        // The handler goes first, so that its connection is ended before the listener disappears.
        client.Handler.ShutDown();
        server.Dispose();
    }

    /// <summary>A hall connection with its own main-thread queue, recording what reaches its subscribers.</summary>
    private sealed class Client
    {
        public readonly MainThreadQueue MainThread = new();
        public readonly List<ResMessage> Received = [];
        public readonly SocketHandler<ReqMessage, ResMessage> Handler;
        /// <summary>
        /// These counters are raised with Interlocked because the callbacks may run on a thread
        /// other than the test's.
        /// </summary>
        public int ShutDowns;
        public int Connected;
        public int Failed;

        public Client(int receiveTimeoutMs = 30000)
        {
            Handler = new(SocketName.Hall, MainThread.Queue, receiveTimeoutMs);
            Handler.ResponseHandler += Received.Add;
            Handler.ShutDownHandler += () => Interlocked.Increment(ref ShutDowns);
        }

        /// <summary>
        /// Connects first and then accepts, which works because the listener already queues the
        /// connection. The caller owns the returned socket. The success callback may still be
        /// outstanding at this point, so tests that need it wait for Connected.
        /// </summary>
        public Socket ConnectTo(LoopbackServer server, string host = "127.0.0.1")
        {
            Handler.Connect(host, server.Port, () => Interlocked.Increment(ref Connected), () => Interlocked.Increment(ref Failed));
            return server.Accept();
        }
    }

    private static ResMessage Notice(string text) => new()
    {
        Proto = (int)ProtoEnum.NotifyMessage,
        ServerTime = 1,
        NotifyMessage = new NotifyMessage { Message = text },
    };

    /// <summary>A message whose encoding is exactly <paramref name="size"/> bytes.</summary>
    private static ResMessage NoticeOfSize(int size)
    {
        // Counts down from the full size, since keys and length bytes take up some of it; each 'x'
        // is one byte, so the search ends after a few steps. Some sizes cannot be met, because
        // going from 127 to 128 characters also adds a length byte, and these end in the
        // exception.
        for (var chars = size; chars > 0; chars--)
        {
            var message = Notice(new string('x', chars));
            if (LoopbackServer.Frame(message).Length - 4 == size)
            {
                return message;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(size));
    }

    [Fact]
    public void Connect_calls_success_once_and_a_second_connect_on_a_live_connection_does_nothing()
    {
        using var peer = client.ConnectTo(server);
        Assert.True(SpinWait.SpinUntil(() => client.Connected == 1, 5000));

        // Adds 10 instead of 1, so a callback wrongly made by the second call would show as 11 or
        // 10 in the counts below.
        client.Handler.Connect("127.0.0.1", server.Port, () => client.Connected += 10, () => client.Failed += 10);

        Assert.Equal(1, client.Connected);
        Assert.Equal(0, client.Failed);
        Assert.Equal(0, client.ShutDowns);
    }

    [Fact]
    public void Connect_over_ipv6_loopback()
    {
        using var server6 = new LoopbackServer(IPAddress.IPv6Loopback);

        using var peer = client.ConnectTo(server6, "::1");
        peer.Send(LoopbackServer.Frame(Notice("v6")));

        Assert.True(client.MainThread.DrainUntil(() => client.Received.Count == 1));
        Assert.Equal(AddressFamily.InterNetworkV6, peer.AddressFamily);
    }

    [Fact]
    public void Unresolvable_host_calls_the_failure_callback_without_a_shut_down()
    {
        // The .invalid domain is reserved and never resolves. The counts are checked without
        // waiting, so the failure callback has to run before Connect returns.
        client.Handler.Connect("no-such-host.invalid", 1, () => client.Connected++, () => client.Failed++);

        Assert.Equal(1, client.Failed);
        Assert.Equal(0, client.Connected);
        Assert.Equal(0, client.ShutDowns);
    }

    [Fact]
    public void A_three_byte_message_is_sent_as_seven_bytes()
    {
        using var peer = client.ConnectTo(server);

        client.Handler.SendMessage(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat });

        // The prefix is the body length as a little-endian int, without its own four bytes. In the
        // body 08 is the key of field 1, and 91 4E is the varint 17 + 78 * 128 = 10001.
        Assert.Equal("03000000" + "08914E", Convert.ToHexString(LoopbackServer.Read(peer, 7)));
    }

    [Fact]
    public void Sending_without_a_connection_shuts_down_and_sends_nothing()
    {
        client.Handler.SendMessage(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat });

        Assert.Equal(1, client.ShutDowns);
    }

    [Fact]
    public void Two_frames_in_one_segment_arrive_as_two_messages_in_order()
    {
        using var peer = client.ConnectTo(server);

        // Sent in one call so that the second frame can already be in the receive buffer when the
        // first is decoded; a reader that threw away the surplus would lose it.
        peer.Send([.. LoopbackServer.Frame(Notice("first")), .. LoopbackServer.Frame(Notice("second"))]);

        Assert.True(client.MainThread.DrainUntil(() => client.Received.Count == 2));
        Assert.Equal(["first", "second"], client.Received.Select(m => m.NotifyMessage.Message));
    }

    [Fact]
    public void A_frame_split_into_1_100_199_bytes_decodes_once_after_the_last_piece()
    {
        using var peer = client.ConnectTo(server);
        var message = NoticeOfSize(300);
        var frame = LoopbackServer.Frame(message);

        // The prefix and the first 1 + 100 body bytes, then the last 199.
        peer.Send(frame[..5]);
        // The pauses make it likely that the pieces arrive in separate reads, so the handler must
        // keep a partial body between them.
        Thread.Sleep(30);
        peer.Send(frame[5..105]);
        Thread.Sleep(100);
        client.MainThread.Drain();
        Assert.Empty(client.Received);

        peer.Send(frame[105..]);

        Assert.True(client.MainThread.DrainUntil(() => client.Received.Count == 1));
        Assert.Equal(message.NotifyMessage.Message, client.Received[0].NotifyMessage.Message);
        Thread.Sleep(50);
        client.MainThread.Drain();
        Assert.Single(client.Received);
    }

    [Fact]
    public void A_5000_byte_body_and_the_frame_after_it_both_arrive_whole()
    {
        // The following frame proves that the reader stopped exactly at the end of the large body;
        // one byte too many or too few would spoil the next prefix.
        using var peer = client.ConnectTo(server);
        var big = NoticeOfSize(5000);

        peer.Send([.. LoopbackServer.Frame(big), .. LoopbackServer.Frame(Notice("next"))]);

        Assert.True(client.MainThread.DrainUntil(() => client.Received.Count == 2));
        Assert.Equal(big.NotifyMessage.Message, client.Received[0].NotifyMessage.Message);
        Assert.Equal("next", client.Received[1].NotifyMessage.Message);
    }

    [Fact]
    public void An_empty_body_is_a_message_with_default_fields()
    {
        using var peer = client.ConnectTo(server);

        // Only the prefix is sent. Zero bytes are a valid protobuf message with its fields at
        // their defaults, so the handler must deliver it and not take it for a close.
        peer.Send(LoopbackServer.LengthPrefix(0));

        Assert.True(client.MainThread.DrainUntil(() => client.Received.Count == 1));
        Assert.Equal(0, client.Received[0].Proto);
        Assert.Equal(0, client.ShutDowns);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(SocketHandler<ReqMessage, ResMessage>.MaxFrameLength + 1)]
    [InlineData(int.MaxValue)]
    public void A_negative_or_oversized_length_ends_the_connection_once(int length)
    {
        using var peer = client.ConnectTo(server);

        // The three extra bytes are there to be ignored: the length alone must end the connection,
        // before a body is waited for or a buffer of that size is needed.
        peer.Send([.. LoopbackServer.LengthPrefix(length), 1, 2, 3]);

        Assert.True(SpinWait.SpinUntil(() => client.ShutDowns > 0, 5000));
        Thread.Sleep(50);
        client.MainThread.Drain();
        Assert.Equal(1, client.ShutDowns);
        Assert.Empty(client.Received);
        // Receiving zero bytes means that the client closed its end.
        Assert.Equal(0, peer.Receive(new byte[1]));
    }

    [Fact]
    public void The_largest_accepted_frame_is_read()
    {
        using var peer = client.ConnectTo(server);
        // The limit is inclusive; one byte more is refused in the theory above.
        var big = NoticeOfSize(SocketHandler<ReqMessage, ResMessage>.MaxFrameLength);

        peer.Send(LoopbackServer.Frame(big));

        Assert.True(client.MainThread.DrainUntil(() => client.Received.Count == 1, 10000));
        Assert.Equal(0, client.ShutDowns);
    }

    [Fact]
    public void A_peer_that_closes_ends_the_connection_once()
    {
        var peer = client.ConnectTo(server);

        peer.Send(LoopbackServer.Frame(Notice("bye")));
        peer.Close();

        // Waits for both events in either order, because a message sent just before the close must
        // still be delivered.
        Assert.True(client.MainThread.DrainUntil(() => client.ShutDowns == 1 && client.Received.Count == 1));
        Thread.Sleep(50);
        Assert.Equal(1, client.ShutDowns);
    }

    [Fact]
    public void An_explicit_shut_down_notifies_once_and_a_reconnect_survives_the_old_receive_thread()
    {
        using var first = client.ConnectTo(server);
        Assert.True(SpinWait.SpinUntil(() => client.Connected == 1, 5000));

        client.Handler.ShutDown();
        using var second = client.ConnectTo(server);
        // Gives the first connection's receive thread time to notice its closed socket. Its late
        // end must neither close the second connection nor raise a second notification.
        Thread.Sleep(100);
        second.Send(LoopbackServer.Frame(Notice("still here")));

        Assert.True(client.MainThread.DrainUntil(() => client.Received.Count == 1));
        Assert.Equal(1, client.ShutDowns);
        Assert.Equal(0, first.Receive(new byte[1]));
    }

    [Fact]
    public void A_silent_server_ends_the_connection_after_the_receive_timeout()
    {
        var quiet = new Client(receiveTimeoutMs: 300);
        using var peer = quiet.ConnectTo(server);
        var started = Environment.TickCount64;

        Assert.True(SpinWait.SpinUntil(() => quiet.ShutDowns == 1, 5000));
        // The clock starts only after the connection is made, when the timeout may already be
        // running, so the lower bound is 50 ms below the 300 ms set.
        Assert.InRange(Environment.TickCount64 - started, 250, 5000);
    }

    [Fact]
    public void Frames_sent_from_several_threads_never_interleave()
    {
        using var peer = client.ConnectTo(server);
        const int threads = 4, perThread = 100;
        // Long tokens make each frame over 700 bytes, and the thread number at the end tells whose
        // it is. Mixed writes would break a length or a token.
        var token = new string('t', 700);

        var senders = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                client.Handler.SendMessage(new ReqMessage { Proto = (int)ProtoEnum.ReqJoin, ReqJoin = new ReqJoin { Token = token + t } });
            }
        })).ToList();
        senders.ForEach(s => s.Start());

        var tokens = new List<string>();
        // Reads while the senders are still running. Joining them first could block forever, as
        // 400 frames come to over 280,000 bytes and may fill the socket buffers.
        for (var i = 0; i < threads * perThread; i++)
        {
            var length = BitConverter.ToInt32(LoopbackServer.Read(peer, 4));
            var body = LoopbackServer.Read(peer, length);
            tokens.Add(ProtoBuf.Serializer.Deserialize<ReqMessage>(new ReadOnlyMemory<byte>(body)).ReqJoin.Token);
        }

        senders.ForEach(s => s.Join());
        // Exactly 400 frames were read, so 100 per token also rules out lost or repeated ones.
        Assert.All(Enumerable.Range(0, threads), t => Assert.Equal(perThread, tokens.Count(x => x == token + t)));
    }
}
