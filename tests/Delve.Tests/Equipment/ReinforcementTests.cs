/*
 * Drives the smithy screen through reinforcement and repair, and compares the live save record,
 * the saved file and what the player sees. A typical test shapes the record through Smithy.Open,
 * fixes the odds with Smithy.Rig, opens an item's detail view and starts the hammer. The outcome
 * is settled when the start button is pressed and revealed when the hammer lands, so the odds have
 * to be set before the press. Tests that look inside that gap click the button themselves, while
 * the others use Hammer, which waits for the result panel.
 */
namespace Delve.Tests.Equipment;

public class ReinforcementTests
{
    private const int Stones = 100;
    /// <summary>
    /// Covers the dearest attempt made with it here: pickaxe 3 at level 19 costs 120000 × 20 =
    /// 2,400,000.
    /// </summary>
    private const long Gold = 100_000_000;

    /// <summary>
    /// The test's own changes run last, so they can still replace the stones or the gold set here.
    /// </summary>
    private static Action<SaveData> Rich(Action<SaveData> more) => d =>
    {
        d.hasReinforceOre = Stones;
        d.gold = Gold;
        more(d);
    };

    /// <summary>
    /// The position in an array is the item's index within its kind. The prices do not rise
    /// steadily: hat 1 at 400 is cheaper than hat 0 at 500, and rings 0 and 1 cost the same.
    /// </summary>
    public static TheoryData<int, long[]> LevelZeroPrices => new()
    {
        { Gear.Pick, [100, 600, 15000, 120000, 1000000] },
        { Gear.Hat, [500, 400, 9000, 40000, 1000000] },
        { Gear.Ring, [1000, 1000, 30000, 120000, 1500000] },
        { Gear.Pendant, [2000, 1600, 60000, 200000, 2500000] },
    };

    [Theory]
    [MemberData(nameof(LevelZeroPrices))]
    public void Every_item_has_its_price_at_level_0_and_pays_level_plus_one_times_it(int kind, long[] prices)
    {
        using var s = Smithy.Open();
        for (int i = 0; i < prices.Length; i++)
        {
            Assert.Equal(prices[i], EquipmentLines.ReinforcePrice(kind, i, 0));
            // The factor is the level plus one, so at level 7 pickaxe 0 costs 100 × 8 = 800.
            Assert.Equal(prices[i] * 8, EquipmentLines.ReinforcePrice(kind, i, 7));
        }
    }

    /// <summary>
    /// Both cases reach 400 by different ways: pickaxe 0 at level 3 is 100 × 4, and hat 1 at level
    /// 0 is 400 × 1.
    /// </summary>
    [Theory]
    [InlineData(Gear.Pick, 0, 3, "400 원")]
    [InlineData(Gear.Hat, 1, 0, "400 원")]
    public void The_detail_view_shows_the_price_of_the_next_attempt(int kind, int index, int level, string price)
    {
        using var s = Smithy.Open(Rich(d =>
        {
            // Gear's accessors take no record as an argument. They reach the live one, which is
            // the same record Open hands to this setup as d.
            Gear.Owned(kind)[index] = true;
            Gear.Levels(kind)[index] = level;
        }));
        s.OpenReinforce(kind, index);
        // Pages slide sideways, and an X of 0 means the page has come to rest in view.
        Assert.Equal(0, ((RectTransform)s.Driver.FindElement("R_Detail").Transform).AnchoredPosition.X);
        Assert.Equal(-1, s.Screen.animator.GetInteger("R_PageType"));
        Assert.Equal(price, s.TextOf("NeedGold").Content);
        Assert.Equal(level + "성 ▶ " + (level + 1) + "성", s.TextOf("LevelLine").Content);
        Assert.Equal("강 화", s.TextOf("R_StartButtonText").Content);
    }

    /// <summary>
    /// Grades begin at multiples of 4. From 5 a failure leads to 4 and from 19 to 18, but 4, 8, 12
    /// and 16 are floors and keep their level.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(12, 12)]
    [InlineData(16, 16)]
    [InlineData(5, 4)]
    [InlineData(19, 18)]
    public void A_failure_drops_one_level_but_never_below_a_grade_boundary(int from, int to)
    {
        using var s = Smithy.Open(Rich(d => { d.hasHats[2] = true; d.hatReinforces[2] = from; }));
        // With success and destruction both at 0, failure is the only outcome left.
        Smithy.Rig(from, success: 0, destroy: 0);
        s.OpenReinforce(Gear.Hat, 2);
        // Read before the hammer because the price depends on the level: hat 2 costs 9000 × 6 =
        // 54000 at level 5, but 9000 × 5 = 45000 after dropping to 4.
        long price = s.Screen.reinforcePrice;
        s.Hammer();

        Assert.Equal(to, Smithy.Data.hatReinforces[2]);
        Assert.False(Smithy.Data.isHatReinforceDestroy[2]);
        Assert.Equal("강화 실패...", s.TextOf("ResultInfo").Content);
        Assert.Equal(Gold - price, Smithy.Data.gold);
        // Stones are charged by the grade of the starting level, not of the level after the
        // failure. Integer division gives the row: 5 / 4 is 1 and 19 / 4 is 4.
        Assert.Equal(Stones - GameData.reinforceOreNeededNums[from / 4], Smithy.Data.hasReinforceOre);
        Assert.Equal(to, s.Saved().hatReinforces[2]);
    }

    /// <summary>
    /// Checks the same attempt twice, right after the press and after the hammer lands. The record
    /// and the file change at the press, and the later checks of level 3 make sure that the landing
    /// does not apply the gain a second time.
    /// </summary>
    [Fact]
    public void The_materials_and_the_outcome_are_saved_when_the_hammer_starts_and_shown_when_it_lands()
    {
        using var s = Smithy.Open(Rich(d => { d.hasRings[0] = true; d.ringReinforces[0] = 2; }));
        Smithy.Rig(2, success: 1, destroy: 0);
        s.OpenReinforce(Gear.Ring, 0);
        s.Click("R_StartButton");
        // Ring 0 has a base price of 1000, so the attempt from level 2 costs 1000 × 3.
        Assert.Equal(Gold - 3000, Smithy.Data.gold);
        Assert.Equal(Stones - 1, Smithy.Data.hasReinforceOre);
        Assert.Equal(3, Smithy.Data.ringReinforces[0]);
        Assert.Equal((Gold - 3000, 3), (s.Saved().gold, s.Saved().ringReinforces[0]));
        Assert.True(s.IsShown("R_animation"));
        Assert.False(s.IsShown("R_result"));
        // The record already says 3, but the label must not give the outcome away before the
        // hammer lands.
        Assert.Equal("2성 ▶ 3성", s.Content("LevelLine"));
        Assert.False(s.Driver.Click("ReinforceBackButton"), "the page is out of reach while the hammer falls");

        Assert.True(s.Driver.StepUntil(() => s.IsShown("R_result"), 5));
        Assert.Equal(3, Smithy.Data.ringReinforces[0]);
        Assert.Equal("강화 성공!", s.TextOf("ResultInfo").Content);
        Assert.Equal("[노멀] 나무 반지 (+3)", s.TextOf("ResultName").Content);
        Assert.Equal(3, s.Saved().ringReinforces[0]);
        Assert.Equal("3성 ▶ 4성", s.TextOf("LevelLine").Content);

        s.Click("ResultCloseButton");
        Assert.False(s.IsShown("R_result"));
        Assert.False(s.IsShown("R_animation"));
    }

    /// <summary>Seconds into the hammering at which the game is closed (the hammer lands at 1.85 s).</summary>
    public static TheoryData<double> QuitMoments => new() { 0, 0.5, 1.8, 1.9 };

    /// <summary>
    /// The moments lie on both sides of the landing at 1.85 s: 0, 0.5 and 1.8 quit before the
    /// result is shown, and 1.9 just after it. The file must be the same in all cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuitMoments))]
    public void Closing_the_game_while_the_hammer_falls_keeps_the_paid_attempt(double seconds)
    {
        var path = TestGame.NewDataPath();
        try
        {
            using (var s = Smithy.Open(Rich(d => { d.isTutorial = false; d.hasHats[1] = true; d.hatReinforces[1] = 9; }), dataPath: path))
            {
                // Destruction is made certain so that the attempt has a cost the player might wish
                // to undo by quitting.
                Smithy.Rig(9, success: 0, destroy: 1);
                s.OpenReinforce(Gear.Hat, 1);
                long price = s.Screen.reinforcePrice;
                s.Click("R_StartButton");
                s.Driver.StepSeconds(seconds);
                s.Host.QuitNow();
                // This reads the file rather than the live record, so it proves that the payment
                // and the loss reached the disk together.
                var saved = s.Saved();
                Assert.Equal((Gold - price, Stones - GameData.reinforceOreNeededNums[9 / 4]), (saved.gold, saved.hasReinforceOre));
                Assert.True(saved.isHatReinforceDestroy[1]);
            }
            // The next start finds the item broken, not a level kept for materials spent.
            using var again = Smithy.Open(dataPath: path);
            // The second start is given no setup, so the broken hat can only have come from the
            // saved file.
            again.OpenReinforce(Gear.Hat, 1);
            Assert.Equal("[ 파괴된 장비 ]", again.Content("LevelLine"));
        }
        finally
        {
            // Both starts share this folder, so the test clears it itself once the second game has
            // been disposed at the end of the try block. The check allows for a folder that is
            // already gone.
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>
    /// A repair is stored as soon as the ad has paid, like a paid attempt, so quitting during the
    /// animation does not lose it. The pickaxe broken at 17 is saved as whole at level 12.
    /// </summary>
    [Fact]
    public void Closing_the_game_after_the_repair_ad_keeps_the_repair()
    {
        using var s = Smithy.Open(Rich(d => { d.isTutorial = false; d.hasPicks[2] = true; d.pickReinforces[2] = 17; d.isPickReinforceDestroy[2] = true; }));
        s.OpenReinforce(Gear.Pick, 2);
        s.Click("R_RepairButton");
        Assert.True(s.Driver.StepUntil(() => s.IsShown("R_animation"), 3), "the ad paid and the hammer started");
        // Half a second is well short of the landing at 1.85 s, so the game is closed before the
        // result appears.
        s.Driver.StepSeconds(0.5);
        Assert.False(s.IsShown("R_result"));
        s.Host.QuitNow();
        Assert.Equal((12, false), (s.Saved().pickReinforces[2], s.Saved().isPickReinforceDestroy[2]));
    }

    [Theory]
    // a level out of the tables' range, as the record held it -> the level the smithy works with
    [InlineData(-3, "0성 ▶ 1성")]
    [InlineData(27, "20성 [MAX]")]
    public void A_level_outside_the_tables_is_read_as_the_nearest_level_there_is(int level, string line)
    {
        // The bad level is written after the boot has loaded the record, so it is the screen's own
        // reading of the level that is tested, not a correction made on loading.
        using var s = Smithy.Open(Rich(d => { d.hasHats[2] = true; d.hatReinforces[2] = level; }));
        s.OpenReinforce(Gear.Hat, 2);
        Assert.Equal(line, s.Content("LevelLine"));
        Assert.Equal(GameData.qualityColors[GearEffects.Tier(Math.Clamp(level, 0, 20))], s.Screen.reinforceSelectQualityImages[2].Color);
        s.Click("R_StartButton");
        s.Driver.StepSeconds(3);
        // Level -3 counts as 0, so the attempt goes ahead and brings up a result within the 3
        // seconds. Level 27 counts as 20, where there is nothing left to attempt.
        Assert.Equal(level < 0, s.IsShown("R_result"));
    }

    /// <summary>
    /// Pickaxes 0 and 1 stand at the same level to show where the missing chance goes. Pickaxe 1
    /// has 53% failure and 2% destruction, and pickaxe 0 adds the two up to 55% failure, with
    /// success at 45%.
    /// </summary>
    [Fact]
    public void The_wooden_pickaxe_shows_no_destruction_chance_and_is_never_destroyed()
    {
        using var s = Smithy.Open(Rich(d => { d.pickReinforces[0] = 10; d.hasPicks[1] = true; d.pickReinforces[1] = 10; }));
        s.OpenReinforce(Gear.Pick, 1);
        Assert.Equal("실패 확률 : 53%", s.TextOf("FailLine").Content);
        Assert.Equal("파괴 확률 : 2%", s.TextOf("DestroyLine").Content);
        // The reinforcement page is still open, so the test goes back to the lists instead of
        // calling OpenReinforce, which starts from the main view. Each Settle lets a slide finish
        // before the next click.
        s.Click("ReinforceBackButton");
        s.Settle();
        s.Click("ReinforceKind0");
        s.Click("R_SelectEntry0");
        s.Settle();
        Assert.Equal("성공 확률 : 45%", s.TextOf("SuccessLine").Content);
        Assert.Equal("실패 확률 : 55%", s.TextOf("FailLine").Content);
        Assert.Equal("", s.TextOf("DestroyLine").Content);

        // Rigged only now, because the percentages checked above come from the game's own odds.
        // Even a certain destruction counts as a plain failure for this pickaxe, taking it from 10
        // to 9.
        Smithy.Rig(10, success: 0, destroy: 1);
        s.Hammer();
        Assert.False(Smithy.Data.isPickReinforceDestroy[0]);
        Assert.Equal(9, Smithy.Data.pickReinforces[0]);
    }

    [Fact]
    public void Below_level_8_only_success_and_failure_are_shown()
    {
        using var s = Smithy.Open(Rich(d => { d.hasPendants[1] = true; d.pendantReinforces[1] = 7; }));
        s.OpenReinforce(Gear.Pendant, 1);
        Assert.Equal("성공 확률 : 50%", s.TextOf("SuccessLine").Content);
        Assert.Equal("실패 확률 : 50%", s.TextOf("FailLine").Content);
        // The line for destruction is emptied rather than hidden, so the test looks for an empty
        // text.
        Assert.Equal("", s.TextOf("DestroyLine").Content);
        Assert.Equal("- 발동 확률 1% 증가 -", s.TextOf("PlusLine1").Content);
        Assert.Equal("", s.TextOf("PlusLine2").Content);
    }

    [Fact]
    public void A_success_at_19_gives_the_max_view()
    {
        using var s = Smithy.Open(Rich(d => { d.hasPicks[3] = true; d.pickReinforces[3] = 19; }));
        Smithy.Rig(19, success: 1, destroy: 0);
        s.OpenReinforce(Gear.Pick, 3);
        Assert.Equal("- 곡괭이 내구도 5% 증가 -", s.TextOf("PlusLine1").Content);
        s.Hammer();

        Assert.Equal(20, Smithy.Data.pickReinforces[3]);
        Assert.Equal("20성 [MAX]", s.TextOf("LevelLine").Content);
        // Assert.All also passes on an empty collection, so the count of 20 on the next line is
        // what gives this check its weight.
        Assert.All(s.Screen.ReinforceStars, star => Assert.Equal(Inventory.StarOn, star.Color));
        Assert.Equal(20, s.Screen.ReinforceStars.Length);
        Assert.False(s.IsShown("StoneBox"));
        Assert.False(s.IsShown("GoldBox"));
        Assert.Equal("< 더 이상 강화할 수 없습니다 >", s.TextOf("NeedHeading").Content);
        Assert.False(s.IsShown("R_plusStatInfo")); // no next level: the box of its effects is not drawn
        Assert.Equal("", s.TextOf("SuccessLine").Content);
        Assert.Equal(GameData.qualityColors[4], s.Screen.ReinforceToolQualityImage.Color);
        Assert.Equal("[레전드리] 금 곡괭이 (+20)", s.TextOf("ResultName").Content);
    }

    [Fact]
    public void Destroying_the_equipped_pickaxe_puts_the_wooden_one_in_hand()
    {
        using var s = Smithy.Open(Rich(d => { d.hasPicks[2] = true; d.equipPick = 2; d.pickReinforces[2] = 12; }));
        // Both chances are certain here, which shows that destruction takes precedence over
        // success.
        Smithy.Rig(12, success: 1, destroy: 1);
        s.OpenReinforce(Gear.Pick, 2);
        s.Hammer();

        Assert.True(Smithy.Data.isPickReinforceDestroy[2]);
        // The level stays on the broken item, because a later repair works out the restored level
        // from it.
        Assert.Equal(12, Smithy.Data.pickReinforces[2]);
        Assert.Equal(0, Smithy.Data.equipPick);
        Assert.Equal("장비 파괴...", s.TextOf("ResultInfo").Content);
        Assert.Same(Pick.destroyedSprite, s.Screen.reinforceResultToolImage.Sprite);
        Assert.True(s.IsShown("ResultDestroyedMark"));
        Assert.Equal("[ 파괴된 장비 ]", s.TextOf("LevelLine").Content);
        Assert.True(s.IsShown("R_RepairButton"));
        Assert.False(s.IsShown("R_StartButton"));
        Assert.False(s.IsShown("R_plusStatInfo")); // nothing to say of a next level: no empty box
        Assert.Equal("나무 곡괭이 (노멀)", s.TextOf("NameLine0").Content);
        Assert.True(s.Saved().isPickReinforceDestroy[2]);
        Assert.Equal(0, s.Saved().equipPick);
    }

    [Fact]
    public void Destroying_the_equipped_ring_empties_its_slot()
    {
        using var s = Smithy.Open(Rich(d => { d.hasRings[3] = true; d.equipRing = 3; d.ringReinforces[3] = 18; }));
        Smithy.Rig(18, success: 0, destroy: 1);
        s.OpenReinforce(Gear.Ring, 3);
        s.Hammer();
        Assert.True(Smithy.Data.isRingReinforceDestroy[3]);
        // Pickaxes fall back to the wooden one at index 0, but a ring has no such substitute: -1
        // marks the slot as empty.
        Assert.Equal(-1, Smithy.Data.equipRing);
        Assert.Equal("", s.TextOf("NameLine2").Content);
        Assert.Same(Ring.destroyedSprite, s.Screen.slotImages[Gear.Ring].Sprite);
    }

    [Fact]
    public void Repairing_an_item_destroyed_at_13_brings_it_back_at_8_without_paying()
    {
        using var s = Smithy.Open(Rich(d => { d.hasHats[3] = true; d.hatReinforces[3] = 13; d.isHatReinforceDestroy[3] = true; }));
        s.OpenReinforce(Gear.Hat, 3);
        Assert.Equal("< 파괴된 장비를 수리하려면 광고를 시청해야 합니다 >", s.TextOf("NeedHeading").Content);
        Assert.Equal("", s.TextOf("NeedStones").Content);
        s.Click("R_RepairButton");
        Assert.True(s.Driver.StepUntil(() => s.IsShown("R_result"), 5), "no result came up");

        // The level of 13 that the broken hat kept decides this value. A pickaxe broken at 17
        // returns at 12 in the same way.
        Assert.Equal(8, Smithy.Data.hatReinforces[3]);
        Assert.False(Smithy.Data.isHatReinforceDestroy[3]);
        Assert.Equal(Gold, Smithy.Data.gold);
        Assert.Equal(Stones, Smithy.Data.hasReinforceOre);
        Assert.Equal("수리 완료!", s.TextOf("ResultInfo").Content);
        Assert.Equal("[에픽] 금 모자 (+8)", s.TextOf("ResultName").Content);
        // The screen has to use up the payout, or the flag would stay raised for whichever screen
        // looks at it next.
        Assert.False(AdController.isReward);
        Assert.Equal(8, s.Saved().hatReinforces[3]);
        Assert.False(s.Saved().isHatReinforceDestroy[3]);
        Assert.Equal("강 화", s.TextOf("R_StartButtonText").Content);
        Assert.True(s.IsShown("R_StartButton"));
        Assert.False(s.IsShown("R_RepairButton"));
    }

    [Fact]
    public void A_repair_press_while_its_ad_is_still_on_its_way_asks_for_nothing_and_is_silent()
    {
        using var s = Smithy.Open(Rich(d => { d.hasPendants[0] = true; d.pendantReinforces[0] = 9; d.isPendantReinforceDestroy[0] = true; }), ads: AdMode.Watch);
        s.OpenReinforce(Gear.Pendant, 0);
        s.Click("R_RepairButton");
        Assert.True(AdController.isAdPending);
        // The sounds made so far are read and dropped, so that the check below hears only the
        // second press.
        s.Sounds();
        // The ad covers the screen once it plays; while it loads the button is still in reach.
        s.Screen.ReinforceRepairButton();
        Assert.Empty(s.Sounds());
        Assert.True(Smithy.Data.isPendantReinforceDestroy[0]);
    }

    [Fact]
    public void A_skipped_repair_ad_changes_nothing()
    {
        using var s = Smithy.Open(Rich(d => { d.hasPendants[0] = true; d.pendantReinforces[0] = 9; d.isPendantReinforceDestroy[0] = true; }), ads: AdMode.Skip);
        s.OpenReinforce(Gear.Pendant, 0);
        s.Click("R_RepairButton");
        s.Driver.StepSeconds(3);
        Assert.False(s.IsShown("R_animation"));
        // A skip first reads as -1 on the controller. By now the smithy has taken notice of it and
        // the kind has moved on to -2.
        Assert.Equal(-2, AdController.ADType);
        Assert.Equal(9, Smithy.Data.pendantReinforces[0]);
        Assert.True(Smithy.Data.isPendantReinforceDestroy[0]);
        Assert.Equal(Gold, Smithy.Data.gold);
    }

    /// <summary>
    /// Hat 0 at level 4 asks for 3 stones and 500 × 5 = 2500 gold, so two of the cases are short by
    /// exactly one. The level 20 case has plenty of both and is refused with the same message.
    /// </summary>
    public static TheoryData<string, Action<SaveData>> ShortOfMaterials => new()
    {
        { "level 20", d => { d.hasReinforceOre = Stones; d.gold = Gold; d.hatReinforces[0] = 20; } },
        { "too few stones", d => { d.hasReinforceOre = 2; d.gold = Gold; d.hatReinforces[0] = 4; } },
        { "too little gold", d => { d.hasReinforceOre = Stones; d.gold = 2499; d.hatReinforces[0] = 4; } },
    };

    [Theory]
    [MemberData(nameof(ShortOfMaterials))]
    public void Without_enough_materials_the_attempt_is_refused(string why, Action<SaveData> setup)
    {
        using var s = Smithy.Open(d => { setup(d); d.hasHats[0] = true; });
        var before = (Smithy.Data.gold, Smithy.Data.hasReinforceOre);
        s.OpenReinforce(Gear.Hat, 0);
        s.Click("R_StartButton");
        // Longer than the hammer needs, so an attempt that had wrongly started would have shown
        // its result by now.
        s.Driver.StepSeconds(3);
        // The message has faded by this time, but fading only changes its colour and the text can
        // still be read. The case's name is passed along to identify it if the check fails.
        Assert.True(s.TextOf("SystemText").Content == "재료가 부족합니다.", why);
        Assert.False(s.IsShown("R_animation"));
        Assert.False(s.IsShown("R_result"));
        Assert.Equal(before, (Smithy.Data.gold, Smithy.Data.hasReinforceOre));
    }

    [Fact]
    public void Exactly_the_stones_and_the_gold_asked_are_enough()
    {
        // Just the cost of hat 0 at level 4, with nothing to spare: the comparison has to accept
        // equality, and both balances end at 0.
        using var s = Smithy.Open(d => { d.hasReinforceOre = 3; d.gold = 2500; d.hasHats[0] = true; d.hatReinforces[0] = 4; });
        Smithy.Rig(4, success: 1, destroy: 0);
        s.OpenReinforce(Gear.Hat, 0);
        Assert.Equal(UiStyle.Smithy.Gain, s.TextOf("NeedStones").Color);
        Assert.Equal(UiStyle.Smithy.Gain, s.TextOf("NeedGold").Color);
        s.Hammer();
        Assert.Equal((0L, 0), (Smithy.Data.gold, Smithy.Data.hasReinforceOre));
        Assert.Equal(5, Smithy.Data.hatReinforces[0]);
    }

    [Fact]
    public void Materials_that_fall_short_are_shown_red()
    {
        using var s = Smithy.Open(d => { d.hasReinforceOre = 2; d.gold = 1_000_000; d.hasHats[0] = true; d.hatReinforces[0] = 4; });
        s.OpenReinforce(Gear.Hat, 0);
        Assert.Equal("3", s.TextOf("NeedStones").Content);
        Assert.Equal(UiStyle.Smithy.Danger, s.TextOf("NeedStones").Color);
        Assert.Equal("2500 원", s.TextOf("NeedGold").Content);
        Assert.Equal(UiStyle.Smithy.Gain, s.TextOf("NeedGold").Color);
        // The purse is shortened in units of 만, which is 10,000, so 1,000,000 reads as 100만. The
        // price above is written out in full.
        Assert.Equal("100만 원", s.TextOf("GoldBoxText").Content);
        Assert.Equal("2", s.TextOf("StoneBoxText").Content);
    }

    [Fact]
    public void A_pause_left_behind_does_not_hold_the_hammer()
    {
        using var s = Smithy.Open(Rich(d => { d.hasRings[0] = true; d.ringReinforces[0] = 0; }));
        Assert.Equal(1f, Time.TimeScale);
        // The time scale is global and outlasts a change of scene. Left at 0 it would keep the
        // hammer from landing, so entering the smithy has to set it back to 1.
        Time.TimeScale = 0;
        s.Driver.LoadScene(Delve.SceneIndex.Upgrade);
        s.Driver.Step();
        Assert.Equal(1f, Time.TimeScale);
        Smithy.Rig(0, success: 1, destroy: 0);
        s.OpenReinforce(Gear.Ring, 0);
        s.Hammer();
        Assert.Equal(1, Smithy.Data.ringReinforces[0]);
    }

    [Fact]
    public void A_reward_left_over_from_another_screen_does_not_reinforce_for_free()
    {
        using var s = Smithy.Open(Rich(d => { d.hasRings[0] = true; d.ringReinforces[0] = 1; }));
        s.OpenReinforce(Gear.Ring, 0);
        // These two fields are set by hand to look like an ad paid for elsewhere and not yet
        // collected. The smithy must clear the flag without starting an attempt.
        AdController.ADType = 0;
        AdController.isReward = true;
        s.Driver.StepSeconds(3);
        Assert.False(AdController.isReward);
        Assert.False(s.IsShown("R_animation"));
        Assert.Equal(1, Smithy.Data.ringReinforces[0]);
        Assert.Equal(Gold, Smithy.Data.gold);
    }
}
