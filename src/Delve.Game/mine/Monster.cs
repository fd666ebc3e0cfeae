namespace Delve;

/// <summary>
/// What both slimes share: the miner they turn to, their body, animation and sprite, the grade that sets
/// their contact damage and tint, and the facing rule: a slime turns only once it has passed the miner by
/// half a unit, so it overshoots a little before it comes back.
/// </summary>
public abstract class Monster : Behaviour
{
    /// <summary>Contact damage by grade 0 to 4.</summary>
    public static readonly ImmutableArray<int> bodyDamages = [100, 150, 300, 600, 1000];

    public Miner? player;
    public Animator animator = null!;
    public Rigidbody2D rigidbody = null!;
    public SpriteRenderer sprite = null!;
    public bool isDead;
    public bool isGotoRight;
    public float turnDis;
    public int damage;
    public int type;

    /// <summary>It hurt the miner and has not left him since; it cannot hurt him again until it has.</summary>
    public bool mustLeave;

    /// <summary>Time left of a push away from the miner, and its side (-1 or 1).</summary>
    public float knockTime;
    public float knockDir;

    /// <summary>Pushes the slime away from the miner it touched; a rooted slime stays where it is.</summary>
    public virtual void KnockBack(float side)
    {
        knockDir = side;
        knockTime = Miner.KnockTime;
    }

    /// <summary>Moves the body by the push while it lasts; true meanwhile, when the slime's own walk waits.</summary>
    protected bool KnockStep()
    {
        if (knockTime <= 0) return false;
        float dt = MathF.Min(Time.DeltaTime, knockTime);
        knockTime -= dt;
        rigidbody.Move(new Vector2(knockDir * Miner.KnockSpeed * dt, 0));
        return true;
    }

    /// <summary>Tint and damage of the grade; a grade outside the table keeps what the template set.</summary>
    protected void SetGrade()
    {
        if (type < 0 || type >= bodyDamages.Length) return;
        if (type < GameData.toolColors.Length) sprite.Color = GameData.toolColors[type];
        damage = bodyDamages[type];
    }

    protected void Turn(bool right)
    {
        isGotoRight = right;
        Transform.LocalScale = new Vector3(right ? 1 : -1, 1, 1);
    }

    /// <summary>The first facing: toward the miner unless the slime stands within half a unit of him.</summary>
    protected void FaceAtStart()
    {
        if (player == null) return;
        float x = Transform.Position.X, px = player.Transform.Position.X;
        if (x >= px + turnDis) Turn(false);
        else if (px >= x + turnDis) Turn(true);
    }

    /// <summary>The facing rule of every step: turn back only once the miner is half a unit behind.</summary>
    protected void ApplyFacing()
    {
        if (player == null) return;
        float x = Transform.Position.X, px = player.Transform.Position.X;
        if (isGotoRight) { if (x >= px + turnDis) Turn(false); }
        else if (px >= x + turnDis) Turn(true);
    }
}
