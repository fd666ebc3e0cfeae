namespace Delve.Desktop;

/// <summary>
/// Breaks text into lines. '\n' always breaks; with wrapping on, a line that would pass the width breaks at
/// its last space, or, when it has none (Korean is written without spaces inside long phrases often
/// enough), between any two characters.
/// </summary>
public static class TextLayout
{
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
                lines.Add(line[..^ch.Length]);
                line = ch;
            }
            if (line.Length > 0) lines.Add(line.TrimEnd());
        }
        return lines;
    }
}
