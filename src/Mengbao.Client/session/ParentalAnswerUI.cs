using Mengbao.Client.Gameplay;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Session;

/// <summary>
/// The parental question gate: one question with options A to D on the answer sheet of the battle; it
/// closes only when the right option is chosen and confirmed. Opened with (list holding the question,
/// number of the right option from 1). Main thread only.
/// </summary>
[Bind]
public class ParentalAnswerUI : BaseUI
{
    public const string TryAgain = "没有正确，再试试";

    public AnswerPanel? Answer;

    /// <summary>The number of the right option, counting from 1.</summary>
    public int correct;

    public Button? HintButton => Answer?.HintButton;

    private SelectedItemController? OkItem => Answer?.OkItem;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        correct = args.Length > 1 && args[1] is int right ? right : 0;
        var questions = args.Length > 0 && args[0] is IEnumerable<RoomProto.Question> list ? list : [];
        Answer?.Show(questions);
        HintButton?.GameObject.SetActive(false);
        Answer?.EnableOk(true);
        if (OkItem is { } ok)
        {
            ok.OnClick -= OnOkClicked;
            ok.OnClick += OnOkClicked;
        }
    }

    /// <summary>Nothing chosen: nothing happens. The right option closes the gate; another one asks for a new try.</summary>
    public void OnOkClicked(SelectedItemController button, bool enabled)
    {
        if (Answer == null) return;
        var chosen = Answer.FirstSelectedOption();
        if (chosen < 0) return;
        if (chosen + 1 == correct) UIManager.Instance?.CloseUI<ParentalAnswerUI>();
        else UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(TryAgain);
    }

    public override void OnCloseView()
    {
        base.OnCloseView();
        if (OkItem is { } ok) ok.OnClick -= OnOkClicked;
        Answer?.Cleanup();
    }
}
