using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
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

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The question phase over the battle view. On the player's own turn: one title list per pet of the
/// question pool, one question to choose (two with the double-send prop), a question-phase prop and the
/// send button. On the opponent's turn: the waiting notice, disabled props and send button. Opened with
/// (bool isOpponentTurn, int seconds); stays open after sending until the battle view closes it.
/// Main thread only.
/// </summary>
[Bind]
public class BattleQuestionPopup : BaseUI
{
    /// <summary>The prop that lets the questioner send two questions.</summary>
    public const int DoubleSendProp = 7;

    public const int QuestionPropType = 1;

    public GameObject? QuestionContainer;

    public DynamicQuestionItemContainerGeneratorUser? QuestionContainerUser;

    public DynamicAddonItemGeneratorUser? AddonItemGeneratoUser;

    public Image? TitleImage;

    public CounterController? Counter;

    public GameObject? OkButton;

    /// <summary>Shown on the player's own turn: tells whose turn it is.</summary>
    public GameObject? MyTurn;

    /// <summary>Shown on the opponent's turn instead of the question lists.</summary>
    public GameObject? Waiting;

    public bool isOpponentTurn;

    public GroupSelectedItemController? groupController;

    private SingleTextCenterModal? waitingText;

    private SelectedItemController? OkItem => OkButton?.GetComponent<SelectedItemController>();

    public override void InitView()
    {
        base.InitView();
        if (TitleImage != null) TitleImage.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(BundleDefs.ASSET_IMAGE_TEXTIMAGE_SUBTITLE_QUESTION);
        if (QuestionContainer != null)
            groupController = QuestionContainer.GetComponent<GroupSelectedItemController>() ?? QuestionContainer.AddComponent<GroupSelectedItemController>();
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        isOpponentTurn = args.Length > 0 && args[0] is true;
        var seconds = args.Length > 1 && args[1] is int s ? s : 0;

        if (AddonItemGeneratoUser != null)
        {
            AddonItemGeneratoUser.Data = PopupProps.Offered();
            AddonItemGeneratoUser.Enable = !isOpponentTurn;
            AddonItemGeneratoUser.PropType = QuestionPropType;
            AddonItemGeneratoUser.FlashSelectProp = true;
            AddonItemGeneratoUser.Setup();
            AddonItemGeneratoUser.OnSelect = OnSelect;
            AddonItemGeneratoUser.OnRefused = prop => PropNotice.Show(prop, !isOpponentTurn, QuestionPropType);
        }

        MyTurn?.SetActive(!isOpponentTurn);
        Waiting?.SetActive(isOpponentTurn);
        QuestionContainer?.SetActive(!isOpponentTurn);
        if (isOpponentTurn) waitingText = UIManager.Instance?.OpenUI<SingleTextCenterModal>()?.Show(ModalDefs.WaitOpponentQuestion);
        else BuildQuestionLists();

        if (Counter != null)
        {
            Counter.Duration = seconds;
            Counter.Play();
        }

        AnswerPanel.EnableOk(OkButton, !isOpponentTurn);
        if (OkItem is { } ok)
        {
            ok.OnClick -= OnOkClicked;
            ok.OnClick += OnOkClicked;
        }
    }

    private void BuildQuestionLists()
    {
        if (QuestionContainerUser == null || groupController == null) return;
        var pool = LocalManager.Instance?.QuestionDict;
        QuestionContainerUser.QuestionContainerList = pool == null ? [] : [.. pool.Values];
        QuestionContainerUser.Setup();
        groupController.Cleanup();
        foreach (var list in QuestionContainerUser.ItemControllerList)
        {
            if (list.TextGeneratorUser == null) continue;
            foreach (var title in list.TextGeneratorUser.ItemControllerList)
            {
                if (title.GetComponent<SelectedItemController>() is not { } item) continue;
                groupController.itemList.Add(item);
                item.OnClick -= PlayTap;
                item.OnClick += PlayTap;
            }
        }
        groupController.EnableList = [.. groupController.itemList.Select(_ => true)];
        groupController.SelectType = SelectedItemController.SelectedType.Tap;
        groupController.MaxCount = 1;
        groupController.Setup();
    }

    /// <summary>The chosen props changed: the double-send prop allows two questions, otherwise one (the earliest chosen goes first).</summary>
    public void OnSelect(List<PropData> props)
    {
        if (groupController == null) return;
        groupController.MaxCount = props.Exists(p => p.id == DoubleSendProp) ? 2 : 1;
    }

    /// <summary>Sends the chosen questions, in the order chosen, with the chosen prop; a disabled button does nothing.</summary>
    public void OnOkClicked(SelectedItemController button, bool enabled)
    {
        if (!enabled) return;
        var chosen = new List<HallProto.Question>();
        if (groupController != null)
            foreach (var item in groupController.SelectList)
                if (item.GetComponent<SingleTextController>()?.Data is HallProto.Question question) chosen.Add(question);
        if (LocalManager.Instance is { } session) session.SelectedQuestion = chosen;
        var props = AddonItemGeneratoUser?.PropList.ToArray() ?? [];
        GameNetManager.Instance?.SendReq(RoomProto.ProtoEnum.ReqQuestion, chosen.Select(q => q.QuestionId).ToArray(), props);
    }

    public override void OnCloseView()
    {
        base.OnCloseView();
        if (waitingText != null)
        {
            UIManager.Instance?.CloseUI<SingleTextCenterModal>();
            waitingText = null;
        }
        if (AddonItemGeneratoUser != null)
        {
            AddonItemGeneratoUser.Cleanup();
            AddonItemGeneratoUser.OnSelect = null;
            AddonItemGeneratoUser.OnRefused = null;
        }
        if (groupController != null)
        {
            foreach (var item in groupController.itemList) item.OnClick -= PlayTap;
            groupController.Cleanup();
        }
        QuestionContainerUser?.Cleanup();
        if (Counter != null) World?.Tweens.Kill(Counter);
        if (OkItem is { } ok) ok.OnClick -= OnOkClicked;
    }

    private static void PlayTap(SelectedItemController item, bool enabled) =>
        SoundManager.Instance?.PlayFxSound(enabled ? item.GameObject.Tag : null);
}
