namespace Delve;

/// <summary>The game's one chance roll and its money text.</summary>
public static class GameFuction
{
    private const float Scale = 10000000f;

    /// <summary>
    /// True with the chance <paramref name="percent"/> (0.05 is 5 %), kept to 7 decimal places. The chance is
    /// written as a fraction N / 10^k, shortened, and one whole number 1..D is drawn from the shared random
    /// source; 1 or more and 0 or less draw nothing.
    /// </summary>
    public static bool GetRandFlag(float percent)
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

    /// <summary>
    /// An amount of gold in Korean number units: "1조 2345억 6789만 123 원". Groups that are 0 are left out;
    /// there is no unit above 조, so the trillions are written in full.
    /// </summary>
    /// <summary>
    /// A count short enough for a small card, in the same Korean units as gold: up to 9999 in full, then the
    /// largest unit with at most one decimal, rounded down so a card never shows more than there is
    /// ("1.2만", "345만", "21억"). The exact figure is shown where there is room for it.
    /// </summary>
    public static string GetShortCountText(long n)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (n < 10_000) return n.ToString(inv);
        (long unit, string name) = n >= 1_000_000_000_000 ? (1_000_000_000_000L, "조") : n >= 100_000_000 ? (100_000_000L, "억") : (10_000L, "만");
        long whole = n / unit;
        if (whole >= 10) return whole.ToString(inv) + name;
        long tenth = n % unit * 10 / unit;
        return tenth == 0 ? whole.ToString(inv) + name : whole.ToString(inv) + "." + tenth.ToString(inv) + name;
    }

    public static string GetGoldText(long gold)
    {
        if (gold == 0) return "0 원";
        var sb = new System.Text.StringBuilder(32);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (gold >= 1_000_000_000_000 || gold <= -1_000_000_000_000) sb.Append((gold / 1_000_000_000_000).ToString(inv)).Append("조 ");
        long a = gold / 100_000_000 % 10_000;
        if (a != 0) sb.Append(a.ToString(inv)).Append("억 ");
        long b = gold / 10_000 % 10_000;
        if (b != 0) sb.Append(b.ToString(inv)).Append("만 ");
        long c = gold % 10_000;
        if (c != 0) sb.Append(c.ToString(inv)).Append(' ');
        sb.Append('원');
        return sb.ToString();
    }
}
