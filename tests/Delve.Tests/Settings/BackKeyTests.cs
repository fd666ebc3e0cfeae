using Delve.Tests.Mine;

namespace Delve.Tests.Settings;

/// <summary>The back key closes the window on top first; only with nothing open does its double press ask to quit.</summary>
public class BackKeyTests
{
    private static bool Open(GameHarness g, string name) => g.IsShown(name);

    [Fact]
    public void Escape_closes_the_topmost_window_first_then_the_double_press_opens_the_quit_panel()
    {
        using var g = TestGame.Start();
        var d = g.Driver;
        var quit = GameData.quitCanvas!;
        // The lobby opens the help book on the first visit: back closes it.
        d.Step();
        Assert.True(Open(g, "InfoObject"));
        d.Tap(KeyCode.Escape);
        Assert.False(Open(g, "InfoObject"));
        Assert.False(quit.ActiveSelf);
        g.Click("QuestButton");
        g.Click("ReSetQuastButton");
        Assert.True(Open(g, "QuastReSetUI"));

        d.Tap(KeyCode.Escape);
        Assert.False(Open(g, "QuastReSetUI"));
        Assert.True(Open(g, "QuastObject")); // the board under it stays
        d.Tap(KeyCode.Escape);
        Assert.False(Open(g, "QuastObject"));
        Assert.False(quit.ActiveSelf); // two presses, but each closed a window

        g.Click("InfoButton");
        d.Tap(KeyCode.GamepadB);
        Assert.False(Open(g, "InfoObject"));

        d.StepSeconds(1.5);
        d.Tap(KeyCode.Escape);
        d.Tap(KeyCode.Escape);
        Assert.True(quit.ActiveSelf);
        // The quit panel is a window too: back is its cancel.
        d.Tap(KeyCode.Escape);
        Assert.False(quit.ActiveSelf);
        Assert.False(g.Host.App.HasQuit);
    }

    [Fact]
    public void The_quit_panel_pauses_the_mine_and_cancel_lets_it_run_on()
    {
        using var g = MineGame.Start();
        var d = g.Driver;
        d.Tap(KeyCode.Escape);
        d.Tap(KeyCode.Escape);
        Assert.True(GameData.quitCanvas!.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);
        float x = g.Player.Transform.Position.X;
        d.Press(KeyCode.D);
        d.StepSeconds(0.5);
        d.Release(KeyCode.D);
        Assert.Equal(x, g.Player.Transform.Position.X);

        Assert.True(d.Click("QuitCancelButton"));
        Assert.Equal(1, Time.TimeScale);
        d.Press(KeyCode.D);
        d.StepSeconds(0.5);
        d.Release(KeyCode.D);
        Assert.True(g.Player.Transform.Position.X > x);
    }

    [Fact]
    public void In_the_mine_back_closes_the_pause_panel_and_the_quit_panel_keeps_the_mine_still_over_it()
    {
        using var g = MineGame.Start();
        var d = g.Driver;
        d.Tap(KeyCode.P);
        Assert.True(g.Hud.isPause);
        d.Tap(KeyCode.Escape);
        Assert.False(g.Hud.isPause);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(GameData.quitCanvas!.ActiveSelf);

        d.StepSeconds(1.5);
        d.Tap(KeyCode.Escape);
        d.Tap(KeyCode.Escape);
        Assert.True(GameData.quitCanvas!.ActiveSelf);
        d.Tap(KeyCode.P); // the pause panel opens under the quit panel
        Assert.True(g.Hud.isPause);
        d.Tap(KeyCode.Escape); // the pause panel was opened last: it goes first
        Assert.False(g.Hud.isPause);
        Assert.True(GameData.quitCanvas!.ActiveSelf);
        Assert.Equal(0, Time.TimeScale); // still held by the quit panel
        d.Tap(KeyCode.Escape);
        Assert.False(GameData.quitCanvas!.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }
}
