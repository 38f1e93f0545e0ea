/*
 * Checks what the session store does when hall, room and HTTP replies arrive on the event bus.
 * Each test builds a fresh client, sends messages straight to the bus and then reads the session's
 * state, its heartbeat timers or the calls recorded by the views. Nothing is stepped between
 * sending and asserting, so the handlers have to finish their work within the send. The order of
 * sends matters in tests where a later reply uses up or replaces what an earlier one stored.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Connections;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Session;

public class SessionReactionTests
{
    /// <summary>
    /// The pet number goes into MengbaoId, the key by which QuestionDict groups; the title is made
    /// from the id.
    /// </summary>
    private static HallProto.Question Question(int id, int pet) => new() { QuestionId = id, MengbaoId = pet, Level = 1, Title = "q" + id };

    private static void Hall(EventDef e, HallProto.ResMessage message) => EventManager.Instance.Send(e, message);

    [Fact]
    public void Presence_rank_and_server_messages_are_shown_as_notices()
    {
        using var client = new ClientFixture();
        Hall(EventDef.HallNotifyFriendOnline, new() { Proto = (int)HallProto.ProtoEnum.NotifyFriendOnline, NotifyFriendOnline = new() { Nickname = "鹦鹉" } });
        Hall(EventDef.HallNotifyFriendOffline, new() { Proto = (int)HallProto.ProtoEnum.NotifyFriendOffline, NotifyFriendOffline = new() { Nickname = "鹦鹉" } });
        Hall(EventDef.HallNotifyUserRank, new() { Proto = (int)HallProto.ProtoEnum.NotifyUserRank, NotifyUserRank = new() { Rank = 5, OldRank = 4 } });
        Hall(EventDef.HallNotifyMessage, new() { Proto = (int)HallProto.ProtoEnum.NotifyMessage, NotifyMessage = new() { Message = "欢迎" } });
        // This message has no NotifyMessage body. It still produces a notice, with empty text,
        // which is the bare "text:" in the expected list.
        Hall(EventDef.HallNotifyMessage, new() { Proto = (int)HallProto.ProtoEnum.NotifyMessage });
        Hall(EventDef.HallNotifyAgreeTeamResponder, new() { Proto = (int)HallProto.ProtoEnum.NotifyAgreeTeamResponder, NotifyAgreeTeamResponder = new() { Message = "同意了" } });

        Assert.Equal(["text:好友鹦鹉上线", "text:好友鹦鹉下线", "text:恭喜升级，当前等级5", "text:欢迎", "text:", "text:同意了"], client.Views.Calls);
    }

    [Fact]
    public void A_cancelled_battle_frees_the_player_and_returns_to_the_home_land()
    {
        using var client = new ClientFixture();
        client.Session.IsTeam = true;
        Hall(EventDef.HallNotifyCancelFriendFight, new()
        {
            Proto = (int)HallProto.ProtoEnum.NotifyCancelFriendFight,
            NotifyCancelFriendFight = new() { UserId = 3, Nickname = "乌龟", Reason = "走了" },
        });

        Assert.False(client.Session.IsTeam);
        // The order is part of the check: closing everything after the notice or the home land
        // would take those away again.
        Assert.Equal(["closeAll", "text:乌龟 已经取消！", "open:MainHomeLandViewUI"], client.Views.Calls);
    }

    [Fact]
    public void Question_replies_fill_the_pool_sent_questions_are_used_up_and_the_pool_groups_by_pet_in_first_seen_order()
    {
        using var client = new ClientFixture();
        var reply = new HallProto.ResAttendRoom();
        // Ids 1 and 3 belong to pet 4, ids 2 and 4 to pet 2. Pet 4 is seen first, so the keys come
        // out as 4, 2 and not sorted.
        reply.Questions.AddRange([Question(1, 4), Question(2, 2), Question(3, 4), Question(4, 2)]);
        Hall(EventDef.HallResAttendRoom, new() { Proto = (int)HallProto.ProtoEnum.ResAttendRoom, ResAttendRoom = reply });

        var dict = client.Session.QuestionDict;
        Assert.Equal([4, 2], dict.Keys);
        Assert.Equal([1, 3], dict[4].Select(q => q.QuestionId));

        // A new object with the id of a pooled question, so the removal below has to match by id
        // and not by reference.
        client.Session.SelectedQuestion = [Question(3, 4)];
        // The room's reply to the sent questions is what uses them up: id 3 leaves the pool and 1,
        // 2, 4 keep their order.
        EventManager.Instance.Send(EventDef.RoomResMyQuestion, new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResMyQuestion, ResMyQuestion = new() });
        Assert.Equal([1, 2, 4], client.Session.QuestionList.Select(q => q.QuestionId));

        // This reply carries no questions. It replaces the pool instead of adding to it, so the
        // pool ends up empty.
        Hall(EventDef.HallResCancelMatchUser, new() { Proto = (int)HallProto.ProtoEnum.ResCancelMatchUser, ResCancelMatchUser = new() });
        Assert.Empty(client.Session.QuestionList);
    }

    [Fact]
    public void Prop_counts_follow_the_room_by_position_and_an_unknown_prop_changes_nothing()
    {
        using var client = new ClientFixture();
        var props = new GetPropListResponse
        {
            data = new GetPropData { props = [new() { id = 1, count = 1 }, new() { id = 2, count = 1 }, new() { id = 3, count = 1 }] },
        };
        EventManager.Instance.Send(EventDef.HttpGetPropList, props);

        var left = new RoomProto.NotifyPropLeft();
        // Prop ids count from 1 while positions count from 0: id 3 sets the third entry to 7. Id 9
        // lies past the three entries and id 0 before the first, and both must be passed over
        // without an exception.
        left.UserProps.AddRange([new RoomProto.UserProp { PropId = 3, Count = 7 }, new RoomProto.UserProp { PropId = 9, Count = 5 }, new RoomProto.UserProp { PropId = 0, Count = 5 }]);
        EventManager.Instance.Send(EventDef.RoomNotifyPropLeft, new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.NotifyPropLeft, NotifyPropLeft = left });

        Assert.Equal([1, 1, 7], client.Session.AddonItemList!.props.Select(p => p.count));
    }

    [Fact]
    public void The_hall_join_reply_frees_the_player_and_with_heartbeats_off_no_heartbeat_is_sent()
    {
        // Heartbeats are switched off while the client is being placed, before any join reply can
        // arrive.
        using var client = new ClientFixture(placing: s => s.EnablePing = false);
        client.Session.IsTeam = true;
        Hall(EventDef.HallResJoin, new() { Proto = (int)HallProto.ProtoEnum.ResJoin, ResJoin = new() { Time = 1 } });
        EventManager.Instance.Send(EventDef.RoomResJoinRoom, new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResJoinRoom, ResJoinRoom = new() { Time = 1 } });

        Assert.Equal(0, client.Net.HallPing.Id);
        Assert.Equal(0, client.Net.RoomPing.Id);
        // With heartbeats off, the hall join reply leaves the busy flag as it was; the flag is
        // cleared only in the second half of the test, after they are switched on.
        Assert.True(client.Session.IsTeam);

        client.Session.EnablePing = true;
        Hall(EventDef.HallResJoin, new() { Proto = (int)HallProto.ProtoEnum.ResJoin, ResJoin = new() { Time = 1 } });
        Assert.False(client.Session.IsTeam);
        // The id goes from 0 to 1, so the join reply sends the first heartbeat itself without
        // waiting for a frame.
        Assert.Equal(1, client.Net.HallPing.Id);
    }

    [Fact]
    public void Login_and_logout_replies_set_and_empty_the_token_and_player_replies_are_kept()
    {
        using var client = new ClientFixture();
        client.Login("tQ7x", parent: true);
        Assert.Equal(("tQ7x", true), (client.Session.AccessToken, client.Session.Parent));

        EventManager.Instance.Send(EventDef.HttpGetPlayerInfo, new GetPlayerInfoResponse { data = new PlayerInfoData { userNumber = "n1" } });
        Assert.Equal("n1", client.Session.PlayerData!.userNumber);

        EventManager.Instance.Send(EventDef.HttpLogout, new LogoutResponse());
        // Logout leaves an empty string, not null.
        Assert.Equal("", client.Session.AccessToken);
        // The logout reply empties the token in memory only; the saved file remains on disk.
        Assert.True(File.Exists(client.Session.TokenFile!.FilePath));
    }
}
