namespace Mengbao.Server.Store;

/// <summary>
/// The server's one SQLite database file. All access is serialised through one connection and
/// one lock, so a read-check-write sequence inside <see cref="Run{T}"/> can never interleave
/// with another request. Safe to call from any thread.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly Lock gate = new();

    public Database(string filePath)
    {
        FilePath = filePath;
        connection = SqliteConnection.Open(filePath);
        try
        {
            Execute("PRAGMA journal_mode=WAL; PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL;");
            SchemaMigrator.Migrate(this);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    /// <summary>
    /// Runs <paramref name="work"/> inside one transaction: it commits when work returns and rolls
    /// back, leaving nothing written, when work throws.
    /// </summary>
    public T Run<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (gate)
        {
            using var transaction = connection.BeginTransaction();
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
    }

    public void Run(Action<SqliteConnection, SqliteTransaction> work) =>
        Run((c, t) => { work(c, t); return 0; });

    internal void Execute(string sql)
    {
        lock (gate)
        {
            connection.Execute(sql, []);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }
}
