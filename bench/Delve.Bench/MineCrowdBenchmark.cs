using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Delve.Bench;

/// <summary>
/// The crowded mine (see <see cref="MineCrowd"/>), headless, its hall out of the camera's view, with the
/// digging's effects going on all the time: every tenth frame a blow's chips, a break's burst with its
/// shake and a too-weak blow's sparks, so the effect pool is always busy.
/// </summary>
public sealed class CrowdRun : IDisposable
{
    public MineRun Run { get; }
    public MineCrowd Crowd { get; }
    private readonly MineEffects _effects;
    private readonly CameraController _camera;
    private readonly ImmutableArray<Color> _rock = BlockArt.BandColors(2);
    private readonly bool _withEffects;
    private int _frame;

    /// <param name="hallY">-12 puts the hall out of the camera's view, -4 in it (as the window's crowd scene does).</param>
    public CrowdRun(ulong seed = 3, bool withEffects = true, int hallY = -12)
    {
        _withEffects = withEffects;
        Run = new MineRun(seed);
        Crowd = new MineCrowd(hallY);
        Run.Frames(120);
        Crowd.Step();
        _effects = GameObject.FindObjectOfType<MineEffects>()!;
        _camera = GameObject.FindObjectOfType<CameraController>()!;
    }

    public void Frame()
    {
        Crowd.Step();
        if (_withEffects && ++_frame % 10 == 0)
        {
            var at = new Vector3Int(_frame % 7 - 3, -2, 0);
            var miner = Run.Player.Transform.Position;
            _effects.Chips(at, new Vector2(miner.X, miner.Y), _rock, _rock[0]);
            _effects.Burst(at, _rock);
            _effects.Sparks(at, new Vector2(miner.X, miner.Y));
            _camera.Shake(Interaction.BreakShake, Interaction.BreakShakeTime);
        }
        Run.Host.Frame(MineRun.FrameTime);
    }

    public void Dispose() => Run.Dispose();

    /// <summary>Frames played before measuring: until the crowd's shots in flight stop growing (about 15 s).</summary>
    public const int WarmUpFrames = 60 * 20;

    /// <summary>
    /// The 99th percentile of a crowded frame over 10,000 frames, with what is alive before and after.
    /// Run with: dotnet run -c Release --project bench/Delve.Bench -- mine-crowd
    /// </summary>
    public static void Report()
    {
        // With and without the digging's effects, one after the other, so the two figures share the machine's mood.
        foreach (bool effects in new[] { true, false, true })
        {
            using var crowd = new CrowdRun(withEffects: effects);
            Console.WriteLine((effects ? "with effects" : "without effects") + ", built: " + crowd.Crowd.Census());
            // The slimes' shots pile up for about 15 s before as many are spent as fired: measured after that,
            // the crowd is the same at the end as at the start.
            for (int i = 0; i < WarmUpFrames; i++) crowd.Frame();
            Console.WriteLine("  measured from: " + crowd.Crowd.Census());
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
            Console.WriteLine($"  crowded frame: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms, {bytes / (double)frames:0.##} bytes per frame");
            Console.WriteLine($"  effect bits in flight at the end: {crowd._effects.LiveCount} of {MineEffects.Capacity}; {crowd.Crowd.Census()}");
        }
    }

    /// <summary>
    /// What a steady crowded frame allocates: the bytes of each block of 20,000 frames after the warm-up, and
    /// the types that allocated, sampled by the runtime.
    /// Run with: dotnet run -c Release --project bench/Delve.Bench -- mine-crowd-allocs [in-view]
    /// </summary>
    public static void ReportAllocations(int hallY = -12)
    {
        using var crowd = new CrowdRun(hallY: hallY);
        for (int i = 0; i < WarmUpFrames; i++) crowd.Frame();
        const int blocks = 10, block = 20000;
        var bytes = new long[blocks];
        AllocationCensus.Report(() =>
        {
            for (int b = 0; b < blocks; b++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < block; i++) crowd.Frame();
                bytes[b] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        for (int b = 0; b < blocks; b++)
            Console.WriteLine($"  frames {b * block}-{(b + 1) * block - 1}: {bytes[b]} bytes, {bytes[b] / (double)block:0.00} per frame");
    }
}

/// <summary>Frames of the crowded mine (see <see cref="MineCrowd"/>); the figure is per frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MineCrowdBenchmark
{
    public const int Frames = 300;

    private CrowdRun _crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        _crowd = new CrowdRun();
        for (int i = 0; i < CrowdRun.WarmUpFrames; i++) _crowd.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) _crowd.Frame();
    }
}
