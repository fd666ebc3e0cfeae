using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Net.Http.Headers;

namespace Delve.Server;

/// <summary>
/// The leaderboard service: the HTTP API over a board store. Built from a command line, so the program,
/// the tests and the benchmarks start exactly the same server.
/// </summary>
public sealed class LeaderboardServer : IAsyncDisposable
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const int MaxBodyBytes = 4096;
    public const int MaxLimit = 100, DefaultLimit = 25, MaxOffset = 100_000, MaxRadius = 25, DefaultRadius = 2;

    // Korean names go out as they are, not as \u escapes; characters that matter to HTML stay escaped.
    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };
    private const string RefusalItem = "delve.refusal";

    private readonly WebApplication _app;
    private readonly IBoardStore _store;
    private readonly RateLimits _limits;
    private readonly HashSet<string> _boards;
    private readonly TimeProvider _clock;
    private readonly CancellationTokenSource _stopping = new();
    private Task _sweeper = Task.CompletedTask;

    private LeaderboardServer(WebApplication app, IBoardStore store, RateLimits limits, HashSet<string> boards, TimeProvider clock)
    {
        _app = app;
        _store = store;
        _limits = limits;
        _boards = boards;
        _clock = clock;
        Map();
    }

    public IBoardStore Store => _store;
    public ILogger Log => _app.Logger;

    /// <summary>The addresses the server listens on (with the real port when it was asked for port 0).</summary>
    public IReadOnlyList<string> Urls =>
        _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>
    /// Builds the server from its command line: --urls, --data-dir DIR, --store redis://HOST:PORT (or the
    /// DELVE_REDIS variable), --boards a,b and the Limits settings. Throws <see cref="FormatException"/> with a
    /// plain message for a bad option, and when the store cannot be opened.
    /// </summary>
    public static async Task<LeaderboardServer> CreateAsync(string[] args, TimeProvider? clock = null, Func<IBoardStore>? storeForTests = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
        });
        // The framework's own per-request lines would drown the refusals; its start-up lines stay.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.AddServerHeader = false;
        });
        var config = builder.Configuration;
        if (string.IsNullOrEmpty(config["urls"])) builder.WebHost.UseUrls(DefaultUrl);

        var limitOptions = new LimitOptions();
        config.GetSection("Limits").Bind(limitOptions);
        var boards = (config["boards"] ?? "delve_gold").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var b in boards)
            if (!IsBoardName(b)) throw new FormatException($"board name '{b}' must be 1 to 32 of a-z, 0-9, '_' and '-'");

        var app = builder.Build();
        var storeAddress = config["store"];
        if (string.IsNullOrEmpty(storeAddress)) storeAddress = Environment.GetEnvironmentVariable("DELVE_REDIS");
        IBoardStore store;
        if (storeForTests != null) store = storeForTests();
        else if (string.IsNullOrEmpty(storeAddress) || storeAddress == "sqlite")
        {
            var dataDir = config["data-dir"];
            if (string.IsNullOrEmpty(dataDir)) dataDir = Path.Combine(AppContext.BaseDirectory, "data");
            store = new SqliteBoardStore(Path.GetFullPath(dataDir), app.Logger);
            app.Logger.LogInformation("boards kept in {Path}", ((SqliteBoardStore)store).Path);
        }
        else
        {
            RedisBoardStore.ParseAddress(storeAddress);
            try { store = await RedisBoardStore.ConnectAsync(storeAddress); }
            catch (StackExchange.Redis.RedisException e) { throw new FormatException($"cannot reach Redis at {storeAddress}: {e.Message}"); }
            app.Logger.LogInformation("boards kept in Redis at {Address}", storeAddress);
        }
        return new LeaderboardServer(app, store, new RateLimits(limitOptions), boards, clock ?? TimeProvider.System);
    }

    public async Task StartAsync()
    {
        await _app.StartAsync();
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
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10), _clock);
        do
        {
            int dropped = await store.DropExpiredAsync(_clock.GetUtcNow());
            if (dropped > 0) Log.LogInformation("dropped {Count} scores of finished weeks and days", dropped);
        } while (await timer.WaitForNextTickAsync(_stopping.Token));
    }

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
                LogText.OneLine(ctx.Request.Path.Value), ctx.Connection.RemoteIpAddress?.ToString() ?? "?", LogText.OneLine(reason));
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
            var reason = ctx.Response.StatusCode == 405 ? "method not allowed" : "no such endpoint";
            await ctx.Response.WriteAsync(JsonSerializer.Serialize(new ErrorBody(reason, "not_found"), Json));
        });

        app.MapGet("/healthz", async () => await _store.PingAsync()
            ? Results.Json(new { status = "ok" }, Json)
            : Results.Json(new { status = "store unreachable" }, Json, statusCode: 503));

        app.MapPost("/v1/players", (Delegate)Register);
        app.MapPut("/v1/players/me", (Delegate)Rename);
        app.MapPost("/v1/boards/{board}/scores", Submit);
        app.MapGet("/v1/boards/{board}/top", Top);
        app.MapGet("/v1/boards/{board}/around-me", AroundMe);
    }

    private async Task<IResult> Register(HttpContext ctx)
    {
        if (Limited(ctx, LimitKind.Registration, Address(ctx)) is { } limited) return limited;
        var (body, refusal) = await ReadBody(ctx);
        if (refusal != null) return refusal;
        var name = ReadName(ctx, body, out refusal);
        if (refusal != null) return refusal;
        var token = Tokens.NewToken();
        var id = Tokens.NewPlayerId();
        await _store.CreatePlayerAsync(id, Tokens.Hash(token), name!);
        Log.LogInformation("new player {Id}", id);
        return Results.Json(new RegisterReply(id, token), Json, statusCode: 201);
    }

    private async Task<IResult> Rename(HttpContext ctx)
    {
        if (Limited(ctx, LimitKind.AddressWrite, Address(ctx)) is { } limited) return limited;
        var (player, refusal) = await Authenticate(ctx);
        if (refusal != null) return refusal;
        if (Limited(ctx, LimitKind.PlayerWrite, player!.Id) is { } tooMany) return tooMany;
        var (body, bad) = await ReadBody(ctx);
        if (bad != null) return bad;
        var name = ReadName(ctx, body, out bad);
        if (bad != null) return bad;
        if (!await _store.RenamePlayerAsync(player.Id, name!)) return Refuse(ctx, 401, "unauthorized", "unknown player");
        return Results.Json(new RenameReply(player.Id, name!), Json);
    }

    private async Task<IResult> Submit(HttpContext ctx, string board)
    {
        if (!_boards.Contains(board)) return Refuse(ctx, 404, "not_found", "no such board");
        if (Limited(ctx, LimitKind.AddressWrite, Address(ctx)) is { } limited) return limited;
        var (player, refusal) = await Authenticate(ctx);
        if (refusal != null) return refusal;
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
        if (ReadInt(ctx, "offset", 0, 0, MaxOffset, out int offset) is { } badOffset) return badOffset;
        if (ReadInt(ctx, "limit", DefaultLimit, 1, MaxLimit, out int limit) is { } badLimit) return badLimit;
        return PageReply(await _store.TopAsync(board, span, offset, limit, _clock.GetUtcNow()));
    }

    private async Task<IResult> AroundMe(HttpContext ctx, string board)
    {
        if (!_boards.Contains(board)) return Refuse(ctx, 404, "not_found", "no such board");
        if (Limited(ctx, LimitKind.Read, Address(ctx)) is { } limited) return limited;
        var (player, refusal) = await Authenticate(ctx);
        if (refusal != null) return refusal;
        if (ReadSpan(ctx, out var span) is { } badSpan) return badSpan;
        if (ReadInt(ctx, "radius", DefaultRadius, 0, MaxRadius, out int radius) is { } badRadius) return badRadius;
        return PageReply(await _store.AroundAsync(board, span, player!.Id, radius, _clock.GetUtcNow()));
    }

    private static IResult PageReply(BoardPage page) => Results.Json(new PageReplyBody(page.Total,
        page.Entries.Select(e => new EntryReply(e.Rank, e.PlayerId, e.Name, e.Score, e.At)).ToList()), Json);

    // ---- checks ----

    // Tokens already seen, by their hash: a token never changes hands, so the store is asked once per token
    // and process (only the player's id is used from it; names are read from the store where they show).
    private const int MaxKnownTokens = 200_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, PlayerRecord> _knownTokens = new();

    private async Task<(PlayerRecord? player, IResult? refusal)> Authenticate(HttpContext ctx)
    {
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        PlayerRecord? player = null;
        if (token != null)
        {
            var hash = Tokens.Hash(token);
            var key = Convert.ToHexString(hash);
            if (!_knownTokens.TryGetValue(key, out player) && (player = await _store.FindPlayerAsync(hash)) != null)
            {
                if (_knownTokens.Count >= MaxKnownTokens) _knownTokens.Clear();
                _knownTokens[key] = player;
            }
        }
        if (player != null) return (player, null);
        ctx.Response.Headers.WWWAuthenticate = "Bearer";
        return (null, Refuse(ctx, 401, "unauthorized", token == null ? "no bearer token" : "unknown token"));
    }

    private IResult? Limited(HttpContext ctx, LimitKind kind, string key)
    {
        if (_limits.TryTake(kind, key, out var wait)) return null;
        int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        ctx.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Refuse(ctx, 429, "rate_limited", $"too many requests ({kind}); retry after {seconds} s");
    }

    private static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>The body as a JSON object: at most 4 KiB, sent as JSON.</summary>
    private static async Task<(JsonElement body, IResult? refusal)> ReadBody(HttpContext ctx)
    {
        var request = ctx.Request;
        if (request.ContentLength > MaxBodyBytes) return (default, Refuse(ctx, 413, "too_large", $"body over {MaxBodyBytes} bytes"));
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
            || (type.Charset.HasValue && !type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)))
            return (default, Refuse(ctx, 415, "unsupported_media_type", "body must be application/json (UTF-8)"));

        var buffer = new byte[MaxBodyBytes + 1];
        int length = 0;
        try
        {
            while (length < buffer.Length)
            {
                int n = await request.Body.ReadAsync(buffer.AsMemory(length), ctx.RequestAborted);
                if (n == 0) break;
                length += n;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == 413)
        {
            return (default, Refuse(ctx, 413, "too_large", $"body over {MaxBodyBytes} bytes"));
        }
        if (length > MaxBodyBytes) return (default, Refuse(ctx, 413, "too_large", $"body over {MaxBodyBytes} bytes"));
        try
        {
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return (default, Refuse(ctx, 400, "bad_request", "body must be a JSON object"));
            return (doc.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            return (default, Refuse(ctx, 400, "bad_request", "body is not valid JSON"));
        }
    }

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

    private static IResult? ReadSpan(HttpContext ctx, out BoardSpan span) =>
        SpanPeriods.TryParse(ctx.Request.Query["span"].ToString(), out span) ? null
            : Refuse(ctx, 400, "bad_request", "span must be all, week or day");

    private static IResult? ReadInt(HttpContext ctx, string name, int fallback, int min, int max, out int value)
    {
        value = fallback;
        var text = ctx.Request.Query[name].ToString();
        if (text.Length == 0) return null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return null;
        return Refuse(ctx, 400, "bad_request", $"{name} must be a whole number from {min} to {max}");
    }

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
    private sealed record PageReplyBody(long Total, List<EntryReply> Entries);
}
