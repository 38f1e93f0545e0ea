namespace Mengbao.Server.Store;

/// <summary>A player's level and stars before and after a result.</summary>
public sealed record RankChange(int UserId, int OldRank, int OldRankCount, int Rank, int RankCount)
{
    public bool Changed => OldRank != Rank || OldRankCount != RankCount;

    /// <summary>True when the player reached a higher level (not only a star within their level).</summary>
    public bool LeveledUp => Rank > OldRank;
}
