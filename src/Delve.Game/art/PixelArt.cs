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

    /// <summary>A well-mixed hash of a pixel position and a seed, 0..1; the basis of every texture.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>
    /// Smooth value noise that repeats every <paramref name="period"/> pixels in both directions, so a tile
    /// drawn with it continues across its own edges. <paramref name="cell"/> must divide the period.
    /// </summary>
    public static float PeriodicNoise(int x, int y, int period, int cell, int seed)
    {
        int n = period / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float V(int i, int j) => Hash(((i % n) + n) % n, ((j % n) + n) % n, seed);
        float a = V(x0, y0) + (V(x0 + 1, y0) - V(x0, y0)) * tx;
        float b = V(x0, y0 + 1) + (V(x0 + 1, y0 + 1) - V(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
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
