namespace Delve;

/// <summary>
/// The shop's backdrop: a plank wall with a shelf, the shopkeeper behind his counter. Drawn in code from
/// fixed grids and a fixed seed, so it looks the same every time.
/// </summary>
public static class ShopArt
{
    private static readonly Lazy<Sprite> WallSprite = new(MakeWall);
    private static readonly Lazy<Sprite> ShelfSprite = new(MakeShelf);
    private static readonly Lazy<Sprite> CounterSprite = new(MakeCounter);
    private static readonly Lazy<Sprite> KeeperSprite = new(MakeKeeper);
    private static readonly Lazy<Sprite> CoinsSprite = new(MakeCoins);

    /// <summary>The back wall, 320 x 180 pixels: the whole view at the camera's size.</summary>
    public static Sprite Wall => WallSprite.Value;
    public static Sprite Shelf => ShelfSprite.Value;
    public static Sprite Counter => CounterSprite.Value;
    public static Sprite Keeper => KeeperSprite.Value;
    public static Sprite Coins => CoinsSprite.Value;

    private static Sprite MakeWall()
    {
        const int w = 320, h = 180, plank = 10;
        var px = new uint[w * h];
        var shades = new[] { Color.FromHex("#5a3a22"), Color.FromHex("#62402a"), Color.FromHex("#553620"), Color.FromHex("#5e3c24") };
        var seam = Color.FromHex("#3a2414").ToRgba32();
        var grain = Color.FromHex("#4d301b").ToRgba32();
        var beam = Color.FromHex("#3f2716").ToRgba32();
        var beamLight = Color.FromHex("#6e4a30").ToRgba32();
        uint seed = 0x5A0B_0C0D;
        uint Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return seed; }
        for (int x = 0; x < w; x++)
        {
            int p = x / plank;
            uint face = shades[(p * 7 + 3) % shades.Length].ToRgba32();
            // Each plank is cut somewhere along its height, so the joints do not line up in a row.
            int cut = 20 + (int)((uint)(p * 2654435761u) % 120);
            for (int y = 0; y < h; y++)
            {
                uint c = face;
                if (x % plank == 0) c = seam;
                else if (y == cut) c = seam;
                else if (Next() % 17 == 0) c = grain;
                // a beam across the wall low down, with its lit top edge
                if (y >= 150 && y < 158) c = y == 150 ? beamLight : beam;
                px[y * w + x] = c;
            }
        }
        return new Sprite("shop_wall", w, h, px);
    }

    /// <summary>A plank shelf on two brackets, 120 pixels long.</summary>
    private static Sprite MakeShelf()
    {
        const int w = 120, h = 10;
        var px = new uint[w * h];
        var top = Color.FromHex("#a0704a").ToRgba32();
        var face = Color.FromHex("#7a5234").ToRgba32();
        var dark = Color.FromHex("#2a1a0e").ToRgba32();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint c = 0;
                if (y == 0) c = dark;
                else if (y == 1) c = top;
                else if (y < 4) c = face;
                else if (y == 4) c = dark;
                // brackets under the board
                else if ((x is >= 10 and < 13 || x is >= 107 and < 110) && y - 4 <= 5) c = dark;
                else if ((x == 13 || x == 106) && y == 5) c = dark;
                px[y * w + x] = c;
            }
        return new Sprite("shop_shelf", w, h, px);
    }

    /// <summary>The counter: a thick top board over framed panels.</summary>
    private static Sprite MakeCounter()
    {
        const int w = 140, h = 44;
        var px = new uint[w * h];
        var ink = Color.FromHex("#2a1a0e").ToRgba32();
        var top = Color.FromHex("#c08a58").ToRgba32();
        var topShade = Color.FromHex("#9a6a40").ToRgba32();
        var body = Color.FromHex("#7a4e2e").ToRgba32();
        var panel = Color.FromHex("#6a4226").ToRgba32();
        var panelLight = Color.FromHex("#8a5e3a").ToRgba32();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint c;
                if (y == 0 || x == 0 || x == w - 1) c = ink;
                else if (y < 4) c = top;
                else if (y < 6) c = topShade;
                else if (y == 6) c = ink;
                else
                {
                    c = body;
                    int px0 = (x - 6) % 34;
                    bool inPanel = x >= 6 && x < w - 6 && px0 < 28 && y >= 11 && y < h - 5;
                    if (inPanel) c = px0 == 0 || y == 11 ? panelLight : panel;
                }
                px[y * w + x] = c;
            }
        return new Sprite("shop_counter", w, h, px);
    }

    /// <summary>A little heap of gold coins on the counter.</summary>
    private static Sprite MakeCoins() => PixelArt.FromRows("shop_coins",
    [
        "....kkkk....",
        "...kYYYYk...",
        "..kkyyyykk..",
        ".kYYYYkYYYk.",
        "kyyyykyyyyyk",
        "kkkkkkkkkkkk",
    ], new Dictionary<char, Color>
    {
        ['k'] = Color.FromHex("#6a4a06"),
        ['Y'] = Color.FromHex("#ffe066"),
        ['y'] = Color.FromHex("#e0a510"),
    });

    /// <summary>The shopkeeper: a bearded merchant in a red cap and a green apron, seen over his counter.</summary>
    private static Sprite MakeKeeper() => PixelArt.FromRows("shop_keeper",
    [
        "......kkkkkkk.......",
        ".....kCCCCCCCk......",
        "....kCCCCCCCCCk.....",
        "...kkcccccccccckk...",
        "...kHhhhhhhhhhhHk...",
        "...khsssssssssshk...",
        "...khseesssseeshk...",
        "...khsssssssssshk...",
        "...kkssSssssSsskk...",
        "....khhhmmmmhhhk....",
        "....khhhhhhhhhhk....",
        ".....khhhhhhhhk.....",
        "...kkwkhhhhhhkwkk...",
        "..kwwwwkkkkkkwwwwk..",
        ".kwwwaaaaaaaaaawwwk.",
        ".kwwkaAaaaaaaAakwwk.",
        ".kswkaaaaaaaaaakwsk.",
        ".kskkaaaAAAAaaakksk.",
        ".kk.kaaaaaaaaaak.kk.",
        "....kaaaaaaaaaak....",
    ], new Dictionary<char, Color>
    {
        ['k'] = Color.FromHex("#2a1a0e"),
        ['C'] = Color.FromHex("#b84a4a"),
        ['c'] = Color.FromHex("#8a3030"),
        ['H'] = Color.FromHex("#4a3020"),
        ['h'] = Color.FromHex("#7a5636"),
        ['s'] = Color.FromHex("#e8b48a"),
        ['S'] = Color.FromHex("#c98e66"),
        ['e'] = Color.FromHex("#1a1010"),
        ['m'] = Color.FromHex("#8a3a2a"),
        ['w'] = Color.FromHex("#d8cfb0"),
        ['a'] = Color.FromHex("#5a6e3a"),
        ['A'] = Color.FromHex("#43532b"),
    });
}
