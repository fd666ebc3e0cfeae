namespace Delve;

// The objects the map puts into the mine: dungeon boxes and shooting slimes in abandoned mines, soil slimes
// on spawn points. All stand upright at the centre of a cell under the scene's object container.
public sealed partial class MapManager
{
    // Each returns the new object; the box's and the slimes' own behaviours take the kind (boxType, type).

    private GameObject? CreateBox(Vector3Int cell, int boxType) => Spawn(boxPrefab, cell);

    private GameObject? CreateShootingSlime(Vector3Int cell, int type) => Spawn(ADSlime, cell);

    private GameObject? CreateSoilSlime(Vector3Int cell, int type) => Spawn(soilSlime, cell);

    private GameObject? Spawn(Prefab? template, Vector3Int cell) =>
        template == null ? null : GameObject.Instantiate(template, GameMath.CellCenter(cell), objectTr);
}
