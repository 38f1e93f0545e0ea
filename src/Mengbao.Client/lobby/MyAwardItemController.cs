/*
 * Fills one row of the player's award page: Top10Modal sets Data, calls Setup, and calls Cleanup
 * on the old rows before it rebuilds the list. AwardStars supplies the stars and the level, battle
 * and win texts, while the week and award state are copied as received.
 */
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>One week of the player's award records: the week, stars, level, battles, wins and the award's state.</summary>
public class MyAwardItemController : Component
{
    public WeekAwardData? Data;

    public DynamicImageGeneratorUser? StarGenerator;

    public Text? WeekText;

    public Text? LevelText;

    public Text? AllText;

    public Text? WinText;

    public Text? Exchanged;

    public void Setup()
    {
        var data = Data;
        // Without data the row keeps what it showed before.
        if (data == null) return;
        AwardStars.Show(StarGenerator, data.rankCount, data.rankTotalCount);
        if (WeekText != null) WeekText.Value = data.week ?? "";
        if (LevelText != null) LevelText.Value = AwardStars.Level(data.rank);
        if (AllText != null) AllText.Value = AwardStars.Battles(data.allCount);
        if (WinText != null) WinText.Value = AwardStars.Wins(data.winCount);
        if (Exchanged != null) Exchanged.Value = data.exchanged ?? "";
    }

    public void Cleanup() => StarGenerator?.Cleanup();
}
