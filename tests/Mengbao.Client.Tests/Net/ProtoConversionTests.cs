/*
 * Checks the extension methods that turn hall and race messages into the player, prop and room
 * question types used elsewhere in the client. Each test fills a message by hand, converts it and
 * compares the fields, with an eye on those that one side lacks.
 */
using Mengbao.Client.Net.Proto;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Net;

public class ProtoConversionTests
{
    [Fact]
    public void Opponent_of_a_battle_room_counts_its_pets_and_reads_absent_fields_as_empty()
    {
        var full = new HallProto.ResJoinRoom
        {
            RoomId = "r", Server = "s", Port = 1, UserId = 9, Nickname = "小红", Avatar = "a.png",
            Rank = 4, RankCount = 2, RankTotalCount = 5, MengbaoIds = [1, 3],
        };
        // Carries nothing about the opponent. Such a message must still convert, to zeros, empty
        // strings and an empty list, so that callers need no null checks on those fields.
        var bare = new HallProto.ResJoinRoom { RoomId = "r", Server = "s", Port = 1 };

        var player = full.ToPlayerInfoData();
        var unknown = bare.ToPlayerInfoData();

        // The last number, mengbaoCount, is the length of MengbaoIds: two ids give 2.
        Assert.Equal((9, "小红", "a.png", 4, 2, 5, 2), (player.userId, player.nickname, player.avatar, player.rank, player.rankCount, player.rankTotalCount, player.mengbaoCount));
        Assert.Equal((0, "", "", 0), (unknown.userId, unknown.nickname, unknown.avatar, unknown.mengbaoCount));
        Assert.Null(player.grade);
        Assert.Equal([1, 3], player.mengbaoIds);
        Assert.Empty(unknown.mengbaoIds);
    }

    [Fact]
    public void Race_entry_converts_both_ways_without_a_responder_id()
    {
        // The account is filled in only to show that it gets lost: the message does not carry it,
        // so the way back yields 0.
        var player = new PlayerInfoData { userId = 3, nickname = "n", avatar = "a", rank = 1, rankCount = 2, rankTotalCount = 3, account = 99 };

        var notify = player.ToNotifyEnterResponder();
        var back = notify.ToPlayerInfoData();

        Assert.Null(notify.ResponderId);
        Assert.Equal((3, "n", "a", 1, 2, 3), (back.userId, back.nickname, back.avatar, back.rank, back.rankCount, back.rankTotalCount));
        Assert.Equal(0, back.account);
    }

    [Fact]
    public void Race_questions_become_room_questions_without_the_explanation()
    {
        var race = new ResponderProto.Question { QuestionId = 8, MengbaoId = 2, Level = 3, Title = "2+2?", Options = { "3", "4", "5", "6" }, ImageUrl = "i", Text = "t" };
        // The same question once its answer is known. An Answer of 0 in the converted question
        // means that none was given.
        var revealed = new ResponderProto.Question { QuestionId = 8, MengbaoId = 2, Level = 3, Title = "2+2?", Answer = 2 };

        var room = race.ToRoom();

        Assert.Equal((8, 2, 3, "2+2?"), (room.QuestionId, room.MengbaoId, room.Level, room.Title));
        Assert.Equal(["3", "4", "5", "6"], room.Options);
        Assert.Equal(0, room.Answer);
        Assert.Equal(2, revealed.ToRoom().Answer);
    }

    [Fact]
    public void Held_props_become_prop_records()
    {
        var prop = new ResponderProto.UserProp { PropId = 4, Count = 2, Type = 1 }.ToProp();

        Assert.Equal((4, 2, 1), (prop.id, prop.count, prop.type));
        // The message supplies id, count and type only, so a caller that needs the name has to get
        // it elsewhere.
        Assert.Null(prop.name);
    }
}
