namespace Delve;

/// <summary>
/// The game's own icon, for the window, the taskbar and the packages: the diamond pickaxe striking a
/// diamond in a block of the mine's rock, framed in the interface's dark wood. It is drawn twice on the
/// pixel grid, at 32 x 32 from the game's own item and ore pictures and at 16 x 16 by hand (the item
/// pictures do not fit there); every larger size is one of those two enlarged by whole pixels, so the icon
/// keeps the game's crisp pixel look at every size a system asks for.
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes the systems ask for: .ico (16, 32, 48, 256), .icns (16 to 1024), the Linux icon theme (16 to 512).</summary>
    public static readonly ImmutableArray<int> Sizes = [16, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The diamond's item code in the ore catalog, and the diamond pickaxe's picture (tier 4, unworn).</summary>
    private const int Diamond = 25, DiamondPick = 4 * 3;

    private static readonly Lazy<PixelCanvas> Large = new(DrawLarge);
    private static readonly Lazy<PixelCanvas> Small = new(DrawSmall);

    /// <summary>
    /// The icon at size x size pixels (a copy the caller may change). 16 and its whole multiples that are not
    /// multiples of 32 (48) come from the 16-pixel drawing; 32 and its multiples from the 32-pixel one.
    /// </summary>
    public static PixelCanvas At(int size)
    {
        if (size >= 32 && size % 32 == 0) return Enlarged(Large.Value, size / 32);
        if (size >= 16 && size % 16 == 0) return Enlarged(Small.Value, size / 16);
        throw new ArgumentOutOfRangeException(nameof(size), size, "the icon is drawn at 16 or 32 pixels and their whole multiples");
    }

    private static PixelCanvas Enlarged(PixelCanvas src, int k)
    {
        if (k == 1) return src.Clone();
        var c = new PixelCanvas(src.Width * k, src.Height * k);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) c.Pixels[y * c.Width + x] = src.Pixels[y / k * src.Width + x / k];
        return c;
    }

    /// <summary>
    /// A rounded frame round the canvas: the outer ink line and the wood ring (its inner dark edge too where
    /// there is room); returns the mask of what lies inside.
    /// </summary>
    private static bool[] Frame(PixelCanvas c, int corner, bool innerEdge)
    {
        int n = c.Width;
        bool Inside(int x, int y, int inset)
        {
            int lo = inset, hi = n - 1 - inset, r = Math.Max(0, corner - inset);
            int cx = Math.Clamp(x, lo + r, hi - r), cy = Math.Clamp(y, lo + r, hi - r);
            if (x < lo || x > hi || y < lo || y > hi) return false;
            float dx = x - cx, dy = y - cy;
            return dx * dx + dy * dy <= r * r + r * 0.6f;
        }
        var inner = new bool[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                if (!Inside(x, y, 0)) continue;
                if (!Inside(x, y, 1)) c.Set(x, y, Pal.Ink);
                else if (!Inside(x, y, 2)) c.Set(x, y, y < n / 2 ? Pal.WoodLight : Pal.Wood);
                else if (innerEdge && !Inside(x, y, 3)) c.Set(x, y, Pal.WoodDark);
                else inner[y * n + x] = true;
            }
        return inner;
    }

    private static PixelCanvas DrawLarge()
    {
        var c = new PixelCanvas(32, 32);
        var inner = Frame(c, 6, innerEdge: true);
        // The rock: the grey rock band's block, repeated across the inside (it tiles seamlessly), darkened
        // towards the bottom as the mine's deeper rows are.
        var rock = BlockArt.Band(3);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                if (!inner[y * 32 + x]) continue;
                var col = rock.GetColor(x % rock.Width, y % rock.Height);
                c.Set(x, y, Rgba.Shade(col, -0.2f * y / 31f));
            }
        // The diamond in the lower right, with the sparkle of the strike above it, and the pickaxe coming
        // down on it from the upper left.
        c.Blit(PixelCanvas.From(OreArt.Images[Diamond]), 12, 12);
        Sparkle(c, 24, 9);
        c.Blit(PixelCanvas.From(ItemArt.Picks[DiamondPick]), 3, 3);
        return c;
    }

    private static void Sparkle(PixelCanvas c, int x, int y)
    {
        c.Set(x, y, Pal.Shine);
        c.Set(x - 1, y, Pal.GoldLight); c.Set(x + 1, y, Pal.GoldLight);
        c.Set(x, y - 1, Pal.GoldLight); c.Set(x, y + 1, Pal.GoldLight);
        c.Set(x - 2, y, Pal.Gold); c.Set(x + 2, y, Pal.Gold);
        c.Set(x, y - 2, Pal.Gold); c.Set(x, y + 2, Pal.Gold);
    }

    private static PixelCanvas DrawSmall()
    {
        var c = new PixelCanvas(16, 16);
        var inner = Frame(c, 3, innerEdge: false);
        var rock = BlockArt.BandColors(3);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                if (inner[y * 16 + x]) c.Set(x, y, PixelArt.Hash(x, y, 7) < 0.3f ? rock[1] : rock[2]);

        // The diamond: a cut stone of four pale blues, lower right.
        var m = ItemArt.Material[4];
        var gem = new PixelCanvas(16, 16);
        gem.HLine(9, 12, 8, m[2]); gem.Set(10, 8, m[3]);
        gem.HLine(8, 13, 9, m[1]); gem.Set(9, 9, m[3]); gem.Set(10, 9, m[2]);
        gem.HLine(9, 12, 10, m[1]); gem.Set(12, 10, m[0]);
        gem.HLine(10, 11, 11, m[0]);
        gem.Outline(Pal.Ink);
        c.Blit(gem, 0, 0);

        // The pickaxe: a wooden handle from the lower left and a curved diamond head across its top.
        var pick = new PixelCanvas(16, 16);
        for (int i = 0; i < 8; i++) pick.Set(3 + i, 12 - i, i < 2 ? Pal.Wood : Pal.WoodPale);
        (int X, int Y)[] head = [(3, 4), (4, 3), (5, 3), (6, 2), (7, 2), (8, 2), (9, 3), (10, 3), (11, 4), (12, 5), (12, 6)];
        foreach (var (x, y) in head) pick.Set(x, y, m[1]);
        pick.Set(6, 2, m[3]); pick.Set(7, 2, m[2]); pick.Set(10, 4, m[0]);
        pick.Outline(Pal.Ink);
        c.Blit(pick, 0, 0);
        c.Set(13, 7, Pal.Shine); // the strike's glint
        return c;
    }
}
