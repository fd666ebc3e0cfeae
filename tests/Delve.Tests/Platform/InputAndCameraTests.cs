/*
 * Checks how raw key, stick and pointer-independent camera state becomes what game code reads
 * through Input and Camera. The input tests set device state through the driver or the host, step
 * a frame, and then read the static Input members, since a press takes effect in the frame that
 * follows it. The camera tests place cameras in a bare scene and compare the world-to-screen
 * mapping with worked pixel values, then check which camera Camera.Main picks.
 */
namespace Delve.Tests.Platform;

public class InputTests
{
    /// <summary>
    /// The stick rows place the dead zone's edge between 0.2 and 0.31. Past it the axis is a full
    /// -1 or 1, not the stick's own value.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.A }, 0f, -1f)]
    [InlineData(new[] { KeyCode.RightArrow }, 0f, 1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]          // both sides cancel
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.D }, 0f, 0f)]
    [InlineData(new KeyCode[0], 0.8f, 1f)]                         // the stick past its dead zone
    [InlineData(new KeyCode[0], -0.31f, -1f)]
    [InlineData(new KeyCode[0], 0.2f, 0f)]                         // inside the dead zone
    [InlineData(new[] { KeyCode.A }, 1f, -1f)]                     // the keys win over the stick
    public void The_horizontal_axis_comes_from_keys_and_the_stick(KeyCode[] held, float stick, float axis)
    {
        using var game = TestGame.Bare(() => { });
        foreach (var k in held) game.Driver.Press(k);
        game.Host.Input.LeftStick = new Vector2(stick, 0);
        game.Driver.Step();
        Assert.Equal(axis, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        // No Step follows, so the override has to show at once; the keys and stick set above are
        // still in place and must not matter.
        game.Driver.SetAxis(0.4f); // a test's override decides alone, as a sign
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Key_presses_are_edges_of_one_frame_and_a_tap_between_frames_still_counts()
    {
        // Gets one entry per frame, joining the words for pressed, held and released, so a frame
        // with none of them adds an empty string.
        var seen = new List<string>();
        using var game = TestGame.Bare(() => new GameObject("Reader").AddComponent(new Recorder([], "r")
        {
            OnUpdate = _ => seen.Add($"{(Input.JumpDown ? "down" : "")}{(Input.GetKey(KeyCode.Space) ? "held" : "")}{(Input.GetKeyUp(KeyCode.Space) ? "up" : "")}"),
        }));
        game.Driver.Press(KeyCode.Space);
        game.Driver.Step(3);
        game.Driver.Release(KeyCode.Space);
        game.Driver.Step(2);
        // Pressed and released before the next frame: a press and a release in that frame, not held.
        game.Driver.Press(KeyCode.Space);
        game.Driver.Release(KeyCode.Space);
        game.Driver.Step();
        // Three held frames, two after the release and one for the quick tap make six entries. The
        // check comes before the later steps, which would add more.
        Assert.Equal(["downheld", "held", "held", "up", "", "downup"], seen);

        game.Driver.Tap(KeyCode.Escape);
        Assert.False(Input.BackDown);
        game.Driver.Press(KeyCode.GamepadBack);
        game.Driver.Step();
        Assert.True(Input.BackDown);
    }
}

public class CameraTests
{
    /// <summary>
    /// The viewport is given in fractions of the screen, so (0, 0, 1, 1) covers it all.
    /// </summary>
    private static Camera MakeCamera(Vector3 at, Rect viewport, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = at;
        var cam = go.AddComponent<Camera>();
        cam.Rect = viewport;
        return cam;
    }

    [Theory]
    // screen, viewport, world point -> screen point (size 5: the view is 10 units high)
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 1f, 1f, 712f, 432f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, -8.5f, -5f, 28f, 0f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 1f, -1f, 1068f, 432f)]
    // A letterboxed view on a 4:3 screen: 1024 x 576 in the middle, 57.6 pixels a unit.
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f, 1f, 1f, 569.6f, 441.6f)]
    public void World_points_map_to_screen_pixels_through_the_viewport(int w, int h, float vx, float vy, float vw, float vh,
        float wx, float wy, float sx, float sy)
    {
        Camera? cam = null;
        using var game = TestGame.Bare(() => cam = MakeCamera(new Vector3(0, 0, -10), new Rect(vx, vy, vw, vh)));
        game.Host.SetScreenSize(w, h);

        // Screen y grows upwards from the bottom. In the first row 720 pixels show 10 units, 72
        // each, so (1, 1) lands at 640 + 72 = 712 and 360 + 72 = 432. In the letterboxed row the
        // centre is (512, 384), which gives 569.6 and 441.6.
        var p = cam!.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, p.X, 3);
        Assert.Equal(sy, p.Y, 3);
        Assert.Equal(10f, p.Z); // distance in front of the camera
        var back = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(wx, back.X, 4);
        Assert.Equal(wy, back.Y, 4);
        Assert.Equal(new Vector2(sx, sy), game.Driver.ScreenOf(new Vector3(wx, wy, 0)));
        Assert.Equal(10f, cam.WorldRect.Height, 5);
        // The width follows the viewport's shape in pixels, not the screen's: the letterboxed row
        // gives 10 * 1024 / 576, about 17.78 units.
        Assert.Equal(10f * vw * w / (vh * h), cam.WorldRect.Width, 3);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_active_one_tagged_so_else_the_first()
    {
        Camera? ui = null, main = null;
        using var game = TestGame.Bare(() =>
        {
            // Created first, so the tag alone must make the other camera win.
            ui = MakeCamera(Vector3.Zero, new Rect(0, 0, 1, 1), tag: "Untagged");
            main = MakeCamera(Vector3.Zero, new Rect(0, 0, 1, 1));
        });
        Assert.Same(main, Camera.Main);
        // One camera is ruled out by its own switch and the other by its inactive object; with
        // both gone the result is null.
        main!.Enabled = false;
        Assert.Same(ui, Camera.Main);
        ui!.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
