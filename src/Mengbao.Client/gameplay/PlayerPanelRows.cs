using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;

namespace Mengbao.Client.Gameplay;

/// <summary>The star and pet rows that the player panels share. Main thread only.</summary>
internal static class PlayerPanelRows
{
    /// <summary>More stars than this would not fit a panel; a larger total from a peer is cut to it.</summary>
    public const int MaxStars = 10;

    /// <summary>More pets than this would not fit a panel.</summary>
    public const int MaxPets = 6;

    /// <summary><paramref name="total"/> stars, the first <paramref name="earned"/> of them <paramref name="gold"/>, the rest grey.</summary>
    public static void FillStars(DynamicImageGeneratorUser? row, int earned, int total, string gold)
    {
        if (row == null) return;
        row.ImageAssetList = FriendItemController.StarKeys(earned, Math.Min(total, MaxStars), gold);
        row.Setup();
    }

    /// <summary>One picture per known pet id, facing the middle of the screen from <paramref name="side"/>.</summary>
    public static void FillPets(DynamicImageGeneratorUser? row, IReadOnlyList<int> ids, PlayerType side)
    {
        if (row == null) return;
        var pictures = side == PlayerType.Right ? DynamicResourceDefs.BabyAssetRightList : DynamicResourceDefs.BabyAssetLeftList;
        var keys = new List<string>(Math.Min(ids.Count, MaxPets));
        foreach (var id in ids)
        {
            if (keys.Count == MaxPets) break;
            if (id >= 1 && id <= pictures.Count) keys.Add(pictures[id - 1]);
        }
        row.ImageAssetList = keys;
        row.Setup();
    }
}
