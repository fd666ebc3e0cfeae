using Delve.Desktop;
using Delve.Tests.Lobby;

namespace Delve.Tests.Window;

/// <summary>
/// The window's mouse reaching the game: the button's events between two frames, then the polled state,
/// in window pixels from the top left turned into the game's screen pixels from the bottom left.
/// </summary>
public class PointerFeedTests
{
    private static (int X, int Y) WindowPixelOf(LobbyGame game, string element)
    {
        var at = game.Driver.FindElement(element).RectTransform!.ScreenRect.Center;
        return ((int)at.X, game.Host.ScreenHeight - 1 - (int)at.Y);
    }

    [Theory]
    // A tap quicker than a frame: down and up both happened before the poll, which sees the button released.
    [InlineData(true, true)]
    // Only the poll, the way the window read the mouse before: the same tap is lost.
    [InlineData(false, false)]
    public void A_click_shorter_than_a_frame_presses_the_button_under_it(bool withEvents, bool closes)
    {
        using var game = LobbyGame.Start(d => d.isTutorial = false, keepHelpOpen: true);
        var input = game.Host.Input;
        var (x, y) = WindowPixelOf(game, "InfoObject/Panel/CloseButton");
        MouseButtonEvent[] events = withEvents ? [new(true, x, y), new(false, x, y)] : [];

        PointerFeed.Apply(input, events, x, y, held: false, game.Host.ScreenHeight);
        game.Driver.Step();
        PointerFeed.Apply(input, [], x, y, held: false, game.Host.ScreenHeight);
        game.Driver.Step();

        Assert.Equal(!closes, game.IsShown("InfoObject"));
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_press_reported_by_its_event_holds_until_its_release_and_the_pointer_follows_the_poll()
    {
        using var game = LobbyGame.Start(d => d.isTutorial = false);
        var input = game.Host.Input;
        int h = game.Host.ScreenHeight;

        // The press arrived as an event while the poll still read the button up: the event is newer.
        PointerFeed.Apply(input, [new(true, 100, 200)], 110, 210, held: false, h);
        Assert.True(input.PointerHeld);
        Assert.Equal(new System.Numerics.Vector2(110, h - 1 - 210), input.PointerPosition);

        // No event this frame: the poll decides, and heals a release whose event was lost.
        PointerFeed.Apply(input, [], 120, 220, held: true, h);
        Assert.True(input.PointerHeld);
        PointerFeed.Apply(input, [], 120, 220, held: false, h);
        Assert.False(input.PointerHeld);
    }
}
