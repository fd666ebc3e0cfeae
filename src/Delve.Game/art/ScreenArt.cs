namespace Delve;

/// <summary>
/// Full-screen and screen-level animations: the curtain that closes and opens around every scene change, and
/// the reinforcement animation of the upgrade screen (the item on the anvil, three hammer blows, a flash at
/// the moment the result is decided).
/// </summary>
public static class ScreenArt
{
    // ---- curtain ----

    /// <summary>Length of each curtain animation at speed 1; the director plays them at 1 / fade time.</summary>
    public const float CurtainLength = 1f;

    private static readonly Lazy<Sprite> CurtainSprite = new(MakeCurtain);

    /// <summary>The curtain picture, 64 x 36 (16:9), meant to stretch over the whole screen.</summary>
    public static Sprite Curtain => CurtainSprite.Value;

    private static Sprite MakeCurtain()
    {
        const int w = 64, h = 36;
        var c = new PixelCanvas(w, h);
        var a = Color.FromHex("#0d0a10");
        var b = Color.FromHex("#141018");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = PixelArt.PeriodicNoise(x, y, 64, 8, 5);
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
                float v = dx * dx + dy * dy;
                c.Set(x, y, n + v * 0.2f < 0.55f ? b : a);
            }
        // two crossed pickaxes in the middle, faint, the mark the game closes every scene on
        var mark = Color.FromHex("#2a2230");
        c.Line(26, 24, 37, 12, mark); c.Line(27, 24, 38, 12, mark);
        c.Line(37, 24, 26, 12, mark); c.Line(38, 24, 27, 12, mark);
        c.Line(33, 10, 41, 13, mark); c.Line(22, 13, 30, 10, mark);
        return c.ToSprite("curtain");
    }

    /// <summary>The curtain's image is found by this name, on the animated object or anywhere under it.</summary>
    public const string CurtainImageName = "Blind";

    private static Image? CurtainImage(GameObject go)
    {
        if (go.Name == CurtainImageName && go.GetComponent<Image>() is { } own) return own;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (CurtainImage(children[i].GameObject) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The curtain: "Closed" (the start: shown), "Closing" while "isFadeOn" is set, "Opening" while
    /// "isFadeOff" is set, which calls FadeEnd at its end, then "Open". Both moves are one second long at
    /// speed 1; they fade the alpha of the curtain's image (<see cref="CurtainImageName"/>).
    /// </summary>
    public static AnimatorController CurtainController()
    {
        static void Alpha(GameObject go, float a)
        {
            var img = CurtainImage(go);
            if (img != null) img.Color = img.Color.WithAlpha(Math.Clamp(a, 0f, 1f));
        }
        static float Ease(float t) => t * t * (3 - 2 * t);
        var closed = new AnimationClip("curtain_closed", CurtainLength, loop: false).Track((go, _) => Alpha(go, 1));
        var open = new AnimationClip("curtain_open", CurtainLength, loop: false).Track((go, _) => Alpha(go, 0));
        var closing = new AnimationClip("curtain_closing", CurtainLength, loop: false).Track((go, t) => Alpha(go, Ease(t / CurtainLength)));
        var opening = new AnimationClip("curtain_opening", CurtainLength, loop: false)
            .Track((go, t) => Alpha(go, 1 - Ease(t / CurtainLength)))
            .Event(CurtainLength, "FadeEnd");
        var c = new AnimatorController("Curtain").Bool("isFadeOn", "isFadeOff")
            .State("Closed", closed).State("Closing", closing).State("Opening", opening).State("Open", open);
        c.Transition(null, "Closing", a => a.GetBool("isFadeOn"));
        c.Transition(null, "Opening", a => a.GetBool("isFadeOff") && !a.GetBool("isFadeOn"));
        c.Transition("Opening", "Open", a => !a.GetBool("isFadeOff") && !a.GetBool("isFadeOn"), exitTime: 1f);
        return c;
    }

    // ---- reinforcement ----

    /// <summary>Length of the reinforcement animation and the moment it calls ReinforceResult.</summary>
    public const float ReinforceLength = 2.2f, ReinforceResultTime = 1.85f;

    /// <summary>The hammer strikes at these moments of the reinforcement animation.</summary>
    public static readonly ImmutableArray<float> HammerStrikes = [0.45f, 0.95f, 1.45f];

    // Children of the reinforcement animation object, in the order the game expects to find them.
    public const string AnvilPath = "Anvil", ToolPath = "Tool", HammerPath = "Hammer", SparkPath = "Spark", FlashPath = "Flash";

    private static readonly Lazy<Sprite> AnvilSprite = new(MakeAnvil);
    private static readonly Lazy<Sprite[]> HammerSprites = new(MakeHammers);
    private static readonly Lazy<Sprite[]> SparkSprites = new(MakeSparks);
    private static readonly Lazy<Sprite> FlashSprite = new(MakeFlash);

    public static Sprite Anvil => AnvilSprite.Value;

    /// <summary>The hammer raised, coming down, striking.</summary>
    public static ImmutableArray<Sprite> Hammer => ArtViews.ReadOnly(HammerSprites.Value);

    /// <summary>The spark burst of a blow: empty, burst, scatter, embers.</summary>
    public static ImmutableArray<Sprite> Spark => ArtViews.ReadOnly(SparkSprites.Value);
    public static Sprite Flash => FlashSprite.Value;

    private static Sprite MakeAnvil()
    {
        var c = new PixelCanvas(40, 24);
        var dark = Color.FromHex("#2b2d36");
        var mid = Color.FromHex("#4a4e5c");
        var light = Color.FromHex("#7a8092");
        c.Polygon([new(2, 2), new(36, 2), new(38, 5), new(30, 8), new(10, 8), new(0, 4)], mid);
        c.HLine(3, 35, 2, light);
        c.FillRect(14, 8, 12, 8, dark);
        c.FillRect(8, 16, 24, 6, mid);
        c.HLine(8, 31, 16, light);
        c.Outline(Pal.Ink);
        return c.ToSprite("reinforce_anvil");
    }

    private static Sprite[] MakeHammers()
    {
        float[] angles = [-70, -35, -2];
        return angles.Select((a, i) =>
        {
            var c = new PixelCanvas(40, 40);
            float r = a * MathF.PI / 180f;
            var pivot = new Vector2(34, 30);
            var head = pivot + new Vector2(-MathF.Cos(r) * 24, MathF.Sin(r) * 24);
            c.ThickLine(pivot.X, pivot.Y, head.X, head.Y, 2.2f, Pal.Wood);
            var side = Vector2.Normalize(new Vector2(head.Y - pivot.Y, pivot.X - head.X));
            var p0 = head + side * 6;
            var p1 = head - side * 5;
            c.ThickLine(p0.X, p0.Y, p1.X, p1.Y, 6f, Pal.Grey4);
            c.ThickLine(p0.X, p0.Y, p1.X, p1.Y, 3f, Pal.Grey3);
            c.Outline(Pal.Ink);
            return c.ToSprite($"reinforce_hammer_{i}");
        }).ToArray();
    }

    private static Sprite[] MakeSparks()
    {
        var frames = new Sprite[4];
        for (int f = 0; f < 4; f++)
        {
            var c = new PixelCanvas(32, 20);
            if (f > 0)
            {
                var r = new ArtRandom(321);
                for (int i = 0; i < 14; i++)
                {
                    float a = r.Range(-MathF.PI, 0f), d = r.Range(2f, 10f) * f * 0.6f;
                    int x = (int)(16 + MathF.Cos(a) * d * 1.4f), y = (int)(16 + MathF.Sin(a) * d + (f == 3 ? 3 : 0));
                    var col = f == 1 ? Pal.Shine : f == 2 ? Pal.Lamp : Color.FromHex("#ff8a3a");
                    c.Set(x, y, col);
                    if (f == 1) c.Set(x + 1, y, Pal.Lamp);
                }
                if (f == 1) { c.Disc(16, 16, 3, Pal.Shine); }
            }
            frames[f] = c.ToSprite($"reinforce_spark_{f}");
        }
        return frames;
    }

    private static Sprite MakeFlash()
    {
        var c = new PixelCanvas(48, 48);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                float d = MathF.Sqrt((x - 23.5f) * (x - 23.5f) + (y - 23.5f) * (y - 23.5f)) / 24f;
                if (d >= 1) continue;
                float a = MathF.Round((1 - d) * 4) / 4f;
                bool ray = Math.Abs(x - 23.5f) < 1.5f || Math.Abs(y - 23.5f) < 1.5f;
                if (a <= 0 && !ray) continue;
                c.Set(x, y, Color.Lerp(Pal.Lamp, Pal.White, 1 - d).WithAlpha(MathF.Max(a, ray ? 0.5f * (1 - d) : 0)));
            }
        return c.ToSprite("reinforce_flash");
    }

    /// <summary>
    /// Adds the reinforcement animation to a screen controller: the int parameter "R_Reinforce", an empty
    /// "R_Idle" state and "R_Start", which hammers the item three times, flashes and calls
    /// ReinforceResult at <see cref="ReinforceResultTime"/>. Its tracks pose the children named by the
    /// path constants under <paramref name="root"/> (the reinforcement animation object, relative to the
    /// animated object). Setting "R_Reinforce" back to 0 returns to "R_Idle".
    /// </summary>
    public static AnimatorController AddReinforcement(AnimatorController c, string root = "")
    {
        string P(string child) => root.Length == 0 ? child : root + "/" + child;
        c.IntDefaults.TryAdd("R_Reinforce", 0);
        var hammerFrames = new List<Sprite>();
        var sparkFrames = new List<Sprite>();
        const float step = 0.05f;
        for (float t = 0; t < ReinforceLength - 1e-4f; t += step)
        {
            // the hammer rises between blows and falls onto each strike
            float since = HammerStrikes.Where(s => s <= t + 1e-4f).Select(s => t - s).DefaultIfEmpty(99).Min();
            float until = HammerStrikes.Where(s => s > t + 1e-4f).Select(s => s - t).DefaultIfEmpty(99).Min();
            hammerFrames.Add(since < 0.1f ? Hammer[2] : until < 0.12f ? Hammer[1] : Hammer[0]);
            sparkFrames.Add(since < 0.05f ? Spark[1] : since < 0.12f ? Spark[2] : since < 0.2f ? Spark[3] : Spark[0]);
        }
        var start = new AnimationClip("reinforce_start", ReinforceLength, loop: false)
            .Frames(P(HammerPath), hammerFrames.ToArray(), 1 / step)
            .Frames(P(SparkPath), sparkFrames.ToArray(), 1 / step)
            .Track((go, t) =>
            {
                // the flash swells towards the result moment and fades after it; the item shakes on each blow
                var flash = Find(go, P(FlashPath))?.GetComponent<Image>();
                if (flash != null)
                {
                    float a = t < 1.5f ? 0 : t < ReinforceResultTime ? (t - 1.5f) / (ReinforceResultTime - 1.5f) : 1 - (t - ReinforceResultTime) / (ReinforceLength - ReinforceResultTime);
                    flash.Color = flash.Color.WithAlpha(Math.Clamp(a, 0, 1));
                }
                var tool = Find(go, P(ToolPath))?.GetComponent<Image>();
                if (tool != null)
                {
                    float since = HammerStrikes.Where(s => s <= t).Select(s => t - s).DefaultIfEmpty(99).Min();
                    tool.RectTransform.LocalRotation = since < 0.08f ? (since < 0.04f ? 6f : -4f) : 0f;
                }
            })
            .Event(ReinforceResultTime, nameof(Inventory.ReinforceResult));
        var idle = new AnimationClip("reinforce_idle", 0.1f, loop: true);
        c.State("R_Idle", idle).State("R_Start", start);
        c.Transition("R_Start", "R_Idle", a => a.GetInteger("R_Reinforce") == 0);
        return c;
    }

    /// <summary>A controller holding only the reinforcement animation, for an object that plays nothing else.</summary>
    public static AnimatorController ReinforceController(string root = "")
    {
        var c = new AnimatorController("Reinforce");
        AddReinforcement(c, root);
        c.DefaultState = "R_Idle";
        return c;
    }

    private static Transform? Find(GameObject go, string path) => path.Length == 0 ? go.Transform : go.Transform.Find(path);

    /// <summary>
    /// Builds the reinforcement animation's picture objects under a UI parent: the anvil, the item (its image
    /// is the one the game fills with the chosen item), the hammer, the sparks and the flash, in that order.
    /// </summary>
    public static GameObject CreateReinforceAnimation(Transform parent, string name = "R_animation")
    {
        var root = GameObject.CreateUI(name, parent);
        root.RectTransform!.SizeDelta = new Vector2(320, 240);
        void Piece(string n, Sprite? s, Vector2 pos, Vector2 size, float alpha = 1)
        {
            var go = GameObject.CreateUI(n, root.Transform);
            var rt = go.RectTransform!;
            rt.AnchoredPosition = pos;
            rt.SizeDelta = size;
            var img = go.AddComponent<Image>();
            img.Sprite = s;
            img.RaycastTarget = false;
            img.Color = Color.White.WithAlpha(alpha);
        }
        Piece(AnvilPath, Anvil, new Vector2(0, -60), new Vector2(200, 120));
        Piece(ToolPath, null, new Vector2(0, 10), new Vector2(90, 90));
        Piece(HammerPath, Hammer[0], new Vector2(70, 50), new Vector2(200, 200));
        Piece(SparkPath, Spark[0], new Vector2(0, 0), new Vector2(160, 100));
        Piece(FlashPath, Flash, new Vector2(0, 10), new Vector2(240, 240), alpha: 0);
        return root;
    }

    internal static IEnumerable<(string, Sprite[])> SheetRows()
    {
        yield return ("CURTAIN", [Curtain]);
        yield return ($"REINFORCE: ANVIL, HAMMER X3, SPARK X4, FLASH (RESULT AT {ReinforceResultTime}S OF {ReinforceLength}S)",
            new[] { Anvil }.Concat(Hammer).Concat(Spark).Append(Flash).ToArray());
    }
}
