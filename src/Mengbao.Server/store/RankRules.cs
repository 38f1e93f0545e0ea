namespace Mengbao.Server.Store;

/// <summary>Levels and stars: a win lights one star; a full row of stars raises the level.</summary>
public static class RankRules
{
    /// <summary>Stars of a level: 3 for levels 1-3, 4 for 4-6, 5 from level 7.</summary>
    public static int StarsOfLevel(int rank) => rank <= 3 ? 3 : rank <= 6 ? 4 : 5;

    public static (int Rank, int RankCount) AfterWin(int rank, int rankCount)
    {
        var stars = rankCount + 1;
        return stars >= StarsOfLevel(rank) ? (rank + 1, 0) : (rank, stars);
    }
}
