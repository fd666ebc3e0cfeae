/*
 * Plays the lobby's roulette from the button through the ad and the spin to the result and the
 * cooldown. A wheel goes from isStart through IsStopping to isEnd; once both are slowing, their
 * prizes are fixed and saved, while the lobby shows them only after both have stopped. Several
 * tests cut this path short with Restart or Relaunch and check that a decided prize is kept and an
 * undecided spin is repeated without an ad. Two geometric helpers check the wheels from their
 * pictures and markers instead of trusting their own result.
 */
using System.Text.Json;

namespace Delve.Tests.Lobby;

/// <summary>The lobby's roulette as a player meets it: opening it, watching the ad, the spin, the prizes, the cooldown.</summary>
public class RouletteTests
{
    /// <summary>
    /// Read anew on each use, because GameData.saveData is static and a restarted game may hold
    /// another object there.
    /// </summary>
    private static SaveData Save => GameData.saveData;

    /// <summary>
    /// The prize under a wheel's pointer, read from how far the picture has turned and the kit's layout of
    /// the picture (segment i spans the i-th slice clockwise from the top), not from the segment markers.
    /// </summary>
    private static int PrizeUnderPointer(RouletteWheel wheel, ImmutableArray<int> layout)
    {
        // A positive rotation turns counterclockwise, so the sign is flipped to count clockwise
        // like the segment angles.
        float turned = -wheel.rollImage!.Transform.LocalRotation;
        int best = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i < layout.Length; i++)
        {
            // The % operator keeps the sign in C#, so 360 is added before the second one: -90
            // stays -90, becomes 270 and ends as 270. Several full turns are folded into 0 to 360
            // as well.
            float a = ((UiArt.SegmentAngle(i, layout.Length) + turned) % 360 + 360) % 360;
            // The shorter way round to the top, so 350 degrees counts as 10 away and not 350.
            float gap = MathF.Min(a, 360 - a);
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        // Returns the prize number, not the segment index; several segments can carry the same
        // prize.
        return layout[best];
    }

    /// <summary>Where a segment's marker sits now, in degrees clockwise from the top of its wheel.</summary>
    private static float ClockwiseAngle(RouletteWheel wheel, int segment)
    {
        var centre = wheel.Transform.Position;
        var at = wheel.Elements[segment].Transform.Position;
        // With x as the first argument the angle starts at the top and grows clockwise: a marker
        // straight to the right gives 90. The result lies between -180 and 180, so callers must
        // fold a difference before comparing it.
        return MathF.Atan2(at.X - centre.X, at.Y - centre.Y) * 180f / MathF.PI;
    }

    [Fact]
    public void The_won_buff_and_the_cooldown_show_when_the_wheels_stop_though_the_prizes_are_saved_before()
    {
        using var game = RouletteLobby.Start(AdMode.Reward);
        var main = game.Main;
        var d = game.Driver;
        d.Click("RouletteButton");
        d.Click("RulletCanButton");
        // One wheel may already have come to rest when the other begins to slow, so both
        // conditions count as decided.
        static bool Slowing(RouletteWheel w) => w.IsStopping || w.isEnd;
        Assert.True(d.StepUntil(() => Slowing(main.goldRoulette) && Slowing(main.abilityRoulette), maxSeconds: 5));
        d.StepSeconds(2); // coasting, the timer ticking meanwhile
        // A guard for the test itself: had both wheels stopped by now, the checks that the lobby
        // stays silent would no longer apply.
        Assert.False(main.goldRoulette.isEnd && main.abilityRoulette.isEnd, "the wheels stopped too soon for the test");
        int ability = main.abilityRoulette.selectedOrder;

        // Paid and on disk...
        var saved = SaveFile.Parse(File.ReadAllBytes(Path.Combine(game.DataPath, SaveFile.FileName)))!;
        Assert.True(saved.hasIcons[ability]);
        Assert.True(Save.rouletteTime > 0);
        // ...but the lobby says nothing yet: no buff icon, the roulette still reads ready.
        Assert.Empty(main.buffPanel.icons);
        // The saved cooldown is already running, but the label must not give away that the spin is
        // decided.
        Assert.Equal("00 : 00", game.Content("RulletTimeText"));
        Assert.True(game.IsShown("RulletCanInfo"));

        Assert.True(d.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 20));
        Assert.Equal([ability], main.buffPanel.icons.Select(i => i.iconCode));
        Assert.Equal(LobbyController.ClockText(Save.rouletteTime), game.Content("RulletTimeText"));
        // The cooldown starts at 1200 s, which is 20 minutes, and has lost some seconds to the
        // coasting, so the minutes read 19.
        Assert.StartsWith("19 : ", game.Content("RulletTimeText"));
        Assert.False(game.IsShown("RulletCanInfo"));
    }

    /// <summary>
    /// Each seed gives its own run of random numbers, so the whole path is checked for more than
    /// one spin.
    /// </summary>
    [Theory]
    [InlineData(1ul)]
    [InlineData(7ul)]
    public void A_watched_ad_spins_both_wheels_to_a_stop_and_pays_what_lies_under_the_pointers(ulong seed)
    {
        using var game = RouletteLobby.Start(AdMode.Reward, seed: seed);
        var main = game.Main;
        var d = game.Driver;
        // Kept as a baseline, so the payment is measured as a difference.
        int stonesBefore = Save.hasReinforceOre;
        Assert.True(game.IsShown("RulletCanInfo"));

        Assert.True(d.Click("RouletteButton"));
        Assert.True(game.IsShown("RulletObject"));
        Assert.False(game.IsShown("RulletReward"));
        Assert.Contains("se_00_button", game.SoundsPlayed);

        Assert.True(d.Click("RulletCanButton"));
        Assert.Contains("se_03_roulette", game.SoundsPlayed);
        // Set by the click itself, before the ad has been watched; the wheels' own isStart follows
        // only after the ad.
        Assert.True(main.isStartRoulette);
        Assert.True(d.StepUntil(() => main.goldRoulette.isStart, maxSeconds: 3));
        Assert.Single(game.Ads.History);

        // Full speed, one turn a second, clockwise on the screen, for 1 to 2 seconds.
        float before = ClockwiseAngle(main.goldRoulette, 0);
        d.Step();
        // One turn a second at 60 frames is 360 / 60 = 6 degrees a frame. The folding covers a
        // marker that crosses the bottom: from 178 to -176 is -354, which becomes 6.
        Assert.Equal(6f, ((ClockwiseAngle(main.goldRoulette, 0) - before) % 360 + 360) % 360, 1e-2f);
        // Begins at 1 because the step measured just above was already a frame at full speed.
        int fullSpeedFrames = 1;
        while (main.goldRoulette.isStart)
        {
            d.Step();
            // Asked again after the step, because the frame that ends the full speed may already
            // change RollForce.
            if (main.goldRoulette.isStart) Assert.Equal(6f, main.goldRoulette.RollForce, 1e-3f);
            fullSpeedFrames++;
        }
        // One to two seconds are 60 to 120 frames; one frame of slack is allowed at either end.
        Assert.InRange(fullSpeedFrames, 59, 121);
        Assert.True(main.goldRoulette.IsStopping);

        // While the wheels turn the roulette cannot be closed.
        Assert.True(d.Click("RulletObject/Panel/CloseButton"));
        Assert.True(game.IsShown("RulletObject"));

        // Slowing down by 1 % a frame.
        before = main.goldRoulette.RollForce;
        d.Step();
        // The loss is a share of the current speed and not a fixed amount: 6 would become 5.94,
        // and then 5.88.
        Assert.Equal(before * 0.99f, main.goldRoulette.RollForce, 1e-4f);

        // Once both wheels slow down their stops are fixed: the prizes, the buff's time and the cooldown are
        // saved then, while the wheels still coast.
        Assert.True(d.StepUntil(() => main.abilityRoulette.IsStopping || main.abilityRoulette.isEnd, maxSeconds: 3));
        d.Step(); // the lobby sees it in its next frame
        Assert.True(main.goldRoulette.IsStopping && !main.goldRoulette.isEnd);
        // Noted while the wheels coast and compared after they rest, to show that the result on
        // screen is the one that was saved.
        int keptGold = main.goldRoulette.selectedOrder, keptAbility = main.abilityRoulette.selectedOrder;
        // For a prize of the gold wheel, force holds the number of stones it pays.
        int keptStones = (int)GameData.icons[keptGold].force;
        Assert.Equal(stonesBefore + keptStones, Save.hasReinforceOre);
        // The buff runs 1800 s (30 minutes) and the cooldown 1200 s (20 minutes). The exact values
        // hold only because no second has passed since the prizes were kept.
        Assert.Equal((true, 1800), (Save.hasIcons[keptAbility], Save.iconsTime[keptAbility]));
        Assert.Equal(1200, Save.rouletteTime);
        // Reads the raw JSON rather than going through SaveFile, so the property names on disk are
        // checked too; the field rouletteTime is stored as "rulletTime".
        using (var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataPath, "SaveData.json"))))
        {
            var root = json.RootElement;
            Assert.Equal(stonesBefore + keptStones, root.GetProperty("hasReinforceOre").GetInt32());
            Assert.Equal(1200, root.GetProperty("rulletTime").GetInt32());
            Assert.True(root.GetProperty("hasIcons")[keptAbility].GetBoolean());
        }
        Assert.False(game.IsShown("RulletReward"));

        Assert.True(d.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 20));
        Assert.False(main.isStartRoulette);
        // Two raised isEnd flags are what bring up the result, so they have to be down again once
        // it is shown.
        Assert.False(main.goldRoulette.isEnd || main.abilityRoulette.isEnd);

        int gold = main.goldRoulette.selectedOrder, ability = main.abilityRoulette.selectedOrder;
        Assert.Equal((keptGold, keptAbility), (gold, ability));
        // Compares the wheel's own choice with what a player would read off the turned picture,
        // which catches a marker that does not match its slice.
        Assert.Equal(PrizeUnderPointer(main.goldRoulette, UiArt.GoldWheelOrders), gold);
        Assert.Equal(PrizeUnderPointer(main.abilityRoulette, UiArt.AbilityWheelOrders), ability);
        Assert.InRange(gold, 0, 3);
        Assert.InRange(ability, 4, 11);

        int stones = (int)GameData.icons[gold].force;
        // Still the same total as during the coasting: showing the result must not pay a second
        // time.
        Assert.Equal(stonesBefore + stones, Save.hasReinforceOre);
        Assert.Equal($"강화석 {stones}개 획득", game.Content("RulletGoldRewardText"));
        Assert.Equal(GameData.icons[ability].info, game.Content("RulletAbilityRewardText"));
        Assert.Same(GameData.icons[gold].sprite, main.rouletteGoldRewardImage.Sprite);
        Assert.Same(GameData.icons[ability].sprite, main.rouletteAbilityRewardImage.Sprite);
        Assert.True(Save.hasIcons[ability]);

        // The buff and the cooldown have run since the prizes were kept, the few seconds of the coasting.
        int coasted = 1200 - Save.rouletteTime;
        // Derived from the cooldown, since the length of the coasting depends on the spin. With
        // 1192 s left it is 8, and the buff must then stand at 1792.
        Assert.InRange(coasted, 1, 15);
        Assert.Equal(1800 - coasted, Save.iconsTime[ability]);
        Assert.Equal(LobbyController.ClockText(Save.rouletteTime), game.Content("RulletTimeText"));
        Assert.False(game.IsShown("RulletCanButton"));
        Assert.True(game.IsShown("RulletCannotButton"));
        Assert.False(game.IsShown("RulletCanInfo"));

        // Confirming the result goes back to the wheels; the roulette can now be closed.
        Assert.True(d.Click("RouletteRewardOkButton"));
        Assert.False(game.IsShown("RulletReward"));
        Assert.True(d.Click("RulletObject/Panel/CloseButton"));
        Assert.False(game.IsShown("RulletObject"));
        // Closing turns the picture back, so the next opening starts from the unturned wheel.
        Assert.Equal(0f, main.goldRoulette.rollImage!.Transform.LocalRotation);
    }

    /// <summary>
    /// Covers the stretch between the decision and the result: prizes already saved, nothing yet
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(1ul)]
    [InlineData(7ul)]
    public void A_game_closed_while_the_wheels_coast_keeps_the_prizes_and_shows_them_on_the_next_visit(ulong seed)
    {
        using var game = RouletteLobby.Start(AdMode.Reward, seed: seed);
        var main = game.Main;
        var d = game.Driver;
        d.Click("RouletteButton");
        d.Click("RulletCanButton");
        static bool Slowing(RouletteWheel w) => w.IsStopping || w.isEnd;
        Assert.True(d.StepUntil(() => Slowing(main.goldRoulette) && Slowing(main.abilityRoulette), maxSeconds: 5));
        // Gives the lobby one more frame to notice that both wheels are slowing and to save the
        // prizes; without it the game could close before they are kept.
        d.Step();
        Assert.False(main.goldRoulette.isEnd && main.abilityRoulette.isEnd);
        int gold = main.goldRoulette.selectedOrder, ability = main.abilityRoulette.selectedOrder;
        int stones = (int)GameData.icons[gold].force;

        game.Restart();
        Assert.Equal(stones, Save.hasReinforceOre);
        Assert.True(Save.hasIcons[ability]);
        // The timers may lose a few seconds around the restart, so ten seconds of slack are
        // allowed instead of an exact value.
        Assert.InRange(Save.iconsTime[ability], 1790, 1800);
        Assert.InRange(Save.rouletteTime, 1190, 1200);
        // The result comes up on the next start's lobby.
        Assert.True(game.IsShown("RulletReward"));
        Assert.Equal($"강화석 {stones}개 획득", game.Content("RulletGoldRewardText"));
        Assert.Equal(GameData.icons[ability].info, game.Content("RulletAbilityRewardText"));
        Assert.Same(GameData.icons[ability].sprite, game.Main.rouletteAbilityRewardImage.Sprite);
        game.Click("RouletteRewardOkButton");
        game.Click("RulletObject/Panel/CloseButton");

        // Shown once: the next start opens on the lobby as usual, and nothing was paid twice.
        game.Restart();
        Assert.False(game.IsShown("RulletReward"));
        // The count is unchanged after the result was shown, confirmed and followed by another
        // start, so neither step pays again.
        Assert.Equal(stones, Save.hasReinforceOre);
    }

    /// <summary>
    /// Covers the stretch before the decision: the ad has been watched, but neither wheel has a
    /// prize to keep.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]   // killed in the frame the ad paid
    [InlineData(false, 40)]  // killed while the wheels turn at full speed
    [InlineData(true, 40)]   // quit the way the player does
    public void A_spin_an_ad_paid_for_and_cut_short_is_spun_for_free_at_the_next_start(bool quit, int frames)
    {
        using var game = RouletteLobby.Start(AdMode.Reward);
        var main = game.Main;
        game.Driver.Click("RouletteButton");
        game.Driver.Click("RulletCanButton");
        Assert.True(game.Driver.StepUntil(() => main.goldRoulette.isStart, maxSeconds: 5));
        // Full speed lasts about 60 frames at least, so after 40 the wheels cannot have begun to
        // slow.
        game.Driver.Step(frames);
        // Without a known prize the game can keep only the claim to a spin, not a result; this is
        // the state the rest of the test depends on.
        Assert.False(main.goldRoulette.isPrizeKnown || main.abilityRoulette.isPrizeKnown);
        Assert.Equal(0, Save.hasReinforceOre);

        // Restart goes through an orderly quit, while Relaunch stands for a process that was
        // killed and had no chance to save on its way out.
        if (quit) game.Restart();
        else game.Relaunch();

        // The roulette opens spinning, and no ad is asked for this time.
        main = game.Main;
        Assert.True(game.IsShown("RulletObject"));
        // Asserted without any click after the start, so the owed spin begins by itself.
        Assert.True(main.isStartRoulette && main.goldRoulette.isStart && main.abilityRoulette.isStart);
        Assert.True(game.Driver.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 20));
        // The first run did show an ad, so an empty history here belongs to the new run alone.
        Assert.Empty(game.Ads.History);
        int gold = main.goldRoulette.selectedOrder, ability = main.abilityRoulette.selectedOrder;
        // The save held no stones before, so equality means this spin was paid exactly once.
        Assert.Equal((int)GameData.icons[gold].force, Save.hasReinforceOre);
        Assert.True(Save.hasIcons[ability]);
        Assert.InRange(Save.rouletteTime, 1190, 1200);

        // Paid once: a kill after the result leaves no spin owed.
        int stones = Save.hasReinforceOre;
        // A kill and not a quit, so the debt must have been cleared on disk by the time the result
        // was shown.
        game.Relaunch();
        Assert.False(game.Main.isStartRoulette);
        Assert.Equal(stones, Save.hasReinforceOre);
    }

    /// <summary>
    /// The debt may not be struck off when the free spin starts, only when its wheels have decided;
    /// otherwise a second kill would lose it.
    /// </summary>
    [Fact]
    public void A_spin_owed_survives_a_second_cut_until_its_wheels_have_decided()
    {
        using var game = RouletteLobby.Start(AdMode.Reward);
        game.Driver.Click("RouletteButton");
        game.Driver.Click("RulletCanButton");
        Assert.True(game.Driver.StepUntil(() => game.Main.goldRoulette.isStart, maxSeconds: 5));
        game.Relaunch();
        Assert.True(game.Main.goldRoulette.isStart);
        // Ten frames are well inside the full-speed second, so this spin is cut off undecided as
        // well.
        game.Driver.Step(10);
        game.Relaunch();
        Assert.True(game.Main.isStartRoulette && game.Main.goldRoulette.isStart);
        Assert.True(game.Driver.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 20));
        // The smallest gold prize is 5 stones, so any payment at all makes this positive.
        Assert.True(Save.hasReinforceOre > 0);
    }

    [Fact]
    public void A_spin_that_ends_on_screen_leaves_nothing_to_show_next_time()
    {
        using var game = RouletteLobby.Start(AdMode.Reward);
        game.Driver.Click("RouletteButton");
        game.Driver.Click("RulletCanButton");
        Assert.True(game.Driver.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 20));
        // The note is what brings a result up at the next start, so it has to be gone once the
        // result has been seen.
        Assert.False(File.Exists(Path.Combine(game.DataPath, RoulettePrizeNote.FileName)));
        game.Restart();
        Assert.False(game.IsShown("RulletReward"));
        Assert.False(game.IsShown("RulletObject"));
    }

    /// <summary>
    /// A note can be unreadable, incomplete, of the wrong type or out of range (the gold wheel has
    /// prizes 0 to 3, the ability wheel 4 to 11). Each must be turned away without stopping the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"gold\":9,\"ability\":2}")]   // no such prizes on those wheels
    [InlineData("{\"gold\":1}")]
    [InlineData("{\"gold\":\"x\"}")]               // a value of the wrong type
    [InlineData("{\"gold\":1,\"ability\":[4]}")]
    [InlineData("{\"owed\":\"yes\"}")]
    public void A_note_of_prizes_that_is_not_one_opens_the_lobby_as_usual(string note)
    {
        using var game = RouletteLobby.Start();
        // Written while the game runs, so that the restart is the first to read it.
        File.WriteAllText(Path.Combine(game.DataPath, RoulettePrizeNote.FileName), note);
        game.Restart();
        Assert.False(game.IsShown("RulletObject"));
        Assert.Equal(0, Save.hasReinforceOre);
        // The damaged note is kept aside, not met again at the next visit.
        Assert.False(File.Exists(Path.Combine(game.DataPath, RoulettePrizeNote.FileName)));
        // Assert.Single demands exactly one kept copy, and its text must be the note unchanged.
        Assert.Equal(note, File.ReadAllText(Assert.Single(Directory.GetFiles(game.DataPath, RoulettePrizeNote.FileName + ".corrupt-*"))));
    }

    [Theory]
    [InlineData(0, 4, "강화석 5개 획득")]    // the wheels' first prizes
    [InlineData(3, 11, "강화석 30개 획득")]  // and their last ones
    public void A_note_of_the_wheels_edge_prizes_is_shown_at_the_next_visit(int gold, int ability, string text)
    {
        using var game = RouletteLobby.Start();
        // The doubled braces are literal ones in an interpolated string, so the file holds for
        // example {"gold":0,"ability":4}.
        File.WriteAllText(Path.Combine(game.DataPath, RoulettePrizeNote.FileName), $"{{\"gold\":{gold},\"ability\":{ability}}}");
        game.Restart();
        Assert.True(game.Driver.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 2), "the noted prizes were not shown");
        Assert.Equal(text, game.Content("RulletGoldRewardText"));
    }

    /// <summary>
    /// A buff won again restarts at 1800 s instead of adding up: in the first row buff 6 goes from
    /// 100 to 1800, not to 1900, while buff 10 keeps its 500. The last row wins a buff that had one
    /// second left.
    /// </summary>
    public static TheoryData<int, int, int[], int[], string> Prizes => new()
    {
        // gold prize, ability prize, buffs running before (index, seconds left) ..., stones, text
        { 2, 6, [6, 100, 10, 500], [6, 1800, 10, 500], "강화석 20개 획득" },
        { 0, 10, [6, 700], [6, 700, 10, 1800], "강화석 5개 획득" },
        { 3, 4, [], [4, 1800], "강화석 30개 획득" },
        { 1, 11, [11, 1], [11, 1800], "강화석 10개 획득" },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void A_prize_pays_its_stones_and_restarts_its_buff_without_touching_the_other_stage(
        int gold, int ability, int[] running, int[] after, string text)
    {
        using var game = RouletteLobby.Start();
        var main = game.Main;
        // The array is flat, with an index followed by its seconds, hence the step of two; an
        // empty array leaves every buff as it was.
        for (int i = 0; i < running.Length; i += 2)
        {
            Save.hasIcons[running[i]] = true;
            Save.iconsTime[running[i]] = running[i + 1];
        }
        // A count other than zero shows that the stones are added to what the player has.
        Save.hasReinforceOre = 7;
        game.Driver.Click("RouletteButton");

        // Both wheels have come to rest on these prizes.
        main.isStartRoulette = true;
        main.goldRoulette.selectedOrder = gold;
        main.abilityRoulette.selectedOrder = ability;
        // With the spin marked as started and both wheels at their end, the lobby's next frame
        // pays and shows the result, so the prize can be chosen without turning a wheel.
        main.goldRoulette.isEnd = main.abilityRoulette.isEnd = true;
        // A single frame is far less than a second, so the buff times can be compared exactly
        // afterwards.
        game.Driver.Step();

        Assert.Equal(text, game.Content("RulletGoldRewardText"));
        Assert.Equal(7 + (int)GameData.icons[gold].force, Save.hasReinforceOre);
        var expected = new Dictionary<int, int>();
        for (int i = 0; i < after.Length; i += 2) expected[after[i]] = after[i + 1];
        // Goes through all the icons, not only the expected ones, so a buff switched on by mistake
        // fails too. The time is compared only for buffs that should be running.
        for (int i = 0; i < GameData.iconNum; i++)
        {
            Assert.Equal(expected.ContainsKey(i), Save.hasIcons[i]);
            if (expected.TryGetValue(i, out int left)) Assert.Equal(left, Save.iconsTime[i]);
        }
        // The lobby's buff row shows the new set at once.
        game.Driver.Step();
        // Compared with the sorted keys, so the row must also stand in ascending order of icon
        // code.
        Assert.Equal(expected.Keys.Order(), main.icons.Select(icon => icon.iconCode));
    }

    [Fact]
    public void During_the_cooldown_the_time_is_shown_and_the_spin_button_only_refuses()
    {
        using var game = RouletteLobby.Start(AdMode.Reward);
        var d = game.Driver;
        // Sets the cooldown directly, which spares the test a whole spin.
        Save.rouletteTime = 1200;
        // One tick takes 1200 to 1199, which is 19 minutes and 59 seconds.
        Assert.True(d.StepUntil(() => game.Main.rouletteTimeText.Content == "19 : 59", maxSeconds: 2));
        Assert.False(game.IsShown("RulletCanInfo"));

        d.Click("RouletteButton");
        Assert.False(game.IsShown("RulletCanButton"));
        int sounds = game.SoundsPlayed.Count;
        Assert.True(d.Click("RulletCannotButton"));
        Assert.Equal(["se_02_refuse"], game.SoundsPlayed.Skip(sounds));
        // Waits a second so that an ad or a spin that started late would still be noticed.
        d.StepSeconds(1);
        Assert.False(game.Main.isStartRoulette);
        Assert.Empty(game.Ads.History);
        Assert.False(game.Main.goldRoulette.isStart);

        // At the end of the cooldown the roulette is ready again.
        Save.rouletteTime = 2;
        // Two seconds remain, so the button must change within three while the roulette window
        // stays open.
        Assert.True(d.StepUntil(() => game.IsShown("RulletCanButton"), maxSeconds: 3));
        Assert.Equal("00 : 00", game.Content("RulletTimeText"));
        Assert.False(game.IsShown("RulletCannotButton"));
        Assert.True(game.IsShown("RulletCanInfo"));
    }

    /// <summary>
    /// 61 is one minute and one second, and 1199 is 19 * 60 + 59. Both parts are padded to two
    /// digits, so zero still reads as a full clock.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00")]
    [InlineData(59, "00 : 59")]
    [InlineData(61, "01 : 01")]
    [InlineData(600, "10 : 00")]
    [InlineData(1199, "19 : 59")]
    public void The_cooldown_reads_as_two_digit_minutes_and_seconds(int seconds, string text)
    {
        Assert.Equal(text, LobbyController.ClockText(seconds));
    }

    [Fact]
    public void An_ad_closed_early_cancels_the_spin_and_the_roulette_can_be_spun_again()
    {
        using var game = RouletteLobby.Start(AdMode.Skip);
        var main = game.Main;
        var d = game.Driver;
        d.Click("RouletteButton");
        d.Click("RulletCanButton");
        // Waits until the ad has been asked for, so that the checks below look at the state after
        // its early end and not at the wait before it.
        Assert.True(d.StepUntil(() => game.Ads.History.Count == 1, maxSeconds: 3));
        d.Step(2);

        Assert.False(main.isStartRoulette);
        Assert.False(main.goldRoulette.isStart || main.abilityRoulette.isStart);
        // At 6 degrees a frame, 30 frames would have turned a running wheel by 180 degrees.
        d.Step(30);
        Assert.Equal(0f, main.goldRoulette.rollImage!.Transform.LocalRotation);
        // A cancelled spin costs nothing, so no cooldown may have started.
        Assert.Equal(0, Save.rouletteTime);
        Assert.Equal(0, Save.hasReinforceOre);
        Assert.True(game.IsShown("RulletCanButton"));

        // Nothing is stuck: the spin can be asked for again, and this time the ad is watched.
        game.Ads.Mode = AdMode.Reward;
        d.Click("RulletCanButton");
        Assert.True(d.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 20));
        Assert.InRange(Save.rouletteTime, 1185, 1199); // counting since the wheels began to slow
    }

    [Fact]
    public void The_spin_without_an_ad_is_only_on_the_screen_when_the_developer_shortcuts_are_on()
    {
        // The block disposes the first game before the second one starts, as both use the same
        // static game state.
        using (var game = RouletteLobby.Start())
        {
            game.Driver.Click("RouletteButton");
            Assert.True(game.IsShown("RulletCanButton"));
            // Inactive objects are searched as well, so the button has to be absent from the scene
            // and not merely hidden.
            Assert.Null(GameObject.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.Name == "RouletteTestButton"));
        }

        using var dev = RouletteLobby.Start(settings: s => s.DeveloperShortcuts = true);
        dev.Driver.Click("RouletteButton");
        Assert.True(dev.Driver.Click("RouletteTestButton"));
        Assert.True(dev.Main.goldRoulette.isStart && dev.Main.abilityRoulette.isStart);
        Assert.True(dev.Driver.StepUntil(() => dev.IsShown("RulletReward"), maxSeconds: 20));
        // The shortcut skips only the ad; the cooldown checked next is set as after a normal spin.
        Assert.Empty(dev.Ads.History);
        Assert.InRange(Save.rouletteTime, 1185, 1199);
    }

    /// <summary>
    /// The pointer stands at (0, 40). Segments at (-30, 0) and (30, 0) are both 50 away, since 30
    /// and 40 are the sides of a right triangle; (0, 10) is 30 away and (0, -40) is 80. In the last
    /// row the first segment is the farthest, so the winner is the earlier of the tied two and not
    /// simply the first in the list.
    /// </summary>
    public static TheoryData<(int order, float x, float y)[], int> Ties => new()
    {
        { [(7, -30, 0), (3, 30, 0)], 7 },
        { [(3, 30, 0), (7, -30, 0)], 3 },
        { [(7, -30, 0), (3, 0, 10)], 3 },   // control: a strictly nearer later segment does win
        { [(5, 0, -40), (6, -30, 0), (7, 30, 0)], 6 },
    };

    [Theory]
    [MemberData(nameof(Ties))]
    public void Of_two_segments_equally_near_the_pointer_the_earlier_one_wins((int order, float x, float y)[] segments, int winner)
    {
        // Assigned inside the scene callback below, which has to run before the wheel is used.
        RouletteWheel wheel = null!;
        using var game = TestGame.Bare(() =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var w = GameObject.CreateUI("Wheel", canvas.Transform);
            var roll = GameObject.CreateUI("Roll", w.Transform);
            foreach (var (order, x, y) in segments)
            {
                var s = GameObject.CreateUI("Segment", roll.Transform);
                s.RectTransform!.AnchoredPosition = new Vector2(x, y);
                // The order is the prize number reported when this segment wins; the position in
                // the list is what settles a tie.
                s.AddComponent<Order>().order = order;
            }
            var point = GameObject.CreateUI("Point", w.Transform);
            point.RectTransform!.AnchoredPosition = new Vector2(0, 40);
            wheel = w.AddComponent<RouletteWheel>();
            wheel.SetParts(point, roll);
        });
        game.Driver.Step();
        // Ends the roll directly, so the segments stay exactly where they were placed and the tie
        // is not disturbed by turning.
        wheel.EndRoll();
        Assert.Equal(winner, wheel.selectedOrder);
        Assert.True(wheel.isEnd);
    }

    /// <summary>
    /// A prize is decided by the segment at the pointer, so the number of segments it has on the
    /// wheel is its weight.
    /// </summary>
    [Fact]
    public void The_wheel_layouts_favour_the_small_prizes()
    {
        int Count(ImmutableArray<int> layout, int prize) => layout.Count(o => o == prize);
        Assert.True(Count(UiArt.GoldWheelOrders, 0) > Count(UiArt.GoldWheelOrders, 3));
        Assert.Equal([0, 1, 2, 3], UiArt.GoldWheelOrders.Distinct().Order());
        // Range takes a start and a count, so this is 4 to 11. Each buff needs at least one
        // segment, or it could not be won.
        Assert.Equal(Enumerable.Range(4, 8), UiArt.AbilityWheelOrders.Distinct().Order());
        // Buffs are compared in pairs four apart, from 4 with 8 up to 7 with 11; the lower one of
        // each pair must have more segments.
        for (int buff = 4; buff <= 7; buff++)
            Assert.True(Count(UiArt.AbilityWheelOrders, buff) > Count(UiArt.AbilityWheelOrders, buff + 4), $"buff {buff}");
    }
}
