namespace Delve;

/// <summary>
/// The tutorial mine: the mine's own layout (camera, tile layers, miner, map manager, HUD, pickups and
/// monsters) with a tutorial panel on the HUD and a map drawn by hand instead of generated. The map is a
/// corridor on three levels in which every lesson stands in the way of the next, so the steps come in order
/// and none is passed by accident:
/// <code>
///   level A (floor -2):   start ... mark 10 ... hurdle 18-20 ... mark 25 ... [coal shaft at 29, four deep]
///   level B (floor -8):   29, hard ground 30-38 ... mark 42 ... [emerald shaft at 46, two deep]
///   level C (floor -12):  46 ...... slimes ...... mark 70 ...... end 78
/// </code>
/// The hurdle is two blocks high (only the double jump clears it). The coal and the emeralds are dug
/// downward through shafts one block wide, so every piece they throw out falls back onto the miner instead
/// of flying off behind him, and there is no way on without digging all of them. The hard ground is band-2
/// rock, which the wooden pickaxe cannot break and the stone pickaxe can. Everything the player can reach
/// besides those blocks is border rock that no pickaxe breaks, so nobody digs around a lesson or out of
/// the mine.
/// </summary>
public static class TutorialScene
{
    public const string PanelName = RunHud.TutorialInfoName, PanelTextName = "TutorialText",
        ButtonName = "TutorialButton";

    public static string ButtonLabel => Texts.Get("tutorial.next");

    /// <summary>The floor rows of the three levels; each level's standing row is the one above.</summary>
    public const int FloorA = -2, FloorB = -8, FloorC = -12;

    /// <summary>The marks the player walks to, and the floor each stands on.</summary>
    public static readonly ImmutableArray<int> Marks = [10, 25, 42, 70];
    public static readonly ImmutableArray<int> MarkFloors = [FloorA, FloorA, FloorB, FloorC];

    public static void Build()
    {
        MineScene.Build();

        var hud = GameObject.Find("HUD")!.Transform;
        var panel = BuildPanel(hud);
        TutorialPrompts.Build(hud, panel);

        var map = new GameObject("TutorialMap");
        map.AddComponent<TutorialMap>();

        // Marks on the back wall: a signpost where each walking lesson ends, a flag at the last.
        for (int i = 0; i < Marks.Length; i++)
        {
            var mark = new GameObject("Mark" + Marks[i].ToString(System.Globalization.CultureInfo.InvariantCulture), map.Transform);
            mark.Transform.Position = new Vector3(Marks[i], MarkFloors[i] + 0.5f, 0);
            var sr = mark.AddComponent<SpriteRenderer>();
            sr.Sprite = i == Marks.Length - 1 ? TutorialArt.Flag : TutorialArt.Sign;
            sr.SortingOrder = 5;
        }
    }

    // The panel stands at the right under the pause button, clear of the ore popup above it and of the buff
    // icons at its left, and of the miner, who keeps to the middle: the message, and the button at its right.
    private static GameObject BuildPanel(Transform hud)
    {
        // Tall and inset enough that a two-line message and the button keep inside the dark frame's border.
        var panel = Ui.Element(PanelName, hud, new Vector2(760, 164), new Vector2(-24, -140), new Vector2(1, 1), new Vector2(1, 1));
        Ui.Sliced(panel, UiArt.PanelDark, UiStyle.Mine.TutorialPanel);

        var text = Ui.Label(PanelTextName, panel.Transform, "", UiStyle.Mine.HudMessage, 584, 108, 32, 0, TextAnchor.MiddleLeft,
            new Vector2(0, 0.5f));
        var button = Ui.TextButton(ButtonName, panel.Transform, ButtonLabel, 110, 60, -32, 0, UiStyle.Mine.HudButton, null,
            new Vector2(1, 0.5f));
        button.TargetGraphic = button.GetComponent<Image>();
        var parts = panel.AddComponent<TutorialPanel>();
        parts.text = text;
        parts.button = button;
        // Bound when pressed rather than now: the HUD is found in the scene the button lives in.
        button.AddListener(() => GameObject.FindObjectOfType<RunHud>()?.TutorialButton());
        return panel;
    }
}

/// <summary>
/// Draws the tutorial map into the mine's tile layers once the map manager has loaded its tile lists (so
/// the tiles are the very ones it compares against), and sets the slimes of the last lesson in their
/// place when that lesson begins: placed earlier they wander off down the corridor into the emerald shaft
/// and are crushed by the miner's fall, leaving the lesson an empty hall. The map manager builds nothing in
/// the tutorial, and sends no monster on its timer.
/// </summary>
[ExecutionOrder(-35)]
public sealed class TutorialMap : Behaviour
{
    /// <summary>The drawn area; every cell in it that is not opened or given a block below is rock.</summary>
    public const int Left = -16, Right = 94, Bottom = -18, Top = 7;

    public const int HurdleX0 = 18, HurdleX1 = 20, CoalX = 29, HardX0 = 30, HardX1 = 38, EmeraldX = 46, EndX = 78;

    /// <summary>The coal shaft's rows (top first) and the emerald shaft's.</summary>
    public static readonly ImmutableArray<int> CoalRows = [-2, -3, -4, -5], EmeraldRows = [-8, -9];

    /// <summary>The ores of the lessons: coal (item 0) and emerald (item 3, a Rare ore).</summary>
    public const int Coal = 0, Emerald = 3;

    /// <summary>Where the soil slimes of the last lesson stand when it begins.</summary>
    public static readonly ImmutableArray<int> SlimeXs = [57, 62, 66];

    /// <summary>The step that teaches the stomp; its slimes come into the hall as it begins.</summary>
    public const int MonsterStep = 12;

    private MapManager _map = null!;
    private bool _slimesPlaced;

    protected override void Start()
    {
        _map = GameObject.FindObjectOfType<MapManager>()!;
        Draw(_map);
    }

    protected override void Update()
    {
        if (_slimesPlaced || MapManager.tutorialIndex < MonsterStep) return;
        _slimesPlaced = true;
        PlaceSlimes(_map);
    }

    public static void Draw(MapManager map)
    {
        const int a = TutorialScene.FloorA + 1, b = TutorialScene.FloorB + 1, c = TutorialScene.FloorC + 1;
        var border = map.blockTiles[0];
        for (int x = Left; x <= Right; x++)
            for (int y = Bottom; y <= Top; y++)
                map.blockTileMap.SetTile(x, y, border);

        // Level A: the first room and the hurdle, tall enough to double-jump in, up to the coal shaft.
        Open(map, -3, CoalX, a, a + 4);
        for (int x = HurdleX0; x <= HurdleX1; x++)
            for (int y = a; y <= a + 1; y++)
            {
                map.blockTileMap.SetTile(x, y, border);
                map.brokenTileMap.SetTile(x, y, null);
            }

        // Four coal blocks, one under the other: the wooden pickaxe breaks band-1 rock.
        foreach (int y in CoalRows) Ore(map, CoalX, y, map.blockTiles[1], Coal);

        // Level B: the foot of the shaft is closed by the band of hard ground (band-2 rock, three rows
        // thick), so the miner waits there, on the last pieces, for the better pickaxe; beyond it the third
        // mark and the top of the emerald shaft.
        Open(map, CoalX, CoalX, b, CoalRows[^1] - 1);
        Open(map, HardX1 + 1, EmeraldX, b, b + 2);
        for (int x = HardX0; x <= HardX1; x++)
            for (int y = b; y <= b + 2; y++)
            {
                map.blockTileMap.SetTile(x, y, map.blockTiles[2]);
                map.brokenTileMap.SetTile(x, y, null);
            }
        // Two glowing emerald blocks, one under the other.
        foreach (int y in EmeraldRows) Ore(map, EmeraldX, y, map.blockTiles[1], Emerald);

        // Level C: the foot of that shaft and the slimes' hall up to the last mark and the end of the mine.
        Open(map, EmeraldX, EmeraldX, c, EmeraldRows[^1] - 1);
        Open(map, EmeraldX + 1, EmeraldX + 1, c, c);
        Open(map, EmeraldX + 2, EndX, c, c + 2);

        DressBeyondTheLining(map);
    }

    // Only the lining of border rock around the corridor and its blocks is ever in reach; what lies beyond
    // it is drawn as ordinary earth, so the tutorial looks like a mine and not a vault.
    private static void DressBeyondTheLining(MapManager map)
    {
        var border = map.blockTiles[0];
        // The hurdle stands in the corridor: it counts as inside, so the rock under and between it stays lining.
        bool Hurdle(int x, int y) => x >= HurdleX0 && x <= HurdleX1 && y >= TutorialScene.FloorA + 1 && y <= TutorialScene.FloorA + 2;
        bool Inside(int x, int y) => Hurdle(x, y) || map.brokenTileMap.HasTile(x, y) || (map.blockTileMap.GetTile(x, y) is { } t && t != border);
        var far = new List<(int x, int y)>();
        for (int x = Left; x <= Right; x++)
            for (int y = Bottom; y <= Top; y++)
            {
                if (map.blockTileMap.GetTile(x, y) != border) continue;
                bool near = false;
                for (int dx = -1; dx <= 1 && !near; dx++)
                    for (int dy = -1; dy <= 1 && !near; dy++) near = Inside(x + dx, y + dy);
                if (!near) far.Add((x, y));
            }
        foreach (var (x, y) in far) map.blockTileMap.SetTile(x, y, map.blockTiles[1]);
    }

    private static void Open(MapManager map, int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                map.blockTileMap.SetTile(x, y, null);
                map.brokenTileMap.SetTile(x, y, map.brokenTiles[0]);
            }
    }

    private static void Ore(MapManager map, int x, int y, Tile block, int ore)
    {
        map.blockTileMap.SetTile(x, y, block);
        map.oreTileMap.SetTile(x, y, map.oreTiles[ore]);
        int grade = GameData.ores[ore].quality;
        if (grade >= 1) map.oreLightTileMap.SetTile(x, y, map.oreLightTiles[grade - 1]);
    }

    private static void PlaceSlimes(MapManager map)
    {
        if (map.soilSlime == null) return;
        foreach (int x in SlimeXs)
        {
            var go = GameObject.Instantiate(map.soilSlime, new Vector3(x, TutorialScene.FloorC + 1, 0), map.objectTr);
            var slime = go.GetComponent<Monster>();
            if (slime != null) slime.type = 0;
        }
    }
}

/// <summary>The pictures of the tutorial's marks: a signpost pointing on, and a flag at the last mark.</summary>
public static class TutorialArt
{
    private static readonly Lazy<Sprite> SignSprite = new(MakeSign), FlagSprite = new(MakeFlag);

    /// <summary>A wooden signpost with an arrow to the right, standing on its foot (pivot at the bottom).</summary>
    public static Sprite Sign => SignSprite.Value;

    /// <summary>A flag on a pole, standing on its foot.</summary>
    public static Sprite Flag => FlagSprite.Value;

    private static Sprite MakeSign()
    {
        const int w = 20, h = 30;
        var c = new PixelCanvas(w, h);
        // the post
        c.FillRect(9, 10, 3, 20, Pal.Wood);
        c.VLine(9, 10, 29, Pal.WoodLight);
        c.VLine(11, 10, 29, Pal.WoodDark);
        // the board with its frame
        c.FillRect(1, 1, 18, 10, Pal.WoodLight);
        c.Rect(1, 1, 18, 10, Pal.WoodDark);
        c.HLine(2, 17, 2, Pal.WoodPale);
        // the arrow
        c.HLine(4, 12, 6, Pal.Gold);
        c.HLine(4, 12, 5, Pal.Gold);
        for (int i = 0; i < 4; i++) c.VLine(12 + i, 2 + i, 9 - i, Pal.Gold);
        c.Outline(Pal.Ink);
        return c.ToSprite("tutorial_sign", 18f, new Vector2(0.5f, 0));
    }

    private static Sprite MakeFlag()
    {
        const int w = 20, h = 32;
        var c = new PixelCanvas(w, h);
        c.FillRect(3, 2, 2, 30, Pal.Grey3);
        c.VLine(3, 2, 31, Pal.Grey2);
        c.Disc(4, 2, 1.5f, Pal.Gold);
        // a chequered cloth
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 13; x++)
                c.Set(5 + x, 4 + y, ((x / 3) + (y / 3)) % 2 == 0 ? Pal.White : Pal.Ink);
        c.Outline(Pal.Ink);
        return c.ToSprite("tutorial_flag", 18f, new Vector2(0.5f, 0));
    }
}
