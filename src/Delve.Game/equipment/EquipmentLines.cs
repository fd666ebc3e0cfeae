using System.Globalization;

namespace Delve;

/// <summary>
/// The numbers and texts of the upgrade screen: the statistics line of each slot, the upgrade costs and
/// descriptions, the reinforcement price and the bonus of the next reinforcement level. All arithmetic is in
/// single precision, the way the mine and the shop apply the same quantities; shown statistics are rounded
/// half to even, and floats are written in general format with at most seven significant digits.
/// </summary>
public static class EquipmentLines
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static float E(int n) => GameData.expReinforcePercents[n];

    /// <summary>A float as the screens write it: general format, at most seven significant digits.</summary>
    public static string Number(float x) => x.ToString("G7", Inv);

    /// <summary>A whole number in plain decimal, without grouping.</summary>
    public static string Whole(long x) => x.ToString(Inv);

    /// <summary>x rounded to a whole number, halves to the even neighbour.</summary>
    public static float RoundHalfEven(float x) => MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>A fraction shown as a rounded whole percentage.</summary>
    private static float Percent(float fraction) => RoundHalfEven(100f * fraction);

    // ---- statistics lines of the main view ---------------------------------------------------------

    /// <summary>
    /// The statistics line of slot <paramref name="kind"/> for catalog item <paramref name="i"/>, with the
    /// upgrades bought for the kind and the item's own reinforcement level. Every number is the one the mine or
    /// the shop applies (<see cref="GearEffects"/>), rounded for showing.
    /// </summary>
    public static string StatisticsLine(SaveData d, int kind, int i)
    {
        int r = Gear.Level(d, kind, i);
        switch (kind)
        {
            case Gear.Pick:
            {
                var pick = GameData.picks[i];
                float seconds = RoundHalfEven(100f * pick.breakTime * 5f * GearEffects.PickTimeFactor(r, d.pick2Upgrades)) / 100f;
                float durability = GearEffects.PickDurabilityFactor(r, d.pick1Upgrades) * pick.durability;
                return Texts.Format("smithy.stat.pick", ("seconds", Number(seconds)), ("durability", Number(durability)));
            }
            case Gear.Hat:
            {
                float defence = Percent(GearEffects.HatReduction(i, r, d.hat1Upgrades));
                float chance = Percent(GearEffects.HatChance(r, d.hat2Upgrades));
                return Texts.Format("smithy.stat.hat", ("defence", Number(MathF.Min(defence, 100f))), ("chance", Number(MathF.Min(chance, 100f))));
            }
            case Gear.Ring:
            {
                float sale = Percent(GearEffects.RingBonus(i, r, d.ring1Upgrades));
                float chance = Percent(GearEffects.RingChance(r, d.ring2Upgrades));
                return Texts.Format("smithy.stat.ring", ("sale", Number(sale)), ("chance", Number(MathF.Min(chance, 100f))));
            }
            default:
            {
                float chance = Percent(GearEffects.PendantChance(r, d.pendant2Upgrades));
                var (fewest, most) = GearEffects.PendantOres(i, r, d.pendant1Upgrades);
                string ores = fewest == most
                    ? Texts.Count("smithy.stat.ores", most)
                    : Texts.Format("smithy.stat.ores.range", ("fewest", Whole(fewest)), ("most", Whole(most)));
                return Texts.Format("smithy.stat.pendant", ("ores", ores), ("chance", Number(MathF.Min(chance, 100f))));
            }
        }
    }

    /// <summary>"name (grade name)" as the slot's name line reads.</summary>
    public static string NameLine(SaveData d, int kind, int i) =>
        Gear.Name(kind, i) + " (" + GameData.qualityNames[GearEffects.Tier(Gear.Level(d, kind, i))] + ")";

    // ---- upgrade tracks ------------------------------------------------------------------------------

    /// <summary>The level field of an upgrade track.</summary>
    public static int UpgradeLevel(SaveData d, int menu, int line) => (menu, line) switch
    {
        (0, 0) => d.pick1Upgrades,
        (0, _) => d.pick2Upgrades,
        (1, 0) => d.hat1Upgrades,
        (1, _) => d.hat2Upgrades,
        (2, 0) => d.ring1Upgrades,
        (2, _) => d.ring2Upgrades,
        (_, 0) => d.pendant1Upgrades,
        _ => d.pendant2Upgrades,
    };

    public static void SetUpgradeLevel(SaveData d, int menu, int line, int level)
    {
        switch (menu * 2 + line)
        {
            case 0: d.pick1Upgrades = level; break;
            case 1: d.pick2Upgrades = level; break;
            case 2: d.hat1Upgrades = level; break;
            case 3: d.hat2Upgrades = level; break;
            case 4: d.ring1Upgrades = level; break;
            case 5: d.ring2Upgrades = level; break;
            case 6: d.pendant1Upgrades = level; break;
            default: d.pendant2Upgrades = level; break;
        }
    }

    /// <summary>The message of a bought level, by track (kind x 2 + line): the level follows it.</summary>
    public static ImmutableArray<string> PurchaseLabels => [.. Enumerable.Range(0, 8).Select(t => Texts.Get($"smithy.bought{t}"))];

    /// <summary>The experience the next level of a track costs at level L: 100 x 2^L in single precision.</summary>
    public static float UpgradeCostExact(int level) => 100f * (float)Math.Pow(2f, level);

    /// <summary>The cost as it is taken and shown: truncated to a whole number.</summary>
    public static long UpgradeCost(int level) => (long)MathF.Truncate(UpgradeCostExact(level));

    /// <summary>The description of an upgrade line with what the levels bought so far add.</summary>
    public static string UpgradeDescription(SaveData d, int menu, int line)
    {
        int l = UpgradeLevel(d, menu, line);
        return (menu, line) switch
        {
            (0, 0) => Texts.Format("smithy.track0", ("step", Number(E(0) * 100f)), ("total", Number(E(0) * l * 100f))),
            (0, _) => Texts.Format("smithy.track1", ("step", Number(E(1) * 100f)), ("total", Number(E(1) * l * 100f))),
            (1, 0) => Texts.Format("smithy.track2", ("step", Number(E(2) * 100f)), ("total", Number(E(2) * l * 100f))),
            (1, _) => Texts.Format("smithy.track3", ("step", Number(E(3) * 100f)), ("total", Number(E(3) * l * 100f))),
            (2, 0) => Texts.Format("smithy.track4", ("step", Number(E(4) * 100f)), ("total", Number(E(4) * l * 100f))),
            (2, _) => Texts.Format("smithy.track5", ("step", Number(E(5) * 100f)), ("total", Number(E(5) * l * 100f))),
            (_, 0) => Texts.Format("smithy.track6", ("step", Number(E(6))), ("total", Number(E(6) * l))),
            _ => Texts.Format("smithy.track7", ("step", Number(E(7) * 100f)), ("total", Number(E(7) * l * 100f))),
        };
    }

    // ---- reinforcement ---------------------------------------------------------------------------------

    /// <summary>
    /// Reinforcement stones for one attempt at level <paramref name="level"/>: the same for every item, by the
    /// level's grade tier. The detail page shows this number and the attempt charges it.
    /// </summary>
    public static int ReinforceStones(int level) => GameData.reinforceOreNeededNums[GearEffects.Tier(level)];

    /// <summary>
    /// Gold for one reinforcement attempt of item <paramref name="i"/> of a kind at level
    /// <paramref name="v"/>: a tenth of the price per step of the catalog index, times the level and the index,
    /// in whole tens. The wooden pickaxe costs nothing to buy, so it pays 100 per level instead.
    /// </summary>
    public static long ReinforcePrice(int kind, int i, int v)
    {
        float p = Gear.Price(kind, i);
        float x = (float)Math.Pow(0.1f, i + 1) * p * (v + 1) * (i + 1) * 10f;
        long price = (long)MathF.Truncate(RoundHalfEven(x) / 10f);
        if (kind == Gear.Pick && price == 0) price = 100L * v + 100L;
        return price - price % 10;
    }

    /// <summary>The two lines saying what the next level adds (the second may be empty).</summary>
    public static (string First, string Second) NextLevelBonus(int kind, int level)
    {
        int t = GearEffects.Tier(level);
        return kind switch
        {
            Gear.Pick => (Texts.Format("smithy.plus.pick1", ("percent", Number(GameData.pickReinforce1Percents[t] * 100f))),
                          Texts.Format("smithy.plus.pick2", ("percent", Number(GameData.pickReinforce2Percents[t] * 100f)))),
            Gear.Hat => (Texts.Format("smithy.plus.hat1", ("percent", Number(GameData.hatReinforce1Percents[t] * 100f))),
                         Texts.Format("smithy.plus.chance", ("percent", Number(GameData.hatReinforce2Percents[t] * 100f)))),
            Gear.Ring => (Texts.Format("smithy.plus.ring1", ("percent", Number(GameData.ringReinforce1Percents[t] * 100f))),
                          Texts.Format("smithy.plus.chance", ("percent", Number(GameData.ringReinforce2Percents[t] * 100f)))),
            _ when GameData.pendantReinforce1Percents[t] != 0f =>
                (Texts.Format("smithy.plus.pendant1", ("count", Number(GameData.pendantReinforce1Percents[t]))),
                 Texts.Format("smithy.plus.chance", ("percent", Number(GameData.pendantReinforce2Percents[t] * 100f)))),
            _ => (Texts.Format("smithy.plus.chance", ("percent", Number(GameData.pendantReinforce2Percents[t] * 100f))), ""),
        };
    }
}
