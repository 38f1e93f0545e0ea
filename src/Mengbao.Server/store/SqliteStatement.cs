using SQLitePCL;

namespace Mengbao.Server.Store;

/// <summary>One prepared statement; disposing it finalizes it, also after a failed step.</summary>
internal sealed class SqliteStatement(SqliteConnection connection, sqlite3_stmt handle) : IDisposable
{
    /// <summary>The current row, valid until the next <see cref="Step"/>.</summary>
    public SqliteRow Row => new(handle);

    /// <summary>
    /// Binds every parameter the statement names ("$id", "@id" as the SQL spells it) to the value given
    /// under that name. Values the statement does not use are skipped, as one statement of a longer text
    /// may use only some; a parameter without a value is an error rather than a silent NULL.
    /// </summary>
    public void Bind(ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var count = raw.sqlite3_bind_parameter_count(handle);
        for (var index = 1; index <= count; index++)
        {
            var name = raw.sqlite3_bind_parameter_name(handle, index).utf8_to_string();
            var found = false;
            foreach (var parameter in parameters)
            {
                if (parameter.Name == name)
                {
                    Bind(index, name, parameter.Value);
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                throw new InvalidOperationException($"No value is given for the parameter {name ?? "?" + index}.");
            }
        }
    }

    private void Bind(int index, string name, object? value)
    {
        var rc = value switch
        {
            null => raw.sqlite3_bind_null(handle, index),
            int number => raw.sqlite3_bind_int64(handle, index, number),
            long number => raw.sqlite3_bind_int64(handle, index, number),
            string text => raw.sqlite3_bind_text(handle, index, text),
            _ => throw new ArgumentException($"The parameter {name} has a value of type {value.GetType().Name}, which the store does not keep."),
        };
        if (rc != raw.SQLITE_OK)
        {
            throw connection.Failure(rc);
        }
    }

    /// <summary>Steps once: true with a row to read, false when the statement has finished.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(handle);
        return rc switch
        {
            raw.SQLITE_ROW => true,
            raw.SQLITE_DONE => false,
            _ => throw connection.Failure(rc),
        };
    }

    public void Dispose() => handle.Dispose();
}
