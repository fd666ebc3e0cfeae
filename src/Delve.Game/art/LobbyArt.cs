namespace Delve;

/// <summary>The lobby's backdrop: the sky over the mine's surface, the ground and the mine entrance.</summary>
public static class LobbyArt
{
    private static readonly Lazy<Sprite[]> Sprites = new(Make);

    public static Sprite[] All => Sprites.Value;
    public static Sprite Sky => All[0];
    public static Sprite Ground => All[1];
    public static Sprite Entrance => All[2];

    private static Sprite[] Make()
    {
        var sky = PixelArt.VerticalGradient("lobby_sky", 4, 180, Color.FromHex("#2b3f73"), Color.FromHex("#e8a86a"));
        return [sky, MakeGround(), MakeEntrance()];
    }

    /// <summary>A strip of grass over layered soil, 18 pixels to a cell, tiling sideways.</summary>
    private static Sprite MakeGround()
    {
        const int w = 36, h = 54;
        var px = new uint[w * h];
        var grass = Color.FromHex("#4f9a3a").ToRgba32();
        var grassLight = Color.FromHex("#78c251").ToRgba32();
        var soil = new[] { Color.FromHex("#7a4b2a"), Color.FromHex("#6a3f22"), Color.FromHex("#5a341c") };
        var pebble = Color.FromHex("#9c7452").ToRgba32();
        uint seed = 12345;
        uint Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return seed; }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint c;
                int grassDepth = 4 + (int)((x * 7 + 3) % 5 == 0 ? 1 : 0);
                if (y < grassDepth) c = y == 0 && x % 3 != 1 ? grassLight : grass;
                else
                {
                    int band = Math.Min(2, (y - grassDepth) / 17);
                    c = soil[band].ToRgba32();
                    if (Next() % 23 == 0) c = pebble;
                }
                px[y * w + x] = c;
            }
        return new Sprite("lobby_ground", w, h, px);
    }

    /// <summary>A timber-framed mine mouth.</summary>
    private static Sprite MakeEntrance()
    {
        var rows = new[]
        {
            "..TTTTTTTTTTTTTTTTTTTT..",
            ".TWWWWWWWWWWWWWWWWWWWWT.",
            "TWTTTTTTTTTTTTTTTTTTTTWT",
            "TWT..................TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.KKKKKKRRRRKKKKKK.TWT",
            "TWT.KKKKKRKKKKRKKKKK.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.RRRRRRRRRRRRRRRR.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
            "TWT.RRRRRRRRRRRRRRRR.TWT",
            "TWT.KKKKKKKKKKKKKKKK.TWT",
        };
        var pal = new Dictionary<char, Color>
        {
            ['T'] = Color.FromHex("#3b2414"),
            ['W'] = Color.FromHex("#9a6a3c"),
            ['K'] = Color.FromHex("#120d0b"),
            ['R'] = Color.FromHex("#6d6a66"),
        };
        var sprite = PixelArt.FromRows("lobby_entrance", rows, pal);
        return sprite;
    }
}
