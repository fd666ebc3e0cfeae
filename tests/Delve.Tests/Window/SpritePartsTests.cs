using Delve.Desktop;
using Microsoft.Xna.Framework.Graphics;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Tests.Window;

/// <summary>
/// A mostly clear sprite is drawn as the parts that hold its visible texels. What must hold: every visible
/// texel lies in exactly one part (a texel left out would vanish, one in two parts would blend twice), an
/// opaque part really is opaque (it hides what is under it), and a sprite is split only where that leaves
/// out a good share of its pixels.
/// </summary>
public class SpritePartsTests
{
    private const uint Clear = 0x00000000, Dark = 0xFF101010, Glass = 0x80FFFFFF;

    /// <summary>A sprite from rows of characters: '.' clear, '#' opaque, '+' half transparent.</summary>
    private static (uint[] Pixels, int Width, int Height) Picture(params string[] rows)
    {
        int w = rows[0].Length, h = rows.Length;
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = rows[y][x] switch { '#' => Dark, '+' => Glass, _ => Clear };
        return (px, w, h);
    }

    public static TheoryData<string, string[], int?> Cases => new()
    {
        // The outline of a dug cell: a line along the top and one along the bottom, each an opaque part.
        { "two lines", ["######", "......", "......", "......", "......", "######"], 2 },
        // A frame's four sides and nothing inside: the sides become parts of their own.
        { "a hollow box", ["######", "#....#", "#....#", "#....#", "#....#", "######"], 4 },
        // A figure in the middle of its square, too ragged for a few rectangles: the box round what shows.
        { "a ragged figure", ["........", "..#.#...", "...#.#..", "..#.#.#.", "...#.#..", "..#.#...", "...#.#..", "........"], 1 },
        // A glow with a half-transparent rim round an opaque core: one part round it, blended (not opaque).
        { "a glow", ["........", "........", "..++++..", "..+##+..", "..+##+..", "..++++..", "........", "........"], 1 },
        // Most of the square shows: drawing it whole is as cheap.
        { "nearly full", ["####", "####", "###.", "####"], null },
        // Nothing shows at all: left to the caller (it draws nothing visible either way).
        { "clear", ["....", "....", "....", "...."], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parts_hold_every_visible_texel_once(string what, string[] rows, int? expectedParts)
    {
        var (px, w, h) = Picture(rows);
        var parts = SpriteParts.Of(px, w, h);
        if (expectedParts == null)
        {
            Assert.True(parts == null, $"{what}: split although drawing it whole costs about as much");
            return;
        }
        Assert.NotNull(parts);
        Assert.Equal(expectedParts, parts.Rects.Length);
        Assert.InRange(parts.Rects.Length, 1, SpriteParts.MaxRects);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int holders = parts.Rects.Count(r => r.Contains(x, y));
                if (px[y * w + x] >> 24 != 0) Assert.True(holders == 1, $"{what}: visible texel ({x}, {y}) is in {holders} parts");
                else Assert.True(holders <= 1, $"{what}: clear texel ({x}, {y}) is in {holders} parts");
            }
        for (int i = 0; i < parts.Rects.Length; i++)
        {
            var r = parts.Rects[i];
            Assert.True(new XRect(0, 0, w, h).Contains(r), $"{what}: part {r} reaches out of the sprite");
            bool opaque = true;
            for (int y = r.Top; y < r.Bottom; y++)
                for (int x = r.Left; x < r.Right; x++)
                    opaque &= px[y * w + x] >> 24 == 255;
            Assert.Equal(opaque, parts.Kinds[i].HasFlag(Texels.Opaque));
        }
    }

    public static TheoryData<SpriteEffects> Flips => new() { SpriteEffects.None, SpriteEffects.FlipHorizontally, SpriteEffects.FlipVertically, SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically };

    /// <summary>
    /// Each part, drawn into its place with the sprite's flip, shows at every pixel the texel the whole
    /// sprite showed there (the sprite batch mirrors a flipped quad's texels within its own rectangle).
    /// </summary>
    [Theory]
    [MemberData(nameof(Flips))]
    public void Parts_of_a_flipped_sprite_show_the_texels_the_whole_sprite_showed(SpriteEffects effects)
    {
        var source = new XRect(100, 40, 9, 6);
        var destination = new XRect(-30, 17, 36, 18); // 4 pixels a texel across, 3 down, partly off the screen
        bool flipX = effects.HasFlag(SpriteEffects.FlipHorizontally), flipY = effects.HasFlag(SpriteEffects.FlipVertically);
        (int, int) Texel(XRect dest, XRect src, int x, int y)
        {
            int u = (x - dest.X) * src.Width / dest.Width, v = (y - dest.Y) * src.Height / dest.Height;
            return (src.X + (flipX ? src.Width - 1 - u : u), src.Y + (flipY ? src.Height - 1 - v : v));
        }
        foreach (var part in new[] { new XRect(0, 0, 9, 1), new XRect(2, 1, 3, 4), new XRect(8, 5, 1, 1), new XRect(5, 2, 4, 3) })
        {
            var at = SpriteParts.Destination(destination, source, part, effects);
            var src = new XRect(source.X + part.X, source.Y + part.Y, part.Width, part.Height);
            Assert.True(destination.Contains(at), $"part {part} placed at {at}, out of the sprite's {destination}");
            Assert.Equal((part.Width * 4, part.Height * 3), (at.Width, at.Height));
            for (int y = at.Top; y < at.Bottom; y++)
                for (int x = at.Left; x < at.Right; x++)
                    Assert.Equal(Texel(destination, source, x, y), Texel(at, src, x, y));
        }
    }
}
