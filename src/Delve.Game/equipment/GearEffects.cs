namespace Delve;

/// <summary>
/// What the equipment does, written once: the pickaxe's mining time and durability, the hat's block chance and
/// damage, the ring's reach, chance and sale multiplier, the pendant's chance and ore count. The mine, the shop
/// and the equipment screen all ask here, so the number a screen shows is the number that acts.
/// <para>
/// Every rule takes plain numbers (catalog index, reinforcement level, upgrade levels), so a screen can ask what
/// a level not reached yet would give; the overloads taking a <see cref="SaveData"/> read the equipped item. All
/// arithmetic is in single precision and in one order: a reinforcement's gain is summed level by level on its
/// own (<see cref="GameData.ReinforceGain"/>) and then combined with the base and the upgrades. The order
/// matters where a factor is cut to a whole number (a durability, a loss of durability): summed another way,
/// a diamond pickaxe at level 20 with two durability upgrades would last 8499 blows instead of 8500.
/// </para>
/// </summary>
public static class GearEffects
{
    private static float Upgrade(int n) => GameData.expReinforcePercents[n];

    /// <summary>Every effect starts from a coin toss before upgrades and reinforcement raise it.</summary>
    public const float BaseChance = 0.5f;

    /// <summary>
    /// The reinforcement tier of a level: the highest ore or monster grade the item acts on. Not capped, so
    /// level 20 reaches past every grade.
    /// </summary>
    public static int Tier(int level) => level / GameData.reinforceLevelsPerGrade;

    // ---- pickaxe ----------------------------------------------------------------------------------------

    /// <summary>
    /// The mining-time multiplier a pickaxe at <paramref name="level"/> brings with <paramref name="speedUpgrades"/>
    /// levels of the speed upgrade, before buffs, depth and ore grade move it (the mine applies those and the
    /// floor of 0.01).
    /// </summary>
    public static float PickTimeFactor(int level, int speedUpgrades) =>
        1f - Upgrade(1) * speedUpgrades - GameData.ReinforceGain(GameData.pickReinforce2Percents, level);

    public static float PickTimeFactor(SaveData d) => PickTimeFactor(Gear.Level(d, Gear.Pick, d.equipPick), d.pick2Upgrades);

    /// <summary>A mining-time multiplier less the running mining-speed buffs, each taken off in turn.</summary>
    public static float WithSpeedBuffs(float factor, SaveData d)
    {
        if (d.hasIcons[BuffId.MiningSpeed1]) factor -= GameData.icons[BuffId.MiningSpeed1].force;
        if (d.hasIcons[BuffId.MiningSpeed2]) factor -= GameData.icons[BuffId.MiningSpeed2].force;
        return factor;
    }

    /// <summary>What a block of depth band <paramref name="band"/> adds to the multiplier: deeper rock is harder.</summary>
    public static float DepthSlowdown(int band) => 0.1f * (band - 1);

    /// <summary>The wait after one blow of pickaxe <paramref name="pick"/> at a multiplier; a multiplier at or below 0 counts as 0.01.</summary>
    public static float BlowSeconds(int pick, float factor) => (factor <= 0 ? 0.01f : factor) * GameData.picks[pick].breakTime;

    /// <summary>How much a pickaxe's catalog durability is multiplied by at a level with durability upgrades.</summary>
    public static float PickDurabilityFactor(int level, int durabilityUpgrades) =>
        1f + Upgrade(0) * durabilityUpgrades + GameData.ReinforceGain(GameData.pickReinforce1Percents, level);

    /// <summary>The full durability of a run: the multiplied catalog durability, cut to a whole number.</summary>
    public static int PickDurability(int pick, int level, int durabilityUpgrades) =>
        (int)(PickDurabilityFactor(level, durabilityUpgrades) * GameData.picks[pick].durability);

    public static int PickDurability(SaveData d) => PickDurability(d.equipPick, Gear.Level(d, Gear.Pick, d.equipPick), d.pick1Upgrades);

    // ---- hat --------------------------------------------------------------------------------------------

    /// <summary>Chance that a hat at a level blocks part of a hit it reaches.</summary>
    public static float HatChance(int level, int chanceUpgrades) =>
        BaseChance + Upgrade(3) * chanceUpgrades + GameData.ReinforceGain(GameData.hatReinforce2Percents, level);

    /// <summary>
    /// What is left of a hit when hat <paramref name="hat"/> blocks: 1 less the hat's own reduction and the
    /// defence upgrades, less every reinforcement level's share. It can go below 0; the miner clamps after the
    /// buffs.
    /// </summary>
    public static float HatDamageFactor(int hat, int level, int defenceUpgrades) =>
        1f - (GameData.hats[hat].forcePercent + Upgrade(2) * defenceUpgrades)
        - GameData.ReinforceGain(GameData.hatReinforce1Percents, level);

    /// <summary>The share of a hit a blocking hat takes off (what the equipment screen shows).</summary>
    public static float HatReduction(int hat, int level, int defenceUpgrades) => 1f - HatDamageFactor(hat, level, defenceUpgrades);

    /// <summary>Whether a hat at a level acts on a hit from a monster of <paramref name="grade"/>.</summary>
    public static bool HatReaches(int level, int grade) => grade <= Tier(level);

    public static float HatChance(SaveData d) => HatChance(Gear.Level(d, Gear.Hat, d.equipHat), d.hat2Upgrades);

    public static float HatDamageFactor(SaveData d) => HatDamageFactor(d.equipHat, Gear.Level(d, Gear.Hat, d.equipHat), d.hat1Upgrades);

    // ---- ring -------------------------------------------------------------------------------------------

    /// <summary>Chance that a ring at a level raises a sale.</summary>
    public static float RingChance(int level, int chanceUpgrades) =>
        GameData.ReinforceGain(GameData.ringReinforce2Percents, level) + Upgrade(5) * chanceUpgrades + BaseChance;

    /// <summary>What a sale the ring acts on is multiplied by.</summary>
    public static float RingMultiplier(int ring, int level, int saleUpgrades) =>
        GameData.rings[ring].forcePercent + Upgrade(4) * saleUpgrades + 1f
        + GameData.ReinforceGain(GameData.ringReinforce1Percents, level);

    /// <summary>The extra share of a sale the ring pays (the multiplier less the sale itself).</summary>
    public static float RingBonus(int ring, int level, int saleUpgrades) => RingMultiplier(ring, level, saleUpgrades) - 1f;

    /// <summary>The highest ore grade a ring at a level acts on.</summary>
    public static int RingReach(int level) => Tier(level);

    public static int RingReach(SaveData d) => RingReach(Gear.Level(d, Gear.Ring, d.equipRing));

    public static float RingChance(SaveData d) => RingChance(Gear.Level(d, Gear.Ring, d.equipRing), d.ring2Upgrades);

    public static float RingMultiplier(SaveData d) => RingMultiplier(d.equipRing, Gear.Level(d, Gear.Ring, d.equipRing), d.ring1Upgrades);

    // ---- pendant ----------------------------------------------------------------------------------------

    /// <summary>Chance that a pendant at a level makes an ore block it reaches yield more.</summary>
    public static float PendantChance(int level, int chanceUpgrades) =>
        GameData.ReinforceGain(GameData.pendantReinforce2Percents, level) + Upgrade(7) * chanceUpgrades + BaseChance;

    /// <summary>Whether a pendant at a level acts on an ore of <paramref name="grade"/>.</summary>
    public static bool PendantReaches(int level, int grade) => grade <= Tier(level);

    /// <summary>
    /// The ores one block yields when pendant <paramref name="pendant"/> fires, before buffs: a whole number
    /// drawn from <c>Fewest</c> to <c>Most</c>, or just <c>Most</c> when the two are equal. The fewest are the
    /// amount upgrades (one ore a level); the most is the pendant's own number, and when the upgrades reach it
    /// nothing is drawn. Reinforcement adds its whole extra ores to both ends.
    /// </summary>
    public static (int Fewest, int Most) PendantOres(int pendant, int level, int amountUpgrades)
    {
        int fewest = amountUpgrades + (int)Upgrade(6);
        float most = GameData.pendants[pendant].forcePercent;
        int extra = (int)GameData.ReinforceGain(GameData.pendantReinforce1Percents, level);
        int top = (int)most + extra;
        return most > fewest ? (fewest + extra, top) : (top, top);
    }

    public static float PendantChance(SaveData d) => PendantChance(Gear.Level(d, Gear.Pendant, d.equipPendant), d.pendant2Upgrades);

    public static (int Fewest, int Most) PendantOres(SaveData d) =>
        PendantOres(d.equipPendant, Gear.Level(d, Gear.Pendant, d.equipPendant), d.pendant1Upgrades);
}
