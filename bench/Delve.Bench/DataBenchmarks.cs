using BenchmarkDotNet.Attributes;

namespace Delve.Bench;

/// <summary>
/// The save keeper on a real data folder: writing the save (temporary file, flush to disk, swap, folder
/// sync), reading it back with the offline credit, and the once-a-second timer, which must not allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class DataBenchmarks
{
    private GameHost _host = null!;
    private string _dataPath = "";
    private GameData _keeper = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "delve-bench-" + Guid.NewGuid().ToString("N"));
        _host = new GameHost(new HostOptions { DataPath = _dataPath, Seed = 3, WriteLogFile = false });
        _host.Scenes.Register(0, "Keeper", () => GameData.Create());
        _host.Boot(0);
        _keeper = GameObject.FindObjectOfType<GameData>()!;
        var d = GameData.saveData;
        // A player some way into the game, with running timers, so the offline credit has work to do.
        d.gold = 123_456_789_012; d.ticketNum = 1; d.ticketTime = 500; d.rouletteTime = 800;
        for (int i = 4; i < 12; i++) { d.hasIcons[i] = true; d.iconsTime[i] = 1800; }
        for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = 1000 + i;
        GameData.SaveData();
        for (int i = 0; i < 120; i++) _host.Frame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void SaveData() => GameData.SaveData();

    [Benchmark]
    public void LoadData() => GameData.LoadData();

    /// <summary>One tick of the timer on its own.</summary>
    [Benchmark]
    public void TimerTick()
    {
        var d = GameData.saveData;
        d.ticketNum = 1;
        d.rouletteTime = 800;
        for (int i = 4; i < 12; i++) { d.hasIcons[i] = true; d.iconsTime[i] = 1800; }
        _keeper.TickOnce();
    }

    /// <summary>61 frames of a host with only the keeper: one whole tick through the routine scheduler.</summary>
    [Benchmark]
    public void OneTickOfFrames()
    {
        for (int i = 0; i < 61; i++) _host.Frame(1 / 60.0);
    }
}
