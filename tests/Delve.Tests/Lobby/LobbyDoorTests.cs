/*
 * The tests start the lobby from a prepared save, click a door and follow what comes of it: the
 * ticket and its count-down, the ad when no ticket is left, the walk-off, and the scene the
 * director loads. The animator's GotoType tells which walk was chosen, 1 for the mine, 2 for the
 * shop, 3 for the smithy and 0 for standing. Several tests share the static state of AdController,
 * where ADType holds what an ad was asked for and isReward a reward not yet taken. The last two
 * tests look at the character's worn items and its idle animation.
 */
namespace Delve.Tests.Lobby;

/// <summary>The top bar, the mine door's tickets and the walk-offs through the three doors.</summary>
public class LobbyDoorTests
{
    private static void Veteran(SaveData d) => d.isTutorial = false;

    [Fact]
    public void The_top_bar_shows_gold_experience_and_tickets()
    {
        // The gold is split in groups of four digits, so 123,456,789 must read 1억 2345만 6789.
        using var game = LobbyGame.Start(d => { Veteran(d); d.gold = 123_456_789; d.exp = 4321; d.ticketNum = 1; d.ticketTime = 845; });
        Assert.Equal("1억 2345만 6789 원", game.TextOf("GoldText").Content);
        Assert.Equal("4321", game.TextOf("ExpText").Content);
        Assert.Equal("1 장", game.TextOf("TicketNumText").Content);
        Assert.Equal(LobbyController.TicketColor, game.TextOf("TicketNumText").Color);
        // The timer has ticked once at start-up: 845 became 844, that is 14 minutes 4 seconds.
        Assert.Equal("14 : 04", game.TextOf("TicketTimeText").Content);
        // Two and a half seconds hold two ticks of the timer, so 844 becomes 842, or 14 minutes 2
        // seconds.
        game.Driver.StepSeconds(2.5);
        Assert.Equal("14 : 02", game.TextOf("TicketTimeText").Content);
    }

    [Theory]
    // tickets before, count-down before -> tickets after, count-down right after entering
    [InlineData(3, 0, 2, 900)]    // the first ticket of a full stack starts the 15-minute count-down
    [InlineData(2, 300, 1, 300)]  // a running count-down goes on
    [InlineData(1, 42, 0, 42)]
    public void Entering_the_mine_spends_a_ticket(int before, int timeBefore, int after, int timeAfter)
    {
        using var game = LobbyGame.Start(d => { Veteran(d); d.ticketNum = before; d.ticketTime = timeBefore; });
        // The start-up tick already ran; hold the count-down where the test put it.
        LobbyGame.Data.ticketTime = timeBefore;
        game.Click("GameDoor");
        Assert.Equal(after, LobbyGame.Data.ticketNum);
        // One second of slack, since the count-down may tick once between the click and this line.
        Assert.InRange(LobbyGame.Data.ticketTime, timeAfter - 1, timeAfter);
        Assert.True(game.Main.isChangeScene);
        Assert.Equal(1, game.Main.playerAnimator!.GetInteger("GotoType"));
        Assert.True(game.Main.mainAnimator!.GetBool("isGameStart"));
        // The last ticket changes the label at once: at 0 it also offers the ad.
        Assert.Equal(after == 0 ? "0 장 [광고보기]" : LobbyController.Num(after) + " 장", game.TextOf("TicketNumText").Content);
    }

    [Fact]
    public void With_no_ticket_the_door_asks_for_an_ad_and_spends_nothing()
    {
        using var game = LobbyGame.Start(d => { Veteran(d); d.ticketNum = 0; d.ticketTime = 500; });
        var count = game.TextOf("TicketNumText");
        Assert.Equal("0 장 [광고보기]", count.Content);
        Assert.Equal(LobbyController.NoTicketColor, count.Color);

        // Taken before the click, so the sounds of start-up do not count.
        int entrySounds = game.Played(1);
        game.Click("GameDoor");
        // The click only records the request for a mine ad. The character stays put until the ad
        // has been decided.
        Assert.Equal(1, AdController.ADType);
        Assert.Equal(0, LobbyGame.Data.ticketNum);
        Assert.False(game.Main.isChangeScene);
        Assert.Equal(0, game.Main.playerAnimator!.GetInteger("GotoType"));
        Assert.Equal(entrySounds + 1, game.Played(1));
    }

    [Theory]
    [InlineData(AdMode.Reward, SceneIndex.Mine)]
    [InlineData(AdMode.Fail, SceneIndex.Mine)]     // no ad to be had: the count-down panel, then in all the same
    [InlineData(AdMode.Skip, SceneIndex.Lobby)]
    public void With_no_ticket_the_ad_decides_whether_the_player_goes_down(AdMode ads, int scene)
    {
        using var game = LobbyGame.Start(d => { Veteran(d); d.ticketNum = 0; d.ticketTime = 800; });
        // The outcome of the ad has to be chosen before the door asks for one.
        game.Ads.Mode = ads;
        game.Click("GameDoor");
        // The result is not asserted, because a skipped ad keeps the player in the lobby and the
        // wait then runs its full 25 seconds. The scene is compared afterwards for every case.
        game.Driver.StepUntil(() => game.Scene != SceneIndex.Lobby, 25);
        Assert.Equal(scene, game.Scene);
        // Entry by ad spends nothing, so the count stays at 0 and does not fall to -1.
        Assert.Equal(0, LobbyGame.Data.ticketNum);
        if (scene == SceneIndex.Lobby)
        {
            // After a skip the request is put to -2 and no walk has begun, so the door is free to
            // be tried again.
            Assert.Equal(-2, AdController.ADType);
            Assert.False(game.Main.isChangeScene);
            Assert.Equal(0, game.Main.playerAnimator!.GetInteger("GotoType"));
        }
    }

    [Fact]
    public void Pressing_again_while_the_ad_loads_asks_for_no_second_ad()
    {
        using var game = LobbyGame.Start(d => { Veteran(d); d.ticketNum = 0; d.ticketTime = 800; });
        game.Ads.Mode = AdMode.Reward;
        game.Click("GameDoor");
        game.Driver.Step();
        game.Click("GameDoor"); // the placement is still loading
        Assert.True(game.Driver.StepUntil(() => game.Scene == SceneIndex.Mine, 8));
        // Gives a second ad time to show itself before the history is counted.
        game.Driver.StepSeconds(2);
        Assert.Single(game.Ads.History);
        // The reward was used up by the entry; left standing, it could be taken for another
        // request.
        Assert.False(AdController.isReward);
    }

    [Fact]
    public void The_redraw_confirmed_twice_while_its_ad_loads_plays_one_ad()
    {
        using var game = LobbyGame.Start(Veteran);
        game.Ads.Mode = AdMode.Reward;
        game.Click("QuestButton");
        game.Click("ReSetQuastButton");
        game.Click("ReSetConfirmButton");
        // The second press comes before the game is stepped by the test, while the first request
        // is still waiting.
        game.Click("ReSetConfirmButton");
        Assert.True(game.Driver.StepUntil(() => !game.IsShown("QuastReSetUI"), 3), "the redraw closed its panel");
        game.Driver.StepSeconds(2);
        Assert.Single(game.Ads.History);
        Assert.False(AdController.isReward);
    }

    [Fact]
    public void An_entry_ad_that_pays_after_another_door_was_chosen_is_not_taken()
    {
        using var game = LobbyGame.Start(d => { Veteran(d); d.ticketNum = 0; d.ticketTime = 800; });
        game.Ads.Mode = AdMode.Reward;
        game.Click("GameDoor");
        game.Click("ShopDoor"); // before the ad has loaded
        Assert.True(game.Driver.StepUntil(() => game.Scene == SceneIndex.Shop, 8));
        // A reward standing together with type 1 would be a paid mine entry still waiting to be
        // used. Neither that nor a pending mine request may outlive the choice of the shop.
        Assert.False(AdController.isReward && AdController.ADType == 1);
        Assert.NotEqual(SceneRequest.EnterMine, SceneDirector.Pending);
    }

    [Fact]
    public void During_the_tutorial_the_mine_costs_no_ticket_but_still_needs_one()
    {
        // Started without changes, the save is still in the tutorial and has 3 tickets. The block
        // ends this game before the second one loads its own save.
        using (var game = LobbyGame.Start())
        {
            Assert.True(LobbyGame.Data.isTutorial);
            Assert.Equal(LobbyController.TutorialDoorLabel, game.TextOf("GameDoorText").Content);
            game.Click("GameDoor");
            Assert.Equal(3, LobbyGame.Data.ticketNum);
            Assert.Equal(0, LobbyGame.Data.ticketTime);
            Assert.True(game.Main.isChangeScene);
        }
        using (var game = LobbyGame.Start(d => { d.ticketNum = 0; d.ticketTime = 500; }))
        {
            Assert.True(LobbyGame.Data.isTutorial);
            // The tutorial waives the price but not the check: with 0 tickets the door asks for an
            // ad as it would later on.
            game.Click("GameDoor");
            Assert.Equal(1, AdController.ADType);
            Assert.False(game.Main.isChangeScene);
        }
    }

    [Fact]
    public void A_second_door_during_a_walk_off_is_ignored()
    {
        using var game = LobbyGame.Start(d => { Veteran(d); d.ticketNum = 3; });
        game.Click("GameDoor");
        game.Click("GameDoor");
        game.Click("ShopDoor");
        // Three clicks cost one ticket, 3 to 2, and the walk stays the mine's even though the shop
        // was clicked last.
        Assert.Equal(2, LobbyGame.Data.ticketNum);
        Assert.Equal(1, game.Main.playerAnimator!.GetInteger("GotoType"));
    }

    /// <summary>
    /// The door clicked, the GotoType it must set, and the length of that walk in seconds.
    /// </summary>
    public static TheoryData<string, int, float> Walks => new()
    {
        { "GameDoor", 1, LobbyArt.GotoMineLength },
        { "ShopDoor", 2, LobbyArt.GotoShopLength },
        { "UpgradeDoor", 3, LobbyArt.GotoSmithyLength },
    };

    [Theory, MemberData(nameof(Walks))]
    public void A_door_asks_for_its_scene_when_the_walk_off_ends(string door, int gotoType, float walkLength)
    {
        using var game = LobbyGame.Start(Veteran);
        var player = game.Driver.FindElement("Player");
        // Read before the click, so the whole walk counts towards the distance.
        float x0 = player.Transform.Position.X;
        game.Click(door);
        Assert.Equal(gotoType, game.Main.playerAnimator!.GetInteger("GotoType"));

        // The director acts on the request in the frame it is raised, so its choice of scene shows when.
        var director = game.Driver.Get<SceneDirector>();
        bool Requested() => director.currentSceneIndex != SceneIndex.Lobby;
        // The two waits bracket the end of the walk: 0.2 seconds before it nothing has been
        // requested, 0.1 seconds after it the request is there.
        game.Driver.StepSeconds(walkLength - 0.2);
        Assert.False(Requested());
        game.Driver.StepSeconds(0.3);
        Assert.True(Requested());

        float moved = player.Transform.Position.X - x0;
        // The mine walk goes on at a steady speed, so its distance covers the extra 0.1 seconds
        // too. The other two cover a fixed distance however long the wait is.
        float expected = gotoType switch
        {
            1 => LobbyCharacter.MineWalkSpeed * (walkLength + 0.1f),
            2 => LobbyArt.ShopWalkDistance,
            _ => LobbyArt.SmithyWalkDistance,
        };
        Assert.InRange(moved, expected - 0.15f, expected + 0.15f);
    }

    [Theory]
    [InlineData("GameDoor", false, SceneIndex.Mine)]
    [InlineData("GameDoor", true, SceneIndex.Tutorial)]
    [InlineData("ShopDoor", false, SceneIndex.Shop)]
    [InlineData("UpgradeDoor", false, SceneIndex.Upgrade)]
    public void Each_door_leads_to_its_scene_through_the_director(string door, bool tutorial, int scene)
    {
        using var game = LobbyGame.Start(d => d.isTutorial = tutorial);
        game.Click(door);
        Assert.True(game.Driver.StepUntil(() => game.Scene == scene, 8), $"arrived in scene {game.Scene}");
        // The director saved on the way: the ticket is spent for good.
        var saved = SaveFile.Parse(File.ReadAllBytes(Path.Combine(game.DataPath, "SaveData.json")))!;
        // Read from the file, not from memory. A new game has 3 tickets, and only the mine outside
        // the tutorial takes one, leaving 2.
        Assert.Equal(door == "GameDoor" && !tutorial ? 2 : 3, saved.ticketNum);
    }

    [Theory]
    [InlineData(0, -1, -1, -1)]
    [InlineData(4, 2, 0, 3)]
    [InlineData(1, -1, 4, -1)]
    public void The_character_wears_exactly_the_equipped_items(int pick, int hat, int ring, int pendant)
    {
        // An index of -1 means that nothing of that kind is worn. The pick has no such case here,
        // so its flag is set without a test.
        using var game = LobbyGame.Start(d =>
        {
            Veteran(d);
            d.equipPick = pick; d.equipHat = hat; d.equipRing = ring; d.equipPendant = pendant;
            // Only what is owned can be worn.
            d.hasPicks[pick] = true;
            if (hat != -1) d.hasHats[hat] = true;
            if (ring != -1) d.hasRings[ring] = true;
            if (pendant != -1) d.hasPendants[pendant] = true;
        });
        // The order of the sprites is not that of the parameters: 1 is the pick, 2 the ring, 3 the
        // hat and 4 the pendant.
        var sprites = game.Driver.Get<LobbyCharacter>().sprites;
        var tools = GameData.toolColors;
        Assert.Equal(5, sprites.Length);
        Assert.Equal(tools[pick], sprites[1].Color);
        Assert.True(sprites[1].IsVisible);
        foreach (var (sprite, equipped) in new[] { (sprites[2], ring), (sprites[3], hat), (sprites[4], pendant) })
        {
            // An empty slot must hide its sprite. Its colour is compared only when something is
            // worn, since -1 is no index into the colours.
            Assert.Equal(equipped != -1, sprite.IsVisible);
            if (equipped != -1) Assert.Equal(tools[equipped], sprite.Color);
        }
    }

    [Fact]
    public void The_character_idles_through_its_variations_and_back()
    {
        using var game = LobbyGame.Start(Veteran);
        var animator = game.Main.playerAnimator!;
        var seen = new HashSet<string>();
        // The state is noted after each of 4,800 steps, so even a short variation is caught. The
        // order and number of the variations are left open.
        for (int i = 0; i < 60 * 80; i++)
        {
            game.Driver.Step();
            seen.Add(animator.CurrentStateName);
        }
        Assert.Contains("Idle", seen);
        Assert.Contains("Idle1", seen);
        Assert.Contains("Idle2", seen);
        Assert.Contains("Idle3", seen);
        Assert.Equal(0, animator.GetInteger("GotoType"));
    }
}
