/*
 * Keeps player and bot accounts in SQLite, together with the login tokens that lead back to them.
 * Public methods each do their work in one Database.Run transaction, so a login that creates an
 * account either stores the account, its gifts, friends, messages and token together or stores
 * nothing. Login and LoginParent end in IssueToken, and FindSession later hashes the presented
 * token to find the same row. The static Find and Map are shared with other stores that are
 * already inside a transaction.
 */
using Mengbao.Server.Content;

namespace Mengbao.Server.Store;

/// <summary>Accounts, logins, tokens and profile fields. Thread-safe (see <see cref="Database"/>).</summary>
public sealed class AccountStore(Database database, GameContent content, TimeProvider clock, StartingGifts gifts)
{
    /// <summary>
    /// Map reads these columns by position, so a new column must be added here and there in the
    /// same place. BattleRecordStore selects with this list too.
    /// </summary>
    internal const string Columns = "id, kind, external_id, nickname, avatar_file, avatar_style, grade, rank, rank_count, coins, beans, all_count, win_count, is_bot, story_seen";

    /// <summary>
    /// Flags are stored as integers, and any non-zero value reads as true. Only avatar_file and
    /// grade may be NULL here.
    /// </summary>
    internal static Account Map(SqliteRow r) => new(
        r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3), r.NullableString(4), r.GetInt32(5), r.NullableInt(6),
        r.GetInt32(7), r.GetInt32(8), r.GetInt32(9), r.GetInt32(10), r.GetInt32(11), r.GetInt32(12), r.GetInt32(13) != 0, r.GetInt32(14) != 0);

    /// <summary>
    /// Works in the caller's transaction, so it sees rows written earlier in the same unit of work.
    /// Code already inside Database.Run should call this overload, since the public one would begin
    /// another transaction on the same connection.
    /// </summary>
    internal static Account? Find(SqliteConnection c, SqliteTransaction t, int id) =>
        c.Query(t, $"SELECT {Columns} FROM accounts WHERE id = $id", Map, ("$id", id)).FirstOrDefault();

    public Account? Find(int id) => database.Run((c, t) => Find(c, t, id));

    /// <summary>Logs in by device id or open id, making the account on first use, and issues a new token.</summary>
    public LoginResult Login(string kind, string externalId) => database.Run((c, t) =>
    {
        // Kind and external id are matched together, so the same external id under two kinds means
        // two accounts.
        var account = c.Query(t, $"SELECT {Columns} FROM accounts WHERE kind = $k AND external_id = $e", Map, ("$k", kind), ("$e", externalId)).FirstOrDefault();
        // Must be worked out before the next line fills in account, or it would always be false.
        var created = account is null;
        account ??= Create(c, t, kind, externalId);
        // Earlier tokens of the account are left in place, so a new login does not end sessions on
        // other devices.
        return new LoginResult(account, IssueToken(c, t, account.Id, parent: false), false, created);
    });

    /// <summary>
    /// A parent's WeChat login opens the child account bound to that open id. A WeChat open id
    /// that a child already plays with counts as bound to that child. Null when nothing is bound.
    /// </summary>
    public LoginResult? LoginParent(string openId) => database.Run((c, t) =>
    {
        // A result of 0 is taken to mean that no binding exists.
        var childId = (int)c.Scalar(t, "SELECT user_id FROM parent_bindings WHERE open_id = $o", ("$o", openId));
        if (childId == 0)
        {
            // An explicit binding wins; the parent's own WeChat account is looked up only when
            // there is none.
            childId = (int)c.Scalar(t, "SELECT id FROM accounts WHERE kind = $k AND external_id = $o", ("$k", AccountKind.WeChat), ("$o", openId));
        }
        // No token is issued when neither lookup leads to an existing account.
        var child = childId == 0 ? null : Find(c, t, childId);
        return child is null ? null : new LoginResult(child, IssueToken(c, t, child.Id, parent: true), true, false);
    });

    /// <summary>Binds a parent's open id to a child account (replacing an earlier binding).</summary>
    public void BindParent(string openId, int userId) => database.Run((c, t) =>
        c.Exec(t, "INSERT INTO parent_bindings (open_id, user_id) VALUES ($o, $u) ON CONFLICT(open_id) DO UPDATE SET user_id = excluded.user_id", ("$o", openId), ("$u", userId)));

    public Session? FindSession(string token) => database.Run((c, t) =>
    {
        // Tokens are stored as hashes, so the presented one is hashed the same way before the
        // lookup.
        var rows = c.Query(t, "SELECT user_id, is_parent FROM tokens WHERE token_hash = $h", r => (Id: r.GetInt32(0), Parent: r.GetInt32(1) != 0), ("$h", TokenHasher.Hash(token)));
        if (rows.Count == 0)
        {
            return null;
        }
        var account = Find(c, t, rows[0].Id);
        // The account is read afresh on each call, so a session shows current coins, rank and
        // grade.
        return account is null ? null : new Session(account, rows[0].Parent);
    });

    /// <summary>
    /// Ends this one session; an unknown token matches no row and changes nothing.
    /// </summary>
    public void Logout(string token) => database.Run((c, t) =>
        c.Exec(t, "DELETE FROM tokens WHERE token_hash = $h", ("$h", TokenHasher.Hash(token))));

    public void UpdateNickname(int userId, string nickname) => database.Run((c, t) =>
        c.Exec(t, "UPDATE accounts SET nickname = $n WHERE id = $id", ("$n", nickname), ("$id", userId)));

    /// <summary>Sets the uploaded head image file and returns the file it replaces, if any.</summary>
    public string? ReplaceAvatar(int userId, string file) => database.Run((c, t) =>
    {
        // Read before the update, which overwrites the name. The file itself is not touched here;
        // the caller gets the old name to deal with.
        var old = Find(c, t, userId)?.AvatarFile;
        c.Exec(t, "UPDATE accounts SET avatar_file = $f WHERE id = $id", ("$f", file), ("$id", userId));
        return old;
    });

    public void UpdateGrade(int userId, int grade) => database.Run((c, t) =>
        c.Exec(t, "UPDATE accounts SET grade = $g WHERE id = $id", ("$g", grade), ("$id", userId)));

    /// <summary>Marks the introduction as seen; returns whether it had been seen before.</summary>
    public bool MarkStorySeen(int userId) => database.Run((c, t) =>
    {
        // The old value has to be read first, because the update sets the flag whether or not it
        // was set. The first call returns false and later ones true.
        var seen = c.Scalar(t, "SELECT story_seen FROM accounts WHERE id = $id", ("$id", userId)) != 0;
        c.Exec(t, "UPDATE accounts SET story_seen = 1 WHERE id = $id", ("$id", userId));
        return seen;
    });

    /// <summary>Makes the bot account <paramref name="externalId"/> if it does not exist yet.</summary>
    public Account EnsureBot(string externalId, string nickname, int rank) => database.Run((c, t) =>
    {
        // An existing bot is returned as stored; the nickname and rank passed in are then ignored.
        var existing = c.Query(t, $"SELECT {Columns} FROM accounts WHERE kind = $k AND external_id = $e", Map, ("$k", AccountKind.Bot), ("$e", externalId)).FirstOrDefault();
        if (existing is not null)
        {
            return existing;
        }
        // The avatar style is derived from the rank and stays within 1 to 6 for ranks from 0 up:
        // rank 5 gives 6, rank 6 gives 1.
        var id = (int)c.Scalar(t,
            "INSERT INTO accounts (kind, external_id, nickname, avatar_style, rank, rank_count, coins, beans, is_bot, created_at) VALUES ($k, $e, $n, $s, $r, 1, 0, 0, 1, $at) RETURNING id",
            ("$k", AccountKind.Bot), ("$e", externalId), ("$n", nickname), ("$s", rank % 6 + 1), ("$r", rank), ("$at", StoreText.Time(clock.GetUtcNow())));
        // A bot owns every pet in the content at level 1, whereas a new player gets just the
        // starter pets.
        foreach (var pet in content.Pets)
        {
            c.Exec(t, "INSERT INTO pets (user_id, pet_id, level) VALUES ($u, $p, 1)", ("$u", id), ("$p", pet.Id));
        }
        // Friendship is one row per direction, so this statement and the next add both. Bots are
        // left out, so they do not befriend each other.
        c.Exec(t, "INSERT OR IGNORE INTO friends (user_id, friend_id) SELECT $b, id FROM accounts WHERE is_bot = 0", ("$b", id));
        c.Exec(t, "INSERT OR IGNORE INTO friends (user_id, friend_id) SELECT id, $b FROM accounts WHERE is_bot = 0", ("$b", id));
        return Find(c, t, id)!;
    });

    public IReadOnlyList<Account> Bots() => database.Run((c, t) =>
        c.Query(t, $"SELECT {Columns} FROM accounts WHERE is_bot = 1 ORDER BY id", Map));

    /// <summary>
    /// Runs inside Login's transaction, so a failure at any step leaves no half-made account
    /// behind.
    /// </summary>
    private Account Create(SqliteConnection c, SqliteTransaction t, string kind, string externalId)
    {
        var now = clock.GetUtcNow();
        // The nickname starts empty because the default one contains the id, which is known only
        // after the insert.
        var id = (int)c.Scalar(t,
            "INSERT INTO accounts (kind, external_id, nickname, avatar_style, grade, coins, beans, created_at) VALUES ($k, $e, '', 1, NULL, $coins, $beans, $at) RETURNING id",
            ("$k", kind), ("$e", externalId), ("$coins", gifts.Coins), ("$beans", gifts.Beans), ("$at", StoreText.Time(now)));
        // Id 13 gets the number 13 at the end of its nickname and avatar style 13 % 6 + 1 = 2.
        c.Exec(t, "UPDATE accounts SET nickname = $n, avatar_style = $s WHERE id = $id",
            ("$n", "小萌宝" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("$s", id % 6 + 1), ("$id", id));
        // Each starter pet comes with its paired course, so both rows are written together.
        foreach (var (pet, course) in content.StarterPets)
        {
            c.Exec(t, "INSERT INTO pets (user_id, pet_id, level) VALUES ($u, $p, 1)", ("$u", id), ("$p", pet.Id));
            c.Exec(t, "INSERT INTO owned_courses (user_id, course_id) VALUES ($u, $c)", ("$u", id), ("$c", course.Id));
        }
        // Everyone on this machine plays together: the bots and every earlier child become friends.
        var others = c.Query(t, "SELECT id FROM accounts WHERE id <> $id", r => r.GetInt32(0), ("$id", id));
        foreach (var other in others)
        {
            // Adds both directions at once: new account 5 and existing account 2 give the rows (5,
            // 2) and (2, 5).
            c.Exec(t, "INSERT OR IGNORE INTO friends (user_id, friend_id) VALUES ($a, $b), ($b, $a)", ("$a", id), ("$b", other));
        }
        foreach (var text in content.Texts.WelcomeMessages)
        {
            c.Exec(t, "INSERT INTO messages (user_id, sent_at, text) VALUES ($u, $at, $x)", ("$u", id), ("$at", StoreText.Time(now)), ("$x", text));
        }
        // Read back so the result carries the final nickname and the columns the insert left to
        // their defaults.
        return Find(c, t, id)!;
    }

    /// <summary>
    /// Returns the plain token, which is not stored and so cannot be read back later. The parent
    /// flag is kept with the token, so one account can have child and parent sessions side by side.
    /// </summary>
    private string IssueToken(SqliteConnection c, SqliteTransaction t, int userId, bool parent)
    {
        var token = TokenHasher.NewToken();
        c.Exec(t, "INSERT INTO tokens (token_hash, user_id, is_parent, created_at) VALUES ($h, $u, $p, $at)",
            ("$h", TokenHasher.Hash(token)), ("$u", userId), ("$p", parent ? 1 : 0), ("$at", StoreText.Time(clock.GetUtcNow())));
        return token;
    }
}
