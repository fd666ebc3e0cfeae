using Delve.Tests.Mine;

namespace Delve.Tests.Settings;

/// <summary>The mine's touch pads follow the on-screen controls setting and, in the automatic mode, the last input.</summary>
public class OnScreenPadsTests
{
    private static readonly string[] Pads = [MineScene.LeftMoveName, MineScene.RightMoveName, MineScene.JumpLeftName, MineScene.JumpRightName, MineScene.AimPadName];

    private static bool AllShown(MineGame g) => Pads.All(p => g.ImageOf(p).IsVisible);
    private static bool NoneShown(MineGame g) => !Pads.Any(p => g.ImageOf(p).IsVisible);

    [Fact]
    public void Automatic_hides_the_pads_after_a_key_a_gamepad_or_a_click_in_the_world_and_shows_them_for_touch()
    {
        using var g = MineGame.Start();
        var d = g.Driver;
        Assert.True(AllShown(g)); // nothing pressed yet: as on a phone
        d.Tap(KeyCode.D);
        d.Step();
        Assert.True(NoneShown(g));
        // A hidden pad cannot be pressed: the press goes to the world.
        Assert.False(d.Click(MineScene.JumpLeftName));

        d.TouchDown(new Vector2(640, 360));
        d.Step();
        d.PointerUp();
        d.Step();
        Assert.True(AllShown(g));

        // Pressing a pad with the mouse keeps them; the mouse over the world hides them.
        g.Click(MineScene.JumpLeftName);
        Assert.True(AllShown(g));
        d.PressAt(new Vector2(640, 500));
        d.ReleasePointer();
        Assert.True(NoneShown(g));

        d.TouchDown(new Vector2(640, 360));
        d.Step();
        d.PointerUp();
        d.Step();
        d.Press(KeyCode.GamepadA);
        d.Step();
        d.Release(KeyCode.GamepadA);
        d.Step();
        Assert.True(NoneShown(g));
    }

    [Theory]
    [InlineData(PadMode.Always, true)]
    [InlineData(PadMode.Never, false)]
    public void Always_and_never_ignore_the_last_input(PadMode mode, bool shown)
    {
        using var g = MineGame.Start();
        GameSettings.Current.OnScreenControls = mode;
        var d = g.Driver;
        d.Tap(KeyCode.D);
        d.Step();
        Assert.Equal(shown, AllShown(g));
        Assert.Equal(!shown, NoneShown(g));
        d.TouchDown(new Vector2(640, 360));
        d.Step();
        d.PointerUp();
        d.Step();
        Assert.Equal(shown, AllShown(g));
    }

    [Fact]
    public void With_the_pads_hidden_the_keyboard_and_the_mouse_still_play()
    {
        using var g = MineGame.Start();
        GameSettings.Current.OnScreenControls = PadMode.Never;
        var d = g.Driver;
        d.Step();
        float x = g.Player.Transform.Position.X;
        d.Press(KeyCode.D);
        d.StepSeconds(0.5f);
        d.Release(KeyCode.D);
        Assert.True(g.Player.Transform.Position.X > x + 0.5f);
        // The mouse held over the world aims, as the aiming pad's knob at its rim.
        d.PressAtWorld(g.Player.Transform.Position + new Vector3(0, -1, 0));
        d.Step();
        Assert.True(g.Dig.isStartDetect);
        d.ReleasePointer();
    }
}
