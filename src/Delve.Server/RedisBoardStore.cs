using System.Globalization;
using StackExchange.Redis;

namespace Delve.Server;

/// <summary>
/// The boards in Redis, shared by any number of servers. Layout (see docs/leaderboard.md):
///   delve:{player}:token               hash  SHA-256 of a token (hex) -> player id
///   delve:{player}:name                hash  player id -> name
///   delve:{player}:namekey             hash  a name as it is compared -> the player holding it
///   delve:{player}:keyof               hash  player id -> the name key they hold
///   delve:{player}:banned              set   banned players
///   delve:boards                       set   the boards any server has written to
///   delve:board:{B}:all                zset  entry -> best score (and :week:2026-W52, :day:2026-12-25)
///   delve:board:{B}:at:all             hash  player id -> when that best was made (unix ms), per span
///   delve:board:{B}:periods            zset  the board's period keys -> when they expire (unix s; +inf: never)
///   delve:board:{B}:banned             set   the banned players, kept beside the board so a submit checks it in its script
///   delve:board:{B}:hidden             hash  "period|player" -> "score|at" of a banned player's entries
/// An entry is "(9999999999999 - at, 13 digits):player": equal scores are ordered by member, and ZREVRANGE
/// lists them from the largest member, so the earlier achiever comes first. Entries made before that
/// (the bare player id) are still read, and take the new form at the player's next better score.
/// The braces are hash tags: a board's keys (every span) sit in one cluster slot, so one script can touch
/// them all, and the player keys share another. Dated keys expire once their period is no longer kept.
/// </summary>
public sealed class RedisBoardStore : IBoardStore
{
    private const string TokenKey = "delve:{player}:token";
    private const string NameKey = "delve:{player}:name";
    private const string NameKeyKey = "delve:{player}:namekey";
    private const string KeyOfKey = "delve:{player}:keyof";
    private const string BannedKey = "delve:{player}:banned";
    private const string BoardsKey = "delve:boards";

    // Finds a player's entry: its member, score and time (nil when they have none).
    private const string MemberFunction = """
        local function entry_of(z, at, id)
          local t = redis.call('HGET', at, id)
          if not t then return nil end
          local m = string.format('%013d', 9999999999999 - tonumber(t)) .. ':' .. id
          local s = redis.call('ZSCORE', z, m)
          if s then return m, s, t end
          s = redis.call('ZSCORE', z, id)
          if s then return id, s, t end
          return nil
        end
        local function member_for(id, t) return string.format('%013d', 9999999999999 - tonumber(t)) .. ':' .. id end

        """;

    // Keep-best in every span at once: a better score replaces the entry (and its time); an equal one keeps
    // the earlier time. Scores go in and come out as strings, so every whole number up to 2^53 - 1 stays exact.
    // KEYS: zset and times hash of each span, the board's banned set, hidden hash and periods.
    // ARGV: player, score, now (ms), each span's expiry (s, 0 = none), each span's period key.
    // Answers per span: the old best ("" for none), the new best, 1 if it changed, the rank. A banned player
    // gets the answer their score would have had, and nothing changes.
    private const string SubmitScript = MemberFunction + """
        local id, score, now = ARGV[1], ARGV[2], ARGV[3]
        local banned = redis.call('SISMEMBER', KEYS[7], id) == 1
        local out = {}
        for i = 0, 2 do
          local z, at = KEYS[i * 2 + 1], KEYS[i * 2 + 2]
          local m, old = entry_of(z, at, id)
          if banned then
            local h = redis.call('HGET', KEYS[8], ARGV[7 + i] .. '|' .. id)
            old = h and string.match(h, '^([^|]+)') or nil
          end
          local changed, best = 0, old
          if old == false or old == nil or tonumber(score) > tonumber(old) then changed, best = 1, score end
          if changed == 1 and not banned then
            if m then redis.call('ZREM', z, m) end
            redis.call('ZADD', z, score, member_for(id, now))
            redis.call('HSET', at, id, now)
            local expires = tonumber(ARGV[4 + i])
            if expires > 0 then
              redis.call('EXPIREAT', z, expires)
              redis.call('EXPIREAT', at, expires)
              redis.call('ZADD', KEYS[9], expires, ARGV[7 + i])
            else
              redis.call('ZADD', KEYS[9], '+inf', ARGV[7 + i])
            end
          end
          out[#out + 1] = old or ''
          out[#out + 1] = best
          out[#out + 1] = changed
          out[#out + 1] = redis.call('ZCOUNT', z, '(' .. best, '+inf') + 1
        end
        return out
        """;

    // A run of a board: the whole count, the first row's place and rank (ties share it), then member, score
    // and time per row (the time only for entries of the older form: the others carry it).
    // KEYS: zset, times hash. ARGV: mode, then
    //   'top': offset, count;  'around': player, radius;  'after': player, rank, count.
    private const string PageScript = MemberFunction + """
        local z, at = KEYS[1], KEYS[2]
        local total = redis.call('ZCARD', z)
        local mode = ARGV[1]
        local first, count
        if mode == 'top' then
          first, count = tonumber(ARGV[2]), tonumber(ARGV[3])
        elseif mode == 'around' then
          local m = entry_of(z, at, ARGV[2])
          if not m then return {total} end
          local place = redis.call('ZREVRANK', z, m)
          local radius = tonumber(ARGV[3])
          first = math.max(0, place - radius)
          count = place - first + radius + 1
        else
          count = tonumber(ARGV[4])
          local rank = tonumber(ARGV[3])
          local m, s = entry_of(z, at, ARGV[2])
          if rank < 1 then
            first = 0
          elseif m and redis.call('ZCOUNT', z, '(' .. s, '+inf') + 1 == rank then
            first = redis.call('ZREVRANK', z, m) + 1
          else
            -- The cursor's entry moved or went: on from the first entry ranked below the cursor's rank.
            local r = redis.call('ZREVRANGE', z, rank - 1, rank - 1, 'WITHSCORES')
            if #r == 0 then return {total} end
            first = redis.call('ZCOUNT', z, r[2], '+inf')
          end
        end
        if count <= 0 then return {total} end
        local rows = redis.call('ZREVRANGE', z, first, first + count - 1, 'WITHSCORES')
        if #rows == 0 then return {total} end
        local out = {total, first, redis.call('ZCOUNT', z, '(' .. rows[2], '+inf') + 1}
        for i = 1, #rows, 2 do
          out[#out + 1] = rows[i]
          out[#out + 1] = rows[i + 1]
          if string.sub(rows[i], 14, 14) == ':' then out[#out + 1] = '' else out[#out + 1] = redis.call('HGET', at, rows[i]) or '0' end
        end
        return out
        """;

    // Bans (ARGV[2] = 1) or unbans a player on one board, in every period the board has.
    // KEYS: banned set, hidden hash, periods. ARGV: player, ban, now (s), board key prefix.
    // Answers how many entries it hid or showed again.
    private const string BanScript = MemberFunction + """
        local id, ban, now, prefix = ARGV[1], ARGV[2] == '1', tonumber(ARGV[3]), ARGV[4]
        redis.call('ZREMRANGEBYSCORE', KEYS[3], '-inf', '(' .. now)
        local periods = redis.call('ZRANGE', KEYS[3], 0, -1, 'WITHSCORES')
        if ban then redis.call('SADD', KEYS[1], id) else redis.call('SREM', KEYS[1], id) end
        local n = 0
        for i = 1, #periods, 2 do
          local period, expires = periods[i], periods[i + 1]
          local z, at, field = prefix .. period, prefix .. 'at:' .. period, periods[i] .. '|' .. id
          if ban then
            local m, s, t = entry_of(z, at, id)
            if m then
              redis.call('ZREM', z, m)
              redis.call('HDEL', at, id)
              redis.call('HSET', KEYS[2], field, s .. '|' .. t)
              n = n + 1
            end
          else
            local h = redis.call('HGET', KEYS[2], field)
            if h then
              redis.call('HDEL', KEYS[2], field)
              local s, t = string.match(h, '^([^|]+)|([^|]+)$')
              local m, current = entry_of(z, at, id)
              if not m or tonumber(s) > tonumber(current) then
                if m then redis.call('ZREM', z, m) end
                redis.call('ZADD', z, s, member_for(id, t))
                redis.call('HSET', at, id, t)
                if expires ~= 'inf' then
                  redis.call('EXPIREAT', z, expires)
                  redis.call('EXPIREAT', at, expires)
                end
              end
              n = n + 1
            end
          end
        end
        return n
        """;

    // Deletes a player's entries on one board, in every period, hidden ones too. Same KEYS and ARGV as the ban.
    private const string RemoveScript = MemberFunction + """
        local id, now, prefix = ARGV[1], tonumber(ARGV[3]), ARGV[4]
        redis.call('ZREMRANGEBYSCORE', KEYS[3], '-inf', '(' .. now)
        local periods = redis.call('ZRANGE', KEYS[3], 0, -1)
        local n = 0
        for i = 1, #periods do
          local z, at = prefix .. periods[i], prefix .. 'at:' .. periods[i]
          local m = entry_of(z, at, id)
          if m then
            redis.call('ZREM', z, m)
            redis.call('HDEL', at, id)
            n = n + 1
          end
          n = n + redis.call('HDEL', KEYS[2], periods[i] .. '|' .. id)
        end
        return n
        """;

    // KEYS: token, name, namekey, keyof. ARGV: token hash (hex), player, name, name key ('' for none).
    // Answers 0 done, 1 name taken, 2 token issued twice.
    private const string CreateScript = """
        if ARGV[4] ~= '' and redis.call('HEXISTS', KEYS[3], ARGV[4]) == 1 then return 1 end
        if redis.call('HSETNX', KEYS[1], ARGV[1], ARGV[2]) == 0 then return 2 end
        redis.call('HSET', KEYS[2], ARGV[2], ARGV[3])
        if ARGV[4] ~= '' then
          redis.call('HSET', KEYS[3], ARGV[4], ARGV[2])
          redis.call('HSET', KEYS[4], ARGV[2], ARGV[4])
        end
        return 0
        """;

    // KEYS: name, namekey, keyof. ARGV: player, name, name key ('' for none). Answers 0 done, 1 taken, 2 no player.
    private const string RenameScript = """
        if redis.call('HEXISTS', KEYS[1], ARGV[1]) == 0 then return 2 end
        if ARGV[3] ~= '' then
          local holder = redis.call('HGET', KEYS[2], ARGV[3])
          if holder and holder ~= ARGV[1] then return 1 end
        end
        local old = redis.call('HGET', KEYS[3], ARGV[1])
        if old and redis.call('HGET', KEYS[2], old) == ARGV[1] then redis.call('HDEL', KEYS[2], old) end
        redis.call('HSET', KEYS[1], ARGV[1], ARGV[2])
        if ARGV[3] ~= '' then
          redis.call('HSET', KEYS[2], ARGV[3], ARGV[1])
          redis.call('HSET', KEYS[3], ARGV[1], ARGV[3])
        else
          redis.call('HDEL', KEYS[3], ARGV[1])
        end
        return 0
        """;

    // KEYS: token. ARGV: player, old hash, new hash (hex). Answers 1 when replaced.
    private const string TokenScript = """
        if redis.call('HGET', KEYS[1], ARGV[2]) ~= ARGV[1] then return 0 end
        if redis.call('HSETNX', KEYS[1], ARGV[3], ARGV[1]) == 0 then return 0 end
        redis.call('HDEL', KEYS[1], ARGV[2])
        return 1
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly BoardStoreOptions _options;

    // Names read lately, so a page is one call to Redis: a rename made through this server shows at once, one
    // made through another server within NameLife.
    private static readonly TimeSpan NameLife = TimeSpan.FromSeconds(10);
    private const int MaxNames = 100_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string name, long until)> _names = new();

    // Top pages read lately, served again for PageCacheTime: other servers' submits show within that time,
    // this server's own at once (a submit here drops the pages it could change). Many servers then each
    // answer most reads from memory, so reads grow with servers instead of all waiting on the one Redis.
    private const int MaxCachedPages = 4096;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string board, string key, long from, int limit, string? after), (BoardPage page, long until)> _pages = new();

    // The boards this server has put in the registry (and copied the bans to).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> _registered = new();

    private RedisBoardStore(ConnectionMultiplexer redis, BoardStoreOptions options)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _options = options;
    }

    /// <summary>Connects to "redis://HOST:PORT"; throws with a plain message when it cannot.</summary>
    public static async Task<RedisBoardStore> ConnectAsync(string address, BoardStoreOptions? options = null)
    {
        var endpoint = ParseAddress(address);
        var config = new ConfigurationOptions { AbortOnConnectFail = true, ConnectTimeout = 5000, SyncTimeout = 5000 };
        config.EndPoints.Add(endpoint);
        var redis = await ConnectionMultiplexer.ConnectAsync(config);
        var store = new RedisBoardStore(redis, options ?? BoardStoreOptions.Default);
        await store.ClaimOlderNames();
        return store;
    }

    private const string NamesClaimedKey = "delve:{player}:names-claimed";

    // KEYS: namekey, keyof. ARGV: pairs of player and name key. Claims each key still free for its player.
    private const string ClaimScript = """
        local n = 0
        for i = 1, #ARGV, 2 do
          if redis.call('HEXISTS', KEYS[2], ARGV[i]) == 0 and redis.call('HSETNX', KEYS[1], ARGV[i + 1], ARGV[i]) == 1 then
            redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 1])
            n = n + 1
          end
        end
        return n
        """;

    /// <summary>
    /// Players made before names were claimed hold no key: each gets the key of their name when it is still
    /// free, once per Redis (servers starting together both run it; a claim is taken only once). Of two
    /// older players whose names read the same, one keeps the name without a claim.
    /// </summary>
    private async Task ClaimOlderNames()
    {
        if (await _db.KeyExistsAsync(NamesClaimedKey)) return;
        var batch = new List<RedisValue>();
        async Task Flush()
        {
            if (batch.Count == 0) return;
            await _db.ScriptEvaluateAsync(ClaimScript, [NameKeyKey, KeyOfKey], batch.ToArray());
            batch.Clear();
        }
        await foreach (var entry in _db.HashScanAsync(NameKey, pageSize: 1000))
        {
            string key;
            try { key = PlayerNames.Key(entry.Value!); }
            catch (ArgumentException) { continue; }
            batch.Add(entry.Name);
            batch.Add(key);
            if (batch.Count >= 2000) await Flush();
        }
        await Flush();
        await _db.StringSetAsync(NamesClaimedKey, "1");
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

    internal static string BoardPrefix(string board) => $"delve:board:{{{board}}}:";
    internal static string BoardKey(string board, string spanKey) => BoardPrefix(board) + spanKey;
    internal static string TimesKey(string board, string spanKey) => BoardPrefix(board) + "at:" + spanKey;
    private static string BannedOnBoardKey(string board) => BoardPrefix(board) + "banned";
    private static string HiddenKey(string board) => BoardPrefix(board) + "hidden";
    private static string PeriodsKey(string board) => BoardPrefix(board) + "periods";

    private static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);

    // ---- players ----

    public async Task<NameOutcome> CreatePlayerAsync(string playerId, byte[] tokenHash, string name, string? nameKey = null)
    {
        long reply = (long)await _db.ScriptEvaluateAsync(CreateScript, [TokenKey, NameKey, NameKeyKey, KeyOfKey],
            [Hex(tokenHash), playerId, name, nameKey ?? ""]);
        if (reply == 2) throw new InvalidOperationException("a token was issued twice");
        return reply == 1 ? NameOutcome.Taken : NameOutcome.Done;
    }

    public async Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash)
    {
        var id = await _db.HashGetAsync(TokenKey, Hex(tokenHash));
        return id.IsNullOrEmpty ? null : await GetPlayerAsync(id!);
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string playerId)
    {
        var name = _db.HashGetAsync(NameKey, playerId);
        var banned = _db.SetContainsAsync(BannedKey, playerId);
        if ((await name).IsNull) return null;
        return new PlayerRecord(playerId, (string)(await name)!, await banned);
    }

    public async Task<NameOutcome> RenamePlayerAsync(string playerId, string name, string? nameKey = null)
    {
        long reply = (long)await _db.ScriptEvaluateAsync(RenameScript, [NameKey, NameKeyKey, KeyOfKey], [playerId, name, nameKey ?? ""]);
        if (reply != 0) return reply == 1 ? NameOutcome.Taken : NameOutcome.NoSuchPlayer;
        _names[playerId] = (name, Environment.TickCount64 + (long)NameLife.TotalMilliseconds);
        foreach (var (key, cached) in _pages)
            if (cached.page.Entries.Any(e => e.PlayerId == playerId)) _pages.TryRemove(key, out _);
        return NameOutcome.Done;
    }

    public async Task<bool> ReplaceTokenAsync(string playerId, byte[] oldTokenHash, byte[] newTokenHash) =>
        (long)await _db.ScriptEvaluateAsync(TokenScript, [TokenKey], [playerId, Hex(oldTokenHash), Hex(newTokenHash)]) == 1;

    // ---- moderation ----

    public async Task<bool> SetBannedAsync(string playerId, bool banned)
    {
        if (!await _db.HashExistsAsync(NameKey, playerId)) return false;
        // The player's own set first, then every board known at this moment: a board first written after the
        // first step copies the set when its server registers it (see Register), so no board is missed.
        if (banned) await _db.SetAddAsync(BannedKey, playerId);
        else await _db.SetRemoveAsync(BannedKey, playerId);
        await OnEveryBoard(BanScript, playerId, banned);
        return true;
    }

    public async Task<int> RemoveScoresAsync(string playerId) => await OnEveryBoard(RemoveScript, playerId, false);

    private async Task<int> OnEveryBoard(string script, string playerId, bool flag)
    {
        int n = 0;
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        foreach (var board in await _db.SetMembersAsync(BoardsKey))
        {
            string b = board!;
            if (!LeaderboardServer.IsBoardName(b)) continue;
            n += (int)(long)await _db.ScriptEvaluateAsync(script, [BannedOnBoardKey(b), HiddenKey(b), PeriodsKey(b)],
                [playerId, flag ? "1" : "0", now, BoardPrefix(b)]);
            DropPages(b, null, long.MaxValue);
        }
        return n;
    }

    /// <summary>Puts the board in the registry once per server, with the bans made before it was there.</summary>
    private Task Register(string board) => _registered.GetOrAdd(board, async b =>
    {
        await _db.SetAddAsync(BoardsKey, b);
        var banned = await _db.SetMembersAsync(BannedKey);
        if (banned.Length > 0) await _db.SetAddAsync(BannedOnBoardKey(b), banned);
    });

    // ---- scores ----

    public async Task<SubmitResult> SubmitAsync(string board, string playerId, long score, DateTimeOffset now)
    {
        var registering = Register(board);
        if (!registering.IsCompletedSuccessfully)
        {
            try { await registering; }
            catch { _registered.TryRemove(board, out _); throw; }
        }
        var keys = new RedisKey[9];
        var args = new RedisValue[9];
        args[0] = playerId;
        args[1] = score.ToString(CultureInfo.InvariantCulture);
        args[2] = now.ToUnixTimeMilliseconds();
        var spanKeys = new string[3];
        for (int i = 0; i < 3; i++)
        {
            var span = SpanPeriods.All[i];
            var key = spanKeys[i] = SpanPeriods.Key(span, now);
            keys[i * 2] = BoardKey(board, key);
            keys[i * 2 + 1] = TimesKey(board, key);
            args[3 + i] = SpanPeriods.ExpiresAt(span, now, _options)?.ToUnixTimeSeconds() ?? 0;
            args[6 + i] = key;
        }
        keys[6] = BannedOnBoardKey(board);
        keys[7] = HiddenKey(board);
        keys[8] = PeriodsKey(board);
        var reply = (RedisResult[])(await _db.ScriptEvaluateAsync(SubmitScript, keys, args))!;
        var spans = new SpanResult[3];
        for (int i = 0; i < 3; i++)
        {
            spans[i] = new SpanResult(Whole(reply[i * 4 + 1]), (long)reply[i * 4 + 2] == 1, (long)reply[i * 4 + 3]);
            if (spans[i].IsNewBest)
            {
                var old = (string?)reply[i * 4];
                DropPages(board, spanKeys[i], Math.Max(spans[i].Best, string.IsNullOrEmpty(old) ? 0 : Whole(reply[i * 4])));
            }
        }
        return new SubmitResult(spans[0], spans[1], spans[2]);
    }

    /// <summary>Drops the cached pages a change at this score could have changed (every period of the board when null).</summary>
    private void DropPages(string board, string? spanKey, long score)
    {
        foreach (var (key, cached) in _pages)
        {
            if (key.board != board || (spanKey != null && key.key != spanKey)) continue;
            var entries = cached.page.Entries;
            if (entries.Count < key.limit || score >= entries[^1].Score) _pages.TryRemove(key, out _);
        }
    }

    public Task<BoardPage> TopAsync(string board, BoardSpan span, int offset, int limit, DateTimeOffset at)
    {
        var spanKey = SpanPeriods.Key(span, at);
        return Cached((board, spanKey, offset, limit, null), () => Page(board, spanKey, ["top", offset, limit]));
    }

    public Task<BoardPage> TopAfterAsync(string board, BoardSpan span, PageCursor after, int limit, DateTimeOffset at)
    {
        var spanKey = SpanPeriods.Key(span, at);
        return Cached((board, spanKey, after.Rank, limit, after.PlayerId),
            () => Page(board, spanKey, ["after", after.PlayerId, after.Rank, limit]));
    }

    public Task<BoardPage> AroundAsync(string board, BoardSpan span, string playerId, int radius, DateTimeOffset at) =>
        Page(board, SpanPeriods.Key(span, at), ["around", playerId, radius]);

    private async Task<BoardPage> Cached((string, string, long, int, string?) key, Func<Task<BoardPage>> read)
    {
        if (_options.PageCacheTime <= TimeSpan.Zero) return await read();
        long now = Environment.TickCount64;
        if (_pages.TryGetValue(key, out var cached) && cached.until > now) return cached.page;
        var page = await read();
        if (_pages.Count >= MaxCachedPages) _pages.Clear();
        _pages[key] = (page, now + (long)_options.PageCacheTime.TotalMilliseconds);
        return page;
    }

    private async Task<BoardPage> Page(string board, string spanKey, RedisValue[] args)
    {
        var reply = (RedisResult[])(await _db.ScriptEvaluateAsync(PageScript, [BoardKey(board, spanKey), TimesKey(board, spanKey)], args))!;
        long total = (long)reply[0];
        if (reply.Length < 3) return new BoardPage(total, []);
        long first = (long)reply[1];
        var rows = new List<(string id, string name, long score, long at)>();
        for (int i = 3; i + 2 < reply.Length; i += 3)
        {
            var member = (string)reply[i]!;
            var atText = (string)reply[i + 2]!;
            // "(9999999999999 - at):player", or the bare player id of the older form with its time beside it.
            bool packed = member.Length > 14 && member[13] == ':';
            long at = packed ? 9_999_999_999_999 - long.Parse(member.AsSpan(0, 13), NumberStyles.None, CultureInfo.InvariantCulture)
                : long.Parse(atText, CultureInfo.InvariantCulture);
            rows.Add((packed ? member[14..] : member, "", Whole(reply[i + 1]), at));
        }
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
