namespace Delve;

/// <summary>
/// Equipment pictures in the five material tiers (wood, stone, iron, gold, diamond): the pickaxes in three
/// wear states each and the destroyed one, and the hats, rings and pendants with their destroyed pictures.
/// </summary>
public static class ItemArt
{
    public const int Tiers = 5;

    /// <summary>Dark, mid, light and shine of each material tier.</summary>
    internal static readonly ImmutableArray<ImmutableArray<Color>> Material =
    [
        [Color.FromHex("#4a2a17"), Color.FromHex("#8a5630"), Color.FromHex("#b98250"), Color.FromHex("#e3b27a")],
        [Color.FromHex("#3d3c44"), Color.FromHex("#6f6d78"), Color.FromHex("#9d9aa6"), Color.FromHex("#c9c6d0")],
        [Color.FromHex("#4c5661"), Color.FromHex("#9aa6b3"), Color.FromHex("#d3dbe3"), Color.FromHex("#ffffff")],
        [Color.FromHex("#8a5a06"), Color.FromHex("#e0a510"), Color.FromHex("#ffd84a"), Color.FromHex("#fffbd0")],
        [Color.FromHex("#1d7a9a"), Color.FromHex("#3fd0f0"), Color.FromHex("#a8f4ff"), Color.FromHex("#ffffff")],
    ];

    private static readonly Lazy<Sprite[]> PickSprites = new(() =>
    {
        var list = new List<Sprite>();
        for (int t = 0; t < Tiers; t++)
            for (int w = 0; w < 3; w++) list.Add(Pickaxe(t, w).ToSprite($"pick_{t}_{w}"));
        list.Add(DestroyedPick().ToSprite("pick_destroyed"));
        return list.ToArray();
    });

    private static readonly Lazy<Sprite[]> HatSprites = new(() => Kind("hat", Hat, DestroyedOf(Hat(1))));
    private static readonly Lazy<Sprite[]> RingSprites = new(() => Kind("ring", Ring, DestroyedOf(Ring(1))));
    private static readonly Lazy<Sprite[]> PendantSprites = new(() => Kind("pendant", Pendant, DestroyedOf(Pendant(1))));

    /// <summary>"Images/Picks": pickaxe k's wear states at 3k, 3k + 1, 3k + 2, then the destroyed pickaxe.</summary>
    public static ImmutableArray<Sprite> Picks => ArtViews.ReadOnly(PickSprites.Value);
    public static ImmutableArray<Sprite> Hats => ArtViews.ReadOnly(HatSprites.Value);
    public static ImmutableArray<Sprite> Rings => ArtViews.ReadOnly(RingSprites.Value);
    public static ImmutableArray<Sprite> Pendants => ArtViews.ReadOnly(PendantSprites.Value);

    private static Sprite[] Kind(string name, Func<int, PixelCanvas> draw, PixelCanvas destroyed)
    {
        var list = new List<Sprite>();
        for (int t = 0; t < Tiers; t++) list.Add(draw(t).ToSprite($"{name}_{t}"));
        list.Add(destroyed.ToSprite($"{name}_destroyed"));
        return list.ToArray();
    }

    // ---- pickaxes ----

    /// <summary>
    /// A pickaxe of tier t in wear state w: 0 fresh, 1 worn (chipped edge, dulled), 2 nearly broken (a snapped
    /// point and a split handle).
    /// </summary>
    private static PixelCanvas Pickaxe(int tier, int wear)
    {
        var m = Material[tier];
        var c = new PixelCanvas(18, 18);
        // handle: from the lower left up to the head
        var handleDark = Pal.WoodDark;
        var handle = tier == 0 ? Color.FromHex("#6a3f1f") : Pal.Wood;
        var handleLight = tier == 0 ? Color.FromHex("#9c6536") : Pal.WoodLight;
        for (int i = 0; i < 12; i++)
        {
            int x = 3 + i, y = 15 - i;
            c.Set(x, y, handle);
            c.Set(x - 1, y, handleLight);
            c.Set(x, y + 1, handleDark);
        }
        c.Set(2, 16, handleDark); c.Set(3, 16, handleDark); // grip end
        if (tier >= 3) { c.Set(4, 14, m[1]); c.Set(5, 13, m[1]); } // a metal-bound grip on the rich tiers
        // head: a curved bar across the handle's top
        (int X, int Y)[] head = [(4, 3), (5, 2), (6, 2), (7, 1), (8, 1), (9, 1), (10, 1), (11, 2), (12, 2), (13, 3), (14, 3), (15, 4), (15, 5), (16, 6), (16, 7), (16, 8)];
        (int X, int Y)[] headBelow = [(5, 3), (6, 3), (7, 2), (8, 2), (9, 2), (10, 2), (11, 3), (12, 3), (13, 4), (14, 4), (14, 5), (15, 6), (15, 7)];
        foreach (var (x, y) in headBelow) c.Set(x, y, m[1]);
        foreach (var (x, y) in head) c.Set(x, y, m[2]);
        c.Set(3, 4, m[1]); c.Set(3, 3, m[2]); c.Set(2, 4, m[2]); // left point
        c.Set(17, 9, m[2]); c.Set(16, 9, m[1]);                    // right point
        c.Set(8, 1, m[3]); c.Set(9, 1, m[3]);
        foreach (var (x, y) in new[] { (12, 4), (13, 5), (11, 4) }) c.Set(x, y, m[0]); // eye of the head
        if (tier == 4) { c.Set(6, 1, m[3]); c.Set(14, 2, m[3]); }
        if (wear >= 1)
        {
            // worn: a notch bitten out of the top of the head, a crack across it, the shine gone dull
            c.Set(9, 1, 0u); c.Set(10, 1, 0u); c.Set(8, 1, m[1]);
            c.Set(10, 2, Pal.Ink); c.Set(11, 3, Pal.Ink);
            c.Set(16, 8, m[0]); c.Set(17, 9, m[1]);
            c.Set(9, 9, handleDark); c.Set(10, 8, Pal.Ink);
        }
        if (wear >= 2)
        {
            // nearly broken: the right point has snapped off, the head is split, the handle is cracked through
            foreach (var (x, y) in new[] { (16, 6), (16, 7), (16, 8), (16, 9), (17, 9), (15, 6), (15, 7), (15, 5), (14, 4) }) c.Set(x, y, 0u);
            c.Set(14, 3, m[0]); c.Set(13, 4, Pal.Ink);
            c.Set(3, 3, 0u); c.Set(2, 4, 0u); c.Set(3, 4, m[0]);
            c.Set(6, 12, Pal.Ink); c.Set(7, 11, Pal.Ink); c.Set(8, 10, Pal.Ink); c.Set(6, 11, Pal.Ink);
            c.Map(col => Color.Lerp(col, new Color(Rgba.Luma(col), Rgba.Luma(col), Rgba.Luma(col), col.A), 0.3f));
        }
        var o = c.Clone();
        o.Outline(Pal.Ink);
        return o;
    }

    /// <summary>The pickaxe broken by a failed reinforcement: snapped in two, greyed, with the break marked.</summary>
    private static PixelCanvas DestroyedPick()
    {
        var whole = Pickaxe(1, 2);
        var c = new PixelCanvas(18, 18);
        // the upper half slid away from the lower half
        for (int y = 0; y < 18; y++)
            for (int x = 0; x < 18; x++)
            {
                uint p = whole.Get(x, y);
                if ((p >> 24) == 0) continue;
                bool upper = x + (17 - y) > 17;
                c.Set(upper ? x + 1 : x - 1, upper ? y - 1 : y + 1, p);
            }
        c.Map(col => Color.Lerp(col, new Color(Rgba.Luma(col), Rgba.Luma(col), Rgba.Luma(col), col.A), 0.75f));
        Cross(c);
        return c;
    }

    private static PixelCanvas DestroyedOf(PixelCanvas item)
    {
        var c = new PixelCanvas(18, 18);
        for (int y = 0; y < 18; y++)
            for (int x = 0; x < 18; x++)
            {
                uint p = item.Get(x, y);
                if ((p >> 24) == 0) continue;
                // a crack down the middle pushes the halves apart
                int dx = x < 9 ? -1 : 1;
                c.Set(x + dx, y, p);
            }
        c.Map(col => Color.Lerp(col, new Color(Rgba.Luma(col), Rgba.Luma(col), Rgba.Luma(col), col.A), 0.8f) * new Color(0.8f, 0.78f, 0.8f, 1));
        Cross(c);
        return c;
    }

    /// <summary>The red cross of a destroyed item.</summary>
    private static void Cross(PixelCanvas c)
    {
        var red = Pal.Red;
        var dark = Pal.RedDark;
        for (int i = 2; i <= 15; i++)
        {
            c.Set(i, i, red); c.Set(i + 1, i, dark);
            c.Set(17 - i, i, red); c.Set(16 - i, i, dark);
        }
    }

    // ---- accessories ----

    /// <summary>The miner's helmet of tier t, lamp in front; the rich tiers gain crests and gems.</summary>
    private static PixelCanvas Hat(int tier)
    {
        var m = Material[tier];
        var c = new PixelCanvas(18, 18);
        c.Ellipse(9f, 11f, 7f, 6.5f, m[1]);
        c.FillRect(0, 11, 18, 7, Color.Clear);
        c.Ellipse(8f, 8.5f, 4.5f, 3.5f, m[2]);
        c.Set(5, 6, m[3]); c.Set(6, 5, m[3]);
        c.FillRect(1, 11, 16, 2, m[0]);          // brim
        c.HLine(2, 15, 11, m[2]);
        c.FillRect(7, 6, 4, 4, Pal.Grey4);         // lamp housing
        c.FillRect(8, 7, 2, 2, Pal.Lamp);
        c.Set(8, 7, Pal.Shine);
        if (tier == 0) { c.VLine(4, 6, 10, m[0]); c.VLine(13, 6, 10, m[0]); } // wood staves
        if (tier == 1) { c.Set(4, 8, m[0]); c.Set(12, 9, m[0]); c.Set(13, 7, m[0]); }
        if (tier >= 2) { c.HLine(3, 14, 10, m[0]); c.Set(4, 9, m[3]); c.Set(13, 9, m[3]); } // rivets
        if (tier >= 3) { c.VLine(9, 1, 4, m[2]); c.Set(8, 2, m[2]); c.Set(10, 2, m[2]); c.Set(9, 1, m[3]); } // crest
        if (tier == 4) { c.Set(3, 10, Color.FromHex("#ff4d6a")); c.Set(14, 10, Color.FromHex("#ff4d6a")); }
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>A ring of tier t: a band of the material with a setting that grows grander with the tier.</summary>
    private static PixelCanvas Ring(int tier)
    {
        var m = Material[tier];
        var c = new PixelCanvas(18, 18);
        c.Ring(9f, 10.5f, 6.2f, 3.8f, m[1]);
        // lit upper-left arc, shaded lower right
        for (int y = 0; y < 18; y++)
            for (int x = 0; x < 18; x++)
            {
                if (!c.IsSet(x, y)) continue;
                float dx = x - 9f, dy = y - 10.5f;
                if (dx + dy < -4) c.Set(x, y, m[2]);
                else if (dx + dy > 4) c.Set(x, y, m[0]);
            }
        Color gem = tier switch { 0 => Color.FromHex("#6fbf5a"), 1 => Color.FromHex("#b8b4c4"), 2 => Color.FromHex("#5b8cff"), 3 => Color.FromHex("#ff4d6a"), _ => Color.FromHex("#eafaff") };
        int s = tier >= 3 ? 3 : 2;
        c.FillRect(9 - s / 2 - 1, 3, s + 2, 2, m[2]);
        c.Ellipse(9f, 3f, s * 0.75f + 0.4f, s * 0.6f + 0.3f, gem);
        c.Set(8, 2, Pal.Shine);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>A pendant of tier t: a chain and a charm, a plain disc at wood up to a cut diamond.</summary>
    private static PixelCanvas Pendant(int tier)
    {
        var m = Material[tier];
        var c = new PixelCanvas(18, 18);
        var chain = tier == 0 ? Color.FromHex("#c9a06a") : Pal.Grey2;
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            int x = (int)MathF.Round(2 + t * 7), y = (int)MathF.Round(1 + MathF.Sin(t * MathF.PI / 2) * 8);
            c.Set(x, y, chain);
            c.Set(17 - x - 1 + 1, y, chain);
        }
        float cy = 12.5f;
        switch (tier)
        {
            case 0:
            case 1:
                c.Disc(9f, cy, 3.6f, m[1]);
                c.Disc(8.5f, cy - 0.5f, 2.3f, m[2]);
                c.Set(8, 11, m[3]);
                break;
            case 2:
                c.Polygon([new(9, cy - 4), new(13, cy), new(9, cy + 4), new(5, cy)], m[1]);
                c.Polygon([new(9, cy - 3), new(11.5f, cy), new(9, cy + 1), new(6.5f, cy)], m[2]);
                break;
            case 3:
                c.Disc(9f, cy, 4f, m[1]);
                c.Disc(9f, cy, 2.2f, Color.FromHex("#c8102e"));
                c.Set(8, 11, Color.FromHex("#ffd0d8"));
                break;
            default:
                c.Polygon([new(5, cy - 2), new(13, cy - 2), new(9, cy + 4)], m[1]);
                c.Polygon([new(6, cy - 3.5f), new(12, cy - 3.5f), new(13, cy - 2), new(5, cy - 2)], m[2]);
                c.Line(7, 11, 9, 15, m[3]);
                break;
        }
        c.Set(9, 8, m[2]);
        c.Outline(Pal.Ink);
        return c;
    }
}
