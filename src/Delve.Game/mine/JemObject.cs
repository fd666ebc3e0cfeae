namespace Delve;

/// <summary>
/// One piece of one ore thrown out of a broken block or a dungeon box (see <see cref="Pickup"/>). Taking it
/// shows the ore's popup and adds the ore to the run and to the save record.
/// </summary>
public sealed class JemObject : Pickup
{
    public PrintUI? printUI;
    public SpriteRenderer sprite = null!;
    public int jemIndex;

    protected override int TakenSound => SoundId.OrePickup;

    protected override void Start()
    {
        printUI = GameObject.FindObjectOfType<PrintUI>();
        base.Start();
    }

    protected override void Collect()
    {
        var jem = SaveScript.jems[jemIndex];
        printUI?.SetJemInfo(jem);
        if (player != null && jem.itemCode < player.jems.Length) player.jems[jem.itemCode]++;
        SaveScript.saveData.hasItemNums[jem.itemCode]++;
        Tally.OrePicked(jem.itemCode);
    }

    /// <summary>
    /// Throws one piece of ore <paramref name="jemIndex"/> out of a broken block with the impulse
    /// <paramref name="initForceVec"/>; it keeps its template's delay before it can be taken.
    /// </summary>
    public static GameObject? Throw(MapManager map, Vector3Int cell, int jemIndex, Vector2 initForceVec)
    {
        var go = Throw<JemObject>(map.jemPrefab, map, cell, initForceVec, out var jem);
        if (jem != null)
        {
            jem.sprite.Sprite = SaveScript.jems[jemIndex].sprite;
            jem.jemIndex = jemIndex;
        }
        return go;
    }
}
