/*
 * Builds reproducible batches of intact and damaged frames and checks that the client's
 * SocketHandler and the server's hall each react as the decoder predicts. Seed messages are
 * encoded, Mutate damages them and puts a length prefix in front, and Classify runs WireDecoder
 * over the result, so the expected outcome is fixed before anything is sent. Fuzz then plays the
 * cases through Run against loopback listeners, while the hall test plays its own through
 * RunAgainstHall against an in-process server. Both runners return null for success or a short
 * problem text, collected so that one run reports its failing cases together.
 */
using System.Net.Sockets;
using HallProto;
using Mengbao.Client.Net;
using Mengbao.Protocol.Wire;
using Mengbao.Server;
using ProtoBuf;

namespace Mengbao.Client.Tests.Net;

/// <summary>
/// Thousands of random and mutated frames, among them bodies whose nested lengths lie, through the
/// client's real receive path and into the server's hall: the process survives with bounded memory,
/// every decodable frame is delivered (or answered), and every bad frame ends its own connection.
/// </summary>
public sealed class SocketHandlerFuzzTests
{
    /// <summary>
    /// For the hall connection this comes to 300 cases per worker; the room and responder
    /// connections run half as many.
    /// </summary>
    private const int Cases = 2400;
    private const int Workers = 8;
    /// <summary>
    /// A truncated case ends only when this timeout runs out, so raising it lengthens the run by
    /// that much for each such case.
    /// </summary>
    private const int ReceiveTimeoutMs = 200;

    // The hall's answer to a join without a token.
    private const string TokenMissing = "Token不能为空";

    /// <summary>
    /// Bytes is the whole transmission, prefix included. Decodable and Truncated come from Classify
    /// and are never both true; a case with neither has a length out of range or a body the decoder
    /// refuses. Lies records which mutation was drawn, not how the bytes were classified.
    /// </summary>
    private sealed record FuzzCase(byte[] Bytes, bool Decodable, bool Truncated, bool Lies = false);

    public static TheoryData<string> Connections => new() { "hall", "room", "responder" };

    [Theory]
    [MemberData(nameof(Connections))]
    public void Random_and_mutated_frames_end_only_their_own_connection_once(string connection)
    {
        switch (connection)
        {
            case "hall":
                Fuzz<ReqMessage, ResMessage>(SocketName.Hall, HallSeeds(), 20251223, Cases);
                break;
            case "room":
                Fuzz<RoomProto.ReqMessage, RoomProto.ResMessage>(SocketName.Room, RoomSeeds(), 20251225, Cases / 2);
                break;
            // Takes "responder", but would also take an unknown name, so a new entry in
            // Connections needs its own case here.
            default:
                Fuzz<ResponderProto.ReqMessage, ResponderProto.ResMessage>(SocketName.Responder, ResponderSeeds(), 20251226, Cases / 2);
                break;
        }
    }

    /// <summary>
    /// Encodes the seeds, derives the cases from them and spreads these over the workers. Problems
    /// are gathered rather than asserted inside the loop, so one bad case does not hide the others.
    /// </summary>
    private static void Fuzz<TRequest, TResponse>(SocketName name, IEnumerable<TResponse> seedMessages, int seed, int count)
        where TRequest : class
        where TResponse : class
    {
        var random = new Random(seed);
        var seeds = seedMessages.Select(Encode).ToArray();
        // Built completely on one thread before the workers start. Random must not be shared
        // between threads, and a fixed order of draws gives the same cases for the same seed, so a
        // reported case number can be run again.
        var cases = Enumerable.Range(0, count).Select(_ => Mutate<TResponse>(random, seeds[random.Next(seeds.Length)], SocketHandler<TRequest, TResponse>.MaxFrameLength)).ToArray();

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            // One listener per worker, so that each accepted socket is the worker's own connection.
            using var server = new LoopbackServer();
            // Striding keeps the workers apart without a shared counter: worker 3 takes cases 3,
            // 11, 19 and so on.
            for (var i = worker; i < cases.Length; i += Workers)
            {
                var problem = Run<TRequest, TResponse>(name, server, cases[i]);
                if (problem != null)
                {
                    failures.Add($"case {i} ({Convert.ToHexString(cases[i].Bytes.AsSpan(0, Math.Min(24, cases[i].Bytes.Length)))}): {problem}");
                }
            }
        });

        Assert.Empty(failures);
        // Guards against a batch that exercises one outcome only: of 2400 cases, 240 to 2160 must
        // be decodable.
        Assert.InRange(cases.Count(c => c.Decodable), count / 10, count - (count / 10));
        // Two of the nine mutations lie, which is about 533 of 2400 cases, well above the floor of
        // 240.
        Assert.InRange(cases.Count(c => c.Lies), count / 10, count);
    }

    [Fact]
    public async Task The_hall_server_answers_decodable_frames_and_closes_on_bad_ones()
    {
        const int serverCases = 600;
        var random = new Random(20251224);
        var seeds = RequestSeeds().Select(Encode).ToArray();
        // A frame that promises more than is sent leaves the server waiting for the rest; the idle rules handle that.
        var cases = Enumerable.Range(0, serverCases)
            .Select(_ => Mutate<ReqMessage>(random, seeds[random.Next(seeds.Length)], Mengbao.Server.Hall.FrameCodec.MaxMessageBytes))
            .Where(c => !c.Truncated)
            .ToArray();

        // Port 0 lets the system pick free ports, which is why HallPort is read only after the
        // start.
        await using var server = new LocalServer(new LocalServerOptions { HttpPort = 0, HallPort = 0, TestMode = true });
        await server.StartAsync();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(Enumerable.Range(0, cases.Length), new ParallelOptions { MaxDegreeOfParallelism = Workers }, async (i, _) =>
        {
            // Each case gets a connection of its own, but the server is shared, so a frame that
            // brought it down would also fail the cases after it.
            var problem = await RunAgainstHall(server.HallPort, cases[i]);
            if (problem != null)
            {
                failures.Add($"case {i} ({Convert.ToHexString(cases[i].Bytes.AsSpan(0, Math.Min(24, cases[i].Bytes.Length)))}): {problem}");
            }
        });

        Assert.Empty(failures);
        // The bounds follow the filtered count, since dropping the truncated cases leaves an
        // unknown number below 600.
        Assert.InRange(cases.Count(c => c.Decodable), cases.Length / 10, cases.Length - (cases.Length / 10));
        Assert.InRange(cases.Count(c => c.Lies), cases.Length / 10, cases.Length);
    }

    /// <summary>
    /// Sends the case and then a join without a token: after a decodable case the join is answered
    /// "token missing"; after a bad one the server has closed the connection instead.
    /// </summary>
    private static async Task<string?> RunAgainstHall(int port, FuzzCase fuzz)
    {
        using var client = new TcpClient { NoDelay = true };
        await client.ConnectAsync(System.Net.IPAddress.Loopback, port);
        var stream = client.GetStream();
        // One limit covers both writes and the reading of replies, so a server that neither
        // answers nor closes yields a problem text instead of a hang.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await stream.WriteAsync(fuzz.Bytes, timeout.Token);
            // Follows at once, without waiting for a reply to the case. If the server has already
            // dropped the connection this write may throw, and the catch below treats that as a
            // close.
            await stream.WriteAsync(LoopbackServer.Frame(new ReqMessage { Proto = (int)ProtoEnum.ReqJoin, ReqJoin = new ReqJoin { Token = "" } }), timeout.Token);
            // A null body means the stream has ended. Replies to the case itself are passed over
            // until the answer to the join turns up.
            while (await Mengbao.Server.Hall.FrameCodec.ReadAsync(stream, timeout.Token) is { } body)
            {
                var reply = WireDecoder.Decode<ResMessage>(body);
                if (reply.ResError?.Message == TokenMissing)
                {
                    return fuzz.Decodable ? null : "a bad frame was answered";
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            // The server reset a connection whose frame it refused.
        }
        catch (OperationCanceledException)
        {
            return "neither answered nor closed";
        }

        // Reached when the stream ended or was reset, which is the right outcome for a bad frame
        // only.
        return fuzz.Decodable ? "a decodable frame ended the connection" : null;
    }

    /// <summary>
    /// Plays one case through a new handler and returns null if it was delivered as predicted and
    /// the connection ended exactly once. The handler's messages reach the counter through the
    /// queue, so this method has to drain it.
    /// </summary>
    private static string? Run<TRequest, TResponse>(SocketName name, LoopbackServer server, FuzzCase fuzz)
        where TRequest : class
        where TResponse : class
    {
        var mainThread = new MainThreadQueue();
        var handler = new SocketHandler<TRequest, TResponse>(name, mainThread.Queue, ReceiveTimeoutMs);
        var received = 0;
        var shutDowns = 0;
        handler.ResponseHandler += _ => received++;
        // The wait for the shut-down only spins and does not drain the queue, so this count has to
        // be able to rise from another thread; hence the interlocked increment and the volatile
        // read.
        handler.ShutDownHandler += () => Interlocked.Increment(ref shutDowns);

        handler.Connect("127.0.0.1", server.Port, null, null);
        using var peer = server.Accept();
        peer.Send(fuzz.Bytes);
        if (fuzz.Decodable)
        {
            // A good frame leaves the connection up; the server ends it.
            if (!mainThread.DrainUntil(() => received == 1))
            {
                return "decodable frame not delivered";
            }

            peer.Close();
        }

        // A decodable case gets here after the peer closed, a truncated one waits for the receive
        // timeout, and another bad one should end as soon as its frame is refused.
        if (!SpinWait.SpinUntil(() => Volatile.Read(ref shutDowns) > 0, 5000))
        {
            return "connection not ended";
        }

        // Leaves time for a wrong second shut-down to show itself: 100 ms for a truncated case, 15
        // ms otherwise. The drain after it brings out messages still queued, so that a bad frame
        // that was delivered is counted too.
        Thread.Sleep(fuzz.Truncated ? ReceiveTimeoutMs / 2 : 15);
        mainThread.Drain();
        if (shutDowns != 1)
        {
            return $"{shutDowns} shut-downs";
        }

        return received == (fuzz.Decodable ? 1 : 0) ? null : $"{received} messages delivered";
    }

    /// <summary>
    /// Draws one of nine equally likely mutations. The body must not be empty, because the bit flip
    /// indexes into it; the seeds ensure this by setting a non-zero Proto.
    /// </summary>
    private static FuzzCase Mutate<T>(Random random, byte[] body, int maxFrameLength)
    {
        byte[] bytes;
        var lies = false;
        switch (random.Next(9))
        {
            case 0:
                bytes = LoopbackServer.Frame(body);
                break;
            case 1:
                var flipped = (byte[])body.Clone();
                // Flips a single bit. The result may still decode, for instance when the bit lies
                // in a number, so the expected outcome is left to Classify.
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                bytes = LoopbackServer.Frame(flipped);
                break;
            case 2:
                var garbage = new byte[random.Next(1, 64)];
                random.NextBytes(garbage);
                bytes = LoopbackServer.Frame(garbage);
                break;
            case 3:
                // Keeps between zero bytes and all but the last, under an honest prefix. A cut
                // that falls between two fields still decodes, and an empty body counts as a
                // message.
                var cut = body[..random.Next(body.Length)];
                bytes = LoopbackServer.Frame(cut);
                break;
            case 4:
                // The upper bound is exclusive, so the prefix is at most -1.
                bytes = [.. LoopbackServer.LengthPrefix(random.Next(int.MinValue, 0)), .. body];
                break;
            case 5:
                // Starts one above the limit, the smallest length that must be refused.
                bytes = [.. LoopbackServer.LengthPrefix(random.Next(maxFrameLength + 1, int.MaxValue)), .. body];
                break;
            case 6:
            case 7:
                bytes = LoopbackServer.Frame(LieInside(random, body));
                lies = true;
                break;
            default:
                // At least four bytes, because Classify reads them as the length prefix.
                bytes = new byte[random.Next(4, 40)];
                random.NextBytes(bytes);
                break;
        }

        // Rarely, the frame promises more than is sent (the server then stays silent).
        if (random.Next(25) == 0 && body.Length > 1)
        {
            // Replaces whatever was built above with a prefix that is 1 to 100 bytes too large.
            // Lies keeps its value even when the lying frame has been replaced here.
            bytes = [.. LoopbackServer.LengthPrefix(body.Length + 1 + random.Next(100)), .. body];
        }

        return Classify<T>(bytes, maxFrameLength) with { Lies = lies };
    }

    /// <summary>
    /// The body with one length-delimited field whose length promises far more than its frame holds:
    /// appended at the top, or wrapped in an honest sub-message field of the envelope, or one level below that.
    /// </summary>
    private static byte[] LieInside(Random random, byte[] body)
    {
        // A field key is the field number shifted left by three plus the wire type, 2 for
        // length-delimited: field 5 gives 42. The promised length is at least 64 more than the
        // body, while the lie and its wrappings add at most 11 bytes, so it always reaches past
        // the end of the frame.
        byte[] lie = [.. Varint(((ulong)random.Next(1, 2000) << 3) | 2), .. Varint((ulong)random.NextInt64(body.Length + 64, int.MaxValue))];
        for (var level = random.Next(3); level > 0; level--)
        {
            // Fields 3 to 14 of every envelope hold bodies; a nested lie needs no knowledge of which.
            lie = [.. Varint(((ulong)random.Next(3, 15) << 3) | 2), .. Varint((ulong)lie.Length), .. lie];
        }

        return [.. body, .. lie];
    }

    private static byte[] Varint(ulong value)
    {
        var bytes = new List<byte>();
        // Writes seven bits per byte, lowest first, with the high bit set on each byte but the
        // last: 300 becomes AC 02. Zero skips the loop and gives a single zero byte.
        for (; value >= 0x80; value >>= 7)
        {
            bytes.Add((byte)(value | 0x80));
        }

        bytes.Add((byte)value);
        return [.. bytes];
    }

    /// <summary>What the frame format and the shared decoder say about one case's bytes.</summary>
    private static FuzzCase Classify<T>(byte[] bytes, int maxFrameLength)
    {
        var length = BitConverter.ToInt32(bytes, 0);
        // Zero passes, since an empty body is valid, and so does a length of exactly the maximum.
        if (length < 0 || length > maxFrameLength)
        {
            return new FuzzCase(bytes, false, false);
        }

        if (bytes.Length - 4 < length)
        {
            return new FuzzCase(bytes, false, true);
        }

        try
        {
            // This decoder is the yardstick: the socket code must deliver just what it accepts.
            // Only InvalidDataException counts as a refusal; another exception escapes and fails
            // the test.
            WireDecoder.Decode<T>(new ReadOnlyMemory<byte>(bytes, 4, length));
            // Bytes after the first frame would start a second one; keep each case to one frame.
            return bytes.Length - 4 == length ? new FuzzCase(bytes, true, false) : Classify<T>(bytes[..(4 + length)], maxFrameLength);
        }
        catch (InvalidDataException)
        {
            return new FuzzCase(bytes, false, false);
        }
    }

    private static byte[] Encode<T>(T message)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        return stream.ToArray();
    }

    /// <summary>
    /// Together these cover a negative number, text outside ASCII, nested and repeated messages and
    /// an envelope without a body, so that the mutations meet differently shaped encodings.
    /// </summary>
    private static IEnumerable<ResMessage> HallSeeds()
    {
        yield return new ResMessage { Proto = (int)ProtoEnum.ResHeartBeat, ServerTime = 1_700_000_000_000, ResHeartBeat = new ResHeartBeat { Id = 3, Time = -5 } };
        yield return new ResMessage { Proto = (int)ProtoEnum.ResError, ResError = new ResError { Code = 2001, Message = "至少需要捕获2个萌宝才可以出征" } };
        yield return new ResMessage
        {
            Proto = (int)ProtoEnum.NotifyFriendFight,
            NotifyFriendFight = new NotifyFriendFight
            {
                UserId = 42, Nickname = "小明", Avatar = "http://a/b.png", InviteKey = "k", Rank = 3, RankCount = 2, RankTotalCount = 5,
                Courses = { new Course { CourseId = 1, MengbaoId = 2, GradeName = "一年级", BookName = "数学", VersionName = "上册" } },
                Round = 5, ResultType = 1, FreeAnswerCount = 2, HasVoice = true, AnswerSeconds = 20,
            },
        };
        yield return new ResMessage { Proto = (int)ProtoEnum.ResJoinRoom, ResJoinRoom = new ResJoinRoom { RoomId = "r1", Server = "127.0.0.1", Port = 17882, MengbaoIds = [1, 4] } };
        yield return new ResMessage { Proto = (int)ProtoEnum.NotifyResumeGame };
    }

    /// <summary>
    /// The question is listed twice, which puts repeated sub-messages two levels below the envelope
    /// for flips and cuts to hit.
    /// </summary>
    private static IEnumerable<RoomProto.ResMessage> RoomSeeds()
    {
        var question = new RoomProto.Question { QuestionId = 9, MengbaoId = 2, Level = 1, Title = "3 + 4 = ?", Options = { "5", "6", "7", "8" }, Answer = 3 };
        yield return new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResJoinRoom, ServerTime = 5, ResJoinRoom = new RoomProto.ResJoinRoom { Time = 5 } };
        yield return new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResMyQuestion, ServerTime = 6, ResMyQuestion = new RoomProto.ResMyQuestion { Questions = { question, question }, Propids = [1, 2], AnswerSeconds = 20 } };
        yield return new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResGameOver, ServerTime = 7, ResGameOver = new RoomProto.ResGameOver { Result = 1, Reason = "对手离开了" } };
    }

    /// <summary>
    /// The enemy question again nests two levels deep, here as a single sub-message beside plain
    /// fields.
    /// </summary>
    private static IEnumerable<ResponderProto.ResMessage> ResponderSeeds()
    {
        var question = new ResponderProto.Question { QuestionId = 9, MengbaoId = 2, Level = 1, Title = "5 - 2 = ?", Options = { "1", "2", "3", "4" } };
        yield return new ResponderProto.ResMessage { Proto = (int)ResponderProto.ProtoEnum.ResJoinResponder, ServerTime = 5, ResJoinResponder = new ResponderProto.ResJoinResponder { Time = 5 } };
        yield return new ResponderProto.ResMessage { Proto = (int)ResponderProto.ProtoEnum.ResEnemyQuestion, ServerTime = 6, ResEnemyQuestion = new ResponderProto.ResEnemyQuestion { Question = question, AnswerSeconds = 20, EnableAnswer = true } };
        yield return new ResponderProto.ResMessage { Proto = (int)ResponderProto.ProtoEnum.ResError, ServerTime = 7, ResError = new ResponderProto.ResError { Code = 1, Message = "比赛已结束" } };
    }

    /// <summary>
    /// The join seed has a non-empty token, which sets it apart from the join that RunAgainstHall
    /// sends as its probe.
    /// </summary>
    private static IEnumerable<ReqMessage> RequestSeeds()
    {
        yield return new ReqMessage { Proto = (int)ProtoEnum.ReqJoin, ReqJoin = new ReqJoin { Token = "not-a-token" } };
        yield return new ReqMessage { Proto = (int)ProtoEnum.ReqCancelMatchUser };
        yield return new ReqMessage
        {
            Proto = (int)ProtoEnum.ReqInviteFriend,
            ReqInviteFriend = new ReqInviteFriend
            {
                UserId = 7, Round = 5, ResultType = 1, FreeAnswerCount = 2, HasVoice = true, AnswerSeconds = 20,
                Courses = { new Course { CourseId = 1, MengbaoId = 2, GradeName = "一年级", BookName = "数学", VersionName = "上册" } },
            },
        };
        yield return new ReqMessage { Proto = (int)ProtoEnum.ReqAttendRoom, ReqAttendRoom = new ReqAttendRoom { RoomId = "r1" } };
    }
}
