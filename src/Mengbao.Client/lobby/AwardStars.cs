using Mengbao.Client.Resources;

namespace Mengbao.Client.Lobby;

/// <summary>The star row of a ranking line: gold for the stars earned, gray for the rest of the level's.</summary>
internal static class AwardStars
{
    public static void Show(DynamicImageGeneratorUser? stars, int earned, int total)
    {
        if (stars == null) return;
        stars.ImageAssetList = FriendItemController.StarKeys(earned, total, BundleDefs.ASSET_IMAGE_DECORATION_STAR_GOLD);
        stars.Setup();
    }

    public static string Level(int rank) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "等级 {0}", rank);

    public static string Battles(int count) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "对战 {0}", count);

    public static string Wins(int count) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "胜利 {0}", count);
}
