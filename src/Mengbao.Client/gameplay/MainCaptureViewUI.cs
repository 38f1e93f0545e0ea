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
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The capture view: the player picks one of the pets held when the view opened, then one of its
/// question banks, and presses capture; the hall's room assignment opens the battle view in its capture
/// kind, with the chosen pet as the wild opponent. Invitations are refused while the view is open.
/// Main thread only.
/// </summary>
[Bind]
public class MainCaptureViewUI : BaseUI
{
    public const string ChooseFirstText = "请选择萌宝，再选择题库";

    public const string NoBankText = "萌宝还没有题库，请去商店购买";

    public GetBabyListResponse? BabyListResponse;

    public Button? CaptureButton;

    /// <summary>One pet card per pet; the object carries an exclusive toggle group.</summary>
    public DynamicPrefabGenerator? ActorBabyGenerator;

    /// <summary>One item per question bank of the chosen pet; the object carries an exclusive toggle group.</summary>
    public DynamicPrefabGenerator? CaptureGradeItemGenerator;

    public BabyData? CurrentBabyData;

    public GetBabyGradeListResponse? BabyGradeListResponse;

    public BabyGradeData? GradeData;

    // Pooled cards come back with the toggles this view connected; they must not call it again.
    private readonly ToggleListeners cardToggles = new();
    private readonly BankItems bankItems = new();
    private TapGuard? tapGuard;

    public override void InitView()
    {
        base.InitView();
        tapGuard = new TapGuard(this);
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        var session = LocalManager.Instance;
        if (session != null) session.IsTeam = true;
        GradeData = null;
        CurrentBabyData = null;
        BabyGradeListResponse = null;
        Listen(EventDef.HallResJoinRoom, OnHallResponse);
        Listen(EventDef.HttpGetBabyCourseList, OnGetBabyCourseList);

        var http = HttpManager.Instance;
        http.Request(ApiType.GetBabyList);
        if (session?.AddonItemList?.props is not { Count: > 0 }) http.Request(ApiType.GetPropList);

        BabyListResponse = session?.BabyListResponse;
        BuildPetCards(BabyListResponse?.data ?? []);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (tapGuard != null && !tapGuard.TryPress(target)) return;
        if (CaptureButton != null && target == CaptureButton.GameObject) OnCaptureClicked();
        else if (ExitButton != null && target == ExitButton)
        {
            var views = UIManager.Instance;
            views?.CloseAll();
            HomeView.Open(views);
        }
        else LogUnhandled(target);
    }

    /// <summary>A pet card's toggle changed: switching one on asks for that pet's banks.</summary>
    public void OnToggleClick(ActorBabyController card, bool on)
    {
        if (!on || card.Data is not { } pet) return;
        CurrentBabyData = pet;
        HttpManager.Instance.Request(ApiType.GetBabyCourseList, pet.id);
    }

    public bool OnGetBabyCourseList(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetBabyGradeListResponse reply) return false;
        BabyGradeListResponse = reply;
        GradeData = null;
        var banks = reply.data ?? [];
        if (banks.Count == 0) UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(NoBankText);
        if (CaptureGradeItemGenerator != null) bankItems.Show(CaptureGradeItemGenerator, banks, null, (item, toggle, on) =>
        {
            SoundOfTap(toggle, on);
            OnGradeToggled(item, on);
        });
        return false;
    }

    /// <summary>A bank item's toggle changed: on chooses its bank and shows its mark; off only hides the mark.</summary>
    public void OnGradeToggled(CaptureGradeItemController item, bool on)
    {
        item.Mark?.SetActive(on);
        if (on) GradeData = item.Data;
    }

    public void OnCaptureClicked()
    {
        if (GradeData == null)
        {
            UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(ChooseFirstText);
            return;
        }
        GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqCaptureMengbao, GradeData.id);
    }

    /// <summary>The hall placed the player in a room: the first announcement starts the capture, later ones are not seen.</summary>
    public bool OnHallResponse(object?[] args)
    {
        if (args.Length > 0 && args[0] is HallProto.ResMessage { ResJoinRoom: { } room }) OnJoinRoom(room);
        return true;
    }

    public void OnJoinRoom(HallProto.ResJoinRoom resJoinRoom)
    {
        if (LocalManager.Instance is { } session)
        {
            session.RightPlayerData = CurrentBabyData?.ToPlayerInfo() ?? new PlayerInfoData();
            session.BattleType = BattleType.Single;
        }
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<BattleViewUI>(BattleType.Single, resJoinRoom);
    }

    public override void OnCloseView()
    {
        cardToggles.RemoveAll();
        ActorBabyGenerator?.Cleanup();
        bankItems.Clear(CaptureGradeItemGenerator);
        if (LocalManager.Instance is { } session) session.IsTeam = false;
        base.OnCloseView();
    }

    private void BuildPetCards(List<BabyData> pets)
    {
        if (ActorBabyGenerator == null) return;
        cardToggles.RemoveAll();
        ActorBabyGenerator.Cleanup();
        ActorBabyGenerator.Count = pets.Count;
        ActorBabyGenerator.Setup();
        var group = ActorBabyGenerator.GetComponent<ToggleGroup>();
        var resources = ResourceManager.Instance;
        var items = ActorBabyGenerator.ItemList;
        for (var i = 0; i < Math.Min(pets.Count, items.Count); i++)
        {
            var card = items[i].GetComponent<ActorBabyController>();
            if (card == null) continue;
            card.Data = pets[i];
            SetPicture(card.Actor, resources, DynamicResourceDefs.BabyAssetLeftList, i);
            SetPicture(card.Title, resources, DynamicResourceDefs.ActorBabyTitleList, i);
            var toggle = items[i].GetComponent<Toggle>();
            if (toggle == null) continue;
            toggle.SetIsOnWithoutNotify(false);
            toggle.Group = group;
            cardToggles.Add(toggle, on =>
            {
                SoundOfTap(toggle, on);
                OnToggleClick(card, on);
            });
        }
    }

    // Cards and bank items are made after the view wired its own controls, so their taps sound from here,
    // once a tap: the one turned on sounds, not the one its group turns off.
    private static void SoundOfTap(Toggle toggle, bool on)
    {
        if (on) SoundManager.Instance?.PlayFxSound(toggle.GameObject.Tag);
    }

    private static void SetPicture(Image? image, ResourceManager? resources, IReadOnlyList<string> keys, int index)
    {
        if (image == null || index >= keys.Count) return;
        image.Sprite = resources?.LoadAsset<Sprite>(keys[index]);
        image.SetNativeSize();
    }
}
