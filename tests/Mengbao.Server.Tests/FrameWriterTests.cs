/*
 * Exercises FrameWriter over HeldStream, an in-memory stream whose writes wait until the test
 * opens it, then the sends of HallSession and RoomConnection over a real loopback socket. The
 * stalled-peer tests start a write that can't finish, put another behind it, then end the
 * connection or let the time-out pass, and check that both return. HeldStream also counts
 * overlapping writes, which shows whether the writer lets one through at a time. Waits on stalled
 * writes are capped by Bound, so a hang fails the test.
 */
using System.Net;
using System.Net.Sockets;
using HallProto;
using Mengbao.Server.Hall;
using Mengbao.Server.Room;

namespace Mengbao.Server.Tests;

/// <summary>One connection's writes: one whole frame at a time, and every write returns however its connection ends.</summary>
public sealed class FrameWriterTests
{
    /// <summary>Long enough for a loaded machine, far shorter than a hang.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Writes_from_many_threads_go_out_one_whole_frame_at_a_time()
    {
        using var stream = new HeldStream();
        // Opened before any write, so nothing is held and only the writer itself can keep the 64
        // writes apart.
        stream.Open();
        var writer = new FrameWriter(stream, CancellationToken.None);

        var written = await Task.WhenAll(Enumerable.Range(1, 64).Select(id => Task.Run(() => writer.Write(Beat(id)))));

        Assert.DoesNotContain(false, written);
        Assert.Equal(1, stream.MostAtOnce);
        using var sent = new MemoryStream(stream.Bytes());
        var ids = new List<int>();
        // A null body marks the end of the bytes; interleaved frames would break the length or the
        // decoding before that.
        while (await FrameCodec.ReadAsync(sent, CancellationToken.None) is { } body)
        {
            ids.Add(FrameCodec.Decode<ResMessage>(body).ResHeartBeat.Id);
        }
        // Sorted first, because the thread pool decides which write gets its turn when; each id
        // must still appear exactly once.
        Assert.Equal(Enumerable.Range(1, 64), ids.Order());
    }

    public enum Teardown
    {
        /// <summary>The hall's close: the socket first, then the token.</summary>
        StreamThenToken,

        /// <summary>The game connections' close: the token first, then the socket.</summary>
        TokenThenStream,

        /// <summary>A socket that does not fail its pending write: only the token ends it.</summary>
        TokenOnly,
    }

    [Theory]
    [InlineData(Teardown.StreamThenToken)]
    [InlineData(Teardown.TokenThenStream)]
    [InlineData(Teardown.TokenOnly)]
    public async Task Writes_in_flight_queued_or_late_return_false_when_the_connection_ends_and_its_token_is_disposed(Teardown teardown)
    {
        using var stream = new HeldStream();
        // No using here: the source is disposed in the middle of the test, while writes may still
        // be holding its token.
        var closing = new CancellationTokenSource();
        var writer = new FrameWriter(stream, closing.Token);
        var inFlight = writer.Write(Beat(1));
        // Waits until the first write is inside the stream, so the next one is sure to find the
        // writer busy.
        await stream.Entered.WaitAsync(Bound);
        var queued = Task.Run(() => writer.Write(Beat(2)));
        await Task.Delay(50);
        // The delay gives the second write time to run; if it has finished by now, it didn't wait
        // its turn.
        Assert.False(queued.IsCompleted, "the second write went past the one in flight");

        if (teardown == Teardown.StreamThenToken)
        {
            stream.Dispose();
        }
        await closing.CancelAsync();
        if (teardown == Teardown.TokenThenStream)
        {
            stream.Dispose();
        }
        // The late write below therefore starts with a token whose source is both cancelled and
        // disposed, and has to return false instead of throwing.
        closing.Dispose();

        Assert.False(await inFlight.WaitAsync(Bound));
        Assert.False(await queued.WaitAsync(Bound));
        // A push that found the connection before it ended, from another thread.
        Assert.False(await Task.Run(() => writer.Write(Beat(3))).WaitAsync(Bound));
        Assert.Equal(1, stream.MostAtOnce);
    }

    [Fact]
    public async Task A_peer_that_stops_reading_fails_the_write_in_flight_and_the_ones_behind_it_after_the_time_out()
    {
        using var stream = new HeldStream();
        var writer = new FrameWriter(stream, TimeSpan.FromMilliseconds(200), CancellationToken.None);

        // Both calls start on this thread, the second while the first is held by the unopened
        // stream. Nothing closes the stream or cancels a token here, so the 200 ms time-out is
        // what ends them.
        var writes = await Task.WhenAll(writer.Write(Beat(1)), writer.Write(Beat(2))).WaitAsync(Bound);

        Assert.Equal([false, false], writes);
        // Once the peer reads again, the connection is not stuck: it is its owner's to close.
        stream.Open();
        // Succeeds only if the timed-out writes gave up their turn; a turn never released would
        // leave this one waiting until Bound.
        Assert.True(await writer.Write(Beat(3)).WaitAsync(Bound));
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter; it picks which connection
    /// class wraps the accepted socket.
    /// </summary>
    public enum Connection
    {
        Hall,
        Room,
    }

    [Theory]
    [InlineData(Connection.Hall)]
    [InlineData(Connection.Room)]
    public async Task Sends_stalled_by_a_peer_that_stops_reading_or_queued_behind_return_when_the_connection_is_disposed(Connection kind)
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint to
        // connect.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var peer = new TcpClient { ReceiveBufferSize = 4096 };
        await peer.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        var accepted = await listener.AcceptTcpClientAsync();
        accepted.SendBufferSize = 4096;
        // Far more than the two socket buffers hold, so the write waits for a reader that never comes.
        var text = new string('x', 4 * 1024 * 1024);
        (Func<bool, Task> send, IDisposable connection) = kind switch
        {
            Connection.Hall => Sender(new HallSession(accepted, TimeProvider.System), (hall, big) =>
                hall.Send(new ResMessage { Proto = (int)ProtoEnum.ResError, ResError = new ResError { Message = big ? text : "" } })),
            _ => Sender(new RoomConnection(accepted, TimeProvider.System), (room, big) =>
                room.Send(new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResError, ResError = new RoomProto.ResError { Message = big ? text : "" } })),
        };

        // Called directly, so the big send has begun before the small one is queued from another
        // thread.
        var stalled = send(true);
        var queued = Task.Run(() => send(false));
        await Task.Delay(200);
        Assert.False(stalled.IsCompleted || queued.IsCompleted, "the peer's buffers took the whole frame");

        connection.Dispose();

        // Awaiting also rethrows, so a send that ends in an exception fails the test just as one
        // that hangs does.
        await stalled.WaitAsync(Bound);
        await queued.WaitAsync(Bound);
        await Task.Run(() => send(false)).WaitAsync(Bound);
    }

    /// <summary>
    /// Hides the connection's type behind a delegate and IDisposable, so both arms of the switch
    /// yield the same tuple type.
    /// </summary>
    private static (Func<bool, Task> Send, IDisposable Connection) Sender<T>(T connection, Func<T, bool, Task> send)
        where T : IDisposable => (big => send(connection, big), connection);

    private static ResMessage Beat(int id) =>
        new() { Proto = (int)ProtoEnum.ResHeartBeat, ResHeartBeat = new ResHeartBeat { Id = id, Time = id } };

    /// <summary>
    /// A socket's stream stand-in: writes wait until <see cref="Open"/> (a peer that reads), fail once
    /// disposed (a closed socket), and each write yields so overlapping ones would be seen.
    /// </summary>
    private sealed class HeldStream : Stream
    {
        /// <summary>
        /// Continuations run asynchronously so that Open and Dispose don't run the resumed writes
        /// inline on the test's thread.
        /// </summary>
        private readonly TaskCompletionSource open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly MemoryStream written = new();
        private int writing;
        private int mostAtOnce;
        private int disposed;

        /// <summary>Completes when the first write reached the stream.</summary>
        public Task Entered => entered.Task;

        public int MostAtOnce => Volatile.Read(ref mostAtOnce);

        /// <summary>
        /// Does nothing if Dispose has already failed the same source, so a closed stream can't be
        /// reopened.
        /// </summary>
        public void Open() => open.TrySetResult();

        public byte[] Bytes()
        {
            lock (written)
            {
                return written.ToArray();
            }
        }

        /// <summary>
        /// The checks run in order: a disposed stream throws before the write is counted, and a
        /// held write stores its bytes only once the stream is open. A cancelled or failed write
        /// therefore adds nothing to Bytes.
        /// </summary>
        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref disposed) != 0, this);
            var now = Interlocked.Increment(ref writing);
            InterlockedMax(ref mostAtOnce, now);
            try
            {
                entered.TrySetResult();
                // Gives up the thread even when the stream is open; without it a write could
                // finish in one go and overlapping calls might never be seen.
                await Task.Yield();
                // Ends in one of three ways: Open lets it through, Dispose fails it with
                // IOException, or the token cancels it.
                await open.Task.WaitAsync(cancellationToken);
                lock (written)
                {
                    written.Write(buffer.Span);
                }
            }
            finally
            {
                // In finally, so a cancelled or failed write doesn't stay counted and make the
                // next one look like an overlap.
                Interlocked.Decrement(ref writing);
            }
        }

        protected override void Dispose(bool disposing)
        {
            // The exchange lets only the first call act, as a test may dispose the stream itself
            // before its using does. On an opened stream TrySetException has no effect, and the
            // flag alone stops later writes.
            if (Interlocked.Exchange(ref disposed, 1) == 0)
            {
                open.TrySetException(new IOException("The socket was closed."));
            }
            base.Dispose(disposing);
        }

        private static void InterlockedMax(ref int target, int value)
        {
            var seen = Volatile.Read(ref target);
            // Retries only if another thread changed the target meanwhile. With value 2 and seen
            // 1, finding 3 sets seen to 3, and the loop ends because 2 is not larger.
            while (value > seen && Interlocked.CompareExchange(ref target, value, seen) is var actual && actual != seen)
            {
                seen = actual;
            }
        }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// The synchronous write is refused, so bytes reach the stream only through the
        /// asynchronous overload that counts and holds them.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
