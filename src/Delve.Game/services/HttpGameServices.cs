using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Delve;

/// <summary>
/// Game services on the shared leaderboard server. Every call goes out on its own task with a 3-second
/// time-out, and its answer is handed to the game thread (the host's next frame), so the network never holds
/// up a frame. The account (player id and bearer token) is kept in the data folder, readable by the player
/// alone, and never logged. When the server cannot be reached, a score is kept in the data folder and sent
/// with the next report, and the board shown is the last one loaded, marked offline.
/// </summary>
public sealed class HttpGameServices : IOnlineGameServices, IDisposable
{
    public const string AccountFileName = "leaderboard.account.json";
    public const string PendingFileName = "leaderboard.pending.json";
    public const string CacheFileName = "leaderboard.cache.json";
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);

    private readonly HttpClient _http;
    private readonly Uri _server;
    private readonly string _dataPath;
    private readonly GameLog _log;
    private readonly Action<Action> _post;
    private Account? _account;
    private bool _accountRead;
    // Names of the players on the boards loaded so far, for the profile calls.
    private readonly Dictionary<string, string> _names = new();

    private sealed record Account(string Server, string PlayerId, string Token, string Name);

    public HttpGameServices(Uri server, string dataPath, GameLog log, Action<Action> post, HttpMessageHandler? handler = null)
    {
        _server = server;
        _dataPath = dataPath;
        _log = log;
        _post = post;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = server;
        _http.Timeout = CallTimeout;
    }

    /// <summary>
    /// The server address of the settings, if it may be used: https, or plain http only to this machine
    /// (a token sent in clear over a network could be read on the way). Null with the reason otherwise.
    /// </summary>
    public static Uri? CheckAddress(string text, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"leaderboardUrl '{text}' is not a plain http(s) address";
            return null;
        }
        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && loopback))
        {
            problem = $"leaderboardUrl '{text}' must be https (plain http is allowed only to this machine)";
            return null;
        }
        // Requests are relative to the address, so it must end with a slash to keep its own path.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri + "/");
    }

    public bool IsAuthenticated { get; private set; }
    public string LocalUserId => _account?.PlayerId ?? "";
    public string LocalUserName => _account?.Name ?? "";
    public bool NeedsName => ReadAccount() == null;
    public bool IsOffline { get; private set; }

    // ---- accounts ----

    /// <summary>Signed in at once with the kept account; without one, fails and <see cref="NeedsName"/> says why.</summary>
    public void Authenticate(Action<bool> done)
    {
        bool ok = ReadAccount() != null;
        IsAuthenticated = ok;
        if (ok) _log.Info($"signed in to the leaderboard at {_server} as '{_account!.Name}'");
        _post(() => done(ok));
    }

    public void Register(string name, Action<NameChange> done)
    {
        Call(HttpMethod.Post, "v1/players", new { name }, authorised: false, (status, body) =>
        {
            if (status == HttpStatusCode.Created && body is { } b
                && b.TryGetProperty("playerId", out var id) && b.TryGetProperty("token", out var token))
            {
                var account = new Account(_server.ToString(), id.GetString()!, token.GetString()!, name.Trim());
                if (!WriteAccount(account)) return NameChange.Failed;
                _account = account;
                IsAuthenticated = true;
                _log.Info($"a leaderboard account was made for '{account.Name}'");
                return NameChange.Done;
            }
            return NameAnswer(status);
        }, done);
    }

    public void Rename(string name, Action<NameChange> done)
    {
        if (!IsAuthenticated || _account == null) { _post(() => done(NameChange.Failed)); return; }
        Call(HttpMethod.Put, "v1/players/me", new { name }, authorised: true, (status, body) =>
        {
            if (status == HttpStatusCode.OK && body is { } b && b.TryGetProperty("name", out var kept))
            {
                var account = _account! with { Name = kept.GetString() ?? name };
                if (!WriteAccount(account)) return NameChange.Failed;
                _account = account;
                return NameChange.Done;
            }
            return NameAnswer(status);
        }, done);
    }

    private NameChange NameAnswer(HttpStatusCode? status) => status switch
    {
        null => NameChange.Offline,
        HttpStatusCode.BadRequest => NameChange.Refused,
        HttpStatusCode.Conflict => NameChange.Taken,
        HttpStatusCode.TooManyRequests or >= HttpStatusCode.InternalServerError => NameChange.Offline,
        _ => NameChange.Failed,
    };

    public void SignOut()
    {
        if (!IsAuthenticated) return;
        IsAuthenticated = false;
        _log.Info("signed out of the leaderboard");
    }

    // ---- scores ----

    /// <summary>
    /// Sends the better of this score and any kept from before. When the server cannot be reached the score
    /// is kept for the next report, and the report counts as taken (the board then shows offline).
    /// </summary>
    public void ReportScore(long score, string boardId, Action<bool> done)
    {
        if (!IsAuthenticated) { _log.Warn("a score was reported while signed out"); _post(() => done(false)); return; }
        long pending = ReadPending(boardId);
        long best = Math.Max(score, pending);
        Call(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(boardId)}/scores", new { score = best }, authorised: true, (status, _) =>
        {
            switch (status)
            {
                case HttpStatusCode.OK:
                    if (pending > 0) ClearPending(boardId, best);
                    return true;
                case null or HttpStatusCode.TooManyRequests or >= HttpStatusCode.InternalServerError:
                    KeepPending(boardId, best);
                    return true;
                case HttpStatusCode.Unauthorized:
                    ForgetAccount();
                    return false;
                default:
                    _log.Warn($"the leaderboard refused the score {best}: {(int)status}");
                    return false;
            }
        }, done);
    }

    public void LoadBoard(string boardId, int offset, int limit, Action<OnlineBoard?> done)
    {
        if (!IsAuthenticated) { _post(() => done(null)); return; }
        string board = Uri.EscapeDataString(boardId);
        var token = _account!.Token;
        Task.Run(async () =>
        {
            var top = Get($"v1/boards/{board}/top?span=all&offset={offset}&limit={limit}", null);
            var around = offset == 0 ? Get($"v1/boards/{board}/around-me?span=all&radius=1", token) : Task.FromResult<(HttpStatusCode?, JsonElement?)>((null, null));
            var (topStatus, topBody) = await top;
            var (aroundStatus, aroundBody) = await around;
            _post(() =>
            {
                if (topStatus == HttpStatusCode.OK && (offset != 0 || aroundStatus == HttpStatusCode.OK))
                {
                    IsOffline = false;
                    var loaded = ReadBoard(topBody!.Value, offset, aroundBody);
                    foreach (var e in loaded.Entries) _names[e.UserId] = e.Name;
                    if (offset == 0) WriteJson(CacheFileName, loaded, owner: false, durable: false);
                    done(loaded);
                    return;
                }
                if (aroundStatus == HttpStatusCode.Unauthorized) { ForgetAccount(); done(null); return; }
                IsOffline = true;
                _log.Warn($"the leaderboard could not be loaded ({Describe(topStatus ?? aroundStatus)}); the last board loaded is shown");
                done(offset == 0 ? ReadCache() : null);
            });
        });
    }

    public void LoadScores(string boardId, Action<ScoreEntry[]?> done) =>
        LoadBoard(boardId, 0, 100, b => done(b?.Entries.Select(e => new ScoreEntry(e.UserId, e.Value, (int)Math.Min(e.Rank, int.MaxValue))).ToArray()));

    public void LoadUsers(string[] userIds, Action<UserProfile[]?> done)
    {
        var profiles = userIds.Select(id => new UserProfile(id, _names.GetValueOrDefault(id, ""))).ToArray();
        _post(() => done(profiles));
    }

    private OnlineBoard ReadBoard(JsonElement top, int offset, JsonElement? around)
    {
        var entries = Entries(top);
        OnlineEntry? me = null;
        long? above = null, below = null;
        if (around is { } a)
        {
            var near = Entries(a);
            int i = Array.FindIndex(near, e => e.UserId == LocalUserId);
            if (i >= 0)
            {
                me = near[i];
                if (i > 0) above = near[i - 1].Value;
                if (i + 1 < near.Length) below = near[i + 1].Value;
            }
        }
        return new OnlineBoard(top.GetProperty("total").GetInt64(), offset, entries, me, above, below, Offline: false, DateTime.UtcNow);
    }

    private static OnlineEntry[] Entries(JsonElement page) => page.GetProperty("entries").EnumerateArray()
        .Select(e => new OnlineEntry(e.GetProperty("rank").GetInt64(), e.GetProperty("playerId").GetString() ?? "",
            e.GetProperty("name").GetString() ?? "", e.GetProperty("score").GetInt64())).ToArray();

    // ---- calls ----

    /// <summary>
    /// One call on a task of its own. <paramref name="answer"/> runs on the game thread with the status
    /// (null when the server could not be reached in time) and the body; its result goes to <paramref name="done"/>.
    /// </summary>
    private void Call<T>(HttpMethod method, string path, object body, bool authorised, Func<HttpStatusCode?, JsonElement?, T> answer, Action<T> done)
    {
        var json = JsonSerializer.Serialize(body);
        var token = authorised ? _account?.Token : null;
        Task.Run(async () =>
        {
            var (status, reply) = await Send(method, path, json, token);
            _post(() =>
            {
                IsOffline = status == null;
                if (status is { } s && s != HttpStatusCode.OK && s != HttpStatusCode.Created)
                    _log.Warn($"the leaderboard answered {method} {path.Split('?')[0]} with {Describe(status)}");
                done(answer(status, reply));
            });
        });
    }

    private Task<(HttpStatusCode?, JsonElement?)> Get(string path, string? token) => Send(HttpMethod.Get, path, null, token);

    private async Task<(HttpStatusCode?, JsonElement?)> Send(HttpMethod method, string path, string? json, string? token)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonElement? parsed = null;
            try { if (text.Length > 0) parsed = JsonDocument.Parse(text).RootElement.Clone(); }
            catch (JsonException) { }
            return (response.StatusCode, parsed);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return (null, null);
        }
    }

    private static string Describe(HttpStatusCode? status) => status is { } s ? ((int)s).ToString() : "no answer within 3 s";

    // ---- files in the data folder ----

    private Account? ReadAccount()
    {
        if (_accountRead) return _account;
        _accountRead = true;
        var path = Path.Combine(_dataPath, AccountFileName);
        try
        {
            if (SafeFiles.Read(path, MaxFileBytes, _log, "the leaderboard account") is not { } bytes) return null;
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var a = JsonSerializer.Deserialize<Account>(bytes);
            // An account is only good on the server that made it.
            if (a is { PlayerId.Length: > 0, Token.Length: > 0 } && a.Server == _server.ToString()) _account = a;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Warn($"the leaderboard account in '{path}' could not be read: {e.GetType().Name}");
        }
        return _account;
    }

    private void ForgetAccount()
    {
        _log.Warn("the leaderboard no longer knows this account; a new name is asked at the next sign-in");
        _account = null;
        IsAuthenticated = false;
        try { File.Delete(Path.Combine(_dataPath, AccountFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private bool WriteAccount(Account a) => WriteJson(AccountFileName, a, owner: true);

    private sealed record Pending(string Board, long Score);

    private long ReadPending(string board) => ReadJson<Pending[]>(PendingFileName)?.FirstOrDefault(p => p?.Board == board)?.Score ?? 0;

    private void KeepPending(string board, long score)
    {
        var all = (ReadJson<Pending[]>(PendingFileName) ?? []).Where(p => p != null && p.Board != board).Append(new Pending(board, score)).ToArray();
        WriteJson(PendingFileName, all, owner: false);
    }

    /// <summary>Drops the kept score once the server took it (or a better one).</summary>
    private void ClearPending(string board, long sent)
    {
        var all = ReadJson<Pending[]>(PendingFileName) ?? [];
        var rest = all.Where(p => p != null && (p.Board != board || p.Score > sent)).ToArray();
        if (rest.Length == 0)
        {
            try { File.Delete(Path.Combine(_dataPath, PendingFileName)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        else WriteJson(PendingFileName, rest, owner: false);
    }

    private OnlineBoard? ReadCache()
    {
        var b = ReadJson<OnlineBoard>(CacheFileName);
        // Only the player's own board: another account's copy would show someone else's entry as theirs.
        if (b == null || (b.Me != null && b.Me.UserId != LocalUserId)) return null;
        return b with { Offline = true };
    }

    private T? ReadJson<T>(string file) where T : class
    {
        var path = Path.Combine(_dataPath, file);
        try
        {
            // The one reader: only a regular file, never waited on, never more than the limit.
            return SafeFiles.Read(path, MaxFileBytes, _log, $"'{file}'") is { } bytes ? JsonSerializer.Deserialize<T>(bytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // Values of the wrong types: the file is damaged, and kept aside for a good one to be written.
            _log.Warn($"'{path}' could not be read: {e.GetType().Name}");
            SafeFiles.SetAside(path, _log, $"'{file}'");
            return null;
        }
    }

    /// <summary>Larger than any account, pending score or copy of the board the game writes.</summary>
    private const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Writes a file whole or not at all (a temporary file, then moved over), flushed to the disk unless it
    /// is only the board's copy. <paramref name="owner"/>: readable by the player alone.
    /// </summary>
    private bool WriteJson<T>(string file, T value, bool owner, bool durable = true)
    {
        var path = Path.Combine(_dataPath, file);
        var tmp = path + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (owner && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var s = new FileStream(tmp, options))
            {
                JsonSerializer.Serialize(s, value);
                s.Flush(flushToDisk: durable);
            }
            if (owner && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"'{path}' could not be written: {e.Message}");
            try { File.Delete(tmp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    public void Dispose() => _http.Dispose();
}
