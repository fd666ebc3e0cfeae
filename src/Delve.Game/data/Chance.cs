namespace Delve;

/// <summary>The game's one chance roll: every random "does it happen" of the rules goes through it.</summary>
public static class Chance
{
    private const float Scale = 10000000f;

    /// <summary>
    /// True with the chance <paramref name="percent"/> (0.05 is 5 %), kept to 7 decimal places. The chance is
    /// written as a fraction N / 10^k, shortened, and one whole number 1..D is drawn from the shared random
    /// source; 1 or more and 0 or less draw nothing.
    /// </summary>
    public static bool Roll(float percent)
    {
        if (!ToFraction(percent, out int n, out int d)) return n > 0;
        return GameRandom.Range(1, d) <= n;
    }

    /// <summary>
    /// The fraction the roll draws from. Returns false when no draw is needed; then n is 1 for a sure event
    /// and 0 for an impossible one.
    /// </summary>
    internal static bool ToFraction(float percent, out int n, out int d)
    {
        float p = MathF.Round(percent * Scale, MidpointRounding.ToEven) / Scale;
        if (p >= 1f) { n = 1; d = 1; return false; }
        if (!(p > 0f)) { n = 0; d = 1; return false; }

        int k = 0;
        while (p != MathF.Truncate(p) && k < 7)
        {
            // The product is taken in double and narrowed before rounding, as the table values were tuned with.
            float scaled = (float)((double)p * 10.0 * Scale);
            p = MathF.Round(scaled, MidpointRounding.ToEven) / Scale;
            k++;
        }
        n = (int)MathF.Truncate(p);
        d = 1;
        for (int i = 0; i < k; i++) d *= 10;
        int g = Gcd(n, d);
        if (g > 1) { n /= g; d /= g; }
        return true;
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return Math.Abs(a);
    }
}
