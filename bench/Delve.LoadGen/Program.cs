using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

// Load for the leaderboard server: many clients in parallel for a fixed time, then requests per second and
// latency percentiles. Usage:
//   Delve.LoadGen --url http://127.0.0.1:5080/ [--url ...] --mode top|submit [--seconds 10] [--clients 64] [--players 1000]
//                 [--seeded N] [--readers N] [--wal FILE]
//   Delve.LoadGen --mode seed --store DIR|redis://HOST:PORT --players N
// Several --url spread the clients over several servers (round robin). Only loopback addresses are taken.
// --seeded N submits as the seeding mode's players 0 to N - 1 instead of registering new ones; --readers N
// runs N clients reading the top 25 beside the submits, measured on their own; --wal FILE samples that
// file's size every 100 ms and prints the largest.
using Delve.LoadGen;

var urls = new List<Uri>();
string mode = "top";
string? store = null, wal = null;
int seconds = 10, clients = 64, players = 1000, seeded = 0, readers = 0;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--url": urls.Add(new Uri(Next())); break;
        case "--mode": mode = Next(); break;
        case "--seconds": seconds = int.Parse(Next()); break;
        case "--clients": clients = int.Parse(Next()); break;
        case "--players": players = int.Parse(Next()); break;
        case "--seeded": seeded = int.Parse(Next()); break;
        case "--readers": readers = int.Parse(Next()); break;
        case "--store": store = Next(); break;
        case "--wal": wal = Next(); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (mode == "seed")
{
    if (store == null || players < 1) { Console.Error.WriteLine("seed needs --store DIR|redis://HOST:PORT and --players N"); return 2; }
    return await Seeded.Run(store, players);
}
if (urls.Count == 0) urls.Add(new Uri("http://127.0.0.1:5080/"));
foreach (var u in urls)
    if (!(u.IsLoopback || (IPAddress.TryParse(u.Host, out var ip) && IPAddress.IsLoopback(ip))))
    {
        Console.Error.WriteLine($"{u} is not a loopback address: this tool only loads servers on this machine");
        return 2;
    }
if (mode is not ("top" or "submit") || seconds is < 1 or > 120 || clients is < 1 or > 1024 || readers is < 0 or > 1024)
{
    Console.Error.WriteLine("bad --mode, --seconds (1-120), --clients or --readers (1-1024)");
    return 2;
}

var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients + readers, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };

// Submits need players: register them first (the server must run with a high registration limit).
var tokens = new string[mode == "submit" ? seeded > 0 ? seeded : players : 0];
for (int p = 0; p < tokens.Length && seeded > 0; p++) tokens[p] = Seeded.Token(p);
for (int p = 0; p < tokens.Length && seeded == 0; p++)
{
    var r = await http.PostAsync(new Uri(urls[p % urls.Count], "v1/players"),
        new StringContent($"{{\"name\":\"player{p}\"}}", Encoding.UTF8, "application/json"));
    if (r.StatusCode != HttpStatusCode.Created) { Console.Error.WriteLine($"registration answered {(int)r.StatusCode}"); return 1; }
    tokens[p] = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
}
var latencies = new List<double>[clients];
var readLatencies = new List<double>[readers];
long errors = 0, readErrors = 0;
var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
long largestWal = 0;
var walWatch = wal == null ? Task.CompletedTask : Task.Run(async () =>
{
    while (Stopwatch.GetTimestamp() < stopAt)
    {
        try { largestWal = Math.Max(largestWal, new FileInfo(wal).Length); } catch (IOException) { }
        await Task.Delay(100);
    }
});
var clock = Stopwatch.StartNew();
Task Worker(int c, bool reading, List<double>[] into) => Task.Run(async () =>
{
    var mine = into[c] = new List<double>(100_000);
    var random = new Random(c + (reading ? 10_000 : 0));
    var server = urls[c % urls.Count];
    var top = new Uri(server, "v1/boards/delve_gold/top?span=all&offset=0&limit=25");
    var submit = new Uri(server, "v1/boards/delve_gold/scores");
    while (Stopwatch.GetTimestamp() < stopAt)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            HttpResponseMessage r;
            if (reading || mode == "top") r = await http.GetAsync(top);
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
            if (r.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref reading ? ref readErrors : ref errors);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref reading ? ref readErrors : ref errors); }
        mine.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
    }
});
var workers = Enumerable.Range(0, clients).Select(c => Worker(c, false, latencies))
    .Concat(Enumerable.Range(0, readers).Select(c => Worker(c, true, readLatencies))).ToArray();
await Task.WhenAll(workers);
await walWatch;
double elapsed = clock.Elapsed.TotalSeconds;
void Report(string what, List<double>[] lists, long failed, int count)
{
    var all = lists.SelectMany(l => l).OrderBy(x => x).ToArray();
    double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
    Console.WriteLine($"{what}: {all.Length} requests in {elapsed:F1} s = {all.Length / elapsed:F0}/s over {urls.Count} server(s), " +
                      $"{count} clients; p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {all.LastOrDefault():F1} ms; {failed} errors");
}
Report(mode, latencies, errors, clients);
if (readers > 0) Report("top beside", readLatencies, readErrors, readers);
if (wal != null) Console.WriteLine($"wal: largest {largestWal / 1048576.0:F1} MiB ({largestWal} bytes), sampled every 100 ms");
return errors + readErrors == 0 ? 0 : 1;
