/*
 * Runs the ad controller on a small host and steps the clock to see how a request ends. ADShow
 * starts an ad, and its verdict arrives later in the controller's static state: isReward is raised
 * for a payout, or ADType becomes -1 for a skip. The game's screens collect that verdict once,
 * through TakeReward or TakeSkip. A failed load is not a refusal, since it shows a count-down
 * panel and then pays.
 */
namespace Delve.Tests.Flow;

/// <summary>The rewarded-ad controller over the desktop's ad service, in each of the service's modes.</summary>
public class AdControllerTests
{
    private static FlowHost Start(AdMode mode) => FlowHost.Start(() => AdController.Create(), mode);

    /// <summary>
    /// A payout keeps the requested kind so that the right screen can claim it, while a skip
    /// overwrites it with -1.
    /// </summary>
    public static TheoryData<AdMode, bool, int> Modes => new()
    {
        // mode, paid out, kind afterwards
        { AdMode.Watch, true, 2 },
        { AdMode.Reward, true, 2 },
        { AdMode.Skip, false, -1 },
        { AdMode.Fail, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_ad_mode_ends_the_ad_its_way(AdMode mode, bool paid, int kind)
    {
        using var game = Start(mode);
        game.Driver.Step();
        // Kind 2 differs from the skip marker and from the default of 0, so a kind that was lost
        // would be noticed.
        AdController.ADShow(2);
        // The longest way is the failed ad's count-down of 15.9 s after the load.
        game.Driver.StepUntil(() => AdController.isReward || AdController.ADType == -1, maxSeconds: 20);
        Assert.Equal(paid, AdController.isReward);
        Assert.Equal(kind, AdController.ADType);
        Assert.Single(game.Ads.History);
        // Whichever way the ad ended, the game must not be left paused.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Watching_plays_the_card_for_five_seconds_of_real_time_with_the_game_paused()
    {
        using var game = Start(AdMode.Watch);
        AdController.ADShow(0);
        Assert.True(game.Driver.StepUntil(() => game.Ads.IsShowing, 2));
        Assert.Equal("보상까지 5초", game.Driver.FindElement("AdCountdown").GetComponent<Text>()!.Content);
        // With the time scale at 0, scaled time stands still, so the card's count-down has to run
        // on real time.
        Assert.Equal(0f, Time.TimeScale);

        game.Driver.StepSeconds(4.9);
        Assert.False(AdController.isReward);
        // The remaining time is rounded up, so the last 0.1 s still reads as 1. The reward comes
        // once the full five seconds are over.
        Assert.Equal("보상까지 1초", game.Driver.FindElement("AdCountdown").GetComponent<Text>()!.Content);
        game.Driver.StepSeconds(0.2);
        Assert.True(AdController.isReward);
        Assert.False(game.Ads.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        // The overlay leaves the scene a frame after the ad ends, so it is looked for only after
        // one more step.
        game.Driver.Step();
        Assert.Null(game.Driver.Find("LocalAdOverlay"));
    }

    [Fact]
    public void The_skip_button_ends_the_ad_without_a_reward()
    {
        using var game = Start(AdMode.Watch);
        AdController.ADShow(0);
        Assert.True(game.Driver.StepUntil(() => game.Ads.IsShowing, 2));
        game.Driver.StepSeconds(1);
        Assert.True(game.Driver.Click("AdSkipButton"));
        Assert.False(AdController.isReward);
        Assert.Equal(-1, AdController.ADType);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_skip_after_a_payout_leaves_the_kind_alone()
    {
        using var game = Start(AdMode.Reward);
        AdController.ADShow(1);
        Assert.True(game.Driver.StepUntil(() => AdController.isReward, 2));

        // The reward is not consumed yet when a second ad is asked for and skipped.
        game.Ads.Mode = AdMode.Skip;
        // The second request sets the kind to 0 while the first reward is still waiting. Its skip
        // would normally write -1, but an uncollected reward keeps the kind in place.
        AdController.ADShow(0);
        Assert.True(game.Driver.StepUntil(() => game.Ads.History.Count == 2, 2));
        Assert.Equal(AdResult.Skipped, game.Ads.History[1].result);
        Assert.True(AdController.isReward);
        Assert.Equal(0, AdController.ADType);
    }

    [Fact]
    public void A_failed_ad_counts_down_from_15_to_0_on_its_panel_and_then_pays()
    {
        using var game = Start(AdMode.Fail);
        AdController.ADShow(0);
        Assert.True(game.Driver.StepUntil(() => AdController.isShowFailToLoad, 2));
        Assert.True(game.Logged("광고 로드 실패"));
        var panel = AdController.LivePanel!;
        Assert.True(panel.Canvas.IsActive);
        Assert.Equal(Color.White, panel.Face.Color);
        Assert.Equal(Color.Black, panel.Line.Color);
        // The panel's canvas hangs under the controller's plain object and still covers the screen.
        Assert.Equal(new Vector2(640, 360), panel.Face.RectTransform.ScreenRect.Center);
        // A point near the corner must hit the panel's background, which shows that the panel
        // takes clicks over the whole screen and not just around its text.
        Assert.Equal(panel.Background.GameObject, game.Host.UI.Raycast(new Vector2(20, 20)));

        var shown = new List<string>();
        int frames = 0;
        // The limit of 1200 frames is 20 seconds at 60 frames per second, so a count-down that
        // never pays fails the test instead of hanging it.
        while (!AdController.isReward && frames++ < 20 * 60)
        {
            game.Driver.Step();
            var t = panel.Line.Content;
            // Only changes are recorded, so the list holds each second once, however many frames
            // it stays on the panel.
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
        }
        Assert.True(AdController.isReward);
        Assert.Equal("현재 불러올 광고가 없습니다.\n[15초]", shown[0]);
        Assert.Equal("현재 불러올 광고가 없습니다.\n[0초]", shown[^1]);
        // The time left is rounded down: 15.9 s starts as 15 and the last 0.9 s reads 0, which
        // makes 16 texts from 15 to 0.
        Assert.Equal(16, shown.Count);
        // 15.9 s at 60 frames per second is 954 frames, with two frames of tolerance on either
        // side.
        Assert.InRange(frames, 15.9 * 60 - 2, 15.9 * 60 + 2);

        Assert.False(AdController.isShowFailToLoad);
        Assert.False(panel.Canvas.IsActive);
        Assert.Equal(0f, panel.Face.Color.A);
        Assert.Equal(0f, panel.Line.Color.A);
    }

    [Theory]
    [InlineData(AdMode.Reward)]
    [InlineData(AdMode.Skip)]
    [InlineData(AdMode.Fail)]
    public void A_request_while_an_ad_is_pending_is_ignored_until_its_verdict(AdMode mode)
    {
        using var game = Start(mode);
        game.Driver.Step();
        Assert.False(game.Ads.IsReady(AdController.adTypeID)); // still loading
        // A request made while the ad is still loading is accepted and waits for it. The return
        // value tells the caller whether the request was taken.
        Assert.True(AdController.ADShow(2));
        game.Driver.Step();
        Assert.False(AdController.ADShow(0));
        // The refused request must not overwrite the kind, or the reward would go to the wrong
        // claimant.
        Assert.Equal(2, AdController.ADType);

        // The failed ad's count-down is part of the pending ad: nothing new until it has paid.
        Assert.True(game.Driver.StepUntil(() => AdController.isReward || AdController.ADType == -1, 20));
        Assert.Single(game.Ads.History);
        // Asking by kind claims the reward only if one was paid for that kind, so after a skip the
        // answer is false.
        Assert.Equal(mode != AdMode.Skip, AdController.TakeReward(2));
        Assert.Equal(mode == AdMode.Skip, AdController.TakeSkip());
        // Collecting a skip clears it, so the second call finds nothing.
        Assert.False(AdController.TakeSkip());

        // Once the verdict is in, the next request is served.
        game.Ads.Mode = AdMode.Reward;
        Assert.True(AdController.ADShow(0));
        Assert.True(game.Driver.StepUntil(() => AdController.isReward, 3));
        Assert.Equal(2, game.Ads.History.Count);
        // Without an argument TakeReward returns the kind that was paid. Here 0 is a real kind and
        // null means that nothing is waiting, so the two must not be confused.
        Assert.Equal(0, AdController.TakeReward());
        Assert.Null(AdController.TakeReward());
    }

    [Fact]
    public void The_service_gets_the_game_identifier_and_test_mode_of_the_settings()
    {
        using var game = Start(AdMode.Watch);
        game.Driver.Step();
        Assert.True(game.Ads.IsInitialized);
        Assert.Equal(game.Host.Services.Settings.AdGameId, game.Ads.GameId);
        Assert.Equal("delve-desktop", AdController.projectID);
        Assert.False(game.Ads.TestMode);
        // The count-down test's frame window and the 20-second limits in this class rest on this
        // length, so they need adjusting if it changes.
        Assert.Equal(15.9f, AdController.showFailToLoadTime);
    }
}
