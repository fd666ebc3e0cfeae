/*
 * Limits requests with token buckets, one limiter per kind of request and one bucket per key
 * within it. The constructor turns the per-second and per-minute settings into bucket sizes once,
 * so later changes to the options object have no effect on a built RateLimits. TryTake spends a
 * token or reports a wait, while HasRoom only reads the count and reserves nothing. The counts
 * live in this process's memory, so they start full again after a restart.
 */
using System.ComponentModel.DataAnnotations;
using System.Threading.RateLimiting;

namespace Delve.Server;

/// <summary>
/// How much one address or one player may ask, as token buckets: a burst, then a steady rate. The figures
/// are settings ("Limits" in the configuration, e.g. --Limits:ReadsPerSecond=500), per server process.
/// </summary>
[SettingsSection("Limits")]
public sealed class LimitOptions
{
    /// <summary>
    /// Keeps the burst sums within an int: the largest, four times this, is 400,000,000.
    /// </summary>
    public const int Most = 100_000_000;

    [Setting("new players per address and minute (and the burst)"), Range(1, Most)]
    public int RegistrationsPerMinute { get; set; } = 10;

    [Setting("submits, renames and token changes per player and second; the burst is four times as many"), Range(1, Most)]
    public int SubmitsPerPlayerPerSecond { get; set; } = 5;

    [Setting("submits per address and second (many players can share an address); burst twice as many"), Range(1, Most)]
    public int SubmitsPerAddressPerSecond { get; set; } = 200;

    [Setting("board reads per address and second; burst twice as many"), Range(1, Most)]
    public int ReadsPerSecond { get; set; } = 100;

    [Setting("requests per address and minute that fail authentication (and the burst); a bucket of their own"), Range(1, Most)]
    public int AuthFailuresPerMinute { get; set; } = 60;

    /// <summary>
    /// Not a bucket: RateLimits does not read it.
    /// </summary>
    [Setting("seconds a request's body may take to arrive before it is refused with 408"), Range(1, 3600)]
    public int BodySeconds { get; set; } = 10;
}

/// <summary>
/// Each kind needs an entry in the RateLimits constructor, or looking it up throws
/// KeyNotFoundException.
/// </summary>
public enum LimitKind { Registration, PlayerWrite, AddressWrite, Read, AuthFailure }

public sealed class RateLimits : IDisposable
{
    /// <summary>
    /// Filled once and then only read, so concurrent requests need no lock around the lookup. The
    /// same key under two kinds has two separate buckets.
    /// </summary>
    private readonly Dictionary<LimitKind, PartitionedRateLimiter<string>> _limiters;

    public RateLimits(LimitOptions o)
    {
        // With the defaults, a player's bucket holds 5 * 4 = 20 and regains 5 a second, so an
        // emptied one is full after about 4 seconds.
        _limiters = new()
        {
            [LimitKind.Registration] = Bucket(o.RegistrationsPerMinute, o.RegistrationsPerMinute, TimeSpan.FromMinutes(1)),
            [LimitKind.PlayerWrite] = Bucket(o.SubmitsPerPlayerPerSecond * 4, o.SubmitsPerPlayerPerSecond, TimeSpan.FromSeconds(1)),
            [LimitKind.AddressWrite] = Bucket(o.SubmitsPerAddressPerSecond * 2, o.SubmitsPerAddressPerSecond, TimeSpan.FromSeconds(1)),
            [LimitKind.Read] = Bucket(o.ReadsPerSecond * 2, o.ReadsPerSecond, TimeSpan.FromSeconds(1)),
            [LimitKind.AuthFailure] = Bucket(o.AuthFailuresPerMinute, o.AuthFailuresPerMinute, TimeSpan.FromMinutes(1)),
        };
    }

    /// <summary>
    /// The factory runs when a key is first seen, giving it a full bucket. With QueueLimit 0 a
    /// request is refused at once instead of waiting for a token.
    /// </summary>
    private static PartitionedRateLimiter<string> Bucket(int burst, int perPeriod, TimeSpan period) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = burst,
                TokensPerPeriod = perPeriod,
                ReplenishmentPeriod = period,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

    /// <summary>Takes one from the key's bucket; when it is empty, how long until it may ask again.</summary>
    public bool TryTake(LimitKind kind, string key, out TimeSpan retryAfter)
    {
        // Disposing the lease does not give the token back; only the refill does.
        using var lease = _limiters[kind].AttemptAcquire(key);
        retryAfter = TimeSpan.Zero;
        if (lease.IsAcquired) return true;
        // Falls back to one second when the refused lease carries no wait.
        retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
        return false;
    }

    /// <summary>Whether the key's bucket holds at least one, without taking it.</summary>
    public bool HasRoom(LimitKind kind, string key) =>
        (_limiters[kind].GetStatistics(key)?.CurrentAvailablePermits ?? 1) > 0;

    public void Dispose()
    {
        foreach (var l in _limiters.Values) l.Dispose();
    }
}
