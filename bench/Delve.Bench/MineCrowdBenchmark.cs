using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Delve.Bench;

/// <summary>
/// A crowded mine: a hall carved below the start holds 20 soil slimes walking to and fro, 10 shooting slimes
/// firing along it, 150 pickups lying on its floor, and the shots kept at 20 in flight. The miner stands in
/// the start pocket above, out of their reach, with a pickaxe that never wears out. The mine's own slime
/// spawner is held back, so every frame measured has the same crowd.
/// </summary>
public sealed class MineCrowd : IDisposable
{
    public const int SoilSlimes = 20, ShootingSlimes = 10, Shots = 20, Pickups = 150;
    public const int HallY = -12, HallLeft = -20, HallRight = 20;

    private readonly Prefab _shot = MineRunParts.ShotPrefab();
    private readonly List<GameObject> _shots = new(Shots);
    private int _side;
    public MineRun Run { get; }

    public MineCrowd(ulong seed = 3)
    {
        Run = new MineRun(seed);
        var map = Run.Map;
        Run.Player.pickHP = int.MaxValue;
        for (int x = HallLeft - 1; x <= HallRight + 1; x++)
        {
            for (int y = HallY - 1; y <= HallY + 2; y++)
            {
                bool wall = x < HallLeft || x > HallRight || y == HallY - 1 || y == HallY + 2;
                map.blockTileMap.SetTile(x, y, wall ? map.blockTiles[2] : null);
                map.brokenTileMap.SetTile(x, y, wall ? null : map.brokenTiles[0]);
                map.jemTileMap.SetTile(x, y, null);
            }
        }
        for (int i = 0; i < SoilSlimes; i++)
        {
            var go = GameObject.Instantiate(map.soilSlime!, new Vector3(HallLeft + 1 + i * 1.9f, HallY, 0), map.objectTr);
            go.GetComponent<Monster>()!.type = i % 5;
        }
        for (int i = 0; i < ShootingSlimes; i++)
        {
            var go = GameObject.Instantiate(map.ADSlime!, new Vector3(-9 + i * 2, HallY + 1, 0), map.objectTr);
            go.GetComponent<Monster>()!.type = i % 5;
        }
        for (int i = 0; i < Pickups; i++)
        {
            var at = new Vector3(HallLeft + 0.5f + (i % 40), HallY, 0);
            var go = GameObject.Instantiate(i % 10 == 0 ? map.reinforcePrefab! : map.jemPrefab!, at, map.objectTr);
            var jem = go.GetComponent<JemObject>();
            if (jem != null) jem.jemIndex = i % SaveScript.totalItemNum;
        }
        map.isCreating = true;
        Run.Frames(120);
        TopUpShots();
    }

    public int Count<T>() where T : class => Run.Map.objectTr.GameObject.GetComponentsInChildren<T>().Length;

    /// <summary>
    /// Keeps at least twenty shots in flight: each of the crowd's own that met a wall is replaced by a new
    /// one; the shooting slimes fire theirs on top.
    /// </summary>
    public void TopUpShots()
    {
        _shots.RemoveAll(static s => s.IsDestroying);
        while (_shots.Count < Shots)
        {
            _side ^= 1;
            var go = GameObject.Instantiate(_shot, new Vector3(_side == 0 ? HallLeft + 0.5f : HallRight - 0.5f, HallY + 0.6f, 0), Run.Map.objectTr);
            go.GetComponent<ADSlimeAttack>()!.isRight = _side == 0;
            _shots.Add(go);
        }
    }

    public string Census() =>
        $"{Count<SoilSlime>()} soil slimes, {Count<ADSlime>()} shooting slimes, {Count<ADSlimeAttack>()} shots, " +
        $"{Count<JemObject>() + Count<ReinforceOre>()} pickups; miner durability left {Run.Player.pickHP}";

    public void Frame()
    {
        // The mine sends a new soil slime every 12 to 20 seconds; held back, the crowd stays the one built.
        Run.Map.isCreating = true;
        TopUpShots();
        Run.Host.Frame(MineRun.FrameTime);
    }

    public void Dispose() => Run.Dispose();

    /// <summary>
    /// The 99th percentile of a crowded frame over 10,000 frames, with what is alive at the end.
    /// Run with: dotnet run -c Release --project bench/Delve.Bench -- mine-crowd
    /// </summary>
    public static void Report()
    {
        using var crowd = new MineCrowd();
        Console.WriteLine("built: " + crowd.Census());
        for (int i = 0; i < 600; i++) crowd.Frame();
        Console.WriteLine("after warm-up: " + crowd.Census());
        const int frames = 10000;
        var times = new double[frames];
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            crowd.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        Console.WriteLine($"crowded frame: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms, {bytes / (double)frames:0} bytes per frame");
        Console.WriteLine("at the end: " + crowd.Census());
    }
}

/// <summary>Frames of the crowded mine (see <see cref="MineCrowd"/>); the figure is per frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MineCrowdBenchmark
{
    public const int Frames = 300;

    private MineCrowd _crowd = null!;

    [GlobalSetup]
    public void Setup() => _crowd = new MineCrowd();

    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) _crowd.Frame();
    }
}
