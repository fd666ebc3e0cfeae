namespace Delve.Platform;

/// <summary>
/// The one shared random source of a host (xoshiro128**, seeded through SplitMix64), so a seed gives the
/// same game on every machine and runtime. Integer ranges include both ends.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        ulong x = seed;
        ulong Next()
        {
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        ulong a = Next(), b = Next();
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3; _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A whole number from min to max, both included (min when max &lt; min).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min + 1);
        // Rejection sampling keeps every value equally likely.
        ulong limit = uint.MaxValue + 1UL - ((uint.MaxValue + 1UL) % span);
        ulong r;
        do r = NextUInt(); while (r >= limit);
        return (int)((long)min + (long)(r % span));
    }

    /// <summary>A float uniform in [min, max] (either order), both ends reachable.</summary>
    public float Range(float min, float max)
    {
        float v = min + (max - min) * Value;
        // Rounding of the product can step one float past an end.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A float uniform in [0, 1], both ends included.</summary>
    // A division, not a product with 1/16777215f: that reciprocal rounds to 2^-24, so 1 was never reached.
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A double uniform in [0, 1).</summary>
    public double NextDouble() => ((ulong)NextUInt() << 21 ^ NextUInt() >> 11) * (1.0 / (1UL << 53));
}

/// <summary>The running host's random source, for game code.</summary>
public static class GameRandom
{
    public static int Range(int min, int max) => GameHost.Require().Random.Range(min, max);
    public static float Range(float min, float max) => GameHost.Require().Random.Range(min, max);
    public static float Value => GameHost.Require().Random.Value;
}
