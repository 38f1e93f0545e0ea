using Mengbao.Server.Content;
using Mengbao.Server.Store;

namespace Mengbao.Server.Bots;

/// <summary>
/// The bot players. They exist from the first start, own every pet, count as always online
/// and are friends of every child, so a player alone always has friends to play with.
/// </summary>
public static class BotRoster
{
    public static IReadOnlyList<Account> Ensure(AccountStore accounts, GameContent content) =>
        content.Texts.BotNames.Select((name, index) => accounts.EnsureBot("bot-" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), name, 2 + index)).ToList();
}
