/*
 * Holds the text of preview lines against the numbers the game produces once the choice is made.
 * Sides splits a line into its two values, and the second is compared with a measurement. The mine
 * tests share one data folder between two stages: a Smithy shows the preview, makes the change and
 * is disposed, then a FolderMine starts on that folder and durability, block time or damage is
 * measured. Preview strings are read before the press that buys, since the screen rewrites them,
 * and block times and shares pass through GearPreview's own formatting so that both sides round
 * alike.
 */
using Delve.Tests.Mine;
using Delve.Tests.ShopScreen;

namespace Delve.Tests.Equipment;

/// <summary>
/// The previews beside each choice say what then happens: the numbers after the arrow are the ones the mine
/// and the shop apply once the choice is made.
/// </summary>
public class PreviewTests
{
    /// <summary>The two sides of a "name : now → after" line; a line that changes nothing has the same on both.</summary>
    private static (string Now, string After) Sides(string line)
    {
        // Skips the three characters of the first " : ", so "내구도 : 2260 → 2360" leaves "2260 →
        // 2360" and returns those two numbers.
        var value = line[(line.IndexOf(" : ", StringComparison.Ordinal) + 3)..];
        if (value.EndsWith(GearPreview.Unchanged, StringComparison.Ordinal))
        {
            var same = value[..^GearPreview.Unchanged.Length];
            return (same, same);
        }
        var parts = value.Split(" → ");
        // Exactly one arrow is allowed; a line with none or with two fails here instead of giving
        // a wrong pair.
        Assert.Equal(2, parts.Length);
        return (parts[0], parts[1]);
    }

    /// <summary>
    /// Pickaxe 2 at level 3 with two durability upgrades has 2000 x (1 + 0.1 + 0.03) = 2260.
    /// Another upgrade makes it 2360, level 4 makes it 2280. The exp pays for the upgrades.
    /// </summary>
    private static void StonePick(SaveData d)
    {
        d.exp = 100_000;
        d.hasPicks[2] = true;
        d.equipPick = 2;
        d.pickReinforces[2] = 3;
        d.pick1Upgrades = 2;
        d.pick2Upgrades = 1;
    }

    /// <summary>The seconds a band block takes in the mine: the waits of the blows that break it, summed.</summary>
    private static float MeasuredBlockSeconds(MineGame g, int band)
    {
        // The cell gets a fresh block with no cracks and no ore, so nothing left there from the
        // map or an earlier call changes the count of blows.
        g.Map.blockTileMap.SetTile(2, -1, g.Map.blockTiles[band]);
        g.Map.brokenTileMap.SetTile(2, -1, null);
        g.Map.oreTileMap.SetTile(2, -1, null);
        float total = 0;
        for (int blow = 0; blow < 5; blow++)
        {
            var routine = g.Dig.BreakBlock(new Vector3Int(2, -1, 0));
            // One step is enough: a blow acts on the tile before its first wait, as the check
            // after the loop confirms. The wait itself is read, not sat through.
            Assert.True(routine.MoveNext());
            total += Assert.IsType<WaitForSeconds>(routine.Current).Seconds;
            // The routine is abandoned at its wait, so the flag is lowered by hand before the next
            // blow.
            g.Dig.isBreakBlock = false;
        }
        Assert.Null(g.Map.blockTileMap.GetTile(2, -1)); // five blows broke it
        return total;
    }

    [Fact]
    public void No_preview_shows_an_arrow_between_equal_values()
    {
        using var s = Smithy.Open(d => d.isTutorial = false);
        var d = GameData.saveData;
        var lines = new List<string>();
        for (int kind = 0; kind < Gear.KindCount; kind++)
            for (int item = 0; item < Gear.Count(kind); item++)
            {
                Gear.Owned(kind)[item] = true;
                // Stops at 19, so the last step previewed is the one from 19 to 20.
                for (int level = 0; level < 20; level++)
                {
                    Gear.SetLevel(kind, item, level);
                    lines.AddRange(GearPreview.Reinforce(d, kind, item));
                    lines.AddRange(GearPreview.Buy(d, kind, item));
                }
            }
        // Without at least one such line the equal branch below would never run and the test would
        // prove only half its rule.
        Assert.Contains(lines, l => l.EndsWith(GearPreview.Unchanged, StringComparison.Ordinal)); // there are such steps
        foreach (var line in lines)
        {
            var (now, after) = Sides(line);
            // The values are compared as shown text, so a change too small to survive rounding
            // also has to read as unchanged.
            if (now == after) Assert.EndsWith(GearPreview.Unchanged, line);
            else Assert.DoesNotContain(GearPreview.Unchanged, line);
        }
    }

    [Fact]
    public void The_smithys_pickaxe_upgrade_previews_are_the_durability_and_block_time_of_the_next_run()
    {
        string durability, speed;
        // The folder outlives the Smithy and hands its save to the mine; the finally block removes
        // it even when an assertion fails.
        var folder = GameHarness.NewDataPath();
        try
        {
            using (var s = Smithy.Open(StonePick, dataPath: folder))
            {
                s.OpenUpgrade(0);
                // Both lines are kept from before the purchase, because buying moves each of them
                // one step on.
                durability = s.Screen.upgradePreviewTexts[0][0].Content;
                speed = s.Screen.upgradePreviewTexts[0][1].Content;
                Assert.StartsWith("내구도 : ", durability);
                Assert.StartsWith("3층 블록 하나 : ", speed); // the stone pickaxe's deepest band
                s.Click("UpgradeLine0/BuyButton");
                s.Click("UpgradeLine1/BuyButton");
                // Bought, the line's "after" is its "now".
                Assert.Equal(Sides(durability).After, Sides(s.Screen.upgradePreviewTexts[0][0].Content).Now);
                Assert.Equal(Sides(speed).After, Sides(s.Screen.upgradePreviewTexts[0][1].Content).Now);
                // Writes the bought upgrades to the folder before the Smithy closes; the mine
                // starts from there.
                GameData.SaveData();
            }
            using var g = new FolderMine(folder);
            Assert.Equal(Sides(durability).After, g.Player.pickHP.ToString());
            // Band 3 is the one the speed line names, and the measured sum is formatted like the
            // preview before the two are compared.
            Assert.Equal(Sides(speed).After, GearPreview.Seconds(MeasuredBlockSeconds(g, 3)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_reinforcement_preview_is_the_next_levels_durability_in_the_mine()
    {
        var folder = GameHarness.NewDataPath();
        try
        {
            string[] lines;
            using (var s = Smithy.Open(d => { StonePick(d); d.hasReinforceOre = 100; d.gold = 1_000_000_000; }, dataPath: folder))
            {
                s.OpenReinforce(Gear.Pick, 2);
                lines = s.Screen.reinforcePreviewText!.Content.Split('\n');
                // Success is made certain and destruction impossible, so one hammering takes the
                // pickaxe from level 3 to 4, the step the preview described.
                Smithy.Rig(3, success: 1, destroy: 0);
                s.Hammer();
                Assert.Equal(4, GameData.saveData.pickReinforces[2]);
            }
            using var g = new FolderMine(folder);
            Assert.Equal(Sides(lines[0]).After, g.Player.pickHP.ToString());
            Assert.Equal(Sides(lines[1]).After, GearPreview.Seconds(MeasuredBlockSeconds(g, 3)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_shops_ring_preview_is_what_a_sale_then_pays_when_the_ring_fires()
    {
        using var shop = new ShopGame(d =>
        {
            d.gold = 10_000_000;
            d.ring1Upgrades = 3;
            d.ring2Upgrades = 10; // the ring always fires
            d.hasItemNums[0] = 1000;
        });
        shop.OpenMenu(2);
        shop.Click("BuyEntry_1");
        var lines = shop.Shop.buyPreviewText!.Content.Split('\n');
        Assert.Equal("없음", Sides(lines[0]).Now); // no ring worn yet
        Assert.Equal("100%", Sides(lines[1]).After);
        // Buying also puts the ring on, so the sale that follows already counts its bonus.
        shop.Click("BuyButton");
        Assert.Equal(1, ShopGame.Data.equipRing);

        // Taken after the purchase, so the ring's price does not enter into what the sale paid.
        long before = ShopGame.Data.gold;
        shop.OpenMenu(4);
        shop.SellAll(0);
        long paid = ShopGame.Data.gold - before;
        long plain = 1000L * GameData.ores[0].price;
        string bonus = Sides(lines[0]).After;
        float share = float.Parse(bonus.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) / 100f;
        // The bonus multiplies the whole lot of 1000 ores, and the total is rounded up to ten
        // once, not ore by ore.
        Assert.Equal(Delve.Shop.RoundUpToTen((long)(plain * (1f + share))), paid);
    }

    [Fact]
    public void A_hat_upgrade_preview_is_told_against_the_worn_hat_or_says_it_needs_one()
    {
        using var s = Smithy.Open(d => d.exp = 100_000);
        s.OpenUpgrade(1);
        Assert.Equal("장착한 모자에 적용됩니다", s.Screen.upgradePreviewTexts[1][0].Content);

        // The hat is put straight into the save while the menu is open; the purchase below then
        // brings the preview up to date.
        GameData.saveData.hasHats[0] = true;
        GameData.saveData.equipHat = 0;
        s.Click("UpgradeLine1/BuyButton");
        var (now, after) = Sides(s.Screen.upgradePreviewTexts[1][1].Content);
        Assert.Equal(GearPreview.Percent(GearEffects.HatChance(GameData.saveData)), now);
        // The purchase left one chance upgrade, so "now" is 50% + 5% = 55%. Counting one more
        // gives the 60% that "after" has to show. The line was read before this change.
        GameData.saveData.hat2Upgrades++;
        Assert.Equal(GearPreview.Percent(GearEffects.HatChance(GameData.saveData)), after);
    }

    [Fact]
    public void The_hat_defence_preview_is_the_share_a_blocked_hit_loses_in_the_mine()
    {
        var folder = GameHarness.NewDataPath();
        try
        {
            string line;
            using (var s = Smithy.Open(d =>
            {
                d.exp = 100_000;
                d.hasHats[1] = true;
                d.equipHat = 1;
                d.hatReinforces[1] = 5;
                // The chance comes to 0.5 + 0.05 from level 5 + 0.5 from ten upgrades, which is
                // past 1, so the single hit below cannot slip through.
                d.hat2Upgrades = 10; // the hat always blocks
            }, dataPath: folder))
            {
                s.OpenUpgrade(1);
                line = s.Screen.upgradePreviewTexts[1][0].Content;
                Assert.StartsWith("막는 피해 : ", line);
                s.Click("UpgradeLine0/BuyButton");
                GameData.SaveData();
            }
            using var g = new FolderMine(folder);
            int before = g.Player.pickHP;
            // Far more than the pickaxe's durability: pickHP drops below zero, so the difference
            // is the full damage let through. At this size one lost point is 0.001% of the hit,
            // and whole-number damage does not blur the percentage.
            const int hit = 100_000;
            g.Player.Attacked(hit, 0);
            float kept = (float)(before - g.Player.pickHP) / hit;
            Assert.Equal(Sides(line).After, GearPreview.Percent(1f - kept));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>A mine started on a folder the test keeps, the tutorial done.</summary>
    private sealed class FolderMine : MineGame
    {
        /// <summary>
        /// Boot comes first because it brings up the save that the next line edits, and the
        /// tutorial flag has to be off before the mine scene loads. Two frames then let the scene
        /// start.
        /// </summary>
        public FolderMine(string folder) : base(folder) => Starting(this, m =>
        {
            m.Boot(1);
            Data.isTutorial = false;
            m.Host.Scenes.Load(SceneIndex.Mine);
            m.Driver.Step(2);
        });
    }
}
