using System.Globalization;
using StackExchange.Redis;

namespace Delve.Server;

/// <summary>
/// The boards in Redis, shared by any number of servers. Layout (see docs/leaderboard.md):
///   delve:{player}:token               hash  SHA-256 of a token (hex) -> player id
///   delve:{player}:name                hash  player id -> name
///   delve:board:{B}:all                zset  player id -> best score (and :week:2026-W52, :day:2026-12-25)
///   delve:board:{B}:at:all             hash  player id -> when that best was made (unix ms), per span
/// The braces are hash tags: a board's keys (every span) sit in one cluster slot, so one script can touch
/// them all. Dated keys expire a day after their period ends.
/// </summary>
public sealed class RedisBoardStore : IBoardStore
{
    private const string TokenKey = "delve:{player}:token";
    private const string NameKey = "delve:{player}:name";

    // Keep-best in every span at once: ZADD GT only ever raises a score; the time of the best moves with it.
    // Scores go in and come out as strings, so every whole number up to 2^53 - 1 stays exact.
    // KEYS: zset and times hash of each span; ARGV: player, score, now (ms), then each span's expiry (s, 0 = none).
    // Answers per span: the old best ("" for none), the new best, 1 if it changed, the rank.
    private const string SubmitScript = """
        local out = {}
        for i = 0, 2 do
          local z, at = KEYS[i * 2 + 1], KEYS[i * 2 + 2]
          local old = redis.call('ZSCORE', z, ARGV[1])
          local changed = redis.call('ZADD', z, 'GT', 'CH', ARGV[2], ARGV[1])
          if changed == 1 then redis.call('HSET', at, ARGV[1], ARGV[3]) end
          local best = redis.call('ZSCORE', z, ARGV[1])
          local rank = redis.call('ZCOUNT', z, '(' .. best, '+inf') + 1
          local expires = tonumber(ARGV[4 + i])
          if expires > 0 then
            redis.call('EXPIREAT', z, expires)
            redis.call('EXPIREAT', at, expires)
          end
          out[#out + 1] = old or ''
          out[#out + 1] = best
          out[#out + 1] = changed
          out[#out + 1] = rank
        end
        return out
        """;

    // A run of a board: the whole count, the first row's rank (ties share it), then id, score, time per row.
    // KEYS: zset, times hash; ARGV: offset, count, and a player id to centre on (with the count as the radius).
    private const string PageScript = """
        local z, at = KEYS[1], KEYS[2]
        local total = redis.call('ZCARD', z)
        local first, count = tonumber(ARGV[1]), tonumber(ARGV[2])
        if ARGV[3] ~= '' then
          local place = redis.call('ZREVRANK', z, ARGV[3])
          if not place then return {total, 0} end
          first = math.max(0, place - count)
          count = place - first + count + 1
        end
        if count <= 0 then return {total, 0} end
        local rows = redis.call('ZREVRANGE', z, first, first + count - 1, 'WITHSCORES')
        if #rows == 0 then return {total, 0} end
        local ids = {}
        for i = 1, #rows, 2 do ids[#ids + 1] = rows[i] end
        local times = redis.call('HMGET', at, unpack(ids))
        local out = {total, first, redis.call('ZCOUNT', z, '(' .. rows[2], '+inf') + 1}
        for i = 1, #ids do
          out[#out + 1] = ids[i]
          out[#out + 1] = rows[i * 2]
          out[#out + 1] = times[i] or '0'
        end
        return out
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;

    // Names read lately, so a page is one call to Redis: a rename made through this server shows at once, one
    // made through another server within NameLife.
    private static readonly TimeSpan NameLife = TimeSpan.FromSeconds(10);
    private const int MaxNames = 100_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string name, long until)> _names = new();

    private RedisBoardStore(ConnectionMultiplexer redis)
    {
        _redis = redis;
        _db = redis.GetDatabase();
    }

    /// <summary>Connects to "redis://HOST:PORT"; throws with a plain message when it cannot.</summary>
    public static async Task<RedisBoardStore> ConnectAsync(string address)
    {
        var endpoint = ParseAddress(address);
        var options = new ConfigurationOptions { AbortOnConnectFail = true, ConnectTimeout = 5000, SyncTimeout = 5000 };
        options.EndPoints.Add(endpoint);
        var redis = await ConnectionMultiplexer.ConnectAsync(options);
        return new RedisBoardStore(redis);
    }

    /// <summary>"redis://HOST:PORT" (the port defaults to 6379) as HOST:PORT.</summary>
    public static string ParseAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != "redis" || uri.Host.Length == 0
            || uri.AbsolutePath is not ("" or "/") || uri.Query.Length > 0 || uri.UserInfo.Length > 0)
            throw new FormatException($"'{address}' is not a Redis address of the form redis://HOST:PORT");
        int port = uri.IsDefaultPort || uri.Port < 0 ? 6379 : uri.Port;
        return uri.HostNameType == UriHostNameType.IPv6 ? $"[{uri.DnsSafeHost}]:{port}" : $"{uri.Host}:{port}";
    }

    internal static string BoardKey(string board, string spanKey) => $"delve:board:{{{board}}}:{spanKey}";
    internal static string TimesKey(string board, string spanKey) => $"delve:board:{{{board}}}:at:{spanKey}";

    private static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);

    // ---- players ----

    public async Task CreatePlayerAsync(string playerId, byte[] tokenHash, string name)
    {
        var tx = _db.CreateTransaction();
        var token = tx.HashSetAsync(TokenKey, Hex(tokenHash), playerId, When.NotExists);
        _ = tx.HashSetAsync(NameKey, playerId, name);
        if (!await tx.ExecuteAsync() || !await token) throw new InvalidOperationException("a token was issued twice");
    }

    public async Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash)
    {
        var id = await _db.HashGetAsync(TokenKey, Hex(tokenHash));
        if (id.IsNullOrEmpty) return null;
        var name = await _db.HashGetAsync(NameKey, id);
        return new PlayerRecord(id!, name.IsNull ? "" : name!);
    }

    public async Task<bool> RenamePlayerAsync(string playerId, string name)
    {
        var tx = _db.CreateTransaction();
        tx.AddCondition(Condition.HashExists(NameKey, playerId));
        _ = tx.HashSetAsync(NameKey, playerId, name);
        bool done = await tx.ExecuteAsync();
        if (done) _names.TryRemove(playerId, out _);
        return done;
    }

    // ---- scores ----

    public async Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now)
    {
        var keys = new RedisKey[6];
        var args = new RedisValue[6];
        args[0] = playerId;
        args[1] = score.ToString(CultureInfo.InvariantCulture);
        args[2] = now.ToUnixTimeMilliseconds();
        for (int i = 0; i < 3; i++)
        {
            var span = SpanPeriods.All[i];
            var key = SpanPeriods.Key(span, now);
            keys[i * 2] = BoardKey(board, key);
            keys[i * 2 + 1] = TimesKey(board, key);
            args[3 + i] = SpanPeriods.ExpiresAt(span, now)?.ToUnixTimeSeconds() ?? 0;
        }
        var reply = (RedisResult[])(await _db.ScriptEvaluateAsync(SubmitScript, keys, args))!;
        var spans = new SpanResult[3];
        for (int i = 0; i < 3; i++)
            spans[i] = new SpanResult(Whole(reply[i * 4 + 1]), (long)reply[i * 4 + 2] == 1, (long)reply[i * 4 + 3]);
        return new SubmitResult(spans[0], spans[1], spans[2]);
    }

    public Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset now) =>
        Page(board, SpanPeriods.Key(span, now), offset, limit, "");

    public Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset now) =>
        Page(board, SpanPeriods.Key(span, now), 0, radius, playerId);

    private async Task<BoardPage> Page(string board, string spanKey, int offset, int count, string centre)
    {
        var reply = (RedisResult[])(await _db.ScriptEvaluateAsync(PageScript,
            [BoardKey(board, spanKey), TimesKey(board, spanKey)], [offset, count, centre]))!;
        long total = (long)reply[0];
        if (reply.Length < 3) return new BoardPage(total, []);
        long first = (long)reply[1];
        var rows = new List<(string id, string name, long score, long at)>();
        for (int i = 3; i + 2 < reply.Length; i += 3)
            rows.Add(((string)reply[i]!, "", Whole(reply[i + 1]), long.Parse((string)reply[i + 2]!, CultureInfo.InvariantCulture)));
        // The names live under the players' own key (another cluster slot): those not read lately are a second call.
        long now = Environment.TickCount64;
        var missing = new List<int>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (_names.TryGetValue(rows[i].id, out var known) && known.until > now) rows[i] = rows[i] with { name = known.name };
            else missing.Add(i);
        }
        if (missing.Count > 0)
        {
            var names = await _db.HashGetAsync(NameKey, missing.Select(i => (RedisValue)rows[i].id).ToArray());
            if (_names.Count >= MaxNames) _names.Clear();
            for (int k = 0; k < missing.Count; k++)
            {
                var name = names[k].IsNull ? "" : (string)names[k]!;
                rows[missing[k]] = rows[missing[k]] with { name = name };
                _names[rows[missing[k]].id] = (name, now + (long)NameLife.TotalMilliseconds);
            }
        }
        long firstRank = (long)reply[2];
        return new BoardPage(total, SqliteBoardStore.RankRows(rows, first, _ => firstRank));
    }

    /// <summary>A score as Redis prints it ("20", "9007199254740991"): exact for every whole number up to 2^53.</summary>
    private static long Whole(RedisResult r) => (long)double.Parse((string)r!, NumberStyles.Float, CultureInfo.InvariantCulture);

    public async Task<bool> PingAsync()
    {
        try { await _db.PingAsync(); return true; }
        catch (RedisException) { return false; }
    }

    public async ValueTask DisposeAsync() => await _redis.CloseAsync();
}
