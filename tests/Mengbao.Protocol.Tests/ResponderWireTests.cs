/*
 * Pins the protobuf encoding of the responder game's messages, with Wire.Hex for writing and
 * Wire.Parse for reading. Expected bytes are written out by hand, so a moved tag or a dropped
 * field changes the string and fails.
 */
using ResponderProto;

namespace Mengbao.Protocol.Tests;

public class ResponderWireTests
{
    [Fact]
    public void Game_over_request_is_kind_and_empty_field_8()
    {
        // Field 8 with wire type 2 gives the key 8 x 8 + 2 = 66, or 42 in hex, followed by length
        // 0.
        var req = new ReqMessage { Proto = (int)ProtoEnum.ReqGameOver, ReqGameOver = new ReqGameOver() };

        Assert.Equal("08984E" + "4200", Wire.Hex(req));
    }

    // Kind number 3000x as a varint, then the key of field 50 + x - 1 with wire type 2.
    public static TheoryData<ProtoEnum, string, string, Func<ResMessage, object?>> Notifications => new()
    {
        { ProtoEnum.NotifyQuestionLeft, "B1EA01", "9203", r => r.NotifyQuestionLeft },
        { ProtoEnum.NotifyPropLeft, "B2EA01", "9A03", r => r.NotifyPropLeft },
        { ProtoEnum.NotifyUserScore, "B3EA01", "A203", r => r.NotifyUserScore },
        { ProtoEnum.NotifyGameResult, "B4EA01", "AA03", r => r.NotifyGameResult },
        { ProtoEnum.NotifyReplay, "B5EA01", "B203", r => r.NotifyReplay },
    };

    /// <summary>
    /// Each row's function picks the one body its key should fill. For NotifyPropLeft the input is
    /// 08B2EA01 1000 9A0300, where 9A 03 is 51 x 8 + 2 = 410.
    /// </summary>
    [Theory]
    [MemberData(nameof(Notifications))]
    public void Notifications_arrive_in_fields_50_to_54(ProtoEnum kind, string kindHex, string key, Func<ResMessage, object?> body)
    {
        // An empty body at the notification's key; required fields are absent, which the reader tolerates.
        var res = Wire.Parse<ResMessage>("08" + kindHex + "1000" + key + "00");

        Assert.Equal((int)kind, res.Proto);
        Assert.NotNull(body(res));
        Assert.Null(res.ResGameOver);
    }

    [Fact]
    public void Prop_flags_keep_their_wire_order()
    {
        // The nested prop comes first with its length of 6, then the two flags. The false one is
        // written as 1800 and not left out.
        var body = new NotifyPropLeft { UserProps = { new UserProp { PropId = 2, Count = 1, Type = 2 } }, Enable = true, enableAnswer = false };

        Assert.Equal("0A06080210011802" + "1001" + "1800", Wire.Hex(body));
    }

    [Fact]
    public void First_option_answer_is_one()
    {
        // The option number goes out unchanged, so 1 must appear as 1001 with nothing subtracted.
        var req = new ReqAnswer { Answer = new Answer { QuestionId = 4, answer = 1 } };

        Assert.Equal("0A04" + "0804" + "1001", Wire.Hex(req));
    }
}
