/*
 * Pins down how the hall, room and responder factories build request envelopes, and how message
 * kinds map to bus events. Each envelope holds the kind as a number in Proto plus one body, in a
 * property named after the kind; the theories pass a kind with its arguments and use BodiesSet to
 * see that no other body is filled. Hex serializes a message so that exact bytes can be compared.
 * The remaining tests cover refused kinds, optional arguments and the event mapping.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Net.Proto;
using ProtoBuf;

namespace Mengbao.Client.Tests.Net;

public class ProtoFactoryTests
{
    /// <summary>
    /// Generic because Serializer.Serialize works from the static type, so the caller's declared
    /// message type decides the contract.
    /// </summary>
    private static string Hex<T>(T message)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        return Convert.ToHexString(stream.ToArray());
    }

    /// <summary>The names of the envelope's body properties that are set.</summary>
    private static string[] BodiesSet(object envelope) => envelope.GetType().GetProperties()
        .Where(p => p.Name != "Proto" && p.PropertyType.IsClass && p.GetValue(envelope) != null)
        .Select(p => p.Name)
        .ToArray();

    /// <summary>
    /// The arrays hold the arguments in the order the factory expects them. An int array is wrapped
    /// in another array so that it arrives as one argument and is not spread into several. A new
    /// request kind needs a row here to be covered.
    /// </summary>
    public static TheoryData<HallProto.ProtoEnum, object[]> HallRequests => new()
    {
        { HallProto.ProtoEnum.ReqHeartBeat, [3, 1_700_000_000_123L] },
        { HallProto.ProtoEnum.ReqJoin, ["token"] },
        { HallProto.ProtoEnum.ReqMatchUser, [new[] { 1, 2 }] },
        { HallProto.ProtoEnum.ReqCancelMatchUser, [] },
        { HallProto.ProtoEnum.ReqCaptureMengbao, [12] },
        { HallProto.ProtoEnum.ReqInviteFriend, [new HallProto.ReqInviteFriend { UserId = 5 }] },
        { HallProto.ProtoEnum.ReqCancelInviteFriend, [5] },
        { HallProto.ProtoEnum.ReqCreateRoom, [new HallProto.ReqCreateRoom()] },
        { HallProto.ProtoEnum.ReqGetRoomList, [] },
        { HallProto.ProtoEnum.ReqAttendRoom, [new HallProto.ReqAttendRoom { RoomId = "r" }] },
        { HallProto.ProtoEnum.ReqAgreeRoom, [new HallProto.ReqAgreeRoom { RoomId = "r", Agree = true }] },
        { HallProto.ProtoEnum.ReqGetResponderList, [] },
        { HallProto.ProtoEnum.ReqEnterResponder, [new HallProto.ReqEnterResponder { ResponderKey = "k" }] },
        { HallProto.ProtoEnum.ReqLeaveResponder, [new HallProto.ReqLeaveResponder { ResponderId = "i" }] },
        { HallProto.ProtoEnum.ReqAgreeResponder, [new HallProto.ReqAgreeResponder { ResponderId = "i", Agree = true }] },
        { HallProto.ProtoEnum.ReqTeamResponder, [7] },
        { HallProto.ProtoEnum.ReqAgreeTeamResponder, [7] },
        { HallProto.ProtoEnum.ReqCancelTeamResponder, [7] },
    };

    [Theory]
    [MemberData(nameof(HallRequests))]
    public void Every_hall_request_sets_its_kind_and_only_its_own_body(HallProto.ProtoEnum kind, object[] args)
    {
        // An object array fills the params list directly, so each element becomes an argument of
        // its own.
        var req = new HallProtoFactory().GetRequest(kind, args);

        Assert.Equal((int)kind, req.Proto);
        // Compares the whole list of filled bodies with the single expected name, so both a
        // missing body and an extra one fail.
        Assert.Equal([kind.ToString()], BodiesSet(req));
    }

    /// <summary>
    /// Arguments travel as objects and keep their exact type, so the heartbeat's time is written as
    /// a long even when it is zero.
    /// </summary>
    public static TheoryData<RoomProto.ProtoEnum, object[]> RoomRequests => new()
    {
        { RoomProto.ProtoEnum.ReqHeartBeat, [0, 0L] },
        { RoomProto.ProtoEnum.ReqJoinRoom, ["t", "r"] },
        { RoomProto.ProtoEnum.ReqResumeGame, ["t", "r"] },
        { RoomProto.ProtoEnum.ReqQuestion, [new[] { 1 }, new[] { 2 }] },
        { RoomProto.ProtoEnum.ReqAnswer, [new List<RoomProto.Answer>()] },
    };

    [Theory]
    [MemberData(nameof(RoomRequests))]
    public void Every_room_request_sets_its_kind_and_only_its_own_body(RoomProto.ProtoEnum kind, object[] args)
    {
        var req = new RoomProtoFactory().GetRequest(kind, args);

        Assert.Equal((int)kind, req.Proto);
        Assert.Equal([kind.ToString()], BodiesSet(req));
    }

    /// <summary>
    /// The second argument of ReqAnswer is surplus and must be passed over without an error or an
    /// additional body.
    /// </summary>
    public static TheoryData<ResponderProto.ProtoEnum, object[]> ResponderRequests => new()
    {
        { ResponderProto.ProtoEnum.ReqHeartBeat, [1, 2L] },
        { ResponderProto.ProtoEnum.ReqJoinResponder, [new ResponderProto.ReqJoinResponder { Token = "t", ResponderId = "i" }] },
        { ResponderProto.ProtoEnum.ReqAnswer, [new ResponderProto.ReqAnswer(), "ignored"] },
        { ResponderProto.ProtoEnum.ReqProp, [new ResponderProto.ReqProp { PropId = 3 }] },
        { ResponderProto.ProtoEnum.ReqReplayPre, [] },
        { ResponderProto.ProtoEnum.ReqReplayNext, [] },
        { ResponderProto.ProtoEnum.ReqGameOver, [] },
    };

    [Theory]
    [MemberData(nameof(ResponderRequests))]
    public void Every_responder_request_sets_its_kind_and_only_its_own_body(ResponderProto.ProtoEnum kind, object[] args)
    {
        var req = new ResponderProtoFactory().GetRequest(kind, args);

        Assert.Equal((int)kind, req.Proto);
        Assert.Equal([kind.ToString()], BodiesSet(req));
    }

    [Fact]
    public void Kinds_that_are_not_requests_are_refused_by_name()
    {
        // The kinds are taken from the enums by number, so a kind added above 20000 is covered
        // without touching the test.
        var hall = Enum.GetValues<HallProto.ProtoEnum>().Where(k => (int)k > 20000);
        var room = Enum.GetValues<RoomProto.ProtoEnum>().Where(k => (int)k > 20000);
        // ReqReplayQuestion is named like a request, yet the factory refuses it along with the
        // others.
        var responder = Enum.GetValues<ResponderProto.ProtoEnum>().Where(k => (int)k > 20000 || k == ResponderProto.ProtoEnum.ReqReplayQuestion);

        // No arguments are passed, so the factory must reject the kind before it looks for any.
        // The message ends with the kind's name, which makes it readable in a log.
        Assert.All(hall, k => Assert.Equal("Not supported type " + k, Assert.Throws<NotSupportedException>(() => new HallProtoFactory().GetRequest(k)).Message));
        Assert.All(room, k => Assert.Equal("Not supported type " + k, Assert.Throws<NotSupportedException>(() => new RoomProtoFactory().GetRequest(k)).Message));
        Assert.All(responder, k => Assert.Equal("Not supported type " + k, Assert.Throws<NotSupportedException>(() => new ResponderProtoFactory().GetRequest(k)).Message));
    }

    /// <summary>
    /// Guards the wire format itself, which a comparison of properties would not do. Each expected
    /// string starts with field 1, the kind as a varint: in the last one, 98 4E gives 24 + 78 × 128
    /// = 10008. A body follows as its tag, its length and its content, and an empty body is still
    /// written, with length 00, because its presence is part of the request.
    /// </summary>
    [Fact]
    public void Built_requests_have_the_expected_bytes()
    {
        // Heartbeat id 0, time 0: both required fields written.
        Assert.Equal("08914E" + "1204" + "0800" + "1000", Hex(new HallProtoFactory().GetRequest(HallProto.ProtoEnum.ReqHeartBeat, 0, 0L)));
        // The responder list request: kind and an empty field 50.
        Assert.Equal("08C24E" + "920300", Hex(new HallProtoFactory().GetRequest(HallProto.ProtoEnum.ReqGetResponderList)));
        // Question pick with no props: no propids field at all.
        Assert.Equal("08944E" + "2A04" + "0801" + "0802", Hex(new RoomProtoFactory().GetRequest(RoomProto.ProtoEnum.ReqQuestion, new[] { 1, 2 }, Array.Empty<int>())));
        // Responder game over: kind 10008 and an empty field 8.
        Assert.Equal("08984E" + "4200", Hex(new ResponderProtoFactory().GetRequest(ResponderProto.ProtoEnum.ReqGameOver)));
    }

    [Fact]
    public void Room_answers_carry_prop_ids_only_when_an_array_is_given()
    {
        var answers = new List<RoomProto.Answer> { new() { QuestionId = 1, answer = 3 }, new() { QuestionId = 2, answer = 1 } };
        var factory = new RoomProtoFactory();

        // The prop ids are an optional third argument: left out here, an array next, and lastly a
        // string, which is ignored and not converted or refused.
        var without = factory.GetRequest(RoomProto.ProtoEnum.ReqAnswer, answers);
        var withProps = factory.GetRequest(RoomProto.ProtoEnum.ReqAnswer, answers, new[] { 4 });
        var notAnArray = factory.GetRequest(RoomProto.ProtoEnum.ReqAnswer, answers, "4");

        // Each answer is a nested entry of four bytes, the question's id and then the chosen
        // answer, in the order of the list. The bytes end there, so without props no trace of the
        // field is written.
        Assert.Equal("0A04" + "0801" + "1003" + "0A04" + "0802" + "1001", Hex(without.ReqAnswer));
        Assert.Equal([3, 1], without.ReqAnswer.Answers.Select(a => a.answer));
        Assert.Equal([4], withProps.ReqAnswer.Propids);
        Assert.Empty(notAnArray.ReqAnswer.Propids);
    }

    /// <summary>
    /// Compares names over all values of the three enums, so a kind added without a matching
    /// EventDef entry fails here: a number without a name prints as digits.
    /// </summary>
    [Fact]
    public void Every_kind_maps_to_the_bus_event_named_after_it()
    {
        Assert.All(Enum.GetValues<HallProto.ProtoEnum>(), k => Assert.Equal("Hall" + k, k.Event().ToString()));
        Assert.All(Enum.GetValues<RoomProto.ProtoEnum>(), k => Assert.Equal("Room" + k, k.Event().ToString()));
        Assert.All(Enum.GetValues<ResponderProto.ProtoEnum>(), k => Assert.Equal("Responder" + k, k.Event().ToString()));
        Assert.Equal(EventDef.RoomNotifyCaptureLeft, RoomProto.ProtoEnum.NotifyCaptureLeft.Event());
        // Neither step needs a named kind: 20099 is moved up by 200 to 20299, so a hall kind the
        // client does not know still gets an event number and no exception.
        Assert.Equal((EventDef)20299, ((HallProto.ProtoEnum)20099).Event());
    }
}
