/*
 * Reads typed column values from the row a statement currently stands on. The struct holds only
 * the statement handle and no data, so values must be read before the next step. The plain readers
 * pass through NotNull, while the nullable ones test for NULL first.
 */
using SQLitePCL;

namespace Mengbao.Server.Store;

/// <summary>The row a statement stands on, read by column ordinal. Reading NULL as a number or text is an error.</summary>
public readonly struct SqliteRow
{
    private readonly sqlite3_stmt handle;

    internal SqliteRow(sqlite3_stmt handle) => this.handle = handle;

    public bool IsDBNull(int ordinal) => raw.sqlite3_column_type(handle, ordinal) == raw.SQLITE_NULL;

    public long GetInt64(int ordinal)
    {
        NotNull(ordinal);
        return raw.sqlite3_column_int64(handle, ordinal);
    }

    /// <summary>
    /// A stored 3,000,000,000 throws OverflowException here instead of wrapping to a wrong number.
    /// </summary>
    public int GetInt32(int ordinal) => checked((int)GetInt64(ordinal));

    public string GetString(int ordinal)
    {
        NotNull(ordinal);
        return raw.sqlite3_column_text(handle, ordinal).utf8_to_string();
    }

    public int? NullableInt(int ordinal) => IsDBNull(ordinal) ? null : GetInt32(ordinal);

    public string? NullableString(int ordinal) => IsDBNull(ordinal) ? null : GetString(ordinal);

    private void NotNull(int ordinal)
    {
        // Tested before NULL, because SQLite leaves reads of a column out of range undefined.
        if (ordinal < 0 || ordinal >= raw.sqlite3_column_count(handle))
        {
            throw new ArgumentOutOfRangeException(nameof(ordinal), ordinal, "The row has no such column.");
        }
        if (IsDBNull(ordinal))
        {
            throw new InvalidCastException($"Column {ordinal} is NULL.");
        }
    }
}
