namespace Delve;

/// <summary>How amounts of gold and large counts are written for the player.</summary>
public static class MoneyText
{
    /// <summary>
    /// A count short enough for a small card, in the same Korean units as gold: up to 9999 in full, then the
    /// largest unit with at most one decimal, rounded down so a card never shows more than there is
    /// ("1.2만", "345만", "21억"). The exact figure is shown where there is room for it.
    /// </summary>
    public static string ShortCount(long n)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (n < 10_000) return n.ToString(inv);
        if (Texts.Language == Texts.English) return EnglishShortCount(n);
        (long unit, string name) = n >= 1_000_000_000_000 ? (1_000_000_000_000L, "조") : n >= 100_000_000 ? (100_000_000L, "억") : (10_000L, "만");
        long whole = n / unit;
        if (whole >= 10) return whole.ToString(inv) + name;
        long tenth = n % unit * 10 / unit;
        return tenth == 0 ? whole.ToString(inv) + name : whole.ToString(inv) + "." + tenth.ToString(inv) + name;
    }

    /// <summary>
    /// An amount of gold in Korean number units: "1조 2345억 6789만 123 원". Groups that are 0 are left out;
    /// there is no unit above 조, so the trillions are written in full.
    /// </summary>
    public static string Gold(long gold)
    {
        // English writes the sum in full with thousands separators and the coin's letter: "1,234,567 G".
        // Past a trillion the figure is cut short the same way as large counts ("214.7Qa G"), so it keeps to
        // the width of the Korean units.
        if (Texts.Language == Texts.English)
            return (gold is < 1_000_000_000_000 and > -1_000_000_000_000 ? gold.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
                : (gold < 0 ? "-" : "") + EnglishShortCount(gold == long.MinValue ? long.MaxValue : Math.Abs(gold))) + " G";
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

    /// <summary>
    /// A large count the English way: thousands, millions, billions, trillions, quadrillions and quintillions
    /// (K, M, B, T, Qa, Qi), with one
    /// decimal below a hundred of the unit, rounded down: "12.3K", "345M", "2.1B".
    /// </summary>
    private static string EnglishShortCount(long n)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        (long unit, string name) = n >= 1_000_000_000_000_000_000 ? (1_000_000_000_000_000_000L, "Qi")
            : n >= 1_000_000_000_000_000 ? (1_000_000_000_000_000L, "Qa") : n >= 1_000_000_000_000 ? (1_000_000_000_000L, "T")
            : n >= 1_000_000_000 ? (1_000_000_000L, "B") : n >= 1_000_000 ? (1_000_000L, "M") : (1_000L, "K");
        long whole = n / unit;
        if (whole >= 100) return whole.ToString(inv) + name;
        long tenth = n % unit * 10 / unit;
        return tenth == 0 ? whole.ToString(inv) + name : whole.ToString(inv) + "." + tenth.ToString(inv) + name;
    }
}
