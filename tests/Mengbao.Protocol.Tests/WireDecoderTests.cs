using Mengbao.Protocol.Wire;
using ProtoBuf;

namespace Mengbao.Protocol.Tests;

/// <summary>
/// Bodies whose length-delimited fields promise more bytes than their frame holds: each is refused
/// before the decoder allocates what it promises, at any depth; honest bodies still decode.
/// </summary>
public sealed class WireDecoderTests
{
    // A varint of 1,000,000,000.
    private static readonly byte[] Billion = [0x80, 0x94, 0xEB, 0xDC, 0x03];

    // The key of field 1000 with wire type 2: no envelope has that field.
    private static readonly byte[] Unknown1000 = [0xC2, 0x3E];

    private static readonly HallProto.ResMessage Fight = new()
    {
        Proto = (int)HallProto.ProtoEnum.NotifyFriendFight,
        ServerTime = 5,
        NotifyFriendFight = new HallProto.NotifyFriendFight
        {
            UserId = 42, Nickname = "小明", Avatar = "http://a/b.png", InviteKey = "k",
            Courses = { new HallProto.Course { CourseId = 1, MengbaoId = 2, GradeName = "一年级", BookName = "数学", VersionName = "上册" } },
        },
    };

    public static TheoryData<string, byte[]> LyingBodies() => new()
    {
        // Unknown field 1000, wire type 2, at the top.
        { "unknown top-level field", [.. Unknown1000, .. Billion] },
        // proto=1, then unused field 9 after a known one.
        { "unknown field after proto", [0x08, 0x01, 0x4A, .. Billion] },
        // res_error (4) claims a billion bytes.
        { "sub-message longer than the frame", [0x08, 0x01, 0x22, .. Billion] },
        // res_error (4) of 8 honest bytes whose message (2) claims a billion.
        { "string inside an honest sub-message", [0x08, 0x01, 0x22, 0x08, 0x08, 0x01, 0x12, .. Billion] },
        // res_error (4) of 8 honest bytes holding an unknown field 9 that claims a billion.
        { "unknown field inside a sub-message", [0x22, 0x08, 0x08, 0x01, 0x4A, .. Billion] },
        // res_error (4) of 4 bytes holding message (2) that claims 5: longer than its sub-message, shorter than the frame.
        { "string longer than its sub-message", [0x22, 0x04, 0x08, 0x01, 0x12, 0x05, 0x41, 0x42, 0x43, 0x44, 0x45] },
        // notify_friend_fight (11) > courses (10) > grade_name (3) claims a billion.
        { "string two levels down", [0x5A, 0x0A, 0x52, 0x08, 0x08, 0x01, 0x1A, .. Billion] },
        // res_join_room (8) > mengbao_ids (10) as a packed run that claims a billion.
        { "packed run", [0x42, 0x07, 0x52, .. Billion, 0x01] },
        // A varint of eleven bytes.
        { "overlong varint", [0x08, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01] },
        // A length that does not fit 64 bits.
        { "overlong length", [0x4A, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F] },
        // Field number 0.
        { "field zero", [0x02, 0x01, 0x00] },
        // A group start (wire type 3) on field 9.
        { "group", [0x4B, 0x08, 0x01, 0x4C] },
        // Wire type 7 does not exist.
        { "wire type 7", [0x0F, 0x01] },
        // A fixed64 (wire type 1) with three of its eight bytes.
        { "short fixed64", [0x49, 0x01, 0x02, 0x03] },
    };

    [Theory]
    [MemberData(nameof(LyingBodies))]
    public void A_lying_body_is_refused_before_anything_is_allocated(string name, byte[] body)
    {
        // Warm up the serializer and the field tables, so only this body's decoding is measured.
        WireDecoder.Decode<HallProto.ResMessage>(Encode(Fight));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var failure = Record.Exception(() => WireDecoder.Decode<HallProto.ResMessage>(body));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(failure is InvalidDataException, $"{name}: {failure?.GetType().Name ?? "decoded"}");
        Assert.True(allocated < 64 * 1024, $"{name}: {allocated} bytes allocated");
    }

    [Fact]
    public void Every_envelope_refuses_a_lying_unknown_field()
    {
        byte[] body = [0x08, 0x01, .. Unknown1000, .. Billion];
        Assert.Throws<InvalidDataException>(() => WireDecoder.Decode<HallProto.ReqMessage>(body));
        Assert.Throws<InvalidDataException>(() => WireDecoder.Decode<RoomProto.ReqMessage>(body));
        Assert.Throws<InvalidDataException>(() => WireDecoder.Decode<RoomProto.ResMessage>(body));
        Assert.Throws<InvalidDataException>(() => WireDecoder.Decode<ResponderProto.ReqMessage>(body));
        Assert.Throws<InvalidDataException>(() => WireDecoder.Decode<ResponderProto.ResMessage>(body));
    }

    [Fact]
    public void Honest_bodies_decode_whole_with_unknown_fields_kept_apart()
    {
        // An unknown field with an honest length (a newer server's addition) is no lie.
        byte[] body = [.. Encode(Fight), .. Unknown1000, 0x02, 0x41, 0x42, 0xC9, 0x3E, 1, 2, 3, 4, 5, 6, 7, 8];

        var decoded = WireDecoder.Decode<HallProto.ResMessage>(body);

        Assert.Equal("一年级", decoded.NotifyFriendFight!.Courses.Single().GradeName);
        Assert.Equal(Encode(Fight), Encode(WireDecoder.Decode<HallProto.ResMessage>(Encode(Fight))));

                // The same ids as a packed run.
        byte[] packed = [0x08, 0x01, 0x10, 0x02, 0x42, 0x12, 0x0A, 0x01, 0x72, 0x52, 0x0D, 0x01, 0xAC, 0x02, 0xFC, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01];
        Assert.Equal([1, 300, -4], WireDecoder.Decode<HallProto.ResMessage>(packed).ResJoinRoom!.MengbaoIds);
    }

    private static byte[] Encode<T>(T message)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        return stream.ToArray();
    }
}
