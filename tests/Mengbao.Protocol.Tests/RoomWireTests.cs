/*
 * Pins the protobuf encoding of the room messages: lists, optional fields, negative numbers and
 * the capture counters. Written messages are compared with bytes worked out by hand, and parsed
 * ones are checked for values and for whether an optional field was present.
 */
using RoomProto;

namespace Mengbao.Protocol.Tests;

public class RoomWireTests
{
    [Fact]
    public void Question_pick_writes_ids_unpacked_and_no_field_for_empty_props()
    {
        // Each id gets its own key 08. 300 is 44 + 2 x 128, hence AC 02, and the empty list leaves
        // no trace.
        var body = new ReqQuestion { QuestionIds = [1, 300], Propids = [] };

        Assert.Equal("0801" + "08AC02", Wire.Hex(body));
    }

    [Fact]
    public void Answers_carry_the_option_number_and_optional_verdict()
    {
        var body = new ReqAnswer { Answers = { new Answer { QuestionId = 9, answer = 3 } } };

        Assert.Equal("0A04" + "0809" + "1003", Wire.Hex(body));

        // The verdict is sent as an explicit false (1800), which must stay distinct from no
        // verdict at all; Correct alone can't show the difference.
        var verdict = Wire.Parse<Answer>("0809" + "1003" + "1800");
        Assert.True(verdict.ShouldSerializeCorrect());
        Assert.False(verdict.Correct);
        Assert.False(Wire.Parse<Answer>("08091003").ShouldSerializeCorrect());
    }

    [Fact]
    public void Capture_counters_travel_in_field_14()
    {
        // The key is 14 x 8 + 2 = 114, or 72 in hex, and four counters of two bytes make the
        // length 8.
        var res = new ResMessage
        {
            Proto = (int)ProtoEnum.NotifyCaptureLeft,
            NotifyCaptureLeftTimes = new NotifyCaptureLeftTime { AllTimes = 5, QuestionTimes = 4, ErrorTimes = 1, CorrectTimes = 3 },
        };
        var hex = "08B2EA01" + "1000" + "7208" + "0805" + "1004" + "1801" + "2003";

        Assert.Equal(hex, Wire.Hex(res));
        Assert.Equal(3, Wire.Parse<ResMessage>(hex).NotifyCaptureLeftTimes.CorrectTimes);
    }

    [Fact]
    public void Revealed_answer_is_optional_on_questions()
    {
        // The answer is never set, and after the round trip it reads as 0. Callers must ask
        // ShouldSerializeAnswer before using it.
        var q = Wire.Parse<Question>(Wire.Hex(new Question { QuestionId = 1, MengbaoId = 2, Level = 1, Title = "1+1", Options = { "1", "2" } }));

        Assert.False(q.ShouldSerializeAnswer());
        Assert.Equal(0, q.Answer);
        Assert.Equal(["1", "2"], q.Options);
    }

    [Fact]
    public void Negative_server_time_and_result_round_trip()
    {
        // The result -2 is widened to 64 bits, so it takes ten bytes after its key 08.
        var res = new ResMessage { Proto = (int)ProtoEnum.ResGameOver, ServerTime = -1, ResGameOver = new ResGameOver { Result = -2, Reason = "" } };

        var back = Wire.Parse<ResMessage>(Wire.Hex(res));

        Assert.Equal(-1, back.ServerTime);
        Assert.Equal(-2, back.ResGameOver.Result);
        Assert.Contains("08FEFFFFFFFFFFFFFFFF01", Wire.Hex(res));
    }

    [Fact]
    public void Absent_repeated_numbers_read_as_empty()
    {
        // Neither input holds a prop id, yet the lists must be empty and not null. The last check
        // sends the key 10 twice to show that the ids are kept in order.
        var answer = Wire.Parse<ResMyAnswer>("0A0408091003");
        var question = Wire.Parse<ResMyQuestion>("1805");

        Assert.Empty(answer.Propids);
        Assert.Empty(question.Propids);
        Assert.Equal([7, 8], Wire.Parse<ResMyQuestion>("10071008").Propids);
    }
}
