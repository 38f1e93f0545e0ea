namespace Mengbao.Server.Store;

/// <summary>Small helpers that keep every statement parameterised and inside its transaction.</summary>
internal static class SqlExtensions
{
    /// <summary>Runs every statement of <paramref name="sql"/>; returns the rows inserted, updated or deleted.</summary>
    public static int Exec(this SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        InTransaction(connection, transaction);
        return connection.Execute(sql, parameters);
    }

    /// <summary>The first column of the first row as a number; 0 when there is no row or the value is NULL.</summary>
    public static long Scalar(this SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        InTransaction(connection, transaction);
        using var statement = connection.PrepareSingle(sql, parameters);
        var value = statement.Step() && !statement.Row.IsDBNull(0) ? statement.Row.GetInt64(0) : 0;
        // A statement with RETURNING, or one whose later rows are not wanted, still runs to its end.
        while (statement.Step())
        {
        }
        return value;
    }

    public static List<T> Query<T>(this SqliteConnection connection, SqliteTransaction transaction, string sql, Func<SqliteRow, T> map, params (string Name, object? Value)[] parameters)
    {
        InTransaction(connection, transaction);
        using var statement = connection.PrepareSingle(sql, parameters);
        var rows = new List<T>();
        while (statement.Step())
        {
            rows.Add(map(statement.Row));
        }
        return rows;
    }

    private static void InTransaction(SqliteConnection connection, SqliteTransaction transaction)
    {
        if (!ReferenceEquals(transaction.Connection, connection) || !transaction.IsOpen)
        {
            throw new InvalidOperationException("A statement runs only inside the open transaction of its own connection.");
        }
    }
}
