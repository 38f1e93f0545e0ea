namespace Mengbao.Server.Room;

/// <summary>
/// What the inviter chose: questions each player sends (<see cref="Round"/>), seconds per answer,
/// mistakes forgiven per player, how the winner is decided and whether voice is on.
/// </summary>
public sealed record BattleSettings(int Round, int AnswerSeconds, int FreeAnswerCount, BattleResultType ResultType, bool HasVoice)
{
    public static BattleSettings Default { get; } = new(7, 30, 2, BattleResultType.DropOutLoses, false);

    /// <summary>Settings within the bounds the game offers, or null.</summary>
    public static BattleSettings? Checked(int round, int answerSeconds, int freeAnswers, int resultType, bool hasVoice) =>
        round is >= 1 and <= 10 && answerSeconds is >= 10 and <= 120 && freeAnswers is >= 0 and <= 5 && resultType is 1 or 2
            ? new BattleSettings(round, answerSeconds, freeAnswers, (BattleResultType)resultType, hasVoice)
            : null;
}

public enum BattleResultType
{
    /// <summary>A player who leaves loses at once; otherwise the points decide.</summary>
    DropOutLoses = 1,

    /// <summary>The points decide, also when a player leaves early.</summary>
    CountRightAnswers = 2,
}
