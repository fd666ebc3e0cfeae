namespace Delve.Tests.Lobby;

/// <summary>
/// The real game in its lobby, started on a save the test has arranged: a first start writes the save as the
/// arrangement leaves it, the second start (a new run of the application) opens the lobby on it. The local
/// clock is held still, so no time passes between the two starts. Dispose removes the data folder.
/// </summary>
internal sealed class LobbyGame : IDisposable
{
    public string DataPath { get; }
    public GameHost Host { get; private set; }
    public HeadlessDriver Driver { get; private set; }

    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    private LobbyGame(string path)
    {
        DataPath = path;
        (Host, Driver) = Boot(path);
    }

    /// <summary>The scenes behind the doors, where the game does not have them yet: plain stand-ins.</summary>
    private static void StandInScenes(GameHost host)
    {
        foreach (var index in new[] { SceneIndex.Mine, SceneIndex.Shop, SceneIndex.Upgrade, SceneIndex.Tutorial })
            if (!host.Scenes.IsRegistered(index))
                host.Scenes.Register(index, "StandIn" + index, () => GameObject.CreateUI("StandIn" + index).AddComponent<Canvas>());
    }

    private static (GameHost, HeadlessDriver) Boot(string path)
    {
        var host = DelveGame.CreateHost(new HostOptions { DataPath = path, Seed = 7, WriteLogFile = false });
        StandInScenes(host);
        SaveScript.LocalNow = () => Noon;
        host.Boot(SceneIndex.Lobby);
        var driver = new HeadlessDriver(host);
        driver.Step();
        return (host, driver);
    }

    /// <summary>
    /// Starts the lobby on a save arranged by <paramref name="arrange"/> (a new game when null). The help book
    /// opens by itself on the first lobby of a run; unless asked to keep it, the player closes it first.
    /// </summary>
    public static LobbyGame Start(Action<SaveData>? arrange = null, bool keepHelpOpen = false)
    {
        var path = TestGame.NewDataPath();
        if (arrange != null)
        {
            var (host, _) = Boot(path);
            arrange(SaveScript.saveData);
            SaveScript.SaveData();
            host.Dispose();
        }
        var game = new LobbyGame(path);
        if (!keepHelpOpen) Assert.True(game.Driver.Click("InfoObject/Panel/CloseButton"), "the help book's close button");
        return game;
    }

    /// <summary>Quits and starts the application again on the same data folder.</summary>
    public void Restart()
    {
        Host.QuitNow();
        Host.Dispose();
        (Host, Driver) = Boot(DataPath);
    }

    public MainScript Main => Driver.Get<MainScript>();

    /// <summary>The local ad service; its mode decides how the next ad ends.</summary>
    public LocalAdService Ads => (LocalAdService)Host.Services.Ads!;

    public int Scene => Host.Scenes.ActiveIndex;
    public static SaveData Data => SaveScript.saveData;

    public Text TextOf(string name) => Driver.FindElement(name).GetComponent<Text>()!;
    public bool IsShown(string name) => Driver.Find(name) != null;

    /// <summary>Clicks an element the player can see and reach; fails the test if something covers it.</summary>
    public void Click(string name) => Assert.True(Driver.Click(name), $"'{name}' is not under the pointer");

    /// <summary>How many times sound effect <paramref name="index"/> has started so far.</summary>
    public int Played(int index) => Host.Audio.History.Count(n => n == SaveScript.SEs[index].Name);

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
