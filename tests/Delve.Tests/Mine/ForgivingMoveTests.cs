namespace Delve.Tests.Mine;

/// <summary>Getting into holes and digging the cell meant: corner correction, the column overlapped most, the block under the pointer.</summary>
public class ForgivingMoveTests
{
    /// <summary>A one-high tunnel under a ceiling at row 0 with a one-wide hole in it at x = 0 (open rows 0 and 1).</summary>
    private static RunArena HoleAbove()
    {
        var a = RunArena.Start();
        for (int x = -8; x <= 8; x++) if (x != 0) { a.Block(x, 0); a.Block(x, 1); }
        return a;
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(-0.3f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.6f, false)]
    [InlineData(-0.6f, false)]
    public void A_jump_beside_a_one_wide_hole_slides_into_it_when_he_is_mostly_under_it(float off, bool into)
    {
        using var a = HoleAbove();
        a.Teleport(off, -1.05f);
        a.Driver.Step();
        a.Driver.Tap(KeyCode.Space);
        float top = float.MinValue;
        for (int f = 0; f < 30; f++)
        {
            a.Driver.Step();
            top = MathF.Max(top, a.Player.Transform.Position.Y);
        }
        var x = a.Player.Transform.Position.X;
        if (into)
        {
            Assert.True(top > -0.2f, $"rose only to {top}");
            Assert.InRange(MathF.Abs(x), 0f, 0.15f + 0.001f);
            // Only the few pixels needed: he stays on his side of the hole's centre.
            Assert.Equal(MathF.Sign(off), MathF.Sign(x));
        }
        else
        {
            Assert.True(top < -0.9f, $"rose to {top}");
            Assert.Equal(off, x, 3);
        }
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Falling_beside_a_one_wide_hole_in_the_floor_lands_in_it_when_mostly_over_it(float off, bool into)
    {
        using var a = RunArena.Start();
        a.Open(0, -2); a.Open(0, -3); a.Block(0, -4);
        a.Teleport(off, 0.5f);
        a.Driver.StepSeconds(1);
        float y = a.Player.Transform.Position.Y;
        if (into) Assert.True(y < -2.5f, $"stopped at {a.Player.Transform.Position}");
        else Assert.Equal(-1.05f, y, 2);
    }

    public static TheoryData<float, float, int, int> Aims => new()
    {
        // miner x, knob angle from straight up (degrees, + to the right), target column, target row
        { 0.3f, 0, 0, 0 },
        { -0.3f, 0, 0, 0 },
        { 0.3f, 20, 0, 0 },
        { -0.3f, -20, 0, 0 },
        { 0.3f, 180, 0, -2 },
        { 0.3f, 160, 0, -2 },
        // Well off vertical the ray decides: the block up and to the right.
        { 0.3f, 45, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void Digging_up_or_down_strikes_the_cell_of_the_column_his_body_overlaps_most(float x, float degrees, int tx, int ty)
    {
        using var a = RunArena.Start(s => s.equipPick = 1);
        for (int c = -8; c <= 8; c++) a.Block(c, 0);
        a.Teleport(x, -1.05f);
        a.Driver.Step();
        var pad = a.Driver.ScreenOf(MineScene.AimPadName);
        float r = a.Dig.radius * a.Dig.canvas.ScaleFactor, rad = degrees * MathF.PI / 180;
        a.Driver.PressAt(pad);
        a.Driver.DragTo(pad + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * r);
        Assert.Equal(new Vector3Int(tx, ty, 0), a.Dig.savedDetectVec);
        Assert.True(a.Driver.StepUntil(() => a.Map.blockTileMap.GetTile(tx, ty) == null, 10), "the block broke");
        a.Driver.ReleasePointer();
    }

    [Fact]
    public void With_the_mouse_the_block_under_the_pointer_is_struck_and_open_ground_in_reach_strikes_nothing()
    {
        using var a = RunArena.Start();
        a.Block(2, -1); a.Block(1, 0); a.Block(2, 0);
        a.Teleport(0.3f, -1.05f);
        a.Driver.Step();
        // The block up and to the right, under the pointer: struck, not the face the old ray would find first.
        a.Driver.PressAtWorld(new Vector3(1.1f, 0.2f, 0));
        a.Driver.Step();
        Assert.Equal(new Vector3Int(1, 0, 0), a.Dig.savedDetectVec);
        a.Driver.DragToWorld(new Vector3(2.2f, -0.9f, 0));
        Assert.Equal(new Vector3Int(2, -1, 0), a.Dig.savedDetectVec);
        // Over the open cell between him and the block: nothing to strike there.
        a.Driver.DragToWorld(new Vector3(1.1f, -1.1f, 0));
        Assert.False(a.Dig.isDetected);
        // Far beyond reach the pointer only gives the direction, as before.
        a.Driver.DragToWorld(new Vector3(6f, -1.0f, 0));
        Assert.Equal(new Vector3Int(2, -1, 0), a.Dig.savedDetectVec);
        a.Driver.ReleasePointer();
    }

    [Fact]
    public void A_sideways_tunnel_dug_with_the_pointer_held_still_keeps_its_row()
    {
        // The pointer a little below the miner's line, held still on the screen while he walks and digs.
        using var g = MineGame.Start(seed: 3);
        g.Driver.StepSeconds(1);
        int row = GameMath.RoundToInt(g.Player.Transform.Position.Y);
        g.Driver.PointerDown(g.Driver.ScreenOf(g.Player.Transform.Position) + new Vector2(60, -15));
        g.Driver.SetAxis(1);
        for (int f = 0; f < 60 * 60; f++)
        {
            g.Player.pickHP = 100000;
            g.Driver.Step();
            Assert.Equal(row, GameMath.RoundToInt(g.Player.Transform.Position.Y));
        }
        g.Driver.SetAxis(null);
        Assert.True(g.Player.Transform.Position.X > 20, $"dug on to {g.Player.Transform.Position}");
        // No cell under the tunnel's floor was struck on the way.
        for (int x = 1; x < (int)g.Player.Transform.Position.X; x++)
            Assert.True(g.Crack(x, row - 1) == 0 && !g.IsOpen(x, row - 1), $"floor at {x} struck");
    }
}
