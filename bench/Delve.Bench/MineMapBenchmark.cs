using BenchmarkDotNet.Attributes;

namespace Delve.Bench;

/// <summary>
/// The map's own costs: one expansion step into fresh ground (a new column and a new row, with the spawn
/// list rebuilt), and one rebuild of the spawn list on its own.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MineMapBenchmark
{
    public const int StepsPerWalk = 100;

    private MineRun _run = null!;
    private MapManager _map = null!;
    private Miner _player = null!;
    private int _walk;

    [GlobalSetup]
    public void Setup()
    {
        _run = new MineRun(seed: 7);
        _map = _run.Map;
        _player = _run.Player;
        // The miner is taken out of the physics so that only the map moves him.
        _player.rigidbody.BodyType = BodyType.Static;
        _player.Enabled = false;
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    // Every walk starts in ground no walk has touched: 100 cells diagonally down and to the right from a
    // start 200 columns past the last, wrapping before the side limit.
    [IterationSetup(Target = nameof(ExpendStep))]
    public void NewGround()
    {
        _walk++;
        int x0 = -700 + (_walk * 200) % 1300;
        _player.Transform.Position = new Vector3(x0, -5, 0);
        _player.playerPos = new Vector2Int(x0, -5);
        foreach (var layer in new[] { _map.blockTileMap, _map.brokenTileMap, _map.oreTileMap, _map.oreLightTileMap }) layer.ClearAllTiles();
    }

    /// <summary>A walk of 100 diagonal steps; the figure per step is the result divided by 100.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerWalk)]
    [InvocationCount(1)]
    public void ExpendStep()
    {
        var p = _player.playerPos;
        for (int i = 1; i <= StepsPerWalk; i++)
        {
            _player.Transform.Position = new Vector3(p.X + i, p.Y - i, 0);
            _map.ExpendMap();
        }
    }

    [Benchmark]
    public void SpawnList() => _map.SetSpawnVecList();
}
