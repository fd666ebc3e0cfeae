using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Delve.Server;

/// <summary>
/// The boards in one SQLite file (the default store). WAL with synchronous=FULL: a commit is on the disk
/// before it returns, so a best that was answered survives a crash or a kill of the process.
/// Every write goes through one writer loop that puts whatever is waiting into one transaction (group
/// commit): one disk flush answers many submits, and no two writers ever wait on SQLite's lock. Every
/// statement is parameterised.
/// Ranks and pages come from memory: the server is the file's only writer, so it loads every board into a
/// <see cref="RankedBoard"/> at start and applies each commit's changes to them once the commit is on the
/// disk. A rank, a place or a page then costs O(log n) however long the board, where a COUNT over the
/// board's rows grew with every player. The tables stay the record; the boards are rebuilt from them.
/// </summary>
public sealed class SqliteBoardStore : IBoardStore
{
    public const string FileName = "leaderboard.db";

    // The most writes one transaction takes; more wait for the next one.
    private const int MaxBatch = 512;

    // The WAL is copied back into the database by a checkpointer of its own, off the writer: run inside a
    // commit (SQLite's automatic checkpoint), the copy and the database's flush held up every submit waiting
    // for that commit. It runs a passive checkpoint (one that never waits for the writer or readers) every
    // CheckpointEvery; once all of the WAL is copied, the next commit starts the file over, and the file is
    // cut back to WalSizeLimit. Should it still pass WalMaxBytes (readers holding old snapshots), the writer
    // itself waits for a full checkpoint and truncates the file.
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(100);
    private const long WalSizeLimit = 4L << 20;
    private const long WalMaxBytes = 64L << 20;

    private readonly string _connectionString;
    private readonly Channel<WriteJob> _jobs = Channel.CreateUnbounded<WriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly SqliteConnection _write;
    private readonly ILogger _log;
    private readonly BoardStoreOptions _options;

    // Every board period in memory, by (board, period key). Each board is guarded by its own lock; the map
    // itself is only added to by the writer.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string board, string key), RankedBoard> _boards = new();

    // Pages read lately with their names. A commit drops only the pages it could have changed (those of its
    // board and period that end at or below a changed score, or that are not full); a rename drops the pages
    // that show the player.
    private const int MaxCachedPages = 4096;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<PageKey, CachedPage> _pages = new();
    private long _renames;

    private readonly record struct PageKey(string Board, string Key, long Offset, int Limit, string? After);
    private sealed record CachedPage(IReadOnlyList<BoardEntry> Entries, long LowestScore, bool Full);

    public SqliteBoardStore(string dataDir, ILogger log, BoardStoreOptions? options = null)
    {
        _log = log;
        _options = options ?? BoardStoreOptions.Default;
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
        Exec(_write, "PRAGMA wal_autocheckpoint=0");
        Exec(_write, $"PRAGMA journal_size_limit={WalSizeLimit}");
        Exec(_write, """
            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY, token_hash BLOB NOT NULL UNIQUE, name TEXT NOT NULL, created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                board TEXT NOT NULL, span TEXT NOT NULL, player_id TEXT NOT NULL,
                score INTEGER NOT NULL, at INTEGER NOT NULL, expires INTEGER,
                PRIMARY KEY (board, span, player_id));
            CREATE INDEX IF NOT EXISTS scores_by_expiry ON scores (expires) WHERE expires IS NOT NULL;
            CREATE INDEX IF NOT EXISTS scores_by_player ON scores (player_id);
            DROP INDEX IF EXISTS scores_by_rank;
            """);
        // Columns added since the first files were made: the name as it is compared, bans, hidden entries.
        AddColumn("players", "name_key", "TEXT");
        AddColumn("players", "banned", "INTEGER NOT NULL DEFAULT 0");
        AddColumn("scores", "hidden", "INTEGER NOT NULL DEFAULT 0");
        Exec(_write, "CREATE UNIQUE INDEX IF NOT EXISTS players_by_name_key ON players (name_key) WHERE name_key IS NOT NULL");
        ClaimOlderNames();
        LoadBoards();
        // Threads of their own: both spend most of their time waiting for the disk, which would hold thread
        // pool threads the requests need, and a busy pool would leave a finished commit unanswered meanwhile.
        _writer = OnThread("sqlite writer", WriteLoop);
        _checkpointer = OnThread("sqlite checkpointer", CheckpointLoop);
    }

    private static Task OnThread(string name, Action loop)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { loop(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }

    private readonly Task _checkpointer;
    private readonly CancellationTokenSource _closing = new();

    private void CheckpointLoop()
    {
        using var c = Open();
        // The connection that finds the WAL copied whole and starts it over cuts it back to this size.
        Exec(c, $"PRAGMA journal_size_limit={WalSizeLimit}");
        while (!_closing.Token.WaitHandle.WaitOne(CheckpointEvery))
        {
            try { Exec(c, "PRAGMA wal_checkpoint(PASSIVE)"); }
            catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6) { }   // busy or locked: the next time
            catch (SqliteException e) { _log.LogWarning("a checkpoint of the WAL failed: SQLite error {Code}", e.SqliteErrorCode); }
        }
    }

    public string Path { get; }

    /// <summary>The WAL file's size now (0 when there is none), for the benchmarks.</summary>
    public long WalBytes => File.Exists(Path + "-wal") ? new FileInfo(Path + "-wal").Length : 0;

    /// <summary>
    /// Players made before names were claimed hold no key, so a newcomer could take a name that reads the same
    /// as theirs. Each gets the key of their name, the earliest player first; of two older players whose names
    /// read the same, the later keeps the name but holds no claim (a rename gives them one).
    /// </summary>
    private void ClaimOlderNames()
    {
        var unclaimed = new List<(string id, string name)>();
        using (var cmd = Command(_write, "SELECT id, name FROM players WHERE name_key IS NULL ORDER BY created, id"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) unclaimed.Add((r.GetString(0), r.GetString(1)));
        if (unclaimed.Count == 0) return;
        int claimed = 0;
        Exec(_write, "BEGIN IMMEDIATE");
        foreach (var (id, name) in unclaimed)
        {
            string key;
            try { key = PlayerNames.Key(name); }
            catch (ArgumentException) { continue; }   // not valid text: it can claim nothing
            claimed += Exec(_write, """
                UPDATE players SET name_key = $key WHERE id = $id AND NOT EXISTS (SELECT 1 FROM players WHERE name_key = $key)
                """, ("$id", id), ("$key", key));
        }
        Exec(_write, "COMMIT");
        _log.LogInformation("claimed the names of {Claimed} earlier players; {Left} share a name with an earlier one and hold none",
            claimed, unclaimed.Count - claimed);
    }

    private void AddColumn(string table, string column, string type)
    {
        using var cmd = Command(_write, $"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name = $name", ("$name", column));
        if ((long)cmd.ExecuteScalar()! == 0) Exec(_write, $"ALTER TABLE {table} ADD COLUMN {column} {type}");
    }

    private void LoadBoards()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var lists = new Dictionary<(string, string), List<RankedEntry>>();
        // One copy of each player id for every board it is on.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var cmd = Command(_write, "SELECT board, span, player_id, score, at FROM scores WHERE hidden = 0"))
        using (var r = cmd.ExecuteReader())
        {
            (string, string) current = ("", "");
            List<RankedEntry>? list = null;
            while (r.Read())
            {
                var key = (r.GetString(0), r.GetString(1));
                if (list == null || key != current)
                {
                    current = key;
                    if (!lists.TryGetValue(key, out list)) lists[key] = list = [];
                }
                var id = r.GetString(2);
                if (!ids.TryGetValue(id, out var shared)) ids[id] = shared = id;
                list.Add(new RankedEntry(r.GetInt64(3), r.GetInt64(4), shared));
            }
        }
        long count = 0;
        foreach (var (key, list) in lists)
        {
            count += list.Count;
            _boards[key] = RankedBoard.Build(list);
        }
        if (count > 0)
            _log.LogInformation("loaded {Count} entries of {Boards} boards in {Ms} ms", count, lists.Count, started.ElapsedMilliseconds);
    }

    private RankedBoard BoardOf(string board, string key) => _boards.GetOrAdd((board, key), static _ => RankedBoard.Build([]));

    /// <summary>A pooled connection; only the writer's commits need the synchronous setting.</summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    // ---- players ----

    public Task<NameOutcome> CreatePlayerAsync(string playerId, byte[] tokenHash, string name, string? nameKey = null) => Write(c =>
    {
        if (nameKey != null && NameHolder(c, nameKey) != null) return NameOutcome.Taken;
        Exec(c, "INSERT INTO players (id, token_hash, name, created, name_key) VALUES ($id, $hash, $name, $now, $key)",
            ("$id", playerId), ("$hash", tokenHash), ("$name", name), ("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()),
            ("$key", nameKey));
        return NameOutcome.Done;
    });

    private static string? NameHolder(SqliteConnection c, string nameKey)
    {
        using var cmd = Command(c, "SELECT id FROM players WHERE name_key = $key", ("$key", nameKey));
        return cmd.ExecuteScalar() as string;
    }

    public async Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash)
    {
        await using var c = Open();
        return ReadPlayer(c, "token_hash = $v", tokenHash);
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string playerId)
    {
        await using var c = Open();
        return ReadPlayer(c, "id = $v", playerId);
    }

    private static PlayerRecord? ReadPlayer(SqliteConnection c, string where, object value)
    {
        using var cmd = Command(c, $"SELECT id, name, banned FROM players WHERE {where}", ("$v", value));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerRecord(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0) : null;
    }

    public async Task<NameOutcome> RenamePlayerAsync(string playerId, string name, string? nameKey = null)
    {
        var outcome = await Write(c =>
        {
            if (nameKey != null && NameHolder(c, nameKey) is { } holder && holder != playerId) return NameOutcome.Taken;
            // Without a key the old one is let go too: a name that is not compared holds no claim.
            return Exec(c, "UPDATE players SET name = $name, name_key = $key WHERE id = $id",
                ("$id", playerId), ("$name", name), ("$key", nameKey)) == 1 ? NameOutcome.Done : NameOutcome.NoSuchPlayer;
        });
        if (outcome == NameOutcome.Done)
        {
            Interlocked.Increment(ref _renames);
            foreach (var (key, page) in _pages)
                if (page.Entries.Any(e => e.PlayerId == playerId)) _pages.TryRemove(key, out _);
        }
        return outcome;
    }

    public Task<bool> ReplaceTokenAsync(string playerId, byte[] oldTokenHash, byte[] newTokenHash) => Write(c =>
        ReadPlayer(c, "token_hash = $v", newTokenHash) == null && Exec(c, "UPDATE players SET token_hash = $new WHERE id = $id AND token_hash = $old",
            ("$id", playerId), ("$old", oldTokenHash), ("$new", newTokenHash)) == 1);

    // ---- moderation ----

    public async Task<bool> SetBannedAsync(string playerId, bool banned)
    {
        var changes = new List<Change>();
        bool found = await Write(c =>
        {
            if (Exec(c, "UPDATE players SET banned = $b WHERE id = $id", ("$id", playerId), ("$b", banned ? 1 : 0)) == 0) return false;
            // The entries stay in the table, hidden, so an unban shows them again as they were.
            using var cmd = Command(c, """
                UPDATE scores SET hidden = $b WHERE player_id = $id AND hidden <> $b RETURNING board, span, score, at
                """, ("$id", playerId), ("$b", banned ? 1 : 0));
            using var r = cmd.ExecuteReader();
            while (r.Read())
                changes.Add(new Change(r.GetString(0), r.GetString(1), playerId, banned ? null : (r.GetInt64(2), r.GetInt64(3)), r.GetInt64(2)));
            return true;
        }, changes);
        return found;
    }

    public async Task<int> RemoveScoresAsync(string playerId)
    {
        var changes = new List<Change>();
        await Write(c =>
        {
            using var cmd = Command(c, "DELETE FROM scores WHERE player_id = $id RETURNING board, span, score", ("$id", playerId));
            using var r = cmd.ExecuteReader();
            while (r.Read()) changes.Add(new Change(r.GetString(0), r.GetString(1), playerId, null, r.GetInt64(2)));
            return true;
        }, changes);
        return changes.Count;
    }

    // ---- scores ----

    public async Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now)
    {
        var keys = SpanPeriods.All.Select(s => SpanPeriods.Key(s, now)).ToArray();
        var changes = new List<Change>(3);
        var best = new long[3];
        var raised = new bool[3];
        var ranks = new long[3];
        await Write(c =>
        {
            bool banned = Prepared("SELECT banned FROM players WHERE id = $id", ("$id", playerId)).ExecuteScalar() is long b && b != 0;
            long at = now.ToUnixTimeMilliseconds();
            for (int i = 0; i < 3; i++)
            {
                var sql = banned
                    ? "SELECT score FROM scores WHERE board = $board AND span = $span AND player_id = $id"
                    : "SELECT score FROM scores WHERE board = $board AND span = $span AND player_id = $id AND hidden = 0";
                long? old = Prepared(sql, ("$board", board), ("$span", keys[i]), ("$id", playerId)).ExecuteScalar() is long v ? v : null;
                raised[i] = old == null || score > old;
                best[i] = raised[i] ? score : old!.Value;
                // A banned player's submit is answered as if it were kept, and changes nothing.
                if (!raised[i] || banned) continue;
                // Only a better score replaces the stored one; an equal one keeps the earlier time.
                Prepared("""
                    INSERT INTO scores (board, span, player_id, score, at, expires) VALUES ($board, $span, $id, $score, $at, $expires)
                    ON CONFLICT (board, span, player_id) DO UPDATE SET score = excluded.score, at = excluded.at, hidden = 0
                    """,
                    ("$board", board), ("$span", keys[i]), ("$id", playerId), ("$score", score), ("$at", at),
                    ("$expires", (object?)SpanPeriods.ExpiresAt(SpanPeriods.All[i], now, _options)?.ToUnixTimeMilliseconds() ?? DBNull.Value))
                    .ExecuteNonQuery();
                changes.Add(new Change(board, keys[i], playerId, (score, at), old));
            }
            return true;
        }, changes, () =>
        {
            // Ranked by the writer as soon as its commit reaches the boards, before any later commit can.
            // The best answered is the one on the board: a better submit of the same player in the same
            // commit already replaced this one, and ranking this one would count that one above it.
            for (int i = 0; i < 3; i++)
            {
                var ranked = BoardOf(board, keys[i]);
                lock (ranked)
                {
                    if (ranked.TryGet(playerId, out var mine) && mine.Score > best[i]) best[i] = mine.Score;
                    ranks[i] = ranked.RankOf(best[i]);
                }
            }
        });
        return new SubmitResult(new(best[0], raised[0], ranks[0]), new(best[1], raised[1], ranks[1]), new(best[2], raised[2], ranks[2]));
    }

    public Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset at) =>
        CachedPageOf(new PageKey(board, SpanPeriods.Key(span, at), offset, limit, null), b => offset);

    public Task<BoardPage> TopAfterAsync(string board, BoardSpan span, PageCursor after, int limit, DateTimeOffset at) =>
        CachedPageOf(new PageKey(board, SpanPeriods.Key(span, at), after.Rank, limit, after.PlayerId), b =>
        {
            long place = b.PlaceOf(after.PlayerId);
            if (place >= 0 && b.TryGet(after.PlayerId, out var e) && b.RankOf(e.Score) == after.Rank) return place + 1;
            // The entry moved or went: go on from the first entry ranked below the cursor's rank, that is
            // after every entry that scores at least as much as the one now at that place.
            if (after.Rank < 1) return 0;
            var at = b.Range(after.Rank - 1, 1);
            return at.Count == 0 ? b.Count : b.CountAbove(at[0].entry.Score - 1);
        });

    public async Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset at)
    {
        var ranked = BoardOf(board, SpanPeriods.Key(span, at));
        List<(long rank, RankedEntry entry)> rows;
        long total;
        lock (ranked)
        {
            total = ranked.Count;
            long place = ranked.PlaceOf(playerId);
            if (place < 0) return new BoardPage(total, []);
            long first = Math.Max(0, place - radius);
            rows = ranked.Range(first, (int)(place - first) + radius + 1);
        }
        return new BoardPage(total, await Named(rows));
    }

    private async Task<BoardPage> CachedPageOf(PageKey key, Func<RankedBoard, long> firstPlace)
    {
        var ranked = BoardOf(key.Board, key.Key);
        if (_pages.TryGetValue(key, out var cached)) return new BoardPage(ranked.PublishedCount, cached.Entries);
        List<(long rank, RankedEntry entry)> rows;
        long version, total;
        lock (ranked)
        {
            version = ranked.Version;
            total = ranked.Count;
            rows = ranked.Range(firstPlace(ranked), key.Limit);
        }
        long renames = Interlocked.Read(ref _renames);
        var entries = await Named(rows);
        var page = new CachedPage(entries, entries.Count > 0 ? entries[^1].Score : long.MinValue, entries.Count == key.Limit);
        if (_pages.Count >= MaxCachedPages) _pages.Clear();
        _pages[key] = page;
        // Put first, checked after: a commit or rename in between either saw this page and dropped it, or
        // changed the counts checked here, and the page goes.
        bool current;
        lock (ranked) current = ranked.Version == version;
        if (!current || Interlocked.Read(ref _renames) != renames) _pages.TryRemove(new(key, page));
        return new BoardPage(total, entries);
    }

    /// <summary>The rows with their players' names.</summary>
    private async Task<List<BoardEntry>> Named(List<(long rank, RankedEntry entry)> rows)
    {
        var names = new Dictionary<string, string>(rows.Count, StringComparer.Ordinal);
        if (rows.Count > 0)
        {
            await using var c = Open();
            using var cmd = c.CreateCommand();
            var sql = new System.Text.StringBuilder("SELECT id, name FROM players WHERE id IN (");
            for (int i = 0; i < rows.Count; i++)
            {
                if (i > 0) sql.Append(',');
                sql.Append("$p").Append(i);
                cmd.Parameters.AddWithValue("$p" + i, rows[i].entry.Player);
            }
            cmd.CommandText = sql.Append(')').ToString();
            using var r = cmd.ExecuteReader();
            while (r.Read()) names[r.GetString(0)] = r.GetString(1);
        }
        return rows.Select(row => new BoardEntry(row.rank, row.entry.Player, names.GetValueOrDefault(row.entry.Player, ""),
            row.entry.Score, DateTimeOffset.FromUnixTimeMilliseconds(row.entry.At))).ToList();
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

    /// <summary>Drops the boards of periods no longer kept.</summary>
    public async Task<int> DropExpiredAsync(DateTimeOffset now)
    {
        // In writes of a few thousand rows: a day's board of a million players dropped in one transaction
        // would hold every submit behind it for seconds.
        const int Chunk = 5000;
        int dropped = 0;
        while (true)
        {
            var changes = new List<Change>();
            await Write(c =>
            {
                using var cmd = Command(c, """
                    DELETE FROM scores WHERE rowid IN (SELECT rowid FROM scores WHERE expires IS NOT NULL AND expires <= $now LIMIT $chunk)
                    RETURNING board, span, player_id, score, hidden
                    """, ("$now", now.ToUnixTimeMilliseconds()), ("$chunk", Chunk));
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    if (r.GetInt64(4) == 0) changes.Add(new Change(r.GetString(0), r.GetString(1), r.GetString(2), null, r.GetInt64(3)));
                    else changes.Add(new Change("", "", "", null, null));   // hidden: counted, on no board
                return true;
            }, changes, () =>
            {
                // In the writer, which alone adds to the boards: a board emptied here cannot be refilled meanwhile.
                // The running day's and week's boards stay even when empty (readers may be caching them).
                string today = SpanPeriods.Key(BoardSpan.Day, now), thisWeek = SpanPeriods.Key(BoardSpan.Week, now);
                foreach (var (key, ranked) in _boards)
                    if (ranked.Count == 0 && key.key != "all" && key.key != today && key.key != thisWeek)
                        _boards.TryRemove(new(key, ranked));
            });
            dropped += changes.Count;
            if (changes.Count < Chunk) return dropped;
        }
    }

    public async Task<bool> PingAsync()
    {
        try
        {
            await using var c = Open();
            return Scalar(c, "SELECT 1") == 1;
        }
        catch (SqliteException) { return false; }
    }

    // ---- applying commits to the boards ----

    /// <summary>One entry's change, applied to the boards once its commit is on the disk.</summary>
    private sealed record Change(string Board, string Key, string Player, (long score, long at)? Now, long? OldScore);

    private void Apply(List<Change> changes)
    {
        foreach (var group in changes.Where(ch => ch.Player.Length > 0).GroupBy(ch => (ch.Board, ch.Key)))
        {
            var ranked = BoardOf(group.Key.Board, group.Key.Key);
            long highest = long.MinValue;
            lock (ranked)
            {
                foreach (var ch in group)
                {
                    if (ch.Now is { } v) ranked.Set(ch.Player, v.score, v.at);
                    else ranked.Remove(ch.Player);
                    highest = Math.Max(highest, Math.Max(ch.Now?.score ?? long.MinValue, ch.OldScore ?? long.MinValue));
                }
            }
            foreach (var (key, page) in _pages)
                if (key.Board == group.Key.Board && key.Key == group.Key.Key && (!page.Full || highest >= page.LowestScore))
                    _pages.TryRemove(key, out _);
        }
    }

    // ---- the writer ----

    private abstract class WriteJob
    {
        public List<Change>? Changes;
        public Action? Committed;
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

    /// <summary>Runs the work in the writer's next transaction; the changes it lists reach the boards once it commits.</summary>
    private Task<T> Write<T>(Func<SqliteConnection, T> work, List<Change>? changes = null, Action? committed = null)
    {
        var job = new WriteJob<T>(work) { Changes = changes, Committed = committed };
        if (!_jobs.Writer.TryWrite(job)) job.Fail(new ObjectDisposedException(nameof(SqliteBoardStore)));
        return job.Done.Task;
    }

    /// <summary>The largest the WAL file has been after a commit, for the benchmarks.</summary>
    public long LargestWalBytes => Interlocked.Read(ref _largestWal);
    private long _largestWal;

    private void WriteLoop()
    {
        var batch = new List<WriteJob>(MaxBatch);
        var done = new List<WriteJob>(MaxBatch);
        var changes = new List<Change>();
        while (WaitForWrites())
        {
            batch.Clear();
            done.Clear();
            while (batch.Count < MaxBatch && _jobs.Reader.TryRead(out var job)) batch.Add(job);
            try
            {
                Prepared("BEGIN IMMEDIATE").ExecuteNonQuery();
                foreach (var job in batch)
                {
                    // Each write in a savepoint of its own: one that fails leaves the others in the batch.
                    Prepared("SAVEPOINT job").ExecuteNonQuery();
                    try
                    {
                        job.Run(_write);
                        Prepared("RELEASE job").ExecuteNonQuery();
                        done.Add(job);
                    }
                    catch (SqliteException e)
                    {
                        Prepared("ROLLBACK TO job").ExecuteNonQuery();
                        Prepared("RELEASE job").ExecuteNonQuery();
                        job.Fail(e);
                    }
                }
                Prepared("COMMIT").ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.LogError("a write to the database failed: SQLite error {Code}: {Message}", e.SqliteErrorCode, e.Message);
                try { if (!_write.AutoCommitMode()) Exec(_write, "ROLLBACK"); } catch (SqliteException) { }
                foreach (var job in batch) job.Fail(e);
                continue;
            }
            // On the disk: the boards take the changes, then the writes are answered.
            changes.Clear();
            foreach (var job in done)
                if (job.Changes != null) changes.AddRange(job.Changes);
            try { Apply(changes); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // The record is safe on the disk; the boards in memory are rebuilt from it.
                _log.LogError("the boards in memory lost step with the database ({Message}); reloading them", e.Message);
                _boards.Clear();
                _pages.Clear();
                LoadBoards();
            }
            foreach (var job in done)
            {
                job.Committed?.Invoke();
                job.Succeed();
            }
            KeepWalBounded();
        }
    }

    private bool WaitForWrites()
    {
        var waiting = _jobs.Reader.WaitToReadAsync();
        return waiting.IsCompletedSuccessfully ? waiting.Result : waiting.AsTask().GetAwaiter().GetResult();
    }

    // The checkpointer copies the WAL while commits go on, so under a steady stream of commits it seldom
    // finds the whole WAL copied at a moment no commit follows, and the file is not started over. So after a
    // commit that leaves the WAL past WalWrapBytes the writer runs a passive checkpoint itself: only the
    // frames since the checkpointer's last pass are left to copy, and as no other writer can append before
    // the writer's next commit, that commit starts the WAL over (and cuts it back to WalSizeLimit). Should
    // the WAL still pass WalMaxBytes (readers holding old snapshots), the writer waits for a full checkpoint
    // and truncates the file.
    private const long WalWrapBytes = 16L << 20;

    private void KeepWalBounded()
    {
        long size = WalBytes;
        if (size > _largestWal) Interlocked.Exchange(ref _largestWal, size);
        if (size <= WalWrapBytes || size <= _walSizeAfterCheckpoint) return;
        try
        {
            Exec(_write, size > WalMaxBytes ? "PRAGMA wal_checkpoint(TRUNCATE)" : "PRAGMA wal_checkpoint(PASSIVE)");
            // The file only shrinks at the next commit: until it has grown past this, there is nothing to do.
            _walSizeAfterCheckpoint = size;
        }
        catch (SqliteException e) { _log.LogWarning("a checkpoint of the WAL failed: SQLite error {Code}", e.SqliteErrorCode); }
    }

    private long _walSizeAfterCheckpoint;

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        _closing.Cancel();
        await _checkpointer.ConfigureAwait(false);
        foreach (var cmd in _prepared.Values) cmd.Dispose();
        _write.Dispose();
        SqliteConnection.ClearAllPools();
    }

    // ---- statements ----

    // The writer's statements, each prepared once: a submit runs seven of them, and parsing and planning
    // them anew each time cost more than running them. Only the writer's thread uses these.
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);

    private SqliteCommand Prepared(string sql, params (string name, object? value)[] args)
    {
        if (!_prepared.TryGetValue(sql, out var cmd))
        {
            cmd = _write.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
            cmd.Prepare();
            _prepared[sql] = cmd;
        }
        foreach (var (name, value) in args) cmd.Parameters[name].Value = value ?? DBNull.Value;
        return cmd;
    }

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
