/*
 * Times the wire encoder and decoder on two messages, a friend fight notice and a set of five
 * questions. Setup builds both and encodes each once. The encode benchmarks then write the message
 * objects into one shared stream, while the decode benchmarks read the stored bytes, so neither
 * kind depends on the other having run.
 */
using BenchmarkDotNet.Attributes;
using Mengbao.Protocol.Wire;

namespace Mengbao.Benchmarks;

/// <summary>Encoding and decoding of typical socket envelopes, as the connection does per frame (decoding with its wire check).</summary>
[MemoryDiagnoser]
public class ProtocolBenchmarks
{
    private readonly MemoryStream output = new();
    private HallProto.ResMessage friendFight = null!;
    private RoomProto.ResMessage myQuestion = null!;
    private ReadOnlyMemory<byte> friendFightBytes;
    private ReadOnlyMemory<byte> myQuestionBytes;

    [GlobalSetup]
    public void Setup()
    {
        // Proto must name the same kind as the payload that is set, here NotifyFriendFight.
        friendFight = new HallProto.ResMessage
        {
            Proto = (int)HallProto.ProtoEnum.NotifyFriendFight,
            ServerTime = 1_766_000_000_000,
            NotifyFriendFight = new HallProto.NotifyFriendFight
            {
                UserId = 10_042, Nickname = "小明同学", Avatar = "http://127.0.0.1:17880/avatar/10042.png", InviteKey = "9f2c4e7a1b",
                Rank = 3, RankCount = 2, RankTotalCount = 5, Round = 5, ResultType = 1, FreeAnswerCount = 2, HasVoice = true, AnswerSeconds = 20,
                Courses =
                {
                    new HallProto.Course { CourseId = 11, MengbaoId = 1, GradeName = "一年级", BookName = "数学", VersionName = "人教版上册" },
                    new HallProto.Course { CourseId = 23, MengbaoId = 3, GradeName = "一年级", BookName = "语文", VersionName = "人教版上册" },
                },
            },
        };

        var questions = new RoomProto.ResMyQuestion { AnswerSeconds = 20, Propids = [2] };
        for (var i = 0; i < 5; i++)
        {
            // Each question differs slightly. For i = 2 the title starts from 5 apples and the
            // options run from 2 to 5, with the right answer, 3, in second place.
            questions.Questions.Add(new RoomProto.Question
            {
                QuestionId = 1000 + i, MengbaoId = 1, Level = 2, Title = $"小鸭子有{i + 3}个苹果，吃掉了2个，还剩几个？",
                Options = { $"{i}个", $"{i + 1}个", $"{i + 2}个", $"{i + 3}个" },
            });
        }

        myQuestion = new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResMyQuestion, ServerTime = 1_766_000_000_000, ResMyQuestion = questions };
        friendFightBytes = Encode(friendFight);
        myQuestionBytes = Encode(myQuestion);
    }

    [Benchmark]
    public long EncodeNotifyFriendFight() => EncodeInto(friendFight);

    [Benchmark]
    public HallProto.ResMessage DecodeNotifyFriendFight() => WireDecoder.Decode<HallProto.ResMessage>(friendFightBytes);

    [Benchmark]
    public long EncodeResMyQuestion() => EncodeInto(myQuestion);

    [Benchmark]
    public RoomProto.ResMessage DecodeResMyQuestion() => WireDecoder.Decode<RoomProto.ResMessage>(myQuestionBytes);

    private long EncodeInto<T>(T message)
    {
        // SetLength(0) also moves the position back to 0 but keeps the buffer, so after the first
        // calls the stream no longer grows and its allocation stays out of the figures. Without it
        // each call would append and the returned length would keep rising.
        output.SetLength(0);
        WireEncoder.Encode(output, message);
        return output.Length;
    }

    private static byte[] Encode<T>(T message)
    {
        using var stream = new MemoryStream();
        WireEncoder.Encode(stream, message);
        // ToArray copies just the bytes written; the stream's own buffer may have unused space at
        // its end, which would reach the decoder.
        return stream.ToArray();
    }
}
