using BenchmarkDotNet.Attributes;

namespace Delve.Bench;

/// <summary>
/// One headless frame of a busy mine: 200 walking, falling bodies on a tile layer with steps and walls,
/// and 200 pickups lying about as triggers that the walkers keep running through.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class MineFrameBenchmark
{
    public const int Walkers = 200;
    public const int Pickups = 200;

    private GameHost _host = null!;
    private string _dataPath = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "delve-bench-" + Guid.NewGuid().ToString("N"));
        _host = new GameHost(new HostOptions { DataPath = _dataPath, Seed = 7, WriteLogFile = false });
        _host.Scenes.Register(0, "Bench", BuildScene);
        _host.Boot(0);
        // Run until everything has landed and the contacts are in their steady coming and going.
        for (int i = 0; i < 600; i++) _host.Frame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _host.Frame(1 / 60.0);

    private static void BuildScene()
    {
        var block = new Tile("block", null);
        var mapObject = new GameObject("Map") { Layer = 8 };
        var map = mapObject.AddComponent<Tilemap>();
        mapObject.AddComponent<TilemapCollider2D>();
        const int half = 60;
        for (int x = -half; x <= half; x++)
        {
            for (int y = -3; y <= 0; y++) map.SetTile(x, y, block);
            if (x % 12 == 0) map.SetTile(x, 1, block);                      // steps to bump into
            if (x % 30 == 0) { map.SetTile(x, 2, block); map.SetTile(x, 3, block); }
        }
        for (int y = 1; y <= 12; y++) { map.SetTile(-half, y, block); map.SetTile(half, y, block); }

        var random = new Random(11);
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("Walker" + i) { Tag = "Player" };
            go.Transform.Position = new Vector3(random.Next(-half + 2, half - 2) + 0.5f, 2 + random.Next(0, 8), 0);
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.9f);
            go.AddComponent<Walker>().Speed = random.Next(0, 2) == 0 ? -2f : 2f;
        }
        for (int i = 0; i < Pickups; i++)
        {
            var go = new GameObject("Pickup" + i) { Tag = "Jem" };
            go.Transform.Position = new Vector3(-half + 1.3f + i * (2f * half - 2) / Pickups, 0.8f, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f, 0.5f);
            box.IsTrigger = true;
            go.AddComponent<Pickup>();
        }
    }
}

/// <summary>Walks by velocity, turns at walls and hops now and then, as a slime would.</summary>
public sealed class Walker : Behaviour
{
    public float Speed = 2;
    private Rigidbody2D _body = null!;
    private int _steps;

    protected internal override void Start() => _body = GetComponent<Rigidbody2D>()!;

    protected internal override void FixedUpdate()
    {
        if ((_body.LastCollisions & (CollisionFlags.Left | CollisionFlags.Right)) != 0) Speed = -Speed;
        var v = _body.Velocity;
        v.X = Speed;
        if (++_steps % 97 == 0 && v.Y == 0) v.Y = 5;
        if (v.Y < -10) v.Y = -10;
        _body.Velocity = v;
    }
}

/// <summary>Counts the walkers that run through it.</summary>
public sealed class Pickup : Behaviour
{
    public int Touches;
    public int Steps;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player")) Touches++;
    }

    protected internal override void OnTriggerStay2D(Collider2D other) => Steps++;
}
