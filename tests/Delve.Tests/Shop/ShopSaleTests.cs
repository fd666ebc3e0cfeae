/*
 * Sells ore through the shop's own buttons and checks what the player would see and own
 * afterwards. Each test fills the save in the ShopGame callback, picks an ore or goes straight to
 * the sell-all button, clicks, then reads the gold, stock, result line and sounds back. No ring
 * acts in these sales, so each payout is a fixed number that depends only on price, count and
 * buffs. Sounds are read once before a click so that the later check sees only those of the sale.
 */
namespace Delve.Tests.ShopScreen;

/// <summary>Selling ores: what a sale pays, what it says and how it sounds.</summary>
public class ShopSaleTests
{
    private const string BuffLine = "(버프 효과 발동 - 모든 광물)\n";
    private static string RingLine(string grade) => "(반지 효과 발동 - '" + grade + "'까지)\n";

    /// <summary>
    /// Buffs add to one multiplier instead of compounding: ten coal at 100 with both buffs pay 1000
    /// x (1 + 0.25 + 0.5) = 1750, where 1.25 x 1.5 would give 1875. Rounding is done on the whole
    /// sale, not per unit: 3 x 1231 = 3693 becomes 3700, while rounding each unit first would give
    /// 3720.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, long, string> Sales => new()
    {
        // ore, price (0 keeps the catalog's), count, trade buff 1, trade buff 2, gold paid, result line
        { 0, 1234, 1, false, false, 1240, "+ 1240 원" },
        { 0, 1230, 1, false, false, 1230, "+ 1230 원" },
        { 0, 1231, 3, false, false, 3700, "+ 3700 원" },
        // rounded after the bonus: 1001 x 1.25 = 1251.25 -> 1251 -> 1260 (rounding first would give 1270)
        { 0, 1001, 1, true, false, 1260, BuffLine + "+ 1260 원" },
        { 0, 0, 10, true, false, 1250, BuffLine + "+ 1250 원" },
        { 0, 0, 10, false, true, 1500, BuffLine + "+ 1500 원" },
        { 0, 0, 10, true, true, 1750, BuffLine + "+ 1750 원" },
        // beyond 32 bits, and in single precision: 3 000 000 000 x 1.25 is 3 750 000 128 as a float
        { 25, 0, 30, false, false, 3_000_000_000, "+ 30억 원" },
        { 25, 0, 30, true, false, 3_750_000_130, BuffLine + "+ 37억 5000만 130 원" },
    };

    [Theory]
    [MemberData(nameof(Sales))]
    public void A_sale_pays_the_base_value_times_the_buffs_rounded_up_to_ten(int ore, int price, int count, bool buff1, bool buff2, long paid, string line)
    {
        using var shop = new ShopGame(d =>
        {
            if (price > 0) GameData.TestSeam.Ore(ore, price: price);
            // Starting above zero shows that the sale adds to the gold and does not overwrite it.
            d.gold = 5;
            d.hasItemNums[ore] = count;
            ShopGame.Buff(d, 5, buff1);
            ShopGame.Buff(d, 9, buff2);
        });
        // Choosing an ore preselects the whole stack, so the click below sells every unit without
        // touching the slider.
        shop.ChooseOre(ore);
        shop.Sounds();
        shop.Click("SellButton");

        var d = ShopGame.Data;
        Assert.Equal(5 + paid, d.gold);
        Assert.Equal(0, d.hasItemNums[ore]);
        Assert.Equal(line, shop.Result);
        // One sound per sale: 5 when a bonus applied, 4 for a plain one.
        Assert.Equal([ShopGame.Se(buff1 || buff2 ? 5 : 4)], shop.Sounds());
        Assert.Equal(MoneyText.Gold(5 + paid), shop.Shop.goldText.Content);
        // the list is rebuilt without the sold ore and the detail panel is closed
        shop.Driver.Step();
        Assert.DoesNotContain(ore, shop.SellList);
        Assert.False(shop.IsShown("SellSelectPanel"));

        // the result line is yellow, stays a second and fades over the next two
        var text = shop.Shop.plusGoldText;
        Assert.Equal((1f, 1f, 0f), (text.Color.R, text.Color.G, text.Color.B));
        // The waits add up to 0.9, 2.5 and 3.1 seconds: before the fade, three quarters through it
        // (alpha near 0.25), and just past its end.
        shop.Driver.StepSeconds(0.9);
        Assert.True(text.Color.A > 0.99f, $"faded too early: {text.Color.A}");
        shop.Driver.StepSeconds(1.6);
        Assert.True(text.Color.A is > 0f and < 0.5f, $"not fading over two seconds: {text.Color.A}");
        shop.Driver.StepSeconds(0.6);
        Assert.True(text.Color.A <= 0f);
    }

    [Fact]
    public void The_slider_picks_a_whole_number_of_units_with_the_arrow_keys_and_the_wheel()
    {
        using var shop = new ShopGame(d => d.hasItemNums[0] = 3);
        shop.ChooseOre(0);
        Assert.True(shop.IsShown("SellButton"));

        // The slider starts at the full stack of 3, so three presses reach 0; the fourth, below,
        // checks that it stops there.
        for (int i = 0; i < 3; i++) shop.Driver.Tap(KeyCode.LeftArrow);
        Assert.Equal(0, ShopSlider.soldNum);
        Assert.Equal("0", shop.Shop.sellNumText.Content);
        Assert.Equal("0 원", shop.Shop.sellGoldText.Content);
        Assert.False(shop.IsShown("SellButton")); // nothing to sell, nothing to press
        shop.Driver.Tap(KeyCode.LeftArrow);
        Assert.Equal(0, ShopSlider.soldNum);

        shop.Driver.Tap(KeyCode.RightArrow);
        Assert.Equal(1, ShopSlider.soldNum);
        Assert.True(shop.IsShown("SellButton"));

        // Five notches up from 1 would be 6, which the stack of 3 caps.
        shop.Host.Input.AddWheel(5);
        shop.Driver.Step();
        Assert.Equal(3, ShopSlider.soldNum); // never more than the stack
        shop.Host.Input.AddWheel(-1);
        shop.Driver.Step();
        Assert.Equal(2, ShopSlider.soldNum);
        Assert.Equal("2", shop.Shop.sellNumText.Content);
        Assert.Equal("200 원", shop.Shop.sellGoldText.Content);

        shop.Click("SellButton");
        Assert.Equal(200, ShopGame.Data.gold);
        Assert.Equal(1, ShopGame.Data.hasItemNums[0]);
        shop.Driver.Step();
        Assert.Equal([0], shop.SellList);
        Assert.Equal("x1", shop.Driver.FindElement("SellEntry_0").GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void Dragging_the_slider_lands_on_whole_units()
    {
        using var shop = new ShopGame(d => d.hasItemNums[4] = 9);
        shop.ChooseOre(4);
        var rect = shop.Shop.sellSlider.RectTransform().ScreenRect;
        // 0.37 of the way along a stack of nine is about 3.33 units, so the slider must snap to 3,
        // both in its own value and in the number sold.
        shop.Driver.PressAt(new Vector2(rect.X + rect.Width * 0.37f, rect.Center.Y));
        shop.Driver.ReleasePointer();

        Assert.Equal(3, ShopSlider.soldNum);
        Assert.Equal(3f, shop.Shop.sellSlider.Value);
        Assert.Equal("3000 원", shop.Shop.sellGoldText.Content);
    }

    [Fact]
    public void Selling_everything_sums_every_ore_and_empties_the_list()
    {
        // Three ores of very different value, so that a total kept in 32 bits or in double
        // precision would show up in the gold paid.
        using var shop = new ShopGame(d =>
        {
            d.hasItemNums[0] = 10;   // 1000
            d.hasItemNums[3] = 1;    // 5000
            d.hasItemNums[25] = 30;  // 3 000 000 000
            ShopGame.Buff(d, 5);
        });
        shop.Sounds();
        shop.Click("AllSellButton");

        var d = ShopGame.Data;
        // everything is uncovered without a ring: one float product of the whole sum: 3 000 006 000 is 3 000 005 888 as a float, x 1.25 gives 3 750 007 296
        Assert.Equal(3_750_007_300, d.gold);
        Assert.All(d.hasItemNums, n => Assert.Equal(0, n));
        // The product 3 750 007 296 is rounded up to the next ten, as in a single sale.
        Assert.Equal(BuffLine + "+ 37억 5000만 7300 원", shop.Result);
        Assert.Equal([ShopGame.Se(5)], shop.Sounds());
        shop.Driver.Step();
        Assert.Empty(shop.SellList);
        Assert.True(shop.IsShown("EmptyHint"));
    }

    [Fact]
    public void Selling_everything_with_nothing_to_sell_does_nothing()
    {
        // A ring is worn and a buff is running, so either would leave a trace if an empty sale
        // went through.
        using var shop = new ShopGame(d => { d.gold = 70; d.equipRing = 0; d.hasRings[0] = true; ShopGame.Buff(d, 9); });
        shop.Sounds();
        shop.Host.Random.Reseed(99);
        shop.Click("AllSellButton");

        Assert.Equal(70, ShopGame.Data.gold);
        Assert.Equal("", shop.Result);
        // Zero alpha means that the result line was never shown, not merely left blank.
        Assert.Equal(0f, shop.Shop.plusGoldText.Color.A);
        Assert.Empty(shop.Sounds());
        Assert.Equal(new RandomSource(99).NextUInt(), shop.Host.Random.NextUInt()); // and no ring roll
    }
}

internal static class SliderExtensions
{
    /// <summary>
    /// The null-forgiving operator relies on the slider sitting on an object with a RectTransform;
    /// without one, the caller fails when it reads the rectangle.
    /// </summary>
    public static RectTransform RectTransform(this Slider s) => s.GameObject.RectTransform!;
}
