using System.Collections.Concurrent;
using Mengbao.Protocol.Http;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>
/// Who is connected to the hall: one live hall session per player. Bots count as online
/// always; a player in the hall who plays a game (<paramref name="inGame"/>) is in a game.
/// Safe to use from any thread.
/// </summary>
public sealed class PresenceRegistry(Func<int, bool>? inGame = null)
{
    private readonly ConcurrentDictionary<int, HallSession> sessions = new();

    public FriendStatus StatusOf(Account account) =>
        account.IsBot ? FriendStatus.Online
        : !sessions.ContainsKey(account.Id) ? FriendStatus.Offline
        : inGame?.Invoke(account.Id) == true ? FriendStatus.InGame
        : FriendStatus.Online;

    /// <summary>The friend record's "online" value: 1 offline, 2 online, 3 in a game.</summary>
    public int OnlineValue(Account account) => (int)StatusOf(account) + 1;

    /// <summary>Players with a live hall session.</summary>
    public int OnlineCount => sessions.Count;

    public HallSession? Find(int userId) => sessions.GetValueOrDefault(userId);

    /// <summary>Makes <paramref name="session"/> the player's session; returns the one it replaces.</summary>
    public HallSession? Enter(int userId, HallSession session)
    {
        HallSession? previous = null;
        sessions.AddOrUpdate(userId, session, (_, old) => { previous = old; return session; });
        return previous;
    }

    /// <summary>Removes the player only while <paramref name="session"/> is still theirs; true when removed.</summary>
    public bool Leave(int userId, HallSession session) =>
        sessions.TryRemove(new KeyValuePair<int, HallSession>(userId, session));
}
