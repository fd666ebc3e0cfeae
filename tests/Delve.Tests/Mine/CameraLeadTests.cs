namespace Delve.Tests.Mine;

/// <summary>The view looks where the miner goes: the lead holds while he walks, digs sideways or digs down, and the view settles when he stops.</summary>
public class CameraLeadTests
{
    private static float Median(List<float> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    [Fact]
    public void Walking_he_stays_the_lead_behind_the_centre_and_stopping_neither_overshoots_nor_jitters()
    {
        using var a = RunArena.Start();
        // No timed slime comes to push him about.
        a.Map.isCreating = true;
        a.Teleport(-7, -1.05f);
        a.Driver.SetAxis(1);
        a.Driver.Step();
        a.Driver.SetAxis(null);
        // Facing right long enough for the look-ahead to swing round.
        a.Driver.StepSeconds(4);
        var cam = a.CameraController.Transform;
        var ahead = new List<float>();
        a.Driver.SetAxis(1);
        for (int f = 0; f < 60 * 4; f++)
        {
            a.Driver.Step();
            if (f > 20) ahead.Add(cam.Position.X - a.Player.Transform.Position.X);
        }
        a.Driver.SetAxis(null);
        Assert.True(a.Player.Transform.Position.X > 2, $"he walked along the hall: {a.Player.Transform.Position}");
        Assert.Equal(CameraController.LeadX, Median(ahead), 2);
        Assert.InRange(ahead.Min(), CameraController.LeadX - 0.05f, CameraController.LeadX + 0.05f);

        // Stopped: the view stays put on him, not past and back.
        float last = cam.Position.X;
        for (int f = 0; f < 120; f++)
        {
            a.Driver.Step();
            Assert.InRange(cam.Position.X - a.Player.Transform.Position.X, CameraController.LeadX - 0.05f, CameraController.LeadX + 0.02f);
            if (f > 10) Assert.True(MathF.Abs(cam.Position.X - last) < 1e-3f, $"the view moved {cam.Position.X - last} at rest");
            last = cam.Position.X;
        }
    }

    [Theory]
    [InlineData(true)]  // digging a tunnel sideways, the walk key and the dig key held
    [InlineData(false)] // digging straight down, the dig key alone
    public void Digging_on_he_stays_the_lead_behind_the_centre(bool sideways)
    {
        using var g = MineGame.Start(seed: 3, setup: s =>
        {
            s.equipPick = GameData.pickNum - 1;
            s.pickReinforces[GameData.pickNum - 1] = GameData.reinforceLevelsPerGrade * (GameData.qualityNum - 1);
        });
        g.Driver.StepSeconds(1);
        var start = g.Player.Transform.Position;
        var cam = g.CameraController.Transform;
        var ahead = new List<float>();
        g.Driver.Press(KeyCode.J);
        if (sideways) g.Driver.Press(KeyCode.D);
        for (int f = 0; f < 60 * 20; f++)
        {
            g.Player.pickHP = 100000;
            g.Driver.Step();
            var p = g.Player.Transform.Position;
            // From the fourth second on, with the look-ahead swung round.
            if (f > 60 * 4) ahead.Add(sideways ? cam.Position.X - p.X : p.Y - cam.Position.Y);
        }
        var end = g.Player.Transform.Position;
        if (sideways) Assert.True(end.X - start.X > 15, $"dug sideways to {end}");
        else Assert.True(start.Y - end.Y > 15, $"dug down to {end}");
        float lead = sideways ? CameraController.LeadX : CameraController.LeadDown;
        // Measured: the median over the dig, the miner behind the centre by the lead, within a tenth of a cell.
        Assert.InRange(Median(ahead), lead - 0.1f, lead + 0.1f);
    }
}
