using Delve.Tests.Mine;

namespace Delve.Tests.Settings;

/// <summary>The settings screen driven as a player does: the mouse, the keyboard and a gamepad.</summary>
public class SettingsScreenTests
{
    private static TestGame Lobby()
    {
        var g = TestGame.Start();
        g.Driver.Step();
        g.Driver.Tap(KeyCode.Escape); // the help book the first visit opens
        g.Click(LobbyScene.SettingsButtonName);
        Assert.True(SettingsScreen.IsOpen);
        return g;
    }

    private static string Shown(GameHarness g, string element) => g.Content(element + "Text");

    [Fact]
    public void The_keyboard_moves_changes_and_closes_and_the_choices_are_kept_across_a_restart()
    {
        using var g = Lobby();
        var d = g.Driver;
        var screen = SettingsScreen.Current!;
        Assert.Equal(("MusicVolume", 0), screen.Focused);
        d.Tap(KeyCode.LeftArrow);
        d.Tap(KeyCode.LeftArrow);
        Assert.Equal(90, GameSettings.Current.MusicVolume);
        Assert.Equal(0.9f, g.Host.Audio.MusicLevel, 3); // at once, with the screen still open
        Assert.Equal("90%", Shown(g, "MusicVolumeValue"));

        d.Tap(KeyCode.DownArrow);
        d.Tap(KeyCode.DownArrow);
        Assert.Equal(("FullScreen", 0), screen.Focused);
        d.Tap(KeyCode.Enter);
        Assert.True(GameSettings.Current.FullScreen);
        Assert.Equal("전체 화면", Shown(g, "FullScreenValue"));
        d.Tap(KeyCode.DownArrow);
        d.Tap(KeyCode.RightArrow);
        Assert.Equal((1600, 900), (GameSettings.Current.WindowWidth, GameSettings.Current.WindowHeight));
        d.Tap(KeyCode.DownArrow);
        d.Tap(KeyCode.RightArrow);
        Assert.Equal(PadMode.Always, GameSettings.Current.OnScreenControls);
        d.Tap(KeyCode.DownArrow);
        d.Tap(KeyCode.Enter);
        Assert.False(GameSettings.Current.ScreenShake);
        d.Tap(KeyCode.UpArrow);
        d.Tap(KeyCode.UpArrow);
        d.Tap(KeyCode.UpArrow);
        d.Tap(KeyCode.UpArrow);
        d.Tap(KeyCode.UpArrow);
        d.Tap(KeyCode.UpArrow); // wraps from the top to the bottom buttons
        Assert.Equal("Buttons", screen.Focused.Line);

        d.Tap(KeyCode.Escape);
        Assert.False(SettingsScreen.IsOpen);
        Assert.False(GameData.quitCanvas!.ActiveSelf);

        g.Restart();
        var s = GameSettings.Current;
        Assert.Equal((90, true, 1600, 900, PadMode.Always, false), (s.MusicVolume, s.FullScreen, s.WindowWidth, s.WindowHeight, s.OnScreenControls, s.ScreenShake));
    }

    [Fact]
    public void The_window_size_offers_only_sizes_that_fit_the_screen()
    {
        using var g = Lobby();
        g.Host.App.UsableDisplay = new DisplayArea(0, 0, 1280, 720);
        var seen = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            g.Click("WindowSizeValue");
            seen.Add((GameSettings.Current.WindowWidth, GameSettings.Current.WindowHeight));
        }
        Assert.Equal([(960, 540), (1280, 720), (960, 540), (1280, 720)], seen);
        Assert.Equal("1280 x 720", Shown(g, "WindowSizeValue"));

        // A larger screen offers the larger sizes again.
        g.Host.App.UsableDisplay = new DisplayArea(0, 0, 1920, 1050);
        g.Click("WindowSizeValue");
        Assert.Equal((1600, 900), (GameSettings.Current.WindowWidth, GameSettings.Current.WindowHeight));
        g.Click("WindowSizeValue");
        Assert.Equal((960, 540), (GameSettings.Current.WindowWidth, GameSettings.Current.WindowHeight));
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720, 1280, 720, 0, 0)]        // a 720p screen without panels: the window fills it
    [InlineData(1024, 768, 1280, 720, 960, 540, 32, 114)]      // too wide: the largest that fits, in the middle
    [InlineData(1920, 1040, 2560, 1440, 1600, 900, 160, 70)]   // kept from a larger screen, on a screen with a task bar
    [InlineData(800, 500, 1280, 720, 800, 450, 0, 25)]         // smaller than every size: the largest 16:9 that fits
    public void A_window_kept_from_a_larger_screen_shrinks_to_fit_and_is_centred(int screenW, int screenH, int askedW, int askedH,
        int w, int h, int x, int y)
    {
        var area = new DisplayArea(0, 0, screenW, screenH);
        var size = WindowSizes.Fitted((askedW, askedH), area);
        Assert.Equal((w, h), size);
        Assert.Equal((x, y), WindowSizes.Centred(size, area));
        Assert.Equal((askedW, askedH), WindowSizes.Fitted((askedW, askedH), null));
        Assert.All(WindowSizes.Offered(area), z => Assert.True(WindowSizes.Fits(z, area) || WindowSizes.Offered(area).Length == 1));
    }

    [Fact]
    public void Rebinding_by_pressing_the_new_key_moves_it_from_the_action_that_had_it()
    {
        using var g = Lobby();
        var d = g.Driver;
        g.Click("KeyJumpSlot0");
        Assert.True(SettingsScreen.IsCapturing);
        Assert.True(g.IsShown(SettingsScreen.CapturePromptName));
        d.Tap(KeyCode.GamepadY); // a button does not fit a key's slot: still waiting
        Assert.True(SettingsScreen.IsCapturing);
        d.Tap(KeyCode.D);
        Assert.False(SettingsScreen.IsCapturing);
        Assert.Equal("D", Shown(g, "KeyJumpSlot0"));
        Assert.Equal("-", Shown(g, "KeyWalkRightSlot0")); // the loser shows it unbound
        Assert.Contains("오른쪽으로 이동", g.Content(SettingsScreen.MessageName));
        Assert.Equal(KeyCode.D, GameSettings.Current.Bindings.Get(GameAction.Jump, 0));

        // Escape cancels a capture and leaves the key and the screen as they were.
        g.Click("KeyDigSlot1");
        d.Tap(KeyCode.Escape);
        Assert.False(SettingsScreen.IsCapturing);
        Assert.True(SettingsScreen.IsOpen);
        Assert.Equal(KeyCode.None, GameSettings.Current.Bindings.Get(GameAction.Dig, 1));

        g.Click(SettingsScreen.DefaultsName);
        Assert.Equal("W", Shown(g, "KeyJumpSlot0"));
        Assert.Equal("D", Shown(g, "KeyWalkRightSlot0"));

        g.Click("KeyJumpSlot0");
        d.Tap(KeyCode.K);
        g.Click(SettingsScreen.CloseName);
        g.Restart();
        Assert.Equal(KeyCode.K, GameSettings.Current.Bindings.Get(GameAction.Jump, 0));
    }

    [Fact]
    public void A_gamepad_moves_with_the_d_pad_presses_with_A_binds_B_to_a_pad_slot_and_backs_out_with_B()
    {
        using var g = Lobby();
        var d = g.Driver;
        var screen = SettingsScreen.Current!;
        for (int i = 0; i < 5; i++) d.Tap(KeyCode.GamepadDPadDown);
        Assert.Equal(("ScreenShake", 0), screen.Focused);
        d.Tap(KeyCode.GamepadA);
        Assert.False(GameSettings.Current.ScreenShake);

        // down to the jump line, right to its first gamepad cell, A to bind: B is then a button like any other
        d.Tap(KeyCode.GamepadDPadDown); // prompts
        d.Tap(KeyCode.GamepadDPadDown); // language
        d.Tap(KeyCode.GamepadDPadDown); // name
        d.Tap(KeyCode.GamepadDPadDown); // walk left
        d.Tap(KeyCode.GamepadDPadDown); // walk right
        d.Tap(KeyCode.GamepadDPadDown); // jump
        d.Tap(KeyCode.GamepadDPadRight);
        d.Tap(KeyCode.GamepadDPadRight);
        Assert.Equal(("KeyJump", 2), screen.Focused);
        d.Tap(KeyCode.GamepadA);
        Assert.True(SettingsScreen.IsCapturing);
        d.Tap(KeyCode.GamepadB);
        Assert.False(SettingsScreen.IsCapturing);
        Assert.True(SettingsScreen.IsOpen);
        Assert.Equal(KeyCode.GamepadB, GameSettings.Current.Bindings.Get(GameAction.Jump, 2));
        Assert.Equal(KeyCode.None, GameSettings.Current.Bindings.Get(GameAction.Back, 2));

        d.Tap(KeyCode.GamepadBack); // back's other button closes the screen
        Assert.False(SettingsScreen.IsOpen);
    }

    [Fact]
    public void From_the_pause_panel_the_screen_opens_over_it_and_back_returns_to_the_pause()
    {
        using var g = MineGame.Start();
        var d = g.Driver;
        d.Tap(KeyCode.P);
        g.Click(RunHud.PauseSettingsName);
        Assert.True(SettingsScreen.IsOpen);
        Assert.False(g.IsShown("PlayerName")); // the leaderboard name is changed in the lobby
        d.Tap(KeyCode.P); // the pause key does not reach the pause panel under the screen
        Assert.True(g.Hud.isPause);
        d.Tap(KeyCode.RightArrow);
        d.Tap(KeyCode.Escape);
        Assert.False(SettingsScreen.IsOpen);
        Assert.True(g.Hud.isPause);
        Assert.Equal(0, Time.TimeScale);
        d.Tap(KeyCode.Escape);
        Assert.False(g.Hud.isPause);
    }
}
