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
/// A player panel: head, level, stars, optionally the pets, the three question counters and the turn
/// light. Its owner fills the fields and calls <see cref="Setup"/>, and <see cref="Cleanup"/> before the
/// panel is reused or hidden. A <see cref="HeadController.HeadType.Local"/> head stands for a wild pet:
/// no stars, no level, no texts. Main thread only.
/// </summary>
public class PlayerInfoDraftController : Component
{
    public const string GoldStar = BundleDefs.ASSET_IMAGE_DECORATION_STAR_GOLD;

    public PlayerInfoData? Data;

    public HeadController.HeadType Head;

    public PlayerType PlayerType;

    public BattleType BattleType;

    /// <summary>The side's colour, handed to the head.</summary>
    public Color Color = Color.White;

    public HeadController? HeadController;

    public DynamicImageGeneratorUser? StarGenerator;

    public DynamicImageGeneratorUser? SpriteGenerator;

    public Text? LevelText;

    public GameObject? TextContainer;

    public Text? QuestionTotalText;

    public Text? QuestionTakenText;

    public Text? QuestionErrorText;

    public Text? ErrorText;

    public Button? VoiceButton;

    public FlashImage? Flash;

    public HoverController? hover;

    /// <summary>When true and the player has pets, the pet picture row is filled.</summary>
    public bool DisableMengbao { get; set; }

    public void Setup()
    {
        var found = GetComponent<HoverController>();
        if (found != null)
        {
            if (hover != null) hover.OnStateChanged -= OnStateChanged;
            hover = found;
            hover.OnStateChanged += OnStateChanged;
        }
        Flash?.GameObject.SetActive(false);

        var data = Data;
        var local = Head == HeadController.HeadType.Local;
        if (HeadController != null)
        {
            HeadController.Color = Color;
            HeadController.Setup(Head, data?.avatar, data?.nickname);
        }
        if (!local && data != null)
        {
            PlayerPanelRows.FillStars(StarGenerator, data.rankCount, data.rankTotalCount, GoldStar);
            if (DisableMengbao && data.mengbaoIds is { Count: > 0 } ids) PlayerPanelRows.FillPets(SpriteGenerator, ids, PlayerType);
        }
        TextContainer?.SetActive(!local);
        if (LevelText != null)
        {
            var noLevel = local || data == null || (BattleType == BattleType.Single && PlayerType == PlayerType.Right);
            LevelText.Value = noLevel ? "" : string.Format(CultureInfo.InvariantCulture, "等级 {0}", data!.rank);
        }
        if (ErrorText != null) ErrorText.Value = BattleType == BattleType.Single ? "回答正确" : "回答错误";
    }

    /// <summary>Writes the three counters as decimal numbers.</summary>
    public void Set(int questionTotal, int questionSent, int questionError)
    {
        if (QuestionTotalText != null) QuestionTotalText.Value = questionTotal.ToString(CultureInfo.InvariantCulture);
        if (QuestionTakenText != null) QuestionTakenText.Value = questionSent.ToString(CultureInfo.InvariantCulture);
        if (QuestionErrorText != null) QuestionErrorText.Value = questionError.ToString(CultureInfo.InvariantCulture);
    }

    public void Select() => Flash?.GameObject.SetActive(true);

    public void Deselect() => Flash?.GameObject.SetActive(false);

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

    public void Cleanup()
    {
        if (hover != null) hover.OnStateChanged -= OnStateChanged;
        Flash?.GameObject.SetActive(false);
        if (Head == HeadController.HeadType.Local) return;
        StarGenerator?.Cleanup();
        SpriteGenerator?.Cleanup();
    }
}
