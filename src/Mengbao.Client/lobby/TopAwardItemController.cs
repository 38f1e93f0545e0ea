/*
 * Copies one player's ranking data into the widgets of a row: Data, Head and Color must be set
 * before Setup, which reads them only when called, and Cleanup later releases the stars.
 */
using Mengbao.Client.Resources;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>One player of the award ranking: avatar and name, level stars, level, battles and wins.</summary>
public class TopAwardItemController : Component
{
    public PlayerInfoData? Data;

    public HeadController.HeadType Head = HeadController.HeadType.Remote;

    public Color Color = Color.White;

    public HeadController? HeadController;

    public DynamicImageGeneratorUser? StarGenerator;

    public Text? LevelText;

    public Text? AllText;

    public Text? WinText;

    public void Setup()
    {
        var data = Data;
        // Without data the widgets keep whatever they showed before.
        if (data == null) return;
        if (HeadController != null)
        {
            HeadController.Color = Color;
            HeadController.Setup(Head, data.avatar, data.nickname);
        }
        // A Local head gets no stars, but its level, battles and wins are still filled in below.
        if (Head != HeadController.HeadType.Local) AwardStars.Show(StarGenerator, data.rankCount, data.rankTotalCount);
        if (LevelText != null) LevelText.Value = AwardStars.Level(data.rank);
        if (AllText != null) AllText.Value = AwardStars.Battles(data.allCount);
        if (WinText != null) WinText.Value = AwardStars.Wins(data.winCount);
    }

    public void Cleanup()
    {
        // Mirrors the test in Setup, so Head must not change in between, or stars already shown
        // would miss their cleanup.
        if (Head != HeadController.HeadType.Local) StarGenerator?.Cleanup();
    }
}
