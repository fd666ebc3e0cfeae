/*
 * Checks the chance rolls and the gold text against worked values. The roll tests keep a twin
 * random source with the host's seed, so they can tell how many numbers a roll draws as well as
 * what it returns.
 */
namespace Delve.Tests.Data;

public class HelperTests
{
    /// <summary>
    /// The chance is rounded to ten-millionths and then reduced: 0.05 is 500000 / 10000000, which
    /// shortens to 1 / 20. Halves round to the even neighbour, so 1.5 and 2.5 both become 2 /
    /// 10000000, or 1 / 5000000.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1, 20)]
    [InlineData(0.15f, 3, 20)]
    [InlineData(0.005f, 1, 200)]
    [InlineData(0.7f, 7, 10)]
    [InlineData(0.5f, 1, 2)]
    [InlineData(0.0123f, 123, 10000)]
    [InlineData(0.00000015f, 1, 5000000)] // 1.5 rounds to 2
    [InlineData(0.00000025f, 1, 5000000)] // 2.5 rounds to 2 as well
    public void A_chance_becomes_a_shortened_decimal_fraction(float percent, int n, int d)
    {
        Assert.True(Chance.ToFraction(percent, out int gotN, out int gotD));
        Assert.Equal((n, d), (gotN, gotD));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.3f, false)]
    [InlineData(0.00000005f, false)]  // 0.5 rounds to 0
    [InlineData(float.NaN, false)]
    public void Sure_and_impossible_rolls_draw_nothing(float percent, bool result)
    {
        using var game = TestGame.Bare(() => { });
        var twin = new RandomSource(1);
        for (int i = 0; i < 50; i++) Assert.Equal(result, Chance.Roll(percent));
        Assert.Equal(twin.NextUInt(), game.Host.Random.NextUInt()); // the shared source was not touched
    }

    [Fact]
    public void A_roll_draws_once_from_1_to_D_and_succeeds_at_N_or_below()
    {
        using var game = TestGame.Bare(() => { }, seed: 7);
        var twin = new RandomSource(7);
        for (int i = 0; i < 200; i++)
            Assert.Equal(twin.Range(1, 20) <= 3, Chance.Roll(0.15f));

        // The seed is fixed, so the count is the same on every run; the margin of 500 is about
        // five standard deviations.
        const int rolls = 200_000;
        int hits = 0;
        for (int i = 0; i < rolls; i++) if (Chance.Roll(0.05f)) hits++;
        // 5 % of 200 000 is 10 000 with a standard deviation of about 97.
        Assert.InRange(hits, 10_000 - 500, 10_000 + 500);
    }

    /// <summary>
    /// The amount splits into groups of four digits and empty groups are left out, so 100010000
    /// reads 1억 1만 with no trailing 0; only zero itself shows a 0. 조 is the top unit and is not
    /// split further. The lowest long has no positive counterpart, so the sign cannot be removed
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 원")]
    [InlineData(7L, "7 원")]
    [InlineData(10_000L, "1만 원")]
    [InlineData(12_345L, "1만 2345 원")]
    [InlineData(5_000_000L, "500만 원")]
    [InlineData(100_000_000L, "1억 원")]
    [InlineData(100_010_000L, "1억 1만 원")]
    [InlineData(123_456_789L, "1억 2345만 6789 원")]
    [InlineData(20_000_000_000L, "200억 원")]
    [InlineData(1_234_567_890_123L, "1조 2345억 6789만 123 원")]
    [InlineData(100_000_000_000_000L, "100조 원")]
    [InlineData(long.MaxValue, "9223372조 368억 5477만 5807 원")]
    // Below zero every group keeps its sign, as the whole-number division and remainder give it.
    [InlineData(-7L, "-7 원")]
    [InlineData(-12_345L, "-1만 -2345 원")]
    [InlineData(-1_000_000_000_000L, "-1조 원")]
    [InlineData(long.MinValue, "-9223372조 -368억 -5477만 -5808 원")]
    public void Gold_reads_in_korean_number_units(long gold, string text) =>
        Assert.Equal(text, MoneyText.Gold(gold));
}
