using Delve.Tests.Mine;

namespace Delve.Tests.Stats;

/// <summary>The window that greets the miner back in the lobby with what the trip brought.</summary>
public class TripSummaryTests
{
    /// <summary>
    /// Zeroes the ore stacks before the trip, so that selling everything later sells the trip's
    /// haul and nothing else.
    /// </summary>
    private static void EmptyPockets(SaveData d) => Array.Clear(d.hasItemNums);

    /// <summary>
    /// Builds the element's name from its middle part: "Grade0" reads "TripGrade0Text".
    /// </summary>
    private static string Text(GameHarness g, string line) => g.Content("Trip" + line + "Text");

    [Fact]
    public void Back_from_a_scripted_trip_the_summary_shows_its_numbers_and_the_value_the_shop_then_pays()
    {
        using var a = StatsFileTests.ScriptedTrip(EmptyPockets);
        StatsFileTests.BackToLobby(a);

        Assert.True(a.IsShown(TripSummary.WindowName));
        Assert.Equal("2 개", Text(a, "Grade0"));
        Assert.Equal("1 개", Text(a, "Grade1"));
        Assert.Equal("0 개", Text(a, "Grade2"));
        Assert.Equal("노멀", a.Content("TripGrade0Caption"));
        Assert.Equal(("1 개", "6 EXP"), (Text(a, "Stones"), Text(a, "Exp")));
        Assert.Equal(("1 개", "1 마리", "1 개"), (Text(a, "Blocks"), Text(a, "Slimes"), Text(a, "Boxes")));
        // Underground from the mine's start until the lobby replaced it: the hall's 1.5 s and the curtain's close.
        double seconds = a.Driver.Get<TripSummary>().lastSeconds;
        Assert.InRange(seconds, 2.4, 2.7);
        Assert.Equal("2초", Text(a, "Time"));
        Assert.Equal("1 m (신기록!)", Text(a, "Depth")); // the hall's floor row, deeper than no trip before

        // What it says the haul is worth is what selling it pays (no ring, no buff: one value).
        long worth = 2L * GameData.ores[0].price + GameData.ores[3].price;
        worth = (worth + 9) / 10 * 10;
        Assert.Equal(MoneyText.Gold(worth), Text(a, "Value"));
        Assert.Equal(MoneyText.Gold(TripSummary.GoldPerMinute(worth, a.Driver.Get<TripSummary>().lastSeconds)), Text(a, "PerMinute"));
        Assert.Contains("한 번의 수확 " + MoneyText.Gold(worth) + " (신기록!)", a.Content("TripBest"));

        long gold = GameData.saveData.gold;
        a.Host.Scenes.Load(SceneIndex.Shop);
        a.Driver.Step(2);
        a.Driver.Get<Shop>().AllSellButton();
        Assert.Equal(worth, GameData.saveData.gold - gold);
    }

    [Fact]
    public void With_a_ring_the_value_is_a_range_and_the_sale_lands_on_one_of_its_ends()
    {
        using var a = StatsFileTests.ScriptedTrip(d =>
        {
            EmptyPockets(d);
            d.hasRings[2] = true;
            d.equipRing = 2;
        });
        StatsFileTests.BackToLobby(a);
        var lines = Text(a, "Value").Split(" ~\n");
        Assert.Equal(2, lines.Length);
        // The best haul keeps the sure value, the least end of the range.
        Assert.Equal(lines[0], MoneyText.Gold(Tally.Lifetime.bestHaulGold));
        Assert.Contains("한 번의 수확 " + lines[0] + " (신기록!)", a.Content("TripBest"));

        long gold = GameData.saveData.gold;
        a.Host.Scenes.Load(SceneIndex.Shop);
        a.Driver.Step(2);
        a.Driver.Get<Shop>().AllSellButton();
        Assert.Contains(MoneyText.Gold(GameData.saveData.gold - gold), lines);
    }

    [Theory]
    [InlineData("TripOkButton")]
    [InlineData("CloseButton")]
    [InlineData("corner")]
    public void One_press_closes_it_and_it_does_not_come_back(string where)
    {
        using var a = StatsFileTests.ScriptedTrip();
        StatsFileTests.BackToLobby(a);
        Assert.True(a.IsShown(TripSummary.WindowName));
        // The lobby's start-up ran underneath: its displays are filled.
        Assert.Equal(MoneyText.Gold(GameData.saveData.gold), a.Content("GoldText"));

        if (where == "corner")
        {
            a.Driver.PointerDown(new Vector2(4, 4));
            a.Driver.Step();
            a.Driver.PointerUp();
            a.Driver.Step();
        }
        else a.Click(where);
        Assert.False(a.IsShown(TripSummary.WindowName));
        // The next lobby, from the shop, has no trip to tell.
        a.Host.Scenes.Load(SceneIndex.Shop);
        a.Driver.Step(2);
        a.Host.Scenes.Load(SceneIndex.Lobby);
        a.Driver.Step(2);
        Assert.False(a.IsShown(TripSummary.WindowName));
    }

    [Fact]
    public void A_lobby_reached_without_a_trip_shows_no_summary()
    {
        using var g = TestGame.Start();
        g.Driver.Step(3);
        Assert.False(g.IsShown(TripSummary.WindowName));
    }

    [Theory]
    [InlineData(0, "0초")]
    [InlineData(59.9, "59초"), InlineData(60, "1분"), InlineData(3605, "1시간 5초"), InlineData(7200, "2시간")]
    [InlineData(754, "12분 34초")]
    [InlineData(3725, "1시간 2분 5초")]
    public void Durations_read_as_minutes_and_seconds(double seconds, string text) => Assert.Equal(text, TripSummary.Duration(seconds));
}
