/*
 * Drives a FadeUI panel, made of an image and a child text, through its hold and its fade by
 * stepping a headless game. SetFade takes the hold and then the fade's length, both in seconds,
 * and the tests read the result from the alpha of the two graphics. Show must come before SetFade,
 * since it puts back the alpha that an earlier fade has used up.
 */
namespace Delve.Tests.Flow;

/// <summary>Message panels that hold, then fade out.</summary>
public class FadeUITests
{
    private static FlowHost Start() => FlowHost.Start(() =>
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = GameObject.CreateUI("Panel", canvas.Transform);
        panel.AddComponent<Image>();
        var label = GameObject.CreateUI("Label", panel.Transform);
        label.AddComponent<Text>();
        panel.AddComponent<FadeUI>();
    });

    private static (FadeUI fade, Image image, Text text) Panel(FlowHost game)
    {
        var panel = game.Driver.FindElement("Panel");
        return (panel.GetComponent<FadeUI>()!, panel.GetComponent<Image>()!, game.Driver.FindElement("Label").GetComponent<Text>()!);
    }

    /// <summary>
    /// The text gets three different colour channels, so a fade that touched more than alpha would
    /// show.
    /// </summary>
    private static void Show(Image image, Text text, float imageAlpha = 1)
    {
        image.Color = new Color(1, 1, 1, imageAlpha);
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1);
    }

    [Fact]
    public void A_message_holds_then_fades_out_at_the_given_pace_keeping_its_colour()
    {
        using var game = Start();
        game.Driver.Step();
        var (fade, image, text) = Panel(game);
        Show(image, text);
        fade.SetFade(1, 1.5f);

        game.Driver.StepSeconds(1);
        Assert.Equal(1f, image.Color.A);
        game.Driver.StepSeconds(0.75);
        // The hold used up the first second, so 0.75 s of a 1.5 s fade are done: 1 - 0.75 / 1.5 =
        // 0.5.
        Assert.InRange(image.Color.A, 0.47f, 0.53f);
        Assert.Equal(image.Color.A, text.Color.A);
        Assert.Equal((0.2f, 0.4f, 0.6f), (text.Color.R, text.Color.G, text.Color.B));

        game.Driver.StepSeconds(1);
        Assert.True(image.Color.A <= 0);
        // The last frame may carry alpha a little below zero, so the end values are kept and
        // compared exactly to show that nothing changes them any more.
        var end = (image.Color.A, text.Color.A);
        game.Driver.StepSeconds(1);
        Assert.Equal(end, (image.Color.A, text.Color.A));
    }

    [Fact]
    public void The_fade_stops_for_the_whole_panel_once_its_faintest_graphic_is_gone()
    {
        using var game = Start();
        game.Driver.Step();
        var (fade, image, text) = Panel(game);
        Show(image, text, imageAlpha: 0.5f);
        fade.SetFade(0, 1);

        game.Driver.StepSeconds(2);
        // Alpha falls at one pace whatever it started from: in a 1 s fade the image's 0.5 is gone
        // after 0.5 s, when the text still has about 0.5.
        Assert.True(image.Color.A <= 0);
        // The text lost what the background lost, plus the one frame in which the stop was noticed.
        Assert.InRange(text.Color.A, 0.45f, 0.5f);
        float left = text.Color.A;
        game.Driver.StepSeconds(1);
        Assert.Equal(left, text.Color.A);
    }

    [Fact]
    public void A_second_message_during_a_running_fade_fades_at_once_without_a_new_hold()
    {
        using var game = Start();
        game.Driver.Step();
        var (fade, image, text) = Panel(game);
        Show(image, text);
        fade.SetFade(1, 1.5f);
        game.Driver.StepSeconds(1.5); // half faded

        Show(image, text);
        fade.SetFade(1, 1.5f);
        game.Driver.Step();
        Assert.True(image.Color.A < 1, "the new message began fading in its first frame");
        game.Driver.StepSeconds(0.75);
        // One frame and 0.75 s of fading leave 1 - 0.767 / 1.5 = 0.49; a new hold would have left
        // 1.
        Assert.InRange(image.Color.A, 0.45f, 0.52f);
    }

    [Fact]
    public void Once_a_fade_has_ended_the_next_message_gets_its_hold_again()
    {
        using var game = Start();
        game.Driver.Step();
        var (fade, image, text) = Panel(game);
        Show(image, text);
        fade.SetFade(0, 0.5f);
        game.Driver.StepSeconds(1);

        Show(image, text);
        fade.SetFade(1, 1.5f);
        game.Driver.StepSeconds(0.9);
        // Only 0.9 s of the 1 s hold have passed.
        Assert.Equal(1f, image.Color.A);
    }
}
