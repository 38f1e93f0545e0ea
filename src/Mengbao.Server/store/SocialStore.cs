namespace Mengbao.Server.Store;

/// <summary>Friends and message boxes. Thread-safe (see <see cref="Database"/>).</summary>
public sealed class SocialStore(Database database, TimeProvider clock)
{
    public const int MessagePageSize = 20;

    /// <summary>Raised after a message was stored, with the receiver's id and the text.</summary>
    public event Action<int, string>? MessageAdded;

    public IReadOnlyList<Account> Friends(int userId) => database.Run((c, t) =>
        c.Query(t, $"SELECT {Prefixed("a")} FROM friends f JOIN accounts a ON a.id = f.friend_id WHERE f.user_id = $u ORDER BY a.is_bot, a.id",
            AccountStore.Map, ("$u", userId)));

    public IReadOnlyList<int> FriendIds(int userId) => database.Run((c, t) =>
        c.Query(t, "SELECT friend_id FROM friends WHERE user_id = $u", r => r.GetInt32(0), ("$u", userId)));

    public void AddMessage(int userId, string text)
    {
        database.Run((c, t) => c.Exec(t, "INSERT INTO messages (user_id, sent_at, text) VALUES ($u, $at, $x)",
            ("$u", userId), ("$at", StoreText.Time(clock.GetUtcNow())), ("$x", text)));
        MessageAdded?.Invoke(userId, text);
    }

    public bool HasUnread(int userId) => database.Run((c, t) =>
        c.Scalar(t, "SELECT COUNT(*) FROM messages WHERE user_id = $u AND read = 0", ("$u", userId)) > 0);

    /// <summary>
    /// One page of messages, newest first, with the read flags they had before this call; when
    /// <paramref name="markRead"/> is set, the page counts as read afterwards.
    /// </summary>
    public IReadOnlyList<StoredMessage> Messages(int userId, int page, bool markRead) => database.Run((c, t) =>
    {
        var rows = c.Query(t, "SELECT id, sent_at, text, read FROM messages WHERE user_id = $u ORDER BY id DESC LIMIT $n OFFSET $o",
            r => new StoredMessage(r.GetInt64(0), StoreText.ParseTime(r.GetString(1)), r.GetString(2), r.GetInt32(3) != 0),
            ("$u", userId), ("$n", MessagePageSize), ("$o", (long)Math.Max(0, page) * MessagePageSize));
        if (markRead)
        {
            foreach (var row in rows.Where(r => !r.Read))
            {
                c.Exec(t, "UPDATE messages SET read = 1 WHERE id = $id", ("$id", row.Id));
            }
        }
        return rows;
    });

    private static string Prefixed(string alias) =>
        string.Join(", ", AccountStore.Columns.Split(", ").Select(column => alias + "." + column));
}
