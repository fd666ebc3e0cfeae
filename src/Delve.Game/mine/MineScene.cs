namespace Delve;

/// <summary>
/// The mine scene's layout: the camera, the five tile layers on one grid (the blocks on collision layer 8),
/// the miner with its feet, the map manager, the container of pickups, boxes and monsters, and the HUD
/// with the pickaxe panel, the pause button, the move pad, the two jump buttons and the aiming pad.
/// </summary>
public static class MineScene
{
    public const string PickStateName = "PickState", MovePadName = "MovePad", LeftMoveName = "LeftMove",
        RightMoveName = "RightMove", JumpLeftName = "JumpButtonLeft", JumpRightName = "JumpButtonRight",
        AimPadName = "InteractionPad", KnobName = "Knob", PauseButtonName = "PauseButton",
        DamageName = "DamageText", KeyHintName = "KeyHint";

    /// <summary>The miner's box: it fits a tunnel one cell wide and one cell high.</summary>
    public static readonly Vector2 MinerSize = new(0.7f, 0.9f);

    /// <summary>
    /// The miner falls 2.5 times as fast as free fall: with the jump's impulse of 8 a jump rises about 1.2
    /// cells, so it climbs a one-block step but not a two-block wall, which takes the double jump.
    /// </summary>
    public const float MinerGravityScale = 2.5f;

    public static void Build()
    {
        Tally.BeginTrip();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Color.FromHex("#120d0a");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<CameraLetterbox>();
        camGo.AddComponent<CameraController>();

        var grid = new GameObject("Grid");
        grid.AddComponent<Grid>();
        var block = Layer(grid, "BlockTileMap", 0);
        block.GameObject.Layer = 8;
        block.GameObject.AddComponent<TilemapCollider2D>();
        var ore = Layer(grid, "JemTileMap", 1);
        var oreLight = Layer(grid, "JemLightTileMap", 2);
        var broken = Layer(grid, "BrokenTileMap", 3);
        // after the dug layer at the same order, so the outline is drawn over the tunnel background
        var edges = Layer(grid, "DugEdgeTileMap", 3);
        grid.AddComponent<TunnelEdges>().Watch(block, broken, edges);
        // the rock darkens with depth; the ore glow and the target highlight keep their full light
        block.RowTint = ore.RowTint = broken.RowTint = MineLight.RowTint;
        oreLight.Overhang = 1; // the glow of the valuable ores spills half a cell into the rock around them
        var detect = Layer(grid, "BlockDetectTileMap", 4);

        var objects = new GameObject("Objects");
        new GameObject("MineEffects").AddComponent<MineEffects>();
        var miner = BuildMiner();

        var mapGo = new GameObject("MapManager");
        var map = mapGo.AddComponent<MapManager>();
        map.blockTileMap = block;
        map.brokenTileMap = broken;
        map.oreTileMap = ore;
        map.oreLightTileMap = oreLight;
        map.blockDetectTileMap = detect;
        map.objectTr = objects.Transform;

        BuildHud(miner);
        MineTemplates.Build(map);
    }

    private static Tilemap Layer(GameObject grid, string name, int order)
    {
        var go = new GameObject(name, grid.Transform);
        var map = go.AddComponent<Tilemap>();
        map.SortingOrder = order;
        return map;
    }

    private static Miner BuildMiner()
    {
        var go = new GameObject("Player") { Tag = "Player" };
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = MinerGravityScale;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = MinerSize;
        go.AddComponent<AudioSource>();

        // In hierarchy order: 0 the body (the blink's reference), 1 the arm, 2 the pickaxe, 3 the ring,
        // 4 the hat, 5 the pendant.
        var figure = MinerArt.Dress(go);

        var foot = new GameObject("PlayerFoot", go.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -MinerSize.Y / 2, 0);
        var footBox = foot.AddComponent<BoxCollider2D>();
        footBox.IsTrigger = true;
        footBox.Size = new Vector2(MinerSize.X * 0.8f, 0.1f);
        foot.AddComponent<AudioSource>();
        foot.AddComponent<PlayerFoot>();

        var player = go.AddComponent<Miner>();
        player.rigidbody = body;
        player.playerFoot = foot;
        player.animator = figure.BodyAnimator;
        player.handsAnimator = figure.HandsAnimator;
        player.sprites = figure.Renderers;
        return player;
    }

    /// <summary>How far the durability fill keeps inside the bar's track (its dark edge, in reference pixels).</summary>
    public const float DurabilityInset = 4;

    private static void BuildHud(Miner player)
    {
        var canvasGo = GameObject.CreateUI("HUD");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var root = canvasGo.Transform;

        // The pickaxe panel, top left: a frame, the grade frame, the pickaxe and the durability bar.
        var pick = Ui.Element(PickStateName, root, new Vector2(300, 96), new Vector2(24, -24), new Vector2(0, 1), new Vector2(0, 1));
        Ui.Sliced(pick, UiArt.PanelDark);
        var quality = Ui.Element("QualityImage", pick.Transform, new Vector2(72, 72), new Vector2(12, 0), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        var qualityImage = Ui.Sliced(quality, UiArt.SlotFrame);
        var pickImage = Ui.Element("PickImage", quality.Transform, new Vector2(60, 60), Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var pickPicture = pickImage.AddComponent<Image>();
        pickPicture.Sprite = GameData.picks.Length > 0 ? GameData.picks[GameData.saveData.equipPick].sprites.ElementAtOrDefault(0) : null;
        var bar = Ui.Element("PickSlider", pick.Transform, new Vector2(188, 24), new Vector2(96, 0), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        Ui.Sliced(bar, UiArt.SliderTrack);
        var slider = bar.AddComponent<Slider>();
        slider.Interactable = false;
        // The fill is a plain plate inside the track's dark edge: a nine-sliced bar keeps its two end caps
        // and cannot shrink below them, so a nearly worn pickaxe would still look a tenth full.
        var fillArea = Ui.Fill("FillArea", bar.Transform, DurabilityInset, DurabilityInset, DurabilityInset, DurabilityInset);
        var fill = Ui.Element("Fill", fillArea.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fillImage = Ui.Plate(fill, RunHud.Yellow);
        fillImage.RaycastTarget = false;
        fill.AddComponent<Order>();
        slider.FillRect = fill.RectTransform;
        var panel = pick.AddComponent<PickPanel>();
        panel.slider = slider;
        panel.qualityImage = qualityImage;
        panel.pickImage = pickPicture;
        panel.fillImage = fillImage;

        var pause = Ui.Element(PauseButtonName, root, new Vector2(72, 72), new Vector2(-24, -24), new Vector2(1, 1), new Vector2(1, 1));
        Ui.Sliced(pause, UiArt.ButtonNormal);
        pause.AddComponent<Button>();
        var bars = Ui.Element("PauseBars", pause.Transform, new Vector2(72, 72), Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var barsText = bars.AddComponent<Text>();
        barsText.Content = "II";
        Ui.Style(barsText, UiStyle.Mine.PauseBars);

        // The pads are placed by their centres: the pointer's offset from a pad's position is its input.
        // The move pad, bottom left: two halves the pointer can slide between.
        var pad = Ui.Element(MovePadName, root, new Vector2(280, 130), new Vector2(180, 105), new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        var left = Ui.Element(LeftMoveName, pad.Transform, new Vector2(138, 130), Vector2.Zero, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        left.Tag = "LeftMove";
        var leftImage = left.AddComponent<Image>();
        leftImage.Sprite = UiArt.MovePadLeft;
        var right = Ui.Element(RightMoveName, pad.Transform, new Vector2(138, 130), Vector2.Zero, new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        right.Tag = "RightMove";
        var rightImage = right.AddComponent<Image>();
        rightImage.Sprite = UiArt.MovePadRight;
        var move = pad.AddComponent<MovePad>();
        move.leftImage = leftImage;
        move.rightImage = rightImage;

        // A jump button on each side, so either thumb can jump.
        JumpButton(root, JumpLeftName, new Vector2(0, 0), new Vector2(60, 200), new Vector2(0, 0));
        JumpButton(root, JumpRightName, new Vector2(1, 0), new Vector2(-300, 40), new Vector2(1, 0));

        // The aiming pad, bottom right, with its knob.
        var aim = Ui.Element(AimPadName, root, new Vector2(220, 220), new Vector2(-150, 150), new Vector2(1, 0), new Vector2(0.5f, 0.5f));
        aim.AddComponent<Image>().Sprite = UiArt.AimPad;
        aim.AddComponent<AudioSource>();
        var knob = Ui.Element(KnobName, aim.Transform, new Vector2(90, 90), Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = UiArt.AimKnob;
        knobImage.RaycastTarget = false;
        var interaction = aim.AddComponent<Interaction>();
        interaction.canvas = canvas;
        interaction.mainCircle = aim.RectTransform!;
        interaction.pointCircle = knob.RectTransform!;

        var pads = canvasGo.AddComponent<OnScreenPads>();
        pads.pads = [pad, root.Find(JumpLeftName)!.GameObject, root.Find(JumpRightName)!.GameObject, aim];

        var damage = Ui.Element(DamageName, root, new Vector2(160, 36), Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Ui.Style(damage.AddComponent<Text>(), UiStyle.Mine.Hud);
        damage.AddComponent<FadeUI>();
        player.damage = damage.RectTransform;

        DepthMeter.Build(root);
        KeyHint.Build(root);
    }

    private static void JumpButton(Transform root, string name, Vector2 anchor, Vector2 at, Vector2 pivot)
    {
        var go = Ui.Element(name, root, new Vector2(120, 120), at, anchor, pivot);
        var image = go.AddComponent<Image>();
        image.Sprite = UiArt.JumpButton;
        go.AddComponent<JumpPad>().jumpImage = image;
    }
}
