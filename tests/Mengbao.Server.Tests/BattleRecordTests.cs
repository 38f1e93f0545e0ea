/*
 * Records one finished battle directly through BattleRecords, with no room or socket involved,
 * then reads the effects back from the accounts and from the captured Messages. The theory runs
 * once for a win against a loss and once for a draw, and one loop checks both sides.
 */
using Mengbao.Server.Room;
using Mengbao.Server.Store;

namespace Mengbao.Server.Tests;

/// <summary>Finished head-to-head battles handed to the store's records, then counts, stars, coins and messages read back.</summary>
public sealed class BattleRecordTests : RecordStoreFixture
{
    [Theory]
    [InlineData(GameResult.Won, GameResult.Lost, "你在和{0}的比赛中获胜了，真棒！", "你和{0}的比赛没有赢，别灰心，下次加油！")]
    [InlineData(GameResult.Draw, GameResult.Draw, "你和{0}的比赛打成平手，你们都很棒！", "你和{0}的比赛打成平手，你们都很棒！")]
    public void Each_player_gets_the_counts_coins_star_and_message_of_their_result(GameResult annResult, GameResult benResult, string annText, string benText)
    {
        var (ann, ben) = (Child("ann"), Child("ben"));
        // Emptied after both accounts exist, so the exact list comparison below sees only messages
        // sent from here on.
        Messages.Clear();

        new BattleRecords(Store).Record(new BattleOutcome(
            new BattleSideResult(ann.Id, annResult, 1, 1, 0, 12), new BattleSideResult(ben.Id, benResult, 1, 1, 0, 7), null));

        foreach (var (child, other, result, coins, text) in new[] { (ann, ben, annResult, 12, annText), (ben, ann, benResult, 7, benText) })
        {
            var won = result == GameResult.Won ? 1 : 0;
            var after = Store.Accounts.Find(child.Id)!;
            // child.Coins is the balance from before the recording. A draw leaves won at 0, so
            // only AllCount and the coins move.
            Assert.Equal((1, won, won, child.Coins + coins), (after.AllCount, after.WinCount, after.RankCount, after.Coins));
            Assert.Equal([string.Format(text, other.Nickname)], Messages.Where(m => m.UserId == child.Id).Select(m => m.Text));
        }
    }
}
