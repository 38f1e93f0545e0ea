/*
 * Drives the question popup, the answer popup and the parental gate with simulated clicks, stepped
 * frames and room events, then checks what they show and which requests leave the client. The
 * helpers fill the shared BattleRig with props and questions, open a popup through its views and
 * let the host advance before a test touches it. Clicks change the selection groups and the prop
 * list, and OK turns both into one request. rig.Sent() hands over the requests made so far and
 * empties its record, so a second call sees only newer ones. Verdicts and explanations arrive
 * through EventManager, which a popup listens to until it is closed.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Tests.Battle;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so no log or rig state carries
/// over through these fields.
/// </summary>
public sealed class PopupTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly BattleRig rig = new();

    public void Dispose()
    {
        // The rig goes first, the reverse of the field order, so the log capture still stands
        // while the rig is torn down.
        rig.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The pet id decides which list of the popup the question falls into, and the title repeats
    /// the question id, so shown text can be traced back: 11 gives 第11题.
    /// </summary>
    private static HallProto.Question Hall(int id, int pet) => new() { QuestionId = id, MengbaoId = pet, Level = 1, Title = "第" + id + "题" };

    private void Click(GameObject target) => rig.Ui.Click(target);

    /// <summary>
    /// Opens the question popup with a 15 second countdown. The pairs given to Props are stock and
    /// phase for the ids 5 to 8 in order: 6 has stock 0 and is refused as used up, 8 has phase 2
    /// and is refused as meant for answering, while 7 has one left and works in this phase.
    /// </summary>
    private BattleQuestionPopup OpenQuestion(bool opponent)
    {
        rig.Props((2, 1), (0, 1), (1, 1), (3, 2));
        // The pets alternate here, so the popup has to group by pet to reach the lists [11, 12]
        // and [61, 62].
        rig.Session.QuestionList = [Hall(11, 1), Hall(61, 6), Hall(12, 1), Hall(62, 6)];
        var popup = rig.Ui.Views.OpenUI<BattleQuestionPopup>(opponent, 15)!;
        rig.Ui.Host.Step();
        return popup;
    }

    /// <summary>
    /// Null means that no toast is on screen, whether the modal cannot be found or is hidden; the
    /// old text of a hidden modal is not returned.
    /// </summary>
    private string? Toast() => rig.Ui.Views.FindUI<SingleTextModal>() is { IsShown: true } toast ? toast.HintText!.Value : null;

    /// <summary>
    /// Flattens list by list, so an index runs across the pets: with the data of OpenQuestion, 0
    /// and 1 are questions 11 and 12, and 2 and 3 are 61 and 62.
    /// </summary>
    private static List<SingleTextController> Titles(BattleQuestionPopup popup) =>
        [.. popup.QuestionContainerUser!.ItemControllerList.SelectMany(l => l.TextGeneratorUser!.ItemControllerList)];

    /// <summary>
    /// Single throws when the id is absent or appears twice, so a wrongly filled prop panel fails
    /// here and not at a later assertion.
    /// </summary>
    private static AddonItemController Prop(BattleQuestionPopup popup, int id) => popup.AddonItemGeneratoUser!.ItemControllerList.Single(i => i.Data!.id == id);

    [Fact]
    public void On_its_own_turn_the_questioner_picks_one_question_of_the_pets_lists_and_sends_it()
    {
        var popup = OpenQuestion(opponent: false);
        var titles = Titles(popup);
        Assert.Equal([[11, 12], [61, 62]], popup.QuestionContainerUser!.ItemControllerList.Select(l => l.QuestionList.Select(q => q.QuestionId)));
        Assert.Equal(["第11题", "第12题", "第61题", "第62题"], titles.Select(t => t.Text!.Value));
        Assert.Equal(15, popup.Counter!.Duration);
        Assert.False(rig.Ui.Views.IsShow<SingleTextCenterModal>());

        Click(titles[0].GameObject);
        // Without the double send prop the limit is one question, so choosing 62 pushes out 11
        // instead of being refused.
        Click(titles[3].GameObject);
        Click(popup.OkButton!);

        var sent = Assert.Single(rig.Sent());
        Assert.Equal((int)RoomProto.ProtoEnum.ReqQuestion, sent.Proto);
        Assert.Equal([62], sent.ReqQuestion!.QuestionIds);
        Assert.Empty(sent.ReqQuestion.Propids);
        Assert.Equal([62], rig.Session.SelectedQuestion.Select(q => q.QuestionId));
        // Sending does not close the popup.
        Assert.True(popup.IsShown);
    }

    [Fact]
    public void The_question_lists_end_clear_above_the_prop_panel_and_a_long_pool_shows_a_more_below_arrow()
    {
        rig.Props((2, 1), (0, 1), (1, 1), (3, 2));
        // Eight questions for each of two pets, ids 10 to 17 and 60 to 67, make the content taller
        // than the viewport, which is the condition for the arrow.
        rig.Session.QuestionList = [.. Enumerable.Range(0, 8).SelectMany(i => new[] { Hall(10 + i, 1), Hall(60 + i, 6) })];
        var popup = rig.Ui.Views.OpenUI<BattleQuestionPopup>(false, 15)!;
        rig.Ui.Host.Step();
        // The bounds are read right after this, so the layout has to be brought up to date first
        // or they could be stale.
        rig.Ui.Host.Host.Ui.UpdateLayout();

        var scroll = popup.QuestionContainer!.GetComponent<ScrollRect>()!;
        var lists = scroll.Viewport!.CanvasBounds;
        var props = popup.AddonItemGeneratoUser!.GameObject.Transform.Parent!.CanvasBounds;
        var board = popup.OkButton!.Transform.Parent!.CanvasBounds;
        // Canvas y grows upwards: the lists' lowest edge stays above the prop panel's top, inside the board.
        var top = MathF.Max(props.Y, props.YMax);
        // Taking the smaller of Y and YMax here, and the larger above, finds the right edge even
        // if a rectangle has a negative height.
        var bottom = MathF.Min(lists.Y, lists.YMax);
        Assert.True(bottom >= top + 8f, $"the lists end at {bottom}, the prop panel starts at {top}");
        Assert.True(lists.X >= board.X && lists.XMax <= board.XMax && lists.Y >= board.Y && lists.YMax <= board.YMax, $"the lists {lists} leave the board {board}");

        var arrow = scroll.GameObject.GetComponent<ScrollHint>()!.Arrow!;
        rig.Ui.Host.Step();
        Assert.True(arrow.ActiveSelf, $"no arrow: the lists are {scroll.Content!.Size.Y} high in {scroll.Viewport.Size.Y}");
        Click(arrow);
        // The scroll gets a second to run. A normalized position of 1 is the top, so a value below
        // 0.99 shows that the lists moved down.
        rig.Ui.Host.StepSeconds(1f);
        Assert.True(scroll.VerticalNormalizedPosition < 0.99f, "the arrow does not scroll the lists");
    }

    [Fact]
    public void The_double_send_prop_allows_a_second_question_and_taking_it_back_drops_the_earlier_one()
    {
        var popup = OpenQuestion(opponent: false);
        var titles = Titles(popup);

        // Each refused prop must name its own reason and stay out of PropList: 6 has no stock and
        // 8 belongs to the other phase.
        Click(Prop(popup, 6).GameObject);
        Assert.Equal("这个道具用完啦，可以去商店买", Toast());
        Click(Prop(popup, 8).GameObject);
        Assert.Equal("这个道具要在答题的时候用", Toast());
        Assert.Empty(popup.AddonItemGeneratoUser!.PropList);

        // Prop 7 raises the limit to two questions. The request keeps the order of the clicks, 61
        // then 12, not the order of the lists.
        Click(Prop(popup, 7).GameObject);
        Click(titles[2].GameObject);
        Click(titles[1].GameObject);
        Click(popup.OkButton!);
        var sent = Assert.Single(rig.Sent()).ReqQuestion!;
        Assert.Equal([61, 12], sent.QuestionIds);
        Assert.Equal([7], sent.Propids);

        // A second click on the same prop takes it back. The limit falls to one again and the
        // oldest choice is dropped, which leaves 12 of [61, 12].
        Click(Prop(popup, 7).GameObject);
        Assert.Equal([12], popup.groupController!.SelectList.Select(i => ((HallProto.Question)i.GetComponent<SingleTextController>()!.Data!).QuestionId));
        Click(popup.OkButton!);
        // The first request was already taken out by the earlier Sent(), so this one comes from
        // the second OK.
        sent = Assert.Single(rig.Sent()).ReqQuestion!;
        Assert.Equal([12], sent.QuestionIds);
        Assert.Empty(sent.Propids);
    }

    [Fact]
    public void On_the_opponents_turn_the_question_popup_waits_offers_nothing_and_closes_its_notice()
    {
        var popup = OpenQuestion(opponent: true);
        var notice = rig.Ui.Views.FindUI<SingleTextCenterModal>();
        Assert.True(notice is { IsShown: true });
        Assert.Equal("对手正在出题", notice!.HintText!.Value);
        Assert.Empty(popup.QuestionContainerUser!.ItemControllerList);
        Assert.True(popup.Waiting!.ActiveSelf);

        // Prop 5 is in stock and of the right phase, so the click would count on the player's own
        // turn; here it must select nothing and raise no toast.
        Click(Prop(popup, 5).GameObject);
        Assert.Null(Toast());
        // The handler is called directly because the button cannot be clicked now; even then
        // nothing may be sent, as the last assertion checks.
        popup.OnOkClicked(popup.OkButton!.GetComponent<SelectedItemController>()!, false);
        Assert.False(popup.OkButton.GetComponent<Button>()!.Interactable);
        Assert.Empty(popup.AddonItemGeneratoUser!.PropList);
        Assert.False(popup.OkButton.GetComponent<SelectedItemController>()!.enable);

        rig.Ui.Views.CloseUI<BattleQuestionPopup>();
        // The notice is a modal of its own, so closing the popup has to take it down too, or it
        // would outlast the turn it describes.
        Assert.False(notice.IsShown);
        Assert.Empty(rig.Sent());
    }

    [Fact]
    public void Closing_the_question_popup_gives_back_lists_and_flashes_and_the_next_turn_starts_clean()
    {
        var popup = OpenQuestion(opponent: false);
        // Leaves a used prop and a chosen question behind, which is the state that closing must
        // not pass on to the next turn.
        Click(Prop(popup, 7).GameObject);
        Click(Titles(popup)[0].GameObject);

        rig.Ui.Views.CloseUI<BattleQuestionPopup>();
        Assert.Empty(popup.QuestionContainerUser!.ItemControllerList);
        // Pooled flashes still active here would have outlived their popup, and a remaining
        // OnSelect would keep calling into it.
        Assert.Empty(rig.Ui.Pools.GetActivePool(Mengbao.Client.Resources.PoolType.PropFlash));
        Assert.Null(popup.AddonItemGeneratoUser!.OnSelect);

        popup = OpenQuestion(opponent: false);
        Assert.Empty(popup.groupController!.SelectList);
        Assert.Equal(1, popup.groupController.MaxCount);
        Assert.Empty(popup.AddonItemGeneratoUser!.PropList);
        // OK with nothing chosen still sends a request, only with an empty id list.
        Click(popup.OkButton!);
        Assert.Empty(Assert.Single(rig.Sent()).ReqQuestion!.QuestionIds);
    }

    /// <summary>
    /// Answer is assigned only when one is given, so the default leaves the field untouched.
    /// Answers count from 1: answer 2 is the option at index 1, which is B.
    /// </summary>
    private static RoomProto.Question Room(int id, int? answer = null, int options = 4)
    {
        var q = new RoomProto.Question { QuestionId = id, MengbaoId = 1, Level = 1, Title = "题" + id };
        for (var i = 0; i < options; i++) q.Options.Add("答案" + i);
        if (answer is { } a) q.Answer = a;
        return q;
    }

    /// <summary>
    /// Opens the answer popup with 20 seconds on the clock. Of the props 5 to 8, 5 and 8 can be
    /// used here, 6 belongs to the question phase and 7 is out of stock.
    /// </summary>
    private BattleAnswerPopup OpenAnswer(BattleType kind, bool answerer, params RoomProto.Question[] questions)
    {
        rig.Props((2, 2), (1, 1), (0, 2), (3, 2));
        var popup = rig.Ui.Views.OpenUI<BattleAnswerPopup>(kind, answerer, 20, questions.ToList())!;
        rig.Ui.Host.Step();
        return popup;
    }

    /// <summary>
    /// Both indexes count from 0 while answers in messages count from 1, so Option(popup, 0, 2) is
    /// sent as 3.
    /// </summary>
    private static QuestionOptionController Option(BattleAnswerPopup popup, int block, int option) => popup.Answer!.Blocks[block].Options[option];

    [Fact]
    public void The_answerer_picks_one_option_per_question_and_an_answer_prop_and_submits_them_all()
    {
        var popup = OpenAnswer(BattleType.Battle, true, Room(1), Room(2));
        Assert.False(popup.HintButton!.GameObject.ActiveSelf);
        Assert.True(popup.PropContainer!.ActiveSelf);

        Click(Option(popup, 0, 0).GameObject);
        // Replaces the first choice for this question; the other question has a group of its own
        // and is not affected.
        Click(Option(popup, 0, 2).GameObject);
        Click(Option(popup, 1, 3).GameObject);
        // Index 1 is of the wrong phase and index 2 has no stock, so of these three clicks only
        // index 3, prop 8, reaches the request.
        Click(popup.AddonItemGeneratoUser!.ItemControllerList[1].GameObject);
        Click(popup.AddonItemGeneratoUser.ItemControllerList[2].GameObject);
        Click(popup.AddonItemGeneratoUser.ItemControllerList[3].GameObject);
        Click(popup.OkButton!);

        var sent = Assert.Single(rig.Sent());
        Assert.Equal((int)RoomProto.ProtoEnum.ReqAnswer, sent.Proto);
        Assert.Equal([(1, 3), (2, 4)], sent.ReqAnswer!.Answers.Select(a => (a.QuestionId, a.answer)));
        Assert.Equal([8], sent.ReqAnswer.Propids);

        // Submitting does not lock the popup: the first request is already out of the rig's
        // record, so this single one is a second send.
        Click(popup.OkButton!);
        Assert.Single(rig.Sent());
    }

    [Fact]
    public void The_questioner_sees_the_carried_answers_chosen_and_cannot_submit()
    {
        var popup = OpenAnswer(BattleType.Battle, false, Room(1, answer: 2), Room(2));
        Assert.Equal([OptionType.B], popup.groupControllerList[0].SelectList.Select(i => i.GetComponent<QuestionOptionController>()!.Option));
        Assert.Empty(popup.groupControllerList[1].SelectList);

        // Prop 5 would be usable for the answerer; on the questioner's side the click must leave
        // PropList empty.
        Click(popup.AddonItemGeneratoUser!.ItemControllerList[0].GameObject);
        Click(popup.OkButton!);
        Assert.Empty(rig.Sent());
        Assert.Empty(popup.AddonItemGeneratoUser.PropList);
    }

    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, true)]
    public void In_a_capture_the_hint_opens_what_the_explanation_holds_and_only_once_it_has_arrived(bool text, bool picture,
        bool textModal, bool pictureModal)
    {
        var popup = OpenAnswer(BattleType.Single, true, Room(5));
        Assert.False(popup.PropContainer!.ActiveSelf);
        Assert.True(popup.OkButton!.GetComponent<SelectedItemController>()!.enable);
        Assert.False(popup.HintButton!.GameObject.ActiveSelf || popup.HintButton.Interactable);

        // Called directly because the hint button is still hidden; without an explanation the
        // handler must open neither modal.
        popup.OnHintClicked();
        Assert.False(rig.Ui.Views.IsShow<HintTextModal>() || rig.Ui.Views.IsShow<HintImageModal>());

        var explain = new RoomProto.NotifyAnswerExplain { QuestionId = 5 };
        if (text) explain.Text = "因为 2 + 3 = 5";
        if (picture) explain.ImageUrl = "http://127.0.0.1:9/explain.png";
        EventManager.Instance.Send(EventDef.RoomNotifyAnswerExplain,
            new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.NotifyAnswerExplain, NotifyAnswerExplain = explain });
        Assert.True(popup.HintButton.GameObject.ActiveSelf && popup.HintButton.Interactable);
        // The arrival of the explanation also ends the countdown, which then reads 0 although most
        // of the 20 seconds were left.
        Assert.Equal("0", popup.Counter!.CounterText!.Value);

        // Text and picture are judged separately, so an explanation that holds both opens both
        // modals at once.
        Click(popup.HintButton.GameObject);
        Assert.Equal(textModal, rig.Ui.Views.IsShow<HintTextModal>());
        Assert.Equal(pictureModal, rig.Ui.Views.IsShow<HintImageModal>());
        if (textModal) Assert.Equal(("因为 2 + 3 = 5", "小提示"), (rig.Ui.Views.FindUI<HintTextModal>()!.HintText!.Value, rig.Ui.Views.FindUI<HintTextModal>()!.InfoText!.Value));
    }

    [Fact]
    public void A_verdict_marks_the_chosen_option_says_it_and_stops_choosing_and_a_closed_popup_hears_nothing()
    {
        var popup = OpenAnswer(BattleType.Single, true, Room(5), Room(6));
        Click(Option(popup, 0, 1).GameObject);
        Click(Option(popup, 1, 0).GameObject);
        Click(popup.OkButton!);
        // Takes the submit out of the record, so the empty check after the verdict sees only later
        // sends.
        rig.Sent();

        var answers = new RoomProto.ResMyAnswer();
        answers.Answers.Add(new RoomProto.Answer { QuestionId = 5, answer = 2, Correct = true });
        // One right and one wrong answer together count as wrong: each option gets its own mark,
        // but text, sound and shake follow the failure.
        answers.Answers.Add(new RoomProto.Answer { QuestionId = 6, answer = 1, Correct = false });
        EventManager.Instance.Send(EventDef.RoomResMyAnswer, new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResMyAnswer, ResMyAnswer = answers });

        Assert.True(Option(popup, 0, 1).RightMark!.ActiveSelf);
        Assert.True(Option(popup, 1, 0).WrongMark!.ActiveSelf);
        Assert.False(Option(popup, 0, 0).RightMark!.ActiveSelf || Option(popup, 0, 0).WrongMark!.ActiveSelf);
        Assert.Equal(BattleAnswerPopup.WrongText, popup.VerdictText!.Value);
        Assert.True(popup.Shake!.isrun);
        Assert.Contains(rig.Ui.Audio.Played, p => p != null && p.Contains("AnswerLose", StringComparison.Ordinal));
        // After the verdict the selection is frozen, so B stays chosen and OK sends nothing more.
        Click(Option(popup, 0, 2).GameObject);
        Assert.Equal([OptionType.B], popup.groupControllerList[0].SelectList.Select(i => i.GetComponent<QuestionOptionController>()!.Option));
        Click(popup.OkButton!);
        Assert.Empty(rig.Sent());

        rig.Ui.Views.CloseUI<BattleAnswerPopup>();
        // A late explanation must not reach the closed popup; AnswerExplain staying null shows
        // that it no longer listens.
        EventManager.Instance.Send(EventDef.RoomNotifyAnswerExplain, new RoomProto.ResMessage
        {
            Proto = (int)RoomProto.ProtoEnum.NotifyAnswerExplain, NotifyAnswerExplain = new RoomProto.NotifyAnswerExplain { QuestionId = 5, Text = "迟到" },
        });
        Assert.Null(popup.AnswerExplain);
        Assert.Empty(popup.groupControllerList);
    }

    [Fact]
    public void The_clock_turns_red_in_the_last_five_seconds_and_back_when_it_stops()
    {
        rig.Props((1, 2), (1, 2), (1, 2), (1, 2));
        var popup = rig.Ui.Views.OpenUI<BattleAnswerPopup>(BattleType.Single, true, 8, new List<RoomProto.Question> { Room(9) })!;
        var alarm = popup.Counter!.GetComponent<CountdownAlarm>()!;
        var clock = popup.Counter.GetComponent<Image>()!;
        // Of 8 seconds about 6.5 are left, shown as 6, so the display rounds down and the alarm is
        // still off.
        rig.Ui.Host.StepSeconds(1.5f);
        Assert.Equal(("6", false, "bg-yellow-timer"), (popup.Counter.CounterText!.Value, alarm.IsAlarming, clock.Sprite!.Name));
        // About 5.5 seconds are left, shown as 5. The alarm follows the shown number, so it starts
        // before the true remainder falls to 5.
        rig.Ui.Host.StepSeconds(1f);
        Assert.Equal(("5", true, "bg-red-timer"), (popup.Counter.CounterText.Value, alarm.IsAlarming, clock.Sprite!.Name));

        popup.Counter.Stop();
        // The alarm needs one more step after Stop before the clock is checked for its yellow
        // sprite.
        rig.Ui.Host.Step();
        Assert.Equal(("0", false, "bg-yellow-timer"), (popup.Counter.CounterText.Value, alarm.IsAlarming, clock.Sprite!.Name));
    }

    [Fact]
    public void The_questioner_sees_how_the_opponent_answered_without_a_shake()
    {
        var popup = OpenAnswer(BattleType.Battle, false, Room(7, answer: 1));
        var answers = new RoomProto.ResEnemyAnswer();
        answers.Answers.Add(new RoomProto.Answer { QuestionId = 7, answer = 3, Correct = false });
        // A wrong answer by the opponent is good news for the questioner, so the winning sound
        // plays and the shake stays off.
        EventManager.Instance.Send(EventDef.RoomResEnemyAnswer, new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.ResEnemyAnswer, ResEnemyAnswer = answers });

        Assert.True(Option(popup, 0, 2).WrongMark!.ActiveSelf);
        Assert.Equal(BattleAnswerPopup.OpponentWrongText, popup.VerdictText!.Value);
        Assert.False(popup.Shake!.isrun);
        Assert.Contains(rig.Ui.Audio.Played, p => p != null && p.Contains("AnswerWin", StringComparison.Ordinal));
    }

    /// <summary>
    /// The gate is opened with 3 as the right answer, counted from 1, so only the tapped index 2
    /// opens it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_parental_gate_opens_only_for_the_right_option(int tapped, bool opens)
    {
        var gate = rig.Ui.Views.OpenUI<ParentalAnswerUI>(new List<RoomProto.Question> { Room(0) }, 3)!;
        rig.Ui.Host.Step();
        Assert.False(gate.HintButton!.GameObject.ActiveSelf);

        // OK without a choice is not treated as a wrong answer: the gate stays and no notice
        // appears.
        Click(gate.Answer!.OkButton!);
        Assert.True(gate.IsShown);
        Assert.False(rig.Ui.Views.IsShow<SingleTextModal>());

        Click(gate.Answer.Blocks[0].Options[tapped].GameObject);
        Click(gate.Answer.OkButton!);
        Assert.Equal(!opens, gate.IsShown);
        var notice = rig.Ui.Views.FindUI<SingleTextModal>();
        Assert.Equal(!opens, notice is { IsShown: true });
        if (!opens) Assert.Equal("没有正确，再试试", notice!.HintText!.Value);
    }
}
