namespace Delve.Desktop;

/// <summary>
/// Sizes text for the window and breaks it into lines. '\n' always breaks; with wrapping on, a line that would pass the width breaks at
/// its last space, or, when it has none (Korean is written without spaces inside long phrases often
/// enough), between two characters, but never inside a word of Latin letters and digits: English breaks
/// only at spaces, and a word wider than its line stays whole. A paragraph never ends on a scrap of one or two letters alone
/// ("원", "%"): the word before it comes down with it.
/// </summary>
public static class TextLayout
{
    /// <summary>The Galmuri font's own pixel grid: its letters are crisp at multiples of it.</summary>
    public const int FontGrid = 12;

    /// <summary>
    /// The pixel size for a size in reference pixels at an interface scale: down to the font's grid, so
    /// that at in-between window sizes (1600 x 900) text never outgrows the box it was laid out for. When
    /// the grid would take away more than a quarter (a 24-pixel text in a 1024 x 768 window would drop from
    /// 19 to 12 pixels, too small to read) the whole pixels below the size are used instead: a little
    /// uneven, like every picture at that scale, but as large as the layout meant.
    /// </summary>
    public static int PixelSize(float referenceSize, float uiScale)
    {
        float s = referenceSize * uiScale;
        if (s < FontGrid) return Math.Max(1, (int)MathF.Round(s));
        int grid = (int)MathF.Floor(s / FontGrid + 0.01f) * FontGrid;
        return grid >= 0.75f * s - 0.01f ? grid : (int)MathF.Floor(s + 0.01f);
    }

    public static List<string> Wrap(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string line = "";
            int first = lines.Count;
            var elements = System.Globalization.StringInfo.GetTextElementEnumerator(paragraph);
            while (elements.MoveNext())
            {
                string ch = elements.GetTextElement();
                if (line.Length == 0 && ch == " ") continue; // a broken line does not start with the space it broke at
                line += ch;
                if (ch == " " || line.Length == ch.Length || measure(line) <= maxWidth) continue;
                int space = line.LastIndexOf(' ');
                if (space > 0)
                {
                    lines.Add(line[..space].TrimEnd());
                    line = line[(space + 1)..];
                    // What is left after the space is a word that fitted before this character; with it
                    // the word may still be too wide, and then it breaks before the character.
                    if (line.Length == ch.Length || measure(line) <= maxWidth) continue;
                }
                // Between two letters of a Latin word there is no break: the word goes on past the width.
                if (IsLatin(ch) && IsLatin(line[..^ch.Length][^1..])) continue;
                lines.Add(line[..^ch.Length]);
                line = ch;
            }
            if (line.Length > 0) lines.Add(line.TrimEnd());
            KeepLastWordCompany(lines, first, maxWidth, measure);
        }
        return lines;
    }

    private static bool IsLatin(string element) => element.Length == 1 && (char.IsAsciiLetterOrDigit(element[0]) || element[0] is '\'' or '-' or '.' or ',');

    /// <summary>
    /// When the wrapped paragraph's last line (from <paramref name="first"/> on) is one or two letters,
    /// the last word of the line above joins it, if the two fit together.
    /// </summary>
    private static void KeepLastWordCompany(List<string> lines, int first, float maxWidth, Func<string, float> measure)
    {
        int last = lines.Count - 1;
        if (last <= first || new System.Globalization.StringInfo(lines[last]).LengthInTextElements > 2) return;
        string above = lines[last - 1];
        int space = above.LastIndexOf(' ');
        if (space <= 0) return;
        string joined = above[(space + 1)..] + " " + lines[last];
        if (measure(joined) > maxWidth) return;
        lines[last - 1] = above[..space].TrimEnd();
        lines[last] = joined;
    }
}
