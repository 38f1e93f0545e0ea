using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Net.Proto;
using Mengbao.Client.Resources;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;
using static Mengbao.Client.UI.Modals.CommonModal;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// One question of a responder race over the race screen: its options (the first tap answers), the
/// answer-phase props and the countdown in play; in the replay the question with its right answer
/// chosen, its explanation behind the hint button, and the previous / next / leave controls. Opened
/// with (bool operate, bool canSend, int seconds, question) in play and two more bools (has next, has
/// previous) in the replay. Only an operating client sends anything. Main thread only.
/// </summary>
[Bind]
public class BattleAnswer2Popup : BaseUI
{
    public const int AnswerPropType = 2;

    public const string HintTitle = "小提示";

    public const string ReadText = "看清题目，马上开始抢答！";

    public const string OpenText = "抢答开始！点一个答案";

    public const string WatchText = "队长来答题，你在语音里帮帮他吧";

    public const string ReplayText = "看看每道题的正确答案吧";

    public const string RightText = "答对啦！";

    public const string WrongText = "答错了，看看对手能不能答对";

    public const string OpponentRightText = "对手抢先答对了";

    public const string OpponentWrongText = "对手答错了，快来抢答！";

    public const string ClosedText = "这道题结束啦，等下一题";

    public DynamicQuestionContainerGeneratorUser? QuestionContainerUser;

    public DynamicAddonItemGeneratorUser? AddonItemGeneratoUser;

    public Image? TitleImage;

    public CounterController? Counter;

    public GameObject? PropContainer;

    /// <summary>The countdown display, hidden in the replay.</summary>
    public GameObject? Number;

    public GameObject? ReplayPre;

    public GameObject? ReplayNext;

    public Button? HintButton;

    /// <summary>Tells the child what to do now: read, answer, watch or look back.</summary>
    public Text? StatusText;

    /// <summary>The two sides' scores, which the popup covers on the race screen; the race screen writes it.</summary>
    public Text? ScoreLine;

    public List<GroupSelectedItemController> groupControllerList = [];

    public bool operate;

    public bool canSend;

    public bool send;

    public ResponderProto.Question? question;

    public ResponderProto.NotifyPropLeft? notifyPropLeft;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        operate = args.Length > 0 && args[0] is true;
        canSend = args.Length > 1 && args[1] is true;
        var seconds = args.Length > 2 && args[2] is int s ? s : 0;
        question = args.Length > 3 ? args[3] as ResponderProto.Question : null;
        var hasNext = args.Length > 4 && args[4] is true;
        var hasPre = args.Length > 5 && args[5] is true;
        send = false;
        var replay = seconds <= 0;

        ShowQuestion();

        if (TitleImage != null)
            TitleImage.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(replay ? BundleDefs.ASSET_IMAGE_TEXTIMAGE_SUBTITLE_REPLAY : BundleDefs.ASSET_IMAGE_TEXTIMAGE_SUBTITLE_ANSWER);
        PropContainer?.SetActive(!replay);
        Number?.SetActive(!replay);
        if (!replay && Counter != null)
        {
            Counter.Duration = seconds;
            Counter.Play();
        }
        // The prop row waits for the server's prop notification; until then it is empty.
        BuildPropRow(null, allDisabled: false);

        ReplayNext?.SetActive(hasNext);
        ReplayPre?.SetActive(hasPre);
        ExitButton?.SetActive(hasNext || hasPre);
        HintButton?.GameObject.SetActive(question != null && (question.ShouldSerializeText() || question.ShouldSerializeImageUrl()));
        if (StatusText != null)
            StatusText.Value = replay ? ReplayText : !operate ? WatchText : canSend ? OpenText : ReadText;

        Listen(EventDef.ResponderNotifyPropLeft, OnNotifyPropLeft);
        Listen(EventDef.ResponderResMyAnswer, OnResMyAnswer);
        Listen(EventDef.ResponderResGameOver, OnResGameOver);
        // Beyond the three events above: the other side's verdicts, so the child sees at once who was right.
        Listen(EventDef.ResponderResEnemyAnswer, OnResEnemyAnswer);
    }

    /// <summary>The option selection changed: the first tap of an operating player answers, while answering is open.</summary>
    public void OnOkClicked(List<SelectedItemController> selected)
    {
        if (!operate || !canSend || send || question == null) return;
        if (selected.Count == 0 || selected[0].GetComponent<QuestionOptionController>() is not { } option) return;
        send = true;
        GameNetManager.Instance?.SendReq(ResponderProto.ProtoEnum.ReqAnswer,
            new ResponderProto.ReqAnswer { Answer = new ResponderProto.Answer { QuestionId = question.QuestionId, answer = (int)option.Option + 1 } });
    }

    public bool OnNotifyPropLeft(object?[] args)
    {
        if (args.Length == 0 || args[0] is not ResponderProto.ResMessage { NotifyPropLeft: { } props }) return false;
        notifyPropLeft = props;
        BuildPropRow(props, allDisabled: false);
        if (!props.enableAnswer && canSend)
        {
            // The question is over: later taps could only be refused.
            LockOptions();
            if (StatusText is { } status && (status.Value == OpenText || status.Value == ReadText)) status.Value = ClosedText;
        }
        return false;
    }

    public bool OnResMyAnswer(object?[] args)
    {
        if (args.Length == 0 || args[0] is not ResponderProto.ResMessage { ResMyAnswer.Answer: { } answer }) return false;
        var blocks = QuestionContainerUser?.ItemControllerList;
        if (blocks is not { Count: > 0 }) return false;
        var block = blocks[0];
        var index = answer.answer - 1;
        // The teammate sees the leader's choice as if tapped; the leader's own tap is selected already.
        var chosen = index >= 0 && index < block.Options.Count && block.Options[index].SelectedItem is { Selected: true };
        if (!chosen) block.SetupAnswer(index);
        if (index >= 0 && index < block.Options.Count && answer.ShouldSerializeCorrect())
        {
            block.Options[index].ShowVerdict(answer.Correct);
            SoundManager.Instance?.PlayFxSound(answer.Correct ? "AnswerWin" : "AnswerLose");
            if (StatusText != null) StatusText.Value = answer.Correct ? RightText : WrongText;
        }
        LockOptions();
        return false;
    }

    /// <summary>The other side answered: a right answer is marked on its option and ends the question for this side.</summary>
    public bool OnResEnemyAnswer(object?[] args)
    {
        if (args.Length == 0 || args[0] is not ResponderProto.ResMessage { ResEnemyAnswer.Answer: { } answer } || question == null) return false;
        if (answer.QuestionId != question.QuestionId || !answer.ShouldSerializeCorrect()) return false;
        if (answer.Correct)
        {
            var block = QuestionContainerUser?.ItemControllerList is { Count: > 0 } blocks ? blocks[0] : null;
            var index = answer.answer - 1;
            if (block != null && index >= 0 && index < block.Options.Count) block.Options[index].ShowVerdict(true);
            LockOptions();
            SoundManager.Instance?.PlayFxSound("AnswerLose");
        }
        if (StatusText != null && !send) StatusText.Value = answer.Correct ? OpponentRightText : OpponentWrongText;
        return false;
    }

    public bool OnResGameOver(object?[] args)
    {
        // Closing the connection reports it lost, and the race screen closes on that.
        GameNetManager.Instance?.CloseResponderServer();
        return false;
    }

    /// <summary>An operating player uses the chosen prop: one prop a question, so the row comes back greyed out.</summary>
    public void OnPropSelected(List<PropData> props)
    {
        if (!operate || props.Count == 0) return;
        GameNetManager.Instance?.SendReq(ResponderProto.ProtoEnum.ReqProp, new ResponderProto.ReqProp { PropId = props[0].id });
        BuildPropRow(notifyPropLeft, allDisabled: true);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        var net = GameNetManager.Instance;
        if (HintButton != null && target == HintButton.GameObject) OnHintClicked();
        else if (target == ReplayPre) net?.SendReq(ResponderProto.ProtoEnum.ReqReplayPre);
        else if (target == ReplayNext) net?.SendReq(ResponderProto.ProtoEnum.ReqReplayNext);
        else if (target == ExitButton) net?.SendReq(ResponderProto.ProtoEnum.ReqGameOver);
        else LogUnhandled(target);
    }

    /// <summary>Opens the explanation: its text in the hint text modal, its picture in the hint image modal.</summary>
    public void OnHintClicked()
    {
        var views = UIManager.Instance;
        if (question == null || views == null) return;
        if (question.ShouldSerializeText())
            Retitle(views.OpenUI<HintTextModal>()?.Show(question.Text, ButtonStyle.None, CloseType.Manually, PositionType.Center, null, InfoType.Success));
        else if (question.ShouldSerializeImageUrl())
            Retitle(views.OpenUI<HintImageModal>()?.Show("", question.ImageUrl, ButtonStyle.None, CloseType.Manually, PositionType.Center, null, InfoType.Success));
    }

    // The kind word of a success modal reads "成功"; an explanation is titled as a hint.
    private static void Retitle(CommonModal? modal)
    {
        if (modal?.InfoText != null) modal.InfoText.Value = HintTitle;
    }

    public override void OnCloseView()
    {
        CleanupSelection();
        Counter?.Stop();
        if (Counter != null) World?.Tweens.Kill(Counter);
        if (AddonItemGeneratoUser != null)
        {
            AddonItemGeneratoUser.OnSelect = null;
            AddonItemGeneratoUser.Cleanup();
        }
        QuestionContainerUser?.Cleanup();
        notifyPropLeft = null;
        base.OnCloseView();
    }

    private void ShowQuestion()
    {
        CleanupSelection();
        if (QuestionContainerUser == null) return;
        QuestionContainerUser.QuestionList = question == null ? [] : [question.ToRoom()];
        QuestionContainerUser.EnableOption = canSend;
        QuestionContainerUser.Setup();
        foreach (var block in QuestionContainerUser.ItemControllerList)
        {
            var group = block.GetComponent<GroupSelectedItemController>() ?? block.GameObject.AddComponent<GroupSelectedItemController>();
            group.Cleanup();
            foreach (var option in block.Options)
            {
                option.ShowVerdict(null);
                if (option.SelectedItem is { } item) group.itemList.Add(item);
            }
            group.EnableList = [.. group.itemList.Select(_ => true)];
            group.SelectType = SelectedItemController.SelectedType.Tap;
            group.MaxCount = 1;
            group.Setup();
            group.OnSelected = OnOkClicked;
            groupControllerList.Add(group);
            // The replay shows the right answer chosen, by the same step a tap makes.
            block.SetupAnswer();
        }
    }

    private void LockOptions()
    {
        foreach (var group in groupControllerList)
            foreach (var item in group.itemList)
            {
                item.enable = false;
                if (item.GetComponent<Button>() is { } button) button.Interactable = false;
            }
    }

    private void CleanupSelection()
    {
        foreach (var group in groupControllerList)
        {
            group.OnSelected = null;
            group.Cleanup();
        }
        groupControllerList.Clear();
    }

    private void BuildPropRow(ResponderProto.NotifyPropLeft? props, bool allDisabled)
    {
        if (AddonItemGeneratoUser is not { } row) return;
        row.OnSelect = null;
        row.Data = props == null ? [] : [.. props.UserProps.Select(p => p.ToProp())];
        row.Enable = !allDisabled && props?.Enable == true;
        row.PropType = AnswerPropType;
        row.FlashSelectProp = false;
        row.Setup();
        row.OnSelect = OnPropSelected;
    }
}
