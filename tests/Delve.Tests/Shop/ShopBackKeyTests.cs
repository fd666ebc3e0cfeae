namespace Delve.Tests.ShopScreen;

/// <summary>In the shop the back key puts away the open detail panel before it counts toward quitting.</summary>
public class ShopBackKeyTests
{
    [Fact]
    public void Back_closes_the_sell_and_buy_panels_and_keeps_the_menu_then_the_double_press_asks_to_quit()
    {
        using var shop = new ShopGame(d => d.hasItemNums[0] = 3);
        var d = shop.Driver;
        var quit = GameData.quitCanvas!;

        shop.ChooseOre(0);
        Assert.True(shop.IsShown("SellSelectPanel"));
        d.Tap(KeyCode.Escape);
        Assert.False(shop.IsShown("SellSelectPanel"));
        Assert.Equal([0], shop.SellList);
        Assert.All(shop.Shop.sellContentPanel.GetComponentsInChildren<ShopEntry>(), e => Assert.False(e.highlight!.ActiveSelf));

        shop.OpenMenu(1);
        shop.Click("BuyEntry_1");
        Assert.True(shop.IsShown("BuySelectPanel"));
        d.Tap(KeyCode.Escape);
        Assert.False(shop.IsShown("BuySelectPanel"));
        Assert.Equal(1, shop.Shop.menuIndex);
        Assert.NotEmpty(shop.BuyList);
        Assert.False(quit.ActiveSelf);

        // Nothing open: this press is the first of the pair, the next one asks to quit.
        d.Tap(KeyCode.Escape);
        Assert.False(quit.ActiveSelf);
        d.Tap(KeyCode.Escape);
        Assert.True(quit.ActiveSelf);
    }
}
