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

    private static SaveData D => SaveScript.saveData;
    private static float E(int n) => SaveScript.expReinforcePercents[n];

    public static string F(float x) => x.ToString("G7", Inv);
    public static string I(long x) => x.ToString(Inv);

    /// <summary>x rounded to a whole number, halves to the even neighbour.</summary>
    public static float R(float x) => MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>The reinforcement bonus of a per-tier table collected by an item at a level.</summary>
    public static float A(float[] perTier, int level) => SaveScript.ReinforceGain(perTier, level);

    // ---- statistics lines of the main view ---------------------------------------------------------

    /// <summary>
    /// The statistics line of slot <paramref name="kind"/> for catalog item <paramref name="i"/>, with the
    /// upgrades bought for the kind and the item's own reinforcement level.
    /// </summary>
    public static string StatisticsLine(int kind, int i)
    {
        int r = Gear.Level(kind, i);
        switch (kind)
        {
            case Gear.Pick:
            {
                var pick = SaveScript.picks[i];
                float s = R(100f * pick.breakTime * 5f * (1f - E(1) * D.pick2Upgrades - A(SaveScript.pickReinforce2Percents, r))) / 100f;
                float d = (A(SaveScript.pickReinforce1Percents, r) + E(0) * D.pick1Upgrades + 1f) * pick.durability;
                return "- 속도 : " + F(s) + "초, 내구도 : " + F(d);
            }
            case Gear.Hat:
            {
                float f = SaveScript.hats[i].forcePercent;
                float v = R(100f * (A(SaveScript.hatReinforce1Percents, r) + f + E(2) * D.hat1Upgrades));
                float u = R(100f * (A(SaveScript.hatReinforce2Percents, r) + E(3) * D.hat2Upgrades + 0.5f));
                return "- 몬스터에 대한 방어율 " + F(MathF.Min(v, 100f)) + "% 상승, 발동 확률 : " + F(MathF.Min(u, 100f)) + "%";
            }
            case Gear.Ring:
            {
                float f = SaveScript.rings[i].forcePercent;
                float o = R(100f * (A(SaveScript.ringReinforce1Percents, r) + f + E(4) * D.ring1Upgrades));
                float p = R(100f * (A(SaveScript.ringReinforce2Percents, r) + E(5) * D.ring2Upgrades + 0.5f));
                return "- 상점 추가 판매율 " + F(o) + "% 상승, 발동 확률 : " + F(MathF.Min(p, 100f)) + "%";
            }
            default:
            {
                float f = SaveScript.pendants[i].forcePercent;
                float l = R(100f * (A(SaveScript.pendantReinforce2Percents, r) + E(7) * D.Pendant2Upgrades + 0.5f));
                float bonus = A(SaveScript.pendantReinforce1Percents, r);
                float floor = E(6) + D.Pendant1Upgrades;
                float low = R(bonus + floor), high = R(bonus + f);
                string x = f <= floor ? F(high) + "개" : F(low) + "개 ~ " + F(high) + "개";
                return "- 하나의 광석에서 광물 " + x + " 휙득 가능, 발동 확률 : " + F(MathF.Min(l, 100f)) + "%";
            }
        }
    }

    /// <summary>"name (grade name)" as the slot's name line reads.</summary>
    public static string NameLine(int kind, int i) =>
        Gear.Name(kind, i) + " (" + SaveScript.qualityNames[Gear.Grade(Gear.Level(kind, i))] + ")";

    // ---- upgrade tracks ------------------------------------------------------------------------------

    /// <summary>The level field of an upgrade track.</summary>
    public static int UpgradeLevel(int menu, int line) => (menu, line) switch
    {
        (0, 0) => D.pick1Upgrades,
        (0, _) => D.pick2Upgrades,
        (1, 0) => D.hat1Upgrades,
        (1, _) => D.hat2Upgrades,
        (2, 0) => D.ring1Upgrades,
        (2, _) => D.ring2Upgrades,
        (_, 0) => D.Pendant1Upgrades,
        _ => D.Pendant2Upgrades,
    };

    public static void SetUpgradeLevel(int menu, int line, int level)
    {
        switch (menu * 2 + line)
        {
            case 0: D.pick1Upgrades = level; break;
            case 1: D.pick2Upgrades = level; break;
            case 2: D.hat1Upgrades = level; break;
            case 3: D.hat2Upgrades = level; break;
            case 4: D.ring1Upgrades = level; break;
            case 5: D.ring2Upgrades = level; break;
            case 6: D.Pendant1Upgrades = level; break;
            default: D.Pendant2Upgrades = level; break;
        }
    }

    public static readonly string[] PurchaseLabels =
    [
        "[곡괭이] 내구도 업그레이드 Lv.", "[곡괭이] 속도 업그레이드 Lv.",
        "[모자] 방어력 업그레이드 Lv.", "[모자] 발동 확률 업그레이드 Lv.",
        "[반지] 판매량 업그레이드 Lv.", "[반지] 성공 확률 업그레이드 Lv.",
        "[목걸이] 휙득 량 업그레이드 Lv.", "[목걸이] 휙득 확률 업그레이드 Lv.",
    ];

    /// <summary>The experience the next level of a track costs at level L: 100 x 2^L in single precision.</summary>
    public static float UpgradeCostExact(int level) => 100f * (float)Math.Pow(2f, level);

    /// <summary>The cost as it is taken and shown: truncated to a whole number.</summary>
    public static long UpgradeCost(int level) => (long)MathF.Truncate(UpgradeCostExact(level));

    /// <summary>The description of an upgrade line with what the levels bought so far add.</summary>
    public static string UpgradeDescription(int menu, int line)
    {
        int l = UpgradeLevel(menu, line);
        return (menu, line) switch
        {
            (0, 0) => "곡괭이의 내구도 " + F(E(0) * 100f) + "% 증가\n ( 현재 추가 증가율 : " + F(E(0) * l * 100f) + "% )",
            (0, _) => "곡괭이의 속도 " + F(E(1) * 100f) + "% 증가\n ( 현재 추가 증가율 : " + F(E(1) * l * 100f) + "% )",
            (1, 0) => "몬스터에 대한 방어력 " + F(E(2) * 100f) + "% 증가\n ( 현재 추가 방어율 : " + F(E(2) * l * 100f) + "% )",
            (1, _) => "발동 확률 " + F(E(3) * 100f) + "% 증가\n ( 현재 추가 발동 확률 : " + F(E(3) * l * 100f) + "% )",
            (2, 0) => "상점 판매량 " + F(E(4) * 100f) + "% 증가\n ( 현재 추가 증가율 : " + F(E(4) * l * 100f) + "% )",
            (2, _) => "판매 성공 확률 " + F(E(5) * 100f) + "%증가\n ( 현재 추가 성공 확률 : " + F(E(5) * l * 100f) + "% )",
            (_, 0) => "최소 획득 가능 광석 " + F(E(6)) + "개 추가\n ( 현재 추가 증가 수 : " + F(E(6) * l) + "개 )",
            _ => "광물 추가 획득 확률 " + F(E(7) * 100f) + "% 증가\n ( 현재 추가 성공 확률 : " + F(E(7) * l * 100f) + "% )",
        };
    }

    // ---- reinforcement ---------------------------------------------------------------------------------

    /// <summary>
    /// Gold for one reinforcement attempt of item <paramref name="i"/> of a kind at level
    /// <paramref name="v"/>: a tenth of the price per step of the catalog index, times the level and the index,
    /// in whole tens. The wooden pickaxe costs nothing to buy, so it pays 100 per level instead.
    /// </summary>
    public static long ReinforcePrice(int kind, int i, int v)
    {
        float p = Gear.Price(kind, i);
        float x = (float)Math.Pow(0.1f, i + 1) * p * (v + 1) * (i + 1) * 10f;
        long price = (long)MathF.Truncate(R(x) / 10f);
        if (kind == Gear.Pick && price == 0) price = 100L * v + 100L;
        return price - price % 10;
    }

    /// <summary>The two lines saying what the next level adds (the second may be empty).</summary>
    public static (string First, string Second) NextLevelBonus(int kind, int level)
    {
        int t = level / SaveScript.reinforceNumAsQulity;
        return kind switch
        {
            Gear.Pick => ("- 곡괭이 내구도 " + F(SaveScript.pickReinforce1Percents[t] * 100f) + "% 증가 -",
                          "- 곡괭이 효율 " + F(SaveScript.pickReinforce2Percents[t] * 100f) + "% 증가 -"),
            Gear.Hat => ("- 방어력 " + F(SaveScript.hatReinforce1Percents[t] * 100f) + "% 증가 -",
                         "- 발동 확률 " + F(SaveScript.hatReinforce2Percents[t] * 100f) + "% 증가 -"),
            Gear.Ring => ("- 상점 판매금 " + F(SaveScript.ringReinforce1Percents[t] * 100f) + "% 증가 -",
                          "- 발동 확률 " + F(SaveScript.ringReinforce2Percents[t] * 100f) + "% 증가 -"),
            _ when SaveScript.pendantReinforce1Percents[t] != 0f =>
                ("- 추가 광물 획득 " + F(SaveScript.pendantReinforce1Percents[t]) + "개 증가 -",
                 "- 발동 확률 " + F(SaveScript.pendantReinforce2Percents[t] * 100f) + "% 증가 -"),
            _ => ("- 발동 확률 " + F(SaveScript.pendantReinforce2Percents[t] * 100f) + "% 증가 -", ""),
        };
    }
}
