namespace Delve.Tests;

/// <summary>
/// What every test harness shares: a data folder of its own, a fixed seed, the real game host driven headless,
/// the helpers a player's test needs on any screen, and the cleanup. A harness for a new screen derives from
/// it, calls <see cref="Boot"/> (or <see cref="BootBare"/>) in its start, and adds only what is special to
/// that screen:
/// <code>
/// sealed class Chest : GameHarness
/// {
///     public static Chest Open() => Starting(new Chest(), c => { c.Boot(seed: 3); c.Driver.Step(); });
/// }
/// </code>
/// </summary>
public abstract class GameHarness : IDisposable
{
    private readonly bool _ownsFolder;
    private Action? _boot;
    private int _soundsSeen;

    public string DataPath { get; }
    public GameHost Host { get; private set; } = null!;
    public HeadlessDriver Driver { get; private set; } = null!;

    /// <param name="dataPath">A folder the test keeps (the harness leaves it behind); null makes a fresh one
    /// that <see cref="Dispose"/> removes.</param>
    protected GameHarness(string? dataPath = null)
    {
        _ownsFolder = dataPath == null;
        DataPath = dataPath ?? NewDataPath();
    }

    public static string NewDataPath() => Path.Combine(Path.GetTempPath(), "delve-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs a harness's start; if it fails (an assertion on the way in), the harness is disposed before the
    /// failure goes on, so no host or folder is left behind.
    /// </summary>
    protected static T Starting<T>(T harness, Action<T> start) where T : GameHarness
    {
        try
        {
            start(harness);
            return harness;
        }
        catch
        {
            harness.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes the real game's host on this folder (its local services, art and scenes), builds the first
    /// scene and runs <paramref name="frames"/> frames. <paramref name="configure"/> runs before the scene is
    /// built: making a host resets every static of the game, so a held clock, stand-in scenes, other services
    /// or settings are put in there.
    /// </summary>
    protected void Boot(ulong seed = 1, AdMode? ads = null, Action<GameHost>? configure = null, int scene = SceneIndex.Lobby,
        int frames = 0, int width = 1280, int height = 720, bool writeLog = false)
    {
        var options = new HostOptions
        {
            DataPath = DataPath, Seed = seed, ScreenWidth = width, ScreenHeight = height, WriteLogFile = writeLog,
        };
        Start(() =>
        {
            var host = DelveGame.CreateHost(options, ads);
            configure?.Invoke(host);
            host.Boot(scene);
            return host;
        }, frames);
    }

    /// <summary>A bare engine host with no game in it, for tests of the engine: the builder makes scene 0.</summary>
    protected void BootBare(Action buildScene, ulong seed = 1)
    {
        var options = new HostOptions { DataPath = DataPath, Seed = seed, WriteLogFile = false };
        Start(() =>
        {
            var host = new GameHost(options);
            host.Scenes.Register(0, "Test", buildScene);
            host.Boot(0);
            return host;
        }, 0);
    }

    private void Start(Func<GameHost> boot, int frames)
    {
        _boot = () =>
        {
            Host = boot();
            Driver = new HeadlessDriver(Host);
            _soundsSeen = 0;
            Driver.Step(frames);
        };
        _boot();
    }

    /// <summary>Quits the way the player does and starts the application again on the same folder, set up as before.</summary>
    public void Restart()
    {
        Host.QuitNow();
        Relaunch();
    }

    /// <summary>Ends the process without a quit (as a crash or a kill would) and starts again on the same folder.</summary>
    public void Relaunch()
    {
        var boot = _boot ?? throw new InvalidOperationException("the harness has not started");
        Host.Dispose();
        boot();
    }

    /// <summary>The save record of the running game.</summary>
    public static SaveData Data => GameData.saveData;

    /// <summary>The local ad service; its mode decides how the next ad ends.</summary>
    public LocalAdService Ads => (LocalAdService)Host.Services.Ads!;

    /// <summary>Clicks an element the player can see and reach; fails the test if something covers it.</summary>
    public void Click(string element) => Assert.True(Driver.Click(element), $"'{element}' is covered or hidden");

    public bool IsShown(string element) => Driver.Find(element) != null;

    public Text TextOf(string element) => Driver.FindElement(element).GetComponent<Text>()!;

    /// <summary>The words a text element shows.</summary>
    public string Content(string element) => TextOf(element).Content;

    public Image ImageOf(string element) => Driver.FindElement(element).GetComponent<Image>()!;

    /// <summary>The name of sound effect <paramref name="index"/>.</summary>
    public static string Se(int index) => GameData.SEs[index].Name;

    /// <summary>How many times sound effect <paramref name="index"/> has started since the game started.</summary>
    public int Played(int index) => Host.Audio.History.Count(n => n == Se(index));

    /// <summary>Names of every sound effect started since the game started, in order.</summary>
    public IReadOnlyList<string> SoundsPlayed => Host.Audio.History;

    /// <summary>Names of the sound effects started since the last call (or the start), in order.</summary>
    public List<string> Sounds()
    {
        var played = Host.Audio.History.Skip(_soundsSeen).ToList();
        _soundsSeen = Host.Audio.History.Count;
        return played;
    }

    public string LogText => string.Join("\n", Host.Log.Lines);

    public bool Logged(string part) => Host.Log.Lines.Any(l => l.Contains(part));

    public virtual void Dispose()
    {
        Host?.Dispose();
        // A game played in English leaves no English behind for the tests that make no host of their own
        // (money texts, short counts): the next host would start in Korean, but they never make one.
        Texts.Use(Texts.Korean);
        if (!_ownsFolder) return;
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
