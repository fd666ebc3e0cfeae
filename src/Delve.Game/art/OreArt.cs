namespace Delve;

/// <summary>
/// The 26 ores: their pictures (pickups, popups, the shop), their tiles in the rock and the glow of the
/// valuable ones. Each ore has its own shape and colours so it reads as its mineral; its grade shows as a
/// halo and glints in the grade colour and, so that it reads without telling colours apart, as an emblem
/// of its own shape in the upper right corner (none for Normal ores): a cross for Rare, a ring for Epic, a
/// triangle for Unique, a star for Legendary.
/// </summary>
public static class OreArt
{
    /// <summary>
    /// Must equal the length of the table below. The sprite sets loop to this count and index the
    /// table, so a larger value throws and a smaller one leaves the last ores without art.
    /// </summary>
    public const int Count = 26;

    private enum Shape { Lump, Nugget, Crystals, Blocky, StepCut, Oval, Round, Brilliant, Slab, Shard, Ingot, Cabochon, Dodecahedron }

    private sealed record OreShape(string Name, int Grade, Shape Shape, string Dark, string Mid, string Light, string Shine, string? Fleck = null);

    // In catalog order: index = item code.
    private static readonly OreShape[] Ores =
    [
        new("coal", 0, Shape.Lump, "#0d0b10", "#24222b", "#3c3a47", "#8d8aa0"),
        new("quartz", 0, Shape.Crystals, "#9aa3b8", "#d7dde8", "#f4f6fb", "#ffffff"),
        new("feldspar", 0, Shape.Blocky, "#a3585a", "#d98c7e", "#f2b9a3", "#fde3d3"),
        new("emerald", 1, Shape.StepCut, "#0b5a34", "#16a05a", "#4fe08a", "#c8ffe0"),
        new("copper", 0, Shape.Nugget, "#8a3a1a", "#d8743a", "#f5a86a", "#ffe0c0", "#3fae8c"),
        new("zinc", 0, Shape.Lump, "#55677a", "#8399ad", "#b3c5d4", "#eef5fb"),
        new("lead", 0, Shape.Lump, "#2c2f3a", "#4b5062", "#6d7388", "#a2a8bd"),
        new("topaz", 1, Shape.Oval, "#8f4a08", "#e08a17", "#ffc14d", "#fff0c0"),
        new("silver", 2, Shape.Nugget, "#6f7c8c", "#b6c2cf", "#e6edf4", "#ffffff"),
        new("silicon", 0, Shape.Shard, "#20283e", "#3c4a70", "#6f80a8", "#c9d6ff"),
        new("marble", 0, Shape.Slab, "#9a97a0", "#e2dfe4", "#f7f5f7", "#ffffff", "#8c8796"),
        new("iron", 0, Shape.Lump, "#4a2418", "#86402a", "#b0664a", "#d9d4d0", "#cfcfd6"),
        new("sapphire", 1, Shape.Oval, "#0c1f7a", "#1f49c9", "#5b8cff", "#d2e0ff"),
        new("amethyst", 2, Shape.Crystals, "#4a1a70", "#8a3dc4", "#c084f0", "#f3dcff"),
        new("ruby", 3, Shape.Round, "#6b0218", "#c8102e", "#ff4d6a", "#ffd0d8"),
        new("bauxite", 0, Shape.Lump, "#7d3a1c", "#b8643a", "#d99163", "#f3c9a3", "#e8b07a"),
        new("tungsten", 0, Shape.Ingot, "#3c4046", "#6c727b", "#9aa1ab", "#dfe4ea"),
        new("uranium", 0, Shape.Lump, "#2d4a12", "#5a8a20", "#a8e040", "#f0ffa0", "#e0ff60"),
        new("garnet", 2, Shape.Dodecahedron, "#3d0714", "#7e1630", "#b8324d", "#f2a3b3"),
        new("aquamarine", 3, Shape.Crystals, "#1e6f80", "#3fb8c9", "#8fe9f0", "#e6ffff"),
        new("opal", 4, Shape.Cabochon, "#8aa0b8", "#d6e4f0", "#f4f8fc", "#ffffff", "#ff7ad9"),
        new("obsidian", 0, Shape.Shard, "#07050b", "#221a30", "#4d4068", "#b39be6"),
        new("lithium", 2, Shape.Nugget, "#8a6f7e", "#c9aebb", "#ead7df", "#fff6fa"),
        new("adamantium", 3, Shape.Ingot, "#0f3b3a", "#1f7a6e", "#43c2a8", "#c4fff0"),
        new("gold", 4, Shape.Nugget, "#8a5a06", "#e0a510", "#ffd84a", "#fffbd0"),
        new("diamond", 4, Shape.Brilliant, "#6fa8c8", "#bfe8fa", "#eafaff", "#ffffff"),
    ];

    /// <summary>
    /// Reads the table directly, so asking for a grade draws no art. A code outside 0 to 25 throws.
    /// </summary>
    public static int GradeOf(int itemCode) => Ores[itemCode].Grade;

    /// <summary>
    /// The first read paints all the pictures at once; later reads return the same array. The item
    /// code is padded to two digits in the sprite name, as in ore_03_emerald.
    /// </summary>
    private static readonly Lazy<Sprite[]> Pictures = new(() =>
        Enumerable.Range(0, Count).Select(i => Picture(i).ToSprite($"ore_{i:00}_{Ores[i].Name}")).ToArray());

    /// <summary>
    /// Kept apart from the pictures, so asking for one set does not paint the other.
    /// </summary>
    private static readonly Lazy<Sprite[]> TileSprites = new(() =>
        Enumerable.Range(0, Count).Select(i => OreTile(i).ToSprite($"oreblock_{i:00}_{Ores[i].Name}")).ToArray());

    /// <summary>
    /// The range is a start and a count, so this paints grades 1 to 5 and Pal.Grade needs an entry
    /// for each. Grade 0 has no glow: its index would be -1, so callers must leave Normal ores out.
    /// </summary>
    private static readonly Lazy<Sprite[]> GlowSprites = new(() =>
        Enumerable.Range(1, 5).Select(g => Glow(g).ToSprite($"orelight_grade{g}")).ToArray());

    /// <summary>
    /// Reading the tiles also forces the sprites they are made from. The sprites are reached inside
    /// the lambda, so the order of these static fields does not matter.
    /// </summary>
    private static readonly Lazy<Tile[]> TileList = new(() => BlockArt.Tiles(TileSprites.Value));
    private static readonly Lazy<Tile[]> GlowTileList = new(() => BlockArt.Tiles(GlowSprites.Value));

    /// <summary>"Images/JemImages": one picture per ore, by item code.</summary>
    public static ImmutableArray<Sprite> Images => ArtViews.ReadOnly(Pictures.Value);

    /// <summary>"Images/Blocks/JemBlocks": the ore as it sits in the rock, laid over a band block.</summary>
    public static ImmutableArray<Sprite> BlockSprites => ArtViews.ReadOnly(TileSprites.Value);
    public static ImmutableArray<Tile> BlockTiles => ArtViews.ReadOnly(TileList.Value);

    /// <summary>"Images/Blocks/JemLights": entry g - 1 is the glow of grade g.</summary>
    public static ImmutableArray<Sprite> LightSprites => ArtViews.ReadOnly(GlowSprites.Value);
    public static ImmutableArray<Tile> LightTiles => ArtViews.ReadOnly(GlowTileList.Value);

    private static Color C(string hex) => Color.FromHex(hex);

    // ---- pictures ----

    private static PixelCanvas Picture(int index)
    {
        var ore = Ores[index];
        var body = new PixelCanvas(18, 18);
        var r = new ArtRandom((uint)(index * 7717 + 13));
        DrawShape(body, ore, r, 9f, 9.5f, 1f);
        var c = new PixelCanvas(18, 18);
        if (ore.Grade > 0)
        {
            // a soft halo of the grade colour hugging the silhouette
            var halo = body.Clone();
            halo.Map(_ => Pal.Grade[ore.Grade].WithAlpha(0.45f));
            var grown = halo.Clone();
            grown.Outline(Pal.Grade[ore.Grade].WithAlpha(0.45f), diagonals: true);
            c.Blit(grown, 0, 0);
        }
        var outlined = body.Clone();
        outlined.Outline(Pal.Ink);
        // the outline sits under the body: draw it first, then the body on top
        c.Blit(outlined, 0, 0);
        // the emblem takes the first glint's corner; the others keep one glint fewer than the grade
        for (int g = 1; g < ore.Grade; g++) Glint(c, g, Pal.Grade[ore.Grade]);
        if (ore.Grade > 0) Emblem(c, ore.Grade);
        return c;
    }

    /// <summary>The grade emblems, 5 x 5, one shape per grade from Rare up.</summary>
    private static readonly string[][] Emblems =
    [
        [".....", "..#..", ".###.", "..#..", "....."],
        [".###.", "#...#", "#...#", "#...#", ".###."],
        ["..#..", "..#..", ".###.", ".###.", "#####"],
        ["..#..", ".###.", "#####", ".#.#.", "#...#"],
    ];

    /// <summary>Top-left corner of the emblem's 5 x 5 box; its dark edge reaches one pixel further.</summary>
    internal const int EmblemX = 12, EmblemY = 1;

    /// <summary>
    /// Draws the grade's emblem in the grade colour inside a dark edge, so its shape shows on any ore and
    /// background, whatever colours the eye can tell apart.
    /// </summary>
    private static void Emblem(PixelCanvas c, int grade)
    {
        var rows = Emblems[grade - 1];
        var mark = new PixelCanvas(18, 18);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                if (rows[y][x] == '#') mark.Set(EmblemX + x, EmblemY + y, Pal.Grade[grade]);
        var edged = mark.Clone();
        edged.Outline(Pal.Ink, diagonals: true);
        c.Blit(edged, 0, 0);
    }

    /// <summary>Draws the mineral's body (no outline) centred on (cx, cy); scale below 1 draws a small chunk.</summary>
    private static void DrawShape(PixelCanvas c, OreShape ore, ArtRandom r, float cx, float cy, float scale)
    {
        Color dark = C(ore.Dark), mid = C(ore.Mid), light = C(ore.Light), shine = C(ore.Shine);
        switch (ore.Shape)
        {
            case Shape.Lump:
            case Shape.Nugget:
            {
                bool nugget = ore.Shape == Shape.Nugget;
                float rad = (nugget ? 5.6f : 6.2f) * scale;
                var bumps = new float[8];
                for (int i = 0; i < 8; i++) bumps[i] = r.Range(nugget ? 0.82f : 0.72f, 1.08f);
                for (int y = 0; y < c.Height; y++)
                    for (int x = 0; x < c.Width; x++)
                    {
                        float dx = x + 0.5f - cx, dy = (y + 0.5f - cy) * 1.12f;
                        float ang = MathF.Atan2(dy, dx);
                        float f = (ang + MathF.PI) / (2 * MathF.PI) * 8;
                        int i0 = (int)f % 8, i1 = (i0 + 1) % 8;
                        float t = f - MathF.Floor(f);
                        float lim = rad * (bumps[i0] + (bumps[i1] - bumps[i0]) * t);
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        if (d > lim) continue;
                        // light from the upper left
                        float lit = (-dx - dy) / MathF.Max(lim, 1f) * 0.7f + (1 - d / lim) * 0.6f;
                        Color col = lit > 0.75f ? light : lit > 0.15f ? mid : dark;
                        if (!nugget && PixelArt.Hash(x, y, ore.Name.Length * 31) < 0.1f) col = lit > 0.3f ? dark : mid;
                        c.Set(x, y, col);
                    }
                if (ore.Fleck != null)
                    for (int i = 0; i < (int)(6 * scale + 1); i++)
                    {
                        int fx = (int)(cx + r.Range(-4f, 4f) * scale), fy = (int)(cy + r.Range(-3.5f, 3.5f) * scale);
                        if (c.IsSet(fx, fy)) c.Set(fx, fy, C(ore.Fleck));
                    }
                int sx = (int)(cx - 2.5f * scale), sy = (int)(cy - 2.5f * scale);
                c.Set(sx, sy, shine);
                if (nugget || scale >= 1) c.Set(sx + 1, sy, shine);
                if (nugget && scale >= 1) { c.Set(sx, sy + 1, shine); c.Set((int)(cx + 2 * scale), (int)(cy + 1 * scale), light); }
                break;
            }
            case Shape.Crystals:
            {
                // three to five prisms standing on a common base, the middle one tallest
                int n = scale >= 1 ? 5 : 3;
                float[] lean = n == 5 ? [-0.55f, -0.25f, 0f, 0.25f, 0.55f] : [-0.4f, 0f, 0.4f];
                float[] height = n == 5 ? [0.55f, 0.8f, 1f, 0.75f, 0.5f] : [0.7f, 1f, 0.65f];
                float baseY = cy + 6f * scale;
                float len = 12f * scale, w = 1.6f * scale + 0.6f;
                for (int k = 0; k < n; k++)
                {
                    float a = -MathF.PI / 2 + lean[k];
                    float bx = cx + (k - (n - 1) / 2f) * 1.9f * scale;
                    float l = len * height[k];
                    float tx = bx + MathF.Cos(a) * l, ty = baseY + MathF.Sin(a) * l;
                    float nx = -MathF.Sin(a) * w, ny = MathF.Cos(a) * w;
                    float mx = bx + MathF.Cos(a) * l * 0.78f, my = baseY + MathF.Sin(a) * l * 0.78f;
                    // left face light, right face mid, point
                    c.Polygon([new(bx - nx, baseY - ny), new(mx - nx, my - ny), new(tx, ty), new(mx, my), new(bx, baseY)], k % 2 == 0 ? light : mid);
                    c.Polygon([new(bx, baseY), new(mx, my), new(tx, ty), new(mx + nx, my + ny), new(bx + nx, baseY + ny)], k % 2 == 0 ? mid : dark);
                    c.Set((int)(mx - nx * 0.5f), (int)(my - 1), shine);
                }
                c.Ellipse(cx, baseY, 5.5f * scale, 1.6f * scale, dark);
                break;
            }
            case Shape.Blocky:
            {
                // stubby box-like crystals, the way feldspar breaks
                void Box(float x, float y, float s)
                {
                    int w = (int)MathF.Round(5 * s), h = (int)MathF.Round(6 * s);
                    int x0 = (int)(x - w / 2f), y0 = (int)(y - h / 2f);
                    c.FillRect(x0, y0, w, h, mid);
                    c.FillRect(x0, y0, w, Math.Max(1, h / 3), light);
                    c.FillRect(x0 + w - Math.Max(1, w / 3), y0 + Math.Max(1, h / 3), Math.Max(1, w / 3), h - Math.Max(1, h / 3), dark);
                    c.Set(x0 + 1, y0, shine);
                }
                Box(cx - 2.2f * scale, cy + 1.2f * scale, 1.15f * scale);
                Box(cx + 2.2f * scale, cy - 1.2f * scale, 1.25f * scale);
                if (scale >= 1) Box(cx + 2.2f * scale, cy + 3.6f * scale, 0.9f * scale);
                break;
            }
            case Shape.StepCut:
            {
                // an emerald cut: an octagon with stepped facets
                float hw = 5.5f * scale, hh = 6.5f * scale, k = 2f * scale;
                Vector2[] oct = [new(cx - hw + k, cy - hh), new(cx + hw - k, cy - hh), new(cx + hw, cy - hh + k), new(cx + hw, cy + hh - k),
                                 new(cx + hw - k, cy + hh), new(cx - hw + k, cy + hh), new(cx - hw, cy + hh - k), new(cx - hw, cy - hh + k)];
                c.Polygon(oct, dark);
                float i1 = 1.5f * scale;
                c.Polygon([new(cx - hw + k, cy - hh + i1), new(cx + hw - k, cy - hh + i1), new(cx + hw - i1, cy - hh + k), new(cx + hw - i1, cy + hh - k),
                           new(cx + hw - k, cy + hh - i1), new(cx - hw + k, cy + hh - i1), new(cx - hw + i1, cy + hh - k), new(cx - hw + i1, cy - hh + k)], mid);
                c.FillRect((int)(cx - hw * 0.45f), (int)(cy - hh * 0.5f), Math.Max(1, (int)(hw * 0.9f)), Math.Max(1, (int)(hh * 1.0f)), light);
                c.Line((int)(cx - hw + k), (int)(cy - hh + 1), (int)(cx + hw - k - 1), (int)(cy - hh + 1), light);
                c.Set((int)(cx - hw * 0.3f), (int)(cy - hh * 0.35f), shine);
                break;
            }
            case Shape.Oval:
            case Shape.Round:
            case Shape.Cabochon:
            {
                float rx = (ore.Shape == Shape.Oval ? 5.2f : 6f) * scale, ry = (ore.Shape == Shape.Oval ? 6.6f : 6f) * scale;
                if (ore.Shape == Shape.Cabochon) { rx = 6.5f * scale; ry = 5f * scale; }
                c.Ellipse(cx, cy, rx, ry, dark);
                c.Ellipse(cx - 0.5f * scale, cy - 0.5f * scale, rx - 1.2f, ry - 1.2f, mid);
                if (ore.Shape == Shape.Cabochon)
                {
                    c.Ellipse(cx - 1f * scale, cy - 1f * scale, rx - 2.5f, ry - 2.5f, light);
                    // play of colour: flecks of every hue
                    string[] hues = ["#ff7ad9", "#7affc8", "#7ab8ff", "#ffe27a", "#b07aff"];
                    for (int i = 0; i < (scale >= 1 ? 9 : 4); i++)
                    {
                        int fx = (int)(cx + r.Range(-rx + 1.5f, rx - 1.5f)), fy = (int)(cy + r.Range(-ry + 1.5f, ry - 1.5f));
                        if (c.IsSet(fx, fy)) c.Set(fx, fy, C(hues[i % hues.Length]));
                    }
                }
                else
                {
                    // table facet and the star of facet lines
                    float t = ore.Shape == Shape.Round ? 2.4f : 2.1f;
                    c.Polygon([new(cx - t * scale, cy - t * 1.2f * scale), new(cx + t * scale, cy - t * 1.2f * scale), new(cx + t * 1.3f * scale, cy),
                               new(cx + t * scale, cy + t * 1.2f * scale), new(cx - t * scale, cy + t * 1.2f * scale), new(cx - t * 1.3f * scale, cy)], light);
                    c.Line((int)(cx - rx + 1), (int)cy, (int)(cx - t * 1.3f * scale), (int)cy, light);
                    c.Line((int)(cx + t * 1.3f * scale), (int)cy, (int)(cx + rx - 1), (int)cy, dark);
                }
                c.Set((int)(cx - rx * 0.45f), (int)(cy - ry * 0.5f), shine);
                if (scale >= 1) c.Set((int)(cx - rx * 0.45f) + 1, (int)(cy - ry * 0.5f), shine);
                break;
            }
            case Shape.Dodecahedron:
            {
                // a garnet's twelve-faced crystal seen face on: a hexagon of three rhombic faces
                float rr = 6.3f * scale, h = rr * 0.866f;
                Vector2 top = new(cx, cy - rr), upR = new(cx + h, cy - rr / 2), lowR = new(cx + h, cy + rr / 2),
                    bottom = new(cx, cy + rr), lowL = new(cx - h, cy + rr / 2), upL = new(cx - h, cy - rr / 2), centre = new(cx, cy);
                c.Polygon([upL, top, upR, centre], light);
                c.Polygon([upR, lowR, bottom, centre], dark);
                c.Polygon([lowL, upL, centre, bottom], mid);
                c.Line((int)cx, (int)cy, (int)cx, (int)(cy + rr) - 1, dark);
                c.Set((int)(cx - h * 0.45f), (int)(cy - rr * 0.35f), shine);
                if (scale >= 1) c.Set((int)(cx - h * 0.45f) + 1, (int)(cy - rr * 0.35f), shine);
                break;
            }
            case Shape.Brilliant:
            {
                // a brilliant seen from the side: a wide crown over a pointed pavilion
                float hw = 7f * scale, top = cy - 5f * scale, girdle = cy - 1.5f * scale, tip = cy + 6.5f * scale;
                c.Polygon([new(cx - hw * 0.55f, top), new(cx + hw * 0.55f, top), new(cx + hw, girdle), new(cx - hw, girdle)], light);
                c.Polygon([new(cx - hw, girdle), new(cx + hw, girdle), new(cx, tip)], mid);
                c.Polygon([new(cx, girdle), new(cx + hw, girdle), new(cx, tip)], dark);
                c.Line((int)(cx - hw * 0.55f), (int)top, (int)(cx - hw * 0.2f), (int)girdle, shine);
                c.Line((int)(cx + hw * 0.55f) - 1, (int)top, (int)(cx + hw * 0.2f), (int)girdle, mid);
                c.Line((int)(cx - hw * 0.5f), (int)girdle + 1, (int)cx, (int)tip - 1, light);
                c.HLine((int)(cx - hw), (int)(cx + hw) - 1, (int)girdle, shine);
                break;
            }
            case Shape.Slab:
            {
                int w = (int)(12 * scale), h = (int)(10 * scale);
                int x0 = (int)(cx - w / 2f), y0 = (int)(cy - h / 2f);
                c.FillRect(x0 + 1, y0, w - 2, h, mid);
                c.FillRect(x0, y0 + 1, w, h - 2, mid);
                c.FillRect(x0 + 1, y0 + 1, w - 3, 2, light);
                c.FillRect(x0 + 1, y0 + h - 2, w - 2, 1, dark);
                c.VLine(x0 + w - 1, y0 + 2, y0 + h - 2, dark);
                var vein = C(ore.Fleck ?? ore.Dark);
                c.Line(x0 + 1, y0 + h - 3, x0 + w / 2, y0 + 2, vein);
                c.Line(x0 + w / 2, y0 + 2, x0 + w - 2, y0 + h / 2, vein);
                c.Set(x0 + 2, y0 + 1, shine);
                break;
            }
            case Shape.Shard:
            {
                // broken glassy fragments with sharp conchoidal edges: a large splinter and a small chip
                c.Polygon([new(cx - 6 * scale, cy + 5 * scale), new(cx - 3 * scale, cy - 6 * scale), new(cx + 1 * scale, cy - 7 * scale),
                           new(cx + 2.5f * scale, cy - 1 * scale), new(cx + 0.5f * scale, cy + 5.5f * scale)], mid);
                c.Polygon([new(cx - 3 * scale, cy - 6 * scale), new(cx + 1 * scale, cy - 7 * scale), new(cx - 0.5f * scale, cy - 1 * scale), new(cx - 4.5f * scale, cy + 1 * scale)], light);
                c.Polygon([new(cx + 1.5f * scale, cy + 6 * scale), new(cx + 3.5f * scale, cy - 0.5f * scale), new(cx + 7 * scale, cy + 2 * scale), new(cx + 5.5f * scale, cy + 6 * scale)], dark);
                c.Polygon([new(cx + 3.5f * scale, cy - 0.5f * scale), new(cx + 7 * scale, cy + 2 * scale), new(cx + 5f * scale, cy + 2.5f * scale)], mid);
                c.Line((int)(cx - 2 * scale), (int)(cy - 5 * scale), (int)(cx - 4 * scale), (int)(cy + 2 * scale), shine);
                c.Set((int)(cx + 4 * scale), (int)(cy + 1 * scale), shine);
                break;
            }
            case Shape.Ingot:
            {
                // a dense bar with bevelled top, the way refined-looking ores are shown
                float hw = 7f * scale, hh = 3.5f * scale;
                c.Polygon([new(cx - hw + 2 * scale, cy - hh - 1 * scale), new(cx + hw - 2 * scale, cy - hh - 1 * scale), new(cx + hw, cy + hh), new(cx - hw, cy + hh)], mid);
                c.Polygon([new(cx - hw + 2 * scale, cy - hh - 1 * scale), new(cx + hw - 2 * scale, cy - hh - 1 * scale), new(cx + hw - 3 * scale, cy - hh + 1.5f * scale), new(cx - hw + 3 * scale, cy - hh + 1.5f * scale)], light);
                c.FillRect((int)(cx - hw), (int)(cy + hh), (int)(hw * 2), Math.Max(1, (int)(2 * scale)), dark);
                c.HLine((int)(cx - hw + 3 * scale), (int)(cx - 1), (int)(cy - hh), shine);
                break;
            }
        }
    }

    /// <summary>A four-pointed glint in the grade colour; the g-th glint of a picture sits in its own corner.</summary>
    private static void Glint(PixelCanvas c, int g, Color col)
    {
        (int X, int Y)[] spots = [(15, 2), (2, 3), (15, 14), (3, 14)];
        // Upper right comes first, then upper left, lower right and lower left. The remainder
        // would reuse a corner for a fifth glint.
        var (x, y) = spots[g % spots.Length];
        var core = Color.Lerp(col, Pal.White, 0.65f);
        c.Set(x, y, core);
        c.Set(x - 1, y, col); c.Set(x + 1, y, col); c.Set(x, y - 1, col); c.Set(x, y + 1, col);
        // The first glint gets longer, fainter arms. Its upper arm ends on row 0, so that spot
        // cannot move up without losing a pixel.
        if (g == 0) { c.Set(x, y - 2, col.WithAlpha(0.6f)); c.Set(x, y + 2, col.WithAlpha(0.6f)); }
    }

    // ---- in the rock ----

    /// <summary>The ore tile: a few chunks of the mineral set into sockets, on a clear background so it lies over any band block.</summary>
    private static PixelCanvas OreTile(int index)
    {
        var ore = Ores[index];
        // A different multiplier from the picture's, so the chunks do not repeat its random draws.
        // One generator serves all four chunks, which gives each its own offset and bumps.
        var r = new ArtRandom((uint)(index * 104729 + 7));
        // The chunks are collected on a canvas of their own so that one silhouette of them all can
        // become the sockets.
        var chunks = new PixelCanvas(18, 18);
        (float X, float Y, float S)[] spots = [(5.5f, 5.5f, 0.5f), (12.5f, 8f, 0.58f), (6.5f, 13f, 0.45f), (13f, 14.5f, 0.36f)];
        foreach (var (x, y, s) in spots)
            DrawShape(chunks, ore, r, x + r.Range(-0.8f, 0.8f), y + r.Range(-0.8f, 0.8f), s);
        var c = new PixelCanvas(18, 18);
        var socket = chunks.Clone();
        socket.Map(_ => new Color(0.04f, 0.02f, 0.05f, 0.55f));
        socket.Outline(new Color(0.04f, 0.02f, 0.05f, 0.55f));
        // Moved down and right, away from the light, and laid under the chunks, so it reads as the
        // shadowed edge of a hole; being translucent, it lets the rock below show through.
        c.Blit(socket.Shifted(1, 1), 0, 0);
        c.Blit(chunks, 0, 0);
        return c;
    }

    /// <summary>
    /// The glow of grade g: a soft disc of the grade colour, strongest in the middle, clear at the edges. From
    /// grade 2 up it is two cells across, centred on the ore, so the light spills into the rock around it and
    /// the ore shows from afar even where the deep rock is darkest.
    /// </summary>
    private static PixelCanvas Glow(int grade)
    {
        var col = Pal.Grade[grade];
        bool wide = grade >= 2;
        int size = wide ? 36 : 18;
        // With an even size the centre falls between two pixels, 17.5 for 36, which makes the disc
        // symmetric.
        float mid = size / 2f - 0.5f, radius = size / 2f;
        var c = new PixelCanvas(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - mid, dy = y - mid;
                float d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (d >= 1) continue;
                // dithered steps keep it pixel art rather than a blur; the wide glow falls off more slowly,
                // so its rim over the neighbouring rock still reads
                float a = wide ? MathF.Min(0.85f, MathF.Pow(1 - d, 1.1f) * 0.95f) : (1 - d) * (1 - d) * 0.85f;
                // Rounds the opacity to sevenths or fifths, which alone makes the visible rings.
                // The middle of a wide glow, capped at 0.85, becomes 6/7; that of a narrow one
                // comes out at 4/5.
                a = MathF.Round(a * (wide ? 7 : 5)) / (wide ? 7f : 5f);
                // Rounding reaches zero before the rim does: a narrow glow ends at about 66% of
                // its radius and a wide one at about 90%.
                if (a <= 0) continue;
                // Whitens the colour by up to 35% towards the middle, so the centre looks hotter
                // as well as denser.
                c.Set(x, y, Color.Lerp(col, Pal.White, (1 - d) * 0.35f).WithAlpha(a));
            }
        return c;
    }
}
