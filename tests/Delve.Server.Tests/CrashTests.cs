/*
 * Checks that a score the server has acknowledged outlives a sudden kill, on the SQLite and on the
 * Redis store. KillDuringSubmits starts the server as a child process, streams rising scores from
 * four players, kills it mid-stream, starts it again with the same store arguments and compares
 * what the board holds with what was answered. ServerProcess wraps that child: Start returns only
 * once /healthz answers, Kill waits for the exit, and Dispose ends a process that is still
 * running.
 */
using System.Diagnostics;
using System.Net;

namespace Delve.Server.Tests;

/// <summary>
/// The real server program killed with SIGKILL in the middle of a stream of submits: every best it had
/// answered is still there when it comes back.
/// </summary>
public class CrashTests
{
    [Fact]
    public async Task Sqlite_keeps_every_acknowledged_best_through_kill_9()
    {
        using var dir = new TempDir();
        await KillDuringSubmits(["--data-dir", dir.Path], onKill: () => { });
    }

    [RedisFact]
    public async Task Redis_with_appendfsync_always_keeps_every_acknowledged_best_when_it_and_the_server_are_killed()
    {
        // Redis has to be back at the same address before KillDuringSubmits starts the second
        // server, because that start reuses this --store argument.
        using var redis = new RedisServer(durable: true);
        await KillDuringSubmits(["--store", redis.Address], onKill: () =>
        {
            redis.Kill();
            redis.Restart();
        });
    }

    private static async Task KillDuringSubmits(string[] storeArgs, Action onKill)
    {
        const int players = 4;
        var server = ServerProcess.Start(storeArgs);
        (string id, string token)[] accounts;
        var acked = new long[players];
        try
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
            accounts = await Task.WhenAll(Enumerable.Range(0, players).Select(i => Api.Register(http, "광부" + i)));
            using var stop = new CancellationTokenSource();
            // A stream sends its next score only after the last answer, so at most one score per
            // player is in doubt at the kill. If 120 was answered and 121 was in flight, the board
            // may hold either, which is why the final check is kept >= acked.
            var streams = Enumerable.Range(0, players).Select(p => Task.Run(async () =>
            {
                // Rising scores: the last one answered is the best that must survive.
                for (long score = 1; !stop.IsCancellationRequested; score++)
                {
                    try
                    {
                        var r = await Api.Submit(http, accounts[p].token, score.ToString());
                        if (r.StatusCode != HttpStatusCode.OK) break;
                        // Acknowledged: this score (the answer's best can only be as high or higher).
                        var best = (await Api.Body(r)).GetProperty("spans").GetProperty("all").GetProperty("best").GetInt64();
                        Volatile.Write(ref acked[p], Math.Max(score, best));
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { break; }
                }
            })).ToArray();

            await Task.Delay(1500);
            // The kill comes before the cancel so that it lands while submits are running; broken
            // connections then end the streams, and the cancel stops a loop that is still going.
            server.Kill();
            onKill();
            stop.Cancel();
            await Task.WhenAll(streams);
        }
        finally { server.Dispose(); }

        // With nothing acknowledged the comparison below would prove nothing, so a run that was
        // too slow fails here.
        Assert.All(acked, a => Assert.True(a >= 3, $"too few submits were answered before the kill: {string.Join(", ", acked)}"));
        var again = ServerProcess.Start(storeArgs);
        try
        {
            using var http = new HttpClient { BaseAddress = again.BaseAddress };
            for (int p = 0; p < players; p++)
            {
                // radius=0 leaves just the player's own row, so entries[0] is theirs. The old
                // token must still work, so the account has to have survived as well.
                var r = await http.SendAsync(Api.Authed(HttpMethod.Get, "/v1/boards/delve_gold/around-me?radius=0", accounts[p].token));
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                long kept = (await Api.Body(r)).GetProperty("entries")[0].GetProperty("score").GetInt64();
                Assert.True(kept >= acked[p], $"player {p}: {acked[p]} was acknowledged, {kept} survived");
            }
        }
        finally { again.Dispose(); }
    }
}

/// <summary>The server program as a child process on a free port of 127.0.0.1.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output;
    public Uri BaseAddress { get; }

    /// <summary>The lines it has printed so far, standard output and error as they came.</summary>
    public IReadOnlyList<string> Output => _output.ToArray();

    private ServerProcess(Process process, Uri address, System.Collections.Concurrent.ConcurrentQueue<string> output)
    {
        _process = process;
        BaseAddress = address;
        _output = output;
    }

    /// <param name="relaxed">Limits high enough that only a test of the limits meets them; the caller's own come after.</param>
    public static ServerProcess Start(string[] args, IDictionary<string, string>? env = null, bool relaxed = true)
    {
        int port = RedisServer.FreePort();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Api.ServerProgram);
        foreach (var a in new[] { "--urls", $"http://127.0.0.1:{port}" }.Concat(relaxed ? TestServer.RelaxedLimits : []).Concat(args)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        // Both pipes must be drained while the server runs; a child that fills an unread pipe
        // blocks on its next write.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}");
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(1) };
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (p.HasExited) throw new InvalidOperationException($"the server exited with {p.ExitCode}");
            try
            {
                // Result wraps failures in AggregateException, so a refused connection and a probe
                // past its 1 s timeout both land in the catch and are tried again after 50 ms.
                if (http.GetAsync("/healthz").Result.StatusCode == HttpStatusCode.OK) return new ServerProcess(p, address, output);
            }
            catch (AggregateException) { }
            Thread.Sleep(50);
        }
        p.Kill();
        throw new InvalidOperationException("the server did not answer /healthz within 30 s");
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        // Kill only sends the signal; waiting for the exit keeps a following Start from meeting
        // the old process still alive on the same data.
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // HasExited makes this step a no-op after Kill; on a second Dispose it throws
        // InvalidOperationException, which is swallowed.
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(); } } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
