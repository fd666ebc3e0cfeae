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
                return "- 속도 : " + Number(seconds) + "초, 내구도 : " + Number(durability);
            }
            case Gear.Hat:
            {
                float defence = Percent(GearEffects.HatReduction(i, r, d.hat1Upgrades));
                float chance = Percent(GearEffects.HatChance(r, d.hat2Upgrades));
                return "- 몬스터에 대한 방어율 " + Number(MathF.Min(defence, 100f)) + "% 상승, 발동 확률 : " + Number(MathF.Min(chance, 100f)) + "%";
            }
            case Gear.Ring:
            {
                float sale = Percent(GearEffects.RingBonus(i, r, d.ring1Upgrades));
                float chance = Percent(GearEffects.RingChance(r, d.ring2Upgrades));
                return "- 상점 추가 판매율 " + Number(sale) + "% 상승, 발동 확률 : " + Number(MathF.Min(chance, 100f)) + "%";
            }
            default:
            {
                float chance = Percent(GearEffects.PendantChance(r, d.pendant2Upgrades));
                var (fewest, most) = GearEffects.PendantOres(i, r, d.pendant1Upgrades);
                string ores = fewest == most ? Whole(most) + "개" : Whole(fewest) + "개 ~ " + Whole(most) + "개";
                return "- 하나의 광석에서 광물 " + ores + " 획득 가능, 발동 확률 : " + Number(MathF.Min(chance, 100f)) + "%";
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

    public static readonly ImmutableArray<string> PurchaseLabels =
    [
        "[곡괭이] 내구도 업그레이드 Lv.", "[곡괭이] 속도 업그레이드 Lv.",
        "[모자] 방어력 업그레이드 Lv.", "[모자] 발동 확률 업그레이드 Lv.",
        "[반지] 판매량 업그레이드 Lv.", "[반지] 성공 확률 업그레이드 Lv.",
        "[목걸이] 획득 량 업그레이드 Lv.", "[목걸이] 획득 확률 업그레이드 Lv.",
    ];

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
            (0, 0) => "곡괭이의 내구도 " + Number(E(0) * 100f) + "% 증가\n ( 현재 추가 증가율 : " + Number(E(0) * l * 100f) + "% )",
            (0, _) => "곡괭이의 속도 " + Number(E(1) * 100f) + "% 증가\n ( 현재 추가 증가율 : " + Number(E(1) * l * 100f) + "% )",
            (1, 0) => "몬스터에 대한 방어력 " + Number(E(2) * 100f) + "% 증가\n ( 현재 추가 방어율 : " + Number(E(2) * l * 100f) + "% )",
            (1, _) => "발동 확률 " + Number(E(3) * 100f) + "% 증가\n ( 현재 추가 발동 확률 : " + Number(E(3) * l * 100f) + "% )",
            (2, 0) => "상점 판매량 " + Number(E(4) * 100f) + "% 증가\n ( 현재 추가 증가율 : " + Number(E(4) * l * 100f) + "% )",
            (2, _) => "판매 성공 확률 " + Number(E(5) * 100f) + "%증가\n ( 현재 추가 성공 확률 : " + Number(E(5) * l * 100f) + "% )",
            (_, 0) => "최소 획득 가능 광석 " + Number(E(6)) + "개 추가\n ( 현재 추가 증가 수 : " + Number(E(6) * l) + "개 )",
            _ => "광물 추가 획득 확률 " + Number(E(7) * 100f) + "% 증가\n ( 현재 추가 성공 확률 : " + Number(E(7) * l * 100f) + "% )",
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
            Gear.Pick => ("- 곡괭이 내구도 " + Number(GameData.pickReinforce1Percents[t] * 100f) + "% 증가 -",
                          "- 곡괭이 효율 " + Number(GameData.pickReinforce2Percents[t] * 100f) + "% 증가 -"),
            Gear.Hat => ("- 방어력 " + Number(GameData.hatReinforce1Percents[t] * 100f) + "% 증가 -",
                         "- 발동 확률 " + Number(GameData.hatReinforce2Percents[t] * 100f) + "% 증가 -"),
            Gear.Ring => ("- 상점 판매금 " + Number(GameData.ringReinforce1Percents[t] * 100f) + "% 증가 -",
                          "- 발동 확률 " + Number(GameData.ringReinforce2Percents[t] * 100f) + "% 증가 -"),
            _ when GameData.pendantReinforce1Percents[t] != 0f =>
                ("- 추가 광물 획득 " + Number(GameData.pendantReinforce1Percents[t]) + "개 증가 -",
                 "- 발동 확률 " + Number(GameData.pendantReinforce2Percents[t] * 100f) + "% 증가 -"),
            _ => ("- 발동 확률 " + Number(GameData.pendantReinforce2Percents[t] * 100f) + "% 증가 -", ""),
        };
    }
}
