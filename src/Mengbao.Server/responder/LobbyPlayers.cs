using Mengbao.Server.Hall;
using Mengbao.Server.Store;

namespace Mengbao.Server.Responder;

/// <summary>The lobby's view of players: the store's accounts and friends, the hall's presence and the live races.</summary>
public sealed class LobbyPlayers(ServerStore store, PresenceRegistry presence, ServerUrls urls, ResponderHost races) : ILobbyPlayers
{
    public Account? Find(int userId) => store.Accounts.Find(userId);

    public bool IsOnline(int userId) => store.Accounts.Find(userId) is { } account && presence.StatusOf(account) != Protocol.Http.FriendStatus.Offline;

    public bool AreFriends(int userId, int friendId) => store.Social.FriendIds(userId).Contains(friendId);

    public bool IsRacing(int userId) => races.IsRacing(userId);

    public IReadOnlyList<Account> Bots() => store.Accounts.Bots();

    public string Avatar(Account player) => urls.Avatar(player);
}
