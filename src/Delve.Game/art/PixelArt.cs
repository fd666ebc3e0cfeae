using Delve.Platform;

namespace Delve;

/// <summary>
/// Small helpers for pictures made in code: palette-indexed text grids, flat fills and vertical gradients.
/// Everything here is deterministic, so the same picture comes out on every run.
/// </summary>
public static class PixelArt
{
    /// <summary>
    /// A sprite from rows of characters (the first row is the top); each character is looked up in the
    /// palette, '.' and ' ' are transparent.
    /// </summary>
    public static Sprite FromRows(string name, string[] rows, IReadOnlyDictionary<char, Color> palette, float pixelsPerUnit = 18f, Vector2? pivot = null)
    {
        int h = rows.Length, w = rows.Max(r => r.Length);
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                char ch = rows[y][x];
                if (ch is '.' or ' ') continue;
                if (!palette.TryGetValue(ch, out var c)) throw new ArgumentException($"sprite '{name}': no colour for '{ch}'");
                px[y * w + x] = c.ToRgba32();
            }
        return new Sprite(name, w, h, px, pixelsPerUnit, pivot);
    }

    public static Sprite Solid(string name, int width, int height, Color color, float pixelsPerUnit = 18f)
    {
        var px = new uint[width * height];
        Array.Fill(px, color.ToRgba32());
        return new Sprite(name, width, height, px, pixelsPerUnit);
    }

    /// <summary>A vertical gradient from the top colour to the bottom colour.</summary>
    public static Sprite VerticalGradient(string name, int width, int height, Color top, Color bottom, float pixelsPerUnit = 18f)
    {
        var px = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            uint c = Color.Lerp(top, bottom, height <= 1 ? 0 : y / (float)(height - 1)).ToRgba32();
            px.AsSpan(y * width, width).Fill(c);
        }
        return new Sprite(name, width, height, px, pixelsPerUnit);
    }
}
