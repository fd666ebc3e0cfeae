using BenchmarkDotNet.Attributes;

namespace Delve.Bench;

/// <summary>
/// Frames of the mine while the miner runs right and digs without pause. Every iteration loads a new mine
/// and measures ten seconds (600 frames) of digging from the start point, so every frame digs fresh
/// ground; the figure is per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MineDigFrameBenchmark
{
    public const int Frames = 600;

    private MineRun _run = null!;

    [GlobalSetup]
    public void Setup() => _run = new MineRun(seed: 7, strongPick: true);

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [IterationSetup]
    public void NewMine()
    {
        _run.Host.Input.SetKey(KeyCode.D, false);
        _run.Host.Input.SetPointer(Vector2.Zero, false);
        _run.Frames(1);
        _run.Host.Scenes.Load(SceneIndex.Mine);
        _run.Frames(62);
        // A pickaxe that never wears out, so the run never ends however long the benchmark goes.
        _run.Player.pickHP = int.MaxValue;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            _run.RunAndDig();
            _run.Host.Frame(MineRun.FrameTime);
        }
    }
}
