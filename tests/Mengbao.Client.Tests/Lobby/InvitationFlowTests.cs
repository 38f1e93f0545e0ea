/*
 * Plays the invitation screens as a user would and checks what they show, what they store in the
 * session and what they ask of the hall. Each test starts its own InviteRig, opens a view or
 * pushes a hall message, taps its way on and then reads the results. The rig's Sent hands over
 * requests and empties the queue, so tests call it just before the step under test to drop earlier
 * traffic. Where the number of questions matters, ShowBanks replaces the server's bank list with
 * one built by BankList. Notice reads a warning and closes it, which leaves the screen free for
 * the next tap.
 */
using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

/// <summary>
/// The road to a head-to-head battle through its screens: the settings dialog, pet selection with its
/// rules, the waiting view, and the invitation modal of the invitee, with the hall requests they send.
/// </summary>
public sealed class InvitationFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the capture begins before
    /// the test body and Dispose ends it afterwards.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Each value differs from the dialog's defaults (7, 30, 2, 1, true), so finding these in a
    /// request proves that they travelled through the views. The object is shared by the tests and
    /// must stay unchanged.
    /// </summary>
    private static readonly RoomInfo Settings = new() { Round = 8, AnswerSeconds = 40, FreeAnswerCount = 3, ResultType = 2, HasVoice = false };

    /// <summary>
    /// Goes straight to pet selection without the settings dialog. The friend's id is fixed at 77,
    /// which is the id later expected in invitations and withdrawals.
    /// </summary>
    private static MainChooseBabyViewUI OpenChoice(InviteRig rig, string key = "", RoomInfo? settings = null) =>
        rig.Lobby.Views.OpenUI<MainChooseBabyViewUI>(ChooseOrigin.Invite, 77, key, settings ?? Settings)!;

    /// <summary>
    /// The index follows the pet order, so index 0 is pet 1 and index 5 is pet 6.
    /// </summary>
    private static List<ActorBabyController2> Cards(MainChooseBabyViewUI view) =>
        [.. view.ActorGenerator!.ItemList.Select(i => i.GetComponent<ActorBabyController2>()!)];

    /// <summary>
    /// Inactive items are left out, so an index counts only the banks on show. Call it again after
    /// another card is tapped, because the list then holds different banks.
    /// </summary>
    private static List<CaptureGradeItemController> Banks(MainChooseBabyViewUI view) =>
        [.. view.GradeGenerator!.ItemList.Where(i => i.ActiveSelf).Select(i => i.GetComponent<CaptureGradeItemController>()!)];

    /// <summary>
    /// Returns null when no notice is on screen. Otherwise it takes the text and closes the modal,
    /// so a second call reports only a notice raised since.
    /// </summary>
    private static string? Notice(InviteRig rig)
    {
        var modal = rig.Lobby.Views.FindUI<SingleTextModal>();
        if (modal is not { IsShown: true }) return null;
        var text = modal.HintText!.Value;
        rig.Lobby.Views.CloseUI<SingleTextModal>();
        return text;
    }

    // Taps, spaced beyond the tap guard, so each is its own press.
    private static void Tap(InviteRig rig, GameObject target)
    {
        rig.Lobby.Ui.Click(target);
        rig.Lobby.Ui.Host.StepSeconds(0.7f);
    }

    private static void TapCard(InviteRig rig, MainChooseBabyViewUI view, int index) => Tap(rig, Cards(view)[index].GameObject);

    private static void TapBank(InviteRig rig, MainChooseBabyViewUI view, int index) => Tap(rig, Banks(view)[index].GameObject);

    /// <summary>
    /// Ids are the pet id times 100 plus the position: BankList(1, 12, 15) gives bank 100 with 12
    /// questions and bank 101 with 15, named 书0 and 书1. Callers pass the card index plus one as the
    /// pet id.
    /// </summary>
    private static GetBabyGradeListResponse BankList(int petId, params int[] questionCounts) => new()
    {
        data = [.. questionCounts.Select((n, i) => new BabyGradeData
        {
            id = petId * 100 + i, mengbaoId = petId, gradeName = "一年级", bookName = "书" + i, versionName = "版" + i, questionCount = n,
        })],
    };

    /// <summary>Taps the card, then puts <paramref name="banks"/> in place of what the server listed.</summary>
    private static void ShowBanks(InviteRig rig, MainChooseBabyViewUI view, int card, GetBabyGradeListResponse banks)
    {
        // The tap must come first: it makes this card the one that lists banks, and it brings the
        // server's own reply, which would replace the test's banks if it arrived after them.
        TapCard(rig, view, card);
        LobbyRig.Raise(ApiType.GetBabyCourseList, banks);
        // The list's scroll area settles on its new content before the next tap.
        rig.Lobby.Ui.Host.StepSeconds(0.5f);
    }

    [Fact]
    public async Task The_settings_dialog_offers_the_defaults_or_the_last_settings_and_voice_only_when_allowed()
    {
        await using var rig = await InviteRig.StartAsync();
        var views = rig.Lobby.Views;
        var modal = views.OpenUI<BattleOptionModal>(true)!;
        var fresh = modal.Data;
        Assert.Equal((7, 30, 2, 1, true), (fresh.Round, fresh.AnswerSeconds, fresh.FreeAnswerCount, fresh.ResultType, fresh.HasVoice));
        Assert.True(modal.HasVoice!.Interactable);
        Assert.All(modal.QuestionCountGroup!.GameObject.GetComponentsInChildren<Toggle>(), t => Assert.True(t.Interactable));

        // The six toggles run from 5 to 10 questions, so the child at index 5 selects 10. In the
        // result group the child at index 1 selects type 2.
        rig.Lobby.Ui.Click(modal.QuestionCountGroup.GameObject.Children[5]);
        rig.Lobby.Ui.Click(modal.ResultOptionGroup!.GameObject.Children[1]);
        Assert.Equal((10, 2), (modal.Data.Round, modal.Data.ResultType));
        views.CloseUI<BattleOptionModal>();

        // Stored settings preset the groups; a value the dialog does not offer selects the first; voice follows the argument.
        rig.Lobby.Session.RoomInfo = new RoomInfo { Round = 12, AnswerSeconds = 50, FreeAnswerCount = 0, ResultType = 2, HasVoice = true };
        modal = views.OpenUI<BattleOptionModal>(false)!;
        var preset = modal.Data;
        // Only the 12 rounds are not on offer, so that group falls back to its first value, 5,
        // while 50, 0 and 2 are kept. Voice is off although the stored settings have it on,
        // because the dialog was opened with false.
        Assert.Equal((5, 50, 0, 2, false), (preset.Round, preset.AnswerSeconds, preset.FreeAnswerCount, preset.ResultType, preset.HasVoice));
        Assert.False(modal.HasVoice!.Interactable);
        // Checks the toggles as well as the data: exactly one may be on, and it has to be the
        // first.
        Assert.Equal([true, false, false, false, false, false],
            modal.QuestionCountGroup!.GameObject.GetComponentsInChildren<Toggle>().Select(t => t.IsOn));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_friend_items_invite_opens_pet_selection_with_the_confirmed_settings_or_frees_the_player(bool okay)
    {
        await using var rig = await InviteRig.StartAsync();
        var views = rig.Lobby.Views;
        views.OpenUI<MainHomeLandViewUI>();
        // Picks the friend by status instead of position. First throws when the list holds no
        // friend with status 2, so the test depends on the server supplying one.
        var item = views.FindUI<MainHomeLandViewUI>()!.FriendGenerator!.ItemControllerList.First(i => i.Data!.online == 2);
        // Set by hand so that the cancel case can show the dialog putting it back to false.
        rig.Lobby.Session.IsTeam = true;

        rig.Lobby.Ui.Click(item.StatusButton!.GameObject);
        var modal = views.FindUI<BattleOptionModal>()!;
        Assert.True(modal.IsShown);
        Assert.Equal(FriendItemController.InviteTitle, modal.HintText!.Value);
        // Moves the free answers from the default 2 to 0, so the room settings checked below can
        // only match if the dialog's current choice was stored.
        rig.Lobby.Ui.Click(modal.FreeCountGroup!.GameObject.Children[0]);
        rig.Lobby.Ui.Click((okay ? modal.OkButton! : modal.CancelButton!).GameObject);

        Assert.False(modal.IsShown);
        if (!okay)
        {
            Assert.False(rig.Lobby.Session.IsTeam);
            Assert.True(views.IsShow<MainHomeLandViewUI>());
            Assert.False(views.IsShow<MainChooseBabyViewUI>());
            return;
        }
        var room = rig.Lobby.Session.RoomInfo!;
        Assert.Equal((7, 30, 0, 1), (room.Round, room.AnswerSeconds, room.FreeAnswerCount, room.ResultType));
        Assert.False(views.IsShow<MainHomeLandViewUI>());
        var choice = views.FindUI<MainChooseBabyViewUI>()!;
        Assert.True(choice.IsShown);
        Assert.Equal((ChooseOrigin.Invite, item.Data!.userId, ""), (choice.origin, choice.friendUserId, choice.inviteKey));
        // The view holds the very object stored in the session, not an equal copy.
        Assert.Same(room, choice.data);
    }

    [Fact]
    public async Task Pet_selection_lists_every_pet_kind_and_a_pets_real_banks()
    {
        await using var rig = await InviteRig.StartAsync();
        // With no stored list the view has to ask for one when it opens; the reply recorded on the
        // bus is the evidence.
        rig.Lobby.Session.PropListResponse = null;
        var view = OpenChoice(rig);
        var cards = Cards(view);
        Assert.Equal([1, 2, 3, 4, 5, 6], cards.Select(c => c.mengbaoId));
        Assert.All(cards, c => Assert.False(c.Mark!.ActiveSelf));
        Assert.NotNull(rig.Lobby.Last<GetPropListResponse>(EventDef.HttpGetPropList));

        TapCard(rig, view, 0);
        // The banks here are the server's own, since ShowBanks is not used. The view must show the
        // same ids in the same order.
        var listed = rig.Lobby.Last<GetBabyGradeListResponse>(EventDef.HttpGetBabyCourseList)!.data;
        Assert.NotEmpty(listed);
        Assert.Equal(listed.Select(b => b.id), Banks(view).Select(b => b.Data!.id));
        Assert.All(Banks(view), b => Assert.Same(cards[0].GameObject, b.Parent));
        // Counting the sounds first lets the check look only at those of the bank tap, so a second
        // sound from the same tap would fail it.
        var sounds = rig.Lobby.Ui.Audio.Played.Count();
        TapBank(rig, view, 0);
        Assert.Equal(["sound/small/Tap"], rig.Lobby.Ui.Audio.Played.Skip(sounds));
    }

    [Fact]
    public async Task Every_pet_card_carries_its_pets_name_plate_inside_the_card_clear_of_the_bank_texts()
    {
        await using var rig = await InviteRig.StartAsync();
        var view = OpenChoice(rig);
        // Twelve questions pass the minimum of ten, so the bank is accepted and the card shows its
        // four bank texts, which the overlap check needs to be active.
        ShowBanks(rig, view, 0, BankList(1, 12));
        TapBank(rig, view, 0);
        // The bounds are read right after this, so the layout has to be brought up to date with
        // the texts that have just appeared.
        rig.Lobby.Ui.Host.Host.Ui.UpdateLayout();

        var cards = Cards(view);
        // Cuts each resource key down to what follows its last slash. A key without a slash stays
        // whole, because LastIndexOf then gives -1 and the range starts at 0.
        Assert.Equal(DynamicResourceDefs.ActorBabyTitleList.Select(k => k[(k.LastIndexOf('/') + 1)..]), cards.Select(c => c.Title!.Sprite?.Name));
        foreach (var card in cards)
        {
            var frame = card.RectTransform.CanvasBounds;
            var plate = card.Title!.RectTransform.CanvasBounds;
            Assert.True(card.Title.GameObject.ActiveInHierarchy);
            Assert.True(plate.X >= frame.X && plate.XMax <= frame.XMax && plate.Y >= frame.Y && plate.YMax <= frame.YMax, $"the name plate {plate} leaves the card {frame}");
        }
        var chosen = cards[0];
        var texts = new Component[] { chosen.Grade!, chosen.Book!, chosen.Version!, chosen.QuestionCount! };
        Assert.All(texts, t => Assert.True(t.GameObject.ActiveSelf));
        Assert.All(texts, t => Assert.False(Overlaps(chosen.Title!.RectTransform.CanvasBounds, t.GameObject.Transform.CanvasBounds), $"the name plate covers {t.GameObject.Name}"));
    }

    /// <summary>
    /// Rectangles overlap only when they cross on both axes by more than half a unit. If a ends at
    /// 100, a b starting at 99.6 is still clear of it, while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlaps(Engine.Mathematics.Rect a, Engine.Mathematics.Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// Tests both sides of the limit: 10 questions are accepted without a notice, 9 are refused
    /// with one. A refusal must leave no trace in the selection, on the card or on the bank.
    /// </summary>
    [Theory]
    [InlineData(10, true, null)]
    [InlineData(9, false, MainChooseBabyViewUI.TooFewQuestionsText)]
    public async Task A_bank_needs_ten_questions(int questions, bool chosen, string? notice)
    {
        await using var rig = await InviteRig.StartAsync();
        var view = OpenChoice(rig);
        ShowBanks(rig, view, 0, BankList(1, questions));
        TapBank(rig, view, 0);

        var card = Cards(view)[0];
        Assert.Equal(notice, Notice(rig));
        Assert.Equal(chosen, view.selectedMengbao.ContainsKey(card));
        Assert.Equal(chosen, card.Mark!.ActiveSelf);
        Assert.Equal(chosen, Banks(view)[0].Mark!.ActiveSelf);
        Assert.Equal(chosen, card.QuestionCount!.GameObject.ActiveSelf);
        if (chosen) Assert.Equal("10", card.QuestionCount.Value);
    }

    [Fact]
    public async Task At_most_two_pets_a_new_bank_replaces_the_old_and_touching_a_chosen_pet_drops_it()
    {
        await using var rig = await InviteRig.StartAsync();
        var view = OpenChoice(rig);
        var cards = Cards(view);
        ShowBanks(rig, view, 0, BankList(1, 12, 15));
        TapBank(rig, view, 0);
        TapBank(rig, view, 1);
        // The selection is keyed by card, so a second bank of the same pet takes the place of the
        // first (id 101 instead of 100) and does not use up the second pet's place.
        Assert.Single(view.selectedMengbao);
        Assert.Equal(101, cards[0].CurrentGradeData!.id);
        Assert.Equal([false, true], Banks(view).Select(b => b.Mark!.ActiveSelf));

        ShowBanks(rig, view, 1, BankList(2, 20));
        TapBank(rig, view, 0);
        // The third pet is refused only when its bank is tapped; opening its card is allowed. The
        // first two choices must survive the refusal.
        ShowBanks(rig, view, 2, BankList(3, 20));
        TapBank(rig, view, 0);
        Assert.Equal(MainChooseBabyViewUI.TooManyText, Notice(rig));
        Assert.Equal([cards[0], cards[1]], view.selectedMengbao.Keys);
        Assert.False(cards[2].Mark!.ActiveSelf);
        Assert.False(Banks(view)[0].Mark!.ActiveSelf);

        // The chosen duck touched again leaves the choice and shows its banks, none chosen.
        TapCard(rig, view, 0);
        // Only the touched pet is dropped. Pet 2 stays chosen although its card is not the one now
        // listing banks.
        Assert.Equal([cards[1]], view.selectedMengbao.Keys);
        Assert.False(cards[0].Mark!.ActiveSelf);
        Assert.Null(cards[0].CurrentGradeData);
        Assert.All(Banks(view), b => Assert.Same(cards[0].GameObject, b.Parent));
        Assert.All(Banks(view), b => Assert.False(b.Mark!.ActiveSelf));
    }

    [Fact]
    public async Task The_start_button_wants_two_pets_then_sends_the_invitation_and_waits()
    {
        await using var rig = await InviteRig.StartAsync();
        var view = OpenChoice(rig);
        // Empties the queue, so that the later check for no requests covers just the two refused
        // presses, one with no pet chosen and one with a single pet.
        rig.Sent();
        Tap(rig, view.BattleButton!.GameObject);
        Assert.Equal(MainChooseBabyViewUI.NotEnoughPetsText, Notice(rig));
        ShowBanks(rig, view, 3, BankList(4, 10));
        TapBank(rig, view, 0);
        Tap(rig, view.BattleButton.GameObject);
        Assert.Equal(MainChooseBabyViewUI.NotEnoughPetsText, Notice(rig));
        Assert.Empty(rig.Sent());

        ShowBanks(rig, view, 5, BankList(6, 11));
        TapBank(rig, view, 0);
        Tap(rig, view.BattleButton.GameObject);

        var invite = Assert.Single(rig.Sent());
        Assert.Equal((int)ProtoEnum.ReqInviteFriend, invite.Proto);
        var body = invite.ReqInviteFriend!;
        Assert.Equal((77, "", 8, 40, 3, 2, false), (body.UserId, body.InviteKey, body.Round, body.AnswerSeconds, body.FreeAnswerCount, body.ResultType, body.HasVoice));
        // Courses are sent in the order in which the pets were chosen, with the ids made by
        // BankList: 4 * 100 + 0 = 400 and 6 * 100 + 0 = 600.
        Assert.Equal([(400, 4, "一年级", "书0", "版0"), (600, 6, "一年级", "书0", "版0")],
            body.Courses.Select(c => (c.CourseId, c.MengbaoId, c.GradeName, c.BookName, c.VersionName)));
        Assert.Equal([4, 6], rig.Lobby.Session.PlayerData!.mengbaoIds);
        Assert.False(view.IsShown);
        var waiting = rig.Lobby.Views.FindUI<MainSearchViewUI>()!;
        Assert.True(waiting.IsShown);
        Assert.Equal((ChooseOrigin.Invite, 77), (waiting.origin, waiting.userId));
        Assert.True(rig.Lobby.Session.IsTeam);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Leaving_pet_selection_or_the_waiting_view_withdraws_the_invitation(bool parent)
    {
        await using var rig = await InviteRig.StartAsync();
        rig.Lobby.Session.Parent = parent;
        var views = rig.Lobby.Views;
        var lobby = parent ? typeof(MainHomeLandViewUI) : typeof(MainViewUI);

        var choice = OpenChoice(rig);
        rig.Sent();
        rig.Lobby.Ui.Click(choice.ExitButton!);
        // Single throws on none as well as on two, so the invitation must be withdrawn exactly
        // once. Withdrawals reads through Sent and so also uses up the other pending requests.
        Assert.Equal(77, Withdrawals(rig).Single());
        Assert.False(choice.IsShown);
        Assert.True(parent ? views.IsShow<MainHomeLandViewUI>() : views.IsShow<MainViewUI>(), lobby.Name);

        // The first half leaves a lobby open. Without closing it, the last check could pass even
        // if the waiting view failed to open one.
        views.CloseAll();
        var waiting = views.OpenUI<MainSearchViewUI>(ChooseOrigin.Invite, 77)!;
        rig.Sent();
        rig.Lobby.Ui.Click(waiting.ExitButton!);
        Assert.Equal(77, Withdrawals(rig).Single());
        Assert.False(waiting.IsShown);
        Assert.True(parent ? views.IsShow<MainHomeLandViewUI>() : views.IsShow<MainViewUI>(), lobby.Name);
    }

    // The lobby that opens joins the hall again; only the withdrawals matter here.
    private static List<int> Withdrawals(InviteRig rig) =>
        [.. rig.Sent().Where(m => m.Proto == (int)ProtoEnum.ReqCancelInviteFriend).Select(m => m.ReqCancelInviteFriend!.UserId)];

    [Fact]
    public async Task A_team_waiting_view_withdraws_the_team_invitation()
    {
        await using var rig = await InviteRig.StartAsync();
        // The origin decides which request the exit button sends: Responder leads to
        // ReqCancelTeamResponder, Invite to ReqCancelInviteFriend.
        var waiting = rig.Lobby.Views.OpenUI<MainSearchViewUI>(ChooseOrigin.Responder, 88)!;
        rig.Sent();
        rig.Lobby.Ui.Click(waiting.ExitButton!);
        // The room view it returns to asks for its rooms; the team is withdrawn once.
        var sent = Assert.Single(rig.Sent(), m => m.Proto != (int)ProtoEnum.ReqGetResponderList);
        Assert.Equal((int)ProtoEnum.ReqCancelTeamResponder, sent.Proto);
        Assert.Equal(88, sent.ReqCancelTeamResponder!.UserId);
        Assert.False(waiting.IsShown);
    }

    [Fact]
    public async Task Waiting_ignores_other_hall_answers_and_the_room_opens_the_battle_against_the_announced_opponent()
    {
        await using var rig = await InviteRig.StartAsync();
        var views = rig.Lobby.Views;
        var waiting = views.OpenUI<MainSearchViewUI>(ChooseOrigin.Invite, 77)!;
        // Nothing in the test has set this flag, so opening the waiting view is what marks the
        // player as in a team.
        Assert.True(rig.Lobby.Session.IsTeam);

        // Answers about random matching must not move a view that waits for a friend; only the
        // joined room may close it.
        InviteRig.Push(ProtoEnum.ResMatchUser, new ResMessage { ResMatchUser = new ResMatchUser() });
        InviteRig.Push(ProtoEnum.ResCancelMatchUser, new ResMessage { ResCancelMatchUser = new ResCancelMatchUser() });
        Assert.True(waiting.IsShown);

        var room = new ResJoinRoom { RoomId = "r1", Server = "127.0.0.1", Port = 9, UserId = 77, Nickname = "小鸭", Avatar = "a.png", Rank = 4, RankCount = 1, RankTotalCount = 5 };
        InviteRig.Push(ProtoEnum.ResJoinRoom, new ResMessage { ResJoinRoom = room });

        Assert.False(waiting.IsShown);
        var opponent = rig.Lobby.Session.RightPlayerData!;
        // Rank, rank count and total are 4, 1 and 5, so swapped fields would show. The room
        // message here names no pets, hence the count of 0 and the empty id list.
        Assert.Equal((77, "小鸭", "a.png", 4, 1, 5, 0), (opponent.userId, opponent.nickname, opponent.avatar, opponent.rank, opponent.rankCount,
            opponent.rankTotalCount, opponent.mengbaoCount));
        Assert.Empty(opponent.mengbaoIds);
        Assert.Equal(BattleType.Battle, rig.Lobby.Session.BattleType);
        var battle = views.FindUI<BattleViewUI>()!;
        Assert.True(battle.IsShown);
        Assert.Equal(BattleType.Battle, battle.BattleType);
        Assert.Same(room, battle.JoinRoom);
    }

    [Fact]
    public async Task An_accepted_invitation_sends_the_key_and_the_invitees_own_courses_with_the_inviters_settings()
    {
        await using var rig = await InviteRig.StartAsync();
        var fight = new NotifyFriendFight
        {
            UserId = 77, Nickname = "小鸭", Avatar = "", InviteKey = "key-1", Rank = 3, RankCount = 2, RankTotalCount = 9,
            Courses = { new Course { CourseId = 5, MengbaoId = 1, GradeName = "一年级", BookName = "数学", VersionName = "上册" } },
            Round = 8, ResultType = 2, FreeAnswerCount = 3, HasVoice = false, AnswerSeconds = 40,
        };
        // No view was opened beforehand: the pushed notification alone has to bring up the
        // invitation modal.
        InviteRig.Push(ProtoEnum.NotifyFriendFight, new ResMessage { NotifyFriendFight = fight });
        var invitation = rig.Lobby.Views.FindUI<InviteConfirmModal>()!;
        Assert.True(invitation.IsShown);
        Assert.Equal("小鸭邀请出征", invitation.Title!.Value);
        var card = invitation.RoomItem!;
        Assert.Equal(("小鸭", "3", "8道", "40秒", "3次", "否", "以答对题目算"), (card.Nickname!.Value, card.Level!.Value, card.Round!.Value,
            card.AnswerSeconds!.Value, card.FreeCount!.Value, card.Voice!.Value, card.Option!.Value));
        Assert.Equal(2, card.StarGenerator!.ItemControllerList.Count);
        // Pet ids start at 1 and the picture list at 0, so pet 1 takes entry 0.
        Assert.Same(rig.Lobby.Ui.Resources.LoadAsset<Sprite>(DynamicResourceDefs.BabyAssetLeftList[0]), card.ActorList[0].Sprite);
        Assert.Equal(("一年级", "数学", "上册"), (card.GradeList[0].Value, card.BookList[0].Value, card.VertionList[0].Value));
        // The inviter sent one bank: the second slot stays empty.
        Assert.Equal(("", false), (card.GradeList[1].Value, card.ActorList[1].Enabled));
        rig.Lobby.Ui.Click(invitation.OkButton!.GameObject);

        var view = rig.Lobby.Views.FindUI<MainChooseBabyViewUI>()!;
        Assert.True(view.IsShown);
        // The invitee picks pets 2 and 3 while the inviter sent pet 1, so the courses checked
        // below cannot be the inviter's passed back.
        ShowBanks(rig, view, 1, BankList(2, 10));
        TapBank(rig, view, 0);
        ShowBanks(rig, view, 2, BankList(3, 10));
        TapBank(rig, view, 0);
        rig.Sent();
        Tap(rig, view.BattleButton!.GameObject);

        var body = Assert.Single(rig.Sent()).ReqInviteFriend!;
        // Accepting uses the same request as inviting. The inviter's id and key mark it as the
        // answer, and the settings are those of the notification.
        Assert.Equal((77, "key-1", 8, 40, 3, 2, false), (body.UserId, body.InviteKey, body.Round, body.AnswerSeconds, body.FreeAnswerCount, body.ResultType, body.HasVoice));
        Assert.Equal([2, 3], body.Courses.Select(c => c.MengbaoId));
        Assert.True(rig.Lobby.Views.IsShow<MainSearchViewUI>());
    }
}
