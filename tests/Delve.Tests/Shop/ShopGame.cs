namespace Delve.Tests.ShopScreen;

/// <summary>
/// The real game started in the lobby, the save record set up by the test, then the walk into the shop:
/// the director closes the curtain, loads the shop and opens the curtain again. Everything afterwards is
/// clicks and keys.
/// </summary>
public sealed class ShopGame : IDisposable
{
    private readonly TestGame _game;

    public ShopGame(Action<SaveData>? setup = null, ulong seed = 1)
    {
        _game = TestGame.Start(seed);
        Driver.Step();
        setup?.Invoke(Data);
        MainScript.isGotoShopScene = true;
        Assert.True(Driver.StepUntil(() => Host.Scenes.ActiveIndex == SceneIndex.Shop, 5), "the director did not open the shop");
        Driver.StepSeconds(1.2); // the curtain opens
        Sounds();
    }

    public static SaveData Data => SaveScript.saveData;
    public HeadlessDriver Driver => _game.Driver;
    public GameHost Host => _game.Host;
    public string DataPath => _game.DataPath;
    public Delve.Shop Shop => Driver.Get<Delve.Shop>();

    public void Dispose() => _game.Dispose();

    /// <summary>Clicks a named element and insists that the pointer really reached it.</summary>
    public void Click(string element)
    {
        Assert.True(Driver.Click(element), $"'{element}' was covered by something else");
    }

    public void OpenMenu(int menu) => Click("MenuButton" + menu);

    public bool IsShown(string element) => Driver.Find(element) != null;

    /// <summary>The order numbers of the live entries of a list, top left first.</summary>
    public int[] Entries(GameObject panel) =>
        panel.GetComponentsInChildren<Order>().Where(o => !o.GameObject.IsDestroying).Select(o => o.order).ToArray();

    public int[] SellList => Entries(Shop.sellContentPanel);
    public int[] BuyList => Entries(Shop.buyContentPanel);

    /// <summary>The colour of a list entry's tile, as the player sees it before any press tint.</summary>
    public Color EntryTile(string entry) => Driver.FindElement(entry).GetComponent<Image>()!.Color;

    public string Result => Shop.plusGoldText.Content;
    public string Message => Shop.systemInfo.GetComponentInChildren<Text>()!.Content;

    /// <summary>Names of the sound effects started since the last call.</summary>
    public List<string> Sounds()
    {
        var played = Host.Audio.History.Skip(_soundsSeen).ToList();
        _soundsSeen = Host.Audio.History.Count;
        return played;
    }
    private int _soundsSeen;

    public static string Se(int index) => SaveScript.SEs[index].Name;

    /// <summary>Starts a buff as the roulette does: set, with its full half hour to run.</summary>
    public static void Buff(SaveData d, int icon, bool on = true)
    {
        d.hasIcons[icon] = on;
        d.iconsTime[icon] = on ? SaveScript.iconTime : 0;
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
