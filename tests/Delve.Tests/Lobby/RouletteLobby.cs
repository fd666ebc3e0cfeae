namespace Delve.Tests.Lobby;

/// <summary>
/// The game with the lobby's roulette and ranking windows, driven headless: a fresh data folder, a seed,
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
        host.Scenes.Register(SceneIndex.Lobby, "Lobby", LobbyStandIn.Build);
        host.Boot(SceneIndex.Lobby);
        var game = new RouletteLobby(path, host);
        game.Driver.Step();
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

/// <summary>
/// A lobby of just the roulette and the ranking, until the lobby screen itself is in: the application's
/// controllers, a canvas, the lobby controller with its audio source, both windows and the lobby's
/// per-frame steps that serve them.
/// </summary>
internal sealed class LobbyStandIn : Behaviour
{
    public MainScript main = null!;

    public static void Build()
    {
        SaveScript.Create();
        AppControllers.Build();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("MainScript");
        var main = go.AddComponent<MainScript>();
        main.audio = go.AddComponent<AudioSource>();
        RouletteWindow.BuildLobbyButton(canvas.Transform, main, new Vector2(-560, 240));
        RankingWindow.BuildLobbyRank(canvas.Transform, main, new Vector2(500, 300));
        RouletteWindow.Build(canvas.Transform, main);
        RankingWindow.Build(canvas.Transform, main);
        go.AddComponent<LobbyStandIn>().main = main;
    }

    protected internal override void Start()
    {
        main.InitRank();
        main.InitRullet();
    }

    protected internal override void Update()
    {
        if (MainScript.isRulletTimeSet) main.SetRulletInfo();
        main.ServeRankRequests();
        if (main.IsRulletDone) main.EndRullet();
        if (GoogleAd.isReward)
        {
            if (GoogleAd.ADType == 0) main.StartRulletWheels();
            GoogleAd.isReward = false;
        }
        else if (GoogleAd.ADType == -1)
        {
            main.CancelRullet();
            GoogleAd.ADType = -2;
        }
    }
}
