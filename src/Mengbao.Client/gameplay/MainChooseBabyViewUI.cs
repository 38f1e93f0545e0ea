using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// Pet selection for a head-to-head battle: the player chooses exactly two pets, each with one of its
/// question banks holding at least 10 questions, and the start button sends the invitation (or its
/// acceptance, with the key the invitation carried) and opens the waiting view. Opened with
/// [<see cref="ChooseOrigin"/>, friend user id, invite key, battle settings]. Main thread only.
/// </summary>
[Bind]
public class MainChooseBabyViewUI : BaseUI
{
    public const string TooManyText = "最多选择2个萌宝";
    public const string TooFewQuestionsText = "题目不够10道";
    public const string NotEnoughPetsText = "萌宝未选满";

    /// <summary>Pets a battle takes, and the fewest questions a chosen bank must hold.</summary>
    public const int PetCount = 2;
    public const int MinQuestions = 10;

    /// <summary>One card per pet kind; card i is pet id i + 1.</summary>
    public DynamicPrefabGenerator? ActorGenerator;

    /// <summary>The banks of the pet touched last; the object carries an exclusive toggle group.</summary>
    public DynamicPrefabGenerator? GradeGenerator;

    public Button? BattleButton;

    public ChooseOrigin origin;

    public int friendUserId = -1;

    public string inviteKey = "";

    public HallProto.RoomInfo? data;

    /// <summary>The chosen pet cards, used as a set (at most two entries).</summary>
    public readonly Dictionary<ActorBabyController2, string> selectedMengbao = [];

    // Pooled cards and bank items go back without the listeners this view gave them.
    private readonly ToggleListeners cardToggles = new();
    private readonly BankItems bankItems = new();
    private ActorBabyController2? lastTouched;
    private TapGuard? tapGuard;

    public override void InitView()
    {
        base.InitView();
        tapGuard = new TapGuard(this);
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        origin = args.Length > 0 && args[0] is ChooseOrigin o ? o : ChooseOrigin.Invite;
        friendUserId = args.Length > 1 && args[1] is int id ? id : -1;
        inviteKey = args.Length > 2 && args[2] is string key ? key : "";
        data = args.Length > 3 ? args[3] as HallProto.RoomInfo : null;
        Listen(EventDef.HttpGetBabyCourseList, OnGetBabyCourseList);
        lastTouched = null;
        selectedMengbao.Clear();
        bankItems.Clear(GradeGenerator);
        SetupCards();
        if (LocalManager.Instance?.AddonItemList?.props is not { Count: > 0 }) HttpManager.Instance.Request(ApiType.GetPropList);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (tapGuard != null && !tapGuard.TryPress(target)) return;
        if (BattleButton != null && target == BattleButton.GameObject) OnBattleClicked();
        else if (ExitButton != null && target == ExitButton) OnExitClicked();
        else LogUnhandled(target);
    }

    /// <summary>A pet card's toggle changed, on or off alike: the pet leaves the choice and its banks are fetched.</summary>
    public void OnMengbaoItemSelected(ActorBabyController2 card, int mengbaoId, bool on)
    {
        _ = on;
        lastTouched = card;
        Unchoose(card);
        HttpManager.Instance.Request(ApiType.GetBabyCourseList, mengbaoId);
    }

    /// <summary>The banks of the pet touched last arrived: they replace the bank list, none of them on.</summary>
    public bool OnGetBabyCourseList(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetBabyGradeListResponse reply) return false;
        var owner = lastTouched;
        if (GradeGenerator == null || owner == null)
        {
            bankItems.Clear(GradeGenerator);
            return false;
        }
        bankItems.Show(GradeGenerator, reply.data ?? [], owner.GameObject, (item, toggle, on) =>
        {
            // Bank items are made after the view wired its own controls, so their taps sound from here.
            SoundManager.Instance?.PlayFxSound(toggle.GameObject.Tag);
            OnGradeItemSelected(item, owner, on);
        });
        return false;
    }

    /// <summary>
    /// A bank's toggle changed. On: it becomes its pet's bank and the pet is chosen, unless two pets are
    /// chosen already or the bank is too small. Off, or refused: the pet and the bank are not chosen.
    /// </summary>
    public void OnGradeItemSelected(CaptureGradeItemController item, ActorBabyController2 card, bool on)
    {
        if (on)
        {
            if (selectedMengbao.Count >= PetCount) ShowText(TooManyText);
            else if (item.Data is { questionCount: >= MinQuestions } bank)
            {
                card.CurrentGradeData = bank;
                card.SetupGrade();
                item.Mark?.SetActive(true);
                card.Mark?.SetActive(true);
                selectedMengbao[card] = "";
                return;
            }
            else ShowText(TooFewQuestionsText);
            // A refused bank does not stay on, so the next tap on it is a new choice.
            item.toggle?.SetIsOnWithoutNotify(false);
        }
        Unchoose(card);
        item.Mark?.SetActive(false);
    }

    public void OnBattleClicked()
    {
        if (selectedMengbao.Count != PetCount)
        {
            ShowText(NotEnoughPetsText);
            return;
        }
        var petIds = new List<int>(PetCount);
        var courses = new List<HallProto.Course>(PetCount);
        foreach (var card in selectedMengbao.Keys)
        {
            petIds.Add(card.mengbaoId);
            var bank = card.CurrentGradeData;
            courses.Add(new HallProto.Course
            {
                CourseId = bank?.id ?? 0,
                MengbaoId = card.mengbaoId,
                GradeName = bank?.gradeName ?? "",
                BookName = bank?.bookName ?? "",
                VersionName = bank?.versionName ?? "",
            });
        }
        if (origin == ChooseOrigin.Invite)
        {
            var settings = data ?? DefaultSettings();
            var invitation = new HallProto.ReqInviteFriend
            {
                UserId = friendUserId,
                InviteKey = inviteKey,
                ResultType = settings.ResultType,
                Round = settings.Round,
                FreeAnswerCount = settings.FreeAnswerCount,
                HasVoice = settings.HasVoice,
                AnswerSeconds = settings.AnswerSeconds,
            };
            invitation.Courses.AddRange(courses);
            if (LocalManager.Instance?.PlayerData is { } player) player.mengbaoIds = petIds;
            GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqInviteFriend, invitation);
        }
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<MainSearchViewUI>(origin, friendUserId);
    }

    public override void OnCloseView()
    {
        bankItems.Clear(GradeGenerator);
        cardToggles.RemoveAll();
        selectedMengbao.Clear();
        lastTouched = null;
        base.OnCloseView();
    }

    private void OnExitClicked()
    {
        var views = UIManager.Instance;
        views?.CloseAll();
        if (origin == ChooseOrigin.Invite) GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqCancelInviteFriend, friendUserId);
        // Whatever the origin, the player lands in the lobby rather than on an empty screen.
        HomeView.Open(views);
    }

    private void SetupCards()
    {
        if (ActorGenerator == null) return;
        cardToggles.RemoveAll();
        if (ActorGenerator.ItemList.Count == 0) ActorGenerator.Setup();
        var items = ActorGenerator.ItemList;
        for (var i = 0; i < items.Count; i++)
        {
            var card = items[i].GetComponent<ActorBabyController2>();
            if (card == null) continue;
            var petId = i + 1;
            card.mengbaoId = petId;
            card.CurrentGradeData = null;
            card.Mark?.SetActive(false);
            card.Setup();
            var toggle = card.Toggle;
            if (toggle == null) continue;
            toggle.SetIsOnWithoutNotify(false);
            cardToggles.Add(toggle, on => OnMengbaoItemSelected(card, petId, on));
        }
    }

    private void Unchoose(ActorBabyController2 card)
    {
        card.Mark?.SetActive(false);
        card.Display(false);
        card.CurrentGradeData = null;
        selectedMengbao.Remove(card);
    }

    private static void ShowText(string text) => UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(text);

    // Settings of a dialog left unchanged; only reached when a caller opened the view without settings.
    private static HallProto.RoomInfo DefaultSettings() => new()
    {
        Round = BattleOptionModal.QuestionCountList[2],
        AnswerSeconds = BattleOptionModal.AnswerTimeList[1],
        FreeAnswerCount = BattleOptionModal.FreeCountList[2],
        ResultType = BattleOptionModal.ResultOptionList[0],
    };
}
