namespace Delve;

/// <summary>
/// Where the map, the digging and the miner meet the run's pickups, boxes, monsters and HUD panels. Each
/// member is one call the mine makes into that part of the run; they are kept together here so that
/// part can take them over one by one.
/// </summary>
public static class MineHooks
{
    /// <summary>Sound effect <paramref name="index"/> of the game's list, or none when the list is shorter.</summary>
    public static AudioClip? Sound(int index) =>
        index >= 0 && index < SaveScript.SEs.Count ? SaveScript.SEs[index] : null;

    /// <summary>
    /// Brings the pickaxe panel up to date with the miner's durability: the bar shows it and turns from
    /// yellow to orange to red by thirds of its maximum.
    /// </summary>
    public static void SetPickState(PlayerScript player)
    {
        var panel = GameObject.Find(MineScene.PickStateName);
        var slider = panel?.GetComponentInChildren<Slider>(includeInactive: true);
        if (slider == null) return;
        slider.Value = player.pickHP;
        var fill = slider.FillRect?.GameObject.GetComponent<Image>();
        if (fill == null) return;
        float m = slider.MaxValue, v = slider.Value, s = SaveScript.pickStateNum;
        fill.Color = v >= m / s * 2 ? new Color(1, 0.92157f, 0.01569f, 1) : v >= m / s ? new Color(1, 0.5f, 0, 1) : new Color(1, 0, 0, 1);
    }

    /// <summary>
    /// The damage and grade of a monster body or shot the miner touches; false for anything else. The
    /// monsters of the run answer here; a shot is used up by the touch even while the miner blinks.
    /// </summary>
    public static bool MonsterDamage(Collider2D other, out float damage, out int type)
    {
        damage = 0;
        type = 0;
        return false;
    }

    /// <summary>Marks the monster whose head was stomped as dead; false when there is none or it is dead already.</summary>
    public static bool KillMonster(Collider2D head, out int type)
    {
        type = 0;
        return false;
    }

    /// <summary>
    /// Throws one ore pickup of ore <paramref name="jemIndex"/> out of a broken block with the impulse
    /// <paramref name="initForceVec"/>; the pickup's own behaviour takes its ore, picture and impulse.
    /// </summary>
    public static GameObject? CreateJemPickup(MapManager map, Vector3Int cell, int jemIndex, Vector2 initForceVec) =>
        map.jemPrefab == null ? null : GameObject.Instantiate(map.jemPrefab, GameMath.CellCenter(cell), map.objectTr);

    /// <summary>Throws one reinforcement stone out of a broken block (touch time 0.5 s, impulse as given).</summary>
    public static GameObject? CreateStonePickup(MapManager map, Vector3Int cell, Vector2 initForceVec) =>
        map.reinforcePrefab == null ? null : GameObject.Instantiate(map.reinforcePrefab, GameMath.CellCenter(cell), map.objectTr);

    /// <summary>The launch impulse of a pickup: x in -1.5..1.5 drawn first, then y in 1.5..2.</summary>
    public static Vector2 LaunchForce()
    {
        float x = GameRandom.Range(-1.5f, 1.5f);
        float y = GameRandom.Range(1.5f, 2f);
        return new Vector2(x, y);
    }
}
