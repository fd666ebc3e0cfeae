namespace Delve.Tests.Mine;

/// <summary>Knowing where you are: the depth meter, the deepest row of the run and the camera's look ahead.</summary>
public class DepthTests
{
    [Fact]
    public void The_depth_meter_shows_metres_below_the_surface_and_the_band_and_the_run_keeps_the_deepest()
    {
        using var g = MineGame.Start(seed: 4);
        string Value() => g.Content(DepthMeter.ValueName);
        string Band() => g.Content(DepthMeter.BandName);

        foreach (var (row, metres, band) in new[] { (0, 0, "흙층"), (-10, 10, "흙층"), (-11, 11, "점토층"), (-150, 150, "현무암층"), (-31, 31, "회색 암반") })
        {
            g.Teleport(0.2f, row);
            g.Driver.Step();
            Assert.Equal($"깊이 {metres} m", Value());
            Assert.Equal(band, Band());
        }
        // Back up at 31 m the run still remembers 150 m for its summary.
        Assert.Equal(-150, g.Player.deepestRow);
        Assert.Equal(150, g.Player.DeepestMetres);
        Assert.True(g.IsShown(DepthMeter.MeterName));
    }

    [Fact]
    public void A_new_run_starts_with_no_depth_reached()
    {
        using var g = MineGame.Start(seed: 4);
        g.Driver.StepSeconds(0.5);
        Assert.Equal(-1, g.Player.deepestRow); // standing in the start pocket, one row down
        Assert.Equal("깊이 1 m", g.Content(DepthMeter.ValueName));
    }

    /// <summary>Steps on with no timed soil slime about to push the miner.</summary>
    private static void Steps(RunArena a, double seconds)
    {
        for (int f = 0; f < seconds * 60; f++)
        {
            foreach (var s in a.Under<SoilSlime>()) GameObject.Destroy(s.GameObject);
            a.Driver.Step();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Walking_the_camera_looks_ahead_of_the_miner_and_never_rises_above_the_surface(int side)
    {
        using var a = RunArena.Start();
        a.Teleport(-6 * side, -1.05f);
        a.Driver.SetAxis(side);
        Steps(a, 3);
        a.Driver.SetAxis(0);
        Steps(a, 1.5);
        float ahead = (a.CameraController.Transform.Position.X - a.Player.Transform.Position.X) * side;
        // It settles about a metre and a half ahead, in the way he last walked.
        Assert.InRange(ahead, 0.8f, CameraController.LeadX + 0.01f);

        // Jumping at the surface: the camera stays at or below y = 0.
        a.Teleport(0, 0);
        for (int f = 0; f < 120; f++)
        {
            if (f % 40 == 0) a.Driver.Tap(KeyCode.Space);
            a.Driver.Step();
            Assert.True(a.CameraController.Transform.Position.Y <= 0);
        }
    }
}
