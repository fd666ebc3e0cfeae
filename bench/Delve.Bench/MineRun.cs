namespace Delve.Bench;

/// <summary>A headless game in the mine, the tutorial done, as the benchmarks and the soak run use it.</summary>
public sealed class MineRun : IDisposable
{
    public const double FrameTime = 1 / 60.0;

    private readonly string _dataPath;
    public GameHost Host { get; }

    /// <param name="strongPick">A pickaxe that breaks every block and ore (see <see cref="ScriptedPlay.EnterMine"/>).</param>
    /// <param name="writeLog">Whether the game's log goes to its file as in the real game.</param>
    public MineRun(ulong seed, bool strongPick = false, bool writeLog = false)
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "delve-bench-" + Guid.NewGuid().ToString("N"));
        Host = DelveGame.CreateHost(new HostOptions { DataPath = _dataPath, Seed = seed, WriteLogFile = writeLog });
        Host.Boot(SceneIndex.Lobby);
        Host.Frame(FrameTime);
        ScriptedPlay.EnterMine(Host, strongPick);
        Frames(2);
    }

    public MapManager Map => GameObject.FindObjectOfType<MapManager>()!;
    public Miner Player => GameObject.FindObjectOfType<Miner>()!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(FrameTime);
    }

    private readonly MineDigger _digger = new();

    /// <summary>Holds the mouse and the walk key so the miner runs and digs (see <see cref="MineDigger"/>).</summary>
    public void RunAndDig() => _digger.Step(Host);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}

/// <summary>What the scripted digging run (the window's <c>--scene mine</c>) allocates as it plays, by type.</summary>
public static class DigAllocations
{
    /// <summary>Run with: dotnet run -c Release --project bench/Delve.Bench -- mine-dig-allocs</summary>
    public static void Report()
    {
        using var run = new MineRun(seed: 1, strongPick: true);
        for (int i = 0; i < 600; i++) { run.RunAndDig(); run.Host.Frame(MineRun.FrameTime); }
        const int blocks = 10, block = 3000;
        var bytes = new long[blocks];
        AllocationCensus.Report(() =>
        {
            for (int b = 0; b < blocks; b++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < block; i++) { run.RunAndDig(); run.Host.Frame(MineRun.FrameTime); }
                bytes[b] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        for (int b = 0; b < blocks; b++)
            Console.WriteLine($"  frames {b * block}-{(b + 1) * block - 1}: {bytes[b]} bytes, {bytes[b] / (double)block:0.00} per frame");
        Console.WriteLine($"  the miner at {run.Player.Transform.Position}");
    }
}
