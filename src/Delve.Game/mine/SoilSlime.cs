namespace Delve;

/// <summary>
/// The soil slime: it walks the tunnels toward the miner, overshoots him by half a unit before turning, hops
/// up one-block steps and gathers itself for a high jump in front of a higher wall. A stomped one lies where
/// it died until the miner has gone more than ten units below it. A slime that has high-jumped a few times
/// from the same spot without getting anywhere (a wall it cannot clear, a one-wide shaft) gives up: it
/// turns its back on the miner and walks away for a while before it tries again.
/// </summary>
public sealed class SoilSlime : Monster
{
    /// <summary>How far below the miner a dead slime may lie before it is removed.</summary>
    public const float RemoveBelow = 10f;

    /// <summary>
    /// How far from the miner any slime, alive or dead, may be before it is removed. The spawner puts a new
    /// one near him every 12 to 20 seconds and a slime walks one unit a second, so one left this far behind
    /// would take a minute to come back into view; kept, they would pile up for as long as the run lasts
    /// (memory and physics that grow with the time played, not with the map).
    /// </summary>
    public const float RemoveAway = 60f;

    public MapManager? mapManager;
    public float moveSpeed;
    public bool isJump;
    public float detectBlockDis;
    public Vector2 jumpVec;

    /// <summary>High jumps in a row from about the same spot, and where the last one started.</summary>
    public int highJumpTries;
    public float lastHighJumpX;

    /// <summary>Time left of giving up: it walks the way it turned, neither following the miner nor high-jumping.</summary>
    public float giveUpTime;

    /// <summary>Tries from one spot before it gives up, how close counts as the same spot, and how long it gives up for.</summary>
    public const int GiveUpTries = 3;
    public const float SameSpot = 0.3f, GiveUpSeconds = 5f;

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>();
        mapManager = GameObject.FindObjectOfType<MapManager>();
        SetGrade();
        moveSpeed = 1f;
        turnDis = 0.5f;
        detectBlockDis = 0.5f;
        jumpVec = new Vector2(0, 5);
        FaceAtStart();
    }

    protected override void FixedUpdate()
    {
        if (player != null && (Transform.Position - player.Transform.Position).LengthSquared() > RemoveAway * RemoveAway)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (isDead)
        {
            if (player != null && Transform.Position.Y - player.Transform.Position.Y < -RemoveBelow) GameObject.Destroy(GameObject);
            return;
        }

        bool pushed = KnockStep();
        bool dazed = DazeStep();
        if (!pushed && !dazed && !WaitsAtShaftMouth()) rigidbody.Move(new Vector2((isGotoRight ? 1 : -1) * moveSpeed * Time.DeltaTime, 0));
        if (giveUpTime > 0) giveUpTime -= Time.DeltaTime;
        else if (!dazed) ApplyFacing();
        Jump(dazed);

        var v = rigidbody.Velocity;
        if (v.Y < -10) rigidbody.Velocity = new Vector2(v.X, -10);
    }

    /// <summary>
    /// A slime walking up to a one-wide shaft that the miner is down in stops at its mouth, its front just
    /// over the edge, instead of dropping onto his head where he has no room to step aside. It goes on once
    /// he has left the shaft (or climbs out past it).
    /// </summary>
    public bool WaitsAtShaftMouth()
    {
        if (player == null || mapManager == null || isJump) return false;
        var blocks = mapManager.blockTileMap;
        var p = Transform.Position;
        int dir = isGotoRight ? 1 : -1;
        float halfWidth = MineTemplates.SlimeBox.X / 2;
        float bottom = p.Y + MineTemplates.SlimeBoxOffset.Y - MineTemplates.SlimeBox.Y / 2;
        int floorRow = GameMath.RoundToInt(bottom - 0.5f);
        int hole = GameMath.RoundToInt(p.X + dir * (halfWidth + 0.05f));
        if (blocks.GetTile(hole, floorRow) != null || blocks.GetTile(hole, floorRow + 1) != null) return false;
        if (blocks.GetTile(hole - 1, floorRow) == null || blocks.GetTile(hole + 1, floorRow) == null) return false;
        // He is down the shaft, or just coming out of its mouth.
        var m = player.Transform.Position;
        if (GameMath.RoundToInt(m.X) != hole || m.Y - MineScene.MinerSize.Y / 2 > bottom + MouthClearance) return false;
        float over = (p.X + dir * halfWidth - (hole - dir * 0.5f)) * dir;
        return over >= -MouthGap;
    }

    /// <summary>
    /// How far short of a shaft's edge a slime waits (so it never reaches a miner pressed against the shaft's
    /// wall), and how far above the rim his feet must be before it comes on.
    /// </summary>
    public const float MouthGap = 0.05f, MouthClearance = 0.5f;

    private void Jump(bool dazed)
    {
        var p = Transform.Position.XY();
        // In the air nothing starts; a jump ends when the body has come to rest on the ground.
        if (!Physics2D.Raycast(p, new Vector2(0, -1), detectBlockDis, Miner.MapMask).Hit) return;
        if (isJump)
        {
            if (rigidbody.Velocity.Y == 0)
            {
                isJump = false;
                animator.SetBool("isHighJump", false);
                animator.SetBool("isJump", false);
            }
            return;
        }

        if (dazed) return;
        var ahead = new Vector2(MathF.Sign(Transform.LocalScale.X), 0);
        bool low = Physics2D.Raycast(p, ahead, detectBlockDis, Miner.MapMask).Hit;
        if (!low) return;
        bool high = Physics2D.Raycast(p + new Vector2(0, 1), ahead, detectBlockDis, Miner.MapMask).Hit;
        // A wall of two blocks or more: the high-jump animation crouches first and takes off through HighJump.
        if (high)
        {
            if (giveUpTime > 0) return;
            if (highJumpTries >= GiveUpTries && MathF.Abs(p.X - lastHighJumpX) < SameSpot)
            {
                highJumpTries = 0;
                giveUpTime = GiveUpSeconds;
                Turn(!isGotoRight);
                return;
            }
            animator.SetBool("isHighJump", true);
        }
        else
        {
            isJump = true;
            rigidbody.AddImpulse(jumpVec);
            animator.SetBool("isJump", true);
        }
    }

    /// <summary>The take-off of the high jump, at its moment in the animation: one and a half times the hop.</summary>
    public void HighJump()
    {
        float x = Transform.Position.X;
        highJumpTries = highJumpTries > 0 && MathF.Abs(x - lastHighJumpX) < SameSpot ? highJumpTries + 1 : 1;
        lastHighJumpX = x;
        isJump = true;
        rigidbody.AddImpulse(jumpVec * 1.5f);
    }
}
