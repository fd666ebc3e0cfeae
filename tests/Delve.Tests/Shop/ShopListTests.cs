/*
 * Checks what the shop puts on screen: the sell and buy lists, the detail panels and the way back
 * to the lobby. Each test builds a ShopGame, which boots the game, runs the test's setup on the
 * save record and only then enters the shop, so the first list is built from the prepared data.
 * After that the test clicks elements by name and reads the Shop's fields. Menus 0 to 3 buy
 * pickaxes, hats, rings and pendants, and menu 4 sells ore. A bare call to Sounds() drops what was
 * heard so far, so the next call speaks only of the presses between them.
 */
namespace Delve.Tests.ShopScreen;

/// <summary>What the shop shows when it opens and when a menu is chosen.</summary>
public class ShopListTests
{
    [Fact]
    public void The_shop_opens_on_the_sell_menu_with_no_detail_panel_and_the_gold_written()
    {
        using var shop = new ShopGame(d => { d.gold = 12345; d.hasItemNums[0] = 3; });

        Assert.Equal(4, shop.Shop.menuIndex);
        // 만 is ten thousand, so 12345 is written as 1만 and 2345.
        Assert.Equal("1만 2345 원", shop.Shop.goldText.Content);
        Assert.True(shop.IsShown("SellContentBox"));
        Assert.True(shop.IsShown("AllSellButton"));
        Assert.False(shop.IsShown("BuyContentBox"));
        Assert.False(shop.IsShown("BuySelectPanel"));
        Assert.False(shop.IsShown("SellSelectPanel"));
        // The sale text and the message plate are hidden by an alpha of 0, so the colour is
        // checked here and not IsShown.
        Assert.Equal(0f, shop.Shop.plusGoldText.Color.A);
        Assert.Equal(0f, shop.Shop.systemInfo.GetComponentInChildren<Image>()!.Color.A);
        Assert.Empty(shop.Sounds());
    }

    [Fact]
    public void The_sell_list_runs_from_the_highest_grade_down_in_catalog_order_and_leaves_out_empty_ores()
    {
        // one of every ore but a few, so every grade is present and some ores of each are missing
        int[] missing = [1, 7, 13, 24];
        using var shop = new ShopGame(d =>
        {
            // Each stack has its own size, the ore's number plus one, so a count taken from the
            // wrong ore would show: ore 25 must read x26.
            for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = missing.Contains(i) ? 0 : i + 1;
        });

        // Grades run downwards, but the ore numbers inside a grade run upwards. The 22 listed and
        // the 4 missing make up the 26 ores.
        int[] expected =
        [
            20, 25,           // grade 4 (24 has none)
            14, 19, 23,       // grade 3
            8, 18, 22,        // grade 2 (13 has none)
            3, 12,            // grade 1 (7 has none)
            0, 2, 4, 5, 6, 9, 10, 11, 15, 16, 17, 21, // grade 0 (1 has none)
        ];
        Assert.Equal(expected, shop.SellList);
        Assert.Equal("x26", shop.Driver.FindElement("SellEntry_25").GetComponentInChildren<Text>()!.Content);
        var legendary = GameData.qualityColors[4] * 0.8f;
        Assert.Equal(legendary, shop.EntryTile("SellEntry_20"));
        // Image 0 is the entry's own tile and image 1 the ore picture, so this depends on the
        // order of the entry's children.
        Assert.Same(GameData.ores[20].sprite, shop.Driver.FindElement("SellEntry_20").GetComponentsInChildren<Image>()[1].Sprite);
        Assert.False(shop.IsShown("EmptyHint"));
    }

    [Fact]
    public void With_no_ore_the_sell_list_is_empty_and_says_so()
    {
        using var shop = new ShopGame();
        Assert.Empty(shop.SellList);
        Assert.True(shop.IsShown("EmptyHint"));
        // 모두 판매 is shown greyed out, and a press on it is silent and changes nothing.
        Assert.True(shop.IsShown("AllSellButton"));
        // The button stays visible with nothing to sell; Interactable is what makes the press
        // below do nothing.
        Assert.False(shop.Driver.FindElement("AllSellButton").GetComponent<Button>()!.Interactable);
        shop.Sounds();
        shop.Driver.Click("AllSellButton");
        Assert.Empty(shop.Sounds());
    }

    public static TheoryData<int, int[]> BuyLists => new()
    {
        { 0, [1, 2, 3, 4] },        // the wooden pickaxe is never for sale
        { 1, [0, 1, 2, 3, 4] },
        { 2, [0, 1, 2, 3, 4] },
        { 3, [0, 1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(BuyLists))]
    public void A_menu_button_shows_its_list_its_marker_and_its_tint(int menu, int[] items)
    {
        // One kind of ore is needed on both sides of the test: the sell list must empty when a buy
        // menu opens, and must show [0] again at the end.
        using var shop = new ShopGame(d => d.hasItemNums[0] = 5);
        shop.Sounds();
        shop.OpenMenu(menu);
        shop.Driver.Step(); // the old entries go at the end of the frame

        Assert.Equal(menu, shop.Shop.menuIndex);
        Assert.Equal(items, shop.BuyList);
        Assert.Empty(shop.SellList);
        Assert.True(shop.IsShown("BuyContentBox"));
        Assert.False(shop.IsShown("SellContentBox"));
        Assert.False(shop.IsShown("AllSellButton"));
        Assert.Equal([ShopGame.Se(0)], shop.Sounds());

        var tint = shop.Shop.buttonColors[menu];
        Assert.Equal(tint, shop.Shop.content.Color);
        // buttonImages holds two images for each menu: the button face at 2k and its marker at 2k
        // + 1. For menu 2 only the marker at index 5 is active, while the faces at 0, 2, 4, 6 and
        // 8 keep their own colours.
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == menu, shop.Shop.buttonImages[2 * k + 1].GameObject.ActiveInHierarchy);
            Assert.Equal(shop.Shop.buttonColors[k], shop.Shop.buttonImages[2 * k].Color);
        }
        // Nothing listed is owned yet, so each tile wears the menu's tint; an owned item would be
        // grey.
        foreach (int i in items) Assert.Equal(tint, shop.EntryTile("BuyEntry_" + i));

        // and back to selling
        shop.OpenMenu(4);
        shop.Driver.Step();
        Assert.Equal([0], shop.SellList);
        Assert.Empty(shop.BuyList);
    }

    /// <summary>
    /// Each row is menu, item, tier text and effect text. Tiers count from one, so item 4 reads
    /// 5단계.
    /// </summary>
    public static TheoryData<int, int, string, string> BuyDetails => new()
    {
        { 1, 0, "방어력 상승 1단계", "( 몬스터에 대한 방어력 5% 증가 )" },
        { 1, 4, "방어력 상승 5단계", "( 몬스터에 대한 방어력 80% 증가 )" },
        { 2, 1, "거래 효율 2단계", "( 상점 판매금 20% 증가 )" },
        { 2, 4, "거래 효율 5단계", "( 상점 판매금 250% 증가 )" },
        { 3, 0, "광석 행운 1단계", "( 하나의 광물에서 광석이 최대 2개 추출 )" },
        { 3, 3, "광석 행운 4단계", "( 하나의 광물에서 광석이 최대 6개 추출 )" },
    };

    [Theory]
    [MemberData(nameof(BuyDetails))]
    public void An_accessory_entry_shows_its_tier_and_effect_before_it_is_bought(int menu, int item, string tier, string effect)
    {
        using var shop = new ShopGame();
        shop.OpenMenu(menu);
        shop.Click("BuyEntry_" + item);

        // The last arm stands for menu 3. A row for menu 0 would wrongly be compared with a
        // pendant, and pickaxes use another panel anyway.
        Accessory a = menu switch { 1 => GameData.hats[item], 2 => GameData.rings[item], _ => GameData.pendants[item] };
        Assert.True(shop.IsShown("BuySelectPanel"));
        Assert.True(shop.IsShown("AccessoryInfo"));
        Assert.False(shop.IsShown("PickInfo"));
        Assert.Equal(tier, shop.Shop.accessoryInfoText01.Content);
        Assert.Equal(effect, shop.Shop.accessoryInfoText02.Content);
        Assert.Equal(a.name, shop.Shop.itemNameText.Content);
        Assert.Equal(MoneyText.Gold(a.price), shop.Shop.buyGoldText.Content);
        Assert.Same(a.sprite, shop.Shop.itemImage.Sprite);
        // No gold was set up for this test: the button depends on the item not being owned, and
        // the price is checked only when it is pressed.
        Assert.True(shop.IsShown("BuyButton"));
    }

    [Fact]
    public void A_pickaxe_entry_measures_durability_and_speed_against_the_diamond_pickaxe()
    {
        using var shop = new ShopGame();
        shop.OpenMenu(0);
        shop.Click("BuyEntry_2");

        Assert.True(shop.IsShown("PickInfo"));
        Assert.False(shop.IsShown("AccessoryInfo"));
        Assert.Equal("불럭 파괴 성능 3단계", shop.Shop.pickInfoText.Content);
        Assert.Equal("철 곡괭이", shop.Shop.itemNameText.Content);
        Assert.Equal("500만 원", shop.Shop.buyGoldText.Content);
        // The bar's full length is the diamond pickaxe's 5000, so the iron one fills 2000 / 5000,
        // or 40%.
        Assert.Equal((5000f, 2000f), (shop.Shop.pickSlider01.MaxValue, shop.Shop.pickSlider01.Value));
        // Speed is shown as a reciprocal, so a smaller figure gives a longer bar: 1 / 0.16 = 6.25
        // out of 1 / 0.1 = 10.
        Assert.Equal(1f / 0.1f, shop.Shop.pickSlider02.MaxValue, 4);
        Assert.Equal(1f / 0.16f, shop.Shop.pickSlider02.Value, 4);
        Assert.Same(GameData.picks[2].sprites[0], shop.Shop.itemImage.Sprite);

        // the bars only show; dragging them changes nothing
        shop.Driver.PressOn("DurabilityBar");
        shop.Driver.ReleasePointer();
        Assert.Equal(2000f, shop.Shop.pickSlider01.Value);
    }

    [Fact]
    public void An_ore_entry_offers_the_whole_stack_at_its_base_value()
    {
        using var shop = new ShopGame(d => d.hasItemNums[8] = 7);
        shop.Sounds();
        shop.ChooseOre(8);

        Assert.True(shop.IsShown("SellSelectPanel"));
        Assert.False(shop.IsShown("BuySelectPanel"));
        Assert.True(shop.IsShown("SellInfo"));
        var title = shop.Driver.FindElement("OreTitle").GetComponent<Text>()!;
        Assert.Equal("[에픽] 은 (10만 원)", title.Content);
        // The title's ink is the grade colour adapted to be readable on parchment, while the slot
        // below keeps the plain grade colour.
        Assert.Equal(UiStyle.ReadableOn(GameData.qualityColors[2], UiStyle.ParchmentFace), title.Color);
        Assert.Equal(GameData.qualityColors[2], shop.Driver.FindElement("OreSlot").GetComponent<Image>()!.Color);
        Assert.Equal((7f, 7f), (shop.Shop.sellSlider.MaxValue, shop.Shop.sellSlider.Value));
        Assert.Equal("7", shop.Shop.sellNumText.Content);
        // Seven pieces at 10만 each make 70만.
        Assert.Equal("70만 원", shop.Shop.sellGoldText.Content);
        // The chosen amount is a static member of ShopSlider, so it is not tied to one shop
        // object.
        Assert.Equal(7, ShopSlider.soldNum);
        Assert.Equal([ShopGame.Se(0)], shop.Sounds());
    }

    [Fact]
    public void The_back_button_takes_the_player_back_to_the_lobby_and_the_sales_are_saved()
    {
        using var shop = new ShopGame(d => d.hasItemNums[0] = 4);
        shop.Click("AllSellButton");
        shop.Sounds();
        shop.Click("BackButton");
        // Only the first sound is compared, since the change of scene may add others after the
        // button's.
        Assert.Equal(ShopGame.Se(0), shop.Sounds().First());
        Assert.True(shop.Driver.StepUntil(() => shop.Host.Scenes.ActiveIndex == SceneIndex.Lobby, 3));
        Assert.NotEqual(SceneRequest.LeaveShop, SceneDirector.Pending);
        Assert.Null(shop.Driver.Find<Delve.Shop>());
        var saved = File.ReadAllText(Path.Combine(shop.DataPath, "SaveData.json"));
        // Four of ore 0 at 100 each. The comma ends the number, so 4000 would not match.
        Assert.Contains("\"gold\":400,", saved);
    }
}
