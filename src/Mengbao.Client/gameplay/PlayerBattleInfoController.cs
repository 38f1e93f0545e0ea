using System.Globalization;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// A player's card in a race room: head, level in the card's colour, stars and the pictures of
/// <see cref="BabyAssetList"/>. Its owner fills the fields and calls <see cref="Setup"/>. Main thread only.
/// </summary>
public class PlayerBattleInfoController : Component
{
    public const string GreenStar = BundleDefs.ASSET_IMAGE_DECORATION_STAR_G;

    public PlayerInfoData? Data;

    public HeadController.HeadType Head;

    /// <summary>Picture keys of the pets the card shows; a template setting.</summary>
    public List<string> BabyAssetList = [];

    public Color Color = Color.White;

    public HeadController? HeadController;

    public Text? LevelText;

    public DynamicImageGeneratorUser? StarGenerator;

    public DynamicImageGeneratorUser? SpriteGenerator;

    public void Setup()
    {
        var data = Data;
        if (HeadController != null)
        {
            HeadController.Color = Color;
            HeadController.Setup(Head, data?.avatar, data?.nickname);
        }
        var rank = data?.rank ?? 0;
        if (LevelText != null)
        {
            LevelText.GameObject.SetActive(rank > 0);
            LevelText.Color = Color;
            LevelText.Value = string.Format(CultureInfo.InvariantCulture, "{0}级", rank);
        }
        PlayerPanelRows.FillStars(StarGenerator, data?.rankCount ?? 0, data?.rankTotalCount ?? 0, GreenStar);
        if (SpriteGenerator != null)
        {
            SpriteGenerator.ImageAssetList = [.. BabyAssetList.Take(PlayerPanelRows.MaxPets)];
            SpriteGenerator.Setup();
        }
    }
}
