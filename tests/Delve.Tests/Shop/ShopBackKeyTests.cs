namespace Delve.Tests.ShopScreen;

/// <summary>In the shop the back key puts away the open detail panel, then walks back to the village.</summary>
public class ShopBackKeyTests
{
    [Fact]
    public void Back_closes_the_sell_and_buy_panels_and_keeps_the_menu_then_goes_back_to_the_village()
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

        // Nothing open: back to the village, as the back button; the double press never asks to quit here,
        // and the press made while the curtain closes leaves no second request behind.
        shop.Sounds();
        d.Tap(KeyCode.Escape);
        d.Tap(KeyCode.Escape);
        Assert.False(quit.ActiveSelf);
        Assert.True(d.StepUntil(() => shop.Host.Scenes.ActiveIndex == SceneIndex.Lobby && !shop.Host.UI.InputBlocked, 10), "Back did not lead to the lobby");
        Assert.False(quit.ActiveSelf);
        Assert.Equal(SceneRequest.None, SceneDirector.Pending);
        Assert.Single(shop.Sounds(), n => n == GameHarness.Se(SoundId.Button));
    }
}
