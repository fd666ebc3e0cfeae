namespace Delve.Tests.ShopScreen;

/// <summary>The equipped ring: which ores it reaches, how often it acts and what it pays.</summary>
public class ShopRingTests
{
    private const string BuffLine = "(버프 효과 발동 - 모든 광물)\n";
    private static string RingLine(string grade) => "(반지 효과 발동 - '" + grade + "'까지)\n";

    /// <summary>A ring worn at a reinforcement level; ten levels of its chance upgrade make it act every time.</summary>
    private static void WearRing(SaveData d, int ring, int level, int bonusUpgrades = 0, int chanceUpgrades = 0)
    {
        d.hasRings[ring] = true;
        d.equipRing = ring;
        d.ringReinforces[ring] = level;
        d.ring1Upgrades = bonusUpgrades;
        d.ring2Upgrades = chanceUpgrades;
    }

    public static TheoryData<int, int, int, int, int, float, float> RingTerms => new()
    {
        // ring, level, bonus upgrades, chance upgrades -> highest grade reached, chance, multiplier
        { 0, 0, 0, 0, 0, 0.5f, 1.1f },
        { 0, 3, 0, 0, 0, 0.53f, 1.16f },
        { 0, 4, 0, 0, 1, 0.54f, 1.18f },
        { 0, 8, 0, 0, 2, 0.58f, 1.34f },
        { 2, 4, 3, 2, 1, 0.64f, 1.88f },
        { 4, 20, 5, 4, 5, 0.5f + 0.04f + 0.04f + 0.08f + 0.08f + 0.16f + 0.2f, 2.5f + 0.5f + 1f + 0.08f + 0.16f + 0.24f + 0.32f + 0.4f },
    };

    [Theory]
    [MemberData(nameof(RingTerms))]
    public void A_rings_reach_chance_and_multiplier_grow_with_its_level_and_upgrades(int ring, int level, int bonus, int chance, int reach, float p, float m)
    {
        using var shop = new ShopGame(d => WearRing(d, ring, level, bonus, chance));
        var d = ShopGame.Data;
        Assert.Equal(reach, GearEffects.RingReach(d));
        Assert.Equal(p, GearEffects.RingChance(d), 5);
        Assert.Equal(m, GearEffects.RingMultiplier(d), 5);
        Assert.Equal(RingLine(GameData.qualityNames[reach]), Delve.Shop.RingLine(d));
    }

    [Fact]
    public void A_new_ring_acts_on_about_half_the_sales_of_normal_ore_and_never_on_rare_ore()
    {
        using var shop = new ShopGame(d => WearRing(d, 0, 0), seed: 5);
        var d = ShopGame.Data;
        int fired = 0;
        const int sales = 300;
        for (int i = 0; i < sales; i++)
        {
            long before = d.gold;
            d.hasItemNums[0] = 1;
            shop.OpenMenu(4);
            shop.ChooseOre(0);
            shop.Click("SellButton");
            if (shop.Result.StartsWith(RingLine("노멀"), StringComparison.Ordinal))
            {
                fired++;
                Assert.Equal(RingLine("노멀") + "+ 110 원", shop.Result); // 100 x 1.1
                Assert.Equal(before + 110, d.gold);
            }
            else
            {
                Assert.Equal("+ 100 원", shop.Result);
                Assert.Equal(before + 100, d.gold);
            }
        }
        // a fair coin lands within 3.5 standard deviations of half
        Assert.InRange(fired, 120, 180);

        for (int i = 0; i < 30; i++)
        {
            d.hasItemNums[3] = 1; // emerald, grade 1: out of a level-0 ring's reach
            shop.OpenMenu(4);
            shop.ChooseOre(3);
            shop.Click("SellButton");
            Assert.Equal("+ 5000 원", shop.Result);
        }
    }

    public static TheoryData<int, bool, long, string> LevelEightSales => new()
    {
        // ore (one unit) -> reached, gold paid, result line; the ring acts every time
        { 0, true, 140, RingLine("에픽") + "+ 140 원" },                 // coal 100 x 1.34 = 134
        { 3, true, 6700, RingLine("에픽") + "+ 6700 원" },               // emerald, grade 1
        { 8, true, 134_000, RingLine("에픽") + "+ 13만 4000 원" },       // silver, grade 2: the edge of the reach
        { 14, false, 1_000_000, "+ 100만 원" },                          // ruby, grade 3: not reached
        { 20, false, 15_000_000, "+ 1500만 원" },                        // opal, grade 4
    };

    [Theory]
    [MemberData(nameof(LevelEightSales))]
    public void A_ring_at_level_eight_reaches_grades_0_to_2_and_names_grade_2(int ore, bool reached, long paid, string line)
    {
        using var shop = new ShopGame(d => { WearRing(d, 0, 8, chanceUpgrades: 10); d.hasItemNums[ore] = 1; });
        shop.ChooseOre(ore);
        shop.Sounds();
        shop.Host.Random.Reseed(3);
        shop.Click("SellButton");

        Assert.Equal(paid, ShopGame.Data.gold);
        Assert.Equal(line, shop.Result);
        Assert.Equal([ShopGame.Se(reached ? 5 : 4)], shop.Sounds());
        // a sure chance draws nothing, and an ore out of reach is not even rolled for
        Assert.Equal(new RandomSource(3).NextUInt(), shop.Host.Random.NextUInt());
    }

    [Fact]
    public void Out_of_reach_ore_is_not_rolled_for_while_reached_ore_is()
    {
        using var shop = new ShopGame(d => { WearRing(d, 0, 0); d.hasItemNums[3] = 1; d.hasItemNums[0] = 1; });
        shop.ChooseOre(3);
        shop.Host.Random.Reseed(11);
        shop.Click("SellButton");
        Assert.Equal(new RandomSource(11).NextUInt(), shop.Host.Random.NextUInt());

        // control: the same with a reached ore consumes one draw
        shop.ChooseOre(0);
        shop.Host.Random.Reseed(11);
        shop.Click("SellButton");
        Assert.NotEqual(new RandomSource(11).NextUInt(), shop.Host.Random.NextUInt());
    }

    [Fact]
    public void The_ring_and_the_buff_add_up_and_both_lines_show()
    {
        using var shop = new ShopGame(d => { WearRing(d, 0, 8, chanceUpgrades: 10); ShopGame.Buff(d, 5); d.hasItemNums[8] = 1; });
        shop.ChooseOre(8);
        shop.Click("SellButton");
        // 100 000 x (1.34 + 0.25)
        Assert.Equal(159_000, ShopGame.Data.gold);
        Assert.Equal(RingLine("에픽") + BuffLine + "+ 15만 9000 원", shop.Result);
    }

    [Fact]
    public void Selling_everything_with_a_ring_that_acts_but_covers_no_ore_still_shows_the_ring()
    {
        using var shop = new ShopGame(d => { WearRing(d, 0, 0, chanceUpgrades: 10); d.hasItemNums[3] = 1; });
        shop.Sounds();
        shop.Click("AllSellButton");

        Assert.Equal(5000, ShopGame.Data.gold); // the emerald is out of reach: paid plain
        Assert.Equal(RingLine("노멀") + "+ 5000 원", shop.Result);
        Assert.Equal([ShopGame.Se(5)], shop.Sounds());
    }

    [Fact]
    public void Selling_everything_rounds_the_covered_and_uncovered_sums_apart()
    {
        // covered 5 and uncovered 5 pay 10 + 10, not 10; found on a sale where the coin-toss ring did not act
        using var shop = new ShopGame(d =>
        {
            GameData.TestSeam.Ore(0, price: 5); // grade 0: covered by a level-0 ring
            GameData.TestSeam.Ore(3, price: 5); // grade 1: not covered
            WearRing(d, 0, 0);
        });
        var d = ShopGame.Data;
        int plain = 0;
        for (int i = 0; i < 40 && plain == 0; i++)
        {
            d.gold = 0;
            d.hasItemNums[0] = d.hasItemNums[3] = 1;
            shop.OpenMenu(Delve.Shop.SellMenu); // the list shows the ores put in
            shop.Click("AllSellButton");
            if (shop.Result.StartsWith("(", StringComparison.Ordinal))
            {
                Assert.Equal(RingLine("노멀") + "+ 20 원", shop.Result); // 5 x 1.1 = 5 -> 10, and 5 -> 10
                continue;
            }
            plain++;
            Assert.Equal(20, d.gold);
            Assert.Equal("+ 20 원", shop.Result);
        }
        Assert.Equal(1, plain);
    }

    [Fact]
    public void Selling_everything_with_ring_and_buff_pays_covered_ore_both_and_the_rest_only_the_buff()
    {
        using var shop = new ShopGame(d =>
        {
            WearRing(d, 0, 0, chanceUpgrades: 10);
            ShopGame.Buff(d, 5);
            d.hasItemNums[0] = 1; // 100, covered: x (1.1 + 0.25) = 135 -> 140
            d.hasItemNums[3] = 1; // 5000, uncovered: x 1.25 = 6250
        });
        shop.Click("AllSellButton");
        Assert.Equal(6390, ShopGame.Data.gold);
        Assert.Equal(RingLine("노멀") + BuffLine + "+ 6390 원", shop.Result);
    }
}
