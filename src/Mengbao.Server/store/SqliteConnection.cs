using SQLitePCL;

namespace Mengbao.Server.Store;

/// <summary>
/// One open SQLite database file over the native library. Statements are prepared, bound by
/// parameter name and finalized here; values never enter the SQL text.
/// </summary>
public sealed class SqliteConnection : IDisposable
{
    // A writer elsewhere (a test, a second process) holds the file briefly at most; wait for it as long as this.
    private const int BusyTimeoutMilliseconds = 30_000;

    private readonly sqlite3 handle;

    static SqliteConnection() => Batteries_V2.Init();

    private SqliteConnection(sqlite3 handle) => this.handle = handle;

    /// <summary>Opens <paramref name="filePath"/> for reading and writing, creating it when missing.</summary>
    public static SqliteConnection Open(string filePath)
    {
        const int flags = raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE | raw.SQLITE_OPEN_FULLMUTEX;
        var rc = raw.sqlite3_open_v2(filePath, out var handle, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            // A handle comes back even when opening fails; it carries the message and must still be closed.
            var failure = Failure(handle, rc);
            handle.Dispose();
            throw failure;
        }
        raw.sqlite3_busy_timeout(handle, BusyTimeoutMilliseconds);
        return new SqliteConnection(handle);
    }

    /// <summary>The transaction open on this connection, if any.</summary>
    internal SqliteTransaction? Transaction { get; private set; }

    /// <summary>Starts a write transaction at once (BEGIN IMMEDIATE), so its first read already holds the write lock.</summary>
    public SqliteTransaction BeginTransaction()
    {
        if (Transaction is not null)
        {
            throw new InvalidOperationException("A transaction is already open on this connection.");
        }
        Execute("BEGIN IMMEDIATE", []);
        Transaction = new SqliteTransaction(this);
        return Transaction;
    }

    /// <summary>Commits; when that fails the transaction stays open, for its disposal to roll back.</summary>
    internal void Commit()
    {
        Execute("COMMIT", []);
        Transaction = null;
    }

    internal void Rollback()
    {
        try
        {
            // SQLite has already rolled back by itself after some failures (a full disk, an I/O error).
            if (raw.sqlite3_get_autocommit(handle) == 0)
            {
                Execute("ROLLBACK", []);
            }
        }
        finally
        {
            Transaction = null;
        }
    }

    /// <summary>Runs every statement of <paramref name="sql"/> in turn and returns the rows they inserted, updated or deleted.</summary>
    internal int Execute(string sql, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var changes = 0;
        var rest = sql;
        while (true)
        {
            using var statement = Prepare(rest, out rest);
            if (statement is null)
            {
                return changes;
            }
            statement.Bind(parameters);
            var before = raw.sqlite3_total_changes(handle);
            while (statement.Step())
            {
            }
            changes += raw.sqlite3_total_changes(handle) - before;
        }
    }

    /// <summary>Prepares the one statement <paramref name="sql"/> holds and binds its parameters.</summary>
    internal SqliteStatement PrepareSingle(string sql, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var statement = Prepare(sql, out var rest) ?? throw new ArgumentException("The SQL text holds no statement.", nameof(sql));
        try
        {
            if (!string.IsNullOrWhiteSpace(rest))
            {
                throw new ArgumentException("The SQL text holds more than one statement.", nameof(sql));
            }
            statement.Bind(parameters);
            return statement;
        }
        catch
        {
            statement.Dispose();
            throw;
        }
    }

    /// <summary>The first statement of <paramref name="sql"/>, or null when only blanks and comments are left.</summary>
    private SqliteStatement? Prepare(string sql, out string rest)
    {
        var rc = raw.sqlite3_prepare_v2(handle, sql, out var statement, out rest);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw Failure(rc);
        }
        if (statement is null || statement.IsInvalid)
        {
            statement?.Dispose();
            return null;
        }
        return new SqliteStatement(this, statement);
    }

    internal SqliteException Failure(int rc) => Failure(handle, rc);

    private static SqliteException Failure(sqlite3? handle, int rc) =>
        handle is null || handle.IsInvalid
            ? new SqliteException(rc & 0xFF, rc, raw.sqlite3_errstr(rc).utf8_to_string())
            : new SqliteException(rc & 0xFF, raw.sqlite3_extended_errcode(handle), raw.sqlite3_errmsg(handle).utf8_to_string());

    public void Dispose() => handle.Dispose();
}
