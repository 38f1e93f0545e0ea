using System.Globalization;
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// A player panel of the race screens: head, level, stars, optionally the pets, two question counters,
/// the score and the turn light. Its owner fills the fields and calls <see cref="Setup"/>, and
/// <see cref="Cleanup"/> before the panel is reused. Main thread only.
/// </summary>
public class PlayerInfoDraftController2 : Component
{
    public PlayerInfoData? Data;

    public HeadController.HeadType Head;

    public PlayerType PlayerType;

    public BattleType BattleType;

    public Color Color = Color.White;

    public HeadController? HeadController;

    public DynamicImageGeneratorUser? StarGenerator;

    public DynamicImageGeneratorUser? SpriteGenerator;

    public Text? LevelText;

    public GameObject? TextContainer;

    public Text? QuestionTotalText;

    public Text? QuestionTakenText;

    public Text? ScoreText;

    public Button? VoiceButton;

    public FlashImage? Flash;

    public bool DisableMengbao { get; set; }

    public void Setup()
    {
        var data = Data;
        var local = Head == HeadController.HeadType.Local;
        if (HeadController != null)
        {
            HeadController.Color = Color;
            HeadController.Setup(Head, data?.avatar, data?.nickname);
        }
        if (!local && data != null)
        {
            PlayerPanelRows.FillStars(StarGenerator, data.rankCount, data.rankTotalCount, PlayerInfoDraftController.GoldStar);
            if (DisableMengbao && data.mengbaoIds is { Count: > 0 } ids) PlayerPanelRows.FillPets(SpriteGenerator, ids, PlayerType);
        }
        TextContainer?.SetActive(!local);
        if (LevelText != null)
        {
            var noLevel = local || data == null || (BattleType == BattleType.Single && PlayerType == PlayerType.Right);
            LevelText.Value = noLevel ? "" : string.Format(CultureInfo.InvariantCulture, "等级 {0}", data!.rank);
        }
    }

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

    public void Select() => Flash?.GameObject.SetActive(true);

    public void Deselect() => Flash?.GameObject.SetActive(false);

    public void Cleanup()
    {
        if (Head == HeadController.HeadType.Local) return;
        StarGenerator?.Cleanup();
        SpriteGenerator?.Cleanup();
    }
}
