namespace Delve.Tests.ShopScreen;

/// <summary>
/// The real game started in the lobby, the save record set up by the test, then the walk into the shop:
/// the director closes the curtain, loads the shop and opens the curtain again. Everything afterwards is
/// clicks and keys.
/// </summary>
public sealed class ShopGame : GameHarness
{
    public ShopGame(Action<SaveData>? setup = null, ulong seed = 1, int width = 1280, int height = 720) => Starting(this, g =>
    {
        g.Boot(seed, frames: 1, writeLog: true, width: width, height: height);
        setup?.Invoke(Data);
        SceneDirector.Request(SceneRequest.EnterShop);
        Assert.True(Driver.StepUntil(() => Host.Scenes.ActiveIndex == SceneIndex.Shop, 5), "the director did not open the shop");
        Driver.StepSeconds(1.2); // the curtain opens
        Sounds();
    });

    public Delve.Shop Shop => Driver.Get<Delve.Shop>();

    public void OpenMenu(int menu) => Click("MenuButton" + menu);

    /// <summary>The order numbers of the live entries of a list, top left first.</summary>
    public int[] Entries(GameObject panel) =>
        panel.GetComponentsInChildren<Order>().Where(o => !o.GameObject.IsDestroying).Select(o => o.order).ToArray();

    public int[] SellList => Entries(Shop.sellContentPanel);
    public int[] BuyList => Entries(Shop.buyContentPanel);

    /// <summary>The colour of a list entry's tile, as the player sees it before any press tint.</summary>
    public Color EntryTile(string entry) => ImageOf(entry).Color;

    public string Result => Shop.plusGoldText.Content;
    public string Message => Shop.systemInfo.GetComponentInChildren<Text>()!.Content;

    /// <summary>Starts a buff as the roulette does: set, with its full half hour to run.</summary>
    public static void Buff(SaveData d, int icon, bool on = true)
    {
        d.hasIcons[icon] = on;
        d.iconsTime[icon] = on ? GameData.iconTime : 0;
    }

    /// <summary>Chooses an ore in the sell list and waits a frame for the amount slider to settle.</summary>
    public void ChooseOre(int ore)
    {
        Click("SellEntry_" + ore);
        Driver.Step();
    }

    /// <summary>Sells the whole stack of an ore.</summary>
    public void SellAll(int ore)
    {
        ChooseOre(ore);
        Click("SellButton");
    }
}
