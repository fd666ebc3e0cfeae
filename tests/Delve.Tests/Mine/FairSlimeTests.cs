namespace Delve.Tests.Mine;

/// <summary>Slimes in tight places: a touch pushes both apart, one hit per visit, and a slime stuck in a shaft gives up.</summary>
public class FairSlimeTests
{
    private static SoilSlime Soil(RunArena a, float x, float y = -1, bool right = true) =>
        a.Place<SoilSlime>(a.Map.soilSlime!, x, y, s => s.isGotoRight = right);

    /// <summary>The slime's body area and the miner's box overlap.</summary>
    private static bool Overlapping(RunArena a, Monster m)
    {
        var p = a.Player.Transform.Position;
        var s = m.Transform.Position;
        float halfW = MineScene.MinerSize.X / 2 + 0.36f;
        // Body area: 0.3 high, 0.3 below the slime's centre; the miner's box 0.9 high around his centre.
        float bodyY = s.Y - 0.3f;
        return MathF.Abs(p.X - s.X) < halfW && MathF.Abs(p.Y - bodyY) < MineScene.MinerSize.Y / 2 + 0.15f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_one_high_tunnel_a_slime_never_stays_inside_the_miner(bool minerAgainstWall)
    {
        using var a = RunArena.Start();
        // A tunnel one cell high: the ceiling comes down to row 0.
        for (int x = -8; x <= 8; x++) { a.Block(x, 0); a.Block(x, 1); }
        if (minerAgainstWall) a.Block(-1, -1);
        a.Teleport(0, -1.05f);
        var slime = Soil(a, 3, right: false);
        int hp = a.Player.pickHP;
        int run = 0, longest = 0, overlapFrames = 0;
        for (int f = 0; f < 60 * 8; f++)
        {
            a.Driver.Step();
            if (Overlapping(a, slime)) { run++; overlapFrames++; }
            else run = 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(a.Player.pickHP < hp, "the slime reached the miner");
        Assert.InRange(longest, 1, 4);
        // Before, a slime walked half a unit through him and stayed in him most of the time.
        Assert.True(overlapFrames < 60, $"overlapping {overlapFrames} of 480 frames");
        // The damage is the slime's own, and no hit comes while he blinks.
        Assert.Equal(0, (hp - a.Player.pickHP) % Monster.bodyDamages[0]);
        Assert.InRange((hp - a.Player.pickHP) / Monster.bodyDamages[0], 1, 8 / 1.6 + 1);
    }

    [Fact]
    public void A_slime_that_hurt_the_miner_cannot_hurt_him_again_before_it_has_left_him()
    {
        using var a = RunArena.Start();
        // Both boxed in one cell: neither can be pushed away.
        a.Block(-1, -1); a.Block(1, -1); a.Block(0, 0);
        a.Teleport(0, -1.05f);
        var slime = Soil(a, 0);
        int hp = a.Player.pickHP;
        a.Driver.StepSeconds(6);
        Assert.Equal(hp - Monster.bodyDamages[0], a.Player.pickHP);
        Assert.True(slime.mustLeave);

        // Out of the box and back in: a new hit.
        a.Open(1, -1);
        a.Teleport(3, -1.05f);
        a.Driver.StepSeconds(0.2);
        Assert.False(slime.mustLeave);
        a.Teleport(0, -1.05f);
        a.Driver.Step(3);
        Assert.Equal(hp - 2 * Monster.bodyDamages[0], a.Player.pickHP);
    }

    [Fact]
    public void A_slime_high_jumping_in_a_shaft_it_cannot_leave_gives_up_and_walks_away()
    {
        using var a = RunArena.Start();
        // A one-wide shaft three deep under the hall at x = 2, with a tunnel going right from its bottom.
        for (int y = -4; y <= -2; y++) { a.Open(2, y); a.Block(1, y); }
        a.Block(2, -5);
        for (int c = 3; c <= 7; c++) { a.Open(c, -4); a.Block(c, -3); a.Block(c, -5); }
        a.Teleport(-3, -1.05f);
        var slime = Soil(a, 2, -4, right: false);
        int jumps = 0;
        bool wasJumping = false;
        bool left = a.Driver.StepUntil(() =>
        {
            if (slime.isJump && !wasJumping) jumps++;
            wasJumping = slime.isJump;
            return slime.Transform.Position.X > 4;
        }, 20);
        Assert.True(left, $"still in the shaft after {jumps} jumps");
        Assert.Equal(SoilSlime.GiveUpTries, jumps);
        Assert.True(slime.isGotoRight);
        // It walks on away from the miner while it has given up.
        float x = slime.Transform.Position.X;
        a.Driver.StepSeconds(1);
        Assert.True(slime.Transform.Position.X > x + 0.5f);
    }
}
