using System.Threading.RateLimiting;

namespace Delve.Server;

/// <summary>
/// How much one address or one player may ask, as token buckets: a burst, then a steady rate. The figures
/// are settings ("Limits" in the configuration, e.g. --Limits:ReadsPerSecond=500), per server process.
/// </summary>
public sealed class LimitOptions
{
    /// <summary>New players per address and minute (and the burst).</summary>
    public int RegistrationsPerMinute { get; set; } = 10;

    /// <summary>Submits and renames per player and second; the burst is four times as many.</summary>
    public int SubmitsPerPlayerPerSecond { get; set; } = 5;

    /// <summary>Submits per address and second (many players can share an address); burst twice as many.</summary>
    public int SubmitsPerAddressPerSecond { get; set; } = 200;

    /// <summary>Board reads per address and second; burst twice as many.</summary>
    public int ReadsPerSecond { get; set; } = 100;
}

public enum LimitKind { Registration, PlayerWrite, AddressWrite, Read }

public sealed class RateLimits : IDisposable
{
    private readonly Dictionary<LimitKind, PartitionedRateLimiter<string>> _limiters;

    public RateLimits(LimitOptions o)
    {
        _limiters = new()
        {
            [LimitKind.Registration] = Bucket(o.RegistrationsPerMinute, o.RegistrationsPerMinute, TimeSpan.FromMinutes(1)),
            [LimitKind.PlayerWrite] = Bucket(o.SubmitsPerPlayerPerSecond * 4, o.SubmitsPerPlayerPerSecond, TimeSpan.FromSeconds(1)),
            [LimitKind.AddressWrite] = Bucket(o.SubmitsPerAddressPerSecond * 2, o.SubmitsPerAddressPerSecond, TimeSpan.FromSeconds(1)),
            [LimitKind.Read] = Bucket(o.ReadsPerSecond * 2, o.ReadsPerSecond, TimeSpan.FromSeconds(1)),
        };
    }

    private static PartitionedRateLimiter<string> Bucket(int burst, int perPeriod, TimeSpan period) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, burst),
                TokensPerPeriod = Math.Max(1, perPeriod),
                ReplenishmentPeriod = period,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

    /// <summary>Takes one from the key's bucket; when it is empty, how long until it may ask again.</summary>
    public bool TryTake(LimitKind kind, string key, out TimeSpan retryAfter)
    {
        using var lease = _limiters[kind].AttemptAcquire(key);
        retryAfter = TimeSpan.Zero;
        if (lease.IsAcquired) return true;
        retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
        return false;
    }

    public void Dispose()
    {
        foreach (var l in _limiters.Values) l.Dispose();
    }
}
