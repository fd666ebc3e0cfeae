/*
 * Covers buying in the shop: a purchase that succeeds, one refused for lack of gold, items lost to
 * a reinforcement, and purchases out of order. The helpers turn a menu number into the matching
 * owned flag, equipped index or catalogue entry, so one theory body serves all four kinds of item.
 * Each test opens a menu, clicks an entry to show its detail panel and then presses BuyButton,
 * checking both the screen and ShopGame.Data, the live save record.
 */
using System.Text.Json;

namespace Delve.Tests.ShopScreen;

/// <summary>Buying pickaxes, hats, rings and pendants.</summary>
public class ShopPurchaseTests
{
    /// <summary>
    /// System.Text.Json leaves public fields out by default; without IncludeFields a change in one
    /// would go unnoticed when two snapshots are compared.
    /// </summary>
    private static string Snapshot(SaveData d) => JsonSerializer.Serialize(d, new JsonSerializerOptions { IncludeFields = true });

    private static bool Owned(SaveData d, int menu, int item) => menu switch
    {
        0 => d.hasPicks[item],
        1 => d.hasHats[item],
        2 => d.hasRings[item],
        _ => d.hasPendants[item],
    };

    /// <summary>
    /// Gives the index of the item worn, or -1 when there is none.
    /// </summary>
    private static int Equipped(SaveData d, int menu) => menu switch
    {
        0 => d.equipPick,
        1 => d.equipHat,
        2 => d.equipRing,
        _ => d.equipPendant,
    };

    private static (string name, long price) Item(int menu, int item) => menu switch
    {
        0 => (GameData.picks[item].name, GameData.picks[item].price),
        1 => (GameData.hats[item].name, GameData.hats[item].price),
        2 => (GameData.rings[item].name, GameData.rings[item].price),
        _ => (GameData.pendants[item].name, GameData.pendants[item].price),
    };

    /// <summary>
    /// Pairs of menu and item, used by both the successful and the refused purchase. Pickaxe 0
    /// cannot be here because the shop does not list it.
    /// </summary>
    public static TheoryData<int, int> Items => new()
    {
        { 0, 1 }, { 0, 4 }, { 1, 0 }, { 1, 3 }, { 2, 2 }, { 3, 4 },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Gold_equal_to_the_price_buys_the_item_equips_it_at_once_and_greys_its_entry(int menu, int item)
    {
        // Filled in by the setup, which runs after the game has booted, so the catalogue is not
        // read before there is a game.
        long price = 0;
        using var shop = new ShopGame(d =>
        {
            price = Item(menu, item).price;
            // Seven coins too many for now; they are taken away once the detail panel is open. The
            // purchase must therefore use the gold in the record at the moment of the press, not
            // an amount remembered from when the shop opened.
            d.gold = price + 7;
        });
        shop.OpenMenu(menu);
        shop.Click("BuyEntry_" + item);
        ShopGame.Data.gold = price; // exactly the price, not a coin more
        shop.Sounds();
        shop.Click("BuyButton");

        var d = ShopGame.Data;
        Assert.Equal(0, d.gold);
        Assert.True(Owned(d, menu, item));
        Assert.Equal(item, Equipped(d, menu));
        Assert.Equal("'" + Item(menu, item).name + "' 구매 완료", shop.Message);
        Assert.Equal("0 원", shop.Shop.goldText.Content);
        Assert.Equal([ShopGame.Se(4)], shop.Sounds());
        // the list was rebuilt on the same menu with the detail panel closed
        Assert.Equal(menu, shop.Shop.menuIndex);
        Assert.False(shop.IsShown("BuySelectPanel"));
        // Half white replaces the menu's tint on an owned item.
        Assert.Equal(Color.White * 0.5f, shop.EntryTile("BuyEntry_" + item));
        // ...and says in words that it is owned, which no other entry does
        foreach (var e in shop.Shop.buyContentPanel.GetComponentsInChildren<ShopEntry>().Where(e => !e.GameObject.IsDestroying))
            Assert.Equal(e.GameObject.Name == "BuyEntry_" + item, e.ownedMark!.ActiveSelf);
        Assert.Equal(Delve.Shop.OwnedText, shop.Content("BuyEntry_" + item + "/OwnedMark/OwnedMarkText"));

        // the message is dark ink on the framed parchment, clear of the list's cards and their names, held a
        // second, then gone within the next second and a half
        var plate = shop.Shop.systemInfo.GetComponentInChildren<Image>()!;
        var text = shop.Shop.systemInfo.GetComponentInChildren<Text>()!;
        Assert.Same(UiArt.PanelInset, plate.Sprite);
        // Alpha is left out of the comparison because the message fades through it.
        Assert.Equal((1f, 1f, 1f), (plate.Color.R, plate.Color.G, plate.Color.B));
        Assert.Equal((UiStyle.Shop.Ink.R, UiStyle.Shop.Ink.G, UiStyle.Shop.Ink.B), (text.Color.R, text.Color.G, text.Color.B));
        var message = plate.RectTransform.ScreenRect;
        // The purchase rebuilt the list, and the old cards may linger until the end of the frame,
        // so those being destroyed are skipped.
        foreach (var card in shop.Shop.buyContentPanel.GetComponentsInChildren<ShopEntry>().Where(e => !e.GameObject.IsDestroying))
        {
            var c = card.GameObject.RectTransform!.ScreenRect;
            // Two rectangles overlap only when all four comparisons hold. They are strict, so a
            // message that starts exactly where a card ends does not count as covering it.
            Assert.False(message.X < c.XMax && c.X < message.XMax && message.Y < c.YMax && c.Y < message.YMax, "the message covers a card");
        }
        shop.Driver.StepSeconds(0.9);
        Assert.True(text.Color.A > 0.99f, $"faded too early: {text.Color.A}");
        // 0.9 + 1.7 = 2.6 seconds in all, just past the one second of hold and the second and a
        // half of fading.
        shop.Driver.StepSeconds(1.7);
        Assert.True(text.Color.A <= 0f, $"still showing: {text.Color.A}");

        // looking at it again: no purchase button
        shop.Click("BuyEntry_" + item);
        Assert.True(shop.IsShown("BuySelectPanel"));
        Assert.False(shop.IsShown("BuyButton"));
        Assert.Equal(Delve.Shop.OwnedInfoText, shop.Content("OwnedInfo"));
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Not_enough_gold_is_refused_and_changes_nothing(int menu, int item)
    {
        // One coin short. Together with the test above, which pays exactly the price, this fixes
        // the limit: gold equal to the price is enough.
        using var shop = new ShopGame(d => d.gold = Item(menu, item).price - 1);
        shop.OpenMenu(menu);
        shop.Click("BuyEntry_" + item);
        // Taken after the entry is chosen, so only the press on BuyButton lies between the two
        // snapshots.
        string before = Snapshot(ShopGame.Data);
        shop.Sounds();
        shop.Click("BuyButton");

        Assert.Equal(before, Snapshot(ShopGame.Data));
        Assert.Equal("금액이 부족합니다", shop.Message);
        Assert.Equal([ShopGame.Se(2)], shop.Sounds());
        // nothing was rebuilt: the item is still on show and can be tried again
        Assert.True(shop.IsShown("BuySelectPanel"));
        Assert.True(shop.IsShown("BuyButton"));
        Assert.Equal(shop.Shop.buttonColors[menu], shop.EntryTile("BuyEntry_" + item));
    }

    [Fact]
    public void An_item_a_reinforcement_destroyed_stays_owned_and_cannot_be_bought_again()
    {
        using var shop = new ShopGame(d =>
        {
            // Far more than any price here needs, so a missing button cannot be put down to the
            // gold.
            d.gold = 100_000_000_000;
            d.hasRings[1] = true;
            d.isRingReinforceDestroy[1] = true;
            // The destroyed ring is still marked as owned but is not worn, and -1 must survive the
            // visit to the shop.
            d.equipRing = -1;
            d.hasPicks[3] = true;
            d.isPickReinforceDestroy[3] = true;
        });
        shop.OpenMenu(2);
        Assert.Equal(Color.White * 0.5f, shop.EntryTile("BuyEntry_1"));
        Assert.Equal(shop.Shop.buttonColors[2], shop.EntryTile("BuyEntry_0"));
        shop.Click("BuyEntry_1");
        Assert.False(shop.IsShown("BuyButton"));

        shop.OpenMenu(0);
        shop.Click("BuyEntry_3");
        Assert.False(shop.IsShown("BuyButton"));
        Assert.Equal(100_000_000_000, ShopGame.Data.gold);
        Assert.Equal(-1, ShopGame.Data.equipRing);
    }

    [Fact]
    public void Items_can_be_bought_in_any_order_and_the_newest_is_worn()
    {
        using var shop = new ShopGame(d => d.gold = 400_000_000);
        shop.OpenMenu(0);
        shop.Click("BuyEntry_3"); // the gold pickaxe before the stone and iron ones
        shop.Click("BuyButton");
        Assert.Equal(3, ShopGame.Data.equipPick);
        // The first purchase closed the detail panel, so the next item has to be chosen afresh.
        shop.Click("BuyEntry_1");
        shop.Click("BuyButton");
        // The last purchase is worn even when it is of a lower tier: pickaxe 1 takes the place of
        // pickaxe 3.
        Assert.Equal(1, ShopGame.Data.equipPick);
        // Pickaxe 0 is owned from the start, and 2 was skipped without blocking 3.
        Assert.Equal(new[] { true, true, false, true, false }, ShopGame.Data.hasPicks);
        Assert.Equal(400_000_000 - 300_000_000 - 30_000, ShopGame.Data.gold);
        // 400,000,000 - 300,000,000 - 30,000 = 99,970,000, which is 9997 times ten thousand.
        Assert.Equal("9997만 원", shop.Shop.goldText.Content);
    }
}
