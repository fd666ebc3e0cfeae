namespace Delve;

/// <summary>
/// The upgrade scene's layout: the smithy's main view with the four slots around the miner, the choice list
/// and the statistics, the upgrade page and the reinforcement page that slide in over it, the boxes with the
/// player's EXP, gold and stones, the hammering, the result panel and the message panel. Every widget the
/// screen writes to is handed to it here.
/// </summary>
public static class UpgradeScene
{
    /// <summary>The pages' top row (title, close button, the figure chips), inside the page frame's top border.</summary>
    private const float PageTopRowY = 296, PageBottomRowY = -300;

    public static ImmutableArray<string> KindNames => [.. Enumerable.Range(0, 4).Select(k => Texts.Get($"gear.kind{k}"))];

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraLetterbox>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = UiStyle.Smithy.Wall;
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var root = GameObject.CreateUI("Upgrade");
        root.AddComponent<Canvas>();
        var inv = new Inventory();

        Ui.Plate(Ui.Fill("Backdrop", root.Transform), UiStyle.Smithy.Wall);
        Ui.Label("Heading", root.Transform, Texts.Get("smithy.title"), UiStyle.Smithy.WallHeading, 260, 60, -330, 318);
        Button("BackButton", root.Transform, Texts.Get("smithy.back"), 200, 56, -530, 318, UiStyle.Smithy.GoldButton, inv.GotoMainScene);

        BuildMainView(root.Transform, inv);
        BuildUpgradePage(root.Transform, inv);
        BuildReinforcePage(root.Transform, inv);
        BuildBoxes(root.Transform, inv);

        inv.reinforceAnimation = ReinforceAnimation.Create(root.Transform);
        inv.reinforceAnimationToolImage = ReinforceAnimation.ToolImage(inv.reinforceAnimation);
        BuildResult(root.Transform, inv);
        BuildMessagePanel(root.Transform, inv);

        // Presses wait while a page slides: a second page must not start over a half-arrived first one.
        var blocker = Ui.Fill(UpgradeAnimations.SlideBlocker, root.Transform);
        Ui.Plate(blocker, Color.Clear);
        blocker.SetActive(false);

        // The back key walks back the way the on-screen buttons go: the result, a page, then the village.
        Closable.AddScreenBack(root, inv.Back);

        inv.audio = root.AddComponent<AudioSource>();
        inv.animator = root.AddComponent<Animator>();
        inv.animator.Controller = UpgradeAnimations.Create();
        root.AddComponent(inv);
    }

    // ---- main view -------------------------------------------------------------------------------------

    private static void BuildMainView(Transform parent, Inventory inv)
    {
        var view = Ui.Fill("MainView", parent);

        var gear = Panel("GearPanel", view.Transform, 580, 580, -340, 0);
        // Slots at the corners of the figure: pickaxe and ring on the left, hat and pendant on the right.
        (float x, float y)[] slotAt = [(-200, 170), (200, 170), (-200, -20), (200, -20)];
        inv.slotImages = new Image[Gear.KindCount];
        inv.slot_QualityImages = new Image[Gear.KindCount];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            var slot = Ui.Element("Slot" + k, gear.Transform, 120, 120, slotAt[k].x, slotAt[k].y);
            Ui.Sliced(slot, SmithyArt.SlotFace);
            var fi = Ui.Sliced(Ui.Fill("QualityFrame", slot.Transform), GradeFrame);
            fi.RaycastTarget = false;
            inv.slot_QualityImages[k] = fi;
            var pic = Ui.Fill("SlotPicture" + k, slot.Transform, 14, 14, 14, 14);
            var img = pic.AddComponent<Image>();
            img.PreserveAspect = true;
            var b = pic.AddComponent<Button>();
            b.UseTint = false;
            b.AddListener(inv.SlotButton);
            pic.AddComponent<Order>().order = k;
            inv.slotImages[k] = img;
            Ui.Label("SlotName" + k, gear.Transform, KindNames[k], UiStyle.Smithy.Text, 160, 30, slotAt[k].x, slotAt[k].y - 78);
        }

        // The miner, layer by layer: [0] body, [1] hat, [2] ring, [3] pendant, [4] pickaxe.
        inv.playerImageObject = Ui.Element("PlayerImage", gear.Transform, 288, 288, 0, 80);
        string[] layers = ["Body", "Hat", "Ring", "Pendant", "Pick"];
        Sprite?[] sprites = [SmithyArt.MinerBody, SmithyArt.MinerHat, SmithyArt.MinerRing, SmithyArt.MinerPendant, SmithyArt.MinerPick];
        inv.playerImages = new Image[layers.Length];
        for (int n = 0; n < layers.Length; n++)
        {
            var li = Ui.Fill(layers[n], inv.playerImageObject.Transform).AddComponent<Image>();
            li.Sprite = sprites[n];
            li.RaycastTarget = false;
            inv.playerImages[n] = li;
        }

        inv.SelectBox = Ui.Element("SelectBox", gear.Transform, 540, 110, 0, -165);
        (inv.select_QualityImages, inv.select_DestroyedImages, inv.selectImages, inv.selectButtons) =
            ChoiceEntries(inv.SelectBox.Transform, 100, 96, inv.SelectButton, "SelectEntry");

        inv.TakeOffButton = Button("TakeOffButton", gear.Transform, Texts.Get("smithy.takeOff"), 200, 52, 0, -252, UiStyle.Smithy.GoldButton, inv.TakeOff);

        // Parchment under the statistics: the name lines take their grade colour at half strength, which
        // reads on a light face.
        var stats = Panel("StatsPanel", view.Transform, 660, 480, 290, 55);
        stats.GetComponent<Image>()!.Sprite = SmithyArt.PageFace;
        Ui.Label("StatsHeading", stats.Transform, Texts.Get("smithy.equipped"), UiStyle.Smithy.InkText, 600, 32, 0, 200);
        inv.content = Ui.Element("Content", stats.Transform, 620, 420, 0, -15);
        // Two lines per kind: its name in the grade's colour, then its statistics.
        inv.infoTexts = new Text[2 * Gear.KindCount];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            float top = 195 - k * 100;
            inv.infoTexts[2 * k] = Ui.Label("NameLine" + k, inv.content.Transform, "", UiStyle.Smithy.Plain, 600, 30, 0, top - 15, TextAnchor.MiddleLeft);
            inv.infoTexts[2 * k + 1] = Ui.Label("StatLine" + k, inv.content.Transform, "", UiStyle.Smithy.InkText, 600, 56, 0, top - 62, TextAnchor.UpperLeft);
        }

        Button("UpgradeOpenButton", view.Transform, Texts.Get("smithy.upgrade"), 300, 86, 130, -246, UiStyle.Smithy.GreenButton, inv.PageButton, order: 0);
        Button("ReinforceOpenButton", view.Transform, Texts.Get("smithy.reinforce"), 300, 86, 450, -246, UiStyle.Smithy.RedButton, inv.ReinforcePageButton, order: 0);
    }

    /// <summary>
    /// Five entries of a choice list, one per catalog item and tagged with its index: the entry is the grade
    /// frame and the button, with the destroyed mark and the item's picture on it.
    /// </summary>
    private static (Image[] Frames, Image[] Marks, Image[] Pictures, Button[] Buttons) ChoiceEntries(Transform box, float size,
        float spacing, Action onClick, string name)
    {
        const int count = 5;
        var frames = new Image[count];
        var marks = new Image[count];
        var pictures = new Image[count];
        var buttons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            var entry = Ui.Element(name + i, box, size, size, (i - (count - 1) / 2f) * spacing, 0);
            frames[i] = Ui.Sliced(entry, GradeFrame);
            var b = entry.AddComponent<Button>();
            b.UseTint = false;
            b.AddListener(onClick);
            buttons[i] = b;
            entry.AddComponent<Order>().order = i;
            (marks[i], pictures[i]) = MarkAndPicture(entry.Transform, "", 6, 12);
        }
        return (frames, marks, pictures, buttons);
    }

    /// <summary>The destroyed mark over a grade frame and the item's picture over both, each inset by its margin.</summary>
    private static (Image Mark, Image Picture) MarkAndPicture(Transform frame, string prefix, float markInset, float pictureInset)
    {
        var mark = Ui.Plate(Ui.Fill(prefix + "DestroyedMark", frame, markInset, markInset, markInset, markInset), UiStyle.Smithy.DestroyedMark);
        mark.RaycastTarget = false;
        var picture = Ui.Picture(Ui.Fill(prefix + "Picture", frame, pictureInset, pictureInset, pictureInset, pictureInset));
        return (mark, picture);
    }

    // ---- upgrade page ------------------------------------------------------------------------------------

    /// <summary>The name of an upgrade track, by kind and line.</summary>
    private static string TrackName(int kind, int line) => Texts.Get($"smithy.track{kind * 2 + line}.name");

    private static void BuildUpgradePage(Transform parent, Inventory inv)
    {
        var pageGo = FullPage(UpgradeAnimations.UpgradePage, parent, Texts.Get("smithy.upgrade"));
        Button("UpgradeCloseButton", pageGo.Transform, Texts.Get("smithy.close"), 160, 56, -520, PageTopRowY, UiStyle.Smithy.GoldButton, inv.PageButton, order: 1);

        var list = Ui.Fill("MenuList", pageGo.Transform);
        Ui.Label("MenuListHint", list.Transform, Texts.Get("smithy.upgrade.hint"), UiStyle.Smithy.Text, 800, 36, 0, 230);
        (float x, float y)[] at = [(-250, 80), (250, 80), (-250, -140), (250, -140)];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            var b = Button("UpgradeKind" + k, list.Transform, KindNames[k], 460, 180, at[k].x, at[k].y, UiStyle.Smithy.GoldButton, inv.UpgradeSelectButton, order: k);
            Ui.Label("UpgradeKindInfo" + k, b.Transform, TrackName(k, 0) + " · " + TrackName(k, 1), UiStyle.Smithy.Text, 440, 30, 0, -55);
            // The kind's finest piece at the card's left, so the card shows what it is for.
            Ui.Icon("UpgradeKindPicture" + k, b.Transform, Gear.Picture(k, Gear.Count(k) - 1), 112, -160, 12);
        }

        var menus = Ui.Fill("Menus", pageGo.Transform);
        menus.RectTransform!.AnchoredPosition = new Vector2(UpgradeAnimations.Away, 0);
        inv.upgradeMenus = new GameObject[Gear.KindCount];
        inv.upgradeDescriptionTexts = new Text[Gear.KindCount][];
        inv.upgradeCostTexts = new Text[Gear.KindCount][];
        inv.upgradePreviewTexts = new Text[Gear.KindCount][];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            var menu = Ui.Element("UpgradeMenu" + k, menus.Transform, 1040, 470, 0, -10);
            inv.upgradeDescriptionTexts[k] = new Text[2];
            inv.upgradeCostTexts[k] = new Text[2];
            inv.upgradePreviewTexts[k] = new Text[2];
            for (int line = 0; line < 2; line++)
            {
                var row = Panel("UpgradeLine" + line, menu.Transform, 1040, 210, 0, 115 - line * 235);
                // Inside the card's frame: the name, the two lines of what it does, and the next level's effect.
                Ui.Label("TrackName", row.Transform, "[" + KindNames[k] + "] " + TrackName(k, line), UiStyle.Smithy.Text, 600, 32, -180, 54, TextAnchor.MiddleLeft);
                inv.upgradeDescriptionTexts[k][line] = Ui.Label("Description", row.Transform, "", UiStyle.Smithy.Text, 620, 64, -166, 4, TextAnchor.MiddleLeft);
                inv.upgradePreviewTexts[k][line] = Ui.Label("Preview", row.Transform, "", UiStyle.Smithy.GainText, 620, 32, -166, -50, TextAnchor.MiddleLeft);
                inv.upgradeCostTexts[k][line] = Ui.Label("Cost", row.Transform, "", UiStyle.Smithy.Heading, 240, 56, 300, 40);
                var ii = Ui.Element("CostIcon", row.Transform, 40, 40, 160, 40).AddComponent<Image>();
                ii.Sprite = SmithyArt.Exp;
                ii.RaycastTarget = false;
                Button("BuyButton", row.Transform, Texts.Get("smithy.buy"), 220, 56, 300, -42, UiStyle.Smithy.GreenButton, inv.UpgradeBuyButton, order: line);
            }
            menu.SetActive(k == 0);
            inv.upgradeMenus[k] = menu;
        }
        Button("UpgradeBackButton", menus.Transform, Texts.Get("smithy.list"), 200, 56, -500, PageBottomRowY, UiStyle.Smithy.GoldButton, inv.PageButton, order: 2);
    }

    // ---- reinforcement page --------------------------------------------------------------------------------

    private static void BuildReinforcePage(Transform parent, Inventory inv)
    {
        var pageGo = FullPage(UpgradeAnimations.ReinforcePage, parent, Texts.Get("smithy.reinforce"));
        Button("ReinforceCloseButton", pageGo.Transform, Texts.Get("smithy.close"), 160, 56, -520, PageTopRowY, UiStyle.Smithy.GoldButton, inv.ReinforcePageButton, order: 1);

        var lists = Ui.Fill("R_Lists", pageGo.Transform);
        Ui.Label("KindHint", lists.Transform, Texts.Get("smithy.reinforce.kindHint"), UiStyle.Smithy.Text, 800, 36, 0, 240);
        for (int k = 0; k < Gear.KindCount; k++)
        {
            var b = Button("ReinforceKind" + k, lists.Transform, KindNames[k], 260, 110, -435 + k * 290, 150, UiStyle.Smithy.GoldButton, inv.ReinforceUpgradeSelectButton, order: k);
            Ui.Icon("ReinforceKindPicture" + k, b.Transform, Gear.Picture(k, Gear.Count(k) - 1), 72, -86, 2);
        }
        BuildEquippedSummary(lists.Transform, inv);
        inv.reinforceSelectBox = Panel("R_selectBox", lists.Transform, 940, 220, 0, -90);
        Ui.Label("ItemHint", inv.reinforceSelectBox.Transform, Texts.Get("smithy.reinforce.itemHint"), UiStyle.Smithy.Text, 800, 36, 0, 64);
        var entries = Ui.Element("Entries", inv.reinforceSelectBox.Transform, 900, 140, 0, -12);
        (inv.reinforceSelectQualityImages, inv.reinforceSelectDestroyedImages, inv.reinforceSelectImages, inv.reinforceSelectButtons) =
            ChoiceEntries(entries.Transform, 124, 170, inv.ReinforceUpgradeToolSelectButton, "R_SelectEntry");

        var detail = Ui.Fill("R_Detail", pageGo.Transform);
        detail.RectTransform!.AnchoredPosition = new Vector2(UpgradeAnimations.Away, 0);

        inv.ReinforceStarBox = Ui.Element("R_StarBox", detail.Transform, 940, 48, 0, 240);
        var stars = SmithyArt.Stars;
        inv.ReinforceStars = new Image[20];
        for (int s = 0; s < inv.ReinforceStars.Length; s++)
        {
            var si = Ui.Element("Star" + s, inv.ReinforceStarBox.Transform, 40, 40, (s - 9.5f) * 46, 0).AddComponent<Image>();
            si.Sprite = s < stars.Length ? stars[s] : null;
            si.RaycastTarget = false;
            inv.ReinforceStars[s] = si;
        }

        inv.ReinforceToolBox = Ui.Element("R_ToolBox", detail.Transform, 210, 210, -420, 40);
        inv.ReinforceToolQualityImage = Ui.Sliced(inv.ReinforceToolBox, GradeFrame);
        inv.ReinforceToolQualityImage.RaycastTarget = false;
        (inv.ReinforceToolDestroyedImage, inv.ReinforceToolImage) = MarkAndPicture(inv.ReinforceToolBox.Transform, "", 8, 24);

        // The success chances: the level line, then success, failure and destruction.
        inv.reinforcePercentInfo = Panel("R_percentInfo", detail.Transform, 400, 230, -70, 40);
        var chances = inv.reinforcePercentInfo.Transform;
        inv.reinforcePercentInfoTexts =
        [
            Ui.Label("LevelLine", chances, "", UiStyle.Smithy.Level, 340, 56, 0, 52),
            Ui.Label("SuccessLine", chances, "", UiStyle.Smithy.Text, 340, 32, 0, 6, TextAnchor.MiddleLeft),
            Ui.Label("FailLine", chances, "", UiStyle.Smithy.Text, 340, 32, 0, -30, TextAnchor.MiddleLeft),
            Ui.Label("DestroyLine", chances, "", UiStyle.Smithy.DangerText, 340, 32, 0, -66, TextAnchor.MiddleLeft),
        ];

        // What the next level adds: a heading and two lines.
        inv.reinforcePlusStatInfo = Panel("R_plusStatInfo", detail.Transform, 440, 250, 370, 40);
        var plus = inv.reinforcePlusStatInfo.Transform;
        inv.reinforcePlusStatInfoTexts =
        [
            // The heading keeps clear of the frame's top border; the lines follow it closely.
            Ui.Label("PlusHeading", plus, Texts.Get("smithy.reinforce.plusHeading"), UiStyle.Smithy.Text, 360, 32, 0, 72),
            Ui.Label("PlusLine1", plus, "", UiStyle.Smithy.GainText, 360, 32, 0, 44),
            Ui.Label("PlusLine2", plus, "", UiStyle.Smithy.GainText, 360, 32, 0, 16),
        ];
        // The same in this player's numbers: what the item does now and after one more level.
        inv.reinforcePreviewText = Ui.Label("R_Preview", plus, "", UiStyle.Smithy.Text, 380, 100, 0, -50, TextAnchor.UpperCenter);

        // What an attempt costs: the gold and stone pictures light up with a price; the heading, the stones, the gold.
        inv.reinforceNeedItemInfo = Panel("R_needItemInfo", detail.Transform, 820, 150, 160, -180);
        var need = inv.reinforceNeedItemInfo.Transform;
        inv.reinforceGoldImage = Ui.Icon("GoldIcon", need, SmithyArt.Gold, 44, 40, -10);
        inv.stoneImage = Ui.Icon("StoneIcon", need, SmithyArt.Stone, 44, -300, -10);
        inv.reinforceItemTexts =
        [
            Ui.Label("NeedHeading", need, "", UiStyle.Smithy.Text, 760, 32, 0, 30),
            Ui.Label("NeedStones", need, "", UiStyle.Smithy.Heading, 220, 56, -160, -10, TextAnchor.MiddleLeft),
            Ui.Label("NeedGold", need, "", UiStyle.Smithy.Text, 320, 56, 240, -10, TextAnchor.MiddleLeft),
        ];

        inv.reinforceStartButton = Button("R_StartButton", detail.Transform, Texts.Get("smithy.reinforce.start"), 220, 90, -420, -180, UiStyle.Smithy.BigRedButton,
            inv.ReinforceUpgradeBuyButton, out inv.reinforceStartButtonText).GameObject;
        // A destroyed item's repair costs an ad: its button stands where the next level's effects would be,
        // away from the start button, so a second press meant for 강화 does not start the ad.
        inv.reinforceRepairButton = Button("R_RepairButton", detail.Transform, Inventory.RepairCaption, 340, 90, 370, 40,
            UiStyle.Smithy.RedButton, inv.ReinforceRepairButton).GameObject;
        inv.reinforceRepairButton.SetActive(false);

        Button("ReinforceBackButton", detail.Transform, Texts.Get("smithy.list"), 200, 56, -500, PageBottomRowY, UiStyle.Smithy.GoldButton, inv.ReinforcePageButton, order: 2);
    }

    /// <summary>What is worn in each slot, a column under each kind button, until a kind is chosen.</summary>
    private static void BuildEquippedSummary(Transform parent, Inventory inv)
    {
        var panel = Panel("R_Equipped", parent, 1180, 260, 0, -110);
        var summary = panel.AddComponent<EquippedSummary>();
        Ui.Label("EquippedHeading", panel.Transform, Texts.Get("smithy.equipped"), UiStyle.Smithy.Text, 400, 32, 0, 76);
        summary.pictures = new Image[Gear.KindCount];
        summary.names = new Text[Gear.KindCount];
        summary.levels = new Text[Gear.KindCount];
        for (int k = 0; k < Gear.KindCount; k++)
        {
            float x = -435 + k * 290;
            summary.pictures[k] = Ui.Icon("EquippedPicture" + k, panel.Transform, null, 72, x, 18);
            summary.names[k] = Ui.Label("EquippedName" + k, panel.Transform, "", UiStyle.Smithy.Text, 240, 32, x, -40);
            summary.levels[k] = Ui.Label("EquippedLevel" + k, panel.Transform, "", UiStyle.Smithy.LevelSmall, 240, 32, x, -76);
        }
        inv.reinforceEquipped = summary;
    }

    // ---- boxes, result, message --------------------------------------------------------------------------------

    private static void BuildBoxes(Transform parent, Inventory inv)
    {
        // Inside the page frame's right edge, each wide enough for its longest figure on one line.
        (inv.goldObject, inv.goldText) = Box("GoldBox", parent, SmithyArt.Gold, 460, 84);
        (inv.reinforceOreObject, inv.reinforceOreText) = Box("StoneBox", parent, SmithyArt.Stone, 250, 460);
        (inv.expObject, inv.expText) = Box("ExpBox", parent, SmithyArt.Exp, 250, 460);
    }

    private static (GameObject Box, Text Text) Box(string name, Transform parent, Sprite icon, float width, float x)
    {
        // The lobby's parchment chip, thin-edged so its figure has the whole height.
        var box = Ui.Panel(name, parent, UiArt.PanelInset, width, 56, x, PageTopRowY);
        box.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Icon(name + "Icon", box.Transform, icon, 36, -width / 2 + 30, 0);
        return (box, Ui.Label(name + "Text", box.Transform, "", UiStyle.Smithy.Text, width - 70, 40, 25, 0, TextAnchor.MiddleRight));
    }

    /// <summary>
    /// The result panel: its face with the grade frame, the destroyed mark and the item; the outcome and the
    /// item's name. It sits over the hammering, whose backdrop keeps the page out of reach.
    /// </summary>
    private static void BuildResult(Transform parent, Inventory inv)
    {
        var result = Panel("R_result", parent, 600, 420, 0, 0);
        result.GetComponent<Image>()!.RaycastTarget = true;
        var face = result.Transform;
        var frame = Ui.Element("ResultFrame", face, 160, 160, 0, 40);
        inv.reinforceResultToolQualityImage = Ui.Sliced(frame, GradeFrame);
        inv.reinforceResultToolQualityImage.RaycastTarget = false;
        (inv.reinforceResultToolDestroyImage, inv.reinforceResultToolImage) = MarkAndPicture(frame.Transform, "Result", 8, 20);
        inv.reinforceResultInfoText = Ui.Label("ResultInfo", face, "", UiStyle.Smithy.Heading, 520, 60, 0, 150);
        inv.reinforceResultNameText = Ui.Label("ResultName", face, "", UiStyle.Smithy.Text, 560, 36, 0, -70);
        Button("ResultCloseButton", face, Texts.Get("smithy.ok"), 200, 60, 0, -150, UiStyle.Smithy.GreenButton, inv.ReinforceCloseResult);
        inv.reinforceResult = result;
    }

    private static void BuildMessagePanel(Transform parent, Inventory inv)
    {
        // At the foot of the screen, where the main view leaves the wall bare and the pages only their
        // frame: the stars, the costs and the buttons stay in sight while it shows.
        var panel = Ui.Element("SystemInfo", parent, 560, 64, 0, -326);
        inv.systemImage = Ui.Sliced(panel, SmithyArt.MessagePanel);
        inv.systemImage.RaycastTarget = false;
        inv.systemText = Ui.Label("SystemText", panel.Transform, "", UiStyle.Smithy.Plain, 500, 36, 0, 0);
        panel.AddComponent<FadeUI>();
        inv.systemInfo = panel;
    }

    // ---- pieces ------------------------------------------------------------------------------------------

    private static Sprite? GradeFrame => SmithyArt.GradeFrame;

    private static GameObject FullPage(string name, Transform parent, string title)
    {
        var page = Ui.Fill(name, parent);
        page.RectTransform!.AnchoredPosition = new Vector2(UpgradeAnimations.Away, 0);
        Ui.Sliced(page, SmithyArt.Panel);
        // Below the page frame's top border, with room for the heading's whole line height.
        Ui.Label(name + "Title", page.Transform, title, UiStyle.Smithy.WallHeading, 260, 72, -300, PageTopRowY);
        return page;
    }

    private static GameObject Panel(string name, Transform parent, float width, float height, float x, float y)
    {
        var go = Ui.Element(name, parent, width, height, x, y);
        Ui.Sliced(go, SmithyArt.Panel).RaycastTarget = false;
        return go;
    }

    /// <summary>A kit button with a centred caption; a number tags it for handlers shared by several buttons.</summary>
    private static Button Button(string name, Transform parent, string caption, float width, float height,
        float x, float y, ButtonStyle style, Action onClick, int? order = null) =>
        Button(name, parent, caption, width, height, x, y, style, onClick, out _, order);

    private static Button Button(string name, Transform parent, string caption, float width, float height,
        float x, float y, ButtonStyle style, Action onClick, out Text label, int? order = null)
    {
        var button = Ui.TextButton(name, parent, caption, width, height, x, y, style, onClick, out label);
        if (order is int o) button.GameObject.AddComponent<Order>().order = o;
        return button;
    }
}
