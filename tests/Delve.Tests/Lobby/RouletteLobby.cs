namespace Delve.Tests.Lobby;

/// <summary>
/// The game in its lobby, for the roulette and the ranking window, driven headless: a fresh data folder, a seed,
/// the ad mode and, when a test decides the answers, its own game services and deployment settings (they
/// are given before the first scene is built). Dispose removes the folder.
/// </summary>
internal sealed class RouletteLobby : IDisposable
{
    public string DataPath { get; }
    public GameHost Host { get; }
    public HeadlessDriver Driver { get; }

    private RouletteLobby(string path, GameHost host)
    {
        DataPath = path;
        Host = host;
        Driver = new HeadlessDriver(host);
    }

    public static RouletteLobby Start(AdMode ads = AdMode.Reward, IGameServices? services = null,
        Action<DeploymentSettings>? settings = null, ulong seed = 1)
    {
        var path = TestGame.NewDataPath();
        var host = DelveGame.CreateHost(new HostOptions { DataPath = path, Seed = seed, AdMode = ads, WriteLogFile = false });
        if (services != null) host.Services.GameServices = services;
        settings?.Invoke(host.Services.Settings);
        host.Boot(SceneIndex.Lobby);
        var game = new RouletteLobby(path, host);
        game.Driver.Step();
        // The help book opens by itself on the first lobby of a run: the player closes it first.
        Assert.True(game.Driver.Click("InfoObject/Panel/CloseButton"), "the help book's close button");
        return game;
    }

    public MainScript Main => GameObject.FindObjectOfType<MainScript>()!;
    public static SaveData Save => SaveScript.saveData;
    public LocalAdService Ads => (LocalAdService)Host.Services.Ads!;

    /// <summary>Names of the sound effects played since the game started, in order.</summary>
    public List<string> Sounds => Host.Audio.History;

    public bool Shown(string name) => GameObject.Find(name) != null;

    public string TextOf(string name) => Driver.FindElement(name).GetComponent<Text>()!.Content;

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
