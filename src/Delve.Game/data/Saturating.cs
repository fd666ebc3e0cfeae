namespace Delve;

/// <summary>
/// Adding to a count the game keeps (ores, experience, stones, gold, the lifetime record): the sum stops at
/// the type's largest value instead of wrapping round to a negative one, which the next start would then
/// "repair" to 0. The save's range repair keeps these counts within 0 and the same largest values, so an
/// add never leaves the ranges the repair allows.
/// </summary>
public static class Saturating
{
    public static int Add(int count, int more) => (int)Math.Clamp((long)count + more, int.MinValue, int.MaxValue);

    public static long Add(long count, long more)
    {
        long sum = unchecked(count + more);
        // Two numbers of one sign whose sum has the other sign went past an end.
        if (((count ^ sum) & (more ^ sum)) < 0) return count < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }
}
