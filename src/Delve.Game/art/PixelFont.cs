/*
 * Draws short text into a PixelCanvas from a built-in table of 15-cell glyph strings. Draw and
 * DrawOutlined take each character in turn, GlyphOf picks its string, and each '#' cell becomes a
 * filled square on the canvas. MeasureWidth relies on the same Advance as Draw, so a caller can
 * align text before drawing it. The glyph data is never changed after start-up, so the methods can
 * be called in any order.
 */
namespace Delve;

/// <summary>
/// A 3 x 5 pixel font for ASCII: the numbers on icons and the labels of the art sheet. Lower case is drawn
/// as upper case; an unknown character is drawn as a box.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// Advance is the glyph width plus one blank column. Draw indexes the glyph strings by these
    /// sizes, so changing width or height means redrawing every glyph.
    /// </summary>
    public const int GlyphWidth = 3, GlyphHeight = 5, Advance = 4;

    /// <summary>
    /// Each string is five rows of three cells, top row first, and must hold 15 characters or Draw
    /// would index past its end. Lower-case 'x' has its own, shorter glyph.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        [' '] = "...............",
        ['0'] = "###" + "#.#" + "#.#" + "#.#" + "###",
        ['1'] = ".#." + "##." + ".#." + ".#." + "###",
        ['2'] = "###" + "..#" + "###" + "#.." + "###",
        ['3'] = "###" + "..#" + ".##" + "..#" + "###",
        ['4'] = "#.#" + "#.#" + "###" + "..#" + "..#",
        ['5'] = "###" + "#.." + "###" + "..#" + "###",
        ['6'] = "###" + "#.." + "###" + "#.#" + "###",
        ['7'] = "###" + "..#" + ".#." + ".#." + ".#.",
        ['8'] = "###" + "#.#" + "###" + "#.#" + "###",
        ['9'] = "###" + "#.#" + "###" + "..#" + "###",
        ['A'] = ".#." + "#.#" + "###" + "#.#" + "#.#",
        ['B'] = "##." + "#.#" + "##." + "#.#" + "##.",
        ['C'] = ".##" + "#.." + "#.." + "#.." + ".##",
        ['D'] = "##." + "#.#" + "#.#" + "#.#" + "##.",
        ['E'] = "###" + "#.." + "##." + "#.." + "###",
        ['F'] = "###" + "#.." + "##." + "#.." + "#..",
        ['G'] = ".##" + "#.." + "#.#" + "#.#" + ".##",
        ['H'] = "#.#" + "#.#" + "###" + "#.#" + "#.#",
        ['I'] = "###" + ".#." + ".#." + ".#." + "###",
        ['J'] = "..#" + "..#" + "..#" + "#.#" + ".#.",
        ['K'] = "#.#" + "#.#" + "##." + "#.#" + "#.#",
        ['L'] = "#.." + "#.." + "#.." + "#.." + "###",
        ['M'] = "#.#" + "###" + "###" + "#.#" + "#.#",
        ['N'] = "##." + "#.#" + "#.#" + "#.#" + "#.#",
        ['O'] = ".#." + "#.#" + "#.#" + "#.#" + ".#.",
        ['P'] = "##." + "#.#" + "##." + "#.." + "#..",
        ['Q'] = ".#." + "#.#" + "#.#" + "##." + ".##",
        ['R'] = "##." + "#.#" + "##." + "#.#" + "#.#",
        ['S'] = ".##" + "#.." + ".#." + "..#" + "##.",
        ['T'] = "###" + ".#." + ".#." + ".#." + ".#.",
        ['U'] = "#.#" + "#.#" + "#.#" + "#.#" + "###",
        ['V'] = "#.#" + "#.#" + "#.#" + "#.#" + ".#.",
        ['W'] = "#.#" + "#.#" + "###" + "###" + "#.#",
        ['X'] = "#.#" + "#.#" + ".#." + "#.#" + "#.#",
        ['Y'] = "#.#" + "#.#" + ".#." + ".#." + ".#.",
        ['Z'] = "###" + "..#" + ".#." + "#.." + "###",
        ['.'] = "..." + "..." + "..." + "..." + ".#.",
        [','] = "..." + "..." + "..." + ".#." + "#..",
        [':'] = "..." + ".#." + "..." + ".#." + "...",
        ['-'] = "..." + "..." + "###" + "..." + "...",
        ['+'] = "..." + ".#." + "###" + ".#." + "...",
        ['_'] = "..." + "..." + "..." + "..." + "###",
        ['/'] = "..#" + "..#" + ".#." + "#.." + "#..",
        ['('] = ".#." + "#.." + "#.." + "#.." + ".#.",
        [')'] = ".#." + "..#" + "..#" + "..#" + ".#.",
        ['['] = "##." + "#.." + "#.." + "#.." + "##.",
        [']'] = ".##" + "..#" + "..#" + "..#" + ".##",
        ['#'] = "#.#" + "###" + "#.#" + "###" + "#.#",
        ['='] = "..." + "###" + "..." + "###" + "...",
        ['x'] = "..." + "#.#" + ".#." + "#.#" + "...",
        ['!'] = ".#." + ".#." + ".#." + "..." + ".#.",
        ['?'] = "##." + "..#" + ".#." + "..." + ".#.",
        ['\''] = ".#." + ".#." + "..." + "..." + "...",
        ['"'] = "#.#" + "#.#" + "..." + "..." + "...",
        ['%'] = "#.." + "..#" + ".#." + "#.." + "..#",
        ['*'] = "..." + "#.#" + ".#." + "#.#" + "...",
        ['<'] = "..#" + ".#." + "#.." + ".#." + "..#",
        ['>'] = "#.." + ".#." + "..#" + ".#." + "#..",
    };

    private static readonly string Unknown = "###" + "#.#" + "#.#" + "#.#" + "###";

    /// <summary>
    /// The exact character is tried before its upper-case form, which is what lets 'x' keep its own
    /// glyph while 'a' falls through to 'A'. The invariant conversion keeps the result independent
    /// of the machine's culture.
    /// </summary>
    private static string GlyphOf(char ch)
    {
        if (Glyphs.TryGetValue(ch, out var g)) return g;
        if (Glyphs.TryGetValue(char.ToUpperInvariant(ch), out g)) return g;
        return Unknown;
    }

    /// <summary>
    /// The gap after the last glyph is not counted: three characters at scale 2 give (3 * 4 - 1) *
    /// 2 = 22. Without the empty check, empty text would measure -scale.
    /// </summary>
    public static int MeasureWidth(string text, int scale = 1) => text.Length == 0 ? 0 : (text.Length * Advance - 1) * scale;

    /// <summary>Draws the text with its top-left corner at (x, y), each font pixel a scale x scale block.</summary>
    public static void Draw(PixelCanvas c, string text, int x, int y, Color color, int scale = 1)
    {
        int pen = x;
        foreach (char ch in text)
        {
            string g = GlyphOf(ch);
            // Cells other than '#' leave the canvas untouched, and FillRect drops pixels outside
            // it, so text may run over an edge.
            for (int gy = 0; gy < GlyphHeight; gy++)
                for (int gx = 0; gx < GlyphWidth; gx++)
                    if (g[gy * GlyphWidth + gx] == '#')
                        c.FillRect(pen + gx * scale, y + gy * scale, scale, scale, color);
            pen += Advance * scale;
        }
    }

    /// <summary>Text with a one-pixel dark outline, for numbers drawn over pictures.</summary>
    public static void DrawOutlined(PixelCanvas c, string text, int x, int y, Color color, Color outline, int scale = 1)
    {
        // The text gets its own layer because Outline surrounds every set pixel; run on the
        // target, it would also outline the picture already there. Equal sizes let the same
        // coordinates serve both.
        var layer = new PixelCanvas(c.Width, c.Height);
        Draw(layer, text, x, y, color, scale);
        var o = layer.Clone();
        // The outline stays one pixel wide at any scale and reaches one pixel beyond the measured
        // text, so leave that margin at the canvas edges. At scale 1 it also fills the gaps
        // between glyphs.
        o.Outline(outline, diagonals: true);
        c.Blit(o, 0, 0);
    }
}
