namespace Delve;

/// <summary>
/// The art code's own seeded random source (xorshift), separate from the game's shared random so that
/// making pictures and sounds never moves the game's draws and always gives the same result.
/// </summary>
public sealed class ArtRandom(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat() => (NextUInt() & 0xFFFFFF) / 16777216f;

    /// <summary>An integer in min..max, both ends included.</summary>
    public int Range(int min, int max) => min + (int)(NextUInt() % (uint)(max - min + 1));

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
