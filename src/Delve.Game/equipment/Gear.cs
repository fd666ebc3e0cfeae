namespace Delve;

/// <summary>
/// The four kinds of equipment by slot index (0 pickaxe, 1 hat, 2 ring, 3 pendant; the shop's buy menus use
/// the same numbers) and where each keeps its items in the catalogs and in the save record, so the screens'
/// operations can be written once for all four. An item a reinforcement destroyed keeps its owned flag: it
/// was bought, so the shop does not sell it again.
/// </summary>
public static class Gear
{
    public const int Pick = 0, Hat = 1, Ring = 2, Pendant = 3;
    public const int KindCount = 4;

    private static SaveData D => GameData.saveData;

    /// <summary>Number of items of a kind in its catalog.</summary>
    public static int Count(int kind) => kind switch
    {
        Pick => GameData.picks.Length,
        Hat => GameData.hats.Length,
        Ring => GameData.rings.Length,
        _ => GameData.pendants.Length,
    };

    public static bool[] Owned(int kind) => kind switch
    {
        Pick => D.hasPicks,
        Hat => D.hasHats,
        Ring => D.hasRings,
        _ => D.hasPendants,
    };

    public static int[] Levels(int kind) => Levels(D, kind);

    public static int[] Levels(SaveData d, int kind) => kind switch
    {
        Pick => d.pickReinforces,
        Hat => d.hatReinforces,
        Ring => d.ringReinforces,
        _ => d.pendantReinforces,
    };

    public static bool[] Destroyed(int kind) => kind switch
    {
        Pick => D.isPickReinforceDestroy,
        Hat => D.isHatReinforceDestroy,
        Ring => D.isRingReinforceDestroy,
        _ => D.isPendantReinforceDestroy,
    };

    /// <summary>The equipped catalog index of a kind, -1 when nothing is worn there.</summary>
    public static int Equipped(int kind) => kind switch
    {
        Pick => D.equipPick,
        Hat => D.equipHat,
        Ring => D.equipRing,
        _ => D.equipPendant,
    };

    public static void SetEquipped(int kind, int index)
    {
        switch (kind)
        {
            case Pick: D.equipPick = index; break;
            case Hat: D.equipHat = index; break;
            case Ring: D.equipRing = index; break;
            default: D.equipPendant = index; break;
        }
    }

    // Save files are mended to the catalog's lengths on load, but a hand-edited record or a test may still
    // hold short arrays: an index past the end reads as "not owned", level 0, not destroyed.
    public static bool IsOwned(int kind, int i) => At(Owned(kind), i);
    public static bool IsDestroyed(int kind, int i) => At(Destroyed(kind), i);
    public static int Level(int kind, int i) => Level(D, kind, i);

    /// <summary>
    /// An item's reinforcement level as the screens read it: within 0 to the highest level, since the level
    /// picks entries of the chance, stone and grade tables.
    /// </summary>
    public static int Level(SaveData d, int kind, int i)
    {
        var a = Levels(d, kind);
        return i >= 0 && i < a.Length ? Math.Clamp(a[i], 0, GameData.MaxReinforceLevel) : 0;
    }

    public static void SetLevel(int kind, int i, int level)
    {
        var a = Levels(kind);
        if (i >= 0 && i < a.Length) a[i] = level;
    }

    public static void SetDestroyed(int kind, int i, bool destroyed)
    {
        var a = Destroyed(kind);
        if (i >= 0 && i < a.Length) a[i] = destroyed;
    }

    private static bool At(bool[] a, int i) => i >= 0 && i < a.Length && a[i];

    public static string Name(int kind, int i) => kind switch
    {
        Pick => GameData.picks[i].name,
        Hat => GameData.hats[i].name,
        Ring => GameData.rings[i].name,
        _ => GameData.pendants[i].name,
    };

    public static long Price(int kind, int i) => kind switch
    {
        Pick => GameData.picks[i].price,
        Hat => GameData.hats[i].price,
        Ring => GameData.rings[i].price,
        _ => GameData.pendants[i].price,
    };

    /// <summary>An accessory's strength (<see cref="Accessory.forcePercent"/>); a pickaxe has none.</summary>
    public static float Strength(int kind, int i) => kind switch
    {
        Hat => GameData.hats[i].forcePercent,
        Ring => GameData.rings[i].forcePercent,
        Pendant => GameData.pendants[i].forcePercent,
        _ => 0f,
    };

    /// <summary>The item's picture: a pickaxe shows its fresh state.</summary>
    public static Sprite? Picture(int kind, int i) => kind switch
    {
        Pick => GameData.picks[i].sprites.Length > 0 ? GameData.picks[i].sprites[0] : null,
        Hat => GameData.hats[i].sprite,
        Ring => GameData.rings[i].sprite,
        _ => GameData.pendants[i].sprite,
    };

    /// <summary>The kind's shared picture of a destroyed item, also shown in an empty slot.</summary>
    public static Sprite? DestroyedPicture(int kind) => kind switch
    {
        Pick => global::Delve.Pick.destroyedSprite,
        Hat => global::Delve.Hat.destroyedSprite,
        Ring => global::Delve.Ring.destroyedSprite,
        _ => global::Delve.Pendant.destroyedSprite,
    };

    /// <summary>The wooden pickaxe: everyone owns it, it can never be destroyed.</summary>
    public static bool IsWoodenPick(int kind, int i) => kind == Pick && i == 0;
}
