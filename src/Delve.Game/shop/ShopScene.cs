namespace Delve;

/// <summary>
/// The shop scene's layout: the shopkeeper behind his counter in the back, and over it the gold line, the
/// five menu buttons, the list area on the left, the detail panels on the right, the result line and the
/// message panel. It hands the shop every widget the shop writes to: the two images of each menu button
/// (face, then selection marker), the sell panel's grade slot, ore picture and three texts, the buy panel's
/// price, and each list entry's tile, picture and caption.
/// </summary>
public static class ShopScene
{
    private static string MenuName(int menu) => menu < 4 ? Texts.Get($"gear.kind{menu}") : Texts.Get("shop.menu.sell");

    // Right-hand column: the shopkeeper above, the detail panels below.
    private const float DetailX = 370, DetailY = -150, DetailWidth = 520, DetailHeight = 400;
    // Wide enough that the cards keep a margin inside the frame's wood border.
    private const float ListX = -272, ListY = -60, ListWidth = 734, ListHeight = 520;
    /// <summary>How far the list's entries keep from the list frame's edges, clear of its wood border.</summary>
    internal const float ListInset = (ListWidth - Delve.Shop.ListAreaWidth) / 2;

    public static void Build()
    {
        BuildBackdrop();

        var canvasGo = GameObject.CreateUI("ShopCanvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        var shopGo = Ui.Fill("Shop", root);
        var shop = shopGo.AddComponent<Shop>();
        shop.audio = shopGo.AddComponent<AudioSource>();
        // With no detail panel open, the back key walks back to the village as the back button does.
        Closable.AddScreenBack(shopGo, shop.GotoMainScene);

        // ---- top bar: back button, title, gold ----
        Ui.TextButton("BackButton", root, Texts.Get("shop.back"), 180, 56, -540, 316, UiStyle.Shop.Button, shop.GotoMainScene);
        Ui.Label("Title", root, Texts.Get("lobby.shop"), UiStyle.Shop.Heading, 200, 60, -360, 316);

        // Wide enough for the largest sum the purse can hold on one line.
        var goldBar = Ui.Panel("GoldLine", root, UiArt.PanelDark, 480, 56, 10, 316);
        Ui.Icon("GoldIcon", goldBar.Transform, UiArt.GoldIcon, 32, -210, 0);
        shop.goldText = Ui.Label("GoldText", goldBar.Transform, "", UiStyle.Shop.Gold, 400, 48, 14, 0, TextAnchor.MiddleRight);

        // ---- menu buttons: face and selection marker each ----
        var menu = Ui.Element("Menu", root, ListWidth, 64, ListX, 246);
        shop.buttonObject = menu;
        var menuImages = new List<Image>();
        for (int k = 0; k < 5; k++)
        {
            var b = Ui.Element("MenuButton" + k, menu.Transform, 132, 56, -288 + k * 144, 4);
            // light parchment, so the menu's tint shows on it
            menuImages.Add(Ui.Sliced(b, UiArt.PanelInset));
            var marker = Ui.Sliced(Ui.Element("Marker", b.Transform, 112, 6, 0, -36), UiArt.White);
            marker.RaycastTarget = false;
            menuImages.Add(marker);
            Ui.Label("Label", b.Transform, MenuName(k), UiStyle.Shop.Text, 124, 48, 0, 2);
            b.AddComponent<Order>().order = k;
            b.AddComponent<Button>().AddListener(shop.MenuButton);
        }
        shop.buttonImages = menuImages.ToArray();

        // ---- list area ----
        var contentGo = Ui.Element("Content", root, ListWidth, ListHeight, ListX, ListY);
        shop.content = Ui.Sliced(contentGo, UiArt.Panel);
        shop.content.RaycastTarget = false;

        shop.buyContentBox = Ui.Fill("BuyContentBox", contentGo.Transform);
        // The entries keep inside the frame's wood border.
        shop.buyContentPanel = Ui.Fill("BuyContentPanel", shop.buyContentBox.Transform, ListInset, ListInset, ListInset, ListInset);

        shop.sellContentBox = Ui.Fill("SellContentBox", contentGo.Transform);
        shop.sellEmptyInfo = Ui.Label("EmptyHint", shop.sellContentBox.Transform, Texts.Get("shop.empty"),
            UiStyle.Shop.Text, 600, 80, 0, 40).GameObject;
        shop.sellContentPanel = Ui.Fill("SellContentPanel", shop.sellContentBox.Transform, ListInset, ListInset, ListInset, ListInset);

        // In the top bar beside the gold it turns the ores into, where a full list of ores leaves it room.
        shop.allSellButton = Ui.TextButton("AllSellButton", root, Texts.Get("shop.sellAll"), 220, 56, 380, 316,
            UiStyle.Shop.GreenButton, shop.AllSellButton).GameObject;

        shop.buySelector = new Prefab("BuySelector", BuyEntry);
        shop.sellSelector = new Prefab("SellSelector", SellEntry);

        // ---- buy detail panel ----
        var buyPanel = Ui.Panel("BuySelectPanel", root, UiArt.Panel, DetailWidth, DetailHeight, DetailX, DetailY);
        shop.buySelectPanel = buyPanel;
        Closable.Add(buyPanel, shop.CloseDetail);
        shop.itemNameText = Ui.Label("ItemNameText", buyPanel.Transform, "", UiStyle.Shop.Text, 460, 36, 0, 136);
        // The price is centred under the name, as the name is; it is in the price colour, so it needs no coin beside it.
        shop.buyGoldText = Ui.Label("BuyGoldText", buyPanel.Transform, "", UiStyle.Shop.PriceText, 460, 36, 0, 102);
        var itemSlot = Ui.Sliced(Ui.Element("ItemSlot", buyPanel.Transform, 104, 104, -170, 34), UiArt.Slot);
        itemSlot.RaycastTarget = false;
        shop.itemImage = Ui.Picture(Ui.Element("ItemImage", itemSlot.Transform, 84, 84));

        var pickInfo = Ui.Element("PickInfo", buyPanel.Transform, 300, 150, 70, 20);
        shop.pickInfoText = Ui.Label("PickInfoText", pickInfo.Transform, "", UiStyle.Shop.Text, 300, 36, 0, 54, TextAnchor.MiddleLeft);
        shop.pickSlider01 = Bar("DurabilityBar", pickInfo.Transform, Texts.Get("preview.durability"), 8, UiStyle.Shop.Durability);
        shop.pickSlider02 = Bar("SpeedBar", pickInfo.Transform, Texts.Get("shop.pick.speed"), -44, UiStyle.Shop.Speed);

        var accessoryInfo = Ui.Element("AccessoryInfo", buyPanel.Transform, 300, 150, 70, 20);
        shop.accessoryInfoText01 = Ui.Label("AccessoryInfoText01", accessoryInfo.Transform, "", UiStyle.Shop.Text, 300, 36, 0, 40, TextAnchor.MiddleLeft);
        // The effect's line spans the panel under the picture, so it reads on one line, brackets and all.
        shop.accessoryInfoText02 = Ui.Label("AccessoryInfoText02", accessoryInfo.Transform, "", UiStyle.Shop.Soft, 456, 36, -70, -60);

        // What buying it changes against what is worn now, in the numbers the mine and the shop use.
        shop.buyPreviewText = Ui.Label("BuyPreviewText", buyPanel.Transform, "", UiStyle.Shop.Text, 456, 60, 0, -80);
        shop.buyButton = Ui.TextButton("BuyButton", buyPanel.Transform, Texts.Get("smithy.buy"), 200, 52, 0, -138, UiStyle.Shop.GreenButton, shop.BuyButton).GameObject;
        // In the purchase button's place for an item already bought.
        shop.ownedInfo = Ui.Label("OwnedInfo", buyPanel.Transform, Delve.Shop.OwnedInfoText, UiStyle.Shop.Soft, 420, 40, 0, -138).GameObject;
        shop.ownedInfo.SetActive(false);

        // ---- sell detail panel: the grade slot with the ore on it, the title, the amount and its value ----
        var sellPanel = Ui.Panel("SellSelectPanel", root, UiArt.Panel, DetailWidth, DetailHeight, DetailX, DetailY);
        shop.sellSelectPanel = sellPanel;
        Closable.Add(sellPanel, shop.CloseDetail);
        shop.sellGradeImage = Ui.Sliced(Ui.Element("OreSlot", sellPanel.Transform, 120, 120, -170, 30), UiArt.White);
        shop.sellGradeImage.RaycastTarget = false;
        shop.sellOreImage = Ui.Picture(Ui.Element("OreImage", shop.sellGradeImage.Transform, 96, 96));
        shop.sellTitleText = Ui.Label("OreTitle", sellPanel.Transform, "", UiStyle.Shop.Text, 460, 40, 0, 126);

        var sellInfo = Ui.Fill("SellInfo", sellPanel.Transform);
        shop.sellNumText = Ui.Label("SellNumText", sellInfo.Transform, "", UiStyle.Shop.Text, 200, 36, 130, 60, TextAnchor.MiddleRight);
        shop.sellGoldText = Ui.Label("SellGoldText", sellInfo.Transform, "", UiStyle.Shop.PriceText, 280, 36, 90, 18, TextAnchor.MiddleRight);
        Ui.Label("SellNumLabel", sellInfo.Transform, Texts.Get("shop.sell.amount"), UiStyle.Shop.Soft, 140, 36, -20, 60, TextAnchor.MiddleLeft);
        Ui.Label("SellGoldLabel", sellInfo.Transform, Texts.Get("shop.sell.price"), UiStyle.Shop.Soft, 140, 36, -20, 18, TextAnchor.MiddleLeft);
        var amount = Ui.Slider("SellSlider", sellInfo.Transform, 440, 28, 0, -52, UiStyle.Shop.Amount, interactable: true);
        amount.WholeNumbers = true;
        amount.MinValue = 0;
        var amountSlider = amount.GameObject.AddComponent<ShopSlider>();
        amountSlider.slider = amount;
        amountSlider.shop = shop;
        shop.sellSlider = amount;
        Ui.Label("SliderHint", sellInfo.Transform, Texts.Get("shop.sell.hint"), UiStyle.Shop.Soft, 440, 28, 0, -84);
        shop.sellButton = Ui.TextButton("SellButton", sellInfo.Transform, Texts.Get("shop.menu.sell"), 200, 56, 0, -124, UiStyle.Shop.GreenButton, shop.SellButton);

        shop.buyOrSellInfos = [pickInfo, accessoryInfo, sellInfo];

        // ---- result line and message panel, over everything and never in the way of a press ----
        var overlay = GameObject.CreateUI("ShopOverlay");
        overlay.AddComponent<Canvas>().SortingOrder = 10;
        shop.plusGoldText = Ui.Label("PlusGoldText", overlay.Transform, "", UiStyle.Shop.Edged, 420, 96, 320, 262);
        shop.plusGoldText.GameObject.AddComponent<FadeUI>();

        // A framed parchment on the counter under the keeper's face, above the detail panel's name line and
        // clear of the list; the shop shows and fades it.
        // The thin-edged parchment of the chips: its face holds the line in a low strip.
        var info = Ui.Element("SystemInfo", overlay.Transform, 460, 64, 370, 36);
        shop.systemImage = Ui.Sliced(info, UiArt.PanelInset);
        shop.systemImage.RaycastTarget = false;
        shop.systemText = Ui.Label("SystemInfoText", info.Transform, "", UiStyle.Shop.Message, 420, 36);
        info.AddComponent<FadeUI>();
        shop.systemInfo = info;
    }

    /// <summary>A sell list entry: a tile in the ore's grade colour, the ore on it and the count under it.</summary>
    private static GameObject SellEntry()
    {
        var (go, entry) = EntryTile("SellSelector", Delve.Shop.SellCell);
        entry.picture = Ui.Picture(Ui.Element("Picture", go.Transform, 64, 64, 0, 14));
        entry.caption = Ui.Label("Text", go.Transform, "", UiStyle.Shop.Edged, Delve.Shop.SellCell.X - 4, 28, 0, -32);
        entry.highlight = Highlight(go.Transform);
        return go;
    }

    /// <summary>A buy list entry: a tile in the menu's colour, the item's picture and its name on two lines.</summary>
    private static GameObject BuyEntry()
    {
        var (go, entry) = EntryTile("BuySelector", Delve.Shop.BuyCell);
        entry.picture = Ui.Picture(Ui.Element("Picture", go.Transform, 96, 96, 0, 28));
        entry.caption = Ui.Label("Text", go.Transform, "", UiStyle.Shop.EntryName, Delve.Shop.BuyCell.X - 8, 56, 0, -52);
        // An item already bought says so in words on its corner, not by its grey tile alone.
        var owned = Ui.Panel("OwnedMark", go.Transform, UiArt.PanelDark, 64, 32, -4, -4, new Vector2(1f, 1f));
        owned.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label("OwnedMarkText", owned.Transform, Delve.Shop.OwnedText, UiStyle.Shop.Edged, 60, 28);
        entry.ownedMark = owned;
        owned.SetActive(false);
        entry.highlight = Highlight(go.Transform);
        return go;
    }

    /// <summary>The chosen entry's frame: a thick dark ring just inside the tile, over its picture.</summary>
    private static GameObject Highlight(Transform tile)
    {
        var go = Ui.Fill("Highlight", tile);
        Ui.Sliced(go, UiArt.SlotFrame, UiStyle.Shop.Selected).RaycastTarget = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>An entry's tile: a plain plate the shop tints by grade or by menu, which is the entry's button.</summary>
    private static (GameObject Go, ShopEntry Entry) EntryTile(string name, Vector2 size)
    {
        var go = GameObject.CreateUI(name);
        go.RectTransform!.SizeDelta = size;
        var entry = go.AddComponent<ShopEntry>();
        entry.tile = Ui.Sliced(go, UiArt.White);
        go.AddComponent<Order>();
        go.AddComponent<Button>();
        return (go, entry);
    }

    /// <summary>A labelled bar that shows a value against the best pickaxe's; it cannot be dragged.</summary>
    private static Slider Bar(string name, Transform parent, string label, float y, Color fill)
    {
        Ui.Label(name + "Label", parent, label, UiStyle.Shop.Soft, 110, 32, -95, y, TextAnchor.MiddleLeft);
        return Ui.Slider(name, parent, 180, 22, 55, y, fill, interactable: false);
    }

    private static void BuildBackdrop()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraLetterbox>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = UiStyle.Shop.Backdrop;
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var back = new GameObject("Backdrop");
        Put(back, "Wall", ShopArt.Wall, new Vector3(0, 0, 0), 1f, -10);
        Put(back, "Shelf", ShopArt.Shelf, new Vector3(5.1f, 3.4f, 0), 1f, -5);
        Put(back, "Keeper", ShopArt.Keeper, new Vector3(5.1f, 1.3f, 0), 3f, 0);
        Put(back, "Counter", ShopArt.Counter, new Vector3(5.1f, -1.0f, 0), 1f, 5);
        Put(back, "CounterCoins", ShopArt.Coins, new Vector3(3.4f, 0.47f, 0), 1.5f, 6);

        // A few fine ores on show at the end of the shelf, clear of the result line, as far as their pictures exist.
        float x = 7.1f;
        foreach (int ore in new[] { 3, 14, 20 })
        {
            if (ore < GameData.ores.Length && GameData.ores[ore].sprite is Sprite s)
                Put(back, "ShelfOre" + ore, s, new Vector3(x, 3.95f, 0), 0.6f, -4);
            x += 0.6f;
        }
    }

    private static void Put(GameObject parent, string name, Sprite sprite, Vector3 at, float scale, int order)
    {
        var go = new GameObject(name, parent.Transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
