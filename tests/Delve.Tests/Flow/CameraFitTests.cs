/*
 * Checks that the main camera draws into the same screen rectangle as the interface, both in a
 * window opened at a given size and after a running window is resized. AssertSameRect compares the
 * two rectangles within 0.01 pixel. The resize test also follows one world point through the
 * change.
 */
namespace Delve.Tests.Flow;

/// <summary>The screens' cameras keep to the same 16:9 area as the interface, whatever the window's shape.</summary>
public class CameraFitTests
{
    private static void AssertSameRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    [Theory]
    [InlineData(SceneIndex.Lobby, 1024, 768)]  // 4:3: bars above and below
    [InlineData(SceneIndex.Shop, 1280, 1024)]
    [InlineData(SceneIndex.Upgrade, 2560, 1080)] // ultra-wide: bars left and right
    [InlineData(SceneIndex.Lobby, 1920, 1080)]
    public void Each_screen_shows_its_world_in_the_interfaces_area(int scene, int width, int height)
    {
        // At 1024 x 768, for example, the 16:9 area is 1024 x 576 with bars of 96 pixels.
        using var game = TestGame.Start(width: width, height: height);
        if (scene != SceneIndex.Lobby) game.Driver.LoadScene(scene);
        game.Driver.Step(2);
        AssertSameRect(game.Host.UI.ReferenceRect, Camera.Main!.PixelRect);
    }

    [Fact]
    public void After_a_resize_the_world_stays_where_the_interface_expects_it()
    {
        using var game = TestGame.Start();
        game.Driver.Step();
        var mine = new Vector3(LobbyScene.MineX, 0, 0);
        // Where the mine stands, in the interface's own 1280 x 720 units.
        Vector2 InReference()
        {
            // Rectangle, camera and scale are read on every call, so one function serves both
            // window sizes. At 1024 x 768 the screen point (512, 384) gives (512 / 0.8, (384 - 96)
            // / 0.8) = (640, 360).
            var r = game.Host.UI.ReferenceRect;
            var p = Camera.Main!.WorldToScreenPoint(mine);
            return new Vector2((p.X - r.X) / game.Host.UI.Scale, (p.Y - r.Y) / game.Host.UI.Scale);
        }
        var before = InReference();

        game.Host.SetScreenSize(1024, 768);
        game.Driver.Step();
        AssertSameRect(game.Host.UI.ReferenceRect, Camera.Main!.PixelRect);
        Assert.Equal(before.X, InReference().X, 0.5f);
        Assert.Equal(before.Y, InReference().Y, 0.5f);

        game.Host.SetScreenSize(1280, 720);
        game.Driver.Step();
        // The literal rectangle shows that both are right, not merely equal.
        AssertSameRect(new Rect(0, 0, 1280, 720), Camera.Main!.PixelRect);
    }
}
