namespace Delve.Tests.Mine;

/// <summary>
/// The real game started in the lobby with a seed, the tutorial marked done, and the mine scene loaded. The
/// mine's parts (map, miner, digging, HUD) are reached here for every harness of a mine scene.
/// </summary>
public class MineGame : GameHarness
{
    protected MineGame() { }

    /// <param name="dataPath">A folder the test keeps (for a run after another screen wrote the save).</param>
    protected MineGame(string dataPath) : base(dataPath) { }

    /// <summary>Starts a run; <paramref name="setup"/> may change the save record before the mine loads.</summary>
    public static MineGame Start(ulong seed = 1, Action<SaveData>? setup = null, int width = 1280, int height = 720, bool tutorial = false) =>
        Starting(new MineGame(), m => m.EnterMine(seed, setup, width, height, tutorial));

    protected void EnterMine(ulong seed, Action<SaveData>? setup, int width = 1280, int height = 720, bool tutorial = false)
    {
        Boot(seed, width: width, height: height, writeLog: true);
        Data.isTutorial = tutorial;
        setup?.Invoke(Data);
        // The load takes effect at the end of a frame; the scene's start-up runs in the next one.
        Host.Scenes.Load(SceneIndex.Mine);
        Driver.Step(2);
    }

    public MapManager Map => Driver.Get<MapManager>();
    public Miner Player => Driver.Get<Miner>();
    public Interaction Dig => Driver.Get<Interaction>();
    public RunHud Hud => Driver.Get<RunHud>();
    public CameraController CameraController => Driver.Get<CameraController>();

    /// <summary>The kind of the block at a cell: its index in blockTiles, else 100 + its index in mapBlockTiles, else -1.</summary>
    public int BlockKind(int x, int y)
    {
        var t = Map.blockTileMap.GetTile(x, y);
        if (t == null) return -1;
        int i = Map.blockTiles.IndexOf(t);
        return i >= 0 ? i : 100 + Map.mapBlockTiles.IndexOf(t);
    }

    public bool IsOpen(int x, int y) => ReferenceEquals(Map.brokenTileMap.GetTile(x, y), Map.brokenTiles[0]);

    public int Crack(int x, int y)
    {
        var t = Map.brokenTileMap.GetTile(x, y);
        return t == null ? 0 : Map.brokenTiles.IndexOf(t);
    }

    public int Ore(int x, int y)
    {
        var t = Map.oreTileMap.GetTile(x, y);
        return t == null ? -1 : Map.oreTiles.IndexOf(t);
    }

    /// <summary>Every tile of every layer, for comparing the map before and after.</summary>
    public string Snapshot()
    {
        var m = Map;
        var sb = new System.Text.StringBuilder();
        foreach (var layer in new[] { m.blockTileMap, m.brokenTileMap, m.oreTileMap, m.oreLightTileMap })
        {
            foreach (var (cell, tile) in layer.AllTiles().OrderBy(e => e.cell.X).ThenBy(e => e.cell.Y))
                sb.Append(cell).Append(tile.Name).Append(';');
            sb.Append('|');
        }
        return sb.ToString();
    }

    /// <summary>Puts the miner at a world point at rest, so the next frame expands the map from there.</summary>
    public void Teleport(float x, float y)
    {
        Player.Transform.Position = new Vector3(x, y, 0);
        Player.rigidbody.Velocity = Vector2.Zero;
    }
}
