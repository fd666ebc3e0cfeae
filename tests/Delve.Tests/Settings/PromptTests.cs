using Delve.Tests.Mine;

namespace Delve.Tests.Settings;

/// <summary>The key hint and the tutorial name the keys as bound now, on the device the player uses.</summary>
public class PromptTests
{
    [Fact]
    public void The_key_hint_names_the_bound_keys_and_follows_the_device()
    {
        using var g = MineGame.Start(setup: _ => GameSettings.Current.Bindings.Bind(GameAction.Jump, 0, KeyCode.K));
        var hint = g.Content("KeyHintText");
        Assert.Contains("점프 K/Space", hint);
        Assert.Contains("채굴 J + 방향", hint);
        Assert.Contains("일시정지 P", hint);

        g.Driver.Tap(KeyCode.GamepadA); // a gamepad is used: the hint speaks of its buttons
        g.Driver.Step();
        hint = g.Content("KeyHintText");
        Assert.Contains("점프 A", hint);
        Assert.Contains("채굴 RT/X", hint);
        Assert.Contains("일시정지 Start", hint);
        Assert.DoesNotContain("마우스", hint);

        GameSettings.Current.Prompts = PromptMode.Keyboard; // the setting overrides the last device
        g.Driver.Step();
        Assert.Contains("점프 K/Space", g.Content("KeyHintText"));
    }

    private static void GoTo(TutorialGame t, int step)
    {
        MapManager.tutorialIndex = step;
        MapManager.isTutorialChange = true;
        t.Driver.Step(2);
    }

    [Fact]
    public void Tutorial_steps_that_bring_in_a_control_show_its_key_and_the_corner_steps_point_at_it()
    {
        using var t = TutorialGame.Start();
        Assert.False(t.IsShown(TutorialPrompts.PromptName)); // step 0 brings in nothing
        t.Next();
        t.Next();
        Assert.Equal(2, t.Step);
        Assert.Equal(RunHud.TutorialMessages[2], t.Message);
        // Played by touch (the pads shown) the keys are not named; once a key is used they are.
        Assert.False(t.IsShown(TutorialPrompts.PromptName));
        t.Driver.Tap(KeyCode.A);
        t.Driver.Step();
        Assert.Equal(RunHud.KeyboardMessages[2], t.Message);
        Assert.Equal("[ P ] 일시 정지", t.Content(TutorialPrompts.PromptName + "Text"));
        Assert.True(t.IsShown(TutorialPrompts.PauseArrowName));

        GameSettings.Current.Prompts = PromptMode.Gamepad;
        t.Driver.Step();
        Assert.Equal("[ Start ] 일시 정지", t.Content(TutorialPrompts.PromptName + "Text"));
        GameSettings.Current.Prompts = PromptMode.Automatic;

        GoTo(t, 3);
        Assert.False(t.IsShown(TutorialPrompts.PauseArrowName));
        Assert.Contains("[ A/← / D/→ ] 좌우로 이동", t.Content(TutorialPrompts.PromptName + "Text"));
        GoTo(t, 5);
        Assert.Contains("[ J ] + 방향키로 채굴", t.Content(TutorialPrompts.PromptName + "Text"));
        Assert.False(t.IsShown(TutorialPrompts.AimArrowName)); // keys hid the pads: nothing to point at
        // Touched again, the pads come back and the arrow points at the aiming pad.
        t.Driver.TouchDown(new Vector2(640, 600));
        t.Driver.Step();
        t.Driver.PointerUp();
        t.Driver.Step();
        Assert.True(t.IsShown(TutorialPrompts.AimArrowName));
        Assert.False(t.IsShown(TutorialPrompts.PromptName));
    }

    [Fact]
    public void The_two_misspellings_are_mended_in_everything_the_player_reads()
    {
        var texts = Delve.Tests.Platform.EngineContentTests.Literals(typeof(RunHud).Assembly);
        Assert.DoesNotContain(texts, m => m.Contains("휙득") || m.Contains("좌우롤"));
        Assert.Contains("좌우로 움직일 수 있습니다.", RunHud.TutorialMessages[3]);
        Assert.Contains("광물을 파괴해 획득하세요.", RunHud.TutorialMessages[5]);
    }
}
