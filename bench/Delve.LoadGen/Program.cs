/*
 * Measures how a leaderboard server holds up under parallel requests and prints one summary line.
 * Options are read and checked first, and in submit mode players are registered one after another
 * before the clock starts, so that set-up does not count in the figures. Each client then runs as
 * its own task, sending its next request only once the last has been answered or has failed, until
 * a shared deadline passes. The clients' timings are merged and sorted at the end for the
 * percentiles. The exit code is 0 for a run without errors, 1 for failed requests or a failed
 * registration, and 2 for rejected options.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

// Load for the leaderboard server: many clients in parallel for a fixed time, then requests per second and
// latency percentiles. Usage:
//   Delve.LoadGen --url http://127.0.0.1:5080/ [--url ...] --mode top|submit [--seconds 10] [--clients 64] [--players 1000]
// Several --url spread the clients over several servers (round robin). Only loopback addresses are taken.
var urls = new List<Uri>();
string mode = "top";
int seconds = 10, clients = 64, players = 1000;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then lands on the next option. When no value
    // follows, i stays put and the message names the option itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--url": urls.Add(new Uri(Next())); break;
        case "--mode": mode = Next(); break;
        case "--seconds": seconds = int.Parse(Next()); break;
        case "--clients": clients = int.Parse(Next()); break;
        case "--players": players = int.Parse(Next()); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (urls.Count == 0) urls.Add(new Uri("http://127.0.0.1:5080/"));
foreach (var u in urls)
    if (!(u.IsLoopback || (IPAddress.TryParse(u.Host, out var ip) && IPAddress.IsLoopback(ip))))
    {
        Console.Error.WriteLine($"{u} is not a loopback address: this tool only loads servers on this machine");
        return 2;
    }
if (mode is not ("top" or "submit") || seconds is < 1 or > 120 || clients is < 1 or > 1024) { Console.Error.WriteLine("bad --mode, --seconds (1-120) or --clients (1-1024)"); return 2; }

// One connection per client, so no request waits in the pool for a free one and has that wait
// counted as server latency.
var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };

// Submits need players: register them first (the server must run with a high registration limit).
var tokens = new string[mode == "submit" ? players : 0];
for (int p = 0; p < tokens.Length; p++)
{
    var r = await http.PostAsync(new Uri(urls[p % urls.Count], "v1/players"),
        new StringContent($"{{\"name\":\"player{p}\"}}", Encoding.UTF8, "application/json"));
    if (r.StatusCode != HttpStatusCode.Created) { Console.Error.WriteLine($"registration answered {(int)r.StatusCode}"); return 1; }
    tokens[p] = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
}
// Each worker fills only its own slot, so the lists need no lock; the error count is shared and
// goes through Interlocked.
var latencies = new List<double>[clients];
long errors = 0;
// Checked only before a request is sent, so the last ones may end after it; the rate is therefore
// divided by the measured time, not by the seconds asked for.
var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
var clock = Stopwatch.StartNew();
var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
{
    var mine = latencies[c] = new List<double>(100_000);
    var random = new Random(c);
    var server = urls[c % urls.Count];
    var top = new Uri(server, "v1/boards/delve_gold/top?span=all&offset=0&limit=25");
    var submit = new Uri(server, "v1/boards/delve_gold/scores");
    while (Stopwatch.GetTimestamp() < stopAt)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            HttpResponseMessage r;
            if (mode == "top") r = await http.GetAsync(top);
            else
            {
                var m = new HttpRequestMessage(HttpMethod.Post, submit)
                {
                    Content = new StringContent($"{{\"score\":{random.NextInt64(0, 1_000_000_000)}}}", Encoding.UTF8, "application/json"),
                };
                m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[random.Next(tokens.Length)]);
                r = await http.SendAsync(m);
            }
            await r.Content.ReadAsByteArrayAsync();
            if (r.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref errors); }
        // Failed requests are timed too: one that hits the client's timeout adds about 10,000 ms.
        mine.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
    }
})).ToArray();
await Task.WhenAll(workers);
double elapsed = clock.Elapsed.TotalSeconds;
var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
// Takes the sorted value at index q times the count, rounded down: of 10 timings, p50 is index 5,
// the sixth smallest, and p99 is index 9, the largest.
double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
Console.WriteLine($"{mode}: {all.Length} requests in {elapsed:F1} s = {all.Length / elapsed:F0}/s over {urls.Count} server(s), " +
                  $"{clients} clients; p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {all.LastOrDefault():F1} ms; {errors} errors");
return errors == 0 ? 0 : 1;
