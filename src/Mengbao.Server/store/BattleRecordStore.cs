using System.Globalization;
using Mengbao.Server.Content;

namespace Mengbao.Server.Store;

/// <summary>
/// Battle history, levels and stars, the ranking and the weekly awards. Every recorded battle also
/// leaves its result in the player's message box. Weeks run Monday to Sunday in the clock's time zone.
/// </summary>
public sealed class BattleRecordStore(Database database, TimeProvider clock, ContentTexts texts, SocialStore social)
{
    /// <summary>The history kind of a capture.</summary>
    public const string CaptureKind = "capture";

    /// <summary>The history kind of a head-to-head battle.</summary>
    public const string BattleKind = "battle";

    /// <summary>The history kind of a responder race; it counts as a battle in the stars, counts and awards.</summary>
    public const string RaceKind = "race";

    /// <summary>Raised after a result changed a player's level or stars.</summary>
    public event Action<RankChange>? RankChanged;

    /// <summary>Stores one finished battle for one player and applies its stars.</summary>
    public RankChange Record(int userId, int? opponentId, string kind, bool won)
    {
        var now = clock.GetUtcNow();
        var week = CurrentWeek();
        var (change, opponent) = database.Run((c, t) => Apply(c, t, now, week, userId, opponentId, kind, won, 0));
        Tell(userId, Message(kind, won ? MatchResult.Won : MatchResult.Lost), opponent);
        Announce([change]);
        return change;
    }

    /// <summary>
    /// Stores a finished head-to-head battle for every player in one transaction: a history row,
    /// the stars of a win, the battle counts and the coins earned; then each player's message, a draw included.
    /// </summary>
    public IReadOnlyList<RankChange> RecordBattle(IReadOnlyList<MatchSide> sides) => RecordMatch(BattleKind, sides);

    /// <summary>
    /// Stores a finished responder race for every child of both sides in one transaction, as a battle
    /// is stored; each child's message says how the race ended, a draw included.
    /// </summary>
    public IReadOnlyList<RankChange> RecordRace(IReadOnlyList<MatchSide> children) => RecordMatch(RaceKind, children);

    private IReadOnlyList<RankChange> RecordMatch(string kind, IReadOnlyList<MatchSide> sides)
    {
        var now = clock.GetUtcNow();
        var week = CurrentWeek();
        var results = database.Run((c, t) => sides.Select(s => Apply(c, t, now, week, s.UserId, s.OpponentId, kind, s.Result == MatchResult.Won, s.Coins)).ToList());
        for (var i = 0; i < sides.Count; i++)
        {
            Tell(sides[i].UserId, Message(kind, sides[i].Result), results[i].Opponent);
        }
        var changes = results.Select(r => r.Change).ToList();
        Announce(changes);
        return changes;
    }

    /// <summary>The message box text of a result: won, drawn or lost, for a race or a battle.</summary>
    private string Message(string kind, MatchResult result) => (kind, result) switch
    {
        (RaceKind, MatchResult.Won) => texts.RaceWonMessage,
        (RaceKind, MatchResult.Draw) => texts.RaceDrawMessage,
        (RaceKind, _) => texts.RaceLostMessage,
        (_, MatchResult.Won) => texts.BattleWonMessage,
        (_, MatchResult.Draw) => texts.BattleDrawMessage,
        _ => texts.BattleLostMessage,
    };

    private void Tell(int userId, string text, string? opponent) =>
        social.AddMessage(userId, string.Format(CultureInfo.InvariantCulture, text, string.IsNullOrEmpty(opponent) ? texts.BattleOpponentUnknown : opponent));

    private void Announce(IEnumerable<RankChange> changes)
    {
        foreach (var change in changes.Where(c => c.Changed))
        {
            RankChanged?.Invoke(change);
        }
    }

    private static (RankChange Change, string? Opponent) Apply(SqliteConnection c, SqliteTransaction t, DateTimeOffset now, string week,
        int userId, int? opponentId, string kind, bool won, int coins)
    {
        var account = AccountStore.Find(c, t, userId) ?? throw new InvalidOperationException($"No account {userId}.");
        var opponent = opponentId is { } other ? AccountStore.Find(c, t, other)?.Nickname : null;
        var (rank, stars) = won ? RankRules.AfterWin(account.Rank, account.RankCount) : (account.Rank, account.RankCount);
        c.Exec(t, "INSERT INTO battles (user_id, opponent_id, kind, won, week, played_at) VALUES ($u, $o, $k, $w, $wk, $at)",
            ("$u", userId), ("$o", opponentId), ("$k", kind), ("$w", won ? 1 : 0), ("$wk", week), ("$at", StoreText.Time(now)));
        c.Exec(t, "UPDATE accounts SET rank = $r, rank_count = $s, all_count = all_count + 1, win_count = win_count + $w, coins = coins + $n WHERE id = $u",
            ("$r", rank), ("$s", stars), ("$w", won ? 1 : 0), ("$n", coins), ("$u", userId));
        c.Exec(t, """
            INSERT INTO awards (user_id, week, rank, rank_count, all_count, win_count) VALUES ($u, $wk, $r, $s, 1, $w)
            ON CONFLICT(user_id, week) DO UPDATE SET rank = excluded.rank, rank_count = excluded.rank_count,
                all_count = all_count + 1, win_count = win_count + excluded.win_count
            """, ("$u", userId), ("$wk", week), ("$r", rank), ("$s", stars), ("$w", won ? 1 : 0));
        return (new RankChange(userId, account.Rank, account.RankCount, rank, stars), opponent);
    }

    /// <summary>
    /// Stores one capture in one transaction: a history row, the pet joining the player at level 1
    /// or gaining a level (up to the top) when caught, and the coins earned. Captures leave the
    /// battle counts, stars and weekly awards alone. Returns the pet's level before and after
    /// (0 = not owned).
    /// </summary>
    public (int Before, int After) RecordCapture(int userId, int petId, bool caught, int coins)
    {
        var now = clock.GetUtcNow();
        var week = CurrentWeek();
        return database.Run((c, t) =>
        {
            c.Exec(t, "INSERT INTO battles (user_id, opponent_id, kind, won, week, played_at) VALUES ($u, NULL, $k, $w, $wk, $at)",
                ("$u", userId), ("$k", CaptureKind), ("$w", caught ? 1 : 0), ("$wk", week), ("$at", StoreText.Time(now)));
            var before = (int)c.Scalar(t, "SELECT level FROM pets WHERE user_id = $u AND pet_id = $p", ("$u", userId), ("$p", petId));
            var after = before;
            if (caught)
            {
                after = Math.Min(before + 1, InventoryStore.MaxPetLevel);
                c.Exec(t, "INSERT INTO pets (user_id, pet_id, level) VALUES ($u, $p, $l) ON CONFLICT(user_id, pet_id) DO UPDATE SET level = excluded.level",
                    ("$u", userId), ("$p", petId), ("$l", after));
            }
            if (coins > 0)
            {
                c.Exec(t, "UPDATE accounts SET coins = coins + $n WHERE id = $u", ("$n", coins), ("$u", userId));
            }
            return (before, after);
        });
    }

    /// <summary>The best players: level, then stars, then wins.</summary>
    public IReadOnlyList<Account> Top(int count) => database.Run((c, t) =>
        c.Query(t, $"SELECT {AccountStore.Columns} FROM accounts ORDER BY rank DESC, rank_count DESC, win_count DESC, id LIMIT $n",
            AccountStore.Map, ("$n", count)));

    /// <summary>The player's week records, newest first; the current week is always present.</summary>
    public IReadOnlyList<WeekRecord> Weeks(int userId) => database.Run((c, t) =>
    {
        var week = CurrentWeek();
        var account = AccountStore.Find(c, t, userId) ?? throw new InvalidOperationException($"No account {userId}.");
        c.Exec(t, "INSERT OR IGNORE INTO awards (user_id, week, rank, rank_count, all_count, win_count) VALUES ($u, $wk, $r, $s, 0, 0)",
            ("$u", userId), ("$wk", week), ("$r", account.Rank), ("$s", account.RankCount));
        return c.Query(t, "SELECT week, rank, rank_count, all_count, win_count, granted_coins FROM awards WHERE user_id = $u ORDER BY week DESC LIMIT 12",
            r => new WeekRecord(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.NullableInt(5)), ("$u", userId));
    });

    /// <summary>
    /// Pays the award of every finished week not paid yet, by <paramref name="awardFor"/> (wins to
    /// coins); returns the coins paid per week. Paying and marking happen in one transaction.
    /// </summary>
    public IReadOnlyList<(string Week, int Coins)> GrantFinishedWeeks(int userId, Func<int, int> awardFor) => database.Run((c, t) =>
    {
        var current = CurrentWeek();
        var open = c.Query(t, "SELECT week, win_count FROM awards WHERE user_id = $u AND week < $wk AND granted_coins IS NULL",
            r => (Week: r.GetString(0), Wins: r.GetInt32(1)), ("$u", userId), ("$wk", current));
        var paid = new List<(string, int)>();
        foreach (var (week, wins) in open)
        {
            var coins = awardFor(wins);
            c.Exec(t, "UPDATE awards SET granted_coins = $n WHERE user_id = $u AND week = $wk", ("$n", coins), ("$u", userId), ("$wk", week));
            if (coins > 0)
            {
                c.Exec(t, "UPDATE accounts SET coins = coins + $n WHERE id = $u", ("$n", coins), ("$u", userId));
                paid.Add((week, coins));
            }
        }
        return paid;
    });

    /// <summary>The key of the week running now, in the clock's time zone.</summary>
    public string CurrentWeek() => StoreText.Week(TimeZoneInfo.ConvertTime(clock.GetUtcNow(), clock.LocalTimeZone));
}
