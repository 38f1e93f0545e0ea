namespace Mengbao.Server.Store;

/// <summary>A transaction open on its connection; disposing it before <see cref="Commit"/> rolls it back.</summary>
public sealed class SqliteTransaction : IDisposable
{
    internal SqliteTransaction(SqliteConnection connection) => Connection = connection;

    internal SqliteConnection Connection { get; }

    /// <summary>Whether statements may still run in it: it has been neither committed nor rolled back.</summary>
    internal bool IsOpen => ReferenceEquals(Connection.Transaction, this);

    public void Commit()
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException("The transaction has already ended.");
        }
        Connection.Commit();
    }

    public void Dispose()
    {
        if (IsOpen)
        {
            Connection.Rollback();
        }
    }
}
