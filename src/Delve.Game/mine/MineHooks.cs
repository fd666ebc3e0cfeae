namespace Delve;

/// <summary>
/// Where the map, the digging and the miner meet the run's pickups, boxes, monsters and HUD panels. Each
/// member is one call the mine makes into that part of the run; they are kept together here so that
/// part can take them over one by one.
/// </summary>
public static class MineHooks
{
    /// <summary>
    /// Brings the pickaxe panel up to date with the miner's durability: the bar shows it and turns from
    /// yellow to orange to red by thirds of its maximum, and the picture wears down with it.
    /// </summary>
    public static void SetPickState(PlayerScript player)
    {
        var hud = player.printUI ?? GameObject.FindObjectOfType<PrintUI>();
        hud?.SetPickState();
    }

    /// <summary>
    /// The damage and grade of a monster body or shot the miner touches; false for anything else and for a
    /// dead monster. A shot is used up by the touch even while the miner blinks.
    /// </summary>
    public static bool MonsterDamage(Collider2D other, out float damage, out int type)
    {
        damage = 0;
        type = 0;
        if (other.CompareTag("Monster_Body"))
        {
            var monster = other.GetComponentInParent<Monster>();
            if (monster == null || monster.isDead) return false;
            damage = monster.damage;
            type = monster.type;
            return true;
        }
        if (other.CompareTag("Monster_Attack"))
        {
            var shot = other.GetComponentInParent<MonsterAttack>();
            if (shot == null || shot.GameObject.IsDestroying) return false;
            damage = shot.damage;
            type = shot.type;
            GameObject.Destroy(shot.GameObject);
            return true;
        }
        return false;
    }

    /// <summary>Marks the monster whose head was stomped as dead; false when there is none or it is dead already.</summary>
    public static bool KillMonster(Collider2D head, out int type)
    {
        type = 0;
        var monster = head.GetComponentInParent<Monster>();
        if (monster == null || monster.isDead) return false;
        monster.animator.SetBool("isDead", true);
        monster.isDead = true;
        type = monster.type;
        return true;
    }

    /// <summary>
    /// Throws one ore pickup of ore <paramref name="jemIndex"/> out of a broken block with the impulse
    /// <paramref name="initForceVec"/>; it keeps its template's delay before it can be taken.
    /// </summary>
    public static GameObject? CreateOrePickup(MapManager map, Vector3Int cell, int jemIndex, Vector2 initForceVec)
    {
        if (map.jemPrefab == null) return null;
        var go = GameObject.Instantiate(map.jemPrefab, GameMath.CellCenter(cell), map.objectTr);
        var jem = go.GetComponent<JemObject>();
        if (jem == null) return go;
        jem.sprite.Sprite = SaveScript.jems[jemIndex].sprite;
        jem.jemIndex = jemIndex;
        jem.initForceVec = initForceVec;
        return go;
    }

    /// <summary>Throws one reinforcement stone out of a broken block (touch time 0.5 s, impulse as given).</summary>
    public static GameObject? CreateStonePickup(MapManager map, Vector3Int cell, Vector2 initForceVec)
    {
        if (map.reinforcePrefab == null) return null;
        var go = GameObject.Instantiate(map.reinforcePrefab, GameMath.CellCenter(cell), map.objectTr);
        var stone = go.GetComponent<ReinforceOre>();
        if (stone == null) return go;
        stone.touchTime = MineRunParts.BlockStoneTouchTime;
        stone.initForceVec = initForceVec;
        return go;
    }

    /// <summary>The launch impulse of a pickup: x in -1.5..1.5 drawn first, then y in 1.5..2.</summary>
    public static Vector2 LaunchForce()
    {
        float x = GameRandom.Range(-1.5f, 1.5f);
        float y = GameRandom.Range(1.5f, 2f);
        return new Vector2(x, y);
    }
}
