using System.Globalization;
using Mengbao.Client.Core;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The player panel of a head-to-head battle or a capture: besides what every panel shows, the error
/// (in a capture, the right answer) counter, and a turn light that follows a hover controller on the
/// same object. Main thread only.
/// </summary>
public class PlayerInfoDraftController : PlayerPanel
{
    public Text? QuestionErrorText;

    public Text? ErrorText;

    public HoverController? hover;

    public override void Setup()
    {
        var found = GetComponent<HoverController>();
        if (found != null)
        {
            if (hover != null) hover.OnStateChanged -= OnStateChanged;
            hover = found;
            hover.OnStateChanged += OnStateChanged;
        }
        Flash?.GameObject.SetActive(false);
        base.Setup();
        if (ErrorText != null) ErrorText.Value = BattleType == BattleType.Single ? "回答正确" : "回答错误";
    }

    /// <summary>Writes the three counters as decimal numbers.</summary>
    public void Set(int questionTotal, int questionSent, int questionError)
    {
        if (QuestionTotalText != null) QuestionTotalText.Value = questionTotal.ToString(CultureInfo.InvariantCulture);
        if (QuestionTakenText != null) QuestionTakenText.Value = questionSent.ToString(CultureInfo.InvariantCulture);
        if (QuestionErrorText != null) QuestionErrorText.Value = questionError.ToString(CultureInfo.InvariantCulture);
    }

    public void OnStateChanged(HoverController state)
    {
        switch (state.CurrentState)
        {
            case HoverController.State.Editable:
                Select();
                break;
            case HoverController.State.Idle:
                Deselect();
                break;
        }
    }

    public override void Cleanup()
    {
        if (hover != null) hover.OnStateChanged -= OnStateChanged;
        Flash?.GameObject.SetActive(false);
        base.Cleanup();
    }
}
