/*
 * Brings the database to the newest schema inside one database.Run callback. Migrate reads the
 * stored version, runs the entries of Steps from that index on and then stores the new version.
 * Version n means that the first n entries have been applied, so an entry's index is also the
 * version it upgrades from. An entry already applied to some database must therefore keep its
 * place and its text, and new ones go at the end.
 */
namespace Mengbao.Server.Store;

/// <summary>
/// Creates and upgrades the schema. Each entry of <see cref="Steps"/> moves the database one
/// version up; the version reached is kept in schema_version, so a restart applies only new steps.
/// </summary>
internal static class SchemaMigrator
{
    /// <summary>
    /// One entry may hold many statements, since Exec runs its text to the end. Steps are run
    /// without values, so a named parameter in one would throw. The CHECK constraints on coins,
    /// beans and prop counts make SQLite refuse a negative amount even when a query has no guard of
    /// its own.
    /// </summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            kind TEXT NOT NULL,
            external_id TEXT NOT NULL,
            nickname TEXT NOT NULL,
            avatar_file TEXT NULL,
            avatar_style INTEGER NOT NULL,
            grade INTEGER NULL,
            rank INTEGER NOT NULL DEFAULT 1,
            rank_count INTEGER NOT NULL DEFAULT 0,
            coins INTEGER NOT NULL CHECK (coins >= 0),
            beans INTEGER NOT NULL CHECK (beans >= 0),
            all_count INTEGER NOT NULL DEFAULT 0,
            win_count INTEGER NOT NULL DEFAULT 0,
            is_bot INTEGER NOT NULL DEFAULT 0,
            story_seen INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL,
            UNIQUE (kind, external_id)
        );
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            is_parent INTEGER NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE TABLE parent_bindings (
            open_id TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES accounts(id)
        );
        CREATE TABLE pets (
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            pet_id INTEGER NOT NULL,
            level INTEGER NOT NULL,
            PRIMARY KEY (user_id, pet_id)
        );
        CREATE TABLE owned_courses (
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            course_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, course_id)
        );
        CREATE TABLE props (
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            prop_id INTEGER NOT NULL,
            count INTEGER NOT NULL CHECK (count >= 0),
            PRIMARY KEY (user_id, prop_id)
        );
        CREATE TABLE friends (
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            friend_id INTEGER NOT NULL REFERENCES accounts(id),
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE TABLE messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            sent_at TEXT NOT NULL,
            text TEXT NOT NULL,
            read INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE battles (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            opponent_id INTEGER NULL,
            kind TEXT NOT NULL,
            won INTEGER NOT NULL,
            week TEXT NOT NULL,
            played_at TEXT NOT NULL
        );
        CREATE TABLE awards (
            user_id INTEGER NOT NULL REFERENCES accounts(id),
            week TEXT NOT NULL,
            rank INTEGER NOT NULL,
            rank_count INTEGER NOT NULL,
            all_count INTEGER NOT NULL,
            win_count INTEGER NOT NULL,
            granted_coins INTEGER NULL,
            PRIMARY KEY (user_id, week)
        );
        CREATE INDEX messages_by_user ON messages(user_id, id);
        CREATE INDEX tokens_by_user ON tokens(user_id);
        """,
    ];

    /// <summary>
    /// Follows the array length, so appending an entry raises it by one.
    /// </summary>
    public static int LatestVersion => Steps.Length;

    public static void Migrate(Database database)
    {
        database.Run((c, t) =>
        {
            c.Exec(t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            // The table has no key to limit its rows, so this test keeps it at one. The row is
            // needed because the UPDATE at the end changes an existing row and inserts none.
            if (c.Scalar(t, "SELECT COUNT(*) FROM schema_version") == 0)
            {
                c.Exec(t, "INSERT INTO schema_version (version) VALUES (0)");
            }
            var version = (int)c.Scalar(t, "SELECT version FROM schema_version");
            // Without this stop the loop would run nothing and the final UPDATE would lower the
            // stored version, so a newer server would later repeat steps already applied.
            if (version > Steps.Length)
            {
                throw new InvalidOperationException($"The database {database.FilePath} has schema version {version}, newer than this server ({Steps.Length}).");
            }
            // With one entry, version 0 runs Steps[0] and version 1 runs nothing.
            for (var step = version; step < Steps.Length; step++)
            {
                c.Exec(t, Steps[step]);
            }
            // Reached only after the steps succeeded, as a failing statement throws out of the
            // callback first.
            c.Exec(t, "UPDATE schema_version SET version = $v", ("$v", Steps.Length));
        });
    }
}
