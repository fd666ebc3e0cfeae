namespace Delve;

/// <summary>
/// What each field of the save record may hold, taken from the tables it indexes, and the one function that
/// brings a record read from a file back inside. A game that only ever plays never leaves these ranges, so a
/// valid save is never changed; an edited, damaged or foreign one is brought to the nearest value the game
/// can use, instead of indexing a table out of its bounds somewhere in the middle of a run.
/// </summary>
public static class SaveRanges
{
    /// <summary>Medal classes run from 0 (the first place) to 9 (everyone else and an empty board).</summary>
    public const int LastMedal = 9;

    /// <summary>
    /// The highest upgrade level a track can reach: experience is a 32-bit count, so the first level whose
    /// cost exceeds its largest value can never be paid for.
    /// </summary>
    public static int MaxUpgradeLevel
    {
        get
        {
            int level = 0;
            while (EquipmentLines.UpgradeCost(level) <= int.MaxValue) level++;
            return level;
        }
    }

    /// <summary>
    /// Brings a record read from a file inside every range: array lengths to the tables (a missing element
    /// takes the new-game default of its place, surplus elements are dropped), numbers to the nearest valid
    /// value, an equipped item the player does not own back to the default. Returns one line per correction
    /// (field, value read, value kept), for the log; an empty list means the record was valid.
    /// </summary>
    public static List<string> Normalize(SaveData s)
    {
        var fixes = new List<string>();
        var d = new SaveData();
        Lengths(s, d, fixes);

        s.gold = AtLeast(s.gold, 0, nameof(s.gold), fixes);
        s.exp = Clamp(s.exp, 0, int.MaxValue, nameof(s.exp), fixes);
        s.ticketNum = Clamp(s.ticketNum, 0, GameData.ticketNum, nameof(s.ticketNum), fixes);
        s.ticketTime = Clamp(s.ticketTime, 0, GameData.ticketTime, nameof(s.ticketTime), fixes);
        // A cooldown above the roulette's length is legal (a clock set back gives one) and only the time away
        // lowers it; below zero it means nothing.
        s.rouletteTime = Clamp(s.rouletteTime, 0, int.MaxValue, nameof(s.rouletteTime), fixes);

        ClampAll(s.hasItemNums, 0, int.MaxValue, nameof(s.hasItemNums), fixes);
        s.rank = Clamp(s.rank, 0, int.MaxValue, nameof(s.rank), fixes);
        s.medalType = Clamp(s.medalType, 0, LastMedal, nameof(s.medalType), fixes);
        s.rankGold = AtLeast(s.rankGold, 0, nameof(s.rankGold), fixes);
        // The gaps to the neighbours are -1 when there is no neighbour.
        s.nextGold = AtLeast(s.nextGold, -1, nameof(s.nextGold), fixes);
        s.previousGold = AtLeast(s.previousGold, -1, nameof(s.previousGold), fixes);

        // The wooden pickaxe is owned from the start and can never be sold.
        if (!s.hasPicks[0]) { fixes.Add("hasPicks[0] false -> true"); s.hasPicks[0] = true; }
        s.equipPick = Equipped(s.equipPick, s.hasPicks, d.equipPick, nameof(s.equipPick), fixes, noneAllowed: false);
        s.equipHat = Equipped(s.equipHat, s.hasHats, d.equipHat, nameof(s.equipHat), fixes, noneAllowed: true);
        s.equipRing = Equipped(s.equipRing, s.hasRings, d.equipRing, nameof(s.equipRing), fixes, noneAllowed: true);
        s.equipPendant = Equipped(s.equipPendant, s.hasPendants, d.equipPendant, nameof(s.equipPendant), fixes, noneAllowed: true);

        Buffs(s, fixes);

        int maxUpgrade = MaxUpgradeLevel;
        s.pick1Upgrades = Clamp(s.pick1Upgrades, 0, maxUpgrade, nameof(s.pick1Upgrades), fixes);
        s.pick2Upgrades = Clamp(s.pick2Upgrades, 0, maxUpgrade, nameof(s.pick2Upgrades), fixes);
        s.hat1Upgrades = Clamp(s.hat1Upgrades, 0, maxUpgrade, nameof(s.hat1Upgrades), fixes);
        s.hat2Upgrades = Clamp(s.hat2Upgrades, 0, maxUpgrade, nameof(s.hat2Upgrades), fixes);
        s.ring1Upgrades = Clamp(s.ring1Upgrades, 0, maxUpgrade, nameof(s.ring1Upgrades), fixes);
        s.ring2Upgrades = Clamp(s.ring2Upgrades, 0, maxUpgrade, nameof(s.ring2Upgrades), fixes);
        s.pendant1Upgrades = Clamp(s.pendant1Upgrades, 0, maxUpgrade, nameof(s.pendant1Upgrades), fixes);
        s.pendant2Upgrades = Clamp(s.pendant2Upgrades, 0, maxUpgrade, nameof(s.pendant2Upgrades), fixes);

        s.hasReinforceOre = Clamp(s.hasReinforceOre, 0, int.MaxValue, nameof(s.hasReinforceOre), fixes);
        int maxReinforce = GameData.MaxReinforceLevel;
        ClampAll(s.pickReinforces, 0, maxReinforce, nameof(s.pickReinforces), fixes);
        ClampAll(s.hatReinforces, 0, maxReinforce, nameof(s.hatReinforces), fixes);
        ClampAll(s.ringReinforces, 0, maxReinforce, nameof(s.ringReinforces), fixes);
        ClampAll(s.pendantReinforces, 0, maxReinforce, nameof(s.pendantReinforces), fixes);

        Quests(s, fixes);
        s.pickLevel = Clamp(s.pickLevel, 0, GameData.pickNum - 1, nameof(s.pickLevel), fixes);
        return fixes;
    }

    private static void Lengths(SaveData s, SaveData d, List<string> fixes)
    {
        s.hasItemNums = Fit(s.hasItemNums, d.hasItemNums, nameof(s.hasItemNums), fixes);
        s.hasPicks = Fit(s.hasPicks, d.hasPicks, nameof(s.hasPicks), fixes);
        s.hasIcons = Fit(s.hasIcons, d.hasIcons, nameof(s.hasIcons), fixes);
        s.iconsTime = Fit(s.iconsTime, d.iconsTime, nameof(s.iconsTime), fixes);
        s.hasHats = Fit(s.hasHats, d.hasHats, nameof(s.hasHats), fixes);
        s.hasRings = Fit(s.hasRings, d.hasRings, nameof(s.hasRings), fixes);
        s.hasPendants = Fit(s.hasPendants, d.hasPendants, nameof(s.hasPendants), fixes);
        s.pickReinforces = Fit(s.pickReinforces, d.pickReinforces, nameof(s.pickReinforces), fixes);
        s.hatReinforces = Fit(s.hatReinforces, d.hatReinforces, nameof(s.hatReinforces), fixes);
        s.ringReinforces = Fit(s.ringReinforces, d.ringReinforces, nameof(s.ringReinforces), fixes);
        s.pendantReinforces = Fit(s.pendantReinforces, d.pendantReinforces, nameof(s.pendantReinforces), fixes);
        s.isPickReinforceDestroy = Fit(s.isPickReinforceDestroy, d.isPickReinforceDestroy, nameof(s.isPickReinforceDestroy), fixes);
        s.isHatReinforceDestroy = Fit(s.isHatReinforceDestroy, d.isHatReinforceDestroy, nameof(s.isHatReinforceDestroy), fixes);
        s.isRingReinforceDestroy = Fit(s.isRingReinforceDestroy, d.isRingReinforceDestroy, nameof(s.isRingReinforceDestroy), fixes);
        s.isPendantReinforceDestroy = Fit(s.isPendantReinforceDestroy, d.isPendantReinforceDestroy, nameof(s.isPendantReinforceDestroy), fixes);
        s.questLevels = Fit(s.questLevels, d.questLevels, nameof(s.questLevels), fixes);
        s.questLists = Fit(s.questLists, d.questLists, nameof(s.questLists), fixes);
        s.questGoals = Fit(s.questGoals, d.questGoals, nameof(s.questGoals), fixes);
        s.questSuccesses = Fit(s.questSuccesses, d.questSuccesses, nameof(s.questSuccesses), fixes);
    }

    /// <summary>
    /// The first entries only name roulette prizes and are never running; a running buff has time left (the
    /// countdown switches it off as it reaches 0, so one running at 0 or less would never end).
    /// </summary>
    private static void Buffs(SaveData s, List<string> fixes)
    {
        for (int i = 0; i < s.hasIcons.Length; i++)
        {
            if (s.iconsTime[i] < 0) { fixes.Add($"iconsTime[{i}] {s.iconsTime[i]} -> 0"); s.iconsTime[i] = 0; }
            if (!s.hasIcons[i]) continue;
            if (i < BuffId.OreLuck1 || s.iconsTime[i] == 0)
            {
                fixes.Add($"hasIcons[{i}] true -> false");
                s.hasIcons[i] = false;
                if (s.iconsTime[i] != 0) { fixes.Add($"iconsTime[{i}] {s.iconsTime[i]} -> 0"); s.iconsTime[i] = 0; }
            }
        }
    }

    /// <summary>Each slot names a quest of the table, and its progress lies between 0 and that quest's goal.</summary>
    private static void Quests(SaveData s, List<string> fixes)
    {
        for (int slot = 0; slot < s.questLevels.Length; slot++)
        {
            int level = Clamp(s.questLevels[slot], 0, GameData.quests.Length - 1, $"quastLevels[{slot}]", fixes);
            s.questLevels[slot] = level;
            var row = GameData.quests[level];
            int k = Clamp(s.questLists[slot], 0, row.Length - 1, $"quastLists[{slot}]", fixes);
            s.questLists[slot] = k;
            s.questGoals[slot] = Clamp(s.questGoals[slot], 0, row[k].goal, $"quastGoals[{slot}]", fixes);
        }
    }

    private static int Equipped(int index, bool[] owned, int fallback, string name, List<string> fixes, bool noneAllowed)
    {
        if (noneAllowed && index == -1) return index;
        if (index >= 0 && index < owned.Length && owned[index]) return index;
        fixes.Add($"{name} {index} -> {fallback}");
        return fallback;
    }

    private static int Clamp(int v, int lo, int hi, string name, List<string> fixes)
    {
        int c = Math.Clamp(v, lo, hi);
        if (c != v) fixes.Add($"{name} {v} -> {c}");
        return c;
    }

    private static long AtLeast(long v, long lo, string name, List<string> fixes)
    {
        if (v >= lo) return v;
        fixes.Add($"{name} {v} -> {lo}");
        return lo;
    }

    private static void ClampAll(int[] a, int lo, int hi, string name, List<string> fixes)
    {
        for (int i = 0; i < a.Length; i++) a[i] = Clamp(a[i], lo, hi, $"{name}[{i}]", fixes);
    }

    private static T[] Fit<T>(T[]? read, T[] defaults, string name, List<string> fixes)
    {
        if (read == null) { fixes.Add($"{name} null -> defaults"); return defaults; }
        if (read.Length == defaults.Length) return read;
        fixes.Add($"{name} length {read.Length} -> {defaults.Length}");
        var a = defaults;
        Array.Copy(read, a, Math.Min(read.Length, a.Length));
        return a;
    }
}
