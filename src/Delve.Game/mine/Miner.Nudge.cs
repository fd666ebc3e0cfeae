namespace Delve;

// Corner correction, as precise platformers do it: a miner in the air who is about to hit the edge of a
// one-wide hole above or below him, while most of his width is already over it, is slid the few pixels
// into the hole instead of bumping off its rim. Standing on the ground, or walking away from the hole, never pulls him in.
public sealed partial class Miner
{
    private const float Tolerance = 0.001f;

    private void CornerNudge()
    {
        if (rigidbody.IsGrounded && rigidbody.Velocity.Y <= 0) return;
        float dt = Time.DeltaTime;
        float vy = rigidbody.Velocity.Y + PhysicsWorld.Gravity * rigidbody.GravityScale * dt;
        float dy = vy * dt;
        if (dy == 0) return;
        // Look a little further than this step, so a slow start of the rise or the fall is caught too.
        dy = dy > 0 ? MathF.Max(dy, 0.05f) : MathF.Min(dy, -0.05f);

        var p = Transform.Position;
        if (!BoxMeetsBlocks(p.X, p.Y + dy)) return;
        int column = GameMath.RoundToInt(p.X);
        float off = p.X - column;
        float fit = 0.5f - MineScene.MinerSize.X / 2;
        if (MathF.Abs(off) <= fit + Tolerance) return;
        // Walking away from the hole (climbing out of it) is never undone by a slide back.
        if (moveData != 0 && MathF.Sign(moveData) == MathF.Sign(off)) return;
        float x = column + MathF.Sign(off) * fit;
        if (BoxMeetsBlocks(x, p.Y) || BoxMeetsBlocks(x, p.Y + dy)) return;
        rigidbody.Move(new Vector2(x - p.X, 0));
    }

    /// <summary>Whether the miner's box at a centre reaches into a block.</summary>
    private bool BoxMeetsBlocks(float x, float y)
    {
        var map = mapManager.blockTileMap;
        float hw = MineScene.MinerSize.X / 2, hh = MineScene.MinerSize.Y / 2;
        int c0 = (int)MathF.Floor(x - hw + 0.5f + Tolerance), c1 = (int)MathF.Ceiling(x + hw - 0.5f - Tolerance);
        int r0 = (int)MathF.Floor(y - hh + 0.5f + Tolerance), r1 = (int)MathF.Ceiling(y + hh - 0.5f - Tolerance);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                if (map.GetTile(c, r) != null) return true;
        return false;
    }
}
