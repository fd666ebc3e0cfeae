namespace Delve;

/// <summary>
/// The shooting slime of the abandoned mines: it never moves, turns to face the miner and spits a shot at
/// him from its spout while he is within most of the view's half width. Its attack animation fires the shots
/// and so sets their rate. Stomped, it keeps its body on the floor but loses its colliders and its behaviour.
/// </summary>
public sealed class ShootingSlime : Monster
{
    /// <summary>The share of the camera's half width within which it shoots.</summary>
    public const float RangeOfView = 0.8f;

    public GameObject shotPoint = null!;
    public Prefab? attackPrefab;
    public BoxCollider2D[] cols = [];
    public CameraController? camera;

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>();
        camera = GameObject.FindObjectOfType<CameraController>();
        SetGrade();
        turnDis = 0.5f;
        FaceAtStart();
    }

    /// <summary>It grows out of the floor: a touch pushes only the miner.</summary>
    public override void KnockBack(float side) { }

    protected override bool CanBePushed => false;

    protected override void FixedUpdate()
    {
        if (isDead)
        {
            foreach (var c in cols) if (c != null) GameObject.Destroy(c.GameObject);
            animator.SetBool("isAttack", false);
            GameObject.Destroy(this);
            return;
        }
        if (DazeStep())
        {
            animator.SetBool("isAttack", false);
            return;
        }
        ApplyFacing();
        if (player == null || camera == null) return;
        bool inRange = MathF.Abs(player.Transform.Position.X - Transform.Position.X) <= camera.cameraWidth * RangeOfView;
        animator.SetBool("isAttack", inRange);
    }

    /// <summary>
    /// One shot from the spout, flying the way the slime faces, at the moment of the animation that fires it.
    /// Shots come and go all the time, so a spent one is kept and fired again rather than built anew.
    /// </summary>
    public void CreateAttack()
    {
        if (attackPrefab == null || isDead) return;
        var go = GameObject.Spawn(attackPrefab, shotPoint.Transform.Position, Transform.Parent);
        var shot = go.GetComponent<SlimeShot>()!;
        shot.type = type;
        shot.isRight = isGotoRight;
    }
}
