/*
 * Boots the whole game, lets one second of frames run, then checks the active scene, its title
 * text and the main camera.
 */
namespace Delve.Tests;

public class LobbyBootTests
{
    [Fact]
    public void The_game_starts_in_the_lobby_with_its_title()
    {
        using var game = TestGame.Start();
        game.Driver.StepSeconds(1);
        Assert.Equal(Delve.SceneIndex.Lobby, game.Host.Scenes.ActiveIndex);
        var title = game.Driver.FindElement("Title").GetComponent<Text>();
        Assert.Equal("Delve", title!.Content);
        Assert.NotNull(Camera.Main);
    }
}
