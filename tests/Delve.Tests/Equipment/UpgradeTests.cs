/*
 * Buys equipment upgrades through the smithy's upgrade page and checks the experience spent, the
 * counter raised and the texts redrawn. A test sets experience and levels in the save record,
 * opens one kind's menu by its number and presses the buy button on one of its lines. The cost is
 * 100 × 2^level, and the last two theories check it at the sizes where float or int arithmetic
 * would go wrong.
 */
namespace Delve.Tests.Equipment;

public class UpgradeTests
{
    private static readonly Color Green = new(0f, 0.8f, 0f, 1f), Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void Exactly_100_exp_buys_the_first_level_and_the_next_cost_turns_red()
    {
        using var s = Smithy.Open(d => d.exp = 100);
        s.OpenUpgrade(0);
        // The label is fetched once and read again after the purchase, so the new cost has to
        // appear in the same text element.
        var cost = s.TextOf("UpgradeLine0/Cost");
        Assert.Equal("100", cost.Content);
        Assert.Equal(Green, cost.Color);

        s.Click("UpgradeLine0/BuyButton");
        Assert.Equal(0, Smithy.Data.exp);
        Assert.Equal(1, Smithy.Data.pick1Upgrades);
        Assert.Equal("200", cost.Content);
        // The purchase used up all 100 experience, so the next level at 200 is out of reach.
        Assert.Equal(Red, cost.Color);
        Assert.Equal("[곡괭이] 내구도 업그레이드 Lv.1", s.TextOf("SystemText").Content);
        Assert.Equal("0", s.TextOf("ExpBoxText").Content);
        Assert.Equal("곡괭이의 내구도 5% 증가\n ( 현재 추가 증가율 : 5% )", s.TextOf("UpgradeLine0/Description").Content);
        // The statistics follow: durability factor 1.05 on the wooden pickaxe.
        Assert.Equal("- 속도 : 1초, 내구도 : 1050", s.TextOf("StatLine0").Content);
    }

    [Fact]
    public void Too_little_exp_is_refused_and_changes_nothing()
    {
        // Level 2 costs 100 × 4 = 400, so 399 is one point short.
        using var s = Smithy.Open(d => { d.exp = 399; d.hat2Upgrades = 2; });
        s.OpenUpgrade(1);
        Assert.Equal("400", s.TextOf("UpgradeLine1/Cost").Content);
        s.Click("UpgradeLine1/BuyButton");
        Assert.Equal(399, Smithy.Data.exp);
        Assert.Equal(2, Smithy.Data.hat2Upgrades);
        Assert.Equal("경험치(EXP)가 부족합니다.", s.TextOf("SystemText").Content);

        // The message holds for a second, then fades out over one and a half.
        var panel = s.ImageOf("SystemInfo");
        Assert.Equal(1f, panel.Color.A);
        s.Driver.StepSeconds(1.5);
        // At 1.5 s the message is half a second into its fade, so it must be partly transparent.
        // The wide range leaves room for the exact curve.
        Assert.InRange(panel.Color.A, 0.1f, 0.9f);
        s.Driver.StepSeconds(1.5);
        Assert.True(panel.Color.A <= 0);
    }

    [Fact]
    public void The_ring_menus_second_line_raises_the_shown_chance_by_5_points()
    {
        using var s = Smithy.Open(d => { d.exp = 1000; d.hasRings[1] = true; d.equipRing = 1; });
        Assert.Equal("- 상점 추가 판매율 20% 상승, 발동 확률 : 50%", s.TextOf("StatLine2").Content);
        s.OpenUpgrade(2);
        s.Click("UpgradeLine1/BuyButton");
        Assert.Equal(1, Smithy.Data.ring2Upgrades);
        // Guards against the menu's two lines being swapped: the second line may raise only the
        // second counter.
        Assert.Equal(0, Smithy.Data.ring1Upgrades);
        Assert.Equal(900, Smithy.Data.exp);
        Assert.Equal("- 상점 추가 판매율 20% 상승, 발동 확률 : 55%", s.TextOf("StatLine2").Content);
        Assert.Equal("[반지] 성공 확률 업그레이드 Lv.1", s.TextOf("SystemText").Content);
    }

    [Fact]
    public void The_pendants_first_line_counts_whole_ores()
    {
        using var s = Smithy.Open(d => { d.pendant1Upgrades = 3; d.pendant2Upgrades = 1; });
        s.OpenUpgrade(3);
        Assert.Equal("최소 획득 가능 광석 1개 추가\n ( 현재 추가 증가 수 : 3개 )", s.TextOf("UpgradeLine0/Description").Content);
        Assert.Equal("광물 추가 획득 확률 5% 증가\n ( 현재 추가 성공 확률 : 5% )", s.TextOf("UpgradeLine1/Description").Content);
        // The fourth level is next, at 100 × 2^3 = 800.
        Assert.Equal("800", s.TextOf("UpgradeLine0/Cost").Content);
    }

    [Theory]
    // Above 2^24 experience and cost no longer fit a float exactly: one point short must still be short.
    [InlineData(18, 26_214_399, false)]
    [InlineData(18, 26_214_400, true)]
    [InlineData(20, 104_857_599, false)]
    [InlineData(20, 104_857_601, true)]
    public void Large_costs_are_compared_as_whole_numbers_in_the_button_and_the_colour(int level, int exp, bool buys)
    {
        // Near 26 million floats are 2 apart and near 105 million they are 8 apart. As floats,
        // 26,214,399 and 104,857,599 would round up to the cost itself and look like enough.
        using var s = Smithy.Open(d => { d.exp = exp; d.pick2Upgrades = level; });
        s.OpenUpgrade(0);
        long cost = EquipmentLines.UpgradeCost(level);
        Assert.Equal(buys ? Green : Red, s.TextOf("UpgradeLine1/Cost").Color);
        s.Click("UpgradeLine1/BuyButton");
        // An exact payment leaves 0, and 104,857,601 leaves 1. A refused purchase leaves the
        // experience as it was.
        Assert.Equal(buys ? exp - cost : exp, Smithy.Data.exp);
        Assert.Equal(buys ? level + 1 : level, Smithy.Data.pick2Upgrades);
        Assert.True(Smithy.Data.exp >= 0);
    }

    /// <summary>
    /// Level 25 costs 3,355,443,200, which is above the int maximum of 2,147,483,647, so the cost
    /// has to be computed as a long.
    /// </summary>
    [Theory]
    [InlineData(0, 100L)]
    [InlineData(1, 200L)]
    [InlineData(10, 102400L)]
    [InlineData(24, 1677721600L)]
    [InlineData(25, 3355443200L)]
    public void A_level_costs_100_times_two_to_its_power(int level, long cost)
    {
        Assert.Equal(cost, EquipmentLines.UpgradeCost(level));
    }
}
