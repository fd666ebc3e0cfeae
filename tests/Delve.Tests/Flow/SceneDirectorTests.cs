using System.Text.Json;

namespace Delve.Tests.Flow;

/// <summary>The scene director: request flags, the curtain, the music, saving and the gold report.</summary>
public class SceneDirectorTests
{
    private static SaveData Save => GameData.saveData;

    private static long SavedGold(FlowHost game)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataPath, "SaveData.json")));
        return doc.RootElement.GetProperty("gold").GetInt64();
    }

    /// <summary>Raises a request and counts the frames until its scene is loaded.</summary>
    private static int Switch(FlowHost game, Action raise, int expectedScene)
    {
        raise();
        int frames = 0;
        // The limit of 600 frames, ten seconds, turns a request that is never carried out into a
        // failed assertion instead of an endless loop.
        while (game.Host.Scenes.ActiveIndex != expectedScene && frames < 600) { game.Driver.Step(); frames++; }
        Assert.Equal(expectedScene, game.Host.Scenes.ActiveIndex);
        return frames;
    }

    /// <summary>
    /// The music number is an index into GameData.BGMs; the mine and the tutorial share clip 1.
    /// Whether the tutorial is due decides where the mine door leads, so "tutorial back" needs it
    /// true to get to the tutorial first.
    /// </summary>
    public static TheoryData<string, bool, int, int, float> Rows => new()
    {
        // request, tutorial due, scene, music, curtain-closing seconds
        { "mine door", true, SceneIndex.Tutorial, 1, 2 },
        { "mine door", false, SceneIndex.Mine, 1, 2 },
        { "shop", false, SceneIndex.Shop, 2, 2 },
        { "upgrade", false, SceneIndex.Upgrade, 3, 2 },
        { "mine back", false, SceneIndex.Lobby, 0, 1 },
        { "tutorial back", true, SceneIndex.Lobby, 0, 1 },
        { "shop back", false, SceneIndex.Lobby, 0, 1 },
        { "upgrade back", false, SceneIndex.Lobby, 0, 1 },
    };

    /// <summary>
    /// The mine and the tutorial are left by the same request. The last arm takes every other name,
    /// so a new row needs its own arm or it will act as "upgrade back".
    /// </summary>
    private static Action Request(string name) => name switch
    {
        "mine door" => () => SceneDirector.Request(SceneRequest.EnterMine),
        "shop" => () => SceneDirector.Request(SceneRequest.EnterShop),
        "upgrade" => () => SceneDirector.Request(SceneRequest.EnterUpgrade),
        "mine back" or "tutorial back" => () => SceneDirector.Request(SceneRequest.LeaveRun),
        "shop back" => () => SceneDirector.Request(SceneRequest.LeaveShop),
        _ => () => SceneDirector.Request(SceneRequest.LeaveUpgrade),
    };

    /// <summary>
    /// Gives the lobby door to go through first, for rows that start in another scene.
    /// </summary>
    private static Action WayThere(string name) => name switch
    {
        "mine back" or "tutorial back" => Request("mine door"),
        "shop back" => Request("shop"),
        _ => Request("upgrade"),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_request_switches_to_its_scene_with_its_music_and_curtain_and_saves(string request, bool tutorial, int scene, int music, float closing)
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        // Set before any door is used, because the mine door picks its scene by this flag.
        Save.isTutorial = tutorial;
        // Rows that end in the lobby must start elsewhere, so the test first goes to the scene
        // they leave.
        if (scene == SceneIndex.Lobby)
        {
            Switch(game, WayThere(request), request == "tutorial back" ? SceneIndex.Tutorial : request switch
            {
                "mine back" => SceneIndex.Mine,
                "shop back" => SceneIndex.Shop,
                _ => SceneIndex.Upgrade,
            });
            game.Driver.StepSeconds(1.5);
        }
        // Set after the way there, whose own save therefore cannot hold this value: finding it in
        // the file proves that the tested switch wrote it.
        Save.gold = 4242 + scene;

        int frames = Switch(game, Request(request), scene);
        // At 60 frames a second, a two-second closing must load the scene after 119 to 121 frames.
        Assert.InRange(frames, closing * 60 - 1, closing * 60 + 1);
        Assert.Equal(scene, game.Director.currentSceneIndex);
        Assert.Equal(SceneRequest.None, SceneDirector.Pending);
        Assert.Equal(4242 + scene, SavedGold(game)); // saved with the switch
        Assert.Same(GameData.BGMs[music], game.Director.audio.Clip);
        Assert.True(game.Director.audio.IsPlaying);

        // The curtain opens over one second and gives the screen back.
        Assert.True(game.Host.UI.InputBlocked);
        game.Driver.StepSeconds(1.1);
        Assert.False(game.Host.UI.InputBlocked);
        Assert.Equal(0f, game.Director.blindImage.Color.A);
        Assert.Equal(1f, game.Director.audio.Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_tutorial_mine_returns_the_pickaxe_and_takes_back_the_haul_only_when_left_early(bool leftEarly)
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        Assert.True(Save.isTutorial);
        Switch(game, Request("mine door"), SceneIndex.Tutorial);
        game.Driver.StepSeconds(1.5);

        // Stands for a tutorial run in progress. The pickaxe and its reinforcement are taken back
        // either way; items 0 and 3, the experience and the ore are lost only when leaving early.
        // Item 1 keeps its 5 in both cases.
        Save.equipPick = 1;
        Save.pickReinforces[1] = 3;
        Save.hasItemNums[0] = 12;
        Save.hasItemNums[1] = 5;
        Save.hasItemNums[3] = 2;
        Save.exp = 40;
        Save.hasReinforceOre = 6;
        if (!leftEarly) Save.isTutorial = false; // the tutorial's last step clears it before leaving

        SceneDirector.Request(SceneRequest.LeaveRun);
        // One frame is enough: the save is settled when the request is taken, well before the
        // lobby loads.
        game.Driver.Step();
        Assert.Equal(0, Save.equipPick);
        Assert.Equal(0, Save.pickReinforces[1]);
        var expected = leftEarly ? (0, 5, 0, 0, 0) : (12, 5, 2, 40, 6);
        Assert.Equal(expected, (Save.hasItemNums[0], Save.hasItemNums[1], Save.hasItemNums[3], Save.exp, Save.hasReinforceOre));

        // The request is already under way, so nothing is raised here and Switch only waits for
        // the lobby. The file is read after that to show the settled values were written.
        Switch(game, () => { }, SceneIndex.Lobby);
        var saved = File.ReadAllText(Path.Combine(game.DataPath, "SaveData.json"));
        Assert.Contains($"\"exp\":{expected.Item4}", saved);
        Assert.Contains("\"equipPick\":0", saved);

        // The same door leads to the tutorial again while it is due, to the mine once it is done.
        game.Driver.StepSeconds(1.5);
        Switch(game, Request("mine door"), leftEarly ? SceneIndex.Tutorial : SceneIndex.Mine);
    }

    [Fact]
    public void A_request_the_screen_cannot_act_on_waits_and_a_later_request_replaces_it()
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        Save.isTutorial = false;
        SceneDirector.Request(SceneRequest.LeaveShop); // no shop is open: the lobby stays
        game.Driver.Step();
        Assert.Equal(SceneIndex.Lobby, game.Director.currentSceneIndex);
        Assert.Equal(SceneRequest.LeaveShop, SceneDirector.Pending);

        SceneDirector.Request(SceneRequest.EnterShop);
        // There is one pending slot, so this replaces the shop request before any frame has seen
        // it.
        SceneDirector.Request(SceneRequest.EnterMine);
        game.Driver.Step();
        // The director already counts as being in the mine here, though the lobby is still the
        // loaded scene. That is why the shop request below, raised while the curtain closes, is
        // not honoured.
        Assert.Equal(SceneIndex.Mine, game.Director.currentSceneIndex);
        Assert.Equal(SceneRequest.None, SceneDirector.Pending);

        SceneDirector.Request(SceneRequest.EnterShop);
        game.Driver.StepSeconds(3);
        Assert.Equal(SceneIndex.Mine, game.Host.Scenes.ActiveIndex);
        // The lobby and the mine; the shop was never loaded.
        Assert.Equal(2, game.Host.Scenes.LoadCount);
        // The lobby's door request waits: the mine does not honour it.
        Assert.Equal(SceneRequest.EnterShop, SceneDirector.Pending);
    }

    [Fact]
    public void The_curtain_catches_every_press_from_the_moment_it_starts_closing()
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        Assert.True(game.Driver.Click("Probe"), "the opening curtain at start leaves the lobby usable");
        Assert.Equal(1, FlowHost.ProbeClicks);

        SceneDirector.Request(SceneRequest.EnterShop);
        game.Driver.Step();
        Assert.False(game.Driver.Click("Probe"));
        // Still inside the two-second closing, with the lobby's button underneath.
        game.Driver.StepSeconds(1.5);
        Assert.False(game.Driver.Click("Probe"));
        Assert.Equal(1, FlowHost.ProbeClicks);

        game.Driver.StepSeconds(1.6); // in the shop, the curtain open again
        Assert.Equal(SceneIndex.Shop, game.Host.Scenes.ActiveIndex);
        Assert.True(game.Driver.Click("Probe"));
        // Building the shop's screen reset the counter to 0, so this 1 is the shop's own click and
        // not the lobby's earlier one.
        Assert.Equal(1, FlowHost.ProbeClicks);
    }

    [Fact]
    public void The_music_fades_in_at_start_out_at_a_switch_and_in_again_ending_exactly_at_1_and_0()
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        // The reference stays good across the switch below, because the director outlives the
        // scene it was built in.
        var d = game.Director;
        Assert.Same(GameData.BGMs[0], d.audio.Clip);
        Assert.True(d.audio.IsPlaying);
        Assert.InRange(d.audio.Volume, 0.01f, 0.02f);
        game.Driver.StepSeconds(1);
        Assert.Equal(1f, d.audio.Volume);
        game.Driver.Step(); // the fade notices the full volume in the next frame and ends
        Assert.False(d.isStartFade);

        // A fade given its full time ends at exactly 0, and the way back at exactly 1.
        d.BGMSetting(-1, true, 0.5f);
        game.Driver.StepSeconds(0.6);
        Assert.Equal((0f, false), (d.audio.Volume, d.isStartFade));
        // The second argument is true to fade out and false to fade in, and the third is the
        // length in seconds. Stepping 0.6 seconds leaves spare frames for the fade to end and
        // clear isStartFade.
        d.BGMSetting(-1, false, 0.5f);
        game.Driver.StepSeconds(0.6);
        Assert.Equal((1f, false), (d.audio.Volume, d.isStartFade));

        // A switch: out over the closing curtain, the new music in over the opening, never beyond 0 and 1.
        Save.isTutorial = false;
        SceneDirector.Request(SceneRequest.EnterShop);
        var volumes = new List<float>();
        // Four seconds hold the two-second closing and the one-second opening, with a second to
        // spare.
        for (int i = 0; i < 4 * 60; i++) { game.Driver.Step(); volumes.Add(d.audio.Volume); }
        Assert.All(volumes, v => Assert.InRange(v, 0f, 1f));
        // The first lowest volume should fall where the curtain shuts, around frame 120; a clip
        // changed earlier or later would be heard.
        int quietest = volumes.IndexOf(volumes.Min());
        Assert.InRange(volumes[quietest], 0f, 0.01f);
        Assert.InRange(quietest, 2 * 60 - 2, 2 * 60 + 1);
        Assert.Same(GameData.BGMs[2], d.audio.Clip);
        Assert.Equal(1f, volumes[^1]);
        Assert.False(d.isStartFade);
    }

    [Fact]
    public void Returning_to_the_lobby_reports_the_gold_when_signed_in()
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        Save.isTutorial = false;
        Switch(game, Request("shop"), SceneIndex.Shop);
        game.Driver.StepSeconds(1.5);
        Save.gold = 777;
        // Cleared so that a flag found set below can only come from this return.
        LobbyController.isRankSetInfo = LobbyController.isLogOutInfo = false;

        SceneDirector.Request(SceneRequest.LeaveShop);
        // The report goes out in the frame that takes the request, while the curtain has only
        // begun to close. The player is alone on the local board, hence rank 1.
        game.Driver.Step();
        Assert.True(LobbyController.isRankSetInfo);
        Assert.False(LobbyController.isLogOutInfo);
        Assert.Equal(777, Save.rankGold);
        Assert.Equal(1, Save.rank);
    }

    [Fact]
    public void Returning_to_the_lobby_while_signed_out_tells_the_lobby_so()
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        Save.isTutorial = false;
        Switch(game, Request("upgrade"), SceneIndex.Upgrade);
        game.Driver.StepSeconds(1.5);
        // Signing out after the shop is reached makes the director go by the state at the time of
        // the return, not the one at start.
        OutsideServices.GameServices!.SignOut();
        LobbyController.isLogOutInfo = LobbyController.isRankSetInfo = false;

        SceneDirector.Request(SceneRequest.LeaveUpgrade);
        game.Driver.Step();
        Assert.True(LobbyController.isLogOutInfo);
        Assert.False(LobbyController.isRankSetInfo);
    }

    [Fact]
    public void Each_controller_stays_single_when_the_lobby_is_loaded_again()
    {
        using var game = FlowHost.StartGame();
        game.Driver.Step();
        var director = game.Director;
        var ad = AdController.instance;
        var play = GameServicesController.instance;
        Save.isTutorial = false;
        Switch(game, Request("shop"), SceneIndex.Shop);
        game.Driver.StepSeconds(1.5);
        // Loading the lobby again runs AppControllers.Build a second time, which would leave
        // doubles if the controllers did not guard against it.
        Switch(game, Request("shop back"), SceneIndex.Lobby);
        game.Driver.StepSeconds(1.5);

        Assert.Single(GameObject.FindObjectsOfType<SceneDirector>());
        Assert.Single(GameObject.FindObjectsOfType<AdController>());
        Assert.Single(GameObject.FindObjectsOfType<GameServicesController>());
        // A count of one is not enough, since the old controller could have been replaced; it must
        // be the same object, with its state kept.
        Assert.Same(director, game.Director);
        Assert.Same(ad, AdController.instance);
        Assert.Same(play, GameServicesController.instance);
        Assert.Same(GameData.BGMs[0], director.audio.Clip);
    }
}
