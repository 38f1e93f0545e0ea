/*
 * Runs the waiting room before a race as a set of hall event handlers around two player cards.
 * OnShowView registers the handlers, sends the enter request and draws the room without an
 * opponent; from then on server messages move it forward. OnEnter stores the room id that the
 * agree and leave requests carry, and OnNotifyEnter fills the opponent's card and the session's
 * RightPlayerData. OnResJoin then hands over to BattleView2UI, which reads that session data for
 * its right panel.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The responder room before a race: the player's card, the opponent's card once someone (or a bot)
/// comes, the ready button and both ready marks. Opened by the lobby with the room's key; it enters the
/// room, and the hall's ResJoinResponder, once both sides are ready, opens the race screen. The exit
/// button leaves the room; an opponent who leaves breaks it up. Main thread only.
/// </summary>
[Bind]
public class BattleInfo2Popup : BaseUI
{
    public const string RoomGoneText = "对方已经离开，房间解散";

    public const string WaitingText = "正在等对手进房间……";

    public const string ReadyText = "对手来啦！点「准备」开始抢答吧";

    public const string BothText = "等对手准备好……";

    public GameObject? AgreeButton;

    /// <summary>
    /// Also the record that the player has pressed ready: OnNotifyEnter checks whether it is
    /// active.
    /// </summary>
    public GameObject? SelfReadyMark;

    public GameObject? EnemyReadyMark;

    public PlayerBattleInfoController? LeftPlayerController;

    public PlayerBattleInfoController? RightPlayerController;

    /// <summary>Tells the child what the room waits for.</summary>
    public Text? StatusText;

    /// <summary>
    /// Room id from the enter reply, empty until that arrives. It is not the key passed to
    /// OnShowView, which goes into the enter request alone.
    /// </summary>
    public string ResponderId = "";

    public HallProto.NotifyEnterResponder? NotifyEnterResponder;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        // A missing or non-string argument becomes an empty key, and the enter request is still
        // sent.
        var key = args.Length > 0 && args[0] is string k ? k : "";
        ResponderId = "";
        NotifyEnterResponder = null;
        // The handlers are registered before the request goes out, so its reply cannot arrive with
        // nobody listening.
        Listen(EventDef.HallResEnterResponder, OnEnter);
        Listen(EventDef.HallNotifyEnterResponder, OnNotifyEnter);
        Listen(EventDef.HallNotifyAgreeResponder, OnNotifyAgree);
        Listen(EventDef.HallNotifyLeaveResponder, OnNotifyLeave);
        Listen(EventDef.HallResLeaveResponder, OnResLeave);
        Listen(EventDef.HallResJoinResponder, OnResJoin);
        GameNetManager.Instance?.SendReq(HallProto.ProtoEnum.ReqEnterResponder, new HallProto.ReqEnterResponder { ResponderKey = key });

        var config = GlobalConfig.Instance;
        UpdateUI(LeftPlayerController, LocalManager.Instance?.PlayerData, HeadController.HeadType.Cached, config?.LeftColor);
        // A blank player, not null, stands in until OnNotifyEnter supplies the real one.
        UpdateUI(RightPlayerController, new PlayerInfoData { nickname = "", avatar = "", rank = 0, rankCount = 0, rankTotalCount = 0 },
            HeadController.HeadType.Remote, config?.RightColor);
        // Stays hidden until an opponent is there to be ready for; OnNotifyEnter shows it.
        AgreeButton?.SetActive(false);
        SelfReadyMark?.SetActive(false);
        EnemyReadyMark?.SetActive(false);
        SetStatus(WaitingText);
    }

    /// <summary>Sets up one card: its player, head kind and colour.</summary>
    public static void UpdateUI(PlayerBattleInfoController? card, PlayerInfoData? data, HeadController.HeadType head, Color? color)
    {
        if (card == null) return;
        card.Data = data;
        card.Head = head;
        // A null colour leaves the card's present colour unchanged.
        if (color is { } c) card.Color = c;
        card.Setup();
    }

    public bool OnEnter(object?[] args)
    {
        // A message without the enter payload leaves the id as it was; a null id is stored as
        // empty.
        if (args.Length > 0 && args[0] is HallProto.ResMessage { ResEnterResponder: { } entered }) ResponderId = entered.ResponderId ?? "";
        return false;
    }

    public bool OnNotifyEnter(object?[] args)
    {
        if (args.Length == 0 || args[0] is not HallProto.ResMessage { NotifyEnterResponder: { } other }) return false;
        NotifyEnterResponder = other;
        var card = new PlayerInfoData
        {
            userId = other.UserId,
            nickname = other.Nickname ?? "",
            avatar = other.Avatar ?? "",
            rank = other.Rank,
            rankCount = other.RankCount,
            rankTotalCount = other.RankTotalCount,
        };
        UpdateUI(RightPlayerController, card, HeadController.HeadType.Remote, GlobalConfig.Instance?.RightColor);
        // If the player is already marked ready, a further enter notification refreshes the card
        // but does not bring the button back.
        if (SelfReadyMark is not { ActiveSelf: true })
        {
            AgreeButton?.SetActive(true);
            SetStatus(ReadyText);
        }
        SoundManager.Instance?.PlayFxSound("Upgrade");
        // Must be set before OnResJoin opens the race screen, which reads it while being shown.
        if (LocalManager.Instance is { } session) session.RightPlayerData = card;
        return false;
    }

    public bool OnNotifyAgree(object?[] args)
    {
        // The arguments are not read: the notification itself counts as the opponent's agreement,
        // while the player's own mark is set by the click.
        EnemyReadyMark?.SetActive(true);
        return false;
    }

    public bool OnNotifyLeave(object?[] args)
    {
        var views = UIManager.Instance;
        // Closing comes first, or it would also take down the notice and lobby opened next.
        views?.CloseAll();
        views?.OpenUI<SingleTextModal>()?.Show(RoomGoneText);
        views?.OpenUI<MainRoomViewUI>();
        return false;
    }

    public bool OnResLeave(object?[] args)
    {
        var views = UIManager.Instance;
        // Answers the player's own leave request, so no notice is shown, unlike OnNotifyLeave.
        views?.CloseAll();
        views?.OpenUI<MainRoomViewUI>();
        return false;
    }

    public bool OnResJoin(object?[] args)
    {
        if (args.Length == 0 || args[0] is not HallProto.ResMessage { ResJoinResponder: { } join }) return false;
        var views = UIManager.Instance;
        views?.CloseUI<BattleInfo2Popup>();
        // The join message travels on as the race screen's first argument.
        views?.OpenUI<BattleView2UI>(join);
        return false;
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        var net = GameNetManager.Instance;
        if (target == AgreeButton)
        {
            // The display changes at once, without waiting for the server; hiding the button also
            // prevents a second click from sending another agreement.
            AgreeButton.SetActive(false);
            SelfReadyMark?.SetActive(true);
            SetStatus(BothText);
            net?.SendReq(HallProto.ProtoEnum.ReqAgreeResponder, new HallProto.ReqAgreeResponder { ResponderId = ResponderId, Agree = true });
        }
        else if (target == ExitButton)
        {
            // The popup stays open here; OnResLeave closes it when the reply comes.
            net?.SendReq(HallProto.ProtoEnum.ReqLeaveResponder, new HallProto.ReqLeaveResponder { ResponderId = ResponderId });
        }
        else LogUnhandled(target);
    }

    private void SetStatus(string text)
    {
        if (StatusText != null) StatusText.Value = text;
    }
}
