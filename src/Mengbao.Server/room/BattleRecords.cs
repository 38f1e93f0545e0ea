using Mengbao.Server.Store;

namespace Mengbao.Server.Room;

/// <summary>
/// Battles kept in the server's store: props come off the stock as they are used, and the result of
/// both players (history row, stars of a win, battle counts, coins) is written in one transaction.
/// Bots keep no records, so their rank, and with it their skill, stays where the roster put it.
/// </summary>
public sealed class BattleRecords(ServerStore store) : IBattleRecords
{
    public void UseProp(int userId, int propId) => store.Inventory.UseProp(userId, propId);

    public void Record(BattleOutcome outcome)
    {
        var sides = new[] { (outcome.First, outcome.Second), (outcome.Second, outcome.First) }
            .Where(pair => store.Accounts.Find(pair.Item1.UserId) is { IsBot: false })
            .Select(pair => new MatchSide(pair.Item1.UserId, pair.Item2.UserId, Match(pair.Item1.Result), pair.Item1.Coins))
            .ToList();
        if (sides.Count > 0)
        {
            store.Battles.RecordBattle(sides);
        }
    }

    private static MatchResult Match(GameResult result) => result switch
    {
        GameResult.Won => MatchResult.Won,
        GameResult.Draw => MatchResult.Draw,
        _ => MatchResult.Lost,
    };
}
