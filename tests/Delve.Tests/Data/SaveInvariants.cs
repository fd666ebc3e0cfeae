/*
 * Checks a loaded save record against hand-written limits and returns one message for each broken
 * rule, so an empty list means a whole record. Broken works in two stages: array lengths and
 * reinforcement levels come first, and it returns early if any of them fail, because the later
 * checks index those arrays. The limits are literals here, except quest goals, which are read from
 * GameData.quests, so the game's tables must be filled before the call. A change to a table size
 * or a cap has to be made here by hand as well.
 */
namespace Delve.Tests.Data;

/// <summary>
/// Every range a loaded save must meet, written out from the tables on its own (not through the game's
/// repair), so a rule the repair forgets or gets wrong shows up. The save-fuzz bench links this file too.
/// </summary>
public static class SaveInvariants
{
    /// <summary>The broken invariants of a record, empty when it is whole.</summary>
    public static List<string> Broken(SaveData d)
    {
        var bad = new List<string>();
        void Check(bool ok, string what) { if (!ok) bad.Add(what); }
        // A null array counts as a failure too, and its message ends after the word "length" with
        // no number.
        void Length<T>(T[]? a, int n, string name) => Check(a != null && a.Length == n, $"{name} length {a?.Length}");

        Length(d.hasItemNums, 26, "hasItemNums");
        Length(d.hasPicks, 5, "hasPicks");
        Length(d.hasIcons, 12, "hasIcons");
        Length(d.iconsTime, 12, "iconsTime");
        foreach (var (a, name) in new[] { (d.hasHats, "hasHats"), (d.hasRings, "hasRings"), (d.hasPendants, "hasPenants"),
                     (d.isPickReinforceDestroy, "isPickReinforceDestroy"), (d.isHatReinforceDestroy, "isHatReinforceDestroy"),
                     (d.isRingReinforceDestroy, "isRingReinforceDestroy"), (d.isPendantReinforceDestroy, "isPendantReinforceDestroy") })
            Length(a, 5, name);
        foreach (var (a, name) in new[] { (d.pickReinforces, "pickReinforces"), (d.hatReinforces, "hatReinforces"),
                     (d.ringReinforces, "ringReinforces"), (d.pendantReinforces, "pendantReinforces") })
        {
            Length(a, 5, name);
            // Length only records a failure and does not stop the method, so a null array still
            // reaches this line and needs the guard.
            if (a != null) Check(a.All(v => v is >= 0 and <= 20), $"{name} {string.Join(',', a)}");
        }
        Length(d.questLevels, 4, "quastLevels");
        Length(d.questLists, 4, "quastLists");
        Length(d.questGoals, 4, "quastGoals");
        Length(d.questSuccesses, 4, "quastSuccesses");
        // A reinforcement level out of range also ends the check here, so the returned list may
        // not name all that is wrong with the record.
        if (bad.Count > 0) return bad; // the rest indexes the arrays

        Check(d.gold >= 0, $"gold {d.gold}");
        Check(d.exp >= 0, $"exp {d.exp}");
        Check(d.ticketNum is >= 0 and <= 3, $"ticketNum {d.ticketNum}");
        Check(d.ticketTime is >= 0 and <= 900, $"ticketTime {d.ticketTime}");
        Check(d.rouletteTime >= 0, $"rulletTime {d.rouletteTime}");
        Check(d.hasItemNums.All(n => n >= 0), "hasItemNums negative");
        Check(d.rank >= 0, $"rank {d.rank}");
        Check(d.medalType is >= 0 and <= 9, $"medalType {d.medalType}");
        Check(d.rankGold >= 0, $"rankGold {d.rankGold}");
        Check(d.nextGold >= -1 && d.previousGold >= -1, $"gaps {d.nextGold} {d.previousGold}");
        Check(d.hasPicks[0], "the wooden pickaxe is not owned");
        // The range test stands before the index, so equipPick 5 gives a message instead of an
        // exception. Unlike the other three slots, -1 for nothing equipped is not accepted here.
        Check(d.equipPick is >= 0 and < 5 && d.hasPicks[d.equipPick], $"equipPick {d.equipPick}");
        Check(d.equipHat == -1 || (d.equipHat is >= 0 and < 5 && d.hasHats[d.equipHat]), $"equipHat {d.equipHat}");
        Check(d.equipRing == -1 || (d.equipRing is >= 0 and < 5 && d.hasRings[d.equipRing]), $"equipRing {d.equipRing}");
        Check(d.equipPendant == -1 || (d.equipPendant is >= 0 and < 5 && d.hasPendants[d.equipPendant]), $"equipPendant {d.equipPendant}");
        for (int i = 0; i < 12; i++)
        {
            Check(d.iconsTime[i] >= 0, $"iconsTime[{i}] {d.iconsTime[i]}");
            // Only icons 4 to 11 may run, and only with time left. An icon that is not running may
            // still hold a positive time.
            if (d.hasIcons[i]) Check(i >= 4 && d.iconsTime[i] > 0, $"buff {i} running with {d.iconsTime[i]} s");
        }
        // Experience is a 32-bit count and level L costs 100 x 2^L: level 25 is the last that can be bought.
        foreach (var (v, name) in new[] { (d.pick1Upgrades, "pick1Upgrades"), (d.pick2Upgrades, "pick2Upgrades"),
                     (d.hat1Upgrades, "hat1Upgrades"), (d.hat2Upgrades, "hat2Upgrades"), (d.ring1Upgrades, "ring1Upgrades"),
                     (d.ring2Upgrades, "ring2Upgrades"), (d.pendant1Upgrades, "Pendant1Upgrades"), (d.pendant2Upgrades, "Pendant2Upgrades") })
            Check(v is >= 0 and <= 25, $"{name} {v}");
        Check(d.hasReinforceOre >= 0, $"hasReinforceOre {d.hasReinforceOre}");
        // Number of quests in each level, so the last valid index is one less: at level 0, index 5
        // passes and 30 fails.
        int[] questsPerLevel = [6, 8, 8, 8, 8];
        for (int s = 0; s < 4; s++)
        {
            int level = d.questLevels[s], k = d.questLists[s];
            // The level is tested first because it indexes questsPerLevel; a level of 9 stops
            // before the lookup.
            bool inTable = level is >= 0 and < 5 && k >= 0 && k < questsPerLevel[level];
            Check(inTable, $"quest slot {s} ({level}, {k})");
            if (inTable) Check(d.questGoals[s] >= 0 && d.questGoals[s] <= GameData.quests[level][k].goal, $"quest slot {s} progress {d.questGoals[s]}");
        }
        Check(d.pickLevel is >= 0 and < 5, $"pickLevel {d.pickLevel}");
        return bad;
    }
}
