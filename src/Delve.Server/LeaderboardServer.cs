using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Net.Http.Headers;

namespace Delve.Server;

/// <summary>
/// The leaderboard service: the HTTP API over a board store. Built from a command line, so the program,
/// the tests and the benchmarks start exactly the same server.
/// </summary>
public sealed partial class LeaderboardServer : IAsyncDisposable
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const int MaxBodyBytes = 4096;
    /// <summary>
    /// Values outside these ranges are refused with a 400, not clamped; the defaults apply when the
    /// query leaves the parameter out or empty.
    /// </summary>
    public const int MaxLimit = 100, DefaultLimit = 25, MaxOffset = 100_000, MaxRadius = 25, DefaultRadius = 2;

    // Korean names go out as they are, not as \u escapes; characters that matter to HTML stay escaped.
    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };
    /// <summary>
    /// Key in HttpContext.Items under which Refuse leaves its reason for the logging middleware.
    /// </summary>
    private const string RefusalItem = "delve.refusal";

    private readonly WebApplication _app;
    private readonly IBoardStore _store;
    private readonly RateLimits _limits;
    private readonly HashSet<string> _boards;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _bodyTime;
    private readonly AdminKey? _adminKey;
    private readonly BoardStoreOptions _storeOptions;
    private readonly string[] _urls;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Starts as a completed task so that DisposeAsync can await it even when no sweep was ever
    /// started.
    /// </summary>
    private Task _sweeper = Task.CompletedTask;

    private LeaderboardServer(WebApplication app, IBoardStore store, RateLimits limits, HashSet<string> boards, TimeProvider clock,
        LimitOptions options, AdminKey? adminKey, BoardStoreOptions storeOptions, string[] urls)
    {
        _urls = urls;
        _storeOptions = storeOptions;
        _app = app;
        _store = store;
        _limits = limits;
        _boards = boards;
        _clock = clock;
        _bodyTime = TimeSpan.FromSeconds(options.BodySeconds);
        _adminKey = adminKey;
        Map();
    }

    public IBoardStore Store => _store;
    public ILogger Log => _app.Logger;

    /// <summary>The addresses the server listens on (with the real port when it was asked for port 0).</summary>
    public IReadOnlyList<string> Urls =>
        _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>
    /// Builds the server from its command line (see <see cref="ServerCommandLine.Usage"/>): --urls, --data-dir DIR,
    /// --store redis://HOST:PORT (or the DELVE_REDIS variable), --boards a,b, --known-proxies, --log-format and the
    /// Limits settings. Throws <see cref="FormatException"/> with a plain one-line message for a bad or unknown
    /// option, and when the store cannot be opened.
    /// </summary>
    public static async Task<LeaderboardServer> CreateAsync(string[] args, TimeProvider? clock = null, Func<IBoardStore>? storeForTests = null)
    {
        var commandLine = ServerCommandLine.Parse(args);
        // The command line is read here, checked key by key, and not by the framework's own reader, which would
        // take any key at all. The environment and appsettings.json are read as in every ASP.NET Core program.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddInMemoryCollection(commandLine.Values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)));
        // ASPNETCORE_FORWARDEDHEADERS_ENABLED would make the framework believe X-Forwarded-For from anyone;
        // forwarded addresses are taken only from --known-proxies.
        builder.Configuration.AddInMemoryCollection([new("ForwardedHeaders_Enabled", "false")]);
        var config = builder.Configuration;
        var settings = ServerCommandLine.Bind<ServerSettings>(config);
        var limitOptions = ServerCommandLine.Bind<LimitOptions>(config, "Limits");
        var (proxies, networks) = ServerCommandLine.ParseProxies(settings.KnownProxies);
        var urls = settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0) throw new FormatException("--urls needs at least one address");
        foreach (var url in urls)
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                throw new FormatException($"--urls: '{LogText.OneLine(url, 80)}' is not an http:// or https:// address");
        var boards = settings.Boards.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .ToHashSet(StringComparer.Ordinal);
        if (boards.Count == 0) throw new FormatException("--boards needs at least one board name");
        foreach (var b in boards)
            if (!IsBoardName(b)) throw new FormatException($"board name '{LogText.OneLine(b, 40)}' must be 1 to 32 of a-z, 0-9, '_' and '-'");
        var adminKey = AdminKey.Read(settings.AdminKeyFile, config);

        builder.Logging.ClearProviders();
        switch (settings.LogFormat.ToLowerInvariant())
        {
            case "text":
                builder.Logging.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.UseUtcTimestamp = true;
                    o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
                });
                break;
            case "json":
                builder.Logging.AddJsonConsole(o =>
                {
                    o.UseUtcTimestamp = true;
                    o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                    o.JsonWriterOptions = new JsonWriterOptions { Indented = false };
                });
                break;
            default: throw new FormatException($"--log-format must be text or json, not '{LogText.OneLine(settings.LogFormat, 20)}'");
        }
        // The framework's own per-request lines would drown the refusals; its start-up lines stay. A failure to
        // start (a port in use) is reported by the program in one line, not as the host's stack trace.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", level => level is >= LogLevel.Warning and < LogLevel.Critical);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Kestrel counts a chunked body's framing against this limit; the 4 KiB of the body itself are
            // counted where it is read, so the limit here only stops a body that is framed absurdly.
            k.Limits.MaxRequestBodySize = 16 * MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.WebHost.UseUrls(urls);

        // The store's settings: --Board:PastDays, --Board:PastWeeks, --Board:PageCacheMilliseconds.
        var storeOptions = ServerCommandLine.Bind<BoardSettings>(config, "Board").ToOptions();

        var app = builder.Build();
        app.Logger.LogInformation("{Program} {Version} starting", ServerCommandLine.Program, ServerCommandLine.VersionText);
        if (proxies.Count > 0 || networks.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
            // Not the framework's defaults (the loopback): only what the operator named.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var p in proxies) forwarded.KnownProxies.Add(p);
            foreach (var n in networks) forwarded.KnownIPNetworks.Add(n);
            app.UseForwardedHeaders(forwarded);
            app.Logger.LogInformation("X-Forwarded-For is believed from {Proxies}", string.Join(", ", proxies.Select(p => p.ToString()).Concat(networks.Select(n => n.ToString()))));
        }

        var storeAddress = settings.Store;
        if (string.IsNullOrEmpty(storeAddress)) storeAddress = Environment.GetEnvironmentVariable("DELVE_REDIS");
        IBoardStore store;
        if (storeForTests != null) store = storeForTests();
        else if (string.IsNullOrEmpty(storeAddress) || storeAddress == "sqlite")
        {
            var dataDir = string.IsNullOrEmpty(settings.DataDir) ? DataLocation.Default() : settings.DataDir;
            try
            {
                OwnerOnly.PrepareDatabase(Path.GetFullPath(dataDir), SqliteBoardStore.FileName, app.Logger);
                store = new SqliteBoardStore(Path.GetFullPath(dataDir), app.Logger, storeOptions);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                throw new FormatException($"cannot open the boards in {dataDir}: {LogText.OneLine(e.Message, 200)}");
            }
            app.Logger.LogInformation("boards kept in {Path}", ((SqliteBoardStore)store).Path);
        }
        else
        {
            RedisBoardStore.ParseAddress(storeAddress);
            try { store = await RedisBoardStore.ConnectAsync(storeAddress, storeOptions); }
            catch (StackExchange.Redis.RedisException e) { throw new FormatException($"cannot reach Redis at {storeAddress}: {e.Message}"); }
            app.Logger.LogInformation("boards kept in Redis at {Address}", storeAddress);
        }
        if (adminKey == null) app.Logger.LogInformation("the admin API is off: no admin key is set");
        return new LeaderboardServer(app, store, new RateLimits(limitOptions), boards, clock ?? TimeProvider.System, limitOptions, adminKey, storeOptions, urls);
    }

    /// <summary>Starts listening; an address that cannot be had is a <see cref="FormatException"/> saying which.</summary>
    public async Task StartAsync()
    {
        try { await _app.StartAsync(); }
        // A port in use or not allowed, an address not of this machine, https without a certificate: the
        // operator's to mend, said in one line.
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            var message = LogText.OneLine(e.Message.Split('\n')[0].Trim(), 200);
            throw new FormatException(message.Contains("://", StringComparison.Ordinal) ? message
                : $"cannot listen on {string.Join(", ", _urls)}: {message}");
        }
        if (_store is SqliteBoardStore sqlite) _sweeper = SweepExpired(sqlite);
    }

    /// <summary>Runs until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public async Task RunAsync()
    {
        await StartAsync();
        await _app.WaitForShutdownAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: cancelling ends the sweep's wait, stopping the app lets requests
        // finish, and the sweep is awaited before the store it uses is disposed. The app goes
        // last, since the sweep logs through it. The cancellation exception is the sweep's normal
        // end and is swallowed.
        _stopping.Cancel();
        await _app.StopAsync();
        try { await _sweeper; } catch (OperationCanceledException) { }
        await _store.DisposeAsync();
        _limits.Dispose();
        await _app.DisposeAsync();
    }

    // The dated boards of finished periods are dropped by the store's key expiry in Redis; in SQLite, here.
    private async Task SweepExpired(SqliteBoardStore store)
    {
        // The timer runs on the injected clock, so a test clock can drive it. The do-while sweeps
        // once at start-up, then after each ten-minute tick, which also clears boards that expired
        // while the server was down.
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10), _clock);
        do
        {
            int dropped = await store.DropExpiredAsync(_clock.GetUtcNow());
            if (dropped > 0) Log.LogInformation("dropped {Count} scores of finished weeks and days", dropped);
        } while (await timer.WaitForNextTickAsync(_stopping.Token));
    }

    /// <summary>
    /// Length is checked first, so an empty name fails although All would accept it. "delve_gold"
    /// passes; "Delve" fails on its capital.
    /// </summary>
    public static bool IsBoardName(string s) =>
        s.Length is >= 1 and <= 32 && s.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-');

    // ---- the API ----

    private void Map()
    {
        var app = _app;
        // Outermost: every refusal, the framework's own (404, 405) included, is logged here in one line.
        app.Use(async (ctx, next) =>
        {
            await next();
            int status = ctx.Response.StatusCode;
            if (status < 400) return;
            var reason = ctx.Items[RefusalItem] as string ?? status switch
            {
                404 => "no such endpoint",
                405 => "method not allowed",
                500 => "internal error",
                _ => "refused",
            };
            Log.LogWarning("refused {Status} {Method} {Path} from {Address}: {Reason}", status, ctx.Request.Method,
                LogText.OneLine(ctx.Request.Path.Value), ClientAddress(ctx), LogText.OneLine(reason));
        });
        // No stack trace or exception text ever goes out: the log has it, the client gets a plain 500.
        app.UseExceptionHandler(e => e.Run(async ctx =>
        {
            ctx.Response.StatusCode = 500;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("""{"error":"internal error","code":"internal"}""");
        }));
        app.UseStatusCodePages(async s =>
        {
            var ctx = s.HttpContext;
            if (ctx.Response.HasStarted || ctx.Response.ContentLength > 0) return;
            ctx.Response.ContentType = "application/json";
            var body = ctx.Response.StatusCode == 405
                ? new ErrorBody("method not allowed", "method_not_allowed")
                : new ErrorBody("no such endpoint", "not_found");
            await ctx.Response.WriteAsync(JsonSerializer.Serialize(body, Json));
        });

        app.MapMethods("/healthz", ["GET", "HEAD"], Health);

        app.MapPost("/v1/players", (Delegate)Register);
        app.MapPut("/v1/players/me", (Delegate)Rename);
        app.MapPost("/v1/boards/{board}/scores", Submit);
        app.MapGet("/v1/boards/{board}/top", Top);
        app.MapGet("/v1/boards/{board}/around-me", AroundMe);
        MapAccounts();
    }

    // ---- health ----

    // The store's last answer, kept for a second: a monitor (or anyone) polling /healthz costs the store one
    // ping a second however often it asks, and callers within that second share the ping in flight.
    private static readonly TimeSpan HealthTime = TimeSpan.FromSeconds(1);
    private readonly Lock _healthLock = new();
    private Task<bool>? _health;
    private DateTimeOffset _healthAt;

    private async Task<IResult> Health()
    {
        Task<bool> answer;
        lock (_healthLock)
        {
            var now = _clock.GetUtcNow();
            if (_health == null || now - _healthAt >= HealthTime || now < _healthAt)
            {
                _health = Ping();
                _healthAt = now;
            }
            answer = _health;
        }
        return await answer
            ? Results.Json(new { status = "ok" }, Json)
            : Results.Json(new { status = "store unreachable" }, Json, statusCode: 503);
    }

    private async Task<bool> Ping()
    {
        try { return await _store.PingAsync(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.LogWarning("the store did not answer a ping: {Error}", LogText.OneLine(e.Message));
            return false;
        }
    }

    // ---- players and scores ----

    private async Task<IResult> Register(HttpContext ctx)
    {
        if (Limited(ctx, LimitKind.Registration, Address(ctx)) is { } limited) return limited;
        var (body, refusal) = await ReadBody(ctx);
        if (refusal != null) return refusal;
        var name = ReadName(ctx, body, out refusal);
        if (refusal != null) return refusal;
        var token = Tokens.NewToken();
        var id = Tokens.NewPlayerId();
        if (await _store.CreatePlayerAsync(id, Tokens.Hash(token), name!, PlayerNames.Key(name!)) == NameOutcome.Taken)
            return Refuse(ctx, 409, "name_taken", NameTakenReason);
        Log.LogInformation("new player {Id}", id);
        return Results.Json(new RegisterReply(id, token), Json, statusCode: 201);
    }

    private async Task<IResult> Rename(HttpContext ctx)
    {
        var (player, refusal) = await Authenticate(ctx);
        if (refusal != null) return refusal;
        if (Limited(ctx, LimitKind.AddressWrite, Address(ctx)) is { } limited) return limited;
        if (Limited(ctx, LimitKind.PlayerWrite, player!.Id) is { } tooMany) return tooMany;
        var (body, bad) = await ReadBody(ctx);
        if (bad != null) return bad;
        var name = ReadName(ctx, body, out bad);
        if (bad != null) return bad;
        switch (await _store.RenamePlayerAsync(player.Id, name!, PlayerNames.Key(name!)))
        {
            case NameOutcome.Taken: return Refuse(ctx, 409, "name_taken", NameTakenReason);
            case NameOutcome.NoSuchPlayer: return Refuse(ctx, 401, "unauthorized", "unknown player");
        }
        return Results.Json(new RenameReply(player.Id, name!), Json);
    }

    private async Task<IResult> Submit(HttpContext ctx, string board)
    {
        if (!_boards.Contains(board)) return Refuse(ctx, 404, "not_found", "no such board");
        var (player, refusal) = await Authenticate(ctx);
        if (refusal != null) return refusal;
        if (Limited(ctx, LimitKind.AddressWrite, Address(ctx)) is { } limited) return limited;
        if (Limited(ctx, LimitKind.PlayerWrite, player!.Id) is { } tooMany) return tooMany;
        var (body, bad) = await ReadBody(ctx);
        if (bad != null) return bad;
        if (!body.TryGetProperty("score", out var s)) return Refuse(ctx, 400, "bad_score", "score is missing");
        if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score) || score < 0 || score > Scores.Max)
            return Refuse(ctx, 400, "bad_score", $"score must be a whole number from 0 to {Scores.Max}");
        var r = await _store.SubmitAsync(board, player.Id, score, _clock.GetUtcNow());
        return Results.Json(new SubmitReply(new SpansReply(r.All, r.Week, r.Day)), Json);
    }

    private async Task<IResult> Top(HttpContext ctx, string board)
    {
        if (!_boards.Contains(board)) return Refuse(ctx, 404, "not_found", "no such board");
        if (Limited(ctx, LimitKind.Read, Address(ctx)) is { } limited) return limited;
        if (ReadSpan(ctx, out var span) is { } badSpan) return badSpan;
        if (ReadPeriod(ctx, span, out var at) is { } badPeriod) return badPeriod;
        if (ReadInt(ctx, "offset", 0, 0, MaxOffset, out int offset) is { } badOffset) return badOffset;
        if (ReadInt(ctx, "limit", DefaultLimit, 1, MaxLimit, out int limit) is { } badLimit) return badLimit;
        if (ReadCursor(ctx, out var after) is { } badCursor) return badCursor;
        if (after != null && ctx.Request.Query.ContainsKey("offset")) return Refuse(ctx, 400, "bad_request", "give offset or after, not both");
        var page = after is { } cursor
            ? await _store.TopAfterAsync(board, span, cursor, limit, at)
            : await _store.TopAsync(board, span, offset, limit, at);
        // A full page may have more after it: the cursor that reads on from its last entry.
        return PageReply(page, page.Entries.Count == limit ? CursorText(page.Entries[^1]) : null);
    }

    private async Task<IResult> AroundMe(HttpContext ctx, string board)
    {
        if (!_boards.Contains(board)) return Refuse(ctx, 404, "not_found", "no such board");
        if (Limited(ctx, LimitKind.Read, Address(ctx)) is { } limited) return limited;
        var (player, refusal) = await Authenticate(ctx);
        if (refusal != null) return refusal;
        if (ReadSpan(ctx, out var span) is { } badSpan) return badSpan;
        if (ReadPeriod(ctx, span, out var at) is { } badPeriod) return badPeriod;
        if (ReadInt(ctx, "radius", DefaultRadius, 0, MaxRadius, out int radius) is { } badRadius) return badRadius;
        return PageReply(await _store.AroundAsync(board, span, player!.Id, radius, at));
    }

    private static IResult PageReply(BoardPage page, string? next = null) => Results.Json(new PageReplyBody(page.Total,
        page.Entries.Select(e => new EntryReply(e.Rank, e.PlayerId, e.Name, e.Score, e.At)).ToList(), next), Json);

    // ---- checks ----

    // Tokens seen lately, by their hash, so a player's stream of submits asks the store once a minute and not
    // at every submit. Only the player's id is used from it. An entry lives a minute: a token changed or a
    // player banned through another server is known here within that time.
    private const int MaxKnownTokens = 200_000;
    private static readonly TimeSpan KnownTokenTime = TimeSpan.FromMinutes(1);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (PlayerRecord player, long until)> _knownTokens = new();

    /// <summary>
    /// The player of the request's bearer token. A request that fails draws on its address's bucket of failed
    /// authentications, which is not the bucket of its submits: a client with a bad token cannot use up the
    /// submits of the players who share its address. Once that bucket is empty, a token this server has not
    /// seen lately is refused without asking the store.
    /// </summary>
    private async Task<(PlayerRecord? player, IResult? refusal)> Authenticate(HttpContext ctx)
    {
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        var address = Address(ctx);
        if (token != null)
        {
            var key = Convert.ToHexString(Tokens.Hash(token));
            long now = Environment.TickCount64;
            if (_knownTokens.TryGetValue(key, out var known) && known.until > now) return (known.player, null);
            if (!_limits.HasRoom(LimitKind.AuthFailure, address)) return (null, Limited(ctx, LimitKind.AuthFailure, address));
            var player = await _store.FindPlayerAsync(Convert.FromHexString(key));
            if (player != null)
            {
                if (_knownTokens.Count >= MaxKnownTokens) _knownTokens.Clear();
                // A lookup that was under way while the token was replaced here is answered, but not kept.
                if (!_replacedTokens.TryGetValue(key, out long replacedUntil) || replacedUntil <= now)
                    _knownTokens[key] = (player, now + (long)KnownTokenTime.TotalMilliseconds);
                return (player, null);
            }
            _knownTokens.TryRemove(key, out _);
        }
        if (Limited(ctx, LimitKind.AuthFailure, address) is { } limited) return (null, limited);
        ctx.Response.Headers.WWWAuthenticate = "Bearer";
        return (null, Refuse(ctx, 401, "unauthorized", token == null ? "no bearer token" : "unknown token"));
    }

    /// <summary>Forgets a token at once (it was changed, or its player was banned through this server).</summary>
    private void ForgetToken(byte[] tokenHash)
    {
        var key = Convert.ToHexString(tokenHash);
        long now = Environment.TickCount64;
        if (_replacedTokens.Count >= MaxKnownTokens)
            foreach (var old in _replacedTokens.Where(t => t.Value <= now).ToList()) _replacedTokens.TryRemove(old.Key, out _);
        _replacedTokens[key] = now + (long)KnownTokenTime.TotalMilliseconds;
        _knownTokens.TryRemove(key, out _);
    }

    // Tokens replaced on this server within the last minute, so a lookup in flight does not bring one back.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _replacedTokens = new();

    /// <summary>
    /// Takes one request from the quota of this kind and key. Null means go on; otherwise the
    /// caller must return the 429 as it is.
    /// </summary>
    private IResult? Limited(HttpContext ctx, LimitKind kind, string key)
    {
        if (_limits.TryTake(kind, key, out var wait)) return null;
        // Rounded up so that the client does not come back too early, and at least 1: a wait of
        // 2.3 s gives 3, and 0.2 s gives 1.
        int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        ctx.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Refuse(ctx, 429, "rate_limited", $"too many requests ({kind}); retry after {seconds} s");
    }

    /// <summary>The client's own address, for the log (the connection's, or as a known proxy forwarded it).</summary>
    private static string ClientAddress(HttpContext ctx)
    {
        var address = ctx.Connection.RemoteIpAddress;
        if (address == null) return "?";
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }

    /// <summary>
    /// Whom the limits count a request against: the connection's address, or the client's as a known proxy
    /// forwarded it. An IPv6 client counts by its /64, which a single machine is usually handed whole.
    /// </summary>
    private static string Address(HttpContext ctx)
    {
        var address = ctx.Connection.RemoteIpAddress;
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily == AddressFamily.InterNetworkV6 && !IPAddress.IsLoopback(address))
        {
            var bytes = address.GetAddressBytes();
            Array.Clear(bytes, 8, 8);
            return new IPAddress(bytes) + "/64";
        }
        return address.ToString();
    }

    /// <summary>
    /// The body as a JSON object: at most 4 KiB (however it is framed), arrived within the body time, valid
    /// UTF-8 and UTF-16 in every string and key, and no key twice in one object.
    /// </summary>
    private async Task<(JsonElement body, IResult? refusal)> ReadBody(HttpContext ctx)
    {
        var request = ctx.Request;
        IResult TooLarge() => Refuse(ctx, 413, "too_large", $"body over {MaxBodyBytes} bytes");
        if (request.ContentLength > MaxBodyBytes) return (default, TooLarge());
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
            || (type.Charset.HasValue && !type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)))
            return (default, Refuse(ctx, 415, "unsupported_media_type", "body must be application/json (UTF-8)"));

        var buffer = new byte[MaxBodyBytes + 1];
        int length = 0;
        using var late = new CancellationTokenSource(_bodyTime);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(late.Token, ctx.RequestAborted);
        try
        {
            while (length < buffer.Length)
            {
                int n = await request.Body.ReadAsync(buffer.AsMemory(length), either.Token);
                if (n == 0) break;
                length += n;
            }
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own refusals of a body: too large, too slow (below its minimum data rate), badly framed.
            return (default, e.StatusCode switch
            {
                413 => TooLarge(),
                408 => Refuse(ctx, 408, "timeout", "the body came too slowly"),
                _ => Refuse(ctx, 400, "bad_request", "the body is not framed correctly"),
            });
        }
        catch (OperationCanceledException) when (late.IsCancellationRequested && !ctx.RequestAborted.IsCancellationRequested)
        {
            ctx.Response.Headers.Connection = "close";
            return (default, Refuse(ctx, 408, "timeout", $"the body did not arrive within {_bodyTime.TotalSeconds:0} s"));
        }
        if (length > MaxBodyBytes) return (default, TooLarge());
        JsonDocument doc;
        try { doc = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { return (default, Refuse(ctx, 400, "bad_request", "body is not valid JSON")); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return (default, Refuse(ctx, 400, "bad_request", "body must be a JSON object"));
            var problem = JsonChecks.Problem(doc.RootElement);
            if (problem is { } p) return (default, Refuse(ctx, 400, p.code, p.reason));
            return (doc.RootElement.Clone(), null);
        }
    }

    /// <summary>
    /// Returns the normalised name, or null with the refusal set; callers test the refusal before
    /// using the name.
    /// </summary>
    private static string? ReadName(HttpContext ctx, JsonElement body, out IResult? refusal)
    {
        refusal = null;
        if (!body.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
        {
            refusal = Refuse(ctx, 400, "bad_name", "name must be a string");
            return null;
        }
        var name = PlayerNames.Normalise(n.GetString(), out var reason);
        if (name == null) refusal = Refuse(ctx, 400, "bad_name", reason);
        return name;
    }

    /// <summary>
    /// A missing span reads as an empty string, which TryParse takes as the all-time board.
    /// </summary>
    private static IResult? ReadSpan(HttpContext ctx, out BoardSpan span) =>
        SpanPeriods.TryParse(ctx.Request.Query["span"].ToString(), out span) ? null
            : Refuse(ctx, 400, "bad_request", "span must be all, week or day");

    private static IResult? ReadInt(HttpContext ctx, string name, int fallback, int min, int max, out int value)
    {
        value = fallback;
        var text = ctx.Request.Query[name].ToString();
        if (text.Length == 0) return null;
        // NumberStyles.None allows digits only, so "-1", "+5" and " 5" are refused, as is a number
        // too big for an int. On refusal the value may no longer be the fallback, so callers must
        // return at once.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return null;
        return Refuse(ctx, 400, "bad_request", $"{name} must be a whole number from {min} to {max}");
    }

    /// <summary>
    /// Builds the error reply and records its reason for the log. Handlers refuse through here,
    /// since a reply made otherwise would be logged with only a generic reason.
    /// </summary>
    private static IResult Refuse(HttpContext ctx, int status, string code, string reason)
    {
        ctx.Items[RefusalItem] = reason;
        return Results.Json(new ErrorBody(reason, code), Json, statusCode: status);
    }

    // ---- bodies ----

    private sealed record ErrorBody(string Error, string Code);
    private sealed record RegisterReply(string PlayerId, string Token);
    private sealed record RenameReply(string PlayerId, string Name);
    private sealed record SpansReply(SpanResult All, SpanResult Week, SpanResult Day);
    private sealed record SubmitReply(SpansReply Spans);
    private sealed record EntryReply(long Rank, string PlayerId, string Name, long Score, DateTimeOffset At);
    private sealed record PageReplyBody(long Total, List<EntryReply> Entries,
        [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)] string? Next);
}

/// <summary>What the JSON reader lets through but a request body must not hold.</summary>
internal static class JsonChecks
{
    /// <summary>The first problem of the element and everything in it, or null when there is none.</summary>
    public static (string code, string reason)? Problem(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    // The reader leaves text undecoded until it is asked for: a lone surrogate escape
                    // ("\ud800") or bytes that are not UTF-8 show up only here.
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return BadText; }
                    if (!names.Add(name)) return ("duplicate_key", $"body holds the key '{LogText.OneLine(name, 40)}' twice");
                    if (Problem(p.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (Problem(item) is { } inner) return inner;
                return null;
            case JsonValueKind.String:
                try { _ = e.GetString(); }
                catch (InvalidOperationException) { return BadText; }
                return null;
            default:
                return null;
        }
    }

    private static readonly (string, string) BadText = ("bad_text", "body holds text that is not valid UTF-8 or has a lone surrogate");
}
