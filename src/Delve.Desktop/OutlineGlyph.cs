using FontStashSharp;

namespace Delve.Desktop;

/// <summary>
/// An outlined text used to be drawn as four or eight copies of itself, each shifted by one pixel of the
/// font's grid, under the letters: up to nine quads a glyph, and every one of them shaded by a software
/// rasteriser. The same ring is cut into the glyph atlas once instead, as a glyph of its own: the letter's
/// coverage spread by those shifts, on a glyph padded by the shift so the ring fits. One outline quad and
/// one letter quad a glyph then draw what the copies drew.
///
/// FontStashSharp pads a glyph drawn with an effect by the effect's amount and caches it per codepoint,
/// size, effect and amount, and hands its coverage to the font system's glyph renderer: the two effects
/// stand for the two rings (a cross of four shifts for small text, a square of eight for large), the
/// amount for the shift, and <see cref="Render"/> cuts the ring instead of a blur or a stroke.
/// </summary>
public static class OutlineGlyph
{
    // Glyphs are cut on the thread that draws; the ring of the last one is kept to be written over.
    [ThreadStatic] private static byte[]? _scratch;

    /// <summary>The effect that asks for the eight-shift ring (<paramref name="square"/>) or the four-shift one.</summary>
    public static FontSystemEffect EffectFor(bool square) => square ? FontSystemEffect.Stroked : FontSystemEffect.Blurry;

    /// <summary>The font system's glyph renderer: rings for the outline effects, the library's own for the letters.</summary>
    public static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        if (options.Effect == FontSystemEffect.None || options.EffectAmount <= 0)
        {
            GlyphRenderers.Default(input, output, options);
            return;
        }
        int w = options.Size.X, h = options.Size.Y;
        var ring = _scratch is { } kept && kept.Length >= w * h ? kept : (_scratch = new byte[w * h]);
        Spread(input, ring, w, h, options.EffectAmount, options.Effect == FontSystemEffect.Stroked);
        for (int i = 0; i < w * h; i++)
        {
            // The glyphs are drawn with premultiplied alpha, as the letters are.
            byte c = ring[i];
            int o = i * 4;
            output[o] = output[o + 1] = output[o + 2] = options.PremultiplyAlpha ? c : (byte)255;
            output[o + 3] = c;
        }
    }

    /// <summary>
    /// The coverage the shifted copies leave together: each copy lets through what the ones before left
    /// uncovered, as blending them one over another does, so where copies overlap the ring is as dense as
    /// the copies were, and a crisp letter gives a crisp ring. The letter's own place is not covered by
    /// the ring unless a shifted copy covers it: the letter is drawn over it.
    /// </summary>
    public static void Spread(byte[] coverage, byte[] ring, int width, int height, int shift, bool square)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int through = 255;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if ((dx == 0 && dy == 0) || (!square && dx != 0 && dy != 0)) continue;
                        // A copy shifted by (dx, dy) puts here what the letter has at (x - dx, y - dy).
                        int sx = x - dx * shift, sy = y - dy * shift;
                        if (sx < 0 || sy < 0 || sx >= width || sy >= height) continue;
                        int c = coverage[sy * width + sx];
                        if (c != 0) through = (through * (255 - c) + 127) / 255;
                    }
                ring[y * width + x] = (byte)(255 - through);
            }
    }
}
