/*
 * Checks the lifetime totals from both ends: the lobby page that shows them, and the shop and
 * smithy actions that raise them. The first test plays the scripted trip and reads the page's
 * texts; the second sells and reinforces, then reads Tally.Lifetime directly, the last time after
 * a relaunch.
 */
using Delve.Tests.Equipment;
using Delve.Tests.ShopScreen;

namespace Delve.Tests.Stats;

/// <summary>The lobby's record page and what feeds it from the shop and the smithy.</summary>
public class LifetimeRecordTests
{
    [Fact]
    public void The_record_page_opens_from_the_lobby_with_the_trips_totals_and_closes_again()
    {
        using var a = StatsFileTests.ScriptedTrip();
        StatsFileTests.BackToLobby(a);
        // The trip summary greets the miner in the lobby and is closed before the record page is
        // opened.
        a.Click("TripOkButton");

        a.Click("RecordButton");
        Assert.True(a.IsShown(LifetimeRecord.WindowName));
        // Two coal are grade 0 and the emerald is grade 1, which makes three ores in all.
        Assert.Equal(("2 개", "1 개", "3 개"), (a.Content("RecordGrade0Text"), a.Content("RecordGrade1Text"), a.Content("RecordOresText")));
        Assert.Equal(("1 개", "1 마리", "1 개", "1 번"), (a.Content("RecordBlocksText"), a.Content("RecordSlimesText"),
            a.Content("RecordBoxesText"), a.Content("RecordTripsText")));
        Assert.Equal("1 m", a.Content("RecordDepthText"));
        Assert.Equal(MoneyText.Gold(Tally.Lifetime.bestHaulGold), a.Content("RecordBestHaulText"));
        // Guards the comparison above, which would also hold if both sides showed zero.
        Assert.True(Tally.Lifetime.bestHaulGold > 0);

        a.Click("RecordOkButton");
        Assert.False(a.IsShown(LifetimeRecord.WindowName));
        Assert.True(a.IsShown("GameDoor"));
    }

    [Fact]
    public void Sales_count_as_gold_earned_and_reinforcement_outcomes_are_kept_across_a_restart()
    {
        // Only the smithy uses this folder, and it must outlive the relaunch, so the test deletes
        // it itself, even when an assertion fails.
        var folder = GameHarness.NewDataPath();
        try
        {
            using (var shop = new ShopGame(d => d.hasItemNums[0] = 10))
            {
                long before = ShopGame.Data.gold;
                shop.SellAll(0);
                Assert.Equal(ShopGame.Data.gold - before, Tally.Lifetime.goldEarned);
                Assert.True(Tally.Lifetime.goldEarned > 0);
            }
            using (var s = Smithy.Open(d =>
            {
                d.hasPicks[2] = true;
                d.hasReinforceOre = 100;
                d.gold = 1_000_000_000;
            }, dataPath: folder))
            {
                s.OpenReinforce(Gear.Pick, 2);
                // Rigged odds make each blow certain: the first succeeds at level 0, and the
                // second, rigged for level 1 where that success left the pick, destroys it.
                Smithy.Rig(0, success: 1, destroy: 0);
                s.Hammer();
                s.Click("ResultCloseButton");
                Smithy.Rig(1, success: 0, destroy: 1);
                s.Hammer();
                Assert.True(Gear.IsDestroyed(Gear.Pick, 2));
                s.Relaunch(); // closed without a quit: the result was saved when it was decided
                Assert.Equal((1L, 1L), (Tally.Lifetime.reinforceSuccesses, Tally.Lifetime.reinforceDestructions));
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}
