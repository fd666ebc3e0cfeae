namespace Delve;

/// <summary>
/// The upgrade scene's layout: the smithy's main view with the four slots around the miner, the choice list
/// and the statistics, the upgrade page and the reinforcement page that slide in over it, the boxes with the
/// player's EXP, gold and stones, the hammering, the result panel and the message panel. The child order
/// inside every part is the one the screen reads its widgets by.
/// </summary>
public static class UpgradeScene
{
    public const int Body = PanelWidgets.BodySize, Title = PanelWidgets.TitleSize;

    private static readonly Color Wall = Color.FromHex("#241c2b");
    private static readonly Color MarkColor = Color.FromHex("#8a1c2c");
    private static readonly Color Ink = Color.FromHex("#3b2616");

    public static readonly string[] KindNames = ["곡괭이", "모자", "반지", "목걸이"];

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Wall;
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var root = GameObject.CreateUI("Upgrade");
        root.AddComponent<Canvas>();
        var inv = new Inventory();

        var backdrop = GameObject.CreateUI("Backdrop", root.Transform);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = Wall;
        PanelWidgets.Label("Heading", root.Transform, "대장간", Title, 260, 60, -330, 318);
        Button("BackButton", root.Transform, "◀ 로비로", 200, 56, -530, 318, Face.Gold, inv.GotoMainScene);

        BuildMainView(root.Transform, inv);
        BuildUpgradePage(root.Transform, inv);
        BuildReinforcePage(root.Transform, inv);
        BuildBoxes(root.Transform, inv);

        inv.R_animation = ReinforceAnimation.Create(root.Transform);
        inv.R_ani_ToolImage = ReinforceAnimation.ToolImage(inv.R_animation);
        BuildResult(root.Transform, inv);
        BuildMessagePanel(root.Transform, inv);

        // Presses wait while a page slides: a second page must not start over a half-arrived first one.
        var blocker = GameObject.CreateUI(UpgradeAnimations.SlideBlocker, root.Transform);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.SetActive(false);

        inv.audio = root.AddComponent<AudioSource>();
        inv.animator = root.AddComponent<Animator>();
        inv.animator.Controller = UpgradeAnimations.Create();
        root.AddComponent(inv);
    }

    // ---- main view -------------------------------------------------------------------------------------

    private static void BuildMainView(Transform parent, Inventory inv)
    {
        var view = GameObject.CreateUI("MainView", parent);
        view.RectTransform!.Stretch();

        var gear = Panel("GearPanel", view.Transform, 580, 580, -340, 0);
        // Slots at the corners of the figure: pickaxe and ring on the left, hat and pendant on the right.
        (float x, float y)[] slotAt = [(-200, 170), (200, 170), (-200, -20), (200, -20)];
        inv.slotImages = new Image[Gear.KindCount];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            var slot = PanelWidgets.Element("Slot" + k, gear.Transform, 120, 120, slotAt[k].x, slotAt[k].y);
            var slotFace = slot.AddComponent<Image>();
            slotFace.Sprite = SmithyArt.SlotFace;
            slotFace.Type = ImageType.Sliced;
            var frame = GameObject.CreateUI("QualityFrame", slot.Transform);
            frame.RectTransform!.Stretch();
            var fi = frame.AddComponent<Image>();
            fi.Sprite = GradeFrame;
            fi.Type = ImageType.Sliced;
            fi.RaycastTarget = false;
            var pic = GameObject.CreateUI("SlotPicture" + k, slot.Transform);
            pic.RectTransform!.Stretch(14, 14, 14, 14);
            var img = pic.AddComponent<Image>();
            img.PreserveAspect = true;
            var b = pic.AddComponent<Button>();
            b.UseTint = false;
            b.AddListener(inv.SlotButton);
            pic.AddComponent<Order>().order = k;
            inv.slotImages[k] = img;
            PanelWidgets.Label("SlotName" + k, gear.Transform, KindNames[k], Body, 160, 30, slotAt[k].x, slotAt[k].y - 78);
        }

        // The miner, layer by layer: [0] body, [1] hat, [2] ring, [3] pendant, [4] pickaxe.
        inv.playerImageObject = PanelWidgets.Element("PlayerImage", gear.Transform, 288, 288, 0, 80);
        string[] layers = ["Body", "Hat", "Ring", "Pendant", "Pick"];
        Sprite?[] sprites = [SmithyArt.MinerBody, SmithyArt.MinerHat, SmithyArt.MinerRing, SmithyArt.MinerPendant, SmithyArt.MinerPick];
        for (int n = 0; n < layers.Length; n++)
        {
            var layer = GameObject.CreateUI(layers[n], inv.playerImageObject.Transform);
            layer.RectTransform!.Stretch();
            var li = layer.AddComponent<Image>();
            li.Sprite = sprites[n];
            li.RaycastTarget = false;
        }

        inv.SelectBox = PanelWidgets.Element("SelectBox", gear.Transform, 540, 110, 0, -165);
        ChoiceEntries(inv.SelectBox.Transform, 100, 96, inv.SelectButton, "SelectEntry");

        inv.TakeOffButton = Button("TakeOffButton", gear.Transform, "장착 해제", 200, 52, 0, -252, Face.Gold, inv.TakeOff).GetComponent<Button>()!;

        // Parchment under the statistics: the name lines take their grade colour at half strength, which
        // reads on a light face.
        var stats = Panel("StatsPanel", view.Transform, 660, 480, 290, 55);
        stats.GetComponent<Image>()!.Sprite = SmithyArt.PageFace;
        var heading = PanelWidgets.Label("StatsHeading", stats.Transform, "< 장착 중인 장비 >", Body, 600, 32, 0, 200);
        heading.Color = Ink;
        heading.Outline = null;
        inv.content = PanelWidgets.Element("Content", stats.Transform, 620, 420, 0, -15);
        for (int k = 0; k < Gear.KindCount; k++)
        {
            float top = 195 - k * 100;
            PanelWidgets.Label("NameLine" + k, inv.content.Transform, "", Body, 600, 30, 0, top - 15, TextAnchor.MiddleLeft).Outline = null;
            var stat = PanelWidgets.Label("StatLine" + k, inv.content.Transform, "", Body, 600, 56, 0, top - 62, TextAnchor.UpperLeft);
            stat.Color = Ink;
            stat.Outline = null;
        }

        Button("UpgradeOpenButton", view.Transform, "업그레이드", 300, 90, 130, -250, Face.Green, inv.PageButton, order: 0);
        Button("ReinforceOpenButton", view.Transform, "강화", 300, 90, 450, -250, Face.Red, inv.R_PageButton, order: 0);
    }

    /// <summary>
    /// Five entries of a choice list, one per catalog item: the entry is the grade frame and the button,
    /// then the destroyed mark, then the item's picture, numbered by their catalog index.
    /// </summary>
    private static void ChoiceEntries(Transform box, float size, float spacing, Action onClick, string name)
    {
        int count = 5;
        for (int i = 0; i < count; i++)
        {
            var entry = PanelWidgets.Element(name + i, box, size, size, (i - (count - 1) / 2f) * spacing, 0);
            var frame = entry.AddComponent<Image>();
            frame.Sprite = GradeFrame;
            frame.Type = ImageType.Sliced;
            var b = entry.AddComponent<Button>();
            b.UseTint = false;
            b.AddListener(onClick);
            entry.AddComponent<Order>().order = i;
            var mark = GameObject.CreateUI("DestroyedMark", entry.Transform);
            mark.RectTransform!.Stretch(6, 6, 6, 6);
            var mi = mark.AddComponent<Image>();
            mi.Color = MarkColor;
            mi.RaycastTarget = false;
            var pic = GameObject.CreateUI("Picture", entry.Transform);
            pic.RectTransform!.Stretch(12, 12, 12, 12);
            var pi = pic.AddComponent<Image>();
            pi.RaycastTarget = false;
            pi.PreserveAspect = true;
        }
    }

    // ---- upgrade page ------------------------------------------------------------------------------------

    private static readonly string[][] TrackNames =
    [
        ["내구도 업그레이드", "속도 업그레이드"],
        ["방어력 업그레이드", "발동 확률 업그레이드"],
        ["판매량 업그레이드", "성공 확률 업그레이드"],
        ["휙득 량 업그레이드", "휙득 확률 업그레이드"],
    ];

    private static void BuildUpgradePage(Transform parent, Inventory inv)
    {
        var pageGo = FullPage(UpgradeAnimations.UpgradePage, parent, "업그레이드");
        Button("UpgradeCloseButton", pageGo.Transform, "닫기", 160, 56, -550, 318, Face.Gold, inv.PageButton, order: 1);

        var list = GameObject.CreateUI("MenuList", pageGo.Transform);
        list.RectTransform!.Stretch();
        PanelWidgets.Label("MenuListHint", list.Transform, "업그레이드할 장비 종류를 고르세요", Body, 800, 36, 0, 230);
        (float x, float y)[] at = [(-250, 80), (250, 80), (-250, -140), (250, -140)];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            var b = Button("UpgradeKind" + k, list.Transform, KindNames[k], 460, 180, at[k].x, at[k].y, Face.Gold, inv.UpgradeSelectButton, order: k);
            PanelWidgets.Label("UpgradeKindInfo" + k, b.Transform, TrackNames[k][0] + " · " + TrackNames[k][1], Body, 440, 30, 0, -55);
        }

        var menus = GameObject.CreateUI("Menus", pageGo.Transform);
        menus.RectTransform!.Stretch();
        menus.RectTransform.AnchoredPosition = new Vector2(UpgradeAnimations.Away, 0);
        inv.upgradeMenus = new GameObject[Gear.KindCount];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            var menu = PanelWidgets.Element("UpgradeMenu" + k, menus.Transform, 1040, 470, 0, -10);
            for (int line = 0; line < 2; line++)
            {
                var row = Panel("UpgradeLine" + line, menu.Transform, 1040, 210, 0, 115 - line * 235);
                PanelWidgets.Label("TrackName", row.Transform, "[" + KindNames[k] + "] " + TrackNames[k][line], Body, 600, 32, -190, 70, TextAnchor.MiddleLeft);
                PanelWidgets.Label("Description", row.Transform, "", Body, 640, 100, -170, -10, TextAnchor.MiddleLeft);
                var cost = PanelWidgets.Label("Cost", row.Transform, "", Title, 240, 56, 300, 40);
                cost.Outline = PanelWidgets.TextOutline;
                var icon = PanelWidgets.Element("CostIcon", row.Transform, 40, 40, 160, 40);
                var ii = icon.AddComponent<Image>();
                ii.Sprite = SmithyArt.Exp;
                ii.RaycastTarget = false;
                Button("BuyButton", row.Transform, "구매", 220, 64, 300, -45, Face.Green, inv.UpgradeBuyButton, order: line);
            }
            menu.SetActive(k == 0);
            inv.upgradeMenus[k] = menu;
        }
        Button("UpgradeBackButton", menus.Transform, "◀ 목록", 200, 56, -530, -318, Face.Gold, inv.PageButton, order: 2);
    }

    // ---- reinforcement page --------------------------------------------------------------------------------

    private static void BuildReinforcePage(Transform parent, Inventory inv)
    {
        var pageGo = FullPage(UpgradeAnimations.ReinforcePage, parent, "강화");
        Button("ReinforceCloseButton", pageGo.Transform, "닫기", 160, 56, -550, 318, Face.Gold, inv.R_PageButton, order: 1);

        var lists = GameObject.CreateUI("R_Lists", pageGo.Transform);
        lists.RectTransform!.Stretch();
        PanelWidgets.Label("KindHint", lists.Transform, "강화할 장비 종류를 고르세요", Body, 800, 36, 0, 240);
        for (int k = 0; k < Gear.KindCount; k++)
            Button("ReinforceKind" + k, lists.Transform, KindNames[k], 260, 110, -435 + k * 290, 150, Face.Gold, inv.R_UpgradeSelectButton, order: k);
        inv.R_selectBox = Panel("R_selectBox", lists.Transform, 940, 220, 0, -90);
        PanelWidgets.Label("ItemHint", inv.R_selectBox.Transform, "강화할 장비를 고르세요", Body, 800, 32, 0, 80);
        var entries = PanelWidgets.Element("Entries", inv.R_selectBox.Transform, 900, 140, 0, -20);
        ChoiceEntries(entries.Transform, 130, 170, inv.R_UpgradeToolSelectButton, "R_SelectEntry");

        var detail = GameObject.CreateUI("R_Detail", pageGo.Transform);
        detail.RectTransform!.Stretch();
        detail.RectTransform.AnchoredPosition = new Vector2(UpgradeAnimations.Away, 0);

        inv.R_StarBox = PanelWidgets.Element("R_StarBox", detail.Transform, 940, 48, 0, 240);
        var stars = SmithyArt.Stars;
        for (int s = 0; s < 20; s++)
        {
            var star = PanelWidgets.Element("Star" + s, inv.R_StarBox.Transform, 40, 40, (s - 9.5f) * 46, 0);
            var si = star.AddComponent<Image>();
            si.Sprite = s < stars.Length ? stars[s] : null;
            si.RaycastTarget = false;
        }

        inv.R_ToolBox = PanelWidgets.Element("R_ToolBox", detail.Transform, 210, 210, -420, 40);
        var tf = inv.R_ToolBox.AddComponent<Image>();
        tf.Sprite = GradeFrame;
        tf.Type = ImageType.Sliced;
        tf.RaycastTarget = false;
        var tm = GameObject.CreateUI("DestroyedMark", inv.R_ToolBox.Transform);
        tm.RectTransform!.Stretch(8, 8, 8, 8);
        var tmi = tm.AddComponent<Image>();
        tmi.Color = MarkColor;
        tmi.RaycastTarget = false;
        var tp = GameObject.CreateUI("Picture", inv.R_ToolBox.Transform);
        tp.RectTransform!.Stretch(24, 24, 24, 24);
        var tpi = tp.AddComponent<Image>();
        tpi.RaycastTarget = false;
        tpi.PreserveAspect = true;

        inv.R_percentInfo = Panel("R_percentInfo", detail.Transform, 400, 230, -70, 40);
        PanelWidgets.Label("LevelLine", inv.R_percentInfo.Transform, "", Title, 380, 56, 0, 70).Color = StarColor;
        PanelWidgets.Label("SuccessLine", inv.R_percentInfo.Transform, "", Body, 360, 32, 0, 10, TextAnchor.MiddleLeft);
        PanelWidgets.Label("FailLine", inv.R_percentInfo.Transform, "", Body, 360, 32, 0, -30, TextAnchor.MiddleLeft);
        PanelWidgets.Label("DestroyLine", inv.R_percentInfo.Transform, "", Body, 360, 32, 0, -70, TextAnchor.MiddleLeft).Color = Color.FromHex("#ff7a8a");

        inv.R_plusStatInfo = Panel("R_plusStatInfo", detail.Transform, 420, 230, 370, 40);
        PanelWidgets.Label("PlusHeading", inv.R_plusStatInfo.Transform, "< 다음 강화 효과 >", Body, 400, 32, 0, 70);
        PanelWidgets.Label("PlusLine1", inv.R_plusStatInfo.Transform, "", Body, 400, 32, 0, 10).Color = Color.FromHex("#9cf0a8");
        PanelWidgets.Label("PlusLine2", inv.R_plusStatInfo.Transform, "", Body, 400, 32, 0, -30).Color = Color.FromHex("#9cf0a8");

        inv.R_needItemInfo = Panel("R_needItemInfo", detail.Transform, 820, 150, 160, -180);
        var need = inv.R_needItemInfo.Transform;
        // [1] is the gold picture the screen lights up with the price.
        IconImage("GoldIcon", need, SmithyArt.Gold, 40, -10);
        IconImage("StoneIcon", need, SmithyArt.Stone, -300, -10);
        PanelWidgets.Label("NeedHeading", need, "", Body, 780, 32, 0, 45);
        PanelWidgets.Label("NeedStones", need, "", Title, 220, 56, -160, -10, TextAnchor.MiddleLeft);
        PanelWidgets.Label("NeedGold", need, "", Body, 320, 56, 240, -10, TextAnchor.MiddleLeft);

        var start = Button("R_StartButton", detail.Transform, "", 220, 90, -420, -180, Face.Red, inv.R_UpgradeBuyButton);
        inv.R_startButtonText = start.GetComponentInChildren<Text>()!;
        inv.R_startButtonText.FontSize = Title;
        inv.R_startButtonText.Content = "강 화";

        Button("ReinforceBackButton", detail.Transform, "◀ 목록", 200, 56, -530, -318, Face.Gold, inv.R_PageButton, order: 2);
    }

    // ---- boxes, result, message --------------------------------------------------------------------------------

    private static void BuildBoxes(Transform parent, Inventory inv)
    {
        inv.goldObject = Box("GoldBox", parent, SmithyArt.Gold, 540, 125);
        inv.R_oreObject = Box("StoneBox", parent, SmithyArt.Stone, 220, 530);
        inv.expObject = Box("ExpBox", parent, SmithyArt.Exp, 220, 530);
    }

    private static GameObject Box(string name, Transform parent, Sprite icon, float width, float x)
    {
        var box = Panel(name, parent, width, 56, x, 318);
        IconImage(name + "Icon", box.Transform, icon, -width / 2 + 30, 0, 36);
        PanelWidgets.Label(name + "Text", box.Transform, "", Body, width - 70, 40, 25, 0, TextAnchor.MiddleRight);
        return box;
    }

    /// <summary>
    /// The result panel: [0] its face, [1] the grade frame, [2] the destroyed mark, [3] the item; texts [0] the
    /// outcome, [1] the item's name. It sits over the hammering, whose backdrop keeps the page out of reach.
    /// </summary>
    private static void BuildResult(Transform parent, Inventory inv)
    {
        var result = Panel("R_result", parent, 600, 420, 0, 0);
        result.GetComponent<Image>()!.RaycastTarget = true;
        var face = result.Transform;
        var frame = PanelWidgets.Element("ResultFrame", face, 160, 160, 0, 40);
        var fi = frame.AddComponent<Image>();
        fi.Sprite = GradeFrame;
        fi.Type = ImageType.Sliced;
        fi.RaycastTarget = false;
        var mark = GameObject.CreateUI("ResultDestroyedMark", frame.Transform);
        mark.RectTransform!.Stretch(8, 8, 8, 8);
        var mi = mark.AddComponent<Image>();
        mi.Color = MarkColor;
        mi.RaycastTarget = false;
        var pic = GameObject.CreateUI("ResultPicture", frame.Transform);
        pic.RectTransform!.Stretch(20, 20, 20, 20);
        var pi = pic.AddComponent<Image>();
        pi.RaycastTarget = false;
        pi.PreserveAspect = true;
        PanelWidgets.Label("ResultInfo", face, "", Title, 560, 60, 0, 160);
        PanelWidgets.Label("ResultName", face, "", Body, 560, 36, 0, -70);
        Button("ResultCloseButton", face, "확인", 200, 60, 0, -150, Face.Green, inv.R_CloseResult);
        inv.R_result = result;
    }

    private static void BuildMessagePanel(Transform parent, Inventory inv)
    {
        var panel = PanelWidgets.Element("SystemInfo", parent, 720, 72, 0, 258);
        var img = panel.AddComponent<Image>();
        img.Sprite = SmithyArt.MessagePanel;
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        var t = PanelWidgets.Label("SystemText", panel.Transform, "", Body, 680, 48, 0, 0);
        t.Outline = null;
        panel.AddComponent<FadeUI>();
        inv.systemInfo = panel;
    }

    // ---- pieces ------------------------------------------------------------------------------------------

    private static readonly Color StarColor = Inventory.StarOn;

    private static Sprite? GradeFrame => SmithyArt.GradeFrame;

    private static GameObject FullPage(string name, Transform parent, string title)
    {
        var page = GameObject.CreateUI(name, parent);
        page.RectTransform!.Stretch();
        page.RectTransform.AnchoredPosition = new Vector2(UpgradeAnimations.Away, 0);
        var bg = page.AddComponent<Image>();
        bg.Sprite = SmithyArt.Panel;
        bg.Type = ImageType.Sliced;
        PanelWidgets.Label(name + "Title", page.Transform, title, Title, 260, 60, -330, 318);
        return page;
    }

    private static GameObject Panel(string name, Transform parent, float width, float height, float x, float y)
    {
        var go = PanelWidgets.Element(name, parent, width, height, x, y);
        var img = go.AddComponent<Image>();
        img.Sprite = SmithyArt.Panel;
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        return go;
    }

    private static void IconImage(string name, Transform parent, Sprite sprite, float x, float y, float size = 44)
    {
        var go = PanelWidgets.Element(name, parent, size, size, x, y);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        img.PreserveAspect = true;
    }

    private enum Face { Gold, Green, Red }

    /// <summary>A kit button with a centred caption; a number tags it for handlers shared by several buttons.</summary>
    private static GameObject Button(string name, Transform parent, string caption, float width, float height,
        float x, float y, Face face, Action onClick, int? order = null)
    {
        var go = PanelWidgets.Element(name, parent, width, height, x, y);
        var img = go.AddComponent<Image>();
        img.Sprite = face switch { Face.Green => UiKit.ButtonGreen, Face.Red => UiKit.ButtonRed, _ => UiKit.ButtonNormal };
        img.Type = ImageType.Sliced;
        go.AddComponent<Button>().AddListener(onClick);
        if (order is int o) go.AddComponent<Order>().order = o;
        var label = PanelWidgets.Label(name + "Text", go.Transform, caption, Body, width - 16, height - 12);
        if (face == Face.Gold)
        {
            label.Color = Color.FromHex("#2a1a0e");
            label.Outline = null;
        }
        return go;
    }
}
