namespace Delve;

// The objects the map puts into the mine: dungeon boxes and shooting slimes in abandoned mines, soil slimes
// on spawn points. All stand upright at the centre of a cell under the scene's object container.
public sealed partial class MapManager
{
    private void CreateBox(Vector3Int cell, int boxType)
    {
        if (boxPrefab != null) GameObject.Instantiate(boxPrefab, GameMath.CellCenter(cell), objectTr);
        _ = boxType;
    }

    private void CreateShootingSlime(Vector3Int cell, int type)
    {
        if (ADSlime != null) GameObject.Instantiate(ADSlime, GameMath.CellCenter(cell), objectTr);
        _ = type;
    }

    private void CreateSoilSlime(Vector3Int cell, int type)
    {
        if (soilSlime != null) GameObject.Instantiate(soilSlime, GameMath.CellCenter(cell), objectTr);
        _ = type;
    }
}
