namespace Delve;

/// <summary>
/// The mine's tiles: the border block and the five band blocks, the dug background and its crack stages,
/// the mine walls of the abandoned mines, the carved special walls and the target highlight. Band blocks and
/// walls repeat every 18 pixels in both directions so a field of them shows no seams.
/// </summary>
public static class BlockArt
{
    public const int Cell = 18;

    /// <summary>Stone ramps of the five bands: soil, clay, grey rock, slate and basalt, darker and harder with depth.</summary>
    private static readonly Color[][] BandRamp =
    [
        [Color.FromHex("#5c3a21"), Color.FromHex("#7a4d2b"), Color.FromHex("#94633a"), Color.FromHex("#b0804f")],
        [Color.FromHex("#4f2d22"), Color.FromHex("#6c3d2c"), Color.FromHex("#884f38"), Color.FromHex("#a0654a")],
        [Color.FromHex("#312f34"), Color.FromHex("#423f47"), Color.FromHex("#55515b"), Color.FromHex("#6e6a76")],
        [Color.FromHex("#20242f"), Color.FromHex("#2d3242"), Color.FromHex("#3c4356"), Color.FromHex("#515a72")],
        [Color.FromHex("#1a1320"), Color.FromHex("#2a1f33"), Color.FromHex("#3a2b45"), Color.FromHex("#54405f")],
    ];

    /// <summary>The stone colours of band 1..5 (for other pictures that sit in the rock).</summary>
    public static ImmutableArray<Color> BandColors(int band) => ArtViews.ReadOnly(BandRamp[Math.Clamp(band, 1, 5) - 1]);

    private static readonly Lazy<Sprite[]> BlockSprites = new(() =>
    {
        var list = new List<Sprite> { Border() };
        for (int b = 1; b <= 5; b++) list.Add(Band(b).ToSprite($"block_band{b}"));
        return list.ToArray();
    });

    /// <summary>The other looks of band blocks 1..5 (entry b - 1), drawn by the renderer by cell position.</summary>
    private static readonly Lazy<Sprite[][]> BandLookSprites = new(() =>
        Enumerable.Range(1, 5).Select(b => Enumerable.Range(1, BandLooks - 1)
            .Select(v => BandLook(b, v).ToSprite($"block_band{b}_look{v}")).ToArray()).ToArray());

    /// <summary>How many looks each band block has, the plain one included.</summary>
    public const int BandLooks = 3;

    /// <summary>The variant looks of band block b (1..5), without the plain one.</summary>
    public static ImmutableArray<Sprite> BandVariants(int band) => ArtViews.ReadOnly(BandLookSprites.Value[band - 1]);

    private static readonly Lazy<Sprite[]> BrokenSprites = new(() =>
    {
        var list = new List<Sprite> { OpenBackground() };
        for (int s = 1; s <= 4; s++) list.Add(Crack(s));
        return list.ToArray();
    });

    private static readonly Lazy<Sprite[]> MapSprites = new(() =>
    {
        var list = new List<Sprite> { BoxArt.ClosedBox, BoxArt.OpenedBox };
        for (int b = 1; b <= 5; b++) list.Add(MineWall(b).ToSprite($"minewall_band{b}"));
        return list.ToArray();
    });

    private static readonly Lazy<Sprite[]> SpecialSprites = new(() =>
        Enumerable.Range(1, 5).Select(SpecialWall).ToArray());

    private static readonly Lazy<Sprite> DetectSprite = new(Detect);

    public static ImmutableArray<Sprite> Blocks => ArtViews.ReadOnly(BlockSprites.Value);
    public static ImmutableArray<Sprite> Broken => ArtViews.ReadOnly(BrokenSprites.Value);
    public static ImmutableArray<Sprite> MapBlocks => ArtViews.ReadOnly(MapSprites.Value);
    public static ImmutableArray<Sprite> SpecialDungeonBlocks => ArtViews.ReadOnly(SpecialSprites.Value);
    public static Sprite BlockDetect => DetectSprite.Value;

    private static readonly Lazy<Tile[]> BlockTileList = new(() =>
        BlockSprites.Value.Select((s, i) => new Tile(s.Name, s, variants: i == 0 ? null : BandLookSprites.Value[i - 1])).ToArray());
    private static readonly Lazy<Tile[]> BrokenTileList = new(() => Tiles(BrokenSprites.Value));
    private static readonly Lazy<Tile[]> MapTileList = new(() => Tiles(MapSprites.Value));
    private static readonly Lazy<Tile[]> SpecialTileList = new(() => Tiles(SpecialSprites.Value));

    public static ImmutableArray<Tile> BlockTiles => ArtViews.ReadOnly(BlockTileList.Value);
    public static ImmutableArray<Tile> BrokenTiles => ArtViews.ReadOnly(BrokenTileList.Value);
    public static ImmutableArray<Tile> MapBlockTiles => ArtViews.ReadOnly(MapTileList.Value);
    public static ImmutableArray<Tile> SpecialDungeonBlockTiles => ArtViews.ReadOnly(SpecialTileList.Value);

    internal static Tile[] Tiles(Sprite[] sprites) => sprites.Select(s => new Tile(s.Name, s)).ToArray();

    // ---- band blocks ----

    /// <summary>Band block b (1..5). Every feature is drawn with wrap-around, so the tile repeats seamlessly.</summary>
    internal static PixelCanvas Band(int band)
    {
        var ramp = BandRamp[band - 1];
        var c = new PixelCanvas(Cell, Cell);
        int seed = 100 + band * 17;
        switch (band)
        {
            case 1: // loose soil with pebbles and roots
                for (int y = 0; y < Cell; y++)
                    for (int x = 0; x < Cell; x++)
                    {
                        float n = PixelArt.PeriodicNoise(x, y, Cell, 6, seed) * 0.65f + PixelArt.PeriodicNoise(x, y, Cell, 3, seed + 1) * 0.35f;
                        int k = n < 0.36f ? 0 : n < 0.62f ? 1 : 2;
                        if (PixelArt.Hash(x, y, seed + 2) < 0.06f) k = Math.Max(0, k - 1);
                        c.Set(x, y, ramp[k]);
                    }
                Pebbles(c, seed + 3, 4, ramp[3], ramp[0]);
                break;
            case 2: // dense clay in bent strata with small stones
                for (int y = 0; y < Cell; y++)
                    for (int x = 0; x < Cell; x++)
                    {
                        float warp = PixelArt.PeriodicNoise(x, y, Cell, 6, seed) * 4f;
                        float s = MathF.Sin((y + warp) * MathF.PI * 2 / 9f);
                        float n = PixelArt.PeriodicNoise(x, y, Cell, 3, seed + 1);
                        int k = s + n * 0.8f < -0.35f ? 0 : s + n * 0.8f < 0.55f ? 1 : 2;
                        c.Set(x, y, ramp[k]);
                    }
                Pebbles(c, seed + 3, 3, ramp[3], ramp[0]);
                break;
            case 3: // grey cobbled rock
                Cells(c, ramp, seed, 6, 1f, mortarDark: true);
                break;
            case 4: // slate in long plates
                Cells(c, ramp, seed, 6, 0.45f, mortarDark: true);
                break;
            default: // basalt columns with embers in the joints
                Cells(c, ramp, seed, 5, 1.3f, mortarDark: true);
                // embers glow only in the joints, one or two per tile
                var r = new ArtRandom(77);
                int embers = 0;
                for (int i = 0; i < 200 && embers < 2; i++)
                {
                    int x = r.Range(0, Cell - 1), y = r.Range(0, Cell - 1);
                    if (c.Get(x, y) != ramp[0].ToRgba32()) continue;
                    c.SetWrapped(x, y, Color.FromHex("#c2562c"));
                    c.SetWrapped(x + 1, y, Color.FromHex("#7d3124"));
                    embers++;
                }
                break;
        }
        return c;
    }

    /// <summary>
    /// Look v (1 or 2) of band block b: the plain block with a few things of that rock set into it — a buried
    /// stone, a root, a vein of quartz, a flat lens of slate, glinting mica, embers, gas holes. Everything stays inside a
    /// one-pixel margin, so the tile's edges are the plain block's: any look meets any other, and itself,
    /// without a seam.
    /// </summary>
    internal static PixelCanvas BandLook(int band, int look)
    {
        var ramp = BandRamp[band - 1];
        var c = Band(band);
        var r = new ArtRandom((uint)(band * 131 + look * 977));
        switch (band, look)
        {
            case (1, 1): Stone(c, r, 5, 4, ramp); Vein(c, r, 9, Color.FromHex("#3b2413"), ramp[0]); break;
            case (1, _): Stone(c, r, 3, 3, ramp); Stone(c, r, 4, 3, ramp); break;
            case (2, 1): Stone(c, r, 3, 2, ClayStone.Value); Stone(c, r, 3, 3, ClayStone.Value); Vein(c, r, 6, Color.FromHex("#3a2118"), ramp[1]); break;
            case (2, _): Stone(c, r, 4, 4, ClayStone.Value); Specks(c, r, 4, ramp[0]); break;
            case (3, 1): Vein(c, r, 12, Color.Lerp(ramp[3], Color.FromHex("#b9b4c2"), 0.6f), ramp[0]); break;
            case (3, _): Vein(c, r, 8, Pal.Ink, ramp[3]); Stone(c, r, 3, 2, ramp); break;
            case (4, 1): Specks(c, r, 5, Color.FromHex("#b8c6e6")); Specks(c, r, 2, Color.FromHex("#eef3ff")); break;
            case (4, _): Stone(c, r, 7, 2, ramp); Specks(c, r, 2, Color.FromHex("#b8c6e6")); break;
            case (5, 1): Specks(c, r, 3, Color.FromHex("#c2562c")); Specks(c, r, 2, Color.FromHex("#7d3124")); break;
            default: Holes(c, r, 4, ramp); break;
        }
        return c;
    }

    // Stones in the clay: grey rock stained half the clay's colour, so they sit in it instead of standing out.
    private static readonly Lazy<Color[]> ClayStone = new(() => BandRamp[1].Zip(BandRamp[2], (a, b) => Color.Lerp(a, b, 0.5f)).ToArray());

    // Inner area of a look's features: a one-pixel margin keeps the plain tile's edges.
    private const int LookMin = 1, LookMax = Cell - 2;

    private static void SetInside(PixelCanvas c, int x, int y, Color col)
    {
        if (x >= LookMin && x <= LookMax && y >= LookMin && y <= LookMax) c.Set(x, y, col);
    }

    /// <summary>A buried stone of w x h pixels, lit from the top left, with a dark rim below and to the right.</summary>
    private static void Stone(PixelCanvas c, ArtRandom r, int w, int h, Color[] ramp)
    {
        int x0 = r.Range(LookMin + 1, LookMax - w - 1), y0 = r.Range(LookMin + 1, LookMax - h - 1);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool corner = (x == 0 || x == w - 1) && (y == 0 || y == h - 1);
                if (corner) continue;
                var col = y == 0 || x == 0 ? ramp[3] : ramp[2];
                SetInside(c, x0 + x, y0 + y, col);
            }
        for (int x = 1; x < w; x++) SetInside(c, x0 + x, y0 + h, ramp[0]);
        for (int y = 1; y < h; y++) SetInside(c, x0 + w, y0 + y, ramp[0]);
    }

    /// <summary>A thin wandering line (a root, a vein, a hairline crack) with a shadow pixel under each step.</summary>
    private static void Vein(PixelCanvas c, ArtRandom r, int length, Color col, Color shadow)
    {
        int x = r.Range(3, 6), y = r.Range(4, Cell - 5);
        int dy = r.Range(0, 1) == 0 ? -1 : 1;
        for (int i = 0; i < length; i++)
        {
            SetInside(c, x, y, col);
            SetInside(c, x, y + 1, shadow);
            x++;
            int turn = r.Range(0, 3);
            if (turn == 0) y += dy;
            else if (turn == 1) y -= dy;
            y = Math.Clamp(y, LookMin + 2, LookMax - 2);
        }
    }

    /// <summary>Scattered single pixels of one colour (mica glints, embers, grit).</summary>
    private static void Specks(PixelCanvas c, ArtRandom r, int count, Color col)
    {
        for (int i = 0; i < count; i++) SetInside(c, r.Range(LookMin + 1, LookMax - 1), r.Range(LookMin + 1, LookMax - 1), col);
    }

    /// <summary>Gas holes in basalt: dark pits with a lit lower rim.</summary>
    private static void Holes(PixelCanvas c, ArtRandom r, int count, Color[] ramp)
    {
        for (int i = 0; i < count; i++)
        {
            int x = r.Range(LookMin + 1, LookMax - 2), y = r.Range(LookMin + 1, LookMax - 2);
            SetInside(c, x, y, Pal.Ink);
            SetInside(c, x + 1, y, ramp[0]);
            SetInside(c, x, y + 1, ramp[3]);
            SetInside(c, x + 1, y + 1, ramp[2]);
        }
    }

    /// <summary>Small round stones, lit from the top left, placed with wrap-around.</summary>
    private static void Pebbles(PixelCanvas c, int seed, int count, Color light, Color dark)
    {
        var r = new ArtRandom((uint)seed * 7919u);
        for (int i = 0; i < count; i++)
        {
            int x = r.Range(0, Cell - 1), y = r.Range(0, Cell - 1);
            int w = r.Range(1, 2);
            for (int dy = 0; dy <= 1; dy++)
                for (int dx = 0; dx <= w; dx++)
                    c.SetWrapped(x + dx, y + dy, dy == 0 && dx < w ? light : Color.Lerp(light, dark, 0.55f));
            c.SetWrapped(x + w + 1, y + 1, dark);
            c.SetWrapped(x, y + 2, dark);
            c.SetWrapped(x + 1, y + 2, dark);
        }
    }

    /// <summary>
    /// Stones packed like cobbles: a wrapped Voronoi pattern, each stone with its own shade, a dark joint and a
    /// lit upper-left rim. <paramref name="squash"/> below 1 stretches the stones sideways into plates.
    /// </summary>
    private static void Cells(PixelCanvas c, Color[] ramp, int seed, int count, float squash, bool mortarDark)
    {
        var r = new ArtRandom((uint)seed * 2654435761u);
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++) pts[i] = new Vector2(r.Range(0f, Cell), r.Range(0f, Cell));
        var owner = new int[Cell * Cell];
        var edge = new float[Cell * Cell];
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                float d1 = float.MaxValue, d2 = float.MaxValue;
                int best = 0;
                for (int i = 0; i < count; i++)
                    for (int oy = -1; oy <= 1; oy++)
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            float dx = x + 0.5f - (pts[i].X + ox * Cell), dy = (y + 0.5f - (pts[i].Y + oy * Cell)) / squash;
                            float d = MathF.Sqrt(dx * dx + dy * dy);
                            if (d < d1) { d2 = d1; d1 = d; best = i; }
                            else if (d < d2) d2 = d;
                        }
                owner[y * Cell + x] = best;
                edge[y * Cell + x] = d2 - d1;
            }
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                int o = owner[y * Cell + x];
                float e = edge[y * Cell + x];
                int shade = 1 + (int)(PixelArt.Hash(o, 0, seed) * 2.0f); // 1 or 2
                Color col = ramp[shade];
                if (e < 1.1f) col = mortarDark ? ramp[0] : ramp[3];
                else
                {
                    // the neighbour above-left belongs to another stone: a lit rim
                    int ux = (x + Cell - 1) % Cell, uy = (y + Cell - 1) % Cell;
                    if (owner[uy * Cell + x] != o || owner[y * Cell + ux] != o) col = ramp[Math.Min(3, shade + 1)];
                    else if (PixelArt.Hash(x, y, seed + 9) < 0.07f) col = ramp[Math.Max(0, shade - 1)];
                }
                c.Set(x, y, col);
            }
    }

    /// <summary>The border block: bedrock bound in iron, plainly not something a pickaxe goes through.</summary>
    private static Sprite Border()
    {
        var c = new PixelCanvas(Cell, Cell);
        var dark = Color.FromHex("#121018");
        var mid = Color.FromHex("#24212c");
        var light = Color.FromHex("#37333f");
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                float n = PixelArt.PeriodicNoise(x, y, Cell, 6, 9);
                bool hatch = ((x + y) % 6) == 0;
                c.Set(x, y, hatch ? dark : n > 0.55f ? light : mid);
            }
        var iron = Color.FromHex("#55515e");
        var ironLight = Color.FromHex("#7c7886");
        c.HLine(0, Cell - 1, 0, ironLight);
        c.VLine(0, 0, Cell - 1, ironLight);
        c.HLine(0, Cell - 1, Cell - 1, dark);
        c.VLine(Cell - 1, 0, Cell - 1, dark);
        foreach (var (bx, by) in new[] { (2, 2), (15, 2), (2, 15), (15, 15) })
        {
            c.Set(bx, by, ironLight);
            c.Set(bx + 1, by, iron);
            c.Set(bx, by + 1, iron);
            c.Set(bx + 1, by + 1, dark);
        }
        return c.ToSprite("block_border");
    }

    // ---- dug cells and cracks ----

    /// <summary>The open background of a dug cell: the far wall of the tunnel, dark and quiet.</summary>
    private static Sprite OpenBackground()
    {
        var c = new PixelCanvas(Cell, Cell);
        var a = Color.FromHex("#1d1519");
        var b = Color.FromHex("#251b20");
        var d = Color.FromHex("#2e2228");
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                float n = PixelArt.PeriodicNoise(x, y, Cell, 6, 31) * 0.7f + PixelArt.PeriodicNoise(x, y, Cell, 3, 32) * 0.3f;
                c.Set(x, y, n < 0.4f ? a : n < 0.66f ? b : d);
            }
        return c.ToSprite("broken_open");
    }

    /// <summary>
    /// The crack paths, grown once from an impact point: four main splits heading for the corners, each with a
    /// fork. Each pixel carries (branch, step); a stage shows more of them, so later stages include earlier ones.
    /// </summary>
    private static readonly Lazy<List<(int X, int Y, int Branch, int Step, bool Fork)>> CrackPixels = new(GrowCracks);

    private static List<(int, int, int, int, bool)> GrowCracks()
    {
        var r = new ArtRandom(4242);
        var list = new List<(int, int, int, int, bool)>();
        var seen = new HashSet<(int, int)>();
        float[] angles = [-2.3f, -0.6f, 0.8f, 2.5f];
        void Walk(float x, float y, float a, int branch, int steps, int firstStep, bool fork)
        {
            for (int i = 0; i < steps; i++)
            {
                a += r.Range(-0.35f, 0.35f);
                x += MathF.Cos(a) * 1.1f;
                y += MathF.Sin(a) * 1.1f;
                int px = (int)MathF.Floor(x), py = (int)MathF.Floor(y);
                if (px < 0 || py < 0 || px > Cell - 1 || py > Cell - 1) return;
                if (seen.Add((px, py))) list.Add((px, py, branch, firstStep + i, fork));
                if (!fork && (i == 4 || i == 7)) Walk(x, y, a + (i == 4 ? 1.0f : -1.0f), branch, 4, firstStep + i + 1, fork: true);
            }
        }
        for (int b = 0; b < angles.Length; b++) Walk(8.5f, 8.5f, angles[b], b, 11, 0, fork: false);
        return list;
    }

    /// <summary>Crack stage 1..4 over a block: a split, a star of splits, splits to the edges, and a block coming apart.</summary>
    private static Sprite Crack(int stage)
    {
        bool Shown(int branch, int step, bool fork) => stage switch
        {
            1 => !fork && branch < 2 && step < 5,
            2 => !fork && step < 7,
            3 => step < 11 && (!fork || step < 9),
            _ => true,
        };
        var c = new PixelCanvas(Cell, Cell);
        var ink = Color.FromHex("#0e0a0f");
        var rim = new Color(1, 0.96f, 0.88f, 0.4f);
        var shadow = new Color(0.05f, 0.03f, 0.06f, 0.45f);
        foreach (var (x, y, b, st, fork) in CrackPixels.Value)
        {
            if (!Shown(b, st, fork)) continue;
            c.Set(x, y, ink);
            // the older part of a crack gapes wider as the stages go on
            if ((!fork && st < stage * 2 - 1) || stage == 4) c.Set(x + 1, y, ink);
        }
        // the impact pit
        c.FillRect(8, 8, 2, 2, ink);
        if (stage >= 3) c.FillRect(7, 7, 4, 4, ink);
        // light rims along the splits, so the crack reads on dark and light rock alike
        var copy = c.Clone();
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
                if (!copy.IsSet(x, y) && copy.IsSet(x - 1, y - 1)) c.Set(x, y, rim);
        if (stage >= 3)
        {
            // chips knocked out of two corners
            foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1), (Cell - 1, Cell - 1), (Cell - 2, Cell - 1), (Cell - 1, Cell - 2) }) c.Set(x, y, ink);
        }
        if (stage >= 4)
        {
            // loose chunks at every corner and a shadowed core: the next blow breaks it
            foreach (var (x, y) in new[] { (Cell - 1, 0), (Cell - 2, 0), (Cell - 1, 1), (0, Cell - 1), (1, Cell - 1), (0, Cell - 2), (2, 0), (0, 2) })
                c.Set(x, y, ink);
            for (int y = 4; y <= 13; y++)
                for (int x = 4; x <= 13; x++)
                    if (!c.IsSet(x, y)) c.Set(x, y, shadow);
        }
        return c.ToSprite($"broken_crack{stage}");
    }

    // ---- abandoned mines ----

    /// <summary>
    /// Mine wall of band b: dressed stone blocks of that band's rock with a timber beam across the middle. The
    /// stone courses run on across the tile's top and bottom edges, so stacked walls meet without a seam.
    /// </summary>
    internal static PixelCanvas MineWall(int band)
    {
        var ramp = BandRamp[band - 1];
        var c = new PixelCanvas(Cell, Cell);
        float dim = (band - 1) * 0.08f;
        Color W(Color x) => Rgba.Shade(x, -dim);
        for (int y = 0; y < Cell; y++)
        {
            if (y >= 7 && y <= 11) continue; // the beam
            // stone rows counted from the top of the lower block (row 12) round through the upper one
            // (offset so that the tile's top and bottom edges fall inside a course, not on a joint)
            int sy = (y >= 12 ? y - 12 : y + 6) + 4;
            int course = sy / 7 % 2;
            int rowInCourse = sy % 7;
            for (int x = 0; x < Cell; x++)
            {
                // the tile's edge runs through the middle of the bricks, never along a joint
                int bx = (x + 2 + course * 4) % 9;
                Color col;
                if (rowInCourse == 6 || bx == 8) col = ramp[0];
                else if (rowInCourse == 0 || bx == 0) col = ramp[3];
                else col = PixelArt.Hash(x, y, band) < 0.12f ? ramp[1] : ramp[2];
                c.Set(x, y, col);
            }
        }
        for (int x = 0; x < Cell; x++)
        {
            c.Set(x, 7, W(Pal.WoodPale));
            c.Set(x, 8, W(Pal.WoodLight));
            c.Set(x, 9, W((x % 6 == 2) ? Pal.WoodDark : Pal.Wood));
            c.Set(x, 10, W(Pal.Wood));
            c.Set(x, 11, W(Pal.WoodDark));
        }
        c.Set(4, 9, W(Pal.Grey3)); c.Set(13, 9, W(Pal.Grey3)); // nails
        return c;
    }

    /// <summary>Carved walls of the deepest mine rooms: the band's wall with a faintly glowing rune.</summary>
    private static Sprite SpecialWall(int band)
    {
        var c = MineWall(band);
        var glow = Pal.Grade[Math.Min(band, 4)];
        var rune = Color.Lerp(glow, Pal.White, 0.3f);
        // a carved plaque over the beam with the band's rune
        c.FillRect(4, 4, 10, 10, BandRamp[band - 1][0]);
        c.Rect(4, 4, 10, 10, BandRamp[band - 1][3]);
        c.VLine(9, 6, 11, rune);
        c.Line(7, 7, 9, 9, rune);
        c.Line(11, 7, 9, 9, rune);
        c.Set(7, 11, rune); c.Set(11, 11, rune);
        return c.ToSprite($"special_wall{band}");
    }

    // ---- the outline of dug space ----

    /// <summary>Which neighbours of a dug cell are solid: the four sides, then the four corners.</summary>
    public const int EdgeUp = 1, EdgeRight = 2, EdgeDown = 4, EdgeLeft = 8,
        EdgeUpLeft = 16, EdgeUpRight = 32, EdgeDownRight = 64, EdgeDownLeft = 128;

    private static readonly Color EdgeInk = Color.FromHex("#060408");

    /// <summary>
    /// The outline tile of a dug cell by its mask of solid neighbours; null when nothing around is solid.
    /// A corner counts only where both sides next to it are open (otherwise a side line already covers it),
    /// so the 256 masks come down to the 47 different pictures, each made once.
    /// </summary>
    public static Tile? DugEdgeTile(int mask) => EdgeTiles.Value[mask & 255];

    private static readonly Lazy<Tile?[]> EdgeTiles = new(() =>
    {
        var byShape = new Dictionary<int, Tile>();
        var all = new Tile?[256];
        for (int mask = 0; mask < 256; mask++)
        {
            int shape = EdgeShape(mask);
            if (shape == 0) continue;
            if (!byShape.TryGetValue(shape, out var tile))
            {
                var sprite = DugEdge(shape);
                byShape[shape] = tile = new Tile(sprite.Name, sprite);
            }
            all[mask] = tile;
        }
        return all;
    });

    /// <summary>The mask with every corner dropped that a side next to it already outlines.</summary>
    internal static int EdgeShape(int mask)
    {
        int sides = mask & 15, shape = sides;
        bool Open(int side) => (sides & side) == 0;
        if ((mask & EdgeUpLeft) != 0 && Open(EdgeUp) && Open(EdgeLeft)) shape |= EdgeUpLeft;
        if ((mask & EdgeUpRight) != 0 && Open(EdgeUp) && Open(EdgeRight)) shape |= EdgeUpRight;
        if ((mask & EdgeDownRight) != 0 && Open(EdgeDown) && Open(EdgeRight)) shape |= EdgeDownRight;
        if ((mask & EdgeDownLeft) != 0 && Open(EdgeDown) && Open(EdgeLeft)) shape |= EdgeDownLeft;
        return shape;
    }

    private static Sprite DugEdge(int shape)
    {
        var c = new PixelCanvas(Cell, Cell);
        const int last = Cell - 1;
        if ((shape & EdgeUp) != 0) c.HLine(0, last, 0, EdgeInk);
        if ((shape & EdgeDown) != 0) c.HLine(0, last, last, EdgeInk);
        if ((shape & EdgeLeft) != 0) c.VLine(0, 0, last, EdgeInk);
        if ((shape & EdgeRight) != 0) c.VLine(last, 0, last, EdgeInk);
        if ((shape & EdgeUpLeft) != 0) c.Set(0, 0, EdgeInk);
        if ((shape & EdgeUpRight) != 0) c.Set(last, 0, EdgeInk);
        if ((shape & EdgeDownRight) != 0) c.Set(last, last, EdgeInk);
        if ((shape & EdgeDownLeft) != 0) c.Set(0, last, EdgeInk);
        return c.ToSprite($"dug_edge{shape:000}");
    }

    /// <summary>The target highlight: bright corner brackets over a faint wash.</summary>
    private static Sprite Detect()
    {
        var c = new PixelCanvas(Cell, Cell);
        c.FillRect(1, 1, Cell - 2, Cell - 2, new Color(1, 1, 1, 0.16f));
        var w = new Color(1, 0.98f, 0.85f, 1);
        var d = Pal.Ink.WithAlpha(0.8f);
        foreach (var (sx, sy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            int x0 = sx == 0 ? 0 : Cell - 1, y0 = sy == 0 ? 0 : Cell - 1;
            int dx = sx == 0 ? 1 : -1, dy = sy == 0 ? 1 : -1;
            for (int i = 0; i < 5; i++) { c.Set(x0 + dx * i, y0, w); c.Set(x0, y0 + dy * i, w); }
            for (int i = 1; i < 5; i++) { c.Set(x0 + dx * i, y0 + dy, d); c.Set(x0 + dx, y0 + dy * i, d); }
        }
        return c.ToSprite("block_detect");
    }
}
