/*
 * Pins the protobuf encoding of the hall messages. Most tests build a message and compare Wire.Hex
 * with bytes written out by hand, or feed such bytes to Wire.Parse, so a changed tag, type or
 * required flag shows up as a different string. A field's key is its tag x 8 plus the wire type (0
 * for a varint, 2 for a length and its bytes), and larger numbers are split into groups of seven
 * bits, lowest first.
 */
using HallProto;

namespace Mengbao.Protocol.Tests;

public class HallWireTests
{
    [Fact]
    public void Heartbeat_with_zero_id_and_time_writes_both_required_fields()
    {
        // Both zeros must appear on the wire, as 0800 and 1000; leaving them out would shorten the
        // body from 4 bytes to 0.
        var req = new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 0, Time = 0 } };

        // proto 10001, then field 2 holding "id 0, time 0".
        Assert.Equal("08914E12040800" + "1000", Wire.Hex(req));
    }

    [Fact]
    public void Empty_body_travels_as_empty_field_at_its_tag()
    {
        // The body has no content, but its key and zero length are still written, so the reader
        // gets an object and not null.
        var req = new ReqMessage { Proto = (int)ProtoEnum.ReqGetResponderList, ReqGetResponderList = new ReqGetResponderList() };

        // proto 10050, then field 50 (key 0x192) with length 0.
        Assert.Equal("08C24E" + "920300", Wire.Hex(req));
    }

    [Fact]
    public void Grade_at_tag_100_follows_responder_key()
    {
        // The key is 100 x 8 = 800, which splits into 32 and 6 x 128 and gives A0 06. When Grade
        // isn't set, the whole field is left out.
        var body = new ReqEnterResponder { ResponderKey = "k", Grade = 3 };

        Assert.Equal("0A016B" + "A00603", Wire.Hex(body));
        Assert.Equal("0A016B", Wire.Hex(new ReqEnterResponder { ResponderKey = "k" }));
    }

    [Fact]
    public void Repeated_pet_ids_are_written_unpacked_and_read_in_either_form()
    {
        // Unpacked, each id repeats the key 08. The packed form has one key 0A, the length 2 and
        // then both ids, and parsing must accept it as well.
        Assert.Equal("08030806", Wire.Hex(new ReqMatchUser { MengbaoIds = [3, 6] }));
        Assert.Empty(Wire.Hex(new ReqMatchUser { MengbaoIds = [] }));

        Assert.Equal([3, 6], Wire.Parse<ReqMatchUser>("08030806").MengbaoIds);
        Assert.Equal([3, 6], Wire.Parse<ReqMatchUser>("0A020306").MengbaoIds);
    }

    [Fact]
    public void Negative_code_takes_ten_bytes_and_round_trips()
    {
        // A negative number is widened to 64 bits before it is written, so -1 needs ten groups of
        // seven bits: nine bytes FF and a last 01. The empty message still follows as 1200.
        var hex = Wire.Hex(new ResError { Code = -1, Message = "" });

        Assert.Equal("08FFFFFFFFFFFFFFFFFF01" + "1200", hex);
        Assert.Equal(-1, Wire.Parse<ResError>(hex).Code);
    }

    [Theory]
    [InlineData(ProtoEnum.NotifyResumeGame, "08B1EA011000")]
    [InlineData(ProtoEnum.ResCancelTeamResponder, "08D99C011000")]
    public void Kinds_without_body_carry_the_kind_alone(ProtoEnum kind, string hex)
    {
        // The trailing 1000 is the server time, written as 0 although it was never set.
        Assert.Equal(hex, Wire.Hex(new ResMessage { Proto = (int)kind }));

        var res = Wire.Parse<ResMessage>(hex);
        Assert.Equal((int)kind, res.Proto);
        Assert.Null(res.ResError);
        Assert.Null(res.NotifyFriendOnline);
    }

    [Fact]
    public void Absent_optional_fields_are_told_apart_from_zero()
    {
        // UserId is set to 0 here and left out of the next message. Both would read as 0, so only
        // ShouldSerializeUserId tells them apart.
        var present = new ResJoinRoom { RoomId = "r", Server = "s", Port = 1, UserId = 0 };
        var absent = Wire.Parse<ResJoinRoom>(Wire.Hex(new ResJoinRoom { RoomId = "r", Server = "s", Port = 1 }));
        var roundTrip = Wire.Parse<ResJoinRoom>(Wire.Hex(present));

        Assert.False(absent.ShouldSerializeUserId());
        Assert.True(roundTrip.ShouldSerializeUserId());
        Assert.Equal(0, roundTrip.UserId);
        Assert.Empty(absent.MengbaoIds);
        Assert.Equal("", absent.Nickname);
        Assert.False(absent.ShouldSerializeNickname());
    }

    [Fact]
    public void Notifications_of_the_second_range_sit_at_tags_200_and_up()
    {
        // The key is 200 x 8 + 2 = 1602, which gives C2 0C. The length 06 covers three fields of
        // two bytes, as the empty strings are written too.
        var res = new ResMessage
        {
            Proto = (int)ProtoEnum.NotifyFriendOffline,
            NotifyFriendOffline = new NotifyFriendOffline { UserId = 7, Nickname = "", Avatar = "" },
        };

        // proto 30050, server_time 0, field 200 (key 0x642).
        Assert.Equal("08E2EA01" + "1000" + "C20C06" + "0807" + "1200" + "1A00", Wire.Hex(res));
    }

    /// <summary>
    /// The wire type alone tells how much to skip: the string by its length, the number up to the
    /// end of its varint.
    /// </summary>
    [Fact]
    public void Unknown_fields_are_skipped()
    {
        // Field 2 (string "x") and field 99 (varint 5) are not part of ReqJoin.
        var body = Wire.Parse<ReqJoin>("0A0174" + "120178" + "980605");

        Assert.Equal("t", body.Token);
    }

    [Fact]
    public void Chinese_text_travels_as_utf8()
    {
        // Each of the two characters takes three bytes in UTF-8, so the length is 6 and not 2.
        var body = new NotifyMessage { Message = "萌宝" };

        Assert.Equal("0A06E8908CE5AE9D", Wire.Hex(body));
        Assert.Equal("萌宝", Wire.Parse<NotifyMessage>("0A06E8908CE5AE9D").Message);
    }
}
