namespace Delve;

/// <summary>
/// The lobby: the sky over the mine's surface, far hills, the ground, the mine entrance, the shop and the
/// smithy, and the lobby character with its idles and walk-offs. The character is the miner's own art: its
/// body picture carries the arms, and the pickaxe, ring, hat and pendant are separate pieces to tint or hide.
/// </summary>
public static class LobbyArt
{
    private static readonly Lazy<Sprite[]> Sprites = new(Make);

    /// <summary>"Images/Lobby": sky, ground, entrance, hills, shop, smithy, cloud, lit entrance (two flicker frames).</summary>
    public static ImmutableArray<Sprite> All => ArtViews.ReadOnly(Sprites.Value);
    public static Sprite Sky => All[0];
    public static Sprite Ground => All[1];
    public static Sprite Entrance => All[2];
    public static Sprite Hills => All[3];
    public static Sprite Shop => All[4];
    public static Sprite Smithy => All[5];
    public static Sprite Cloud => All[6];
    public static ImmutableArray<Sprite> EntranceLit => [All[7], All[8]];

    private static Sprite[] Make()
    {
        var sky = PixelArt.VerticalGradient("lobby_sky", 4, 184, Color.FromHex("#3b6fb6"), Color.FromHex("#f2c48d"));
        return [sky, MakeGround(), MakeEntrance(0), MakeHills(), MakeShop(), MakeSmithy(), MakeCloud(), MakeEntrance(1), MakeEntrance(2)];
    }

    /// <summary>A strip of grass over layered soil, 18 pixels to a cell, tiling sideways.</summary>
    private static Sprite MakeGround()
    {
        const int w = 36, h = 54;
        var c = new PixelCanvas(w, h);
        var grass = Color.FromHex("#4f9a3a");
        var grassLight = Color.FromHex("#7cc452");
        var grassDark = Color.FromHex("#356b2a");
        var soil = new[] { Color.FromHex("#7a4d2b"), Color.FromHex("#69412a"), Color.FromHex("#573524") };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int grassDepth = 4 + (PixelArt.Hash(x, 0, 3) < 0.35f ? 1 : 0);
                Color col;
                if (y < grassDepth) col = y == 0 ? (x % 3 == 1 ? grass : grassLight) : y == grassDepth - 1 ? grassDark : grass;
                else
                {
                    int band = Math.Min(2, (y - grassDepth) / 17);
                    float n = PixelArt.PeriodicNoise(x, y, 36, 6, 8);
                    col = n < 0.3f ? soil[Math.Min(2, band + 1)] : soil[band];
                    if (PixelArt.Hash(x, y, 44) < 0.03f) col = Color.FromHex("#a07a56");
                }
                c.Set(x, y, col);
            }
        // grass tufts poking up above the line
        for (int x = 1; x < w; x += 5) c.Set(x, 0, grassLight);
        return c.ToSprite("lobby_ground");
    }

    /// <summary>The mine mouth in its timber frame; lit frames 1 and 2 flicker when the run starts.</summary>
    private static Sprite MakeEntrance(int lit)
    {
        var c = new PixelCanvas(24, 24);
        var beam = Pal.Wood;
        var beamLight = Pal.WoodLight;
        var beamDark = Pal.WoodDark;
        var hole = Color.FromHex("#120d0b");
        // the dark mouth with rails running in
        c.FillRect(4, 4, 16, 20, hole);
        c.FillRect(5, 3, 14, 1, hole);
        c.HLine(4, 19, 20, Color.FromHex("#6d6a66"));
        c.HLine(4, 19, 22, Color.FromHex("#6d6a66"));
        for (int x = 5; x < 20; x += 3) c.VLine(x, 20, 22, Pal.WoodDark);
        if (lit > 0)
        {
            // light from inside the shaft
            for (int y = 6; y < 20; y++)
                for (int x = 6; x < 18; x++)
                {
                    float d = MathF.Abs(x - 11.5f) / 6f + (20 - y) / 24f;
                    if (d < 0.8f) c.Set(x, y, Color.Lerp(Color.FromHex("#5a3a1a"), hole, d + (lit == 2 ? 0.1f : 0)));
                }
        }
        // posts and lintel
        c.FillRect(1, 3, 3, 21, beam); c.VLine(1, 3, 23, beamLight); c.VLine(3, 3, 23, beamDark);
        c.FillRect(20, 3, 3, 21, beam); c.VLine(20, 3, 23, beamLight); c.VLine(22, 3, 23, beamDark);
        c.FillRect(0, 0, 24, 4, beam); c.HLine(0, 23, 0, beamLight); c.HLine(0, 23, 3, beamDark);
        c.Set(4, 1, Pal.Grey3); c.Set(19, 1, Pal.Grey3);
        // lanterns on the posts
        var glass = lit == 0 ? Color.FromHex("#6b5a3a") : lit == 1 ? Pal.Lamp : Color.FromHex("#ffb84a");
        foreach (int lx in new[] { 0, 22 })
        {
            c.FillRect(lx, 7, 2, 3, glass);
            c.HLine(lx, lx + 1, 6, Pal.Ink);
            if (lit > 0) { c.Set(lx == 0 ? 2 : 21, 8, glass.WithAlpha(0.5f)); }
        }
        return c.ToSprite($"lobby_entrance{(lit == 0 ? "" : "_lit" + lit)}");
    }

    private static Sprite MakeHills()
    {
        const int w = 160, h = 40;
        var c = new PixelCanvas(w, h);
        var far = Color.FromHex("#7d8fb8");
        var near = Color.FromHex("#5d7a6a");
        for (int x = 0; x < w; x++)
        {
            float t = x / (float)w * MathF.PI * 2;
            int top1 = (int)(12 + MathF.Sin(t) * 6 + MathF.Sin(t * 3 + 1) * 3);
            int top2 = (int)(24 + MathF.Sin(t * 2 + 2) * 5 + MathF.Sin(t * 5) * 2);
            c.VLine(x, top1, h - 1, far);
            c.Set(x, top1, Color.FromHex("#a3b3d6"));
            c.VLine(x, top2, h - 1, near);
            c.Set(x, top2, Color.FromHex("#7a9a82"));
        }
        return c.ToSprite("lobby_hills");
    }

    private static Sprite MakeCloud()
    {
        var c = new PixelCanvas(48, 16);
        c.Ellipse(14, 10, 10, 5, Color.FromHex("#f4f6fb"));
        c.Ellipse(26, 7, 11, 6, Color.FromHex("#f4f6fb"));
        c.Ellipse(36, 10, 9, 5, Color.FromHex("#f4f6fb"));
        for (int x = 0; x < 48; x++)
            for (int y = 11; y < 16; y++)
                if (c.IsSet(x, y)) c.Set(x, y, Color.FromHex("#d6dceb"));
        return c.ToSprite("lobby_cloud");
    }

    /// <summary>A house front: plank walls, a roof, a door with a step, a sign; the shop and the smithy share it.</summary>
    private static PixelCanvas House(Color wall, Color wallDark, Color roof, Color roofDark)
    {
        const int w = 72, h = 54;
        var c = new PixelCanvas(w, h);
        // walls
        c.FillRect(6, 20, 60, 34, wall);
        for (int y = 22; y < 54; y += 4) c.HLine(6, 65, y, wallDark);
        c.VLine(6, 20, 53, wallDark); c.VLine(65, 20, 53, wallDark);
        // roof
        c.Polygon([new(0, 22), new(36, 2), new(72, 22)], roof);
        for (int y = 6; y < 22; y += 3)
            for (int x = 0; x < w; x++)
                if (c.IsSet(x, y) && c.Get(x, y) == roof.ToRgba32() && (x + y) % 6 < 3) c.Set(x, y, roofDark);
        c.HLine(0, 71, 22, roofDark);
        // door
        c.FillRect(30, 34, 12, 20, Pal.WoodDark);
        c.FillRect(31, 35, 10, 19, Pal.Wood);
        c.VLine(36, 35, 53, Pal.WoodDark);
        c.Set(39, 44, Pal.Gold);
        // window
        c.FillRect(12, 30, 12, 10, Pal.WoodDark);
        c.FillRect(13, 31, 10, 8, Color.FromHex("#ffe8a0"));
        c.VLine(18, 31, 38, Pal.WoodDark); c.HLine(13, 22, 35, Pal.WoodDark);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Sprite MakeShop()
    {
        var c = House(Color.FromHex("#c99a62"), Color.FromHex("#a67744"), Color.FromHex("#b8433a"), Color.FromHex("#8e2f2a"));
        // striped awning over the window and a coin sign
        for (int x = 10; x < 27; x++) c.VLine(x, 26, 28, (x / 3) % 2 == 0 ? Pal.White : Pal.Red);
        var sign = new PixelCanvas(72, 54);
        sign.FillRect(46, 26, 16, 12, Pal.WoodLight);
        sign.Disc(53.5f, 31.5f, 4, Pal.Gold);
        sign.Disc(53f, 31f, 2.5f, Pal.GoldLight);
        sign.Set(53, 31, Pal.GoldDark);
        sign.Outline(Pal.Ink);
        c.Blit(sign, 0, 0);
        return c.ToSprite("lobby_shop");
    }

    private static Sprite MakeSmithy()
    {
        var c = House(Color.FromHex("#8a8690"), Color.FromHex("#6e6a72"), Color.FromHex("#4a5060"), Color.FromHex("#373b49"));
        var extra = new PixelCanvas(72, 54);
        // chimney with smoke, and an anvil sign
        extra.FillRect(52, 2, 8, 14, Color.FromHex("#6e4a3a"));
        extra.HLine(51, 60, 2, Color.FromHex("#4a2f24"));
        extra.Disc(57, 0.5f, 2.5f, Color.FromHex("#c8c8d0").WithAlpha(0.8f));
        extra.FillRect(46, 26, 16, 12, Pal.WoodLight);
        extra.Polygon([new(48, 29), new(60, 29), new(58, 31), new(50, 31)], Pal.Grey4);
        extra.FillRect(52, 31, 4, 3, Pal.Grey4);
        extra.FillRect(50, 34, 8, 1, Pal.Grey4);
        extra.Outline(Pal.Ink);
        c.Blit(extra, 0, 0);
        // forge glow in the window
        c.FillRect(13, 31, 10, 8, Color.FromHex("#ff9a4a"));
        c.VLine(18, 31, 38, Pal.WoodDark); c.HLine(13, 22, 35, Pal.WoodDark);
        return c.ToSprite("lobby_smithy");
    }

    // ---- the lobby character ----

    /// <summary>How far (world units) the shop and smithy walk-offs carry the character; the mine walk is moved by the game.</summary>
    public const float ShopWalkDistance = -3f, SmithyWalkDistance = 1.5f;

    public const float IdleLength = 3f, GotoMineLength = 2.4f, GotoShopLength = 2f, GotoSmithyLength = 1.2f;

    public const string PickPath = "Pick", RingPath = "Ring", HatPath = "Hat", PendantPath = "Pendant";

    private sealed record CharFrames(Sprite[] Body, Sprite[] Pick, Sprite[] Ring, Sprite[] Hat, Sprite[] Pendant);

    private static readonly Lazy<Dictionary<string, CharFrames>> Character = new(MakeCharacter);

    public static Sprite CharacterBody => Character.Value["Idle"].Body[0];
    public static Sprite CharacterPick => Character.Value["Idle"].Pick[0];
    public static Sprite CharacterRing => Character.Value["Idle"].Ring[0];
    public static Sprite CharacterHat => Character.Value["Idle"].Hat[0];
    public static Sprite CharacterPendant => Character.Value["Idle"].Pendant[0];

    private static Dictionary<string, CharFrames> MakeCharacter()
    {
        // (head bob, legs, arm angle) per frame
        var defs = new Dictionary<string, (int Bob, int Legs, float Arm)[]>
        {
            ["Idle"] = [(0, 0, -28), (1, 0, -24)],
            ["Idle1"] = [(0, 0, -45), (0, 0, -85), (1, 0, -110), (1, 0, -120), (1, 0, -110), (0, 0, -85), (0, 0, -45)], // lifts the pickaxe onto the shoulder and back
            ["Idle2"] = [(0, 0, -28), (0, 0, -10), (1, 0, 25), (1, 0, -10), (0, 0, -28), (0, 0, -10), (1, 0, 25), (1, 0, -10)], // taps the ground twice
            ["Idle3"] = [(0, 0, -100), (0, 4, -140), (0, 4, -150), (0, 0, -120)], // a little hop, pickaxe raised
            ["Walk"] = [(0, 1, -34), (1, 2, -26), (0, 3, -18), (1, 2, -26)],
        };
        var d = new Dictionary<string, CharFrames>();
        foreach (var (name, frames) in defs)
        {
            Sprite[] Layer(string layer, Action<PixelCanvas, (int Bob, int Legs, float Arm)> draw) => frames.Select((f, i) =>
            {
                var c = new PixelCanvas(MinerArt.Size, MinerArt.Size);
                draw(c, f);
                return c.ToSprite($"lobby_char_{layer}_{name}_{i}");
            }).ToArray();
            d[name] = new CharFrames(
                Layer("body", (c, f) => { MinerArt.DrawBody(c, f.Bob, f.Legs, hair: true); MinerArt.DrawArm(c, f.Arm); }),
                Layer("pick", (c, f) => MinerArt.DrawPick(c, f.Arm)),
                Layer("ring", (c, f) => MinerArt.DrawRing(c, f.Arm)),
                Layer("hat", (c, f) => MinerArt.DrawHat(c, f.Bob)),
                Layer("pendant", (c, _) => MinerArt.DrawPendant(c)));
        }
        return d;
    }

    private static AnimationClip Clip(string name, string frames, float length, bool loop, float fps)
    {
        var f = Character.Value[frames];
        Sprite[] Repeat(Sprite[] s)
        {
            int n = (int)MathF.Ceiling(length * fps);
            return Enumerable.Range(0, Math.Max(1, n)).Select(i => s[i % s.Length]).ToArray();
        }
        return new AnimationClip(name, length, loop)
            .Frames("", Repeat(f.Body), fps)
            .Frames(PickPath, Repeat(f.Pick), fps)
            .Frames(RingPath, Repeat(f.Ring), fps)
            .Frames(HatPath, Repeat(f.Hat), fps)
            .Frames(PendantPath, Repeat(f.Pendant), fps);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameObject, StrongBox<Vector3>> WalkStart = new();

    private sealed class StrongBox<T>(T value)
    {
        public T Value = value;
    }

    /// <summary>Walks the character sideways from where the clip started, turned that way, fading through the door at the end.</summary>
    private static Action<GameObject, float> WalkOff(float distance, float length)
    {
        return (go, t) =>
        {
            if (t <= 0 || !WalkStart.TryGetValue(go, out var box))
            {
                WalkStart.AddOrUpdate(go, new StrongBox<Vector3>(go.Transform.LocalPosition));
                WalkStart.TryGetValue(go, out box);
            }
            float k = Math.Clamp(t / length, 0, 1);
            go.Transform.LocalPosition = box!.Value + new Vector3(distance * k, 0, 0);
            var s = go.Transform.LocalScale;
            go.Transform.LocalScale = new Vector3(MathF.Abs(s.X) * MathF.Sign(distance), s.Y, s.Z);
            float alpha = k < 0.8f ? 1 : 1 - (k - 0.8f) / 0.2f;
            foreach (var sr in go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                sr.Color = sr.Color.WithAlpha(alpha);
        };
    }

    /// <summary>
    /// The lobby character, on an object whose sprite renderer is the body and whose children "Pick", "Ring",
    /// "Hat" and "Pendant" carry the equipment. States: "Idle" (three seconds, then SetIdleAni picks an idle
    /// variation through "IdleType"), "Idle1".."Idle3" (each calls EndIdleVariation at its end, which sets
    /// "IdleType" to -1 and returns to "Idle"), and the walk-offs by "GotoType": 1 "GotoMine" (walks in
    /// place while the game moves it, calls GotoGameScene), 2 "GotoShop" (walks left, GotoShopScene),
    /// 3 "GotoUpgrade" (walks right, GotoUpgradeScene).
    /// </summary>
    public static AnimatorController CharacterController()
    {
        var c = new AnimatorController("LobbyCharacter");
        c.IntDefaults["GotoType"] = 0;
        c.IntDefaults["IdleType"] = 0;
        c.State("Idle", Clip("lobby_idle", "Idle", IdleLength, false, 2f).Event(IdleLength, "SetIdleAni"));
        c.State("Idle1", Clip("lobby_idle1", "Idle1", 7 / 6f, false, 6f).Event(7 / 6f, nameof(LobbyCharacter.EndIdleVariation)));
        c.State("Idle2", Clip("lobby_idle2", "Idle2", 8 / 8f * 1.2f, false, 8 / 1.2f).Event(1.2f, nameof(LobbyCharacter.EndIdleVariation)));
        c.State("Idle3", Clip("lobby_idle3", "Idle3", 0.8f, false, 5f).Event(0.8f, nameof(LobbyCharacter.EndIdleVariation)));
        c.State("GotoMine", Clip("lobby_goto_mine", "Walk", GotoMineLength, false, 8f).Event(GotoMineLength, "GotoGameScene"));
        c.State("GotoShop", Clip("lobby_goto_shop", "Walk", GotoShopLength, false, 8f)
            .Track(WalkOff(ShopWalkDistance, GotoShopLength)).Event(GotoShopLength, "GotoShopScene"));
        c.State("GotoUpgrade", Clip("lobby_goto_upgrade", "Walk", GotoSmithyLength, false, 8f)
            .Track(WalkOff(SmithyWalkDistance, GotoSmithyLength)).Event(GotoSmithyLength, "GotoUpgradeScene"));
        c.DefaultState = "Idle";
        c.Transition(null, "GotoMine", a => a.GetInteger("GotoType") == 1);
        c.Transition(null, "GotoShop", a => a.GetInteger("GotoType") == 2);
        c.Transition(null, "GotoUpgrade", a => a.GetInteger("GotoType") == 3);
        for (int i = 1; i <= 3; i++)
        {
            int n = i;
            c.Transition("Idle", $"Idle{n}", a => a.GetInteger("GotoType") == 0 && a.GetInteger("IdleType") == n);
            c.Transition($"Idle{n}", "Idle", a => a.GetInteger("IdleType") == -1);
        }
        return c;
    }

    /// <summary>
    /// Dresses a lobby character object: its own sprite renderer is the body (sprite 0), then the children
    /// Pick, Ring, Hat and Pendant (sprites 1 to 4), and its animator with <see cref="CharacterController"/>.
    /// </summary>
    public static (Animator Animator, SpriteRenderer[] Sprites) DressCharacter(GameObject character, int sortingOrder = 5)
    {
        var body = character.GetComponent<SpriteRenderer>() ?? character.AddComponent<SpriteRenderer>();
        body.Sprite = CharacterBody;
        body.SortingOrder = sortingOrder;
        (string, Sprite, int)[] pieces = [(PickPath, CharacterPick, -1), (RingPath, CharacterRing, 2), (HatPath, CharacterHat, 1), (PendantPath, CharacterPendant, 1)];
        var sprites = new List<SpriteRenderer> { body };
        foreach (var (name, sprite, order) in pieces)
        {
            var go = new GameObject(name, character.Transform);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = sortingOrder + order;
            sprites.Add(sr);
        }
        var anim = character.AddComponent<Animator>();
        anim.Controller = CharacterController();
        return (anim, sprites.ToArray());
    }

    /// <summary>
    /// The lobby's own animation: "Idle", and "GameStart" while "isGameStart" is set, which lights the mine
    /// entrance's lanterns and the shaft behind it. <paramref name="entrancePath"/> is the entrance's path
    /// from the animated object.
    /// </summary>
    public static AnimatorController LobbyController(string entrancePath = "Backdrop/MineEntrance")
    {
        var idle = new AnimationClip("lobby_idle", 1f, loop: true).Frames(entrancePath, [Entrance], 1f);
        var start = new AnimationClip("lobby_game_start", 0.4f, loop: true).Frames(entrancePath, [All[7], All[8]], 5f);
        var c = new AnimatorController("Lobby").Bool("isGameStart").State("Idle", idle).State("GameStart", start);
        c.Transition("Idle", "GameStart", a => a.GetBool("isGameStart"));
        c.Transition("GameStart", "Idle", a => !a.GetBool("isGameStart"));
        return c;
    }

    internal static IEnumerable<(string, Sprite[])> SheetRows()
    {
        foreach (var name in new[] { "Idle", "Idle1", "Idle2", "Idle3", "Walk" })
        {
            var f = Character.Value[name];
            var composed = f.Body.Select((b, i) =>
            {
                var c = PixelCanvas.From(b);
                var pick = PixelCanvas.From(f.Pick[i]);
                pick.Map(col => col * ArtSheet.ToolColors[1]);
                var hat = PixelCanvas.From(f.Hat[i]);
                hat.Map(col => col * ArtSheet.ToolColors[3]);
                var under = new PixelCanvas(c.Width, c.Height);
                under.Blit(pick, 0, 0);
                under.Blit(c, 0, 0);
                under.Blit(hat, 0, 0);
                return under.ToSprite(b.Name + "_dressed");
            }).ToArray();
            yield return ($"LOBBY CHARACTER {name}", composed);
        }
        yield return ("LOBBY ENTRANCE (IDLE, GAMESTART FLICKER)", [Entrance, .. EntranceLit]);
    }
}
