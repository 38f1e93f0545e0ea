using System.Globalization;
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The battle screen of the battle-room server, in both kinds: a head-to-head battle between two friends
/// (with voice when the hall hands out a voice id) and the capture of a wild pet, which plays the right
/// side. The server runs the game; this view opens the room connection, shows each phase in its popup,
/// keeps the two panels' counters and turn light, and returns to the lobby at the end, on exit (capture
/// only) or when the room connection is lost. Main thread only, except the connected action of the room
/// connection (see <see cref="OnShowView"/>).
/// </summary>
[Bind]
public class BattleViewUI : BaseUI
{
    public BattleType BattleType;

    public PlayerInfoDraftController? LeftPlayerController;

    public PlayerInfoDraftController? RightPlayerController;

    /// <summary>The title picture: "capture" or "battle" by kind.</summary>
    public Image? TitleImage;

    /// <summary>The wild pet drawn large on its side, shown in a capture only.</summary>
    public Image? WildPetImage;

    /// <summary>Seconds the room server may take to answer the join; a room that never answers ends the battle.</summary>
    public float JoinTimeoutSeconds = 15f;

    public bool isOpponentTurn;

    /// <summary>True while the voice chat room has been entered.</summary>
    public bool usingVoice => voice.InRoom;

    /// <summary>The hall's announcement of this game.</summary>
    public HallProto.ResJoinRoom? JoinRoom { get; private set; }

    private const string JoinTimer = "RoomJoin";

    private static readonly string BattleLogHead = LogHeader.Blue.Format("BattleViewUI");

    private readonly BattleVoice voice = new(BattleLogHead, "battle");

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        BattleType = args.Length > 0 && args[0] is BattleType kind ? kind : BattleType.Single;
        JoinRoom = args.Length > 1 ? args[1] as HallProto.ResJoinRoom : null;
        isOpponentTurn = BattleType == BattleType.Single;
        ExitButton?.SetActive(BattleType != BattleType.Battle);
        TitleImage?.GameObject.SetActive(true);
        if (TitleImage != null)
            TitleImage.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(BattleType == BattleType.Battle
                ? BundleDefs.ASSET_IMAGE_TEXTIMAGE_TITLE_BATTLE
                : BundleDefs.ASSET_IMAGE_TEXTIMAGE_CAPTURE_TITLE);

        var session = LocalManager.Instance;
        var config = GlobalConfig.Instance;
        LeftPlayerController?.Setup(session?.PlayerData, config?.LeftColor, BattleType, PlayerType.Left, HeadController.HeadType.Cached, disableMengbao: false);
        RightPlayerController?.Setup(session?.RightPlayerData, config?.RightColor, BattleType, PlayerType.Right,
            BattleType == BattleType.Battle ? HeadController.HeadType.Remote : HeadController.HeadType.Local, disableMengbao: false);
        if (WildPetImage != null)
        {
            var capture = BattleType == BattleType.Single;
            WildPetImage.GameObject.SetActive(capture);
            if (capture) WildPetImage.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(FacingThePlayer(session?.RightPlayerData?.avatar));
        }
        LeftPlayerController?.VoiceButton?.GameObject.SetActive(false);
        RightPlayerController?.VoiceButton?.GameObject.SetActive(false);

        foreach (var e in RoomEvents) Listen(e, OnRoomResponse);
        Listen(EventDef.BaseConnectLost, OnConnectLost);

        if (JoinRoom is not { } room)
        {
            // Without a room there is no game to wait for: back to the lobby rather than a screen without a way out.
            Log.Error("{0} OnShowView: no room to join", BattleLogHead);
            Close();
            return;
        }
        var token = session?.AccessToken ?? "";
        var roomId = room.RoomId ?? "";
        // The connected action runs on the socket layer's completion thread: it only marks the player busy and joins.
        GameNetManager.Instance?.InitRoomServer(room.Server ?? "", room.Port, () =>
        {
            if (session != null) session.IsTeam = true;
            GameNetManager.Instance?.SendReq(RoomProto.ProtoEnum.ReqJoinRoom, token, roomId);
        }, null);
        // A room that accepts the connection but never answers the join would leave the child waiting forever.
        Listen(EventDef.RoomResJoinRoom, OnRoomJoined);
        World?.Timers.Schedule(this, JoinTimer, JoinTimeoutSeconds, OnJoinTimedOut);

        if (BattleType == BattleType.Battle && !string.IsNullOrEmpty(room.TencentId))
            voice.Enter(World, room.TencentId, room.TencentSecret, roomId, session?.PlayerData?.userId ?? 0, OnOnEnterRoomCompleteEvent, OnOnEndpointsUpdateInfoEvent);
    }

    /// <summary>The room events this view follows, all handled by <see cref="OnRoomResponse"/>.</summary>
    public static readonly EventDef[] RoomEvents =
    [
        EventDef.RoomResSwitchUser, EventDef.RoomResMyQuestion, EventDef.RoomResEnemyQuestion, EventDef.RoomResMyAnswer,
        EventDef.RoomResEnemyAnswer, EventDef.RoomResGameOver, EventDef.RoomNotifyQuestionLeft, EventDef.RoomNotifyCaptureLeft,
    ];

    public bool OnRoomResponse(object?[] args)
    {
        if (args.Length == 0 || args[0] is not RoomProto.ResMessage res) return false;
        switch ((RoomProto.ProtoEnum)res.Proto)
        {
            case RoomProto.ProtoEnum.ResSwitchUser when res.ResSwitchUser is { } turn:
                OnSwitchUser(turn);
                break;
            case RoomProto.ProtoEnum.ResMyQuestion when res.ResMyQuestion is { } mine:
                OpenAnswerPhase(mine.AnswerSeconds, mine.Questions);
                break;
            case RoomProto.ProtoEnum.ResEnemyQuestion when res.ResEnemyQuestion is { } theirs:
                OpenAnswerPhase(theirs.AnswerSeconds, theirs.Questions);
                break;
            case RoomProto.ProtoEnum.ResGameOver:
                OnGameOver(res.ResGameOver?.Result ?? 0, res.ResGameOver?.Reason ?? "");
                break;
            case RoomProto.ProtoEnum.NotifyQuestionLeft when res.NotifyQuestionLeft is { } left:
                SetCounters(LeftPlayerController, left.QuestionLefts, 0);
                SetCounters(RightPlayerController, left.QuestionLefts, 1);
                break;
            case RoomProto.ProtoEnum.NotifyCaptureLeft when res.NotifyCaptureLeftTimes is { } capture:
                LeftPlayerController?.Set(capture.AllTimes, capture.QuestionTimes, capture.CorrectTimes);
                break;
        }
        return false;
    }

    private bool OnRoomJoined(object?[] args)
    {
        World?.Timers.Cancel(this, JoinTimer);
        return false;
    }

    private void OnJoinTimedOut()
    {
        Log.Warning("{0} the room did not answer the join within {1} s", BattleLogHead, JoinTimeoutSeconds);
        Close();
    }

    public bool OnConnectLost(object?[] args)
    {
        if (args.Length > 0 && args[0] is SocketName.Room) Close();
        return false;
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        // Closing the room connection reports it lost, and the loss closes the view.
        if (ExitButton != null && target == ExitButton) GameNetManager.Instance?.CloseRoomServer();
        else LogUnhandled(target);
    }

    /// <summary>Ends the battle: the room connection goes, every view closes, and the lobby opens.</summary>
    public void Close()
    {
        GameNetManager.Instance?.CloseRoomServer();
        var views = UIManager.Instance;
        if (views == null) return;
        views.CloseAll();
        HomeView.Open(views);
    }

    public override void OnCloseView()
    {
        voice.Leave();
        World?.Timers.Cancel(this, JoinTimer);
        LowerExitButton();
        LeftPlayerController?.Cleanup();
        RightPlayerController?.Cleanup();
        if (LocalManager.Instance is { } session) session.IsTeam = false;
        base.OnCloseView();
    }

    /// <summary>Room entry finished, whatever the result: microphone and speaker on.</summary>
    public void OnOnEnterRoomCompleteEvent(int result, string error) => voice.TurnOn(result, error);

    /// <summary>Shows or hides the voice button of each panel whose player is among <paramref name="openIds"/>.</summary>
    public void OnOnEndpointsUpdateInfoEvent(int eventId, int count, string[] openIds)
    {
        bool show;
        if (eventId == IVoiceChat.EndpointHasAudio) show = true;
        else if (eventId == IVoiceChat.EndpointNoAudio) show = false;
        else return;
        foreach (var panel in new[] { LeftPlayerController, RightPlayerController })
        {
            if (panel?.Data is not { } player || panel.VoiceButton == null) continue;
            var openId = player.userId + BattleVoice.OpenIdOffset;
            foreach (var id in openIds)
            {
                if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var listed) || listed != openId) continue;
                panel.VoiceButton.GameObject.SetActive(show);
                break;
            }
        }
    }

    // The wild pet's card carries its left-side picture; drawn on the right it turns to face the player.
    private static string FacingThePlayer(string? avatar)
    {
        var lefts = DynamicResourceDefs.BabyAssetLeftList;
        for (var i = 0; i < lefts.Count; i++)
            if (lefts[i] == avatar && i < DynamicResourceDefs.BabyAssetRightList.Count) return DynamicResourceDefs.BabyAssetRightList[i];
        return avatar ?? "";
    }

    private void OnSwitchUser(RoomProto.ResSwitchUser turn)
    {
        ClosePopups();
        isOpponentTurn = turn.UserId != (LocalManager.Instance?.PlayerData?.userId ?? 0);
        UIManager.Instance?.OpenUI<BattleQuestionPopup>(isOpponentTurn, turn.QuestionSeconds);
        ShowOverPopups();
        if (isOpponentTurn)
        {
            LeftPlayerController?.Deselect();
            RightPlayerController?.Select();
        }
        else
        {
            LeftPlayerController?.Select();
            RightPlayerController?.Deselect();
        }
    }

    private void OpenAnswerPhase(int answerSeconds, List<RoomProto.Question> questions)
    {
        ClosePopups();
        UIManager.Instance?.OpenUI<BattleAnswerPopup>(BattleType, isOpponentTurn, answerSeconds, questions);
        ShowOverPopups();
    }

    // The phase popups cover the whole screen and bring their own title, which the view's would show through.
    // The way out of a capture must stay within reach: it goes over the popups under the UI entry point and
    // comes back into the view when the view closes.
    private void ShowOverPopups()
    {
        TitleImage?.GameObject.SetActive(false);
        if (ExitButton is not { ActiveSelf: true } exit || World?.FindWithTag(UIManager.EntryPointTag) is not { } entry) return;
        exit.SetParent(entry);
        exit.SetAsLastSibling();
    }

    private void LowerExitButton()
    {
        if (ExitButton is { IsDestroyed: false } exit && exit.Parent != GameObject) exit.SetParent(GameObject);
    }

    private static void ClosePopups()
    {
        var views = UIManager.Instance;
        views?.CloseUI<BattleAnswerPopup>();
        views?.CloseUI<BattleQuestionPopup>();
    }

    /// <summary>The result of a game the player won, which ends with a fanfare instead of the losing sound.</summary>
    public const int ResultWon = 1;

    private void OnGameOver(int result, string reason)
    {
        SoundManager.Instance?.PlayFxSound(result == ResultWon ? "Upgrade" : "AnswerLose");
        // The reason alone says how the game ended; the modal's kind word would call a lost game a success.
        UIManager.Instance?.OpenUI<CommonModal>()?.Show(reason, CommonModal.ButtonStyle.Okay, CommonModal.CloseType.Manually,
            CommonModal.PositionType.Center, (_, _) => Close(), CommonModal.InfoType.Success).Titled(null);
    }

    private static void SetCounters(PlayerInfoDraftController? panel, List<RoomProto.QuestionLeft> lefts, int index)
    {
        if (panel == null || index >= lefts.Count) return;
        var left = lefts[index];
        panel.Set(left.AllTimes, left.QuestionTimes, left.ErrorTimes);
    }
}
