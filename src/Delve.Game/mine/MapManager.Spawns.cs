namespace Delve;

// The objects the map puts into the mine: dungeon boxes and shooting slimes in abandoned mines, soil slimes
// on spawn points. All stand upright at the centre of a cell under the scene's object container; their grade
// is set before their own start-up reads it.
public sealed partial class MapManager
{
    private void CreateBox(Vector3Int cell, int boxType)
    {
        if (boxPrefab == null) return;
        var go = GameObject.Instantiate(boxPrefab, GameMath.CellCenter(cell), objectTr);
        go.GetComponent<BoxObject>()!.boxType = boxType;
    }

    private void CreateShootingSlime(Vector3Int cell, int type)
    {
        if (ADSlime == null) return;
        var go = GameObject.Instantiate(ADSlime, GameMath.CellCenter(cell), objectTr);
        go.GetComponent<Monster>()!.type = type;
    }

    private void CreateSoilSlime(Vector3Int cell, int type)
    {
        if (soilSlime == null) return;
        var go = GameObject.Instantiate(soilSlime, GameMath.CellCenter(cell), objectTr);
        go.GetComponent<Monster>()!.type = type;
    }
}
