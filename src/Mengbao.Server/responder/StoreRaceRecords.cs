using Mengbao.Server.Store;

namespace Mengbao.Server.Responder;

/// <summary>
/// Races kept in the server's store like battles: every child of both sides gets a history row,
/// the star of a win, the battle counts, the coins and a message, in one transaction. The row names
/// the other side's leader as the opponent. Bots keep no records.
/// </summary>
public sealed class StoreRaceRecords(ServerStore store) : IRaceRecords
{
    public void Record(RaceOutcome outcome)
    {
        var children = new[] { (outcome.First, outcome.Second), (outcome.Second, outcome.First) }
            .SelectMany(pair => pair.Item1.Side.Players.Select(child => new MatchSide(child, pair.Item2.Side.Face, pair.Item1.Result, pair.Item1.Coins)))
            .Where(side => store.Accounts.Find(side.UserId) is { IsBot: false })
            .ToList();
        if (children.Count > 0)
        {
            store.Battles.RecordRace(children);
        }
    }
}
