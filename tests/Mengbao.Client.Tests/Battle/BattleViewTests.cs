/*
 * Drives the battle view from joining a room to returning to the lobby. A fake room server takes
 * the connection, while room messages are raised on the event bus as if they had arrived. After
 * rig.Open the connection is up, and the tests raise turns, questions, counters or the end, then
 * read the panels, popups, session and recorded voice calls. Two tests also open the view
 * directly, to see it close when it has no room or cannot reach one. Results that cross the socket
 * need frames, so those checks step the host until they show or a limit is reached.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Http;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Resources;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Protocol.Http;
using RoomProto;

namespace Mengbao.Client.Tests.Battle;

public sealed class BattleViewTests
{
    private static readonly PlayerInfoData Friend = new() { userId = 25, nickname = "小红", avatar = "https://head.example/25.png", rank = 2 };

    /// <summary>
    /// The wild pet is turned into the same kind of record as a human opponent; its id 1
    /// corresponds to entry 0 of the right-hand picture list.
    /// </summary>
    private static readonly PlayerInfoData WildDuck = new BabyData { id = 1, name = "鸭子", level = 2 }.ToPlayerInfo();

    /// <summary>
    /// Numbers the questions from 1 in the order of the titles and gives each the same four
    /// options, so Questions(20, "1+1=?") holds one question with id 1 and 20 seconds to answer.
    /// </summary>
    private static ResMessage Questions(int seconds, params string[] titles)
    {
        var mine = new ResMyQuestion { AnswerSeconds = seconds };
        foreach (var (title, i) in titles.Select((t, i) => (t, i)))
            mine.Questions.Add(new Question { QuestionId = i + 1, Title = title, Options = { "1", "2", "3", "4" } });
        return new ResMessage { ResMyQuestion = mine };
    }

    [Fact]
    public async Task A_capture_joins_the_room_answers_without_a_turn_counts_on_the_own_panel_and_exit_returns_to_the_lobby()
    {
        await using var rig = await BattleViewRig.StartAsync();
        var view = rig.Open(BattleType.Single, WildDuck);

        // The join must be the first request on the new connection, with the session's token and
        // the announced room id.
        var join = rig.Room.Read<ReqMessage>();
        Assert.Equal((int)ProtoEnum.ReqJoinRoom, join.Proto);
        Assert.Equal(("token-7", "room-1"), (join.ReqJoinRoom!.Token, join.ReqJoinRoom.RoomId));
        Assert.True(view.ExitButton!.ActiveSelf);
        // No turn has been announced, yet the flag is already set, and the answer popup takes it
        // over below.
        Assert.True(view.isOpponentTurn);
        Assert.Equal(HeadController.HeadType.Cached, view.LeftPlayerController!.Head);
        Assert.Equal(BattleViewRig.Left, view.LeftPlayerController.Color);
        Assert.Equal(HeadController.HeadType.Local, view.RightPlayerController!.Head);
        Assert.Equal("鸭子", view.RightPlayerController.Data!.nickname);
        Assert.False(view.RightPlayerController.TextContainer!.ActiveSelf);
        Assert.True(view.WildPetImage!.GameObject.ActiveSelf);
        Assert.Same(rig.Lobby.Ui.Resources.LoadAsset<Sprite>(DynamicResourceDefs.BabyAssetRightList[0]), view.WildPetImage.Sprite);
        // In a capture the third counter counts right answers, so its caption says "answered
        // correctly" although the field is called ErrorText.
        Assert.Equal("回答正确", view.LeftPlayerController.ErrorText!.Value);
        Assert.False(view.LeftPlayerController.VoiceButton!.GameObject.ActiveSelf);

        // The first question opens the answer popup although no turn was announced.
        BattleViewRig.Raise(EventDef.RoomResMyQuestion, Questions(20, "1+1=?"));
        var answer = rig.Lobby.Views.FindUI<BattleAnswerPopup>()!;
        Assert.True(answer.IsShown);
        Assert.Equal((BattleType.Single, true), (answer.BattleType, answer.isOpponentTurn));
        Assert.False(rig.Lobby.Views.IsShow<BattleQuestionPopup>());

        BattleViewRig.Raise(EventDef.RoomNotifyCaptureLeft, new ResMessage
        {
            NotifyCaptureLeftTimes = new NotifyCaptureLeftTime { AllTimes = 8, QuestionTimes = 3, ErrorTimes = 1, CorrectTimes = 2 },
        });
        var own = view.LeftPlayerController;
        // The third value is CorrectTimes, 2, and not ErrorTimes, 1.
        Assert.Equal(("8", "3", "2"), (own.QuestionTotalText!.Value, own.QuestionTakenText!.Value, own.QuestionErrorText!.Value));

        // The way out stays within reach over the popup, and goes back into the view with it.
        rig.Lobby.Ui.Click(view.ExitButton);
        Assert.True(rig.Lobby.StepUntil(() => rig.Lobby.Views.IsShow<MainViewUI>()));
        Assert.False(view.IsShown);
        Assert.Same(view.GameObject, view.ExitButton.Parent);
        Assert.False(rig.Lobby.Views.IsShow<BattleAnswerPopup>());
        Assert.False(rig.Lobby.Session.IsTeam);
        // Leaving closes the room connection, which the bus reports as a loss that the rig
        // collects.
        Assert.Contains(SocketName.Room, rig.Losses);
        Assert.Empty(rig.Voice.Calls);
    }

    [Fact]
    public async Task Turns_light_the_questioner_and_every_phase_replaces_the_popup_before_it()
    {
        await using var rig = await BattleViewRig.StartAsync();
        var view = rig.Open(BattleType.Battle, Friend);
        Assert.False(view.ExitButton!.ActiveSelf);
        Assert.False(view.WildPetImage!.GameObject.ActiveSelf);
        Assert.Equal(HeadController.HeadType.Remote, view.RightPlayerController!.Head);
        Assert.Equal(BattleViewRig.Right, view.RightPlayerController.Color);
        var own = view.LeftPlayerController!;
        var other = view.RightPlayerController;
        var views = rig.Lobby.Views;

        // The user id in the message decides the turn: 7 is the own player and lights the left
        // panel, 25 is the opponent and lights the right one. The second pass also proves that the
        // own panel goes dark again.
        foreach (var (userId, opponentTurn) in new[] { (BattleViewRig.OwnId, false), (25, true) })
        {
            BattleViewRig.Raise(EventDef.RoomResSwitchUser, new ResMessage { ResSwitchUser = new ResSwitchUser { UserId = userId, QuestionSeconds = 30 } });
            Assert.Equal(opponentTurn, view.isOpponentTurn);
            Assert.Equal(!opponentTurn, own.Flash!.GameObject.ActiveSelf);
            Assert.Equal(opponentTurn, other.Flash!.GameObject.ActiveSelf);
            var question = views.FindUI<BattleQuestionPopup>()!;
            Assert.True(question.IsShown);
            Assert.Equal(opponentTurn, question.isOpponentTurn);
        }

        // The opponent's question swaps the question popup for the answer popup, and the next turn
        // swaps them back.
        BattleViewRig.Raise(EventDef.RoomResEnemyQuestion, new ResMessage { ResEnemyQuestion = new ResEnemyQuestion { AnswerSeconds = 15 } });
        Assert.False(views.IsShow<BattleQuestionPopup>());
        Assert.True(views.IsShow<BattleAnswerPopup>());
        BattleViewRig.Raise(EventDef.RoomResSwitchUser, new ResMessage { ResSwitchUser = new ResSwitchUser { UserId = BattleViewRig.OwnId, QuestionSeconds = 30 } });
        Assert.False(views.IsShow<BattleAnswerPopup>());
        Assert.True(views.IsShow<BattleQuestionPopup>());

        // Each entry finds its panel by user id. Here the third value is ErrorTimes, unlike in a
        // capture, and the caption says "answered wrongly".
        var left = new NotifyQuestionLeft();
        left.QuestionLefts.Add(new QuestionLeft { UserId = BattleViewRig.OwnId, AllTimes = 5, QuestionTimes = 2, ErrorTimes = 1 });
        left.QuestionLefts.Add(new QuestionLeft { UserId = 25, AllTimes = 5, QuestionTimes = 3, ErrorTimes = 0 });
        BattleViewRig.Raise(EventDef.RoomNotifyQuestionLeft, new ResMessage { NotifyQuestionLeft = left });
        Assert.Equal(("5", "2", "1"), (own.QuestionTotalText!.Value, own.QuestionTakenText!.Value, own.QuestionErrorText!.Value));
        Assert.Equal(("5", "3", "0"), (other.QuestionTotalText!.Value, other.QuestionTakenText!.Value, other.QuestionErrorText!.Value));
        Assert.Equal("回答错误", own.ErrorText!.Value);

        // Only the loss of the room connection ends the battle.
        foreach (var socket in new[] { SocketName.Hall, SocketName.Responder })
        {
            EventManager.Instance.Send(EventDef.BaseConnectLost, socket);
            Assert.True(view.IsShown);
        }
        // This drop happens on the socket itself, so frames must run before the view learns of it
        // and closes.
        rig.Room.Drop();
        Assert.True(rig.Lobby.StepUntil(() => !view.IsShown));
        Assert.True(views.IsShow<MainViewUI>());
    }

    /// <summary>
    /// Session.Parent picks the lobby: false leads to MainViewUI, true to MainHomeLandViewUI.
    /// </summary>
    [Theory]
    [InlineData(false, "", typeof(MainViewUI))]
    [InlineData(true, "抓到啦！", typeof(MainHomeLandViewUI))]
    public async Task The_end_shows_the_reason_even_when_empty_and_its_button_returns_to_the_lobby(bool parent, string reason, Type lobby)
    {
        await using var rig = await BattleViewRig.StartAsync();
        rig.Lobby.Session.Parent = parent;
        var view = rig.Open(BattleType.Single, WildDuck);
        var over = new ResGameOver { Result = 1 };
        // The field stays unset in the empty row, so the modal has to open for a message without a
        // reason too.
        if (reason.Length > 0) over.Reason = reason;
        BattleViewRig.Raise(EventDef.RoomResGameOver, new ResMessage { ResGameOver = over });

        var modal = rig.Lobby.Views.FindUI<CommonModal>()!;
        Assert.True(modal.IsShown);
        Assert.Equal(reason, modal.HintText!.Value);
        // Only the reason tells how it ended: no "success" over a pet that ran away.
        Assert.Equal("", modal.InfoText!.Value);
        Assert.True(view.IsShown);
        rig.Lobby.Ui.Click(modal.OkButton!.GameObject);

        Assert.False(view.IsShown);
        Assert.False(modal.IsShown);
        var shown = lobby == typeof(MainViewUI) ? rig.Lobby.Views.IsShow<MainViewUI>() : rig.Lobby.Views.IsShow<MainHomeLandViewUI>();
        Assert.True(shown);
        Assert.False(rig.Lobby.Session.IsTeam);
    }

    [Fact]
    public async Task Opened_without_a_room_it_goes_back_to_the_lobby_instead_of_waiting_forever()
    {
        await using var rig = await BattleViewRig.StartAsync();
        // No room announcement is passed, so there is nothing to connect to. The view is still
        // returned, but already closed, without the test stepping a frame.
        var view = rig.Lobby.Views.OpenUI<BattleViewUI>(BattleType.Single);
        Assert.False(view!.IsShown);
        Assert.True(rig.Lobby.Views.IsShow<MainViewUI>());
    }

    [Fact]
    public async Task A_room_that_never_answers_the_join_ends_the_battle_and_one_that_answers_keeps_it()
    {
        await using var rig = await BattleViewRig.StartAsync();
        // The fake room answers no heartbeats; here only the join matters.
        rig.Lobby.Session.EnablePing = false;
        var view = rig.Open(BattleType.Battle, Friend);
        BattleViewRig.Raise(EventDef.RoomResJoinRoom, new ResMessage { ResJoinRoom = new RoomProto.ResJoinRoom { Time = 1 } });
        // One second past the time-out the view must still be up, because the join was answered.
        rig.Lobby.Ui.Host.StepSeconds(view.JoinTimeoutSeconds + 1);
        Assert.True(view.IsShown);
        view.Close();
        // The first connection's loss has to be through before the second battle opens, or it
        // could end that one and hide what is tested.
        Assert.True(rig.Lobby.StepUntil(() => rig.Losses.Count > 0));

        // Nothing listens on the port any more: the refused connection is a loss, and the battle ends
        // long before the join's time-out.
        rig.Room.Dispose();
        // The announcement reads the port after Dispose, and the rig disposes the room again at
        // the end, so the fake server has to allow both.
        view = rig.Lobby.Views.OpenUI<BattleViewUI>(BattleType.Battle, rig.Announcement())!;
        // At most 200 frames of 0.01 seconds, so 2 seconds of game time; the sleep gives the real
        // socket time to report the refusal.
        for (var frame = 0; frame < 200 && view.IsShown; frame++)
        {
            rig.Lobby.Ui.Host.Step(0.01f);
            Thread.Sleep(1);
        }
        Assert.False(view.IsShown);
        Assert.True(rig.Lobby.Views.IsShow<MainViewUI>());
    }

    [Fact]
    public async Task Voice_enters_the_room_as_the_own_open_id_and_shows_only_the_speaking_players_button()
    {
        await using var rig = await BattleViewRig.StartAsync();
        var view = rig.Open(BattleType.Battle, Friend, tencentId: "1400");
        Assert.True(view.usingVoice);
        // Voice ids are 10000 plus the user id: 7 becomes 10007 and the friend's 25 becomes 10025.
        // The order of Calls matters for the slices below: entries 0 to 2 come from opening, 3 and
        // 4 from the completed entry, 5 onwards from closing.
        Assert.Equal(["Init 1400 10007", "Auth 1400 room-1 10007 secret", "Enter room-1 1 3"], rig.Voice.Calls);

        rig.Voice.CompleteEntry(7);
        Assert.Equal(["Mic True", "Speaker True"], rig.Voice.Calls[3..]);

        // The id "x" belongs to no player and must be passed over without spoiling the valid one
        // beside it.
        rig.Voice.Endpoints(IVoiceChat.EndpointHasAudio, "10025", "x");
        Assert.True(view.RightPlayerController!.VoiceButton!.GameObject.ActiveSelf);
        Assert.False(view.LeftPlayerController!.VoiceButton!.GameObject.ActiveSelf);
        // Event 99 must not light the button, even for a known id.
        rig.Voice.Endpoints(99, "10007");
        Assert.False(view.LeftPlayerController.VoiceButton.GameObject.ActiveSelf);
        rig.Voice.Endpoints(IVoiceChat.EndpointNoAudio, "10025");
        Assert.False(view.RightPlayerController.VoiceButton.GameObject.ActiveSelf);

        view.Close();
        Assert.Equal(["Exit", "Uninit"], rig.Voice.Calls[5..]);
        Assert.False(rig.Voice.HasListeners);
        Assert.False(view.usingVoice);
    }

    /// <summary>
    /// The rows are a battle without a voice id, a capture that has one, and a battle where Init
    /// returns 2.
    /// </summary>
    [Theory]
    [InlineData(BattleType.Battle, "", 0)]
    [InlineData(BattleType.Single, "1400", 0)]
    [InlineData(BattleType.Battle, "1400", 2)]
    public async Task Without_a_voice_id_in_a_capture_or_when_the_sdk_refuses_there_is_no_voice(BattleType kind, string tencentId, int initResult)
    {
        await using var rig = await BattleViewRig.StartAsync();
        rig.Voice.InitResult = initResult;
        var view = rig.Open(kind, kind == BattleType.Battle ? Friend : WildDuck, tencentId);
        Assert.False(view.usingVoice);
        // An empty list passes as well: Init may be skipped or refused, but nothing may follow it.
        Assert.All(rig.Voice.Calls, call => Assert.StartsWith("Init", call));
        Assert.False(rig.Voice.HasListeners);
        view.Close();
        // Closing must not try to leave a voice room that was not entered.
        Assert.DoesNotContain("Exit", rig.Voice.Calls);
    }
}
