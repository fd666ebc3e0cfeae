namespace Delve;

/// <summary>
/// The dungeon box, closed and opened, and the pickups it spills. The box is drawn in light neutral tones
/// because the game tints it with the tool colour of its grade; the dark bands and the lock keep their
/// contrast under any tint.
/// </summary>
public static class BoxArt
{
    private static readonly Lazy<Sprite> Closed = new(() => Box(open: false).ToSprite("box_closed"));
    private static readonly Lazy<Sprite> Opened = new(() => Box(open: true).ToSprite("box_opened"));
    private static readonly Lazy<Sprite[]> StoneFrames = new(MakeStoneFrames);
    private static readonly Lazy<Sprite[]> SparkleFrames = new(MakeSparkles);

    public static Sprite ClosedBox => Closed.Value;

    /// <summary>The opened box; also the sprite of entry 1 of "Images/Blocks/MapBlocks".</summary>
    public static Sprite OpenedBox => Opened.Value;

    /// <summary>The stone pickup, four frames of a glint running over it.</summary>
    public static ImmutableArray<Sprite> StonePickupFrames => ArtViews.ReadOnly(StoneFrames.Value);
    public static Sprite StonePickup => StoneFrames.Value[0];

    /// <summary>A four-frame sparkle to lay over pickups and coins (clear between the glints).</summary>
    public static ImmutableArray<Sprite> Sparkle => ArtViews.ReadOnly(SparkleFrames.Value);

    private static PixelCanvas Box(bool open)
    {
        var c = new PixelCanvas(18, 18);
        var wood = Color.FromHex("#e6e2dc");
        var woodDark = Color.FromHex("#b9b2aa");
        var woodLight = Color.FromHex("#ffffff");
        var band = Color.FromHex("#5d5a63");
        var bandLight = Color.FromHex("#8e8a96");
        var inside = Color.FromHex("#2a2030");
        // body: rows 8..16
        c.FillRect(2, 8, 14, 9, wood);
        c.HLine(2, 15, 8, woodLight);
        c.HLine(2, 15, 12, woodDark);
        c.HLine(2, 15, 16, woodDark);
        c.VLine(4, 9, 15, band); c.VLine(13, 9, 15, band);
        c.VLine(5, 9, 15, bandLight); c.VLine(14, 9, 15, bandLight);
        if (!open)
        {
            // lid: rows 3..7, rounded top
            c.FillRect(2, 4, 14, 4, wood);
            c.HLine(3, 14, 3, wood);
            c.HLine(3, 14, 3, woodLight);
            c.HLine(2, 15, 7, woodDark);
            c.VLine(4, 3, 7, band); c.VLine(13, 3, 7, band);
            // lock
            c.FillRect(8, 6, 2, 4, Color.FromHex("#f3d36a"));
            c.Set(8, 9, Color.FromHex("#8a5a06"));
            c.Set(9, 6, Color.FromHex("#fff3b0"));
        }
        else
        {
            // lid thrown back, the inside dark, treasure glinting at the rim
            c.FillRect(3, 1, 12, 3, woodDark);
            c.HLine(3, 14, 1, wood);
            c.VLine(4, 1, 3, band); c.VLine(13, 1, 3, band);
            c.FillRect(3, 5, 12, 3, inside);
            c.HLine(2, 15, 4, woodDark);
            c.Set(6, 7, Color.FromHex("#ffd84a")); c.Set(7, 7, Color.FromHex("#fffbd0"));
            c.Set(10, 7, Color.FromHex("#6cb6ff")); c.Set(11, 6, Color.FromHex("#c9ecff"));
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Sprite[] MakeStoneFrames()
    {
        var frames = new Sprite[4];
        for (int f = 0; f < 4; f++)
        {
            var c = new PixelCanvas(12, 12);
            IconArt.Stone(c, 2, 2);
            // the glint walks down the left facet
            (int X, int Y)[] glint = [(4, 3), (4, 5), (5, 7), (6, 9)];
            var (gx, gy) = glint[f];
            c.Set(gx, gy, Pal.Shine);
            if (f == 1) { c.Set(gx - 1, gy, Pal.StoneLight); c.Set(gx + 1, gy, Pal.StoneLight); }
            frames[f] = c.ToSprite($"stone_pickup_{f}");
        }
        return frames;
    }

    private static Sprite[] MakeSparkles()
    {
        var frames = new Sprite[4];
        for (int f = 0; f < 4; f++)
        {
            var c = new PixelCanvas(18, 18);
            int r = f switch { 0 => 0, 1 => 1, 2 => 2, _ => 1 };
            var core = Pal.Shine;
            var arm = new Color(1, 0.95f, 0.7f, f == 3 ? 0.5f : 0.9f);
            int x = 13, y = 4;
            c.Set(x, y, f == 3 ? arm : core);
            for (int i = 1; i <= r; i++)
            {
                c.Set(x - i, y, arm); c.Set(x + i, y, arm); c.Set(x, y - i, arm); c.Set(x, y + i, arm);
            }
            if (f == 2) { c.Set(5, 12, arm); }
            frames[f] = c.ToSprite($"sparkle_{f}");
        }
        return frames;
    }

    /// <summary>The stone pickup's glint, looping once a second.</summary>
    public static AnimatorController StonePickupController()
    {
        var idle = new AnimationClip("stone_glint", 1f, loop: true)
            .Frames("", [StonePickupFrames[0], StonePickupFrames[0], StonePickupFrames[1], StonePickupFrames[2], StonePickupFrames[3]], 5f);
        return new AnimatorController("StonePickup").State("Idle", idle);
    }
}
