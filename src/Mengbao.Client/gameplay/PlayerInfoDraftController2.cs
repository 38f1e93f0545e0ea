using System.Globalization;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>A player panel of the race screens: besides what every panel shows, the score; its counters are given as texts. Main thread only.</summary>
public class PlayerInfoDraftController2 : PlayerPanel
{
    public Text? ScoreText;

    /// <summary>Writes the two counters as given.</summary>
    public void SetAllTimes(string allTimes, string answerTimes)
    {
        if (QuestionTotalText != null) QuestionTotalText.Value = allTimes ?? "";
        if (QuestionTakenText != null) QuestionTakenText.Value = answerTimes ?? "";
    }

    public void SetScore(int score)
    {
        if (ScoreText != null) ScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
    }
}
