using BenchmarkDotNet.Attributes;

namespace Delve.Bench;

/// <summary>One headless frame of the mine while the miner runs right and digs without pause.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MineDigFrameBenchmark
{
    private MineRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new MineRun(seed: 7, strongPick: true);
        // A pickaxe that never wears out, so the run never ends however long the benchmark goes.
        _run.Player.pickHP = int.MaxValue;
        _run.RunAndDig();
        _run.Frames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark]
    public void Frame()
    {
        _run.RunAndDig();
        _run.Host.Frame(MineRun.FrameTime);
    }
}
