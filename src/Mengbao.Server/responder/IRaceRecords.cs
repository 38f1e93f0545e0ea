using Mengbao.Server.Store;

namespace Mengbao.Server.Responder;

/// <summary>Where finished races leave their marks.</summary>
public interface IRaceRecords
{
    /// <summary>Stores the result of every child of both sides at once.</summary>
    void Record(RaceOutcome outcome);
}

/// <summary>One side's share of a finished race; every child of the side gets the same.</summary>
public sealed record RaceSideResult(RaceSide Side, MatchResult Result, int Coins);

/// <summary>A finished race with a result.</summary>
public sealed record RaceOutcome(RaceSideResult First, RaceSideResult Second);
