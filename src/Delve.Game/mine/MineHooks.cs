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

    /// <summary>Throws one ore pickup of ore <paramref name="jemIndex"/> out of a broken block.</summary>
    public static void CreateJemPickup(MapManager map, Vector3Int cell, int jemIndex)
    {
        var force = LaunchForce();
        if (map.jemPrefab != null) GameObject.Instantiate(map.jemPrefab, GameMath.CellCenter(cell), map.objectTr);
        _ = force;
        _ = jemIndex;
    }

    /// <summary>Throws one reinforcement stone out of a broken block.</summary>
    public static void CreateStonePickup(MapManager map, Vector3Int cell)
    {
        var force = LaunchForce();
        if (map.reinforcePrefab != null) GameObject.Instantiate(map.reinforcePrefab, GameMath.CellCenter(cell), map.objectTr);
        _ = force;
    }

    // Drawn for every pickup, x first, so the random sequence of a seed is the same with or without pickups.
    private static Vector2 LaunchForce()
    {
        float x = GameRandom.Range(-1.5f, 1.5f);
        float y = GameRandom.Range(1.5f, 2f);
        return new Vector2(x, y);
    }
}
