using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Delve.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Delve.LoadGen;

/// <summary>
/// Players made by the seeding mode: their ids and tokens follow from their number, so a load run can submit
/// as any of them without registering (and without the server's registration limit).
/// </summary>
public static class Seeded
{
    public const string Board = "delve_gold";

    public static string Id(int i) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes($"delve-bench-id-{i}")))[..32];

    public static string Token(int i) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes($"delve-bench-token-{i}"))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Fills a store (a SQLite folder or redis://HOST:PORT) with players 0 to count - 1, each with a random best
    /// on the board in every span of today, through the store itself, many at a time.
    /// </summary>
    public static async Task<int> Run(string store, int count)
    {
        var clock = Stopwatch.StartNew();
        await using IBoardStore target = store.StartsWith("redis://", StringComparison.Ordinal)
            ? await RedisBoardStore.ConnectAsync(store)
            : new SqliteBoardStore(store, NullLogger.Instance);
        var now = DateTimeOffset.UtcNow;
        var random = new Random(12345);
        const int Wave = 4096;
        for (int first = 0; first < count; first += Wave)
        {
            int n = Math.Min(Wave, count - first);
            await Task.WhenAll(Enumerable.Range(first, n).Select(i =>
                target.CreatePlayerAsync(Id(i), Tokens.Hash(Token(i)), $"seed{i}", $"seed{i}")));
            var scores = Enumerable.Range(0, n).Select(_ => random.NextInt64(0, 1_000_000_000)).ToArray();
            await Task.WhenAll(Enumerable.Range(first, n).Select(i => target.SubmitAsync(Board, Id(i), scores[i - first], now)));
            if ((first / Wave) % 25 == 0) Console.Error.Write($"\r  seeded {first + n} of {count}");
        }
        var top = await target.TopAsync(Board, BoardSpan.All, 0, 1, now);
        Console.Error.WriteLine();
        Console.WriteLine($"seed: {count} players in {clock.Elapsed.TotalSeconds:F1} s = {count / clock.Elapsed.TotalSeconds:F0}/s; board total {top.Total}");
        return top.Total >= count ? 0 : 1;
    }
}
