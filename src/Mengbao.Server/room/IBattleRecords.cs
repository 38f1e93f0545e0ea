namespace Mengbao.Server.Room;

/// <summary>Where battles leave their marks: props used up and the result of both players.</summary>
public interface IBattleRecords
{
    /// <summary>Takes one <paramref name="propId"/> from the player's stock.</summary>
    void UseProp(int userId, int propId);

    /// <summary>Stores the result of both players at once.</summary>
    void Record(BattleOutcome outcome);
}

/// <summary>One player's share of a finished battle.</summary>
public sealed record BattleSideResult(int UserId, GameResult Result, int Points, int Right, int Errors, int Coins);

/// <summary>A finished battle; <see cref="LeftEarly"/> is the player who dropped out, if any.</summary>
public sealed record BattleOutcome(BattleSideResult First, BattleSideResult Second, int? LeftEarly);
