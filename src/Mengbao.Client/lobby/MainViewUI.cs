/*
 * Runs the child player's hub: each showing clears its flags, registers handlers for four HTTP
 * replies and only then sends requests. The story reply fills the texts and decides whether a
 * video is due, while the player reply fills the card and settles the grade. Both paths end in
 * OpenDueVideo, which opens the video once both conditions hold, whichever reply comes first. Taps
 * pass a guard and then open a modal, switch to another view, or reopen this one to refresh it.
 * The fetched rules and the showApple flag outlive a showing, so the same view object does not ask
 * for them again.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Http;
using Mengbao.Client.Net;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The child player's hub: the player card, the day's story, the video, the unread marker, the sound
/// switch, and the ways to capture, race, shop, the home land, rankings, messages and rules. Every
/// showing fetches the story and the player anew and joins the hall. Main thread only.
/// </summary>
[Bind]
public class MainViewUI : BaseUI
{
    public PlayerInfoDraftController? PlayerController;

    public Button? GameRuleButton;

    public Button? MessageBoxButton;

    public Button? AudioButton;

    public Image? AudioImage;

    public Button? AwardButton;

    public Button? VideoButton;

    public GameObject? NewMessage;

    public Button? CaptionButton;

    public Button? BattleButton;

    public Button? ShopButton;

    public Button? HomeButton;

    public Text? CenterMessage;

    public Text? BottomMessage;

    /// <summary>The rules text once fetched; "" until then.</summary>
    public string gameRule = "";

    /// <summary>The parental question has been asked by this view object.</summary>
    public bool showApple;

    /// <summary>
    /// Filled by OnStory and used by both the video button and the automatic first video; a story
    /// without an address leaves it "".
    /// </summary>
    public string videoUrl = "";

    /// <summary>
    /// The last story reply, kept even when its data is null and the screen was left unchanged.
    /// </summary>
    public GetStoryResponse? StoryResponse;

    public ParentalQuestionResponse? FakeQuestionResponse;

    /// <summary>
    /// One guard per view object, made in InitView; while it is null, taps go through unchecked.
    /// </summary>
    private TapGuard? tapGuard;

    // The video a first login is due to see, held back while the grade chooser is open or the player not known yet.
    private bool videoDue;
    /// <summary>
    /// Set when the player already has a grade, or when the chooser reports any button, not just
    /// Okay.
    /// </summary>
    private bool gradeChosen;

    public override void InitView()
    {
        base.InitView();
        tapGuard = new TapGuard(this);
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        var session = LocalManager.Instance;
        if (session != null) session.IsTeam = false;
        // Hidden until this showing's story reply says otherwise, so a mark from an earlier
        // showing does not linger.
        NewMessage?.SetActive(false);
        videoDue = false;
        gradeChosen = false;

        // The handlers are registered before the requests go out, so no reply can arrive unheard.
        // They return false to stay registered for further replies.
        Listen(EventDef.HttpGetStory, OnStory);
        Listen(EventDef.HttpGameRule, OnGameRule);
        Listen(EventDef.HttpGetPlayerInfo, OnPlayerInfo);
        Listen(EventDef.HttpGetParentalQuestion, OnParentalQuestion);

        var http = HttpManager.Instance;
        http.Request(ApiType.GetStory, 1, 1);
        http.Request(ApiType.GetPlayerInfo);
        // None of the handlers registered above takes this reply.
        http.Request(ApiType.GetPropList);
        GameNetManager.Instance?.SendHallJoin();

        // Without a session the sound counts as on.
        ApplySound(session?.Audio ?? true);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        // A press the guard refuses ends here, after the base handling but before any button acts.
        if (tapGuard != null && !tapGuard.TryPress(target)) return;
        var views = UIManager.Instance;
        if (Is(target, GameRuleButton))
        {
            // An empty text means the rules are not fetched yet: the request goes out and
            // OnGameRule opens the modal. Later taps reuse the stored text, but if the server sent
            // empty rules the next tap asks again.
            if (string.IsNullOrEmpty(gameRule)) HttpManager.Instance.Request(ApiType.GameRule);
            else ShowGameRule();
        }
        else if (Is(target, MessageBoxButton))
        {
            views?.OpenUI<MessageBoxModal>()?.Show("", CommonModal.ButtonStyle.Okay, CommonModal.CloseType.Manually,
                CommonModal.PositionType.Center, (button, _) =>
                {
                    if (button != CommonModal.ButtonType.Okay) return;
                    // The fresh story request brings the unread mark up to date after the messages
                    // were read.
                    Reopen();
                }, CommonModal.InfoType.Success);
        }
        else if (Is(target, AudioButton))
        {
            var session = LocalManager.Instance;
            if (session == null) return;
            // Only the stored setting changes here; the sound and the icon follow when the
            // reopened view calls ApplySound.
            session.Audio = !session.Audio;
            session.SaveLoginData();
            Reopen();
        }
        else if (Is(target, AwardButton)) views?.OpenUI<Top10Modal>();
        else if (Is(target, VideoButton)) views?.OpenUI<VideoModal>(videoUrl);
        else if (Is(target, CaptionButton)) views?.SwitchTo<MainCaptureViewUI>();
        else if (Is(target, BattleButton)) views?.SwitchTo<MainRoomViewUI>();
        else if (Is(target, ShopButton)) views?.SwitchTo<MainShopViewUI>();
        else if (Is(target, HomeButton)) views?.SwitchTo<MainHomeLandViewUI>();
        else LogUnhandled(target);
    }

    public override void OnCloseView()
    {
        // The rules modal is opened by this view, so it is closed along with it.
        UIManager.Instance?.CloseUI<GameRuleModal>();
        PlayerController?.Cleanup();
        base.OnCloseView();
    }

    private bool OnStory(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetStoryResponse story) return false;
        StoryResponse = story;
        var data = story.data;
        // A story without data leaves the texts, the video address and the unread mark as they
        // were.
        if (data == null) return false;
        videoUrl = data.video ?? "";
        if (CenterMessage != null) CenterMessage.Value = data.content ?? "";
        if (BottomMessage != null) BottomMessage.Value = data.shareContent ?? "";
        // The unread mark leads to the messages: it shows only where the message box can open.
        NewMessage?.SetActive(data.hasMessage && UIManager.Instance?.CanOpen<MessageBoxModal>() == true);
        VideoButton?.GameObject.SetActive(true);
        if (data.apple) VideoButton?.GameObject.SetActive(false);
        // With apple false and watched false the video is due; if either is true it is not. Being
        // due does not open it yet: OpenDueVideo also waits for the grade.
        videoDue = !data.apple && !data.watched;
        OpenDueVideo();
        // showApple turns true only when a question has arrived, so a request that brought no
        // usable reply is repeated at the next story.
        if (data.apple && !showApple) HttpManager.Instance.Request(ApiType.GetParentalQuestion);
        return false;
    }

    private bool OnParentalQuestion(object?[] args)
    {
        if (args.Length == 0 || args[0] is not ParentalQuestionResponse reply) return false;
        FakeQuestionResponse = reply;
        var data = reply.data;
        if (data == null) return false;
        var question = new RoomProto.Question { Title = data.title ?? "" };
        // A missing option becomes "" instead of being dropped, so there are four entries and each
        // keeps its position.
        question.Options.AddRange([data.option1 ?? "", data.option2 ?? "", data.option3 ?? "", data.option4 ?? ""]);
        UIManager.Instance?.OpenUI<ParentalAnswerUI>(new List<RoomProto.Question> { question }, data.answer);
        showApple = true;
        return false;
    }

    private bool OnPlayerInfo(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GetPlayerInfoResponse reply || reply.data is not { } player) return false;
        // The card is filled before the grade check, so it already shows the player while the
        // chooser is open.
        if (PlayerController != null)
        {
            PlayerController.Data = player;
            PlayerController.Head = HeadController.HeadType.Remote;
            PlayerController.Setup();
        }
        if (player.grade == null)
        {
            // The grade comes first; the first video follows once the chooser is closed, never stacked under it.
            UIManager.Instance?.OpenUI<ChooseGradeModal>(1)?.Show("", CommonModal.ButtonStyle.Okay, CommonModal.CloseType.Manually,
                CommonModal.PositionType.Center, (button, modal) =>
                {
                    // Only Okay sends the chosen grade to the server; any other button still
                    // releases the video below.
                    if (button == CommonModal.ButtonType.Okay && modal is ChooseGradeModal grades)
                        HttpManager.Instance.Request(ApiType.UpdateGrade, grades.Grade);
                    gradeChosen = true;
                    OpenDueVideo();
                }, CommonModal.InfoType.Success);
        }
        else
        {
            gradeChosen = true;
            OpenDueVideo();
        }
        return false;
    }

    private void OpenDueVideo()
    {
        // Called after the story, after the player reply and from the chooser's callback. For
        // example, a story arriving first sets videoDue but stops here on gradeChosen; the player
        // reply then calls again and opens the video. IsShown stops a late callback from opening
        // it after the hub has closed.
        if (!videoDue || !gradeChosen || !IsShown) return;
        // Cleared before opening, so a further call does not open the same video again.
        videoDue = false;
        UIManager.Instance?.OpenUI<VideoModal>(videoUrl);
    }

    private bool OnGameRule(object?[] args)
    {
        if (args.Length == 0 || args[0] is not GameRuleResponse reply) return false;
        // Missing content is stored as "", and the modal still opens, with an empty text.
        gameRule = reply.data?.content ?? "";
        ShowGameRule();
        return false;
    }

    private void ShowGameRule() =>
        UIManager.Instance?.OpenUI<GameRuleModal>()?.Show(gameRule, CommonModal.ButtonStyle.Okay, CommonModal.CloseType.Manually,
            CommonModal.PositionType.Center, null, CommonModal.InfoType.Success);

    private void ApplySound(bool on)
    {
        var sound = SoundManager.Instance;
        // The setting says "on" while the manager wants "paused", hence the negation.
        if (sound != null) sound.Paused = !on;
        if (AudioImage != null)
        {
            var key = on ? BundleDefs.ASSET_IMAGE_DECORATION_SOUND_ON : BundleDefs.ASSET_IMAGE_DECORATION_SOUND_OFF;
            AudioImage.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(key);
        }
    }

    // Closing and opening again repeats the whole showing: requests, hall join, sound.
    private void Reopen()
    {
        var views = UIManager.Instance;
        views?.CloseUI<MainViewUI>();
        views?.OpenUI<MainViewUI>();
    }

    /// <summary>
    /// A control that is not bound never matches, so its branch is skipped and the tap falls
    /// through to the next check.
    /// </summary>
    private static bool Is(GameObject target, Component? control) => control != null && target == control.GameObject;
}
