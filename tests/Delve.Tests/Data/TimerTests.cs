namespace Delve.Tests.Data;

/// <summary>The once-a-second timer and the buff panel it drives.</summary>
public class TimerTests
{
    /// <summary>
    /// Runs frames until the timer has ticked n more times. Every tick raises the mine's buff request, which
    /// nothing in the lobby clears (the lobby serves its own requests in the frame of the tick).
    /// </summary>
    private static void Ticks(HeadlessDriver driver, int n)
    {
        for (int seen = 0; seen < n;)
        {
            Miner.isIconTimeSet = false;
            driver.Step();
            if (Miner.isIconTimeSet) seen++;
        }
    }

    [Fact]
    public void A_ticket_arrives_on_the_901st_tick_and_a_full_count_rests_at_zero()
    {
        using var game = TestGame.Start();
        var d = GameData.saveData;
        d.ticketNum = 2; d.ticketTime = 900;
        Ticks(game.Driver, 1);
        Assert.Equal((2, 899), (d.ticketNum, d.ticketTime));
        // Every tick takes one second off, so the countdown is skipped to its last seconds: the boundary is
        // then a few ticks away instead of fifteen minutes of lobby frames.
        d.ticketTime = 3;
        Ticks(game.Driver, 3);
        Assert.Equal((2, 0), (d.ticketNum, d.ticketTime));
        Ticks(game.Driver, 1);
        Assert.Equal((3, 900), (d.ticketNum, d.ticketTime));
        Ticks(game.Driver, 1);
        Assert.Equal((3, 0), (d.ticketNum, d.ticketTime));
    }

    [Fact]
    public void Ticks_come_once_a_second_plus_a_frame_and_stand_still_at_time_scale_zero()
    {
        using var game = TestGame.Start();
        var d = GameData.saveData;
        d.ticketNum = 0; d.ticketTime = 500;
        Ticks(game.Driver, 1);
        long first = Time.FrameCount;
        Ticks(game.Driver, 1);
        Assert.Equal(61, Time.FrameCount - first);

        int time = d.ticketTime;
        Time.TimeScale = 0;
        Miner.isIconTimeSet = false;
        game.Driver.StepSeconds(30);
        Assert.False(Miner.isIconTimeSet);
        Assert.Equal(time, d.ticketTime);

        Time.TimeScale = 1;
        Ticks(game.Driver, 3);
        Assert.Equal(time - 3, d.ticketTime);
    }

    [Theory]
    [InlineData(1200, 1199)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(1201, 1201)] // only a clock set back makes it longer, and only the real clock wears that down
    public void The_roulette_cooldown_counts_down_only_within_its_length(int before, int after)
    {
        using var game = TestGame.Start();
        GameData.saveData.rouletteTime = before;
        Ticks(game.Driver, 1);
        Assert.Equal(after, GameData.saveData.rouletteTime);
    }

    /// <summary>
    /// The lobby's own buff panel, taken before the lobby's first frame so it is built with the buffs the test
    /// set. The help book counts as already seen in this run, so it does not open over the panel.
    /// </summary>
    private static BuffPanel AddPanel()
    {
        LobbyController.isInitInfo = true;
        return GameObject.FindObjectOfType<LobbyController>()!.buffPanel;
    }

    [Fact]
    public void A_buff_leaves_the_panel_on_its_1800th_tick_its_overlay_almost_full_before()
    {
        using var game = TestGame.Start();
        var d = GameData.saveData;
        d.hasIcons[6] = true; d.iconsTime[6] = 1800;
        d.hasIcons[9] = true; d.iconsTime[9] = 3000;
        var panel = AddPanel();
        game.Driver.Step(); // the first tick comes with the first frame
        Assert.Equal([6, 9], panel.icons.Select(i => i.iconCode));
        var first = panel.icons[0];
        Assert.Equal("채광 속도 1단계", first.texts[0].Content);
        Assert.Equal("30분 동안 곡괭이 채광 속도 25% 증가", first.texts[1].Content);

        Assert.Equal(1799, d.iconsTime[6]);

        // Every tick takes one second off, so the half hour is skipped to its last two seconds: the end is
        // then a tick away instead of half an hour of lobby frames.
        d.iconsTime[6] = 2;
        Ticks(game.Driver, 1);
        game.Driver.Step();
        Assert.Equal((true, 1), (d.hasIcons[6], d.iconsTime[6])); // 1799 ticks
        Assert.Equal(1f - 1f / 1800f, first.images[1].FillAmount, 1e-6f);
        Assert.Equal(2, panel.icons.Count);

        Ticks(game.Driver, 1);
        game.Driver.Step();
        Assert.False(d.hasIcons[6]);
        Assert.Equal([9], panel.icons.Select(i => i.iconCode));
        Assert.True(first.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<TouchIcon>());
        Assert.False(GameData.isChangedIcons);
    }

    [Fact]
    public void Tapping_an_icon_opens_its_bubble_with_the_time_and_tapping_again_or_elsewhere_closes_it()
    {
        using var game = TestGame.Start();
        var d = GameData.saveData;
        d.hasIcons[4] = true; d.iconsTime[4] = 1799;
        var panel = AddPanel();
        game.Driver.Step();
        var icon = panel.icons.Single();
        var bubble = icon.Transform.Find(TouchIcon.BubbleName)!.GameObject;
        Assert.False(bubble.ActiveSelf);

        Assert.True(game.Driver.Click("BuffIcon"));
        Assert.True(icon.isOpenInfo);
        Assert.True(bubble.ActiveSelf);
        Assert.Same(icon, TouchIcon.instance);
        Assert.Equal("[29 : 58]", icon.texts[2].Content); // the first frame's tick took a second

        Ticks(game.Driver, 2);
        game.Driver.Step();
        Assert.Equal("[29 : 56]", icon.texts[2].Content); // an open bubble keeps its time up to date

        game.Driver.Click("BuffIcon");
        Assert.False(bubble.ActiveSelf);

        game.Driver.Click("BuffIcon");
        Assert.True(bubble.ActiveSelf);
        game.Driver.PressAt(new Vector2(1200, 100));
        game.Driver.ReleasePointer();
        Assert.False(icon.isOpenInfo);
        Assert.False(bubble.ActiveSelf);
    }

    [Theory]
    [InlineData(1799, "[29 : 59]")]
    [InlineData(1800, "[30 : 00]")]
    [InlineData(61, "[01 : 01]")]
    [InlineData(9, "[00 : 09]")]
    [InlineData(0, "[00 : 00]")]
    public void The_remaining_time_reads_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, Icon.TimeText(seconds));
}
