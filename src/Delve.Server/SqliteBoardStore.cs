using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Delve.Server;

/// <summary>
/// The boards in one SQLite file (the default store). WAL with synchronous=FULL: a commit is on the disk
/// before it returns, so a best that was answered survives a crash or a kill of the process.
/// Every write goes through one writer loop that puts whatever is waiting into one transaction (group
/// commit): one disk flush answers many submits, and no two writers ever wait on SQLite's lock. Reads use
/// their own pooled connections, which WAL lets run beside the writer. Every statement is parameterised.
/// </summary>
public sealed class SqliteBoardStore : IBoardStore
{
    public const string FileName = "leaderboard.db";

    // The most writes one transaction takes; more wait for the next one.
    private const int MaxBatch = 512;

    private readonly string _connectionString;
    private readonly Channel<WriteJob> _jobs = Channel.CreateUnbounded<WriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly SqliteConnection _write;
    private readonly ILogger _log;

    // The pages read since the last commit, by board, period, offset and limit. The generation counts commits:
    // it is read before a page is, so a commit during the read leaves that page stale and unused.
    private const int MaxCachedPages = 4096;
    private long _generation;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string, int, int), (long generation, BoardPage page)> _pages = new();

    public SqliteBoardStore(string dataDir, ILogger log)
    {
        _log = log;
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Seconds a statement waits for a lock (a checkpoint, another process) before it gives up.
            DefaultTimeout = 5,
        }.ToString();

        _write = Open();
        // FULL: the WAL is flushed at every commit (NORMAL would lose the last commits on a power cut).
        Exec(_write, "PRAGMA synchronous=FULL");
        Exec(_write, "PRAGMA journal_mode=WAL");
        Exec(_write, """
            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY, token_hash BLOB NOT NULL UNIQUE, name TEXT NOT NULL, created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                board TEXT NOT NULL, span TEXT NOT NULL, player_id TEXT NOT NULL,
                score INTEGER NOT NULL, at INTEGER NOT NULL, expires INTEGER,
                PRIMARY KEY (board, span, player_id));
            CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, span, score DESC, player_id DESC);
            CREATE INDEX IF NOT EXISTS scores_by_expiry ON scores (expires) WHERE expires IS NOT NULL;
            """);
        _writer = Task.Run(WriteLoop);
    }

    public string Path { get; }

    /// <summary>A pooled connection; only the writer's commits need the synchronous setting.</summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    // ---- players ----

    public Task CreatePlayerAsync(string playerId, byte[] tokenHash, string name) => Write(c =>
    {
        Exec(c, "INSERT INTO players (id, token_hash, name, created) VALUES ($id, $hash, $name, $now)",
            ("$id", playerId), ("$hash", tokenHash), ("$name", name), ("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return true;
    });

    public async Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash)
    {
        await using var c = Open();
        using var cmd = Command(c, "SELECT id, name FROM players WHERE token_hash = $hash", ("$hash", tokenHash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerRecord(r.GetString(0), r.GetString(1)) : null;
    }

    public Task<bool> RenamePlayerAsync(string playerId, string name) => Write(c =>
        Exec(c, "UPDATE players SET name = $name WHERE id = $id", ("$id", playerId), ("$name", name)) == 1);

    // ---- scores ----

    public async Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now)
    {
        var keys = SpanPeriods.All.Select(s => SpanPeriods.Key(s, now)).ToArray();
        var newBest = await Write(c =>
        {
            var isNew = new bool[3];
            for (int i = 0; i < 3; i++)
            {
                // Only a better score replaces the stored one; an equal one keeps the earlier time.
                isNew[i] = Exec(c, """
                    INSERT INTO scores (board, span, player_id, score, at, expires) VALUES ($board, $span, $id, $score, $at, $expires)
                    ON CONFLICT (board, span, player_id) DO UPDATE SET score = excluded.score, at = excluded.at
                    WHERE excluded.score > scores.score
                    """,
                    ("$board", board), ("$span", keys[i]), ("$id", playerId), ("$score", score),
                    ("$at", now.ToUnixTimeMilliseconds()),
                    ("$expires", (object?)SpanPeriods.ExpiresAt(SpanPeriods.All[i], now)?.ToUnixTimeMilliseconds() ?? DBNull.Value)) == 1;
            }
            return isNew;
        });

        // The ranks are read after the commit, off the writer, so a long board never slows the writes.
        await using var r = Open();
        var results = new SpanResult[3];
        for (int i = 0; i < 3; i++)
        {
            // One statement reads the best and its rank from one snapshot: read apart, a later submit of the
            // same player could commit in between and count his own newer best above the one just read.
            using var cmd = Command(r, """
                SELECT s.score, 1 + (SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND o.span = s.span AND o.score > s.score)
                FROM scores s WHERE s.board = $board AND s.span = $span AND s.player_id = $id
                """,
                ("$board", board), ("$span", keys[i]), ("$id", playerId));
            using var row = cmd.ExecuteReader();
            row.Read();
            results[i] = new SpanResult(row.GetInt64(0), newBest[i], row.GetInt64(1));
        }
        return new SubmitResult(results[0], results[1], results[2]);
    }

    public async Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset now)
    {
        var key = (board, SpanPeriods.Key(span, now), offset, limit);
        // This process is the file's only writer, so a page read since the last commit is still exact.
        long generation = Interlocked.Read(ref _generation);
        if (_pages.TryGetValue(key, out var cached) && cached.generation == generation) return cached.page;
        await using var c = Open();
        var page = Page(c, board, key.Item2, offset, limit);
        if (_pages.Count >= MaxCachedPages) _pages.Clear();
        _pages[key] = (generation, page);
        return page;
    }

    public async Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset now)
    {
        var key = SpanPeriods.Key(span, now);
        await using var c = Open();
        using var mine = Command(c, "SELECT score FROM scores WHERE board = $board AND span = $span AND player_id = $id",
            ("$board", board), ("$span", key), ("$id", playerId));
        if (mine.ExecuteScalar() is not long score)
            return new BoardPage(Scalar(c, "SELECT COUNT(*) FROM scores WHERE board = $board AND span = $span", ("$board", board), ("$span", key)), []);
        // The player's place in the board's order: everyone better, then the tied ones ahead (by id, descending).
        long place = CountAbove(c, board, key, score) + Scalar(c,
            "SELECT COUNT(*) FROM scores WHERE board = $board AND span = $span AND score = $score AND player_id > $id",
            ("$board", board), ("$span", key), ("$score", score), ("$id", playerId));
        long first = Math.Max(0, place - radius);
        return Page(c, board, key, first, (int)(place - first) + radius + 1);
    }

    private static BoardPage Page(SqliteConnection c, string board, string key, long offset, int limit)
    {
        long total = Scalar(c, "SELECT COUNT(*) FROM scores WHERE board = $board AND span = $span", ("$board", board), ("$span", key));
        using var cmd = Command(c, """
            SELECT s.player_id, p.name, s.score, s.at FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = $board AND s.span = $span ORDER BY s.score DESC, s.player_id DESC LIMIT $limit OFFSET $offset
            """, ("$board", board), ("$span", key), ("$limit", limit), ("$offset", offset));
        var rows = new List<(string id, string name, long score, long at)>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return new BoardPage(total, RankRows(rows, offset, score => 1 + CountAbove(c, board, key, score)));
    }

    /// <summary>
    /// Ranks a run of the board that starts at place <paramref name="offset"/>: ties share a rank (1, 2, 2, 4).
    /// Only the first row needs a count; after it a new score's rank is its place.
    /// </summary>
    internal static List<BoardEntry> RankRows(List<(string id, string name, long score, long at)> rows, long offset, Func<long, long> rankOf)
    {
        var entries = new List<BoardEntry>(rows.Count);
        long rank = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var (id, name, score, at) = rows[i];
            if (i == 0) rank = rankOf(score);
            else if (score != rows[i - 1].score) rank = offset + i + 1;
            entries.Add(new BoardEntry(rank, id, name, score, DateTimeOffset.FromUnixTimeMilliseconds(at)));
        }
        return entries;
    }

    private static long CountAbove(SqliteConnection c, string board, string key, long score) => Scalar(c,
        "SELECT COUNT(*) FROM scores WHERE board = $board AND span = $span AND score > $score",
        ("$board", board), ("$span", key), ("$score", score));

    /// <summary>Drops the boards of periods that ended more than a day ago.</summary>
    public Task<int> DropExpiredAsync(DateTimeOffset now) => Write(c =>
        Exec(c, "DELETE FROM scores WHERE expires IS NOT NULL AND expires <= $now", ("$now", now.ToUnixTimeMilliseconds())));

    public async Task<bool> PingAsync()
    {
        try
        {
            await using var c = Open();
            return Scalar(c, "SELECT 1") == 1;
        }
        catch (SqliteException) { return false; }
    }

    // ---- the writer ----

    private abstract class WriteJob
    {
        public abstract void Run(SqliteConnection c);
        public abstract void Succeed();
        public abstract void Fail(Exception e);
    }

    private sealed class WriteJob<T>(Func<SqliteConnection, T> work) : WriteJob
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        public override void Run(SqliteConnection c) => _result = work(c);
        public override void Succeed() => Done.TrySetResult(_result);
        public override void Fail(Exception e) => Done.TrySetException(e);
    }

    private Task<T> Write<T>(Func<SqliteConnection, T> work)
    {
        var job = new WriteJob<T>(work);
        if (!_jobs.Writer.TryWrite(job)) job.Fail(new ObjectDisposedException(nameof(SqliteBoardStore)));
        return job.Done.Task;
    }

    private async Task WriteLoop()
    {
        var batch = new List<WriteJob>(MaxBatch);
        var done = new List<WriteJob>(MaxBatch);
        while (await _jobs.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            done.Clear();
            while (batch.Count < MaxBatch && _jobs.Reader.TryRead(out var job)) batch.Add(job);
            try
            {
                Exec(_write, "BEGIN IMMEDIATE");
                foreach (var job in batch)
                {
                    // Each write in a savepoint of its own: one that fails leaves the others in the batch.
                    Exec(_write, "SAVEPOINT job");
                    try
                    {
                        job.Run(_write);
                        Exec(_write, "RELEASE job");
                        done.Add(job);
                    }
                    catch (SqliteException e)
                    {
                        Exec(_write, "ROLLBACK TO job");
                        Exec(_write, "RELEASE job");
                        job.Fail(e);
                    }
                }
                Exec(_write, "COMMIT");
                Interlocked.Increment(ref _generation);
                // Answered only now, with the commit on the disk.
                foreach (var job in done) job.Succeed();
            }
            catch (SqliteException e)
            {
                _log.LogError("a write to the database failed: SQLite error {Code}: {Message}", e.SqliteErrorCode, e.Message);
                try { if (!_write.AutoCommitMode()) Exec(_write, "ROLLBACK"); } catch (SqliteException) { }
                foreach (var job in done) job.Fail(e);
                foreach (var job in batch.Except(done)) job.Fail(e);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        _write.Dispose();
        SqliteConnection.ClearAllPools();
    }

    // ---- statements ----

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static int Exec(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteScalar() is long v ? v : 0;
    }
}

internal static class SqliteConnectionExtensions
{
    /// <summary>True when no transaction is open on the connection.</summary>
    public static bool AutoCommitMode(this SqliteConnection c) =>
        SQLitePCL.raw.sqlite3_get_autocommit(c.Handle) != 0;
}
