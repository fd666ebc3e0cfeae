namespace Delve;

// The objects the map puts into the mine: dungeon boxes and shooting slimes in abandoned mines, soil slimes
// on spawn points. All stand upright at the centre of a cell under the scene's object container; their grade
// is set before their own start-up reads it.
public sealed partial class MapManager
{
    // Each returns the new object; the box's and the slimes' own behaviours take the kind (boxType, type).

    private GameObject? CreateBox(Vector3Int cell, int boxType)
    {
        var go = Spawn(boxPrefab, cell);
        var box = go?.GetComponent<BoxObject>();
        if (box != null) box.boxType = boxType;
        return go;
    }

    private GameObject? CreateShootingSlime(Vector3Int cell, int type) => SpawnMonster(ShootingSlime, cell, type);

    private GameObject? CreateSoilSlime(Vector3Int cell, int type) => SpawnMonster(soilSlime, cell, type);

    private GameObject? SpawnMonster(Prefab? template, Vector3Int cell, int type)
    {
        var go = Spawn(template, cell);
        var monster = go?.GetComponent<Monster>();
        if (monster != null) monster.type = type;
        return go;
    }

    private GameObject? Spawn(Prefab? template, Vector3Int cell) =>
        template == null ? null : GameObject.Instantiate(template, GameMath.CellCenter(cell), objectTr);
}
