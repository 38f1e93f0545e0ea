using HallProto;
using Mengbao.Client.Net;
using ProtoBuf;

namespace Mengbao.Client.Tests.Net;

/// <summary>
/// Thousands of random and mutated frames through the real receive path: the process survives,
/// every decodable frame is delivered, and every bad frame ends its own connection exactly once.
/// </summary>
public sealed class SocketHandlerFuzzTests
{
    private const int Cases = 2400;
    private const int Workers = 8;
    private const int ReceiveTimeoutMs = 200;

    private sealed record FuzzCase(byte[] Bytes, bool Decodable, bool Truncated);

    [Fact]
    public void Random_and_mutated_frames_end_only_their_own_connection_once()
    {
        var random = new Random(20251223);
        var seeds = SeedMessages().Select(Encode).ToArray();
        var cases = Enumerable.Range(0, Cases).Select(_ => Mutate(random, seeds[random.Next(seeds.Length)])).ToArray();

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            // One listener per worker, so that each accepted socket is the worker's own connection.
            using var server = new LoopbackServer();
            for (var i = worker; i < cases.Length; i += Workers)
            {
                var problem = Run(server, cases[i]);
                if (problem != null)
                {
                    failures.Add($"case {i} ({Convert.ToHexString(cases[i].Bytes.AsSpan(0, Math.Min(24, cases[i].Bytes.Length)))}): {problem}");
                }
            }
        });

        Assert.Empty(failures);
        Assert.InRange(cases.Count(c => c.Decodable), Cases / 10, Cases - (Cases / 10));
    }

    private static string? Run(LoopbackServer server, FuzzCase fuzz)
    {
        var mainThread = new MainThreadQueue();
        var handler = new SocketHandler<ReqMessage, ResMessage>(SocketName.Hall, mainThread.Queue, ReceiveTimeoutMs);
        var received = 0;
        var shutDowns = 0;
        handler.ResponseHandler += _ => received++;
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

        if (!SpinWait.SpinUntil(() => Volatile.Read(ref shutDowns) > 0, 5000))
        {
            return "connection not ended";
        }

        Thread.Sleep(fuzz.Truncated ? ReceiveTimeoutMs / 2 : 15);
        mainThread.Drain();
        if (shutDowns != 1)
        {
            return $"{shutDowns} shut-downs";
        }

        return received == (fuzz.Decodable ? 1 : 0) ? null : $"{received} messages delivered";
    }

    private static FuzzCase Mutate(Random random, byte[] body)
    {
        byte[] bytes;
        switch (random.Next(7))
        {
            case 0:
                bytes = LoopbackServer.Frame(body);
                break;
            case 1:
                var flipped = (byte[])body.Clone();
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                bytes = LoopbackServer.Frame(flipped);
                break;
            case 2:
                var garbage = new byte[random.Next(1, 64)];
                random.NextBytes(garbage);
                bytes = LoopbackServer.Frame(garbage);
                break;
            case 3:
                var cut = body[..random.Next(body.Length)];
                bytes = LoopbackServer.Frame(cut);
                break;
            case 4:
                bytes = [.. LoopbackServer.LengthPrefix(random.Next(int.MinValue, 0)), .. body];
                break;
            case 5:
                bytes = [.. LoopbackServer.LengthPrefix(random.Next(SocketHandler<ReqMessage, ResMessage>.MaxFrameLength + 1, int.MaxValue)), .. body];
                break;
            default:
                bytes = new byte[random.Next(4, 40)];
                random.NextBytes(bytes);
                break;
        }

        // Rarely, the frame promises more than is sent (the server then stays silent).
        if (random.Next(25) == 0 && body.Length > 1)
        {
            bytes = [.. LoopbackServer.LengthPrefix(body.Length + 1 + random.Next(100)), .. body];
        }

        return Classify(bytes);
    }

    /// <summary>What the frame format and the decoder say about one case's bytes.</summary>
    private static FuzzCase Classify(byte[] bytes)
    {
        var length = BitConverter.ToInt32(bytes, 0);
        if (length < 0 || length > SocketHandler<ReqMessage, ResMessage>.MaxFrameLength)
        {
            return new FuzzCase(bytes, false, false);
        }

        if (bytes.Length - 4 < length)
        {
            return new FuzzCase(bytes, false, true);
        }

        try
        {
            Serializer.Deserialize<ResMessage>(new ReadOnlyMemory<byte>(bytes, 4, length));
            // Bytes after the first frame would start a second one; keep each case to one frame.
            return bytes.Length - 4 == length ? new FuzzCase(bytes, true, false) : Classify(bytes[..(4 + length)]);
        }
        catch (Exception)
        {
            return new FuzzCase(bytes, false, false);
        }
    }

    private static byte[] Encode(ResMessage message)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        return stream.ToArray();
    }

    private static IEnumerable<ResMessage> SeedMessages()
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
}
