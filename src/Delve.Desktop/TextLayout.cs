using System.Text;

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
            var line = new StringBuilder();
            int lastSpace = -1;
            var elements = System.Globalization.StringInfo.GetTextElementEnumerator(paragraph);
            while (elements.MoveNext())
            {
                string ch = elements.GetTextElement();
                if (line.Length == 0 && ch == " ") continue; // a broken line does not start with the space it broke at
                line.Append(ch);
                if (ch == " ") { lastSpace = line.Length - 1; continue; }
                if (measure(line.ToString()) <= maxWidth || line.Length == ch.Length) continue;
                if (lastSpace > 0)
                {
                    lines.Add(line.ToString(0, lastSpace).TrimEnd());
                    line.Remove(0, lastSpace + 1);
                }
                else
                {
                    lines.Add(line.ToString(0, line.Length - ch.Length));
                    line.Clear().Append(ch);
                }
                lastSpace = -1;
                for (int i = line.Length - 1; i >= 0; i--)
                    if (line[i] == ' ') { lastSpace = i; break; }
            }
            if (line.Length > 0) lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }
}
