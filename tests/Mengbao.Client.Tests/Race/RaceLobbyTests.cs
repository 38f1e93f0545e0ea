/*
 * Drives the responder lobby, the room popup and the teammate's waiting view through a RaceRig,
 * raising hall answers on the event bus and reading back the requests the screens send. Room and
 * List build a room list, Team a friend list, and OpenLobby opens the lobby with its first request
 * already checked and read. HallSent returns what came since its last call, so a read with no
 * assertion clears earlier requests and the next Assert.Single counts from there.
 */
using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Race;

/// <summary>The responder lobby, the room popup and the teammate's waiting view, with their hall requests read from a fake hall.</summary>
public sealed class RaceLobbyTests
{
    /// <summary>
    /// A null waitingUser keeps the user fields at their defaults, which the card takes as nobody
    /// waiting. With a user, Rank and RankTotalCount are 4 and RankCount is 2, so two stars on the
    /// card can come from RankCount alone.
    /// </summary>
    private static ResponderInfo Room(string key, int? waitingUser = null)
    {
        var room = new ResponderInfo { ResponderKey = key, Display = "一年级抢答赛", AnswerSeconds = 15, MengbaoId = 2 };
        if (waitingUser is { } user)
        {
            room.UserId = user;
            room.Nickname = "小蓝";
            room.Avatar = "";
            room.Rank = 4;
            room.RankCount = 2;
            room.RankTotalCount = 4;
        }
        return room;
    }

    private static void List(params ResponderInfo[] rooms)
    {
        var body = new ResGetResponderList { Grade = 0 };
        body.Responders.AddRange(rooms);
        RaceRig.Raise(EventDef.HallResGetResponderList, new ResMessage { ResGetResponderList = body });
    }

    /// <summary>
    /// Sent on the bus as the HTTP answer itself, with no Proto to fill in as Raise does for hall
    /// messages. The hint goes along even when there are friends, so a hidden hint must follow from
    /// the list and not from a missing text.
    /// </summary>
    private static void Team(params FriendInfoData[] friends) => EventManager.Instance.Send(EventDef.HttpGetTeam, new GetTeamListResponse
    {
        code = 200, ApiType = ApiType.GetTeam, data = new TeamInfoData { friends = [.. friends], noFriendHint = "还没有在线的好友" },
    });

    /// <summary>
    /// The assertion also reads the list request away, so a test that starts here sees later
    /// requests alone. The caller owns the rig and must dispose it.
    /// </summary>
    private static async Task<(RaceRig Rig, MainRoomViewUI Lobby)> OpenLobby()
    {
        var rig = await RaceRig.StartAsync();
        var lobby = rig.Lobby.Views.OpenUI<MainRoomViewUI>()!;
        Assert.Equal([(int)ProtoEnum.ReqGetResponderList], rig.HallSent().Select(r => r.Proto));
        return (rig, lobby);
    }

    [Fact]
    public async Task Room_cards_show_the_waiting_player_only_when_there_is_one_and_choosing_one_after_rebuilds_opens_its_room_once()
    {
        var (rig, lobby) = await OpenLobby();
        await using var _ = rig;
        // Three answers in a row, so a click handler left over or added twice in a rebuild would
        // show as more than one enter request below.
        for (var i = 0; i < 3; i++) List(Room("grade-1"), Room("grade-2", waitingUser: 40));
        // The cards of the earlier lists go at the end of the frame.
        rig.Lobby.Ui.Host.Step();

        var cards = lobby.RoomGenerator!.ItemList.Select(i => i.GetComponent<RoomItemController2>()!).ToList();
        Assert.Equal(2, cards.Count);
        Assert.False(cards[0].User!.ActiveSelf);
        Assert.True(cards[1].User!.ActiveSelf);
        Assert.Equal(("小蓝", "4", 2), (cards[1].Nickname!.Value, cards[1].Level!.Value, cards[1].StarGenerator!.ImageAssetList.Count));
        Assert.Equal(("一年级抢答赛", "15秒"), (cards[0].DisplayText!.Value, cards[0].AnswerSeconds!.Value));

        // Switching a card off does nothing; switching one on leaves the lobby for its room at once.
        lobby.OnRoomResponderToggled(false);
        Assert.True(lobby.IsShown);
        rig.Lobby.Ui.Click(cards[1].GameObject);
        Assert.False(lobby.IsShown);
        Assert.Equal("grade-2", lobby.currentRoomResponder!.ResponderKey);
        var popup = rig.Lobby.Views.FindUI<BattleInfo2Popup>()!;
        Assert.True(popup.IsShown);
        // One request in total: the rebuilds add none, and the popup asks with the key of the
        // chosen card.
        var enter = Assert.Single(rig.HallSent());
        Assert.Equal(((int)ProtoEnum.ReqEnterResponder, "grade-2"), (enter.Proto, enter.ReqEnterResponder!.ResponderKey));
    }

    [Fact]
    public async Task Friends_show_the_servers_hint_when_there_are_none_and_an_invitation_is_sent_once_however_often_the_list_was_built()
    {
        var (rig, lobby) = await OpenLobby();
        await using var _ = rig;
        Team();
        Assert.True(lobby.Hint!.GameObject.ActiveSelf);
        Assert.Equal("还没有在线的好友", lobby.Hint.Value);
        Assert.False(lobby.FriendGenerator!.GameObject.ActiveSelf);

        var friend = new FriendInfoData { userId = 88, nickname = "海狮", online = 2 };
        for (var i = 0; i < 3; i++) Team(friend, new FriendInfoData { userId = 89, nickname = "小熊", online = 2 });
        rig.Lobby.Ui.Host.Step();
        Assert.False(lobby.Hint.GameObject.ActiveSelf);
        // Items keep the order of the answer, so index 0 is user 88, the id the invitation must
        // carry.
        var item = lobby.FriendGenerator.ItemList[0].GetComponent<FriendOnlineItemController>()!;
        Assert.Equal("海狮", item.NickText!.Value);
        rig.Lobby.Ui.Click(item.InviteButton!.GameObject);

        var sent = Assert.Single(rig.HallSent());
        Assert.Equal(((int)ProtoEnum.ReqTeamResponder, 88), (sent.Proto, sent.ReqTeamResponder!.UserId));
        Assert.Equal("已经向海狮发送组队申请", rig.Lobby.Views.FindUI<SingleTextModal>()!.HintText!.Value);

    }

    [Fact]
    public async Task The_room_shows_the_opponent_who_comes_sends_ready_once_and_starts_the_race_on_the_halls_ticket()
    {
        await using var rig = await RaceRig.StartAsync();
        var popup = rig.Lobby.Views.OpenUI<BattleInfo2Popup>("grade-1")!;
        var enter = Assert.Single(rig.HallSent());
        Assert.Equal("grade-1", enter.ReqEnterResponder!.ResponderKey);
        // The || makes the assertion fail if any of the three is showing: there is nothing to
        // agree to before an opponent comes.
        Assert.False(popup.AgreeButton!.ActiveSelf || popup.SelfReadyMark!.ActiveSelf || popup.EnemyReadyMark!.ActiveSelf);
        Assert.Equal("", popup.RightPlayerController!.Data!.nickname);

        // From here the room goes by the hall's id race-9 and no longer by the key grade-1; the
        // ready request below has to carry it.
        RaceRig.Raise(EventDef.HallResEnterResponder, new ResMessage { ResEnterResponder = new ResEnterResponder { ResponderId = "race-9" } });
        RaceRig.Raise(EventDef.HallNotifyEnterResponder, new ResMessage
        {
            NotifyEnterResponder = new NotifyEnterResponder { ResponderId = "race-9", UserId = 3, Nickname = "答题小能手", Avatar = "", Rank = 4, RankCount = 1, RankTotalCount = 4 },
        });
        Assert.Equal("答题小能手", popup.RightPlayerController.Data!.nickname);
        Assert.Equal(3, rig.Lobby.Session.RightPlayerData!.userId);
        Assert.True(popup.AgreeButton.ActiveSelf);

        rig.Lobby.Ui.Click(popup.AgreeButton);
        Assert.False(popup.AgreeButton.ActiveSelf);
        Assert.True(popup.SelfReadyMark.ActiveSelf);
        // The enter request was read before, so Single also shows that the hall's two messages
        // made the popup send nothing.
        var ready = Assert.Single(rig.HallSent());
        Assert.Equal(("race-9", true), (ready.ReqAgreeResponder!.ResponderId, ready.ReqAgreeResponder.Agree));
        RaceRig.Raise(EventDef.HallNotifyAgreeResponder, new ResMessage { NotifyAgreeResponder = new NotifyAgreeResponder { ResponderId = "race-9", UserId = 3, Agree = true } });
        Assert.True(popup.EnemyReadyMark.ActiveSelf);

        // The ticket holds the port of the rig's responder server, so the race screen that opens
        // here connects to that fake.
        RaceRig.Raise(EventDef.HallResJoinResponder, new ResMessage { ResJoinResponder = rig.Ticket() });
        Assert.False(popup.IsShown);
        Assert.True(rig.Lobby.Views.IsShow<BattleView2UI>());
        // The connection is accepted before stepping; IsTeam turns true once it is up.
        rig.Responder.Accept();
        Assert.True(rig.Lobby.StepUntil(() => rig.Lobby.Session.IsTeam));
    }

    [Fact]
    public async Task Leaving_the_room_goes_back_to_the_lobby_and_an_opponent_who_leaves_breaks_it_up_with_a_notice()
    {
        await using var rig = await RaceRig.StartAsync();
        var popup = rig.Lobby.Views.OpenUI<BattleInfo2Popup>("grade-1")!;
        RaceRig.Raise(EventDef.HallResEnterResponder, new ResMessage { ResEnterResponder = new ResEnterResponder { ResponderId = "race-9" } });
        // Clears the enter request, so the leave request stands alone below.
        rig.HallSent();
        rig.Lobby.Ui.Click(popup.ExitButton!);
        Assert.Equal("race-9", Assert.Single(rig.HallSent()).ReqLeaveResponder!.ResponderId);
        RaceRig.Raise(EventDef.HallResLeaveResponder, new ResMessage { ResLeaveResponder = new ResLeaveResponder() });
        Assert.True(rig.Lobby.Views.IsShow<MainRoomViewUI>());
        Assert.False(popup.IsShown);

        popup = rig.Lobby.Views.OpenUI<BattleInfo2Popup>("grade-1")!;
        // No click this time: the notice alone has to close the popup, bring back the lobby and
        // show the text.
        RaceRig.Raise(EventDef.HallNotifyLeaveResponder, new ResMessage { NotifyLeaveResponder = new NotifyLeaveResponder { ResponderId = "race-9", UserId = 3 } });
        Assert.False(popup.IsShown);
        Assert.True(rig.Lobby.Views.IsShow<MainRoomViewUI>());
        Assert.Equal("对方已经离开，房间解散", rig.Lobby.Views.FindUI<SingleTextModal>()!.HintText!.Value);
    }

    [Fact]
    public async Task A_teammate_waits_for_the_race_and_backing_out_leaves_the_team()
    {
        await using var rig = await RaceRig.StartAsync();
        var waiting = rig.Lobby.Views.OpenUI<MainSearchViewUI>(ChooseOrigin.Responder, 88)!;
        Assert.True(rig.Lobby.Session.IsTeam);
        Assert.Equal(MainSearchViewUI.TeamHintText, waiting.HintText!.Value);

        // Other hall answers leave the waiting screen as it is.
        RaceRig.Raise(EventDef.HallResMatchUser, new ResMessage());
        Assert.True(waiting.IsShown);

        // With operate false the race opens as one to watch; the team id adds the voice data to
        // the ticket.
        RaceRig.Raise(EventDef.HallResJoinResponder, new ResMessage { ResJoinResponder = rig.Ticket(operate: false, teamId: "race-1-0") });
        Assert.False(waiting.IsShown);
        var race = rig.Lobby.Views.FindUI<BattleView2UI>()!;
        Assert.True(race.IsShown);
        Assert.False(race.joinResponder!.Operate);
        // Nothing set the opponent before, so the name and the id 25 come from the ticket.
        Assert.Equal(("小红", RaceRig.OpponentId), (rig.Lobby.Session.RightPlayerData!.nickname, rig.Lobby.Session.RightPlayerData.userId));

        rig.Lobby.Views.CloseAll();
        waiting = rig.Lobby.Views.OpenUI<MainSearchViewUI>(ChooseOrigin.Responder, 88)!;
        rig.HallSent();
        rig.Lobby.Ui.Click(waiting.ExitButton!);
        // Out of the team, then back in the lobby, which asks for its rooms.
        var sent = rig.HallSent();
        // Compared as an ordered list: the cancel must go out before the lobby's own request.
        Assert.Equal([(int)ProtoEnum.ReqCancelTeamResponder, (int)ProtoEnum.ReqGetResponderList], sent.Select(r => r.Proto));
        Assert.Equal(88, sent[0].ReqCancelTeamResponder!.UserId);
        Assert.True(rig.Lobby.Views.IsShow<MainRoomViewUI>());
    }
}
