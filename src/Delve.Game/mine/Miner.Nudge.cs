namespace Delve;

// Corner correction, as precise platformers do it: a miner in the air who is about to hit the edge of a
// one-wide hole above or below him, while most of his width is already over it, is slid the few pixels
// into the hole instead of bumping off its rim. On the ground the same slide follows a cell opening under
// the column he overlaps most (his own blow straight down, or any other), so digging down never leaves him
// standing on the rim of his hole. Walking away from the hole never pulls him in.
//
// In a one-wide shaft, holding the jump key (or a jump button) braces him against both walls and he climbs;
// with the dig key held as well the blows go up, so he digs his way up a shaft, and at its mouth he is
// high enough to walk off onto the rim.
public sealed partial class Miner
{
    private const float Tolerance = 0.001f;

    /// <summary>How fast the ground slide moves him into the opened column, and how fast he climbs a shaft.</summary>
    public const float DropSlideSpeed = 6f, ClimbSpeed = 2.5f;

    /// <summary>The jump key or a jump button is held this frame (and the tutorial has shown jumping).</summary>
    public bool jumpHeld;

    /// <summary>He is braced in a one-wide shaft and climbing this step.</summary>
    public bool isClimbing;

    private Vector2Int underCell;
    private bool underWasBlock;
    private float dropSlideTo = float.NaN;

    /// <summary>How far he may be from a column's centre and still fit between its walls.</summary>
    private static float Fit => 0.5f - MineScene.MinerSize.X / 2;

    private void DropNudge()
    {
        var p = Transform.Position;
        int column = GameMath.RoundToInt(p.X);
        int row = GameMath.RoundToInt(p.Y - MineScene.MinerSize.Y / 2 - 0.5f);
        var cell = new Vector2Int(column, row);
        bool block = mapManager.blockTileMap.GetTile(column, row) != null;
        bool grounded = rigidbody.IsGrounded && MathF.Abs(rigidbody.Velocity.Y) < 0.05f;
        if (grounded && underWasBlock && !block && cell == underCell)
        {
            float off = p.X - column;
            if (MathF.Abs(off) > Fit + Tolerance) dropSlideTo = column + MathF.Sign(off) * Fit;
        }
        underCell = cell;
        underWasBlock = block;

        if (float.IsNaN(dropSlideTo)) return;
        float dx = dropSlideTo - p.X;
        // Walking away from the hole takes him out of the slide; the slide never fights the walk keys.
        if (MathF.Abs(dx) < Tolerance || (moveData != 0 && MathF.Sign(moveData) != MathF.Sign(dx)) || knockTime > 0)
        {
            dropSlideTo = float.NaN;
            return;
        }
        float step = MathF.Min(MathF.Abs(dx), DropSlideSpeed * Time.DeltaTime);
        rigidbody.Move(new Vector2(MathF.Sign(dx) * step, 0));
        if (step >= MathF.Abs(dx) - Tolerance) dropSlideTo = float.NaN;
    }

    /// <summary>He stands on the ground with the cell under the column he overlaps most open: on the rim of a hole.</summary>
    public bool OnRim()
    {
        if (!rigidbody.IsGrounded || rigidbody.Velocity.Y != 0) return false;
        var p = Transform.Position;
        int column = GameMath.RoundToInt(p.X);
        int row = GameMath.RoundToInt(p.Y - MineScene.MinerSize.Y / 2 - 0.5f);
        return mapManager.blockTileMap.GetTile(column, row) == null;
    }

    /// <summary>Whether a block stands on both sides of his feet and he fits between them: inside a one-wide shaft.</summary>
    public bool InOneWideShaft()
    {
        var p = Transform.Position;
        int column = GameMath.RoundToInt(p.X);
        if (MathF.Abs(p.X - column) > Fit + 0.02f) return false;
        int row = GameMath.RoundToInt(p.Y - MineScene.MinerSize.Y / 2 + 0.05f);
        var map = mapManager.blockTileMap;
        return map.GetTile(column - 1, row) != null && map.GetTile(column + 1, row) != null && map.GetTile(column, row) == null;
    }

    private void BraceClimb()
    {
        isClimbing = false;
        if (!jumpHeld || !InOneWideShaft()) return;
        isClimbing = true;
        var v = rigidbody.Velocity;
        // Gravity acts after this step's velocity is set: it is given back, so he rises at the climbing speed.
        float up = ClimbSpeed - PhysicsWorld.Gravity * rigidbody.GravityScale * Time.DeltaTime;
        if (v.Y < ClimbSpeed) rigidbody.Velocity = new Vector2(v.X, up);
    }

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
