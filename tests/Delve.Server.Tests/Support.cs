using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Delve.Server.Tests;

/// <summary>A temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "delve-server-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose()
    {
        // A file still held open or protected leaves the folder behind rather than failing a test
        // that has already finished.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A real redis-server of this machine, started on a free port with its files in a temporary folder; the
/// Redis cases are skipped, saying why, where the program is not installed.
/// </summary>
public sealed class RedisServer : IDisposable
{
    /// <summary>
    /// Searches the PATH folders in order, then the two fixed ones; null when none holds the file.
    /// Each read searches again.
    /// </summary>
    public static string? ProgramPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
            .Append("/usr/bin").Append("/usr/sbin")
            .Select(d => System.IO.Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    public static string? Unavailable => ProgramPath == null ? "redis-server is not installed (apt-get install redis-server)" : null;

    private readonly TempDir _dir;
    private readonly bool _ownsDir;
    /// <summary>
    /// Not readonly, because Restart puts a new process here while port, folder and durability stay
    /// the same.
    /// </summary>
    private Process _process;
    private readonly bool _durable;

    public int Port { get; }
    public string Address => $"redis://127.0.0.1:{Port}";

    /// <param name="durable">Append-only file flushed at every write (appendfsync always).</param>
    public RedisServer(bool durable = false, TempDir? dir = null, int? port = null)
    {
        // The fields and Port must be set before Launch, which builds the command line from them.
        _durable = durable;
        _ownsDir = dir == null;
        _dir = dir ?? new TempDir();
        Port = port ?? FreePort();
        _process = Launch();
    }

    private Process Launch()
    {
        var args = new List<string> { "--port", Port.ToString(), "--bind", "127.0.0.1", "--dir", _dir.Path, "--save", "",
            "--daemonize", "no", "--protected-mode", "yes" };
        if (_durable) args.AddRange(["--appendonly", "yes", "--appendfsync", "always"]);
        else args.AddRange(["--appendonly", "no"]);
        var psi = new ProcessStartInfo(ProgramPath ?? throw new InvalidOperationException(Unavailable))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (p.HasExited) throw new InvalidOperationException($"redis-server exited with {p.ExitCode}");
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                var s = c.GetStream();
                s.Write("PING\r\n"u8);
                var buf = new byte[64];
                int n = s.Read(buf);
                if (Encoding.ASCII.GetString(buf, 0, n).StartsWith("+PONG")) return p;
            }
            catch (SocketException) { }
            Thread.Sleep(20);
        }
        p.Kill();
        throw new InvalidOperationException("redis-server did not answer within 10 s");
    }

    /// <summary>SIGKILL, as a crash would; the files stay.</summary>
    public void Kill()
    {
        _process.Kill();
        // Waits until the process is gone, so that Restart can bind the same port and open the
        // same files.
        _process.WaitForExit();
    }

    /// <summary>Starts it again on the same port and folder (it reads back its append-only file).</summary>
    public void Restart() => _process = Launch();

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(); } } catch (InvalidOperationException) { }
        // A folder passed in belongs to the caller and stays, so another RedisServer can be
        // started on its files.
        if (_ownsDir) _dir.Dispose();
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose; the listener is stopped so that the caller can bind the
        // number returned.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>A fact that needs redis-server: skipped, saying why, only where it is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (RedisServer.Unavailable is string why) Skip = why;
    }
}

/// <summary>A theory that needs redis-server: skipped, saying why, only where it is not installed.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (RedisServer.Unavailable is string why) Skip = why;
    }
}

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Time stands still until a test sets this; nothing advances it in between.
    /// </summary>
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The server in this process on Kestrel at 127.0.0.1:0, and a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    // High enough that only the rate-limit tests meet the limits.
    public static readonly string[] RelaxedLimits =
    [
        "--Limits:RegistrationsPerMinute=100000", "--Limits:SubmitsPerPlayerPerSecond=100000",
        "--Limits:SubmitsPerAddressPerSecond=100000", "--Limits:ReadsPerSecond=100000", "--Limits:AuthFailuresPerMinute=100000",
    ];

    private readonly TempDir _dir = new();
    public LeaderboardServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public Uri Base => new(Server.Urls.Single());
    // Today: Redis expires the dated boards by its own clock.
    public ManualClock Clock { get; } = new(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    public static async Task<TestServer> StartAsync(string[]? extraArgs = null, string? redis = null, Func<IBoardStore>? store = null)
    {
        var t = new TestServer();
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", t._dir.Path };
        if (redis != null) args.AddRange(["--store", redis]);
        // Arguments given by a test replace RelaxedLimits instead of adding to them; a test that
        // wants both must pass both.
        args.AddRange(extraArgs ?? RelaxedLimits);
        t.Server = await LeaderboardServer.CreateAsync(args.ToArray(), t.Clock, store);
        await t.Server.StartAsync();
        // With port 0 the real address exists only after the server has started, so the client
        // comes last. Single throws unless there is exactly one address.
        t.Http = new HttpClient { BaseAddress = new Uri(t.Server.Urls.Single()) };
        return t;
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before its data folder is removed.
        Http.Dispose();
        await Server.DisposeAsync();
        _dir.Dispose();
    }
}

/// <summary>The API as a player's client uses it.</summary>
public static class Api
{
    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    public static async Task<(string id, string token)> Register(HttpClient http, string name)
    {
        var r = await http.PostAsync("/v1/players", Json(JsonSerializer.Serialize(new { name })));
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        var body = await Body(r);
        return (body.GetProperty("playerId").GetString()!, body.GetProperty("token").GetString()!);
    }

    public static HttpRequestMessage Authed(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        var m = new HttpRequestMessage(method, path) { Content = content };
        if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return m;
    }

    /// <summary>
    /// The score is pasted in as raw JSON, so a test can send any value: 12 gives {"score":12}, and
    /// a quoted text is sent as a string.
    /// </summary>
    public static Task<HttpResponseMessage> Submit(HttpClient http, string token, string scoreJson, string board = "delve_gold") =>
        http.SendAsync(Authed(HttpMethod.Post, $"/v1/boards/{board}/scores", token, Json($"{{\"score\":{scoreJson}}}")));

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can be used after the document is
    /// gone.
    /// </summary>
    public static async Task<JsonElement> Body(HttpResponseMessage r) =>
        JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();

    /// <summary>
    /// Read from an assembly metadata entry set at build time; Single throws if the key is missing
    /// or repeated.
    /// </summary>
    public static string ServerProgram => typeof(Api).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ServerProgram").Value!;
}

/// <summary>
/// A request written byte by byte on a socket, for what HttpClient will not send: bytes that are not UTF-8,
/// a body that stalls, chunks of a chosen size. Each request asks for the connection to be closed after it.
/// </summary>
public static class RawHttp
{
    public sealed record Answer(int Status, string Head, string Body)
    {
        public string? Code => Body.StartsWith('{') ? JsonDocument.Parse(Body).RootElement.TryGetProperty("code", out var c) ? c.GetString() : null : null;
    }

    public static byte[] Head(string method, string path, string? token = null, string? contentType = "application/json", int? length = null, bool chunked = false)
    {
        var head = new StringBuilder($"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n");
        if (token != null) head.Append($"Authorization: Bearer {token}\r\n");
        if (contentType != null) head.Append($"Content-Type: {contentType}\r\n");
        if (length != null) head.Append($"Content-Length: {length}\r\n");
        if (chunked) head.Append("Transfer-Encoding: chunked\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    /// <summary>The body in chunks of the given size, each written and flushed on its own.</summary>
    public static IEnumerable<byte[]> Chunks(byte[] body, int size)
    {
        for (int i = 0; i < body.Length; i += size)
        {
            var part = body.AsSpan(i, Math.Min(size, body.Length - i));
            yield return [.. Encoding.ASCII.GetBytes($"{part.Length:x}\r\n"), .. part, .. "\r\n"u8];
        }
        yield return "0\r\n\r\n"u8.ToArray();
    }

    /// <summary>Sends the pieces one by one (with a pause between them, when given) and reads the whole answer.</summary>
    public static async Task<Answer> Send(Uri server, IEnumerable<byte[]> pieces, TimeSpan pause = default)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        try
        {
            foreach (var piece in pieces)
            {
                await stream.WriteAsync(piece);
                await stream.FlushAsync();
                if (pause > TimeSpan.Zero) await Task.Delay(pause);
            }
        }
        catch (IOException) { }   // the server may answer and close before the body is all sent
        using var reading = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var all = new MemoryStream();
        try { await stream.CopyToAsync(all, reading.Token); }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(all.ToArray());
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(split > 0, $"no answer: '{text}'");
        var head = text[..split];
        var body = text[(split + 4)..];
        if (head.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)) body = Unchunk(body);
        return new Answer(int.Parse(head.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), head, body);
    }

    private static string Unchunk(string body)
    {
        var b = new StringBuilder();
        int at = 0;
        while (true)
        {
            int end = body.IndexOf("\r\n", at, StringComparison.Ordinal);
            if (end < 0) break;
            int size = Convert.ToInt32(body[at..end], 16);
            if (size == 0) break;
            b.Append(body, end + 2, size);
            at = end + 2 + size + 2;
        }
        return b.ToString();
    }
}

/// <summary>The server program run to its end: its status and what it printed.</summary>
public static class ServerRun
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static async Task<Result> Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 30)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Api.ServerProgram);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the server did not exit within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, await output, await error);
    }
}
