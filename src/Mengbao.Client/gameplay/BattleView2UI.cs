using System.Globalization;
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The screen of a responder race: the two side panels with their counters, scores and lights, team
/// voice, and the dispatch of every responder message. The server runs the race; this view opens the
/// responder connection, shows each question (and, at the end, the replay) in the answer popup, and
/// closes only when the responder connection is lost, returning to the lobby. Opened with the hall's
/// ResJoinResponder after the session's RightPlayerData was set to the opponent. Main thread only,
/// except the connected action of the responder connection.
/// </summary>
[Bind]
public class BattleView2UI : BaseUI
{
    public PlayerInfoDraftController2? LeftPlayerController;

    public PlayerInfoDraftController2? RightPlayerController;

    /// <summary>Says what is happening between questions ("准备开始" and the like); hidden under the popup.</summary>
    public Text? StatusText;

    /// <summary>True while the team's voice room has been entered.</summary>
    public bool usingVoice => voice.InRoom;

    public HallProto.ResJoinResponder? joinResponder;

    public const string WaitingText = "抢答马上开始，准备好哦！";

    public const string WatchingText = "你是队员：帮队长想一想，在语音里告诉他吧！";

    private string resultReason = "";

    private int leftScore;

    private int rightScore;

    /// <summary>The score line of the answer popup: this side first.</summary>
    public const string ScoreFormat = "我方 {0} : {1} 对方";

    private static readonly System.Text.CompositeFormat ScoreLine = System.Text.CompositeFormat.Parse(ScoreFormat);

    private static readonly string RaceLogHead = LogHeader.Blue.Format("BattleView2UI");

    private readonly BattleVoice voice = new(RaceLogHead, "race");

    /// <summary>The responder events this view follows with <see cref="OnResponderResponse"/>.</summary>
    public static readonly EventDef[] ResponderEvents =
    [
        EventDef.ResponderResError, EventDef.ResponderResEnemyQuestion, EventDef.ResponderNotifyQuestionLeft,
        EventDef.ResponderNotifyPropLeft, EventDef.ResponderNotifyUserScore, EventDef.ResponderNotifyGameResult,
        EventDef.ResponderNotifyReplay, EventDef.ResponderResJoinResponder, EventDef.ResponderResStartGame,
        EventDef.ResponderResMyAnswer, EventDef.ResponderResEnemyAnswer, EventDef.ResponderResProp,
        EventDef.ResponderResReplayNext, EventDef.ResponderResGameOver,
    ];

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        joinResponder = args.Length > 0 ? args[0] as HallProto.ResJoinResponder : null;
        resultReason = "";
        leftScore = 0;
        rightScore = 0;
        ExitButton?.SetActive(false);

        var session = LocalManager.Instance;
        var config = GlobalConfig.Instance;
        LeftPlayerController?.Setup(session?.PlayerData, config?.LeftColor, BattleType.Battle, PlayerType.Left, HeadController.HeadType.Cached, disableMengbao: true);
        RightPlayerController?.Setup(session?.RightPlayerData, config?.RightColor, BattleType.Battle, PlayerType.Right, HeadController.HeadType.Remote, disableMengbao: true);
        foreach (var panel in new[] { LeftPlayerController, RightPlayerController })
        {
            panel?.SetAllTimes("", "");
            panel?.SetScore(0);
            panel?.VoiceButton?.GameObject.SetActive(false);
            panel?.Deselect();
        }
        if (StatusText != null)
        {
            StatusText.Value = joinResponder is { Operate: false } ? WatchingText : WaitingText;
            StatusText.GameObject.SetActive(true);
        }

        foreach (var e in ResponderEvents) Listen(e, OnResponderResponse);
        Listen(EventDef.ResponderResReplayQuestion, OnReplayQuestion);
        Listen(EventDef.BaseConnectLost, OnConnectLost);

        if (joinResponder is not { } join)
        {
            // Without a race there is nothing to wait for: back to the lobby rather than a screen without a way out.
            Log.Error("{0} OnShowView: no race to join", RaceLogHead);
            Leave();
            return;
        }
        var token = session?.AccessToken ?? "";
        var raceId = join.ResponderId ?? "";
        // The connected action runs on the socket layer's completion thread: it only marks the player busy and joins.
        GameNetManager.Instance?.InitResponderServer(join.Server ?? "", join.Port, () =>
        {
            if (session != null) session.IsTeam = true;
            GameNetManager.Instance?.SendReq(ResponderProto.ProtoEnum.ReqJoinResponder, new ResponderProto.ReqJoinResponder { ResponderId = raceId, Token = token });
        }, null);

        if (!string.IsNullOrEmpty(join.TeamId))
            voice.Enter(World, join.TencentId, join.TencentSecret, join.TeamId, session?.PlayerData?.userId ?? 0, OnOnEnterRoomCompleteEvent, OnOnEndpointsUpdateInfoEvent);
    }

    public bool OnResponderResponse(object?[] args)
    {
        if (args.Length == 0 || args[0] is not ResponderProto.ResMessage res) return false;
        switch ((ResponderProto.ProtoEnum)res.Proto)
        {
            case ResponderProto.ProtoEnum.ResError:
                UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(res.ResError?.Message ?? "");
                break;
            case ResponderProto.ProtoEnum.ResEnemyQuestion when res.ResEnemyQuestion is { } next:
                OpenAnswer(joinResponder?.Operate == true, next.EnableAnswer, next.AnswerSeconds, next.Question);
                break;
            case ResponderProto.ProtoEnum.NotifyQuestionLeft when res.NotifyQuestionLeft is { } counters:
                foreach (var left in counters.QuestionLefts)
                    PanelOf(left.UserId)?.SetAllTimes(Number(left.AllTimes), Number(left.AnswerTimes));
                break;
            case ResponderProto.ProtoEnum.NotifyPropLeft when res.NotifyPropLeft is { } props:
                foreach (var panel in new[] { LeftPlayerController, RightPlayerController })
                {
                    if (props.enableAnswer) panel?.Select();
                    else panel?.Deselect();
                }
                break;
            case ResponderProto.ProtoEnum.NotifyUserScore when res.NotifyUserScore is { } score:
                var scored = PanelOf(score.UserId);
                scored?.SetScore(score.Score);
                scored?.Deselect();
                if (scored == RightPlayerController) rightScore = score.Score;
                else leftScore = score.Score;
                ShowScoreOn(UIManager.Instance?.FindUI<BattleAnswer2Popup>());
                break;
            case ResponderProto.ProtoEnum.NotifyGameResult:
                resultReason = res.NotifyGameResult?.Reason ?? "";
                SoundManager.Instance?.PlayFxSound(res.NotifyGameResult?.Result == ResultWon ? "Upgrade" : "AnswerLose");
                UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(resultReason);
                break;
            case ResponderProto.ProtoEnum.NotifyReplay when res.NotifyReplay is { } replay:
                // The notice goes by quickly: the first page of the replay keeps the result in view.
                if (OpenReplay(replay.Question, replay.HasPre, replay.HasNext)?.StatusText is { } status && resultReason.Length > 0) status.Value = resultReason;
                break;
        }
        return false;
    }

    /// <summary>The result of a race the side won, which ends with a fanfare instead of the losing sound.</summary>
    public const int ResultWon = 1;

    public bool OnReplayQuestion(object?[] args)
    {
        if (args.Length > 0 && args[0] is ResponderProto.ResMessage { ResReplayQuestion: { } page })
            OpenReplay(page.Question, page.HasPre, page.HasNext);
        return false;
    }

    public bool OnConnectLost(object?[] args)
    {
        if (args.Length > 0 && args[0] is SocketName.Responder) Leave();
        return false;
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        LogUnhandled(target);
    }

    public override void OnCloseView()
    {
        voice.Leave();
        LeftPlayerController?.Cleanup();
        RightPlayerController?.Cleanup();
        if (LocalManager.Instance is { } session) session.IsTeam = false;
        base.OnCloseView();
    }

    /// <summary>Room entry finished, whatever the result: microphone and speaker on.</summary>
    public void OnOnEnterRoomCompleteEvent(int result, string error) => voice.TurnOn(result, error);

    /// <summary>The teammate is talking or has gone quiet: the own panel's voice button says so (a team's room holds only its two members).</summary>
    public void OnOnEndpointsUpdateInfoEvent(int eventId, int count, string[] openIds)
    {
        var button = LeftPlayerController?.VoiceButton?.GameObject;
        if (eventId == IVoiceChat.EndpointHasAudio) button?.SetActive(true);
        else if (eventId == IVoiceChat.EndpointNoAudio) button?.SetActive(false);
    }

    private void Leave()
    {
        var views = UIManager.Instance;
        if (views == null) return;
        views.CloseAll();
        HomeView.OpenOr<MainRoomViewUI>(views);
    }

    private void OpenAnswer(bool operate, bool canSend, int seconds, ResponderProto.Question? question)
    {
        StatusText?.GameObject.SetActive(false);
        var views = UIManager.Instance;
        views?.CloseUI<BattleAnswer2Popup>();
        ShowScoreOn(views?.OpenUI<BattleAnswer2Popup>(operate, canSend, seconds, question));
        KeepNoticeOnTop(views);
    }

    private void ShowScoreOn(BattleAnswer2Popup? popup)
    {
        if (popup is { IsShown: true, ScoreLine: { } line })
            line.Value = string.Format(CultureInfo.InvariantCulture, ScoreLine, leftScore, rightScore);
    }

    private BattleAnswer2Popup? OpenReplay(ResponderProto.Question? question, bool hasPre, bool hasNext)
    {
        StatusText?.GameObject.SetActive(false);
        var operate = joinResponder?.Operate == true;
        var views = UIManager.Instance;
        views?.CloseUI<BattleAnswer2Popup>();
        var popup = views?.OpenUI<BattleAnswer2Popup>(false, true, 0, question, operate && hasNext, operate && hasPre);
        ShowScoreOn(popup);
        KeepNoticeOnTop(views);
        return popup;
    }

    // A notice shown just before (an error, the result) stays readable over the question that follows it.
    private static void KeepNoticeOnTop(UIManager? views)
    {
        if (views?.FindUI<SingleTextModal>() is { IsShown: true } notice) notice.GameObject.SetAsLastSibling();
    }

    private PlayerInfoDraftController2? PanelOf(int userId) =>
        RightPlayerController?.Data is { } right && right.userId == userId ? RightPlayerController : LeftPlayerController;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
