using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Resources;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;
using static Mengbao.Client.UI.Modals.CommonModal;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The answer phase over the battle view: the questions of the turn with their options, an answer-phase
/// prop (battles only) and the submit button for the answerer; the questioner sees the same questions
/// and cannot submit. Opened with (<see cref="BattleType"/>, bool isOpponentTurn, int seconds, list of
/// questions). It listens for the explanation of an answer, which the hint button then opens, and for
/// the verdicts, which it marks on the chosen options. Main thread only.
/// </summary>
[Bind]
public class BattleAnswerPopup : BaseUI
{
    public const int AnswerPropType = 2;

    public const string RightText = "答对啦！";

    public const string WrongText = "答错了，没关系";

    public const string WrongWithHintText = "答错了，点提示看看吧";

    public const string OpponentRightText = "对手答对了";

    public const string OpponentWrongText = "对手答错啦！";

    /// <summary>The answer sheet: question blocks, their selections, the submit and hint buttons.</summary>
    public AnswerPanel? Answer;

    public DynamicAddonItemGeneratorUser? AddonItemGeneratoUser;

    public Image? TitleImage;

    public CounterController? Counter;

    public GameObject? PropContainer;

    /// <summary>Says whose turn it is to answer.</summary>
    public Text? TurnText;

    /// <summary>The verdict banner, shown when the answers are judged.</summary>
    public Text? VerdictText;

    /// <summary>Shakes the board on a wrong answer.</summary>
    public ShakeCamera? Shake;

    public bool isOpponentTurn;

    /// <summary>The last explanation received in this phase, or null.</summary>
    public RoomProto.NotifyAnswerExplain? AnswerExplain;

    public BattleType BattleType;

    public DynamicQuestionContainerGeneratorUser? QuestionContainerUser => Answer?.QuestionContainerUser;

    public GameObject? OkButton => Answer?.OkButton;

    public Button? HintButton => Answer?.HintButton;

    public List<GroupSelectedItemController> groupControllerList => Answer?.groupControllerList ?? [];

    private SelectedItemController? OkItem => Answer?.OkItem;

    public override void InitView()
    {
        base.InitView();
        if (TitleImage != null) TitleImage.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(BundleDefs.ASSET_IMAGE_TEXTIMAGE_SUBTITLE_ANSWER);
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        BattleType = args.Length > 0 && args[0] is BattleType kind ? kind : BattleType.Battle;
        isOpponentTurn = args.Length > 1 && args[1] is true;
        var seconds = args.Length > 2 && args[2] is int s ? s : 0;
        var questions = args.Length > 3 && args[3] is IEnumerable<RoomProto.Question> list ? list : [];
        var battle = BattleType == BattleType.Battle;

        if (AddonItemGeneratoUser != null)
        {
            AddonItemGeneratoUser.Data = PopupProps.Offered();
            AddonItemGeneratoUser.Enable = battle && isOpponentTurn;
            AddonItemGeneratoUser.PropType = AnswerPropType;
            AddonItemGeneratoUser.FlashSelectProp = true;
            AddonItemGeneratoUser.Setup();
            AddonItemGeneratoUser.OnRefused = OnPropRefused;
        }

        Answer?.Show(questions);

        if (Counter != null)
        {
            Counter.Duration = seconds;
            Counter.Play();
        }

        Answer?.EnableOk(isOpponentTurn);
        if (OkItem is { } ok)
        {
            ok.OnClick -= OnOkClicked;
            ok.OnClick += OnOkClicked;
        }

        // The hint button shows only once there is an explanation, in a capture as in a battle: a
        // button that does nothing would only puzzle a child.
        HintButton?.GameObject.SetActive(false);
        PropContainer?.SetActive(battle);
        if (HintButton != null) HintButton.Interactable = false;
        AnswerExplain = null;

        if (TurnText != null)
        {
            TurnText.Value = isOpponentTurn ? "轮到你答题啦！" : "对手正在答你出的题";
            TurnText.GameObject.SetActive(true);
        }
        VerdictText?.GameObject.SetActive(false);

        Listen(EventDef.RoomNotifyAnswerExplain, OnNotifyAnswer);
        Listen(EventDef.RoomResMyAnswer, OnAnswered);
        Listen(EventDef.RoomResEnemyAnswer, OnAnswered);
    }

    /// <summary>Sends every chosen option of every block with the chosen prop; a disabled button does nothing.</summary>
    public void OnOkClicked(SelectedItemController button, bool enabled)
    {
        if (!enabled || Answer == null) return;
        var props = AddonItemGeneratoUser?.PropList.ToArray() ?? [];
        GameNetManager.Instance?.SendReq(RoomProto.ProtoEnum.ReqAnswer, Answer.SelectedAnswers(), props);
    }

    /// <summary>Keeps the explanation, offers it through the hint button and stops the countdown.</summary>
    public bool OnNotifyAnswer(object?[] args)
    {
        if (args.Length == 0 || args[0] is not RoomProto.ResMessage { NotifyAnswerExplain: { } explain }) return false;
        AnswerExplain = explain;
        if (HintButton != null)
        {
            HintButton.GameObject.SetActive(true);
            HintButton.Interactable = true;
            HintButton.RectTransform.ScaleTo(1.2f, 0.25f).Then(HintButton.RectTransform.ScaleTo(1f, 0.25f)).SetLoops(3);
        }
        Counter?.Stop();
        if (VerdictText is { } verdict && verdict.GameObject.ActiveSelf && verdict.Value == WrongText) verdict.Value = WrongWithHintText;
        return false;
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (HintButton != null && target == HintButton.GameObject) OnHintClicked();
    }

    /// <summary>Opens the explanation: its text in the hint text modal, its picture in the hint image modal.</summary>
    public void OnHintClicked()
    {
        if (AnswerExplain is not { } explain) return;
        var views = UIManager.Instance;
        if (views == null) return;
        if (explain.ShouldSerializeText())
            views.OpenUI<HintTextModal>()?.Show(explain.Text, ButtonStyle.None, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        if (explain.ShouldSerializeImageUrl())
            views.OpenUI<HintImageModal>()?.Show("", explain.ImageUrl, ButtonStyle.None, CloseType.Manually, PositionType.Center, null, InfoType.Success);
    }

    /// <summary>
    /// Marks the judged answers on their options (right or wrong), says so in the banner with its sound,
    /// shakes the board on a wrong answer and stops the countdown. Answers to other questions are ignored.
    /// </summary>
    public void ShowVerdicts(IReadOnlyCollection<RoomProto.Answer> answers)
    {
        if (Answer == null || Answer.ShowVerdicts(answers) == 0) return;
        var right = answers.Where(a => a.ShouldSerializeCorrect()).All(a => a.Correct);
        // The answerer hears and sees their own result; the questioner sees how the opponent did.
        var mine = isOpponentTurn;
        Answer.EnableOk(false);
        Counter?.Stop();
        SoundManager.Instance?.PlayFxSound(right == mine ? "AnswerWin" : "AnswerLose");
        if (mine && !right) Shake?.StartShake();
        if (VerdictText == null) return;
        VerdictText.Value = !mine ? (right ? OpponentRightText : OpponentWrongText)
            : right ? RightText : AnswerExplain != null ? WrongWithHintText : WrongText;
        VerdictText.Color = right == mine ? VerdictRight : VerdictWrong;
        VerdictText.GameObject.SetActive(true);
        TurnText?.GameObject.SetActive(false);
        var rect = VerdictText.RectTransform;
        rect.LocalScale = new System.Numerics.Vector2(0.3f);
        rect.ScaleTo(1.15f, 0.25f).Then(rect.ScaleTo(1f, 0.15f));
    }

    private static readonly Engine.Mathematics.Color VerdictRight = new(0.23f, 0.58f, 0.19f);

    private static readonly Engine.Mathematics.Color VerdictWrong = new(0.79f, 0.23f, 0.23f);

    private bool OnAnswered(object?[] args)
    {
        if (args.Length == 0 || args[0] is not RoomProto.ResMessage res) return false;
        var answers = res.ResMyAnswer?.Answers ?? res.ResEnemyAnswer?.Answers;
        if (answers != null) ShowVerdicts(answers);
        return false;
    }

    private void OnPropRefused(PropData prop) =>
        PropNotice.Show(prop, BattleType == BattleType.Battle && isOpponentTurn, AnswerPropType);

    public override void OnCloseView()
    {
        base.OnCloseView();
        if (AddonItemGeneratoUser != null) AddonItemGeneratoUser.OnRefused = null;
        Answer?.Cleanup();
        if (Counter != null) World?.Tweens.Kill(Counter);
        AddonItemGeneratoUser?.Cleanup();
        if (OkItem is { } ok) ok.OnClick -= OnOkClicked;
        if (HintButton != null)
        {
            World?.Tweens.Kill(HintButton.RectTransform);
            HintButton.RectTransform.LocalScale = System.Numerics.Vector2.One;
        }
        AnswerExplain = null;
    }
}

