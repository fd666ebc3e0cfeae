namespace Delve;

/// <summary>
/// Icons of the buff catalog (the four stone prizes and the eight buffs in two stages), the ranking medals,
/// and the small pictures the interface shares: the reinforcement stone, experience, gold and the ticket.
/// </summary>
public static class IconArt
{
    private static readonly Lazy<Sprite[]> IconSprites = new(MakeIcons);
    private static readonly Lazy<Sprite[]> MedalSprites = new(MakeMedals);

    /// <summary>"Images/Icons": 0..3 stone prizes (5, 10, 20, 30), 4..7 the buffs at stage 1, 8..11 at stage 2.</summary>
    public static ImmutableArray<Sprite> Icons => ArtViews.ReadOnly(IconSprites.Value);

    /// <summary>"Images/Medals": 0 gold, 1 silver, 2 bronze, 3..8 the six bands below them, 9 everyone else.</summary>
    public static ImmutableArray<Sprite> Medals => ArtViews.ReadOnly(MedalSprites.Value);

    private static readonly int[] StonePrizes = [5, 10, 20, 30];

    private static Sprite[] MakeIcons()
    {
        var list = new List<Sprite>();
        for (int i = 0; i < 4; i++) list.Add(StonePrize(i).ToSprite($"icon_{i:00}_stone{StonePrizes[i]}"));
        string[] buffs = ["oreluck", "trade", "speed", "defence"];
        for (int stage = 1; stage <= 2; stage++)
            for (int b = 0; b < 4; b++)
                list.Add(Buff(b, stage).ToSprite($"icon_{list.Count:00}_{buffs[b]}{stage}"));
        return list.ToArray();
    }

    // ---- shared small pictures ----

    /// <summary>A reinforcement stone: a blue rune crystal, drawn at (x, y) as its top-left, 7 x 8 pixels.</summary>
    internal static void Stone(PixelCanvas c, int x, int y)
    {
        var layer = new PixelCanvas(c.Width, c.Height);
        layer.Polygon([new(x + 3.5f, y), new(x + 7, y + 3), new(x + 5.5f, y + 8), new(x + 1.5f, y + 8), new(x, y + 3)], Pal.Stone);
        layer.Polygon([new(x + 3.5f, y), new(x + 3.5f, y + 8), new(x + 1.5f, y + 8), new(x, y + 3)], Pal.StoneLight);
        layer.Polygon([new(x + 3.5f, y + 3.5f), new(x + 7, y + 3), new(x + 5.5f, y + 8), new(x + 3.5f, y + 8)], Pal.StoneDark);
        layer.Set(x + 3, y + 4, Pal.Shine);
        layer.Set(x + 4, y + 5, Color.FromHex("#1e2f7a"));
        layer.Outline(Pal.Ink);
        c.Blit(layer, 0, 0);
    }

    internal static PixelCanvas StoneIcon()
    {
        var c = new PixelCanvas(18, 18);
        var big = new PixelCanvas(18, 18);
        big.Polygon([new(9, 1.5f), new(15.5f, 6.5f), new(12.5f, 16), new(5.5f, 16), new(2.5f, 6.5f)], Pal.Stone);
        big.Polygon([new(9, 1.5f), new(9, 16), new(5.5f, 16), new(2.5f, 6.5f)], Pal.StoneLight);
        big.Polygon([new(9, 7), new(15.5f, 6.5f), new(12.5f, 16), new(9, 16)], Pal.StoneDark);
        big.Line(5, 9, 9, 7, Pal.Stone);
        big.Set(6, 5, Pal.Shine); big.Set(7, 4, Pal.Shine);
        big.Line(9, 9, 9, 13, Color.FromHex("#9fe6ff")); // rune
        big.Set(8, 10, Color.FromHex("#9fe6ff")); big.Set(10, 11, Color.FromHex("#9fe6ff"));
        big.Outline(Pal.Ink);
        c.Blit(big, 0, 0);
        return c;
    }

    internal static PixelCanvas GoldIcon()
    {
        var c = new PixelCanvas(18, 18);
        c.Disc(9.5f, 9.5f, 7.5f, Pal.GoldDark);
        c.Disc(9f, 9f, 6.6f, Pal.Gold);
        c.Ring(9f, 9f, 5.2f, 4.2f, Pal.GoldDark);
        c.VLine(9, 5, 12, Pal.GoldDark);
        c.HLine(7, 10, 6, Pal.GoldDark); c.HLine(7, 10, 9, Pal.GoldDark); c.HLine(8, 11, 12, Pal.GoldDark);
        c.Set(5, 4, Pal.GoldLight); c.Set(4, 5, Pal.GoldLight); c.Set(6, 3, Pal.GoldLight);
        c.Outline(Pal.Ink);
        return c;
    }

    internal static PixelCanvas ExpIcon()
    {
        var c = new PixelCanvas(18, 18);
        // a green star of experience with "EXP" under it
        var star = Star(9f, 7f, 6.5f, 2.8f);
        c.Polygon(star, Pal.Green);
        c.Polygon(Star(8.5f, 6.5f, 3.5f, 1.5f), Color.FromHex("#b8f5a0"));
        c.Outline(Pal.GreenDark);
        var t = new PixelCanvas(18, 18);
        PixelFont.Draw(t, "EXP", 3, 12, Pal.White);
        t.Outline(Pal.Ink, diagonals: true);
        c.Blit(t, 0, 0);
        return c;
    }

    internal static PixelCanvas TicketIcon()
    {
        var c = new PixelCanvas(18, 18);
        c.FillRect(1, 4, 16, 10, Color.FromHex("#e8b04a"));
        c.FillRect(1, 4, 16, 2, Color.FromHex("#ffd77a"));
        c.FillRect(1, 12, 16, 2, Color.FromHex("#b37a24"));
        // the notches and the perforation of a ticket
        c.Set(1, 8, 0u); c.Set(1, 9, 0u); c.Set(16, 8, 0u); c.Set(16, 9, 0u);
        for (int y = 5; y < 13; y += 2) c.Set(6, y, Color.FromHex("#8a5a16"));
        // a small pickaxe printed on it
        c.Line(9, 11, 13, 7, Pal.WoodDark);
        c.Line(10, 6, 14, 8, Pal.Grey4);
        c.Outline(Pal.Ink);
        return c;
    }

    internal static Vector2[] Star(float cx, float cy, float r1, float r2, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? r1 : r2;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    // ---- the buff catalog ----

    private static PixelCanvas StonePrize(int i)
    {
        var c = new PixelCanvas(18, 18);
        // one stone for the smallest prize up to four for the largest, heaped
        (int X, int Y)[][] heaps = [[(5, 2)], [(2, 3), (8, 1)], [(1, 4), (9, 2), (5, 0)], [(0, 4), (10, 3), (5, 0), (6, 5)]];
        foreach (var (x, y) in heaps[i]) Stone(c, x + 1, y + 1);
        string n = StonePrizes[i].ToString();
        int w = PixelFont.MeasureWidth(n);
        PixelFont.DrawOutlined(c, n, 17 - w - 1, 11, Pal.White, Pal.Ink);
        return c;
    }

    /// <summary>
    /// Buff b (0 ore luck, 1 trade, 2 mining speed, 3 defence) at stage 1 or 2. Both stages share the symbol;
    /// stage 2 sits on a gold badge instead of a silver one, glows, and shows two chevrons instead of one.
    /// </summary>
    private static PixelCanvas Buff(int b, int stage)
    {
        var c = new PixelCanvas(18, 18);
        Color rim = stage == 1 ? Pal.SilverDark : Pal.GoldDark;
        Color face = stage == 1 ? Color.FromHex("#3a4a6a") : Color.FromHex("#6a2a4a");
        Color faceLight = stage == 1 ? Color.FromHex("#4e6290") : Color.FromHex("#92385f");
        if (stage == 2)
            c.Disc(8.5f, 8.5f, 9f, Pal.Gold.WithAlpha(0.45f));
        c.Disc(8.5f, 8.5f, 8f, rim);
        c.Disc(8.5f, 8.5f, 7f, stage == 1 ? Pal.Silver : Pal.Gold);
        c.Disc(8.5f, 8.5f, 6f, face);
        c.Ellipse(7.5f, 6.5f, 4f, 3f, faceLight);
        var sym = new PixelCanvas(18, 18);
        switch (b)
        {
            case 0: // a four-leaf clover: luck
            {
                var leaf = Color.FromHex("#6fd860");
                var leafDark = Color.FromHex("#2f9a3b");
                foreach (var (x, y) in new[] { (6f, 5f), (11f, 5f), (6f, 10f), (11f, 10f) })
                {
                    sym.Disc(x, y, 2.6f, leafDark);
                    sym.Disc(x - 0.4f, y - 0.4f, 1.8f, leaf);
                }
                sym.Set(5, 4, Color.FromHex("#d8ffc8")); sym.Set(10, 4, Color.FromHex("#d8ffc8"));
                sym.Line(9, 9, 12, 14, leafDark);
                sym.Set(8, 7, leafDark); sym.Set(9, 8, leafDark);
                break;
            }
            case 1: // a money bag with a coin: trade
                sym.Ellipse(8.5f, 10.5f, 5f, 4.2f, Pal.WoodPale);
                sym.Ellipse(7.5f, 9.5f, 3f, 2.5f, Color.FromHex("#e6b77a"));
                sym.FillRect(7, 3, 4, 4, Pal.WoodPale);
                sym.HLine(6, 11, 6, Pal.WoodDark);
                sym.Set(6, 3, Pal.WoodPale); sym.Set(11, 3, Pal.WoodPale);
                sym.Disc(12f, 12f, 2.6f, Pal.Gold);
                sym.Set(11, 11, Pal.GoldLight);
                sym.Set(12, 12, Pal.GoldDark);
                break;
            case 2: // a pickaxe struck by lightning: mining speed
                sym.ThickLine(3, 14, 10, 7, 1.6f, Pal.WoodLight);
                sym.Line(4, 14, 11, 7, Pal.WoodDark);
                sym.Line(4, 5, 8, 3, Pal.Grey1); sym.Line(8, 3, 12, 4, Pal.Grey2); sym.Line(12, 4, 14, 8, Pal.Grey2);
                sym.Line(5, 5, 8, 4, Pal.Grey2);
                sym.Polygon([new(12, 8), new(15.5f, 8), new(13, 11), new(15, 11), new(10.5f, 16), new(11.5f, 12), new(9.5f, 12)], Pal.Lamp);
                break;
            default: // a shield: defence
                sym.Polygon([new(3.5f, 3), new(13.5f, 3), new(13.5f, 9), new(8.5f, 15), new(3.5f, 9)], Pal.Silver);
                sym.Polygon([new(8.5f, 3), new(13.5f, 3), new(13.5f, 9), new(8.5f, 15)], Pal.SilverDark);
                sym.FillRect(7, 4, 3, 9, Pal.Red);
                sym.FillRect(5, 6, 7, 3, Pal.Red);
                sym.Set(7, 4, Color.FromHex("#ff8a7a"));
                break;
        }
        sym.Outline(Pal.Ink);
        c.Blit(sym, 0, 0);
        // stage chevrons at the bottom
        Color chev = stage == 1 ? Pal.White : Pal.GoldLight;
        int rows = stage;
        for (int k = 0; k < rows; k++)
        {
            int y = 15 - k * 2;
            c.Set(7, y - 1, chev); c.Set(8, y, chev); c.Set(9, y, chev); c.Set(10, y - 1, chev);
        }
        if (stage == 2) { c.Set(15, 2, Pal.White); c.Set(14, 2, Pal.GoldLight); c.Set(16, 2, Pal.GoldLight); c.Set(15, 1, Pal.GoldLight); c.Set(15, 3, Pal.GoldLight); }
        return c;
    }

    // ---- medals ----

    private static Sprite[] MakeMedals()
    {
        var list = new List<Sprite>();
        (Color Face, Color Dark, Color Light)[] top =
        [
            (Pal.Gold, Pal.GoldDark, Pal.GoldLight),
            (Pal.Silver, Pal.SilverDark, Pal.White),
            (Pal.Bronze, Pal.BronzeDark, Color.FromHex("#f2b98a")),
        ];
        for (int i = 0; i < 3; i++) list.Add(TopMedal(i, top[i].Face, top[i].Dark, top[i].Light).ToSprite($"medal_{i}"));
        string[] bandFaces = ["#b35cff", "#4f8cff", "#2fc2b0", "#5fc75d", "#d89a4a", "#9aa3ad"];
        for (int i = 0; i < 6; i++) list.Add(BandMedal(i, Color.FromHex(bandFaces[i])).ToSprite($"medal_{i + 3}"));
        list.Add(RestMedal().ToSprite("medal_9"));
        return list.ToArray();
    }

    private static void Ribbon(PixelCanvas c, Color a, Color b)
    {
        c.Polygon([new(3, 0), new(7, 0), new(10, 7), new(7, 8)], a);
        c.Polygon([new(11, 0), new(15, 0), new(11, 8), new(8, 7)], b);
    }

    /// <summary>Places 1 to 3: a round medal on a red and blue ribbon with its number.</summary>
    private static PixelCanvas TopMedal(int place, Color face, Color dark, Color light)
    {
        var c = new PixelCanvas(18, 18);
        Ribbon(c, Color.FromHex("#d8413a"), Color.FromHex("#3a63c8"));
        var m = new PixelCanvas(18, 18);
        m.Disc(9f, 11.5f, 6f, dark);
        m.Disc(8.6f, 11.1f, 5f, face);
        m.Set(6, 8, light); m.Set(5, 9, light); m.Set(7, 8, light);
        PixelFont.Draw(m, (place + 1).ToString(), 8, 9, dark);
        m.Outline(Pal.Ink);
        c.Blit(m, 0, 0);
        return c;
    }

    /// <summary>Bands 1..6 below the podium: hexagonal badges with a star, their colours cooling off band by band.</summary>
    private static PixelCanvas BandMedal(int band, Color face)
    {
        var c = new PixelCanvas(18, 18);
        var dark = Rgba.Shade(face, -0.45f);
        var light = Rgba.Shade(face, 0.45f);
        Ribbon(c, Rgba.Shade(face, -0.2f), Rgba.Shade(face, -0.55f));
        var m = new PixelCanvas(18, 18);
        var hex = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 6 + i * MathF.PI / 3;
            hex[i] = new Vector2(9 + MathF.Cos(a) * 6.3f, 11.5f + MathF.Sin(a) * 6.3f);
        }
        m.Polygon(hex, dark);
        for (int i = 0; i < 6; i++) hex[i] = Vector2.Lerp(hex[i], new Vector2(8.7f, 11.2f), 0.2f);
        m.Polygon(hex, face);
        m.Polygon(Star(8.8f, 11.5f, 3.6f, 1.6f), light);
        // pips on the badge tell the bands apart at a glance: one pip for the first band below the podium
        int pips = band + 1;
        m.Outline(Pal.Ink);
        c.Blit(m, 0, 0);
        for (int p = 0; p < pips; p++)
        {
            int x = 9 - pips + p * 2 + (pips % 2 == 0 ? 1 : 0);
            if (pips > 4) x = 4 + p * 2;
            c.Set(Math.Clamp(x, 0, 17), 17, light);
        }
        return c;
    }

    /// <summary>Everyone else on the board: a plain stone token with a pickaxe mark.</summary>
    private static PixelCanvas RestMedal()
    {
        var c = new PixelCanvas(18, 18);
        Ribbon(c, Color.FromHex("#6d6a66"), Color.FromHex("#4a4744"));
        var m = new PixelCanvas(18, 18);
        m.Disc(9f, 11.5f, 5.6f, Color.FromHex("#5a5760"));
        m.Disc(8.6f, 11.1f, 4.6f, Color.FromHex("#85818c"));
        m.Line(6, 14, 11, 9, Pal.WoodDark);
        m.Line(7, 9, 10, 8, Pal.Grey5); m.Line(10, 8, 12, 10, Pal.Grey5);
        m.Outline(Pal.Ink);
        c.Blit(m, 0, 0);
        return c;
    }
}
