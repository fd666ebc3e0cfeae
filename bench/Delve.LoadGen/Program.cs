using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

// Load for the leaderboard server: many clients in parallel for a fixed time, then requests per second and
// latency percentiles. Usage:
//   Delve.LoadGen --url http://127.0.0.1:5080/ [--url ...] --mode top|submit [--seconds 10] [--clients 64] [--players 1000]
//                 [--seeded N] [--readers N] [--rate N] [--read-rate N] [--wal FILE] [--scores random|rising]
//   Delve.LoadGen --mode seed --store DIR|redis://HOST:PORT --players N
// Several --url spread the clients over several servers (round robin). Only loopback addresses are taken.
// --seeded N submits as the seeding mode's players 0 to N - 1 instead of registering new ones; --readers N
// runs N clients reading the top 25 beside the submits, measured on their own; --wal FILE samples that
// file's size every 100 ms and prints the largest. --rate N paces the (submit or top) clients to N requests a
// second in all, each at its share, and times every request from when it was due, so a stall counts in full
// (without it every client sends again as soon as it has its answer, and the figure is the most it can take);
// --read-rate N paces the --readers the same way. --scores rising sends the time in microseconds, so every
// submit is a new best in every span and writes (the worst case); random (the default) sends 0 to 10^9.
using Delve.LoadGen;

var urls = new List<Uri>();
string mode = "top";
string? store = null, wal = null;
string scores = "random";
int seconds = 10, clients = 64, players = 1000, seeded = 0, readers = 0, rate = 0, readRate = 0;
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
        case "--scores": scores = Next(); break;
        case "--rate": rate = int.Parse(Next()); break;
        case "--read-rate": readRate = int.Parse(Next()); break;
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
if (mode is not ("top" or "submit") || scores is not ("random" or "rising") || seconds is < 1 or > 120 || clients is < 1 or > 1024 || readers is < 0 or > 1024)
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
// Paced runs also time each request from when it was actually sent: the timer that wakes a client wakes it
// late by up to a millisecond or so (more on a busy machine), and that lateness is the client's, not the server's.
var submitSent = Enumerable.Range(0, clients).Select(_ => new List<double>()).ToArray();
var readSent = Enumerable.Range(0, readers).Select(_ => new List<double>()).ToArray();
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
int runSeed = Environment.TickCount ^ Environment.ProcessId;
long newBests = 0;
Task Worker(int c, bool reading, List<double>[] into) => Task.Run(async () =>
{
    var mine = into[c] = new List<double>(100_000);
    // A new sequence every run: the same players sending the same scores again would raise no best and write nothing.
    var random = new Random(HashCode.Combine(runSeed, c, reading));
    var server = urls[c % urls.Count];
    var top = new Uri(server, "v1/boards/delve_gold/top?span=all&offset=0&limit=25");
    var submit = new Uri(server, "v1/boards/delve_gold/scores");
    // Paced: this client's requests are due one interval apart, starting at a random point of the first one.
    long interval = reading ? readRate > 0 ? (long)(Stopwatch.Frequency * (double)readers / readRate) : 0
        : rate > 0 ? (long)(Stopwatch.Frequency * (double)clients / rate) : 0;
    long due = Stopwatch.GetTimestamp() + (interval > 0 ? random.NextInt64(interval) : 0);
    while (Stopwatch.GetTimestamp() < stopAt)
    {
        long start = Stopwatch.GetTimestamp();
        long sent = start;
        if (interval > 0)
        {
            if (due > start) await Task.Delay(TimeSpan.FromTicks((due - start) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            sent = Stopwatch.GetTimestamp();
            // From when it was due, or from when it went, should the timer have woken it a little early.
            start = Math.Min(due, sent);
            due += interval;
            if (start >= stopAt) break;
        }
        try
        {
            HttpResponseMessage r;
            if (reading || mode == "top") r = await http.GetAsync(top);
            else
            {
                var m = new HttpRequestMessage(HttpMethod.Post, submit)
                {
                    Content = new StringContent($"{{\"score\":{(scores == "rising" ? (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10 : random.NextInt64(0, 1_000_000_000))}}}",
                        Encoding.UTF8, "application/json"),
                };
                m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[random.Next(tokens.Length)]);
                r = await http.SendAsync(m);
            }
            var body = await r.Content.ReadAsByteArrayAsync();
            // How many submits raised the all-time best: those are the ones that write.
            if (!reading && mode == "submit" && body.AsSpan().IndexOf("\"isNewBest\":true"u8) is >= 0 and < 60) Interlocked.Increment(ref newBests);
            if (r.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref reading ? ref readErrors : ref errors);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref reading ? ref readErrors : ref errors); }
        long end = Stopwatch.GetTimestamp();
        mine.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        if (interval > 0) (reading ? readSent : submitSent)[c].Add((end - sent) * 1000.0 / Stopwatch.Frequency);
    }
});
var workers = Enumerable.Range(0, clients).Select(c => Worker(c, false, latencies))
    .Concat(Enumerable.Range(0, readers).Select(c => Worker(c, true, readLatencies))).ToArray();
await Task.WhenAll(workers);
await walWatch;
double elapsed = clock.Elapsed.TotalSeconds;
void Report(string what, List<double>[] lists, long failed, int count, List<double>[] fromSent)
{
    var all = lists.SelectMany(l => l).OrderBy(x => x).ToArray();
    var sentAll = fromSent.SelectMany(l => l).OrderBy(x => x).ToArray();
    double P(double[] a, double q) => a.Length == 0 ? double.NaN : a[Math.Min(a.Length - 1, (int)(q * a.Length))];
    var line = $"{what}: {all.Length} requests in {elapsed:F1} s = {all.Length / elapsed:F0}/s over {urls.Count} server(s), " +
               $"{count} clients; p50 {P(all, 0.50):F2} ms, p99 {P(all, 0.99):F2} ms, max {all.LastOrDefault():F1} ms";
    if (sentAll.Length > 0) line += $" from due; from sent p50 {P(sentAll, 0.50):F2} ms, p99 {P(sentAll, 0.99):F2} ms";
    Console.WriteLine($"{line}; {failed} errors");
}
Report(rate > 0 ? $"{mode} paced to {rate}/s" : mode, latencies, errors, clients, submitSent);
if (mode == "submit")
{
    long sent = latencies.Sum(l => l.Count);
    Console.WriteLine($"new bests (all time): {newBests} of {sent} ({100.0 * newBests / Math.Max(1, sent):F0} %)");
}
if (readers > 0) Report(readRate > 0 ? $"top beside, paced to {readRate}/s" : "top beside", readLatencies, readErrors, readers, readSent);
if (wal != null) Console.WriteLine($"wal: largest {largestWal / 1048576.0:F1} MiB ({largestWal} bytes), sampled every 100 ms");
return errors + readErrors == 0 ? 0 : 1;
