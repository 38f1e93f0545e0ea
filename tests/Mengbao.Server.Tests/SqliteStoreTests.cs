/*
 * Tests the store's SQLite layer through ServerStore and through raw statements given to
 * Database.Run. Run hands the work a connection and a transaction, keeps the writes if the work
 * returns, and undoes them if it throws. Each test works on a database file in its own temporary
 * folder, and opening a second store on that folder after the first is closed shows what really
 * reached the disk.
 */
using System.IO.Compression;
using System.Text;
using Mengbao.Server.Content;
using Mengbao.Server.Store;

namespace Mengbao.Server.Tests;

/// <summary>The store's own SQLite layer: transactions, parameters, NULLs, failures and files written before it.</summary>
public sealed class SqliteStoreTests : IDisposable
{
    private static readonly GameContent Content = GameContent.Load();

    /// <summary>
    /// The random name keeps test cases apart, as xUnit builds a new instance for each one,
    /// including each InlineData row.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mengbao-sqlite-" + Guid.NewGuid().ToString("N"));

    public SqliteStoreTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Combine(folder, ServerStore.FileName);

    /// <summary>
    /// Stores must be disposed before this runs, since some platforms refuse to delete a file that
    /// is still open.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private ServerStore NewStore() => new(folder, Content, TimeProvider.System, new StartingGifts());

    /// <summary>
    /// A table name cannot be bound as a parameter, so it is joined into the text; callers here
    /// pass only fixed names.
    /// </summary>
    private static long Count(Database database, string table) =>
        database.Run((c, t) => c.Scalar(t, "SELECT COUNT(*) FROM " + table));

    [Fact]
    public void Work_that_throws_leaves_nothing_written_and_the_next_transaction_runs()
    {
        using (var store = NewStore())
        {
            var child = store.Accounts.Login(AccountKind.Visitor, "rollback").Account;
            // Taken as a baseline, so the check does not depend on how many messages a new account
            // starts with.
            var messages = Count(store.Database, "messages");

            var failure = Assert.Throws<InvalidOperationException>(() => store.Database.Run((c, t) =>
            {
                c.Exec(t, "INSERT INTO messages (user_id, sent_at, text) VALUES ($u, 'now', 'lost')", ("$u", child.Id));
                c.Exec(t, "UPDATE accounts SET coins = 0 WHERE id = $u", ("$u", child.Id));
                throw new InvalidOperationException("the work failed");
            }));
            Assert.Equal("the work failed", failure.Message);
            Assert.Equal(messages, Count(store.Database, "messages"));
            // The starting balance is back; 0 here would mean the UPDATE had survived the
            // exception.
            Assert.Equal(1000, store.Accounts.Find(child.Id)!.Coins);

            // A statement that fails inside SQLite rolls back the statements before it in the same work.
            Assert.Throws<SqliteException>(() => store.Database.Run((c, t) =>
            {
                c.Exec(t, "INSERT INTO messages (user_id, sent_at, text) VALUES ($u, 'now', 'lost')", ("$u", child.Id));
                // The smallest 64-bit integer has no positive counterpart, so abs overflows. The
                // error comes while the statement runs, not while it is parsed.
                return c.Query(t, "SELECT abs(-9223372036854775808)", r => r.GetInt64(0));
            }));
            Assert.Equal(messages, Count(store.Database, "messages"));

            // A normal write after two failures shows that no transaction was left open on the
            // connection.
            store.Inventory.AddCoins(child.Id, 5);
            Assert.Equal(1005, store.Accounts.Find(child.Id)!.Coins);
        }
        // Every statement was finalized, failed ones included, so closing really closed the file and removed its log.
        Assert.False(File.Exists(FilePath + "-wal"), "the database stayed open after it was disposed");
    }

    /// <summary>
    /// The texts hold what could break a statement built by joining strings or a careless
    /// conversion: quotes, comment marks, parameter names, a NUL character and characters outside
    /// the basic plane.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE accounts;--")]
    [InlineData("它's \"萌宝\" -- ; SELECT * FROM tokens; /*")]
    [InlineData("$u @u :u ? ?1")]
    [InlineData("a\0b")]
    [InlineData("🐼🐣 小萌宝")]
    [InlineData("")]
    public void Texts_are_stored_and_read_back_verbatim(string text)
    {
        using var store = NewStore();
        var child = store.Accounts.Login(AccountKind.Visitor, text).Account;
        store.Accounts.UpdateNickname(child.Id, text);

        Assert.Equal(text, store.Accounts.Find(child.Id)!.Nickname);
        // Logging in with the same text must find the same account, so the text also has to match
        // when used as a search key.
        Assert.Equal(child.Id, store.Accounts.Login(AccountKind.Visitor, text).Account.Id);
        Assert.Equal(1, Count(store.Database, "accounts"));
        // The cast makes length count bytes. For plain text SQLite counts characters up to the
        // first NUL, so "a\0b" would give 1 instead of 3.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), store.Database.Run((c, t) => c.Scalar(t, "SELECT length(CAST(nickname AS BLOB)) FROM accounts")));
    }

    [Fact]
    public void Nulls_and_large_numbers_round_trip_and_a_null_is_never_read_as_a_value()
    {
        using var store = NewStore();
        var child = store.Accounts.Login(AccountKind.Visitor, "nulls").Account;
        Assert.Null(child.AvatarFile);
        Assert.Null(child.Grade);
        store.Battles.Record(child.Id, opponentId: null, BattleRecordStore.BattleKind, won: false);

        var opponent = store.Database.Run((c, t) => c.Query(t, "SELECT opponent_id FROM battles", r => (Null: r.IsDBNull(0), Value: r.NullableInt(0))));
        Assert.Equal((true, (int?)null), Assert.Single(opponent));
        // Scalar turns a NULL result into 0, unlike the typed getters checked below, which throw.
        Assert.Equal(0, store.Database.Run((c, t) => c.Scalar(t, "SELECT $v", ("$v", null))));
        // The largest long would lose its last digits if it passed through a floating-point number
        // on the way.
        Assert.Equal(long.MaxValue, store.Database.Run((c, t) => c.Scalar(t, "SELECT $v", ("$v", long.MaxValue))));

        Assert.Throws<InvalidCastException>(() => store.Database.Run((c, t) => c.Query(t, "SELECT grade FROM accounts", r => r.GetInt32(0))));
        Assert.Throws<InvalidCastException>(() => store.Database.Run((c, t) => c.Query(t, "SELECT avatar_file FROM accounts", r => r.GetString(0))));
        // 1L << 40 is 1,099,511,627,776, far above the int limit of 2,147,483,647, and must raise
        // an error rather than be cut down.
        Assert.Throws<OverflowException>(() => store.Database.Run((c, t) => c.Query(t, "SELECT $v", r => r.GetInt32(0), ("$v", 1L << 40))));
    }

    /// <summary>
    /// The low byte of each extended code is the general constraint code 19: 275 is 256 + 19 and
    /// 2067 is 8 × 256 + 19. The pets rows rely on the new account already owning pet 1 and on no
    /// account having an id 1000 higher.
    /// </summary>
    [Theory]
    [InlineData("UPDATE accounts SET coins = -1 WHERE id = $u", 275)] // CHECK
    [InlineData("INSERT INTO accounts (kind, external_id, nickname, avatar_style, coins, beans, created_at) SELECT kind, external_id, 'x', 1, 0, 0, 'now' FROM accounts WHERE id = $u", 2067)] // UNIQUE
    [InlineData("INSERT INTO pets (user_id, pet_id, level) VALUES ($u, 1, 1)", 1555)] // PRIMARY KEY
    [InlineData("UPDATE accounts SET nickname = NULL WHERE id = $u", 1299)] // NOT NULL
    [InlineData("INSERT INTO pets (user_id, pet_id, level) VALUES ($u + 1000, 1, 1)", 787)] // FOREIGN KEY, enforced on every connection
    public void A_constraint_violation_raises_the_constraint_error_and_changes_nothing(string sql, int extendedCode)
    {
        using var store = NewStore();
        var child = store.Accounts.Login(AccountKind.Visitor, "constraints").Account;

        var failure = Assert.Throws<SqliteException>(() => store.Database.Run((c, t) => c.Exec(t, sql, ("$u", child.Id))));

        Assert.Equal((19, extendedCode), (failure.ResultCode, failure.ExtendedResultCode));
        Assert.Contains("constraint failed", failure.Message);
        Assert.Equal(child, store.Accounts.Find(child.Id));
        // Two pets come with a new account, so a third would reveal an insert that was kept.
        Assert.Equal(2, store.Inventory.Pets(child.Id).Count);
    }

    [Fact]
    public void Parameters_must_all_be_given_and_statements_run_only_in_their_open_transaction()
    {
        using var store = NewStore();
        var db = store.Database;

        // SQLite itself treats an unbound parameter as NULL, which would quietly match no rows;
        // the layer throws instead and names the missing one.
        var missing = Assert.Throws<InvalidOperationException>(() => db.Run((c, t) => c.Scalar(t, "SELECT COUNT(*) FROM accounts WHERE id = $id AND kind = $k", ("$id", 1))));
        Assert.Contains("$k", missing.Message);
        Assert.Throws<ArgumentException>(() => db.Run((c, t) => c.Scalar(t, "SELECT $when", ("$when", DateTime.UnixEpoch))));
        // Query accepts a single statement, while Exec, used further down, runs several.
        Assert.Throws<ArgumentException>(() => db.Run((c, t) => c.Query(t, "SELECT 1; SELECT 2", r => r.GetInt32(0))));
        Assert.Throws<SqliteException>(() => db.Run((c, t) => c.Exec(t, "SELEKT 1")));

        // Hands the connection and transaction out of Run on purpose, so that they are used after
        // the transaction has ended.
        var (connection, finished) = db.Run((c, t) => (c, t));
        Assert.Throws<InvalidOperationException>(() => connection.Exec(finished, "DELETE FROM accounts"));
        // Each statement of a longer text runs; only rows inserted, updated or deleted are counted.
        Assert.Equal(4, db.Run((c, t) => c.Exec(t, "CREATE TEMP TABLE n (v); INSERT INTO n VALUES ($a), ($b); UPDATE n SET v = v + 1; DROP TABLE n;", ("$a", 1), ("$b", 2))));
    }

    [Fact]
    public void A_store_written_by_the_earlier_ado_layer_opens_reads_and_takes_new_writes()
    {
        // Unpacks the database to the path the store will open. The block closes both streams
        // first, so the file is complete and free when NewStore runs.
        using (var packed = new GZipStream(File.OpenRead(Path.Combine(AppContext.BaseDirectory, "fixtures", "mengbao-v1.db.gz")), CompressionMode.Decompress))
        using (var file = File.Create(FilePath))
        {
            packed.CopyTo(file);
        }

        using (var store = NewStore())
        {
            var child = store.Accounts.Find(2)!;
            Assert.Equal(("visitor", "fixture-device", "它's \"萌宝\"; DROP TABLE accounts;--", (string?)null, 3, (int?)3), (child.Kind, child.ExternalId, child.Nickname, child.AvatarFile, child.AvatarStyle, child.Grade));
            Assert.Equal((1, 1, 985, 100, 1, 1, false), (child.Rank, child.RankCount, child.Coins, child.Beans, child.AllCount, child.WinCount, child.IsBot));
            Assert.Equal([new OwnedPet(1, 1), new OwnedPet(2, 2)], store.Inventory.Pets(2));
            Assert.Equal(new Dictionary<int, int> { [3] = 2 }, store.Inventory.Props(2));
            Assert.Equal("机器人", Assert.Single(store.Social.Friends(2)).Nickname);
            // Reading with markRead set to true changes the stored message, which the reopened
            // store checks below.
            Assert.Equal("你好 'hello'", store.Social.Messages(2, 0, markRead: true)[0].Text);
            Assert.Equal(2, store.Accounts.LoginParent("parent-open-id")!.Account.Id);
            // After opening, the file must be at the newest schema version, whatever version it
            // was written with.
            Assert.Equal(SchemaMigrator.LatestVersion, (int)store.Database.Run((c, t) => c.Scalar(t, "SELECT version FROM schema_version")));
            store.Accounts.Login(AccountKind.Visitor, "newcomer");
        }
        using (var reopened = NewStore())
        {
            // This read passes markRead as false, so the flag can only come from the first
            // session.
            Assert.True(reopened.Social.Messages(2, 0, markRead: false)[0].Read);
            // The file held two accounts and the newcomer is the third; the parent login found
            // account 2 and added none.
            Assert.Equal(3, reopened.Database.Run((c, t) => c.Scalar(t, "SELECT COUNT(*) FROM accounts")));
        }
    }
}
