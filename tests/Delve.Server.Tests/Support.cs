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
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A real redis-server of this machine, started on a free port with its files in a temporary folder; the
/// Redis cases are skipped, saying why, where the program is not installed.
/// </summary>
public sealed class RedisServer : IDisposable
{
    public static string? ProgramPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
            .Append("/usr/bin").Append("/usr/sbin")
            .Select(d => System.IO.Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    public static string? Unavailable => ProgramPath == null ? "redis-server is not installed (apt-get install redis-server)" : null;

    private readonly TempDir _dir;
    private readonly bool _ownsDir;
    private Process _process;
    private readonly bool _durable;

    public int Port { get; }
    public string Address => $"redis://127.0.0.1:{Port}";

    /// <param name="durable">Append-only file flushed at every write (appendfsync always).</param>
    public RedisServer(bool durable = false, TempDir? dir = null, int? port = null)
    {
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
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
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
        _process.WaitForExit();
    }

    /// <summary>Starts it again on the same port and folder (it reads back its append-only file).</summary>
    public void Restart() => _process = Launch();

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(); } } catch (InvalidOperationException) { }
        if (_ownsDir) _dir.Dispose();
    }

    public static int FreePort()
    {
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

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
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
        "--Limits:SubmitsPerAddressPerSecond=100000", "--Limits:ReadsPerSecond=100000",
    ];

    private readonly TempDir _dir = new();
    public LeaderboardServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    // Today: Redis expires the dated boards by its own clock.
    public ManualClock Clock { get; } = new(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    public static async Task<TestServer> StartAsync(string[]? extraArgs = null, string? redis = null, Func<IBoardStore>? store = null)
    {
        var t = new TestServer();
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", t._dir.Path };
        if (redis != null) args.AddRange(["--store", redis]);
        args.AddRange(extraArgs ?? RelaxedLimits);
        t.Server = await LeaderboardServer.CreateAsync(args.ToArray(), t.Clock, store);
        await t.Server.StartAsync();
        t.Http = new HttpClient { BaseAddress = new Uri(t.Server.Urls.Single()) };
        return t;
    }

    public async ValueTask DisposeAsync()
    {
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

    public static Task<HttpResponseMessage> Submit(HttpClient http, string token, string scoreJson, string board = "delve_gold") =>
        http.SendAsync(Authed(HttpMethod.Post, $"/v1/boards/{board}/scores", token, Json($"{{\"score\":{scoreJson}}}")));

    public static async Task<JsonElement> Body(HttpResponseMessage r) =>
        JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();

    public static string ServerProgram => typeof(Api).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ServerProgram").Value!;
}
