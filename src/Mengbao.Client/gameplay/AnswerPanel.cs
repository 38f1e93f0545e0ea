using Mengbao.Client.Resources;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// Question blocks to answer, one selection of at most one option per block, an Okay button and a hint
/// button: the answer sheet of the answer popup and of the parental question. <see cref="Show"/> builds
/// it, <see cref="Cleanup"/> takes it down. Main thread only.
/// </summary>
public class AnswerPanel : Component
{
    public DynamicQuestionContainerGeneratorUser? QuestionContainerUser;

    /// <summary>The Okay button: an object with a <see cref="SelectedItemController"/> through which its taps arrive.</summary>
    public GameObject? OkButton;

    public Button? HintButton;

    /// <summary>One selection per question block, in block order.</summary>
    public List<GroupSelectedItemController> groupControllerList = [];

    public SelectedItemController? OkItem => OkButton?.GetComponent<SelectedItemController>();

    /// <summary>
    /// Makes the Okay button usable or not: its selection item reports the flag to the listeners, and its
    /// button stops answering (no press, no sound) while disabled.
    /// </summary>
    public void EnableOk(bool enabled) => EnableOk(OkButton, enabled);

    /// <inheritdoc cref="EnableOk(bool)"/>
    public static void EnableOk(GameObject? okButton, bool enabled)
    {
        if (okButton == null) return;
        if (okButton.GetComponent<SelectedItemController>() is { } item)
        {
            item.SelectType = SelectedItemController.SelectedType.Once;
            item.Enable(enabled);
        }
        if (okButton.GetComponent<Button>() is { } button) button.Interactable = enabled;
    }

    public IReadOnlyList<QuestionController> Blocks =>
        QuestionContainerUser?.ItemControllerList ?? (IReadOnlyList<QuestionController>)[];

    /// <summary>
    /// One block per question with its options enabled, each with its own selection; a question that
    /// carries its right answer opens with that option chosen.
    /// </summary>
    public void Show(IEnumerable<RoomProto.Question> questions)
    {
        Cleanup();
        if (QuestionContainerUser == null) return;
        QuestionContainerUser.QuestionList = [.. questions];
        QuestionContainerUser.EnableOption = true;
        QuestionContainerUser.Setup();
        foreach (var block in QuestionContainerUser.ItemControllerList)
        {
            var group = block.GetComponent<GroupSelectedItemController>() ?? block.GameObject.AddComponent<GroupSelectedItemController>();
            group.Cleanup();
            foreach (var option in block.Options)
            {
                if (option.SelectedItem is not { } item) continue;
                group.itemList.Add(item);
                item.OnClick -= PlayTap;
                item.OnClick += PlayTap;
            }
            group.EnableList = [.. group.itemList.Select(_ => true)];
            group.SelectType = SelectedItemController.SelectedType.Tap;
            group.MaxCount = 1;
            group.Setup();
            foreach (var option in block.Options) option.ShowVerdict(null);
            groupControllerList.Add(group);
        }
        foreach (var block in QuestionContainerUser.ItemControllerList) block.SetupAnswer();
    }

    /// <summary>Every chosen option over all blocks in order, as the answers to send (option A is 1).</summary>
    public List<RoomProto.Answer> SelectedAnswers()
    {
        var answers = new List<RoomProto.Answer>();
        foreach (var group in groupControllerList)
            foreach (var item in group.SelectList)
                if (item.GetComponent<QuestionOptionController>() is { } option)
                    answers.Add(new RoomProto.Answer { QuestionId = option.QuestionId, answer = (int)option.Option + 1 });
        return answers;
    }

    /// <summary>The first chosen option over all blocks (A is 0), or −1 when nothing is chosen.</summary>
    public int FirstSelectedOption()
    {
        foreach (var group in groupControllerList)
            foreach (var item in group.SelectList)
                if (item.GetComponent<QuestionOptionController>() is { } option) return (int)option.Option;
        return -1;
    }

    /// <summary>
    /// Marks each judged answer on its option as right or wrong and stops further choosing; answers to
    /// questions or options not shown are skipped. Returns how many marks were shown.
    /// </summary>
    public int ShowVerdicts(IEnumerable<RoomProto.Answer> answers)
    {
        var shown = 0;
        foreach (var answer in answers)
        {
            if (!answer.ShouldSerializeCorrect()) continue;
            foreach (var block in Blocks)
            {
                if (block.Data?.QuestionId != answer.QuestionId) continue;
                var index = answer.answer - 1;
                if (index < 0 || index >= block.Options.Count) continue;
                block.Options[index].ShowVerdict(answer.Correct);
                shown++;
            }
        }
        if (shown == 0) return 0;
        foreach (var group in groupControllerList)
            foreach (var item in group.itemList)
                item.enable = false;
        return shown;
    }

    public void Cleanup()
    {
        foreach (var group in groupControllerList)
        {
            foreach (var item in group.itemList) item.OnClick -= PlayTap;
            group.Cleanup();
        }
        groupControllerList.Clear();
        QuestionContainerUser?.Cleanup();
    }

    private static void PlayTap(SelectedItemController item, bool enabled) =>
        SoundManager.Instance?.PlayFxSound(enabled ? item.GameObject.Tag : null);
}
