namespace Delve.Bench;

/// <summary>A headless game in the mine, the tutorial done, as the benchmarks and the soak run use it.</summary>
public sealed class MineRun : IDisposable
{
    public const double FrameTime = 1 / 60.0;

    private readonly string _dataPath;
    public GameHost Host { get; }

    /// <param name="strongPick">
    /// The diamond pickaxe reinforced to the top tier, which breaks every block and ore: a wooden one stops
    /// for good at the first rare ore in its way, and the run would measure a miner standing still.
    /// </param>
    /// <param name="writeLog">Whether the game's log goes to its file as in the real game.</param>
    public MineRun(ulong seed, bool strongPick = false, bool writeLog = false)
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "delve-bench-" + Guid.NewGuid().ToString("N"));
        Host = DelveGame.CreateHost(new HostOptions { DataPath = _dataPath, Seed = seed, WriteLogFile = writeLog });
        Host.Boot(SceneIndex.Lobby);
        Host.Frame(FrameTime);
        SaveScript.saveData.isTutorial = false;
        if (strongPick)
        {
            SaveScript.saveData.equipPick = SaveScript.pickNum - 1;
            SaveScript.saveData.pickReinforces[SaveScript.pickNum - 1] = SaveScript.reinforceNumAsQulity * (SaveScript.qualityNum - 1);
        }
        Host.Scenes.Load(SceneIndex.Mine);
        Frames(2);
    }

    public MapManager Map => GameObject.FindObjectOfType<MapManager>()!;
    public PlayerScript Player => GameObject.FindObjectOfType<PlayerScript>()!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(FrameTime);
    }

    private int _direction = 1;

    /// <summary>
    /// Holds the mouse over the world ahead of the miner and the walk key: the miner digs his way on, and
    /// turns back short of the side limits, so a long run never ends up pushing against the border.
    /// </summary>
    public void RunAndDig()
    {
        var cam = Camera.Main!;
        var p = Player.Transform.Position;
        if (p.X > 700) _direction = -1;
        else if (p.X < -700) _direction = 1;
        var s = cam.WorldToScreenPoint(p + new Vector3(2 * _direction, 0, 0));
        Host.Input.SetPointer(new Vector2(s.X, s.Y), true);
        Host.Input.SetKey(KeyCode.D, _direction > 0);
        Host.Input.SetKey(KeyCode.A, _direction < 0);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}
