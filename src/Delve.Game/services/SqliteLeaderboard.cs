using Microsoft.Data.Sqlite;

namespace Delve;

/// <summary>
/// The leaderboards of the local game services in one SQLite file: each player's best score per board and
/// the players' names. Every statement is parameterised. Nothing here throws: a locked, unreadable or
/// damaged database is logged and answered as a failure, and a damaged file is moved aside (kept for a
/// look, like a damaged save) so the next call starts a fresh board instead of failing for ever.
/// </summary>
public sealed class SqliteLeaderboard
{
    // SQLite's primary result codes for "the file is damaged" and "this is not a database".
    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private readonly GameLog _log;
    private readonly string _connectionString;

    public SqliteLeaderboard(string path, GameLog log)
    {
        Path = path;
        _log = log;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: the file is closed after every call, so it can be moved aside or removed at any time.
            Pooling = false,
            // These calls run on the game thread: wait at most a second for another process's lock.
            DefaultTimeout = 1,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// Loads SQLite and opens a database in memory once, on a worker thread: the first board call on the
    /// game thread (the lobby asks for the ranking in its first frame) then finds the library ready.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try
        {
            using var c = new SqliteConnection("Data Source=:memory:");
            c.Open();
            EnsureSchema(c);
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or InvalidOperationException)
        {
            // Nothing is lost: the real call reports its own failure.
        }
    });

    /// <summary>Keeps the better of the stored score and this one; records the name. False on failure.</summary>
    public bool Report(string board, string userId, string userName, long score)
    {
        return Run("report a score", c =>
        {
            using var tx = c.BeginTransaction();
            Exec(c, tx, "INSERT INTO players (user_id, name) VALUES ($id, $name) " +
                        "ON CONFLICT (user_id) DO UPDATE SET name = excluded.name",
                ("$id", userId), ("$name", userName));
            Exec(c, tx, "INSERT INTO scores (board, user_id, value, achieved) VALUES ($board, $id, $value, $at) " +
                        "ON CONFLICT (board, user_id) DO UPDATE SET value = excluded.value, achieved = excluded.achieved " +
                        "WHERE excluded.value > scores.value",
                ("$board", board), ("$id", userId), ("$value", score), ("$at", DateTime.UtcNow.Ticks));
            tx.Commit();
            return true;
        });
    }

    /// <summary>The board best first (earlier achievers ahead on a tie), ranked 1, 2, 3 ...; null on failure.</summary>
    public ScoreEntry[]? Load(string board)
    {
        return Run<ScoreEntry[]?>("load the scores", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT user_id, value FROM scores WHERE board = $board ORDER BY value DESC, achieved ASC, user_id ASC";
            cmd.Parameters.AddWithValue("$board", board);
            var list = new List<ScoreEntry>();
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new ScoreEntry(r.GetString(0), r.GetInt64(1), list.Count + 1));
            return list.ToArray();
        });
    }

    /// <summary>One profile per id in the order asked (an unknown id gets an empty name); null on failure.</summary>
    public UserProfile[]? Profiles(string[] userIds)
    {
        return Run<UserProfile[]?>("load the profiles", c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT name FROM players WHERE user_id = $id";
            var p = cmd.Parameters.Add("$id", SqliteType.Text);
            var result = new UserProfile[userIds.Length];
            for (int i = 0; i < userIds.Length; i++)
            {
                p.Value = userIds[i];
                result[i] = new UserProfile(userIds[i], cmd.ExecuteScalar() as string ?? "");
            }
            return result;
        });
    }

    private bool Run(string what, Func<SqliteConnection, bool> work) => Run<bool>(what, work);

    private T? Run<T>(string what, Func<SqliteConnection, T> work)
    {
        try
        {
            // A folder (or anything else) where the file should be never opens; it goes aside like a damaged
            // file, or every report would fail the same way for good.
            if (SafeFiles.KindOf(Path) == FileKind.Other)
            {
                _log.Warn($"leaderboard: '{Path}' is not a regular file");
                if (!MoveAside()) return default;
            }
            using (var c = new SqliteConnection(_connectionString))
            {
                c.Open();
                if (SchemaUsable(c))
                {
                    EnsureSchema(c);
                    return work(c);
                }
            }
            // A database of some other shape (another program's file, an old layout, a table made by hand):
            // it is kept aside like a damaged one and the board starts again in a new file.
            _log.Warn($"leaderboard: the tables in '{Path}' are not the board's");
            if (!MoveAside()) return default;
            using var fresh = new SqliteConnection(_connectionString);
            fresh.Open();
            EnsureSchema(fresh);
            return work(fresh);
        }
        catch (SqliteException e)
        {
            _log.Warn($"leaderboard: could not {what} in '{Path}': SQLite error {e.SqliteErrorCode}: {e.Message}");
            if (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase) MoveAside();
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Warn($"leaderboard: could not {what} in '{Path}': {e.Message}");
            return default;
        }
    }

    /// <summary>The tables the board uses: their columns, the key columns first in key order.</summary>
    private static readonly (string Table, string[] Columns, int KeyColumns)[] Tables =
    [
        ("scores", ["board", "user_id", "value", "achieved"], 2),
        ("players", ["user_id", "name"], 1),
    ];

    /// <summary>
    /// Whether the board's tables are either missing (they are made) or exactly as the board makes them: the
    /// same columns and the same key, which the upserts rely on.
    /// </summary>
    private static bool SchemaUsable(SqliteConnection c)
    {
        foreach (var (table, columns, keyColumns) in Tables)
        {
            using var kind = c.CreateCommand();
            kind.CommandText = "SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE";
            kind.Parameters.AddWithValue("$name", table);
            var type = kind.ExecuteScalar() as string;
            if (type == null) continue;
            if (type != "table") return false;

            var found = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
            using var info = c.CreateCommand();
            info.CommandText = $"PRAGMA table_info(\"{table}\")"; // a fixed name of the list above
            using (var r = info.ExecuteReader())
                while (r.Read()) found[r.GetString(1)] = r.GetInt64(5);
            if (found.Count != columns.Length) return false;
            for (int i = 0; i < columns.Length; i++)
                if (!found.TryGetValue(columns[i], out long key) || key != (i < keyColumns ? i + 1 : 0)) return false;
        }
        return true;
    }

    private static void EnsureSchema(SqliteConnection c)
    {
        Exec(c, null, "CREATE TABLE IF NOT EXISTS scores (" +
                      "board TEXT NOT NULL, user_id TEXT NOT NULL, value INTEGER NOT NULL, achieved INTEGER NOT NULL, " +
                      "PRIMARY KEY (board, user_id))");
        Exec(c, null, "CREATE TABLE IF NOT EXISTS players (user_id TEXT PRIMARY KEY, name TEXT NOT NULL)");
    }

    private static void Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Moves the database out of the way under a name not used before; false when it cannot be moved.</summary>
    private bool MoveAside()
    {
        var target = $"{Path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{Path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        try
        {
            // A link is moved as itself, never what it points at.
            if (Directory.Exists(Path) && new DirectoryInfo(Path).LinkTarget == null) Directory.Move(Path, target);
            else File.Move(Path, target);
            foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Delete(Path + suffix);
            _log.Warn($"leaderboard: the database was moved to '{target}'; a new one is started");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"leaderboard: could not move the database aside: {e.Message}");
            return false;
        }
    }
}
