/*
 * Checks the run's HUD and game-over panel by driving a simulated game frame by frame and reading
 * back the widgets, the miner and the clock. Tests of one panel start a bare RunArena, whose setup
 * callback fills the save data, while the lobby test boots the whole TestGame because it needs
 * scene changes and a real save file. State is usually set directly on the miner or the save, then
 * the driver steps or clicks so that the game reacts before the asserts. Pausing and game over
 * both show as Time.TimeScale 0, so the tests read that static value to tell a frozen run from a
 * running one.
 */
using System.Text.Json;

namespace Delve.Tests.Mine;

/// <summary>The run's HUD: the pickaxe panel, the pause panel, the game over with its revive, and leaving.</summary>
public class HudTests
{
    /// <summary>
    /// Looks up the static save at each use, so it follows whatever object GameData holds at that
    /// moment and keeps no reference of its own.
    /// </summary>
    private static SaveData Save => GameData.saveData;

    /// <summary>
    /// The rows sit on both sides of each border: 200 of 300 is exactly two thirds and still
    /// yellow, 199 is orange; 100 is exactly one third and still orange, 99 is red.
    /// </summary>
    public static TheoryData<int, string, int> BarRows => new()
    {
        // durability left of 300, fill colour, worn picture
        { 300, "yellow", 0 },
        { 200, "yellow", 0 },
        { 199, "orange", 1 },
        { 100, "orange", 1 },
        { 99, "red", 2 },
        { 0, "red", 2 },
    };

    [Theory]
    [MemberData(nameof(BarRows))]
    public void The_bar_turns_yellow_orange_red_by_thirds_and_the_pickaxe_wears_with_it(int hp, string colour, int picture)
    {
        using var a = RunArena.Start(d => { d.equipPick = 2; d.pickReinforces[2] = 9; });
        var hud = a.Hud;
        // A maximum of 300 puts the thirds at 100 and 200 whatever the pickaxe's own durability
        // is. Setting pickHP alone is no hit, so SetPickState is called by hand to redraw.
        hud.pickSlider.MaxValue = 300;
        a.Player.pickHP = hp;
        hud.SetPickState();
        var expected = colour switch { "yellow" => RunHud.Yellow, "orange" => RunHud.Orange, _ => RunHud.Red };
        Assert.Equal(expected, hud.pickSliderFillImage.Color);
        Assert.Same(GameData.picks[2].sprites[picture], hud.pickImage.Sprite);
        Assert.Equal(hp, hud.pickSlider.Value);
        // Nine reinforcements are the third grade.
        Assert.Equal(GameData.qualityColors[2], hud.qualityImage.Color);
    }

    /// <summary>
    /// Here nothing calls SetPickState: the hit itself must redraw the bar. With damage taken at
    /// face value, the colours need a full durability from 900 to 1049, since 300 lost must leave
    /// at least two thirds and 700 lost less than one third.
    /// </summary>
    [Fact]
    public void A_monster_hit_moves_the_bar_at_once()
    {
        using var a = RunArena.Start();
        var hud = a.Hud;
        Assert.Equal(a.Player.pickHP, hud.pickSlider.MaxValue);
        a.Player.Attacked(300, 0);
        Assert.Equal(a.Player.pickHP, hud.pickSlider.Value);
        Assert.Equal(RunHud.Yellow, hud.pickSliderFillImage.Color);
        // Lets the blinking after the first hit pass, as no hit lands while he blinks.
        a.Driver.StepSeconds(2);
        a.Player.Attacked(400, 0);
        Assert.Equal(RunHud.Red, hud.pickSliderFillImage.Color);
    }

    /// <summary>
    /// The grade is the level divided by four, rounded down and capped at 4: 7 gives 1, 15 gives 3,
    /// and both 16 and 40 give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0), InlineData(3, 0), InlineData(4, 1), InlineData(7, 1), InlineData(8, 2), InlineData(12, 3), InlineData(15, 3), InlineData(16, 4), InlineData(40, 4)]
    public void Reinforcements_give_a_grade_every_four_levels(int reinforces, int grade)
    {
        using var a = RunArena.Start();
        Assert.Equal(grade, a.Hud.SetQuality(reinforces));
    }

    [Fact]
    public void Pausing_shows_the_haul_by_grade_and_the_open_quests_and_freezes_the_run()
    {
        using var a = RunArena.Start(d =>
        {
            // Slot i stands for quests[questLevels[i]][questLists[i]], and questGoals holds the
            // progress made, shown before the quest's own goal. Slot 1 is already a success, so it
            // must be left out.
            d.questLevels = [0, 1, 2, 0];
            d.questLists = [0, 1, 2, 3];
            d.questGoals = [5, 10, 1, 2];
            d.questSuccesses = [false, true, false, false];
        });
        var p = a.Player;
        // Different ore indexes can share a grade line: 0 and 1 add up to the first 6, while 3, 8
        // and 25 give the later 1, 6 and 1. The grade with no ore still shows 0.
        p.ores[0] = 4; p.ores[1] = 2; p.ores[3] = 1; p.ores[8] = 6; p.ores[25] = 1;
        p.reinforceOre = 3;
        p.exp = 17;

        a.Driver.Tap(KeyCode.P);
        a.Driver.Step();
        var hud = a.Hud;
        Assert.True(hud.isPause);
        Assert.True(hud.pauseObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        var haul = hud.dropInfoTexts.Select(t => t.Content).ToArray();
        Assert.Equal(["이번 탐험의 수확", " - 6 개", " - 1 개", " - 6 개", " - 0 개", " - 1 개", " - 3 개", " - 17 EXP"], haul);

        var q = GameData.quests;
        // The finished quest leaves no gap: the three open ones move up and the last pair of texts
        // is blank.
        string[] expected =
        [
            q[0][0].info, $"[ 5 / {q[0][0].goal} ]",
            q[2][2].info, $"[ 1 / {q[2][2].goal} ]",
            q[0][3].info, $"[ 2 / {q[0][3].goal} ]",
            "", "",
        ];
        Assert.Equal(expected, hud.questInfoTexts.Select(t => t.Content));

        // Frozen: nothing moves while the panel is up.
        var slime = a.Place<SoilSlime>(a.Map.soilSlime!, 4);
        // The driver goes on stepping frames while the time scale is 0, so the exact 4 proves that
        // game time stands still, not that no frame ran.
        a.Driver.StepSeconds(1);
        Assert.Equal(4f, slime.Transform.Position.X);

        Assert.True(a.Driver.Click(RunHud.ResumeName));
        Assert.False(hud.isPause);
        Assert.False(hud.pauseObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        a.Driver.StepSeconds(0.5);
        // Shows that this slime does walk when time runs, without which the standstill above would
        // prove nothing.
        Assert.NotEqual(4f, slime.Transform.Position.X);

        // The HUD's pause button does the same.
        Assert.True(a.Driver.Click(MineScene.PauseButtonName));
        Assert.True(hud.isPause);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// Ends the run without a hit, so hitsTaken and the blinking are untouched by it. The two
    /// frames let the game notice the negative durability and raise the panel.
    /// </summary>
    private static void EndRun(RunArena a)
    {
        a.Player.pickHP = -1;
        a.Driver.Step(2);
    }

    [Fact]
    public void While_the_revive_ad_plays_the_run_stands_still_and_the_revive_clears_the_slimes_around_him()
    {
        using var a = RunArena.Start();
        a.Map.isCreating = true;
        a.Ads.Mode = AdMode.Watch;
        // One slime on each side, both heading for the miner: the one at -0.6 goes right, the one
        // at 0.6 goes left. Without the revive's clearing they would close in on him.
        var slimes = new[] { -0.6f, 0.6f }.Select(x => a.Place<SoilSlime>(a.Map.soilSlime!, x, -1.05f, s => s.isGotoRight = x < 0)).ToArray();
        a.Driver.Step();
        EndRun(a);
        var go = a.GameOver;
        Assert.True(go.UIObject.ActiveInHierarchy);
        var before = slimes.Select(s => s.Transform.Position).ToArray();
        Assert.True(a.Driver.Click(GameOver.ReviveName));
        // Loading and playing, the ad takes its seconds; nothing in the mine moves meanwhile.
        bool revived = a.Driver.StepUntil(() =>
        {
            // Checked before the revive flag is read, so the positions must still be unchanged on
            // the very step that grants the revive.
            Assert.Equal(before, slimes.Select(s => s.Transform.Position).ToArray());
            return go.isReviveOn;
        }, LocalAdService.LoadSeconds + LocalAdService.WatchSeconds + 2);
        Assert.True(revived);
        // Counted from the revive on, so a touch before the run ended does not matter.
        int hits = a.Player.hitsTaken;
        // Back in the run: both slimes are out of his reach and dazed, and he blinks as after a hit.
        a.Driver.StepSeconds(0.6);
        foreach (var s in slimes)
        {
            Assert.True(MathF.Abs(s.Transform.Position.X - a.Player.Transform.Position.X) >= GameOver.ReviveClearance - 0.1f, $"a slime at {s.Transform.Position.X}");
            Assert.True(s.IsDazed);
        }
        Assert.True(a.Player.isAttacked);
        // A player who only stands there for a moment takes no hit.
        a.Driver.StepSeconds(1.5);
        Assert.Equal(hits, a.Player.hitsTaken);
    }

    [Fact]
    public void The_revive_is_offered_once_per_run_and_the_panel_is_not_shown_twice()
    {
        // Two upgrades on the first pickaxe must show as its picture 2 on the game-over panel,
        // which is already set while the panel is hidden.
        using var a = RunArena.Start(d => d.pick1Upgrades = 2);
        a.Ads.Mode = AdMode.Reward;
        var go = a.GameOver;
        var panel = go.UIObject;
        Assert.False(panel.ActiveInHierarchy);
        Assert.Same(GameData.picks[0].sprites[2], go.pickImage.Sprite);

        EndRun(a);
        Assert.True(go.isGameOverSet);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(go.reviveButton.ActiveInHierarchy);
        Assert.Equal(GameOver.ReviveOffer, go.reviveInfo!.Content);
        // Frames go by with the panel up: it stays as it is, and the pause key does nothing over it.
        a.Driver.Tap(KeyCode.P);
        a.Driver.Step(10);
        Assert.False(a.Hud.isPause);
        Assert.Equal(0f, Time.TimeScale);

        Assert.True(a.Driver.Click(GameOver.ReviveName));
        Assert.True(a.Driver.StepUntil(() => !panel.ActiveInHierarchy, 5));
        Assert.True(go.isReviveOn);
        Assert.False(a.Player.isEnd);
        Assert.Equal(Miner.FullPickHP(), a.Player.pickHP);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(RunHud.Yellow, a.Hud.pickSliderFillImage.Color);
        Assert.Equal(a.Player.pickHP, a.Hud.pickSlider.Value);
        // Running again: the miner walks.
        float x = a.Player.Transform.Position.X;
        a.Driver.SetAxis(1);
        a.Driver.StepSeconds(0.3);
        a.Driver.SetAxis(null);
        Assert.True(a.Player.Transform.Position.X > x);

        // The second end raises the same panel, now with the button hidden and the text changed,
        // because isReviveOn was set by the first revive.
        EndRun(a);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(go.reviveButton.ActiveInHierarchy);
        Assert.Equal(GameOver.ReviveUsed, go.reviveInfo!.Content);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_skipped_revive_ad_leaves_the_panel_up_with_the_run_frozen_and_the_revive_still_offered()
    {
        using var a = RunArena.Start();
        a.Ads.Mode = AdMode.Skip;
        var go = a.GameOver;
        EndRun(a);
        Assert.True(a.Driver.Click(GameOver.ReviveName));
        // A skipped ad grants no revive to wait for, so the wait ends on ADType instead. The five
        // extra frames would expose a revive that came late.
        Assert.True(a.Driver.StepUntil(() => AdController.ADType == -2, 5));
        a.Driver.Step(5);
        Assert.True(go.UIObject.ActiveInHierarchy);
        Assert.True(go.isGameOverSet);
        Assert.True(a.Player.isEnd);
        Assert.False(go.isReviveOn);
        Assert.True(go.reviveButton.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        // Asked again, and this time watched to the end.
        a.Ads.Mode = AdMode.Reward;
        Assert.True(a.Driver.Click(GameOver.ReviveName));
        Assert.True(a.Driver.StepUntil(() => go.isReviveOn, 5));
        Assert.False(go.UIObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Reads the file on disk rather than the save in memory, so a value that was counted but never
    /// written fails the test. A missing file or property throws.
    /// </summary>
    private static JsonElement SavedRecord(string dataPath) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataPath, "SaveData.json"))).RootElement;

    [Theory]
    [InlineData("pause")]
    [InlineData("game over")]
    public void Both_lobby_buttons_go_back_through_the_director_and_keep_everything_picked_up(string way)
    {
        using var game = TestGame.Start(seed: 12);
        game.Driver.Step();
        Save.isTutorial = false;
        SceneDirector.Request(SceneRequest.EnterMine);
        Assert.True(game.Driver.StepUntil(() => game.Host.Scenes.ActiveIndex == SceneIndex.Mine, 5));
        game.Driver.StepSeconds(1.5); // the curtain opens

        // Later asserts compare with these starting values, so the test does not depend on what a
        // new save contains.
        int exp = Save.exp, coal = Save.hasItemNums[0], stones = Save.hasReinforceOre;
        var map = game.Driver.Get<MapManager>();
        var player = game.Driver.Get<Miner>();
        // Two ores and one reinforcing stone appear right on the miner, so he picks them up
        // without walking. Index 0 makes both ores count in hasItemNums[0]; a piece without an
        // OrePiece is left as it is.
        foreach (var prefab in new[] { map.orePrefab!, map.orePrefab!, map.reinforcePrefab! })
        {
            var go = GameObject.Instantiate(prefab, player.Transform.Position, map.objectTr);
            var ore = go.GetComponent<OrePiece>();
            if (ore != null) ore.oreIndex = 0;
        }
        // Experience is added by hand to both the run's counter and the save; only the save's
        // value is looked for in the file later.
        player.exp += 1;
        Save.exp += 1;
        game.Driver.StepSeconds(1);
        Assert.Equal(coal + 2, Save.hasItemNums[0]);

        if (way == "pause")
        {
            Assert.True(game.Driver.Click(MineScene.PauseButtonName));
            Assert.True(game.Driver.Click(RunHud.PauseLobbyName));
        }
        else
        {
            player.pickHP = -1;
            game.Driver.Step(2);
            Assert.True(game.Driver.Click(GameOver.LobbyName));
        }
        // Both panels froze time, so the click must set it going again at once, before the lobby
        // is reached.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Driver.StepUntil(() => game.Host.Scenes.ActiveIndex == SceneIndex.Lobby, 5));
        // The request must have been used up on arrival, not left pending in the lobby.
        Assert.NotEqual(SceneRequest.LeaveRun, SceneDirector.Pending);

        var saved = SavedRecord(game.DataPath);
        Assert.Equal(coal + 2, saved.GetProperty("hasItemNums")[0].GetInt32());
        Assert.Equal(stones + 1, saved.GetProperty("hasReinforceOre").GetInt32());
        Assert.Equal(exp + 1, saved.GetProperty("exp").GetInt32());
    }

    [Fact]
    public void The_buff_panel_shows_the_running_buffs_and_follows_the_timer()
    {
        using var a = RunArena.Start(d =>
        {
            d.hasIcons[5] = true;
            d.iconsTime[5] = 3;
            d.hasIcons[9] = true;
            d.iconsTime[9] = 1500;
        });
        var hud = a.Hud;
        Assert.Equal([5, 9], hud.icons.Select(i => i.iconCode));
        // The once-a-second timer runs the first buff out; the panel is rebuilt without it.
        a.Driver.StepSeconds(4.5);
        Assert.Equal([9], hud.icons.Select(i => i.iconCode));
        Assert.False(Miner.isIconTimeSet);
    }
}
