namespace Mengbao.Server.Store;

/// <summary>A failed SQLite call: its result code, the extended code (which constraint kind, which I/O fault) and SQLite's own message.</summary>
public sealed class SqliteException(int resultCode, int extendedResultCode, string message)
    : Exception($"SQLite error {resultCode}: {message}")
{
    /// <summary>The primary result code, e.g. 19 (SQLITE_CONSTRAINT) or 5 (SQLITE_BUSY).</summary>
    public int ResultCode { get; } = resultCode;

    /// <summary>The extended result code, e.g. 275 (SQLITE_CONSTRAINT_CHECK) or 1555 (SQLITE_CONSTRAINT_PRIMARYKEY).</summary>
    public int ExtendedResultCode { get; } = extendedResultCode;
}
