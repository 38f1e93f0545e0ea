using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The responder lobby: the rooms the hall offers (one card each, the waiting player on it when there
/// is one) and the online friends, each with a button that invites them to team up. Choosing a room
/// leaves the lobby for the room popup. The list follows the hall's change notices and the friends
/// their online and offline notices. Opened without arguments. Main thread only.
/// </summary>
[Bind]
public class MainRoomViewUI : BaseUI
{
    public const string InviteSentBefore = "已经向";

    public const string InviteSentAfter = "发送组队申请";

    public DynamicPrefabGenerator? FriendGenerator;

    /// <summary>The room cards; the object carries the exclusive toggle group the cards join.</summary>
    public DynamicPrefabGenerator? RoomGenerator;

    public GameObject? NewRoomButton;

    public Text? Hint;

    public HallProto.ResGetResponderList? ResponderListResponse;

    public HallProto.ResponderInfo? currentRoomResponder;

    private readonly List<(Toggle Toggle, Action<bool> Listener)> roomToggles = [];

    private readonly List<(Button Button, Action Listener)> inviteButtons = [];

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        currentRoomResponder = null;
        NewRoomButton?.SetActive(false);
        Listen(EventDef.HallResGetResponderList, OnGetResponderList);
        Listen(EventDef.HallNotifyResponderListChanged, OnNotifyResponderListChanged);
        Listen(EventDef.HallNotifyFriendOnline, OnFriendListChanged);
        Listen(EventDef.HallNotifyFriendOffline, OnFriendListChanged);
        Listen(EventDef.HttpGetTeam, OnGetTeam);
        GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqGetResponderList);
        HttpManager.Instance.Request(ApiType.GetTeam);
    }

    public bool OnGetResponderList(object?[] args)
    {
        if (args.Length == 0 || args[0] is not HallProto.ResMessage { ResGetResponderList: { } list }) return false;
        ResponderListResponse = list;
        DisconnectRooms();
        if (RoomGenerator == null) return false;
        RoomGenerator.Cleanup();
        RoomGenerator.Count = list.Responders.Count;
        RoomGenerator.Setup();
        var group = RoomGenerator.GetComponent<ToggleGroup>();
        group?.SetAllTogglesOff(notify: false);
        var items = RoomGenerator.ItemList;
        for (var i = 0; i < Math.Min(items.Count, list.Responders.Count); i++)
        {
            var card = items[i].GetComponent<RoomItemController2>();
            if (card == null) continue;
            card.Data = list.Responders[i];
            card.Setup();
            if (items[i].GetComponent<Toggle>() is not { } toggle) continue;
            toggle.SetIsOnWithoutNotify(false);
            toggle.Group = group;
            Action<bool> listener = OnRoomResponderToggled;
            toggle.OnValueChanged.AddListener(listener);
            roomToggles.Add((toggle, listener));
        }
        return false;
    }

    public bool OnNotifyResponderListChanged(object?[] args)
    {
        GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqGetResponderList);
        return false;
    }

    public bool OnFriendListChanged(object?[] args)
    {
        HttpManager.Instance.Request(ApiType.GetTeam);
        return false;
    }

    /// <summary>A room card switched on: the room popup opens for it; switching a card off does nothing.</summary>
    public void OnRoomResponderToggled(bool on)
    {
        if (!on) return;
        var chosen = roomToggles.FirstOrDefault(t => t.Toggle.IsOn).Toggle?.GetComponent<RoomItemController2>()?.Data;
        if (chosen == null) return;
        currentRoomResponder = chosen;
        var views = UIManager.Instance;
        views?.CloseAll();
        views?.OpenUI<BattleInfo2Popup>(chosen.ResponderKey ?? "");
    }

    public bool OnGetTeam(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetTeamListResponse { code: (int)ResponseCode.SUCCESS, data: { } team }) return false;
        DisconnectInvites();
        var friends = team.friends ?? [];
        var none = friends.Count == 0;
        if (Hint != null)
        {
            Hint.Value = team.noFriendHint ?? "";
            Hint.GameObject.SetActive(none);
        }
        if (FriendGenerator == null) return false;
        FriendGenerator.GameObject.SetActive(!none);
        FriendGenerator.Cleanup();
        FriendGenerator.Count = friends.Count;
        FriendGenerator.Setup();
        var items = FriendGenerator.ItemList;
        for (var i = 0; i < Math.Min(items.Count, friends.Count); i++)
        {
            var item = items[i].GetComponent<FriendOnlineItemController>();
            if (item == null) continue;
            item.Data = friends[i];
            item.Setup();
            if (item.InviteButton is not { } button) continue;
            Action listener = () => OnInviteClicked(item);
            button.OnClick.AddListener(listener);
            inviteButtons.Add((button, listener));
        }
        return false;
    }

    /// <summary>Invites the friend of the item whose button was tapped, and says so.</summary>
    public void OnInviteClicked(FriendOnlineItemController item)
    {
        if (item.Data is not { } friend) return;
        GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqTeamResponder, friend.userId);
        UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(InviteSentBefore + (friend.nickname ?? "") + InviteSentAfter);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (ExitButton != null && target == ExitButton)
        {
            var views = UIManager.Instance;
            views?.CloseAll();
            HomeView.Open(views);
        }
        else LogUnhandled(target);
    }

    public override void OnCloseView()
    {
        DisconnectRooms();
        DisconnectInvites();
        RoomGenerator?.Cleanup();
        FriendGenerator?.Cleanup();
        base.OnCloseView();
    }

    // Pooled cards come back with the listeners this view connected; they must not call it again.
    private void DisconnectRooms()
    {
        foreach (var (toggle, listener) in roomToggles) toggle.OnValueChanged.RemoveListener(listener);
        roomToggles.Clear();
    }

    private void DisconnectInvites()
    {
        foreach (var (button, listener) in inviteButtons) button.OnClick.RemoveListener(listener);
        inviteButtons.Clear();
    }
}
