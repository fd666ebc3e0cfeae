namespace Delve.Tests.Mine;

/// <summary>
/// A run in a hollowed-out room: the start pocket widened to an open hall from x = -8 to 8 and y = -1 to 1
/// with the band blocks as floor (row -2) and ceiling (row 2). The miner stands at (0, -1.05) and the hall
/// lies well inside the map window, so no expansion, spawn point or mine gets in the way of what a test puts
/// there.
/// </summary>
public sealed class RunArena : MineGame
{
    public GameOver GameOver => Driver.Get<GameOver>();

    public static RunArena Start(Action<SaveData>? setup = null, ulong seed = 5, bool tutorial = false) =>
        Starting(new RunArena(), arena =>
        {
            arena.EnterMine(seed, setup, tutorial: tutorial);
            for (int x = -8; x <= 8; x++)
            {
                for (int y = -1; y <= 1; y++) arena.Open(x, y);
                arena.Block(x, -2);
                arena.Block(x, 2);
            }
            arena.Driver.StepSeconds(0.5);
        });

    public void Open(int x, int y)
    {
        Map.blockTileMap.SetTile(x, y, null);
        Map.oreTileMap.SetTile(x, y, null);
        Map.brokenTileMap.SetTile(x, y, Map.brokenTiles[0]);
    }

    public void Block(int x, int y)
    {
        Map.blockTileMap.SetTile(x, y, Map.blockTiles[1]);
        Map.brokenTileMap.SetTile(x, y, null);
    }

    /// <summary>Something of a template, on the hall's floor row at x, under the map's object container.</summary>
    public GameObject Place(Prefab prefab, float x, float y = -1) =>
        GameObject.Instantiate(prefab, new Vector3(x, y, 0), Map.objectTr);

    public T Place<T>(Prefab prefab, float x, float y = -1, Action<T>? setup = null) where T : Behaviour
    {
        var go = Place(prefab, x, y);
        var c = go.GetComponent<T>()!;
        setup?.Invoke(c);
        return c;
    }

    /// <summary>Everything of a kind under the object container, in the order it was created.</summary>
    public T[] Under<T>() where T : class => Map.objectTr.GameObject.GetComponentsInChildren<T>();
}
