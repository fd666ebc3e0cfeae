namespace Delve;

/// <summary>
/// The lobby scene's layout. The world is the surface over the mine, seen from the side: the shop on the
/// left, the smithy in the middle with the lobby character in front of it, and the mine entrance in the
/// rock on the right. Over it lies the lobby's interface: the money, experience and ticket chips and the
/// rank on top, the buff row under them, a sign over each door, the menu buttons on the soil, and the
/// windows (quest board, help book, review, and the places of the roulette and the ranking window), with
/// the message panel over everything.
/// </summary>
public static class LobbyScene
{
    public const string SettingsButtonName = "SettingsButton";

    // Where things stand in the world. The character's walk-offs are made for these distances: the shop's
    // door is three units to its left, the smithy's one and a half to its right, and the walk to the mine
    // (1.5 units a second) reaches the entrance while the curtain closes.
    public const float GroundTop = -2f;
    public const float PlayerX = -1.5f;
    public const float ShopX = PlayerX + LobbyArt.ShopWalkDistance;
    public const float SmithyX = PlayerX + LobbyArt.SmithyWalkDistance;
    public const float MineX = 4.6f;
    private const float MineScale = 2f;

    public static void Build()
    {
        GameData.Create();
        AppControllers.Build();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraLetterbox>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Color.FromHex("#1a1f33");
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var lobby = new GameObject("Lobby");
        BuildBackdrop(lobby.Transform);
        var player = BuildPlayer(lobby.Transform);
        var rewardIcons = BuildRewardIcons(lobby.Transform);

        var main = lobby.AddComponent<LobbyController>();
        var mainAnimator = lobby.AddComponent<Animator>();
        mainAnimator.Controller = LobbyArt.LobbyController("Backdrop/MineEntrance");
        lobby.AddComponent<AudioSource>();
        main.playerAnimator = player.GetComponent<Animator>();
        main.expSprite = rewardIcons.Exp;
        main.reinforceSprite = rewardIcons.Stone;

        BuildInterface(main);
    }

    // ---- the world ----

    private static void BuildBackdrop(Transform lobby)
    {
        var world = new GameObject("Backdrop", lobby);

        var sky = Sprite("Sky", world.Transform, LobbyArt.Sky, 0, 0, -20);
        sky.Transform.LocalScale = new Vector3(20f / LobbyArt.Sky.WorldSize.X, 1, 1);

        (float x, float y, float scale)[] clouds = [(-6.2f, 3.6f, 1.5f), (-0.8f, 4.1f, 1f), (3.4f, 3.2f, 1.25f), (7.4f, 3.9f, 1f)];
        foreach (var (x, y, s) in clouds)
            Sprite("Cloud", world.Transform, LobbyArt.Cloud, x, y, -18).Transform.LocalScale = new Vector3(s, s, 1);

        float hillsW = LobbyArt.Hills.WorldSize.X, hillsH = LobbyArt.Hills.WorldSize.Y;
        for (int i = -1; i <= 1; i++)
            Sprite("Hills", world.Transform, LobbyArt.Hills, i * hillsW, GroundTop + hillsH / 2 - 0.1f, -15);

        float groundW = LobbyArt.Ground.WorldSize.X, groundH = LobbyArt.Ground.WorldSize.Y;
        for (int i = -6; i <= 6; i++)
            Sprite("Ground", world.Transform, LobbyArt.Ground, i * groundW, GroundTop - groundH / 2, -5);

        var shop = LobbyArt.Shop;
        Sprite("Shop", world.Transform, shop, ShopX, GroundTop + shop.WorldSize.Y / 2, -8);
        var smithy = LobbyArt.Smithy;
        Sprite("Smithy", world.Transform, smithy, SmithyX, GroundTop + smithy.WorldSize.Y / 2, -8);

        // The mine is dug into a mound of earth: ground blocks stacked in steps behind the entrance.
        (float dx, float top)[] mound = [(-2.1f, 1.0f), (-0.7f, 2.1f), (0.8f, 2.4f), (2.3f, 1.6f), (3.9f, 0.8f)];
        foreach (var (dx, top) in mound)
            Sprite("Mound", world.Transform, LobbyArt.Ground, MineX + dx, GroundTop + top - groundH / 2, -9);

        var entrance = Sprite("MineEntrance", world.Transform, LobbyArt.Entrance, MineX,
            GroundTop + LobbyArt.Entrance.WorldSize.Y * MineScale / 2, -7);
        entrance.Transform.LocalScale = new Vector3(MineScale, MineScale, 1);
    }

    private static SpriteRenderer Sprite(string name, Transform parent, Sprite sprite, float x, float y, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>The lobby character: its body, then the pickaxe, ring, hat and pendant pieces, and its walk-offs.</summary>
    private static GameObject BuildPlayer(Transform lobby)
    {
        var player = new GameObject("Player", lobby);
        // The figure's feet stand half a unit below the centre of its picture.
        player.Transform.LocalPosition = new Vector3(PlayerX, GroundTop + 0.5f, 0);
        var (_, sprites) = LobbyArt.DressCharacter(player);
        player.AddComponent<LobbyCharacter>().sprites = sprites;
        return player;
    }

    /// <summary>The reward pictures of the quest board, kept as sprites of the scene (never drawn themselves).</summary>
    private static (SpriteRenderer Exp, SpriteRenderer Stone) BuildRewardIcons(Transform lobby)
    {
        var holder = new GameObject("RewardIcons", lobby);
        var exp = Sprite("ExpSprite", holder.Transform, UiArt.ExpIcon, 0, 0, 0);
        var stone = Sprite("ReinforceSprite", holder.Transform, UiArt.StoneIcon, 0, 0, 0);
        exp.Enabled = stone.Enabled = false;
        return (exp, stone);
    }

    // ---- the interface ----

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomRight = new(1, 0);

    private static void BuildInterface(LobbyController main)
    {
        var canvasGo = GameObject.CreateUI("LobbyCanvas");
        canvasGo.AddComponent<Canvas>();
        var ui = canvasGo.Transform;

        BuildDoors(main, ui);
        BuildTopBar(main, ui);
        BuildRank(main, ui);
        main.buffPanel = BuffPanel.Create(ui, "IconPanel", static () => LobbyController.isIconTimeSet = false);
        var panelRt = main.buffPanel.GameObject.RectTransform!;
        panelRt.AnchorMin = panelRt.AnchorMax = panelRt.Pivot = TopLeft;
        panelRt.AnchoredPosition = new Vector2(28, -104);
        BuildMenu(main, ui);
        BuildTitle(ui);
        // Its button stands on the lobby: built before the other windows, which then cover it when they open.
        LifetimeRecordWindow.Build(ui);

        QuestBoard.Build(main, ui);
        HelpBook.Build(main, ui);
        BuildReview(main, ui);

        RouletteWindow.Build(main, Ui.Fill("RoulettePlace", ui).Transform);
        RankingWindow.Build(main, Ui.Fill("RankPlace", ui).Transform);
        PlayerNameWindow.Build(main, Ui.Fill("PlayerNamePlace", ui).Transform);
        // Over the other windows: it opens by itself on the way back from the mine.
        TripSummaryWindow.Build(ui);

        BuildSystemInfo(main, ui);
        // Above every window: a save that failed is said until one succeeds.
        SaveFailureLine.Build(ui, -330);
    }

    /// <summary>The three doors: the building itself and the sign over it can be pressed.</summary>
    private static void BuildDoors(LobbyController main, Transform ui)
    {
        var doors = Ui.Fill("Doors", ui);
        Door("ShopDoor", doors.Transform, ShopX, LobbyArt.Shop.WorldSize, 1f, Texts.Get("lobby.shop"), main.GotoShopScene);
        Door("UpgradeDoor", doors.Transform, SmithyX, LobbyArt.Smithy.WorldSize, 1f, Texts.Get("lobby.smithy"), main.GotoUpgradeScene);
        main.GotoGameText = Door("GameDoor", doors.Transform, MineX, LobbyArt.Entrance.WorldSize, MineScale, LobbyController.DoorLabel,
            main.GotoGameScene, signHeight: 120);
    }

    /// <summary>The reference-space point over a world point of the lobby's fixed camera (size 5 at the origin).</summary>
    private static Vector2 OverWorld(float worldX, float worldY) =>
        new(worldX * Canvas.ReferenceHeight / 10f, worldY * Canvas.ReferenceHeight / 10f);

    private static Text Door(string name, Transform parent, float worldX, Vector2 worldSize, float scale, string label, Action onClick,
        float signHeight = 88)
    {
        var size = OverWorld(worldSize.X * scale, worldSize.Y * scale);
        var bottom = OverWorld(worldX, GroundTop);
        var door = Ui.Element(name, parent, size.X, size.Y, bottom.X, bottom.Y, pivot: new Vector2(0.5f, 0f));
        var hit = door.AddComponent<Image>();
        hit.Color = Color.Clear; // the building is the button; only the sign is drawn
        var sign = Ui.Panel(name + "Sign", door.Transform, UiArt.Panel, 232, signHeight, 0, 10,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 0f));
        // A press darkens the sign, the one part of the door that is drawn.
        var button = door.AddComponent<Button>();
        button.TargetGraphic = sign.GetComponent<Image>();
        button.AddListener(onClick);
        return Ui.Label(name + "Text", sign.Transform, label, UiStyle.Lobby.Text, 180, signHeight - 48);
    }

    /// <summary>
    /// Gold, experience and tickets, each on a parchment chip with its icon, across the top. Each chip holds
    /// its longest value on one line: gold up to the largest sum the purse can hold ("9223372조 368억 5477만
    /// 5807 원"), experience up to its ten-digit limit.
    /// </summary>
    private static void BuildTopBar(LobbyController main, Transform ui)
    {
        var bar = Ui.Element("TopBar", ui, 1248, 64, 16, -20, TopLeft);

        var gold = Chip("GoldBox", bar.Transform, 0, 470, UiArt.GoldIcon);
        main.goldText = Ui.Label("GoldText", gold, "", UiStyle.Lobby.Text, 384, 40, 76, 0, TextAnchor.MiddleLeft,
            anchor: new Vector2(0, 0.5f));

        var exp = Chip("ExpBox", bar.Transform, 486, 232, UiArt.ExpIcon);
        main.expText = Ui.Label("ExpText", exp, "", UiStyle.Lobby.Text, 144, 40, 76, 0, TextAnchor.MiddleLeft,
            anchor: new Vector2(0, 0.5f));

        var ticket = Chip("TicketBox", bar.Transform, 734, 440, UiArt.TicketIcon);
        main.ticketNumText = Ui.Label("TicketNumText", ticket, "", UiStyle.Lobby.Text, 200, 40, 76, 0, TextAnchor.MiddleLeft,
            anchor: new Vector2(0, 0.5f));
        Ui.Label("TicketTimeLabel", ticket, Texts.Get("lobby.ticket.refill"), UiStyle.Lobby.Caption, 56, 40, -100, 0, TextAnchor.MiddleRight,
            anchor: new Vector2(1, 0.5f));
        main.ticketTimeText = Ui.Label("TicketTimeText", ticket, "", UiStyle.Lobby.Text, 88, 40, -12, 0, TextAnchor.MiddleRight,
            anchor: new Vector2(1, 0.5f));
    }

    private static Transform Chip(string name, Transform bar, float x, float width, Sprite icon)
    {
        var chip = Ui.Panel(name, bar, UiArt.PanelInset, width, 56, x, -4, TopLeft);
        // the icon sits on the chip's left end, a little larger than the chip, as a token
        Ui.Icon(name + "Icon", chip.Transform, icon, 64, -6, 0, new Vector2(0, 0.5f));
        return chip.Transform;
    }

    /// <summary>The player's medal and rank; the ranking window opens from here.</summary>
    private static void BuildRank(LobbyController main, Transform ui)
    {
        // Under the right end of the top bar, which takes the whole width for its long figures.
        var rank = Ui.Panel("MainRank", ui, UiArt.PanelInset, 248, 56, -16, -92, TopRight);
        main.mainRankObject = rank;
        main.medalButton = rank.AddComponent<Button>();
        main.medalButton.AddListener(main.OnOffRank);
        // Both medal pictures start hidden; the lobby shows one of them when the ranking has loaded.
        main.rankerRankImage = Ui.Icon("RankerRankImage", rank.Transform, null, 64, -6, 0, new Vector2(0, 0.5f));
        main.normalRankImage = Ui.Icon("NormalRankImage", rank.Transform, null, 64, -6, 0, new Vector2(0, 0.5f));
        main.rankText = Ui.Label("RankText", rank.Transform, LobbyController.RankLoadingText, UiStyle.Lobby.Text, 168, 40, -12, 0, TextAnchor.MiddleRight,
            anchor: new Vector2(1, 0.5f));
    }

    /// <summary>The game's name on the soil, where the lobby has room for it.</summary>
    private static void BuildTitle(Transform ui)
    {
        var bottomLeft = new Vector2(0, 0);
        Ui.Label("Title", ui, "Delve", UiStyle.Lobby.OverWorldTitle, 400, 60, 36, 64, TextAnchor.MiddleLeft,
            anchor: bottomLeft);
        Ui.Label("Subtitle", ui, Texts.Get("lobby.subtitle"), UiStyle.Lobby.OverWorld, 440, 36, 36, 28, TextAnchor.MiddleLeft,
            anchor: bottomLeft);
    }

    /// <summary>The menu on the soil: roulette, quests, help and review.</summary>
    private static void BuildMenu(LobbyController main, Transform ui)
    {
        var menu = Ui.Element("MenuButtons", ui, 840, 96, -20, 22, BottomRight);
        // The review button goes once its reward is paid: the others close up from the right, leaving no hole.
        var row = menu.AddComponent<MenuRow>();
        row.step = MenuButtonWidth + MenuButtonGap;
        var rouletteButton = MenuButton("RouletteButton", menu.Transform, 0, Texts.Get("lobby.menu.roulette"), UiArt.GoldWheel, main.OnOffRoulette);
        main.rouletteCanInfo = Ui.Badge("RulletCanInfo", rouletteButton.Transform);
        var questButton = MenuButton("QuestButton", menu.Transform, 1, Texts.Get("lobby.menu.quest"), UiArt.ExpIcon, main.OnOffQuest);
        main.questCanInfo = Ui.Badge("QuastCanInfo", questButton.Transform);
        MenuButton("InfoButton", menu.Transform, 2, Texts.Get("lobby.menu.help"), UiArt.HelpIcon, main.OnOffInfo);
        main.reviewButton = MenuButton("ReviewButton", menu.Transform, 3, Texts.Get("lobby.menu.review"), UiArt.ReviewIcon, main.OnOffReview).GameObject;
        MenuButton(SettingsButtonName, menu.Transform, 4, Texts.Get("lobby.menu.settings"), UiArt.SettingsIcon, main.OpenSettings);
    }

    private const float MenuButtonWidth = 160, MenuButtonGap = 10;

    private static Button MenuButton(string name, Transform menu, int slot, string caption, Sprite icon, Action? onClick)
    {
        // Five buttons fit beside the game's name on the soil.
        const float w = MenuButtonWidth, gap = MenuButtonGap;
        var go = Ui.Panel(name, menu, UiArt.ButtonNormal, w, 88, -(4 - slot) * (w + gap), 0, BottomRight);
        var button = go.AddComponent<Button>();
        if (onClick != null) button.AddListener(onClick);
        Ui.Icon(name + "Icon", go.Transform, icon, 52, 14, 4, new Vector2(0, 0.5f));
        Ui.Label(name + "Text", go.Transform, caption, UiStyle.Lobby.Text, 84, 40, -10, 4, TextAnchor.MiddleCenter,
            anchor: new Vector2(1, 0.5f));
        return button;
    }

    private static void BuildReview(LobbyController main, Transform ui)
    {
        var (root, panel) = Ui.Window("ReviewObject", ui, Texts.Get("review.title"), 760, 420, main.OnOffReview);
        Ui.Label("ReviewText", panel,
            Texts.Format("review.text", ("gold", MoneyText.Gold(LobbyController.ReviewGold))),
            UiStyle.Lobby.Text, 680, 180, 0, 10);
        Ui.TextButton("GoReviewButton", panel, Texts.Get("review.go"), 240, 72, -140, -140, UiStyle.Lobby.GreenButton, main.GoReview);
        Ui.TextButton("ReviewLaterButton", panel, Texts.Get("review.later"), 240, 72, 140, -140, UiStyle.Lobby.Button, main.OnOffReview);
        main.reviewObject = root;
    }

    /// <summary>The message panel: a framed parchment with one line of dark text, invisible until something is said.</summary>
    private static void BuildSystemInfo(LobbyController main, Transform ui)
    {
        var info = Ui.Element("SystemInfo", ui, 760, 96, 0, -24);
        main.systemImage = Ui.Sliced(info, UiArt.Panel, new Color(1, 1, 1, 0));
        main.systemImage.RaycastTarget = false;
        main.systemText = Ui.Label("SystemText", info.Transform, "", UiStyle.Lobby.Text, 720, 64);
        main.systemText.Color = new Color(0, 0, 0, 0);
        info.AddComponent<FadeUI>();
        main.systemInfo = info;
    }
}
