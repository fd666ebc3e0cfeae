namespace Delve.Tests.Equipment;

/// <summary>
/// What each piece of equipment does at a reinforcement level with its upgrades, worked out by hand from the
/// balance tables (tier entries 0.01/0.02/0.03/0.04/0.05 for the pickaxe, 0.01/0.01/0.02/0.02/0.04 for the
/// hat's and the pendant's chances, whole ores 0/0/0/0/1 for the pendant). The mine, the shop and the
/// equipment screen all read these numbers.
/// </summary>
public class GearEffectsTests
{
    private const int Precision = 5;

    [Theory]
    // level, speed upgrades -> mining-time factor
    [InlineData(0, 0, 1f)]
    [InlineData(0, 4, 0.8f)]
    [InlineData(5, 0, 0.94f)]          // four tier-0 levels and one tier-1 level: 0.06
    [InlineData(8, 2, 0.78f)]          // 1 - 0.1 - (0.04 + 0.08)
    [InlineData(20, 3, 0.25f)]         // 1 - 0.15 - 0.6
    [InlineData(20, 10, -0.1f)]        // below zero here; the mine floors the wait, not this factor
    public void The_pickaxe_mines_faster_with_its_level_and_speed_upgrades(int level, int upgrades, float factor)
    {
        using var game = TestGame.Start();
        Assert.Equal(factor, GearEffects.PickTimeFactor(level, upgrades), Precision);
    }

    [Theory]
    // pickaxe, level, durability upgrades -> full durability
    [InlineData(0, 0, 0, 1000)]
    [InlineData(2, 4, 0, 2080)]        // 2000 x 1.04
    [InlineData(1, 6, 3, 1845)]        // 1500 x (1 + 0.15 + 0.04 + 0.04)
    [InlineData(3, 0, 10, 4500)]       // 3000 x 1.5
    [InlineData(4, 20, 2, 8500)]       // 5000 x (1 + 0.1 + 0.6)
    public void The_pickaxe_lasts_longer_with_its_level_and_durability_upgrades(int pick, int level, int upgrades, int durability)
    {
        using var game = TestGame.Start();
        Assert.Equal(durability, GearEffects.PickDurability(pick, level, upgrades));
    }

    [Theory]
    // level, chance upgrades -> block chance
    [InlineData(0, 0, 0.5f)]
    [InlineData(0, 2, 0.6f)]
    [InlineData(5, 1, 0.6f)]           // 0.5 + 0.05 + 0.05
    [InlineData(8, 0, 0.58f)]
    [InlineData(20, 0, 0.9f)]          // 0.5 + 0.04 + 0.04 + 0.08 + 0.08 + 0.16
    public void The_hat_blocks_more_often_with_its_level_and_chance_upgrades(int level, int upgrades, float chance)
    {
        using var game = TestGame.Start();
        Assert.Equal(chance, GearEffects.HatChance(level, upgrades), Precision);
    }

    [Theory]
    // hat, level, defence upgrades -> what is left of a blocked hit
    [InlineData(0, 0, 0, 0.95f)]
    [InlineData(1, 5, 0, 0.85f)]       // 1 - 0.1 - 0.05
    [InlineData(2, 4, 2, 0.7f)]        // 1 - (0.2 + 0.06) - 0.04
    [InlineData(3, 0, 5, 0.35f)]       // 1 - (0.5 + 0.15)
    [InlineData(4, 20, 10, -0.5f)]     // 1 - (0.8 + 0.3) - 0.4: the miner clamps this at 0
    public void The_hat_takes_off_more_with_its_level_and_defence_upgrades(int hat, int level, int upgrades, float left)
    {
        using var game = TestGame.Start();
        Assert.Equal(left, GearEffects.HatDamageFactor(hat, level, upgrades), Precision);
        Assert.Equal(1 - left, GearEffects.HatReduction(hat, level, upgrades), Precision);
    }

    [Theory]
    // level, monster or ore grade -> reached
    [InlineData(0, 0, true)]
    [InlineData(3, 1, false)]
    [InlineData(4, 1, true)]
    [InlineData(15, 4, false)]
    [InlineData(16, 4, true)]
    public void The_hat_and_the_pendant_reach_one_grade_per_tier(int level, int grade, bool reached)
    {
        using var game = TestGame.Start();
        Assert.Equal(reached, GearEffects.HatReaches(level, grade));
        Assert.Equal(reached, GearEffects.PendantReaches(level, grade));
    }

    [Theory]
    // level, chance upgrades -> pendant chance
    [InlineData(0, 0, 0.5f)]
    [InlineData(0, 3, 0.65f)]
    [InlineData(4, 0, 0.54f)]
    [InlineData(17, 2, 0.88f)]         // 0.04 + 0.04 + 0.08 + 0.08 + 0.04, + 0.1 + 0.5
    public void The_pendant_fires_more_often_with_its_level_and_chance_upgrades(int level, int upgrades, float chance)
    {
        using var game = TestGame.Start();
        Assert.Equal(chance, GearEffects.PendantChance(level, upgrades), Precision);
    }

    [Theory]
    // pendant, level, amount upgrades -> fewest and most ores of a firing pendant
    [InlineData(0, 0, 0, 1, 2)]
    [InlineData(0, 0, 1, 2, 2)]        // the upgrades reach the wooden pendant's 2: nothing to draw
    [InlineData(1, 0, 5, 3, 3)]        // past the stone pendant's 3: its own number
    [InlineData(4, 0, 0, 1, 9)]
    [InlineData(2, 17, 0, 2, 5)]       // level 16 adds one whole ore to both ends
    [InlineData(4, 20, 3, 8, 13)]      // four levels of tier 4 add four
    public void The_pendant_yields_between_its_upgrades_and_its_own_number(int pendant, int level, int upgrades, int fewest, int most)
    {
        using var game = TestGame.Start();
        Assert.Equal((fewest, most), GearEffects.PendantOres(pendant, level, upgrades));
    }
}
