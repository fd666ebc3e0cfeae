namespace Delve;

/// <summary>
/// The shop: ores from the mine are sold for gold here, and gold buys pickaxes, hats, rings and pendants.
/// Everything it changes lives in the save record; the screen itself is rebuilt from the record whenever a
/// menu is chosen or a trade is made. The buttons of the scene call the public operations; a handler shared
/// by several controls reads the <see cref="Order"/> tag of the one just pressed.
/// </summary>
public class Shop : Behaviour
{
    // ---- set by the scene ---------------------------------------------------------------------------
    public Text goldText = null!;
    public GameObject buttonObject = null!;
    public Image content = null!;
    public GameObject buyContentBox = null!, sellContentBox = null!;
    public GameObject buyContentPanel = null!, sellContentPanel = null!;
    public GameObject buySelectPanel = null!, sellSelectPanel = null!;
    public Prefab buySelector = null!, sellSelector = null!;
    public GameObject buyButton = null!, allSellButton = null!;
    /// <summary>The line in the purchase button's place for an item already owned.</summary>
    public GameObject? ownedInfo;
    public static string OwnedText => Texts.Get("shop.owned");
    public static string OwnedInfoText => Texts.Get("shop.owned.info");
    /// <summary>What the chosen item changes against the one worn now (empty for an item already owned).</summary>
    public Text? buyPreviewText;
    public Text plusGoldText = null!;
    public GameObject systemInfo = null!;
    public GameObject[] buyOrSellInfos = new GameObject[3];
    public Text pickInfoText = null!;
    public Slider pickSlider01 = null!, pickSlider02 = null!;
    public Text accessoryInfoText01 = null!, accessoryInfoText02 = null!;
    public Image itemImage = null!;
    public Text itemNameText = null!;
    public AudioSource audio = null!;

    /// <summary>The line shown in the sell area while the player has no ore at all.</summary>
    public GameObject sellEmptyInfo = null!;

    /// <summary>The sell panel's grade slot, the ore's picture on it and its title line.</summary>
    public Image sellGradeImage = null!, sellOreImage = null!;
    public Text sellTitleText = null!;

    /// <summary>The message panel's plate and line.</summary>
    public Image systemImage = null!;
    public Text systemText = null!;

    /// <summary>The sell panel's amount and value lines, its amount slider and its sell button.</summary>
    public Text sellGoldText = null!;
    public Slider sellSlider = null!;
    public Text sellNumText = null!;
    public Button sellButton = null!;
    public Text buyGoldText = null!;
    /// <summary>Two per menu button: 2k is button k's face, 2k + 1 its selection marker.</summary>
    public Image[] buttonImages = [];
    public Color[] buttonColors = [];

    public int buttonNum;
    public int menuIndex;

    /// <summary>Catalog index of the chosen entry: a pickaxe, an accessory of the current menu, or an ore.</summary>
    public static int listIndex;

    /// <summary>
    /// Where the entries of a list sit: rows of fixed cells from the top left of the list area. All 26 ores
    /// fit in four rows of small cells; the five items of a buy list get cells wide enough for their names
    /// ("다이아 반지"), all inside the list frame's border.
    /// </summary>
    internal static readonly Vector2 SellCell = new(88, 100), BuyCell = new(124, 170);
    internal const float CellGap = 8, ListAreaWidth = 680;

    public const int SellMenu = 4;

    private static readonly Color ResultColor = new(1f, 1f, 0f, 1f);

    static Shop() => Statics.Register(typeof(Shop), static () =>
    {
        listIndex = 0;
    });

    protected override void Start()
    {
        buttonNum = 5;
        buttonColors =
        [
            new Color(1f, 1f, 0.8f, 1f),
            new Color(1f, 0.8f, 0.8f, 1f),
            new Color(0.8f, 1f, 1f, 1f),
            new Color(0.8f, 0.8f, 1f, 1f),
            new Color(0.8f, 1f, 0.8f, 1f),
        ];
        for (int k = 0; k < buttonNum; k++)
        {
            buttonImages[2 * k].Color = buttonColors[k];
            buttonImages[2 * k + 1].Color = buttonColors[k];
        }

        allSellButton.SetActive(false);
        buySelectPanel.SetActive(false);
        sellSelectPanel.SetActive(false);
        WriteGold();

        plusGoldText.Color = new Color(1f, 1f, 0f, 0f);
        systemImage.Color = new Color(1f, 1f, 1f, 0f);
        systemText.Color = new Color(0f, 0f, 0f, 0f);

        menuIndex = SellMenu;
        // Whatever the previous screen left selected is gone with its scene: the shop opens on the sell menu.
        GameHost.Require().UI.Selected = null;
        MenuButton();
    }

    // ---- menus and lists ----------------------------------------------------------------------------

    /// <summary>Switches to the menu of the pressed menu button (or keeps the menu) and rebuilds its list.</summary>
    public void MenuButton()
    {
        var pressed = PressedOrder();
        if (pressed != null)
        {
            menuIndex = pressed.order;
            audio.PlayEffect(SoundId.Button);
        }

        for (int k = 0; k < buttonNum; k++) buttonImages[2 * k + 1].GameObject.SetActive(false);
        buttonImages[2 * menuIndex + 1].GameObject.SetActive(true);
        content.Color = buttonColors[menuIndex];

        buySelectPanel.SetActive(false);
        sellSelectPanel.SetActive(false);
        ClearEntries(buyContentPanel);
        ClearEntries(sellContentPanel);

        var data = GameData.saveData;
        if (menuIndex == SellMenu)
        {
            sellContentBox.SetActive(true);
            allSellButton.SetActive(true);
            buyContentBox.SetActive(false);
            int slot = 0;
            for (int grade = GameData.qualityNum; grade >= 0; grade--)
                for (int i = 0; i < GameData.totalItemNum; i++)
                {
                    var ore = GameData.ores[i];
                    if (ore.quality != grade || data.hasItemNums[i] <= 0) continue;
                    var entry = AddEntry(sellSelector, sellContentPanel, SellCell, slot++, i, SellSelectButton);
                    entry.tile.Color = GameData.qualityColors[grade] * 0.8f;
                    entry.picture.Sprite = ore.sprite;
                    entry.caption.Content = "x" + MoneyText.ShortCount(data.hasItemNums[i]);
                    // Six characters ("x9999만") are wider than the card at the list's size.
                    Ui.Style(entry.caption, entry.caption.Content.Length > 5 ? UiStyle.Shop.EdgedSmall : UiStyle.Shop.Edged);
                    entry.GameObject.Name = "SellEntry_" + i;
                }
            sellEmptyInfo.SetActive(slot == 0);
            // Nothing to sell: the button is shown greyed out, and a press on it does nothing.
            allSellButton.GetComponent<Button>()!.Interactable = slot > 0;
            return;
        }

        buyContentBox.SetActive(true);
        sellContentBox.SetActive(false);
        allSellButton.SetActive(false);
        // The wooden pickaxe is what every miner starts with; it is never for sale.
        int first = menuIndex == 0 ? 1 : 0;
        int count = Gear.Count(menuIndex);
        for (int i = first; i < count; i++)
        {
            var entry = AddEntry(buySelector, buyContentPanel, BuyCell, i - first, i, BuySelectButton);
            bool owned = Gear.IsOwned(menuIndex, i);
            entry.tile.Color = owned ? Color.White * 0.5f : buttonColors[menuIndex];
            entry.ownedMark?.SetActive(owned);
            entry.picture.Sprite = Gear.Picture(menuIndex, i);
            entry.caption.Content = CardName(menuIndex, i);
            entry.GameObject.Name = "BuyEntry_" + i;
        }
    }

    /// <summary>
    /// The back key on a detail panel: puts it away and unframes its entry, leaving the list and the menu
    /// as they are. Done here rather than through the menu button, which would take its menu from the
    /// number on the entry just pressed.
    /// </summary>
    public void CloseDetail()
    {
        buySelectPanel.SetActive(false);
        sellSelectPanel.SetActive(false);
        foreach (var panel in new[] { buyContentPanel, sellContentPanel })
            foreach (var entry in panel.GetComponentsInChildren<ShopEntry>(includeInactive: true))
                entry.highlight?.SetActive(false);
    }

    /// <summary>Frames the list's entry for the item or ore now shown in the detail panel, and only that one.</summary>
    private void MarkChosen(GameObject panel)
    {
        foreach (var entry in panel.GetComponentsInChildren<ShopEntry>(includeInactive: true))
            if (entry.highlight != null && !entry.GameObject.IsDestroying)
                entry.highlight.SetActive(entry.GetComponent<Order>()?.order == listIndex);
    }

    private static ShopEntry AddEntry(Prefab template, GameObject parent, Vector2 cell, int slot, int index, Action onPress)
    {
        var entry = GameObject.Instantiate(template, parent.Transform);
        var rt = entry.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        int columns = (int)((ListAreaWidth - CellGap) / (cell.X + CellGap));
        rt.AnchoredPosition = new Vector2(CellGap + slot % columns * (cell.X + CellGap), -CellGap - slot / columns * (cell.Y + CellGap));
        var order = entry.GetComponent<Order>() ?? entry.AddComponent<Order>();
        order.order = index;
        entry.GetComponent<Button>()!.AddListener(onPress);
        return entry.GetComponent<ShopEntry>()!;
    }

    private static void ClearEntries(GameObject panel)
    {
        foreach (var tag in panel.GetComponentsInChildren<Order>(includeInactive: true))
            GameObject.Destroy(tag.GameObject);
    }

    /// <summary>The tag of the control just pressed, if it is still there and carries one.</summary>
    private static Order? PressedOrder()
    {
        var selected = GameHost.Require().UI.Selected;
        if (selected == null || selected.IsDestroying) return null;
        return selected.GetComponent<Order>();
    }

    // ---- buying -------------------------------------------------------------------------------------

    /// <summary>Shows what the pressed list entry is and does before it is bought.</summary>
    public void BuySelectButton()
    {
        var pressed = PressedOrder();
        if (pressed != null) listIndex = pressed.order;
        audio.PlayEffect(SoundId.Button);
        buySelectPanel.SetActive(true);
        sellSelectPanel.SetActive(false);
        foreach (var info in buyOrSellInfos) info.SetActive(false);
        buyOrSellInfos[menuIndex == 0 ? 0 : 1].SetActive(true);

        MarkChosen(buyContentPanel);
        itemImage.Sprite = Gear.Picture(menuIndex, listIndex);
        itemNameText.Content = Gear.Name(menuIndex, listIndex);
        buyGoldText.Content = MoneyText.Gold(Gear.Price(menuIndex, listIndex));

        int n = listIndex + 1;
        if (menuIndex == 0)
        {
            var pick = GameData.picks[listIndex];
            var best = GameData.picks[GameData.pickNum - 1];
            pickInfoText.Content = Texts.Format("shop.pick.info", ("step", n));
            pickSlider01.MaxValue = best.durability;
            pickSlider01.Value = pick.durability;
            pickSlider02.MaxValue = 1f / best.breakTime;
            pickSlider02.Value = 1f / pick.breakTime;
        }
        else
        {
            float f = Gear.Strength(menuIndex, listIndex);
            switch (menuIndex)
            {
                case 1:
                    accessoryInfoText01.Content = Texts.Format("shop.hat.info", ("step", n));
                    accessoryInfoText02.Content = Texts.Format("shop.hat.effect", ("percent", Number(f * 100f)));
                    break;
                case 2:
                    accessoryInfoText01.Content = Texts.Format("shop.ring.info", ("step", n));
                    accessoryInfoText02.Content = Texts.Format("shop.ring.effect", ("percent", Number(f * 100f)));
                    break;
                default:
                    accessoryInfoText01.Content = Texts.Format("shop.pendant.info", ("step", n));
                    accessoryInfoText02.Content = Texts.Format("shop.pendant.effect", ("count", Number(f)));
                    break;
            }
        }
        bool owned = Gear.IsOwned(menuIndex, listIndex);
        if (buyPreviewText != null) buyPreviewText.Content = owned ? "" : string.Join("\n", GearPreview.Buy(GameData.saveData, menuIndex, listIndex));
        buyButton.SetActive(!owned);
        ownedInfo?.SetActive(owned);
    }

    /// <summary>Buys the chosen item if the gold covers its price, and equips it at once.</summary>
    public void BuyButton()
    {
        // An owned item has no purchase button; a second purchase must never take the gold twice.
        if (menuIndex == SellMenu || Gear.IsOwned(menuIndex, listIndex)) return;
        var data = GameData.saveData;
        long price = Gear.Price(menuIndex, listIndex);
        var message = ShowMessage();

        if (data.gold < price)
        {
            message.Content = Texts.Get("shop.short");
            audio.PlayEffect(SoundId.Refuse);
            return;
        }

        data.gold -= price;
        Gear.Owned(menuIndex)[listIndex] = true;
        Gear.SetEquipped(menuIndex, listIndex);
        message.Content = Texts.Format("shop.bought", ("item", Gear.Name(menuIndex, listIndex)));
        WriteGold();
        MenuButton();
        audio.PlayEffect(SoundId.Trade);
    }

    /// <summary>The message panel shown in dark ink on its parchment, held for a second and faded out.</summary>
    private Text ShowMessage()
    {
        systemInfo.SetActive(true);
        systemImage.Color = new Color(1f, 1f, 1f, 1f);
        systemText.Color = UiStyle.Shop.Ink;
        systemInfo.GetComponent<FadeUI>()!.SetFade(1f, 1.5f);
        return systemText;
    }

    // ---- selling ------------------------------------------------------------------------------------

    /// <summary>Offers the whole stack of the pressed ore; the slider picks how much of it goes.</summary>
    public void SellSelectButton()
    {
        var pressed = PressedOrder();
        if (pressed != null) listIndex = pressed.order;
        audio.PlayEffect(SoundId.Button);
        sellSelectPanel.SetActive(true);
        buySelectPanel.SetActive(false);
        foreach (var info in buyOrSellInfos) info.SetActive(false);
        buyOrSellInfos[2].SetActive(true);

        var ore = GameData.ores[listIndex];
        var colour = GameData.qualityColors[ore.quality];
        sellGradeImage.Color = colour;
        sellOreImage.Sprite = ore.sprite;
        sellTitleText.Content = "[" + GameData.qualityNames[ore.quality] + "] " + ore.name + " (" + MoneyText.Gold(ore.price) + ")";
        // The grade's own colour, deepened until it reads on the parchment (a grey or yellow grade would not).
        sellTitleText.Color = UiStyle.ReadableOn(colour, UiStyle.ParchmentFace);
        MarkChosen(sellContentPanel);

        int count = GameData.saveData.hasItemNums[listIndex];
        sellSlider.MaxValue = count;
        sellSlider.Value = count;
        sellNumText.Content = count.ToString();
        sellGoldText.Content = MoneyText.Gold((long)ore.price * count);
    }

    /// <summary>Sells the chosen amount of the chosen ore.</summary>
    public void SellButton()
    {
        var data = GameData.saveData;
        int amount = ShopSlider.soldNum;
        // The button is hidden at 0; an amount above the stack would sell ore the player does not have.
        if (amount <= 0 || amount > data.hasItemNums[listIndex]) return;
        var ore = GameData.ores[listIndex];
        long baseGold = (long)ore.price * amount;

        float m = 1f;
        bool bonus = false;
        string lines = "";
        if (data.equipRing != -1 && ore.quality <= GearEffects.RingReach(data) && RingFires(data))
        {
            m = GearEffects.RingMultiplier(data);
            bonus = true;
            lines += RingLine(data);
        }
        if (HasTradeBuff(data))
        {
            m += TradeBuff(data);
            bonus = true;
            lines += BuffLine;
        }

        long value = bonus ? Product(baseGold, m) : baseGold;
        audio.PlayEffect(bonus ? SoundId.Reward : SoundId.Trade);
        value = RoundUpToTen(value);

        data.gold = Saturating.Add(data.gold, value);
        Tally.Sold(value);
        data.hasItemNums[listIndex] -= amount;
        ShowResult(lines, value);
    }

    /// <summary>
    /// Sells every ore at once. Ores the ring reaches and ores it does not are summed apart and each sum is
    /// rounded on its own; the ring is rolled once for the whole sale.
    /// </summary>
    public void AllSellButton()
    {
        var data = GameData.saveData;
        var counts = (int[])data.hasItemNums.Clone();
        if (counts.All(static n => n <= 0)) return;
        Array.Clear(data.hasItemNums);

        bool hasRing = data.equipRing != -1;
        bool ringFired = hasRing && RingFires(data);
        bool buff = HasTradeBuff(data);
        string lines = (ringFired ? RingLine(data) : "") + (buff ? BuffLine : "");
        long value = SaleValue(counts, data, ringFired);
        audio.PlayEffect(ringFired || buff ? SoundId.Reward : SoundId.Trade);

        data.gold = Saturating.Add(data.gold, value);
        Tally.Sold(value);
        ShowResult(lines, value);
    }

    /// <summary>
    /// What selling these pieces (by catalog ore) all at once pays, with the ring's roll decided by
    /// <paramref name="ringFires"/> and the trade buffs now running. Ores the ring reaches and ores it does not
    /// are summed apart and each sum is rounded on its own. The trip summary asks here for its haul's worth.
    /// </summary>
    internal static long SaleValue(int[] counts, SaveData data, bool ringFires)
    {
        bool hasRing = data.equipRing != -1;
        int reach = hasRing ? GearEffects.RingReach(data) : -1;
        long covered = 0, uncovered = 0;
        for (int i = 0; i < GameData.totalItemNum && i < counts.Length; i++)
        {
            int count = counts[i];
            if (count <= 0) continue;
            var ore = GameData.ores[i];
            long sum = (long)ore.price * count;
            if (hasRing && ore.quality <= reach) covered += sum;
            else uncovered += sum;
        }

        float m = 1f;
        bool bonus = false;
        if (hasRing && ringFires)
        {
            m = GearEffects.RingMultiplier(data);
            bonus = true;
        }
        bool buff = HasTradeBuff(data);
        float b = buff ? TradeBuff(data) : 0f;
        if (buff)
        {
            m += b;
            bonus = true;
        }

        long coveredValue = bonus ? Product(covered, m) : covered;
        long uncoveredValue = buff ? Product(uncovered, 1f + b) : uncovered;
        return RoundUpToTen(coveredValue) + RoundUpToTen(uncoveredValue);
    }

    /// <summary>A haul's worth at the shop today: the least (the ring does not fire) and the most (it does).</summary>
    internal static (long Least, long Most) SaleRange(int[] counts, SaveData data) =>
        (SaleValue(counts, data, false), data.equipRing != -1 ? SaleValue(counts, data, true) : SaleValue(counts, data, false));

    private void ShowResult(string lines, long value)
    {
        plusGoldText.Content = lines + "+ " + MoneyText.Gold(value);
        plusGoldText.Color = ResultColor;
        plusGoldText.GetComponent<FadeUI>()!.SetFade(1f, 2f);
        WriteGold();
        MenuButton();
    }

    // ---- the ring and the trade buffs -----------------------------------------------------------------

    internal static string BuffLine => Texts.Get("shop.sale.buff") + "\n";

    private static bool RingFires(SaveData data) => Chance.Roll(GearEffects.RingChance(data));

    internal static string RingLine(SaveData data) =>
        Texts.Format("shop.sale.ring", ("grade", GameData.qualityNames[GearEffects.RingReach(data)])) + "\n";

    internal static bool HasTradeBuff(SaveData data) => data.hasIcons[BuffId.Trade1] || data.hasIcons[BuffId.Trade2];

    /// <summary>What the running trade buffs add to the sale multiplier; both stages add up.</summary>
    internal static float TradeBuff(SaveData data)
    {
        float b = 0f;
        if (data.hasIcons[BuffId.Trade1]) b += GameData.icons[BuffId.Trade1].force;
        if (data.hasIcons[BuffId.Trade2]) b += GameData.icons[BuffId.Trade2].force;
        return b;
    }

    /// <summary>
    /// A sum of gold times a bonus multiplier, taken in single precision and cut toward zero. Sales are paid
    /// this way and no other, so the same sale pays the same on every machine; above about 16 million gold
    /// the float keeps only the leading digits of the product.
    /// </summary>
    internal static long Product(long gold, float multiplier)
    {
        float product = (float)gold * multiplier;
        return (long)product;
    }

    /// <summary>Sales pay in tens: anything else goes up to the next ten.</summary>
    internal static long RoundUpToTen(long value)
    {
        long rest = value % 10;
        return rest == 0 ? value : value + (10 - rest);
    }

    // ---- leaving --------------------------------------------------------------------------------------

    private bool isLeaving;

    /// <summary>
    /// The back button, and the back key with no panel open: asks the director for the lobby. Asked once: a
    /// second press while the curtain closes would leave a request behind for the next visit.
    /// </summary>
    public void GotoMainScene()
    {
        if (isLeaving) return;
        isLeaving = true;
        audio.PlayEffect(SoundId.Button);
        SceneDirector.Request(SceneRequest.LeaveShop);
    }

    // ---- helpers --------------------------------------------------------------------------------------

    /// <summary>
    /// An item's name on its card, the material over the kind ("다이아" over "곡괭이"): every card reads the
    /// same two lines, where a wrap would break only the names too long for the card.
    /// </summary>
    internal static string CardName(int kind, int item)
    {
        var name = Gear.Name(kind, item);
        int space = name.IndexOf(' ');
        return space < 0 ? name : name[..space] + "\n" + name[(space + 1)..];
    }

    private void WriteGold() => goldText.Content = MoneyText.Gold(GameData.saveData.gold);

    /// <summary>A float as the screens write it: general format, at most 7 significant digits.</summary>
    private static string Number(float f) => f.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
}
