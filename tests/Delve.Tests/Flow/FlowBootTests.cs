/*
 * Boots the whole game with its real lobby and checks the first frame, then the state once the
 * opening is over.
 */
namespace Delve.Tests.Flow;

public class FlowBootTests
{
    [Fact]
    public void The_game_opens_on_the_lobby_behind_an_opening_curtain_with_its_music_fading_in()
    {
        using var game = TestGame.Start();
        game.Driver.Step();
        var director = game.Driver.Get<SceneDirector>();
        Assert.Equal(SceneIndex.Lobby, director.currentSceneIndex);
        Assert.Equal(Curtain.Opening, director.animator.CurrentStateName);
        Assert.Equal(GameData.BGMs.FirstOrDefault(), director.audio.Clip);
        // One frame into a one-second fade at 60 frames a second gives about 1/60, or 0.017.
        Assert.InRange(director.audio.Volume, 0.01f, 0.02f);
        Assert.NotNull(AdController.instance);
        Assert.True(GameServicesController.IsSignedIn);

        // The extra tenth of a second lets the one-second curtain and fade finish.
        game.Driver.StepSeconds(1.1);
        Assert.Equal(1f, director.audio.Volume);
        Assert.Equal(Curtain.Open, director.animator.CurrentStateName);
        Assert.Equal(0f, director.blindImage.Color.A);
        Assert.False(game.Host.UI.InputBlocked);
        Assert.True(game.Host.Services.Ads!.IsReady("rewardedVideo"));
    }
}
