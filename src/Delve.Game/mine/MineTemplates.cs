namespace Delve;

/// <summary>
/// Builds the mine scene's templates and run panels: the templates of the pickups, the dungeon box, both
/// slimes and the shot, handed to the map; the ore popup, the buff panel, the pause panel and the game-over
/// panel on their canvases; the HUD's and the game over's behaviours with their buttons.
/// </summary>
public static class MineTemplates
{
    /// <summary>Stones from a broken block wait this long before they can be taken; ores keep the template's delay.</summary>
    public const float BlockStoneTouchTime = 0.5f, OreTouchTime = 0.5f;

    /// <summary>Drawing order in the world: boxes behind pickups behind slimes; the miner is drawn from 10 up.</summary>
    public const int BoxOrder = 5, PickupOrder = 7, MonsterOrder = 8, ShotOrder = 16;

    public const int PauseCanvasOrder = 20, GameOverCanvasOrder = 30;

    /// <summary>
    /// Collision layers of the run's objects. Only the miner has anything to say to them, so contacts among
    /// them and with the blocks are switched off: a pile of slimes or a spilled box then costs no pairs.
    /// </summary>
    public const int MonsterLayer = 9, PickupLayer = 10, ShotLayer = 11, BoxLayer = 12;

    private static void IgnoreAmongRunObjects()
    {
        int[] layers = [MonsterLayer, PickupLayer, ShotLayer, BoxLayer];
        foreach (var a in layers)
        {
            Physics2D.IgnoreLayerCollision(a, 8);
            foreach (var b in layers) Physics2D.IgnoreLayerCollision(a, b);
        }
    }

    private static void SetLayer(GameObject go, int layer)
    {
        foreach (var t in go.GetComponentsInChildren<Transform>(includeInactive: true)) t.GameObject.Layer = layer;
    }

    public static void Build(MapManager map)
    {
        map.orePrefab = OrePrefab();
        map.reinforcePrefab = StonePrefab();
        map.boxPrefab = BoxPrefab();
        map.soilSlime = SoilSlimePrefab();
        map.ShootingSlime = ShootingSlimePrefab(ShotPrefab());
        IgnoreAmongRunObjects();
        // Pickups play their sound on the container: the pickup itself is gone the moment it is taken.
        if (map.objectTr.GameObject.GetComponent<AudioSource>() == null) map.objectTr.GameObject.AddComponent<AudioSource>();

        var hud = GameObject.Find("HUD")!;
        var runHud = hud.AddComponent<RunHud>();
        BuildOreInfo(hud.Transform, runHud);
        BuildBuffPanel(hud.Transform);
        BuildPausePanel(runHud);
        BuildGameOver(runHud);
        GameObject.Find(MineScene.PauseButtonName)?.GetComponent<Button>()?.AddListener(runHud.SetPause);
    }

    // ---- templates ----------------------------------------------------------------------------------

    /// <summary>A pickup's body: a small solid box that lands on blocks and a larger touch area.</summary>
    private static GameObject Pickup(string name, out Rigidbody2D body)
    {
        var go = new GameObject(name);
        body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        var touch = go.AddComponent<BoxCollider2D>();
        touch.IsTrigger = true;
        touch.Size = new Vector2(0.6f, 0.6f);
        go.AddComponent<PickupFriction>();
        go.Layer = PickupLayer;
        return go;
    }

    public static Prefab OrePrefab() => new("JemObject", () =>
    {
        var go = Pickup("JemObject", out var body);
        var look = new GameObject("Sprite", go.Transform);
        look.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.SortingOrder = PickupOrder;
        var ore = go.AddComponent<OrePiece>();
        ore.rigidbody = body;
        ore.sprite = sr;
        ore.touchTime = OreTouchTime;
        return go;
    });

    public static Prefab StonePrefab() => new("ReinforceOre", () =>
    {
        var go = Pickup("ReinforceOre", out var body);
        var look = new GameObject("Sprite", go.Transform);
        look.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.Sprite = BoxArt.StonePickup;
        sr.SortingOrder = PickupOrder;
        look.AddComponent<Animator>().Controller = BoxArt.StonePickupController();
        var stone = go.AddComponent<ReinforceOre>();
        stone.rigidbody = body;
        stone.touchTime = BlockStoneTouchTime;
        return go;
    });

    public static Prefab BoxPrefab() => new("BoxObject", () =>
    {
        var go = new GameObject("BoxObject");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = BoxArt.ClosedBox;
        sr.SortingOrder = BoxOrder;
        go.AddComponent<AudioSource>();
        var detect = go.AddComponent<BoxCollider2D>();
        detect.IsTrigger = true;
        detect.Size = new Vector2(0.9f, 0.9f);
        var box = go.AddComponent<BoxObject>();
        box.sprite = sr;
        box.detectCol = detect;
        go.Layer = BoxLayer;
        return go;
    });

    /// <summary>The slimes' solid box sits a twentieth of a cell into the picture's bottom, so they rest in the dirt.</summary>
    public static readonly Vector2 SlimeBox = new(0.72f, 0.6f), SlimeBoxOffset = new(0, -0.15f);

    // A slime: the picture, the body and its box on the root; the body area (lower part) and the head (upper
    // part) are triggers on children with their tags. The head stands well above the body area, so a miner
    // landing on a slime reaches the head with his feet before his body meets the slime's.
    private static GameObject Slime(string name, Sprite sprite, AnimatorController controller, out Rigidbody2D body,
        out SpriteRenderer sr, out Animator animator, out BoxCollider2D[] triggers)
    {
        var go = new GameObject(name);
        sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = MonsterOrder;
        animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        body = go.AddComponent<Rigidbody2D>();
        var solid = go.AddComponent<BoxCollider2D>();
        solid.Size = SlimeBox;
        solid.Offset = SlimeBoxOffset;

        var bodyArea = new GameObject("Body", go.Transform) { Tag = "Monster_Body" };
        bodyArea.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var bodyBox = bodyArea.AddComponent<BoxCollider2D>();
        bodyBox.IsTrigger = true;
        bodyBox.Size = new Vector2(0.72f, 0.3f);

        var head = new GameObject("Head", go.Transform) { Tag = "Monster_Head" };
        head.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var headBox = head.AddComponent<BoxCollider2D>();
        headBox.IsTrigger = true;
        headBox.Size = new Vector2(0.64f, 0.35f);

        triggers = [bodyBox, headBox];
        SetLayer(go, MonsterLayer);
        return go;
    }

    public static Prefab SoilSlimePrefab() => new("SoilSlime", () =>
    {
        var go = Slime("SoilSlime", MonsterArt.SoilSlime, MonsterArt.SoilSlimeController(), out var body, out var sr, out var animator, out _);
        var slime = go.AddComponent<SoilSlime>();
        slime.rigidbody = body;
        slime.sprite = sr;
        slime.animator = animator;
        slime.isGotoRight = true;
        return go;
    });

    public static Prefab ShootingSlimePrefab(Prefab shot) => new("ADSlime", () =>
    {
        var go = Slime("ADSlime", MonsterArt.ShootingSlime, MonsterArt.ShootingSlimeController(), out var body, out var sr, out var animator, out var triggers);
        var point = new GameObject("ShotPoint", go.Transform);
        point.Transform.LocalPosition = new Vector3(0.45f, -0.1f, 0);
        var slime = go.AddComponent<ShootingSlime>();
        slime.rigidbody = body;
        slime.sprite = sr;
        slime.animator = animator;
        slime.shotPoint = point;
        slime.attackPrefab = shot;
        slime.cols = triggers;
        slime.isGotoRight = true;
        return go;
    });

    public static Prefab ShotPrefab() => new("ADSlimeAttack", () =>
    {
        var go = new GameObject("ADSlimeAttack") { Tag = "Monster_Attack" };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = MonsterArt.Projectile[0];
        sr.SortingOrder = ShotOrder;
        go.AddComponent<Animator>().Controller = MonsterArt.ProjectileController();
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.4f, 0.4f);
        go.AddComponent<SlimeShot>().sprite = sr;
        go.Layer = ShotLayer;
        return go;
    });

    // ---- HUD panels ---------------------------------------------------------------------------------

    private static GameObject Element(Transform parent, string name, Vector2 at, Vector2 size) =>
        Ui.Element(name, parent, size.X, size.Y, at.X, at.Y);

    private static Text Label(Transform parent, string name, string content, Vector2 at, Vector2 size, TextStyle style,
        TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Ui.Label(name, parent, content, style, size.X, size.Y, at.X, at.Y, alignment);

    private static Button TextButton(Transform parent, string name, string caption, Vector2 at, ButtonStyle style, Action onClick) =>
        Ui.TextButton(name, parent, caption, 240, 72, at.X, at.Y, style, onClick);

    /// <summary>The ore popup, top centre under the key hint: background, grade line, the ore's picture and its text.</summary>
    private static void BuildOreInfo(Transform hud, RunHud runHud)
    {
        var go = Ui.Element(RunHud.OreInfoName, hud, new Vector2(520, 60), new Vector2(0, -72), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The rounded plate is nine-sliced: stretched whole, its transparent corner pixels would cut notches.
        var bg = Ui.Sliced(Ui.Fill("Background", go.Transform), UiArt.White);
        bg.RaycastTarget = false;
        var line = Ui.Element("Line", go.Transform, new Vector2(520, 4), Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var li = Ui.Plate(line, Color.White);
        li.RaycastTarget = false;
        var picture = Ui.Element("JemImage", go.Transform, new Vector2(48, 48), new Vector2(12, 2), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        runHud.oreInfoObject = go;
        runHud.oreInfoBackground = bg;
        runHud.oreInfoLine = li;
        runHud.oreImage = Ui.Picture(picture);
        runHud.oreInfoText = Label(go.Transform, "JemInfoText", "", new Vector2(30, 2), new Vector2(440, 48), UiStyle.Mine.EdgedText);
    }

    /// <summary>The running buffs, under the pickaxe panel; their bubbles open downward.</summary>
    private static void BuildBuffPanel(Transform hud)
    {
        var panel = BuffPanel.Create(hud, RunHud.BuffPanelName, static () => Miner.isIconTimeSet = false);
        var rt = panel.GameObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(24, -132);
    }

    private static GameObject Overlay(string name, int order, out Transform frame, Vector2 size)
    {
        var root = GameObject.CreateUI(name);
        root.AddComponent<Canvas>().SortingOrder = order;
        // A plain plate (no picture) so the dark layer covers every pixel, corners included.
        Ui.Plate(Ui.Fill("Dim", root.Transform), UiStyle.Mine.Dim);
        var f = Element(root.Transform, "Frame", Vector2.Zero, size);
        Ui.Sliced(f, UiArt.Panel);
        frame = f.Transform;
        return root;
    }

    /// <summary>
    /// The pause panel: the haul by grade, stones and experience on the left, the open quests on the right,
    /// and the resume and lobby buttons. The haul's texts are its heading and then one value per row, in
    /// the order the HUD fills them; the row names sit beside them.
    /// </summary>
    private static void BuildPausePanel(RunHud runHud)
    {
        var root = Overlay(RunHud.PauseName, PauseCanvasOrder, out var frame, new Vector2(1040, 600));
        Label(frame, "Title", Texts.Get("pause.title"), new Vector2(0, 234), new Vector2(600, 64), UiStyle.Mine.PanelTitle, TextAnchor.MiddleCenter);

        var names = Element(frame, "DropNames", new Vector2(-300, 0), new Vector2(400, 400));
        var drop = Element(frame, RunHud.DropInfoName, new Vector2(-300, 0), new Vector2(400, 400));
        var haul = new List<Text>
        {
            Label(drop.Transform, "Header", Texts.Get("pause.haul"), new Vector2(0, 150), new Vector2(400, 36), UiStyle.Mine.Heading, TextAnchor.MiddleCenter),
        };
        int q = GameData.qualityNum;
        for (int i = 0; i < q + 2; i++)
        {
            float y = 100 - i * 40;
            string name = i < q ? GameData.qualityNames[i] : i == q ? Texts.Get("stat.stones") : Texts.Get("stat.exp");
            var style = i < q ? UiStyle.Mine.GradeText(GameData.qualityColors[i]) : UiStyle.Mine.Text;
            Label(names.Transform, "Name" + i, name, new Vector2(-80, y), new Vector2(200, 36), style);
            haul.Add(Label(drop.Transform, "Value" + i, "", new Vector2(100, y), new Vector2(200, 36), UiStyle.Mine.Text));
        }

        Label(frame, "QuestHeader", Texts.Get("pause.quests"), new Vector2(220, 150), new Vector2(520, 36), UiStyle.Mine.Heading, TextAnchor.MiddleCenter);
        var quests = Element(frame, RunHud.QuestInfoName, new Vector2(220, 0), new Vector2(520, 400));
        var questTexts = new List<Text>();
        for (int k = 0; k < GameData.hasQuestNum; k++)
        {
            float y = 100 - k * 76;
            questTexts.Add(Label(quests.Transform, "Info" + k, "", new Vector2(0, y), new Vector2(520, 36), UiStyle.Mine.Text));
            questTexts.Add(Label(quests.Transform, "Goal" + k, "", new Vector2(0, y - 32), new Vector2(520, 32), UiStyle.Mine.Heading, TextAnchor.MiddleRight));
        }

        var resume = TextButton(frame, RunHud.ResumeName, Texts.Get("pause.resume"), new Vector2(-280, -228), UiStyle.Mine.GreenButton, runHud.SetPause);
        TextButton(frame, RunHud.PauseSettingsName, Texts.Get("lobby.menu.settings"), new Vector2(0, -228), UiStyle.Mine.Button, () => SettingsScreen.Open());
        Closable.Add(root, resume);
        TextButton(frame, RunHud.PauseLobbyName, Texts.Get("pause.lobby"), new Vector2(280, -228), UiStyle.Mine.Button, runHud.GotoMainScene);
        SaveFailureLine.Build(frame, -330);
        runHud.pauseObject = root;
        runHud.dropInfoObject = drop;
        runHud.questInfoObject = quests;
        runHud.dropInfoTexts = haul.ToArray();
        runHud.questInfoTexts = questTexts.ToArray();
    }

    /// <summary>The game-over panel: the broken pickaxe, the one revive for an ad and the way back to the lobby.</summary>
    private static void BuildGameOver(RunHud runHud)
    {
        var root = Overlay(GameOver.PanelName, GameOverCanvasOrder, out var frame, new Vector2(640, 440));
        var holder = GameObject.CreateUI("GameOver");
        var gameOver = holder.AddComponent<GameOver>();
        gameOver.UIObject = root;

        Label(frame, "Title", Texts.Get("gameOver.title"), new Vector2(0, 156), new Vector2(560, 56), UiStyle.Mine.AlarmTitle, TextAnchor.MiddleCenter);
        var pick = Element(frame, "PickImage", new Vector2(0, 50), new Vector2(108, 108));
        var pi = pick.AddComponent<Image>();
        pi.PreserveAspect = true;
        gameOver.pickImage = pi;
        gameOver.reviveInfo = Label(frame, "Info", GameOver.ReviveOffer, new Vector2(0, -40), new Vector2(600, 36), UiStyle.Mine.Text, TextAnchor.MiddleCenter);
        gameOver.reviveButton = TextButton(frame, GameOver.ReviveName, Texts.Get("gameOver.revive"), new Vector2(-140, -140), UiStyle.Mine.GreenButton, gameOver.SeeAD).GameObject;
        TextButton(frame, GameOver.LobbyName, Texts.Get("pause.lobby"), new Vector2(140, -140), UiStyle.Mine.Button, runHud.GotoMainScene);
    }
}

/// <summary>A pickup resting on the ground slides to a stop instead of gliding on forever.</summary>
public sealed class PickupFriction : Behaviour
{
    private Rigidbody2D? body;

    protected override void Start() => body = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (body == null || !body.IsGrounded) return;
        var v = body.Velocity;
        if (v.X != 0) body.Velocity = new Vector2(MathF.Abs(v.X) < 0.05f ? 0 : v.X * 0.8f, v.Y);
    }
}
