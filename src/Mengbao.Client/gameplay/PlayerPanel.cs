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
/// What every player panel of the battle screens shows: head, level, stars, optionally the pets, the
/// question total and taken counters, the voice button and the turn light. Its owner fills the fields
/// and calls <see cref="Setup()"/>, and <see cref="Cleanup"/> before the panel is reused or hidden. A
/// <see cref="HeadController.HeadType.Local"/> head stands for a wild pet: no stars, no level, no texts.
/// Main thread only.
/// </summary>
public abstract class PlayerPanel : Component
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

    public Button? VoiceButton;

    public FlashImage? Flash;

    /// <summary>When true and the player has pets, the pet picture row is filled.</summary>
    public bool DisableMengbao { get; set; }

    /// <summary>Fills the fields a battle screen gives its panel and sets the panel up.</summary>
    public void Setup(PlayerInfoData? data, Color? color, BattleType kind, PlayerType side, HeadController.HeadType head, bool disableMengbao)
    {
        Data = data;
        if (color is { } c) Color = c;
        BattleType = kind;
        PlayerType = side;
        Head = head;
        DisableMengbao = disableMengbao;
        Setup();
    }

    public virtual void Setup()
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
            PlayerPanelRows.FillStars(StarGenerator, data.rankCount, data.rankTotalCount, GoldStar);
            if (DisableMengbao && data.mengbaoIds is { Count: > 0 } ids) PlayerPanelRows.FillPets(SpriteGenerator, ids, PlayerType);
        }
        TextContainer?.SetActive(!local);
        if (LevelText != null)
        {
            var noLevel = local || data == null || (BattleType == BattleType.Single && PlayerType == PlayerType.Right);
            LevelText.Value = noLevel ? "" : string.Format(CultureInfo.InvariantCulture, "等级 {0}", data!.rank);
        }
    }

    public void Select() => Flash?.GameObject.SetActive(true);

    public void Deselect() => Flash?.GameObject.SetActive(false);

    public virtual void Cleanup()
    {
        if (Head == HeadController.HeadType.Local) return;
        StarGenerator?.Cleanup();
        SpriteGenerator?.Cleanup();
    }
}
