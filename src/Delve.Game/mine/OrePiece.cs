namespace Delve;

/// <summary>
/// One piece of one ore thrown out of a broken block or a dungeon box (see <see cref="Pickup"/>). Taking it
/// shows the ore's popup and adds the ore to the run and to the save record.
/// </summary>
public sealed class OrePiece : Pickup
{
    public RunHud? hud;
    public SpriteRenderer sprite = null!;
    public int oreIndex;

    protected override int TakenSound => SoundId.OrePickup;

    protected override void Start()
    {
        hud = GameObject.FindObjectOfType<RunHud>();
        base.Start();
    }

    protected override void Collect()
    {
        var ore = GameData.ores[oreIndex];
        hud?.SetOreInfo(ore);
        if (player != null && ore.itemCode < player.ores.Length) player.ores[ore.itemCode] = Saturating.Add(player.ores[ore.itemCode], 1);
        GameData.saveData.hasItemNums[ore.itemCode] = Saturating.Add(GameData.saveData.hasItemNums[ore.itemCode], 1);
        Tally.OrePicked(ore.itemCode);
    }

    /// <summary>
    /// Throws one piece of ore <paramref name="oreIndex"/> out of a broken block with the impulse
    /// <paramref name="initForceVec"/>; it keeps its template's delay before it can be taken.
    /// </summary>
    public static GameObject? Throw(MapManager map, Vector3Int cell, int oreIndex, Vector2 initForceVec)
    {
        var go = Throw<OrePiece>(map.orePrefab, map, cell, initForceVec, out var ore);
        if (ore != null)
        {
            ore.sprite.Sprite = GameData.ores[oreIndex].sprite;
            ore.oreIndex = oreIndex;
        }
        return go;
    }
}
