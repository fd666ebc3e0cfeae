namespace Delve;

/// <summary>
/// The shop scene's layout: the shopkeeper behind his counter in the back, and over it the gold line, the
/// five menu buttons, the list area on the left, the detail panels on the right, the result line and the
/// message panel. The children sit in the order the shop reads them: two images per menu button (face,
/// then selection marker); images [1] and [2] and texts [0] to [2] of the sell panel; text [1] of the buy panel.
/// </summary>
public static class ShopScene
{
    public const int BodySize = 24, TitleSize = 48;

    private static readonly string[] MenuNames = ["곡괭이", "모자", "반지", "목걸이", "판매"];

    // Right-hand column: the shopkeeper above, the detail panels below.
    private const float DetailX = 370, DetailY = -160, DetailWidth = 520, DetailHeight = 330;
    private const float ListX = -270, ListY = -60, ListWidth = 720, ListHeight = 520;

    public static void Build()
    {
        BuildBackdrop();

        var canvasGo = GameObject.CreateUI("ShopCanvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        var shopGo = GameObject.CreateUI("Shop", root);
        shopGo.RectTransform!.Stretch();
        var shop = shopGo.AddComponent<Shop>();
        shop.audio = shopGo.AddComponent<AudioSource>();

        // ---- top bar: back button, title, gold ----
        ShopLook.TextButton("BackButton", root, "< 마을로", 180, 56, -540, 316, shop.GotoMainScene);
        var title = ShopLook.Label("Title", root, "상점", TitleSize, 200, 60, -360, 316);
        title.Color = ShopLook.TitleColor;

        var goldBar = ShopLook.Panel("GoldLine", root, 380, 56, 10, 316, light: false);
        var coin = ShopLook.Element("GoldIcon", goldBar.Transform, 32, 32, -160, 0).AddComponent<Image>();
        coin.Sprite = UiKit.GoldIcon;
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        shop.goldText = ShopLook.Label("GoldText", goldBar.Transform, "", BodySize, 320, 48, 20, 0, TextAnchor.MiddleRight);
        shop.goldText.Color = ShopLook.GoldColor;

        // ---- menu buttons: face and selection marker each, nothing else with an image ----
        var menu = ShopLook.Element("Menu", root, ListWidth, 64, ListX, 246);
        shop.buttonObject = menu;
        for (int k = 0; k < MenuNames.Length; k++)
        {
            var b = ShopLook.Element("MenuButton" + k, menu.Transform, 132, 56, -288 + k * 144, 4);
            var face = b.AddComponent<Image>();
            ShopLook.DressButton(face);
            var marker = ShopLook.Element("Marker", b.Transform, 112, 6, 0, -36).AddComponent<Image>();
            ShopLook.DressMarker(marker);
            marker.RaycastTarget = false;
            var caption = ShopLook.Label("Label", b.Transform, MenuNames[k], BodySize, 124, 48, 0, 2);
            caption.Color = ShopLook.InkColor;
            caption.Outline = null;
            b.AddComponent<Order>().order = k;
            b.AddComponent<Button>().AddListener(shop.MenuButton);
        }

        // ---- list area ----
        var contentGo = ShopLook.Element("Content", root, ListWidth, ListHeight, ListX, ListY);
        shop.content = contentGo.AddComponent<Image>();
        ShopLook.DressPanel(shop.content, light: true);
        shop.content.RaycastTarget = false;

        shop.buyContentBox = ShopLook.Element("BuyContentBox", contentGo.Transform, 0, 0);
        shop.buyContentBox.RectTransform!.Stretch();
        shop.buyContentPanel = ShopLook.Element("BuyContentPanel", shop.buyContentBox.Transform, 0, 0);
        shop.buyContentPanel.RectTransform!.Stretch(8, 8, 8, 8);

        shop.sellContentBox = ShopLook.Element("SellContentBox", contentGo.Transform, 0, 0);
        shop.sellContentBox.RectTransform!.Stretch();
        var emptyHint = ShopLook.Label("EmptyHint", shop.sellContentBox.Transform, "팔 수 있는 광석이 없습니다.\n광산에서 캐 오세요!", BodySize, 600, 80, 0, 40);
        emptyHint.Color = ShopLook.InkColor;
        emptyHint.Outline = null;
        shop.sellEmptyInfo = emptyHint.GameObject;
        shop.sellContentPanel = ShopLook.Element("SellContentPanel", shop.sellContentBox.Transform, 0, 0);
        shop.sellContentPanel.RectTransform!.Stretch(8, 8, 8, 8);

        shop.allSellButton = ShopLook.TextButton("AllSellButton", contentGo.Transform, "모두 판매", 220, 56,
            ListWidth / 2 - 126, -ListHeight / 2 + 40, shop.AllSellButton, green: true).GameObject;

        shop.buySelector = new Prefab("BuySelector", BuyEntry);
        shop.sellSelector = new Prefab("SellSelector", SellEntry);

        // ---- buy detail panel ----
        var buyPanel = ShopLook.Panel("BuySelectPanel", root, DetailWidth, DetailHeight, DetailX, DetailY, light: true);
        shop.buySelectPanel = buyPanel;
        shop.itemNameText = ShopLook.Label("ItemNameText", buyPanel.Transform, "", BodySize, 460, 40, 0, 126);
        shop.itemNameText.Color = ShopLook.InkColor;
        shop.itemNameText.Outline = null;
        var price = ShopLook.Label("BuyGoldText", buyPanel.Transform, "", BodySize, 340, 36, 50, 90, TextAnchor.MiddleLeft);
        price.Color = ShopLook.PriceColor;
        price.Outline = null;
        var priceCoin = ShopLook.Element("PriceIcon", buyPanel.Transform, 28, 28, -140, 90).AddComponent<Image>();
        priceCoin.Sprite = UiKit.GoldIcon;
        priceCoin.PreserveAspect = true;
        priceCoin.RaycastTarget = false;
        var itemSlot = ShopLook.Element("ItemSlot", buyPanel.Transform, 120, 120, -170, 4).AddComponent<Image>();
        ShopLook.DressSlot(itemSlot);
        itemSlot.RaycastTarget = false;
        shop.itemImage = ShopLook.Element("ItemImage", itemSlot.Transform, 96, 96).AddComponent<Image>();
        shop.itemImage.PreserveAspect = true;
        shop.itemImage.RaycastTarget = false;

        var pickInfo = ShopLook.Element("PickInfo", buyPanel.Transform, 300, 150, 70, 4);
        shop.pickInfoText = ShopLook.Label("PickInfoText", pickInfo.Transform, "", BodySize, 300, 36, 0, 54, TextAnchor.MiddleLeft);
        shop.pickInfoText.Color = ShopLook.InkColor;
        shop.pickInfoText.Outline = null;
        shop.pickSlider01 = Bar("DurabilityBar", pickInfo.Transform, "내구도", 8, ShopLook.DurabilityColor);
        shop.pickSlider02 = Bar("SpeedBar", pickInfo.Transform, "채광 속도", -44, ShopLook.SpeedColor);

        var accessoryInfo = ShopLook.Element("AccessoryInfo", buyPanel.Transform, 300, 150, 70, 4);
        shop.accessoryInfoText01 = ShopLook.Label("AccessoryInfoText01", accessoryInfo.Transform, "", BodySize, 300, 36, 0, 40, TextAnchor.MiddleLeft);
        shop.accessoryInfoText01.Color = ShopLook.InkColor;
        shop.accessoryInfoText01.Outline = null;
        shop.accessoryInfoText02 = ShopLook.Label("AccessoryInfoText02", accessoryInfo.Transform, "", BodySize, 300, 72, 0, -16, TextAnchor.UpperLeft);
        shop.accessoryInfoText02.Color = ShopLook.InkSoftColor;
        shop.accessoryInfoText02.Outline = null;

        shop.buyButton = ShopLook.TextButton("BuyButton", buyPanel.Transform, "구매", 200, 56, 0, -124, shop.BuyButton, green: true).GameObject;

        // ---- sell detail panel: [1] grade slot, [2] ore picture; texts [0] title, [1] amount, [2] value ----
        var sellPanel = ShopLook.Panel("SellSelectPanel", root, DetailWidth, DetailHeight, DetailX, DetailY, light: true);
        shop.sellSelectPanel = sellPanel;
        var oreSlot = ShopLook.Element("OreSlot", sellPanel.Transform, 120, 120, -170, 30).AddComponent<Image>();
        ShopLook.DressTile(oreSlot);
        oreSlot.RaycastTarget = false;
        var orePicture = ShopLook.Element("OreImage", oreSlot.Transform, 96, 96).AddComponent<Image>();
        orePicture.PreserveAspect = true;
        orePicture.RaycastTarget = false;
        var oreTitle = ShopLook.Label("OreTitle", sellPanel.Transform, "", BodySize, 460, 40, 0, 126);
        oreTitle.Outline = ShopLook.TitleOutline;

        var sellInfo = ShopLook.Element("SellInfo", sellPanel.Transform, 0, 0);
        sellInfo.RectTransform!.Stretch();
        var num = ShopLook.Label("SellNumText", sellInfo.Transform, "", BodySize, 200, 36, 130, 60, TextAnchor.MiddleRight);
        num.Color = ShopLook.InkColor;
        num.Outline = null;
        var value = ShopLook.Label("SellGoldText", sellInfo.Transform, "", BodySize, 280, 36, 90, 18, TextAnchor.MiddleRight);
        value.Color = ShopLook.PriceColor;
        value.Outline = null;
        ShopLook.Label("SellNumLabel", sellInfo.Transform, "판매 수량", BodySize, 140, 36, -20, 60, TextAnchor.MiddleLeft).Color = ShopLook.InkSoftColor;
        ShopLook.Label("SellGoldLabel", sellInfo.Transform, "판매가", BodySize, 140, 36, -20, 18, TextAnchor.MiddleLeft).Color = ShopLook.InkSoftColor;
        foreach (var t in sellInfo.GetComponentsInChildren<Text>()) if (t.Name.EndsWith("Label")) t.Outline = null;
        var amount = ShopLook.Slider("SellSlider", sellInfo.Transform, 440, 28, 0, -52, ShopLook.AmountColor, interactable: true);
        amount.WholeNumbers = true;
        amount.MinValue = 0;
        amount.GameObject.AddComponent<ShopSlider>().slider = amount;
        var hint = ShopLook.Label("SliderHint", sellInfo.Transform, "← → / 휠: 1개씩", BodySize, 440, 28, 0, -84);
        hint.Color = ShopLook.InkSoftColor;
        hint.Outline = null;
        ShopLook.TextButton("SellButton", sellInfo.Transform, "판매", 200, 56, 0, -124, shop.SellButton, green: true);

        shop.buyOrSellInfos = [pickInfo, accessoryInfo, sellInfo];

        // ---- result line and message panel, over everything and never in the way of a press ----
        var overlay = GameObject.CreateUI("ShopOverlay");
        overlay.AddComponent<Canvas>().SortingOrder = 10;
        shop.plusGoldText = ShopLook.Label("PlusGoldText", overlay.Transform, "", BodySize, 420, 96, 320, 262);
        shop.plusGoldText.Outline = ShopLook.TitleOutline;
        shop.plusGoldText.GameObject.AddComponent<FadeUI>();

        var info = ShopLook.Element("SystemInfo", overlay.Transform, 560, 96, 0, 0);
        var infoImage = info.AddComponent<Image>();
        ShopLook.DressMessage(infoImage);
        infoImage.RaycastTarget = false;
        ShopLook.Label("SystemInfoText", info.Transform, "", BodySize, 520, 72).Outline = null;
        info.AddComponent<FadeUI>();
        shop.systemInfo = info;
    }

    /// <summary>A sell list entry: a tile in the ore's grade colour, the ore on it and the count under it.</summary>
    private static GameObject SellEntry()
    {
        var go = EntryTile("SellSelector", Delve.Shop.SellCell);
        ShopLook.Element("Picture", go.Transform, 64, 64, 0, 14).AddComponent<Image>().PreserveAspect = true;
        ShopLook.Label("Text", go.Transform, "", BodySize, Delve.Shop.SellCell.X - 4, 28, 0, -32);
        return Finish(go);
    }

    /// <summary>A buy list entry: a tile in the menu's colour, the item's picture and its name on two lines.</summary>
    private static GameObject BuyEntry()
    {
        var go = EntryTile("BuySelector", Delve.Shop.BuyCell);
        ShopLook.Element("Picture", go.Transform, 96, 96, 0, 28).AddComponent<Image>().PreserveAspect = true;
        var name = ShopLook.Label("Text", go.Transform, "", BodySize, Delve.Shop.BuyCell.X - 8, 56, 0, -52);
        name.LineSpacing = 0.9f;
        return Finish(go);
    }

    private static GameObject EntryTile(string name, Vector2 size)
    {
        var go = GameObject.CreateUI(name);
        go.RectTransform!.SizeDelta = size;
        ShopLook.DressTile(go.AddComponent<Image>());
        return go;
    }

    private static GameObject Finish(GameObject go)
    {
        foreach (var img in go.GetComponentsInChildren<Image>()) if (img.GameObject != go) img.RaycastTarget = false;
        go.AddComponent<Order>();
        go.AddComponent<Button>();
        return go;
    }

    /// <summary>A labelled bar that shows a value against the best pickaxe's; it cannot be dragged.</summary>
    private static Slider Bar(string name, Transform parent, string label, float y, Color fill)
    {
        var caption = ShopLook.Label(name + "Label", parent, label, BodySize, 110, 32, -95, y, TextAnchor.MiddleLeft);
        caption.Color = ShopLook.InkSoftColor;
        caption.Outline = null;
        return ShopLook.Slider(name, parent, 180, 22, 55, y, fill, interactable: false);
    }

    private static void BuildBackdrop()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Color.FromHex("#2a1a10");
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
            if (ore < SaveScript.jems.Count && SaveScript.jems[ore].sprite is Sprite s)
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
