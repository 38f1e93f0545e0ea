/*
 * Checks the race screen and its answer popup from joining a race to the replay and the way back
 * to the lobby. A test opens the screen with RaceRig.Open, raises responder messages on the bus,
 * then reads what the client really sent over the socket with Sent. Opening sends a join request,
 * so tests that count requests read it away first. Ask, Popup and Tap are the common path: a
 * question opens the popup, a tap on an option may send an answer. Dropping the fake server's
 * connection ends a race.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.UI.Modals;
using ResponderProto;

namespace Mengbao.Client.Tests.Race;

/// <summary>The race screen and its answer popup, fed responder messages on the bus, sending on a real responder connection.</summary>
public sealed class RaceViewTests
{
    /// <summary>
    /// The user id the rig's session is expected to play under; the prop test checks it against the
    /// session.
    /// </summary>
    private const int OwnId = 7;

    /// <summary>
    /// Answers count from 1: Answer 2 is option B, at index 1, with the text "3". Without the
    /// answer flag the field stays unset, as in a question still to be solved. A text is what makes
    /// the replay show its hint button.
    /// </summary>
    private static Question Question(int id = 31, bool answer = false, string? text = null)
    {
        var q = new Question { QuestionId = id, MengbaoId = 1, Level = 1, Title = "1 + 2 = ?", Options = { "2", "3", "4", "5" } };
        if (answer) q.Answer = 2;
        if (text != null) q.Text = text;
        return q;
    }

    /// <summary>
    /// EnableAnswer decides whether the popup may send: false shows the question to read, true
    /// opens it for answering.
    /// </summary>
    private static void Ask(Question question, bool open) =>
        RaceRig.Raise(EventDef.ResponderResEnemyQuestion, new ResMessage { ResEnemyQuestion = new ResEnemyQuestion { Question = question, AnswerSeconds = 15, EnableAnswer = open } });

    /// <summary>
    /// Looked up at each call, so no test depends on a later message keeping the same popup. One
    /// must have been opened before.
    /// </summary>
    private static BattleAnswer2Popup Popup(RaceRig rig) => rig.Lobby.Views.FindUI<BattleAnswer2Popup>()!;

    /// <summary>
    /// The option is an index from 0, while the request counts from 1: a tap on 1 sends answer 2.
    /// </summary>
    private static void Tap(RaceRig rig, int option) =>
        rig.Lobby.Ui.Click(Popup(rig).QuestionContainerUser!.ItemControllerList[0].Options[option].GameObject);

    [Fact]
    public async Task The_race_joins_the_announced_race_and_the_first_tap_of_an_open_question_answers_once()
    {
        await using var rig = await RaceRig.StartAsync();
        var view = rig.Open();
        // Reading the join here also takes it off the connection, so the empty check further down
        // sees the popup's requests alone.
        var join = rig.Responder.Read<ReqMessage>();
        Assert.Equal((int)ProtoEnum.ReqJoinResponder, join.Proto);
        Assert.Equal(("token-7", "race-1"), (join.ReqJoinResponder!.Token, join.ReqJoinResponder.ResponderId));
        Assert.Equal((HeadController.HeadType.Cached, HeadController.HeadType.Remote), (view.LeftPlayerController!.Head, view.RightPlayerController!.Head));
        // The counters stay blank until the server sends them, while the score starts at 0.
        Assert.Equal(("", "", "0"), (view.LeftPlayerController.QuestionTotalText!.Value, view.LeftPlayerController.QuestionTakenText!.Value, view.LeftPlayerController.ScoreText!.Value));
        Assert.False(view.ExitButton!.ActiveSelf);
        // The ticket has no team id here, so no voice room is entered.
        Assert.False(view.usingVoice);

        // Shown to read first: the options do nothing yet.
        Ask(Question(), open: false);
        var reading = Popup(rig);
        Assert.False(reading.canSend);
        Assert.False(reading.QuestionContainerUser!.ItemControllerList[0].Options[1].Button!.Interactable);
        // Calls the handler directly, since a click would already stop at the disabled button: the
        // handler itself must refuse while canSend is false.
        reading.OnOkClicked([reading.QuestionContainerUser.ItemControllerList[0].Options[1].SelectedItem!]);
        Assert.Empty(rig.Sent());

        // The same question again, open: the first tap answers (B is 2), a second tap on another option sends nothing.
        Ask(Question(), open: true);
        Assert.True(Popup(rig).canSend);
        Tap(rig, 1);
        Tap(rig, 3);
        // Read after both taps, so a request from the second one would make Single fail.
        var sent = Assert.Single(rig.Sent());
        Assert.Equal((int)ProtoEnum.ReqAnswer, sent.Proto);
        Assert.Equal((31, 2), (sent.ReqAnswer!.Answer.QuestionId, sent.ReqAnswer.Answer.answer));
        Assert.True(Popup(rig).send);
    }

    [Fact]
    public async Task Counters_scores_and_lights_go_to_the_panel_of_their_player_and_only_the_responder_loss_ends_the_race()
    {
        await using var rig = await RaceRig.StartAsync();
        var view = rig.Open();
        var (own, other) = (view.LeftPlayerController!, view.RightPlayerController!);

        // One message for both panels, with 3 and 5 taken so that swapped panels would show.
        var counters = new NotifyQuestionLeft();
        counters.QuestionLefts.Add(new QuestionLeft { UserId = RaceRig.OpponentId, AllTimes = 8, AnswerTimes = 3 });
        // A user that is not the opponent's card (a teammate's own view shows the leader) counts on the left.
        counters.QuestionLefts.Add(new QuestionLeft { UserId = 999, AllTimes = 8, AnswerTimes = 5 });
        RaceRig.Raise(EventDef.ResponderNotifyQuestionLeft, new ResMessage { NotifyQuestionLeft = counters });
        Assert.Equal(("8", "3"), (other.QuestionTotalText!.Value, other.QuestionTakenText!.Value));
        Assert.Equal(("8", "5"), (own.QuestionTotalText!.Value, own.QuestionTakenText!.Value));

        // A prop notice with no popup open only lights the panels; the next popup's prop row stays empty.
        var props = new NotifyPropLeft { Enable = true, enableAnswer = true };
        props.UserProps.Add(new UserProp { PropId = 1, Count = 2, Type = 2 });
        RaceRig.Raise(EventDef.ResponderNotifyPropLeft, new ResMessage { NotifyPropLeft = props });
        Assert.True(own.Flash!.GameObject.ActiveSelf && other.Flash!.GameObject.ActiveSelf);
        Assert.False(rig.Lobby.Views.IsShow<BattleAnswer2Popup>());
        Ask(Question(), open: true);
        // The notice came before this popup existed and is not kept for it.
        Assert.Empty(Popup(rig).AddonItemGeneratoUser!.ItemControllerList);

        RaceRig.Raise(EventDef.ResponderNotifyUserScore, new ResMessage { NotifyUserScore = new NotifyUserScore { UserId = RaceRig.OpponentId, Score = 3 } });
        Assert.Equal(("0", "3"), (own.ScoreText!.Value, other.ScoreText!.Value));
        // The popup covers the panels, so it carries the score too, this side first.
        Assert.Equal("我方 0 : 3 对方", Popup(rig).ScoreLine!.Value);
        // Both lights were on; after the opponent's score only the opponent's is out.
        Assert.False(other.Flash.GameObject.ActiveSelf);
        Assert.True(own.Flash.GameObject.ActiveSelf);

        RaceRig.Raise(EventDef.ResponderResError, new ResMessage { ResError = new ResError { Code = 1000, Message = "这道题你们已经答过了" } });
        Assert.Equal("这道题你们已经答过了", rig.Lobby.Views.FindUI<SingleTextModal>()!.HintText!.Value);

        // The loss of the hall or room connection is raised on the bus alone and must leave the
        // race up; the drop below is a real one, of the responder connection.
        foreach (var socket in new[] { SocketName.Hall, SocketName.Room })
        {
            EventManager.Instance.Send(EventDef.BaseConnectLost, socket);
            Assert.True(view.IsShown);
        }
        rig.Responder.Drop();
        Assert.True(rig.Lobby.StepUntil(() => !view.IsShown));
        Assert.True(rig.Lobby.Views.IsShow<MainRoomViewUI>());
        Assert.False(rig.Lobby.Views.IsShow<BattleAnswer2Popup>());
        Assert.False(rig.Lobby.Session.IsTeam);
    }

    [Fact]
    public async Task A_watching_teammate_sends_nothing_sees_the_leaders_answer_and_talks_in_the_team_room()
    {
        await using var rig = await RaceRig.StartAsync();
        var view = rig.Open(operate: false, teamId: "race-1-0");
        // Clears the join request, so the empty check below covers the tap and the prop together.
        rig.Sent();
        Assert.True(view.usingVoice);
        // The order matters as well as the values: init, auth, then enter. 1400, race-1-0 and
        // secret are taken from the ticket.
        Assert.Equal(["Init 1400 10007", "Auth 1400 race-1-0 10007 secret", "Enter race-1-0 1 3"], rig.Battle.Voice.Calls);
        rig.Battle.Voice.Endpoints(IVoiceChat.EndpointHasAudio, "10008");
        Assert.True(view.LeftPlayerController!.VoiceButton!.GameObject.ActiveSelf);

        Ask(Question(), open: true);
        var popup = Popup(rig);
        Assert.False(popup.operate);
        // The question is open, so it is the missing operate right that keeps this tap from
        // sending.
        Tap(rig, 0);
        var props = new NotifyPropLeft { Enable = true, enableAnswer = true };
        props.UserProps.Add(new UserProp { PropId = 1, Count = 2, Type = 2 });
        RaceRig.Raise(EventDef.ResponderNotifyPropLeft, new ResMessage { NotifyPropLeft = props });
        // Goes past the prop row to the handler, which has to hold back by itself for a teammate.
        popup.OnPropSelected([new Protocol.Http.PropData { id = 1, count = 2, type = 2 }]);
        Assert.Empty(rig.Sent());

        // The leader answered C: the teammate's block shows it chosen and judged.
        RaceRig.Raise(EventDef.ResponderResMyAnswer, new ResMessage { ResMyAnswer = new ResMyAnswer { Answer = new Answer { QuestionId = 31, answer = 3, Correct = false } } });
        var options = popup.QuestionContainerUser!.ItemControllerList[0].Options;
        Assert.True(options[2].SelectedItem!.Selected);
        Assert.True(options[2].WrongMark!.ActiveSelf);

        // Replay pages are turned by the leader: no controls for the teammate.
        RaceRig.Raise(EventDef.ResponderNotifyReplay, new ResMessage { NotifyReplay = new NotifyReplay { Question = Question(answer: true), HasPre = true, HasNext = true } });
        popup = Popup(rig);
        Assert.False(popup.ReplayNext!.ActiveSelf || popup.ReplayPre!.ActiveSelf || popup.ExitButton!.ActiveSelf);

        rig.Responder.Drop();
        Assert.True(rig.Lobby.StepUntil(() => !view.IsShown));
        // Leaving the race must also shut the voice down, or it would outlive the screen.
        Assert.Contains("Uninit", rig.Battle.Voice.Calls);
    }

    /// <summary>
    /// Each page button follows its own flag, and the exit shows when either flag is set. With
    /// false and false, a replay of a single page, no control is shown.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> ReplayControls => new()
    {
        // hasPre, hasNext -> pre, next, exit shown
        { false, true, false, true, true },
        { true, true, true, true, true },
        { true, false, true, false, true },
        { false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(ReplayControls))]
    public async Task The_replay_shows_only_the_controls_that_lead_somewhere(bool hasPre, bool hasNext, bool pre, bool next, bool exit)
    {
        await using var rig = await RaceRig.StartAsync();
        rig.Open();
        // Takes the join request away, so the empty check after the tap is about the replay.
        rig.Sent();
        RaceRig.Raise(EventDef.ResponderNotifyReplay, new ResMessage { NotifyReplay = new NotifyReplay { Question = Question(answer: true, text: "1 加 2 等于 3"), HasPre = hasPre, HasNext = hasNext } });
        var popup = Popup(rig);
        Assert.Equal((pre, next, exit), (popup.ReplayPre!.ActiveSelf, popup.ReplayNext!.ActiveSelf, popup.ExitButton!.ActiveSelf));
        Assert.False(popup.PropContainer!.ActiveSelf || popup.Number!.ActiveSelf);
        // Same compares references, which works because loading the same key again gives the same
        // sprite object.
        Assert.Same(rig.Lobby.Ui.Resources.LoadAsset<Engine.Rendering.Sprite>(BundleDefs.ASSET_IMAGE_TEXTIMAGE_SUBTITLE_REPLAY), popup.TitleImage!.Sprite);
        // The right answer (B) is chosen; a tap in the replay sends nothing.
        Assert.True(popup.QuestionContainerUser!.ItemControllerList[0].Options[1].SelectedItem!.Selected);
        Tap(rig, 3);
        Assert.Empty(rig.Sent());
        // Shown because this question carries a text; the next test has none and expects the
        // button hidden.
        Assert.True(popup.HintButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task Replay_controls_ask_the_server_and_its_game_over_closes_the_connection_only_from_the_popup()
    {
        await using var rig = await RaceRig.StartAsync();
        var view = rig.Open();
        rig.Sent();

        // With no popup open the game-over answer leaves the screen up until the connection goes.
        RaceRig.Raise(EventDef.ResponderResGameOver, new ResMessage { ResGameOver = new ResGameOver() });
        // A second of frames gives a delayed close the time to happen before the screen is
        // checked.
        rig.Lobby.Ui.Host.StepSeconds(1);
        Assert.True(view.IsShown);

        RaceRig.Raise(EventDef.ResponderNotifyReplay, new ResMessage { NotifyReplay = new NotifyReplay { Question = Question(answer: true), HasPre = true, HasNext = true } });
        var popup = Popup(rig);
        Assert.False(popup.HintButton!.GameObject.ActiveSelf);
        rig.Lobby.Ui.Click(popup.ReplayNext!);
        rig.Lobby.Ui.Click(popup.ReplayPre!);
        rig.Lobby.Ui.Click(popup.ExitButton!);
        // One request for each click, in the order of the clicks; the server decides which page
        // comes next.
        Assert.Equal([(int)ProtoEnum.ReqReplayNext, (int)ProtoEnum.ReqReplayPre, (int)ProtoEnum.ReqGameOver], rig.Sent().Select(r => r.Proto));

        RaceRig.Raise(EventDef.ResponderResReplayQuestion, new ResMessage { ResReplayQuestion = new ResReplayQuestion { Question = Question(32, answer: true), HasPre = true, HasNext = false } });
        Assert.Equal(32, Popup(rig).question!.QuestionId);
        // The same message as at the start, but now a popup is open to act on it: the connection
        // closes and the screen goes with it.
        RaceRig.Raise(EventDef.ResponderResGameOver, new ResMessage { ResGameOver = new ResGameOver() });
        Assert.True(rig.Lobby.StepUntil(() => !view.IsShown));
        Assert.True(rig.Lobby.Views.IsShow<MainRoomViewUI>());
    }

    [Fact]
    public async Task An_answer_prop_is_sent_once_and_the_row_comes_back_greyed_out()
    {
        await using var rig = await RaceRig.StartAsync();
        rig.Open();
        rig.Sent();
        Ask(Question(), open: true);
        // Raised after the question, so the open popup builds its row from it. With enableAnswer
        // set, the type 2 prop can be used and the type 1 prop cannot, hence true and false below.
        var props = new NotifyPropLeft { Enable = true, enableAnswer = true };
        props.UserProps.Add(new UserProp { PropId = 2, Count = 1, Type = 2 });
        props.UserProps.Add(new UserProp { PropId = 4, Count = 3, Type = 1 });
        RaceRig.Raise(EventDef.ResponderNotifyPropLeft, new ResMessage { NotifyPropLeft = props });
        var popup = Popup(rig);
        var row = popup.AddonItemGeneratoUser!;
        Assert.Equal([true, false], row.groupController!.EnableList);

        rig.Lobby.Ui.Click(row.ItemControllerList[0].GameObject);
        var sent = Assert.Single(rig.Sent());
        Assert.Equal(((int)ProtoEnum.ReqProp, 2), (sent.Proto, sent.ReqProp!.PropId));
        // Sending one prop disables the whole row, so a second cannot follow it.
        Assert.All(row.groupController.EnableList, Assert.False);
        Assert.Equal(OwnId, rig.Lobby.Session.PlayerData!.userId);
    }

    [Fact]
    public async Task Each_panels_head_stars_pets_and_counters_sit_in_their_own_rows_inside_the_panel()
    {
        await using var rig = await RaceRig.StartAsync();
        // Set before the screen opens, so the left panel is built with stars and with two pets,
        // the case where rows could collide.
        var me = rig.Lobby.Session.PlayerData!;
        (me.rank, me.rankCount, me.rankTotalCount, me.mengbaoIds) = (3, 2, 5, [1, 2]);
        var view = rig.Open();
        // Lays out at once, because the bounds read below are not valid before a layout.
        rig.Lobby.Ui.Host.Host.Ui.UpdateLayout();

        foreach (var panel in new PlayerInfoDraftController2[] { view.LeftPlayerController!, view.RightPlayerController! })
        {
            var frame = panel.RectTransform.CanvasBounds;
            var parts = new[] { panel.HeadController!.Icon!.RectTransform, panel.StarGenerator!.RectTransform, panel.SpriteGenerator!.RectTransform, panel.TextContainer!.Transform }
                .Select(t => t.CanvasBounds).ToList();
            // Only the vertical edges are held to the panel's frame.
            foreach (var part in parts) Assert.True(part.Y >= frame.Y && part.YMax <= frame.YMax, $"{part} leaves the panel {frame}");
            // Starting j at i + 1 compares each pair once: six pairs for four parts.
            for (var i = 0; i < parts.Count; i++)
            {
                for (var j = i + 1; j < parts.Count; j++) Assert.False(Overlaps(parts[i], parts[j]), $"{parts[i]} and {parts[j]} overlap");
            }
        }
        // Counts active items, so spare ones that are switched off do not matter.
        Assert.Equal(2, view.LeftPlayerController!.SpriteGenerator!.ItemControllerList.Count(i => i.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Rectangles must share more than half a unit on both axes to count, so touching or rounded
    /// edges pass. With a from 0 to 10, a b starting at 9.6 is clear of it, since 9.6 is not below
    /// 9.5, and one starting at 9 is not.
    /// </summary>
    private static bool Overlaps(Engine.Mathematics.Rect a, Engine.Mathematics.Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
