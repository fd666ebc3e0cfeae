/*
 * Drives the save keeper through a running game: one keeper outlives a lobby reload, Back presses
 * open the quit window, and quitting writes the record or leaves it unwritten. Each test starts
 * its own host, feeds it keys, clicks and frames through the driver, then reads GameData's statics
 * or the save file. The statics belong to the process, so a host has to be disposed before the
 * next one starts. The last two tests check the game's number tables and that a new host does not
 * inherit them.
 */
namespace Delve.Tests.Data;

/// <summary>The save keeper as a player meets it: one for the whole run, the Back key's quit window, quitting.</summary>
public class GameDataTests
{
    [Fact]
    public void Only_the_first_keeper_lives_on_when_the_lobby_loads_again()
    {
        // The gold is changed in memory only and no save is asked for, so finding 321 in the same
        // object after the reload shows that the record was neither read again nor replaced. The
        // search includes inactive objects, so a second keeper that was merely switched off would
        // fail the test too.
        using var game = TestGame.Start();
        var record = GameData.saveData;
        var keeper = game.Driver.Get<GameData>();
        game.Driver.Step();
        record.gold = 321;
        game.Driver.LoadScene(SceneIndex.Lobby);
        game.Driver.Step();
        Assert.Same(keeper, Assert.Single(GameObject.FindObjectsOfType<GameData>(includeInactive: true)));
        Assert.Same(record, GameData.saveData);
        Assert.Equal(321, GameData.saveData.gold);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(GameData.quitCanvas!.ActiveSelf);
    }

    [Fact]
    public void Two_Back_presses_within_a_second_open_the_quit_window_and_cancel_closes_it()
    {
        // A press that comes too late to complete a pair may itself begin the next one. That is
        // why another 1.5 seconds pass before the pair that counts. That pair mixes the gamepad's
        // Back with Escape, so both keys have to feed the same double-press check.
        using var game = TestGame.Start();
        var panel = GameData.quitCanvas!;
        game.Driver.Tap(KeyCode.Escape);
        game.Driver.StepSeconds(1.5);
        game.Driver.Tap(KeyCode.Escape);
        Assert.False(panel.ActiveSelf); // too far apart

        game.Driver.StepSeconds(1.5);
        game.Driver.Tap(KeyCode.GamepadBack);
        game.Driver.Step(20);
        game.Driver.Tap(KeyCode.Escape);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("게임을 종료하시겠습니까?", game.Driver.FindElement("QuitMessage").GetComponent<Text>()!.Content);

        Assert.True(game.Driver.Click("QuitCancelButton"));
        Assert.False(panel.ActiveSelf);
        Assert.False(game.Host.App.HasQuit);
    }

    [Fact]
    public void Presses_far_apart_in_a_paused_game_are_not_a_double_press()
    {
        using var game = TestGame.Start();
        // With the time scale at 0 the scaled clock stands still, and presses 3 seconds apart
        // would look simultaneous to it. The window must therefore stay closed by real elapsed
        // time. The third press follows the second at once and opens it, so the pause does not
        // block the double press either.
        Time.TimeScale = 0;
        game.Driver.Tap(KeyCode.Escape);
        game.Driver.StepSeconds(3);
        game.Driver.Tap(KeyCode.Escape);
        Assert.False(GameData.quitCanvas!.ActiveSelf);
        game.Driver.Tap(KeyCode.Escape);
        Assert.True(GameData.quitCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_open_quit_window_takes_every_press_from_the_screen_below()
    {
        using var game = TestGame.Start();
        game.Driver.Tap(KeyCode.Escape); // closes the help book the lobby opens on the first visit
        game.Driver.Tap(KeyCode.Escape);
        game.Driver.Tap(KeyCode.Escape);
        // The point lies near a corner of the screen, so the hit must come from something of the
        // quit window that reaches that far, not from a lobby control under it.
        var hit = game.Host.UI.Raycast(new Vector2(20, 20));
        Assert.NotNull(hit);
        Assert.True(hit!.Transform.IsChildOf(GameData.quitCanvas!.Transform));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Quitting_saves_unless_the_tutorial_is_due(bool tutorial, bool saved)
    {
        using var folder = new SaveGame.Folder();
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        game.Driver.Step();
        SaveGame.Data.isTutorial = tutorial;
        SaveGame.Data.exp = 55;
        // The clock moves an hour on so that a save made by quitting carries another savedDate
        // than the one written at Noon. In the tutorial case the file must still hold the Noon
        // stamp and lack the 55 exp.
        game.Now = SaveGame.Noon.AddHours(1);
        game.Driver.Tap(KeyCode.Escape); // closes the help book the lobby opens on the first visit
        game.Driver.Tap(KeyCode.Escape);
        game.Driver.Tap(KeyCode.Escape);
        game.Driver.Click("QuitConfirmButton");
        Assert.True(game.Host.App.HasQuit);
        var onDisk = SaveFile.Parse(File.ReadAllBytes(folder.Save))!;
        Assert.Equal(saved, onDisk.exp == 55);
        Assert.Equal(saved ? SaveGame.Noon.AddHours(1).Ticks : SaveGame.Noon.Ticks, onDisk.savedDate);
    }

    [Fact]
    public void The_tables_and_catalogs_hold_the_games_numbers()
    {
        using var game = TestGame.Start();
        Assert.Equal(26, GameData.totalItemNum);
        Assert.Equal(26, GameData.ores.Length);
        int[] firstOfStage = [0, 4, 9, 15, 21];
        int at = 0;
        // Each stage's first ore is the sum of the stage sizes before it: sizes 4, 5, 6 and 6 give
        // the starts 4, 9, 15 and 21.
        for (int s = 0; s < GameData.stageNum; s++) { Assert.Equal(firstOfStage[s], at); at += GameData.stageItemNums[s]; }
        Assert.Equal(("다이아몬드", 100000000, 4), (GameData.ores[25].name, GameData.ores[25].price, GameData.ores[25].quality));
        Assert.Equal(("나무 곡괭이", 0L), (GameData.picks[0].name, GameData.picks[0].price));
        Assert.Equal(20_000_000_000L, GameData.picks[4].price);
        Assert.Equal(50_000_000_000L, GameData.pendants[4].price);
        // The first code runs on across the kinds of equipment and the second is the place within
        // the kind: 7 is 5 + 2 for the ring, 14 is 10 + 4 for the pendant.
        Assert.Equal((7, 2), (GameData.rings[2].itemCode, GameData.rings[2].ringItemCode));
        Assert.Equal((14, 4), (GameData.pendants[4].itemCode, GameData.pendants[4].pendantItemCode));
        Assert.Equal(0.8f, GameData.hats[4].forcePercent);
        Assert.Equal(12, GameData.icons.Length);
        Assert.Equal(("", 30f), (GameData.icons[3].name, GameData.icons[3].force));
        Assert.Equal(5, GameData.quests.Length);
        Assert.Equal([6, 8, 8, 8, 8], GameData.quests.Select(r => r.Length));
        Assert.Equal(("강화석 20개 획득", 20), (GameData.quests[4][7].info, GameData.quests[4][7].goal));
        Assert.Equal([15, 30, 5, 10], Quest.rewards);
        Assert.Equal(GameData.qualityColors[4], GameData.qualityColors[5]);

        Assert.Equal(0f, GameData.ReinforceGain(GameData.pickReinforce1Percents, 0));
        Assert.Equal(0.06f, GameData.ReinforceGain(GameData.pickReinforce1Percents, 5), 1e-6f);
        Assert.Equal(20, GameData.MaxReinforceLevel);
        Assert.Equal((0.1f, 0.2f), (GameData.reinforceSuccessPercents[19], GameData.reinforceDestroyPercents[19]));
        // The quality goes up by one every 4 levels and is held at 4: level 3 gives 0, level 4
        // gives 1, level 16 gives 4, and level 20 gives 4 where 20 / 4 would be 5.
        Assert.Equal([0, 0, 1, 1, 2, 3, 4, 4], new[] { 0, 3, 4, 7, 8, 12, 16, 20 }.Select(GameData.SetQuality));
    }

    [Fact]
    public void A_new_host_starts_from_clean_tables()
    {
        // The first game is disposed before the bare host starts. The bare one is given an empty
        // setup, so nothing fills the tables again and the asserts see what the reset left.
        using (var game = TestGame.Start()) GameData.saveData.gold = 5;
        using var bare = TestGame.Bare(() => { });
        Assert.Null(GameData.saveData);
        Assert.Empty(GameData.ores);
        Assert.Equal(0, GameData.ticketNum);
        Assert.Null(GameData.quitCanvas);
    }
}
