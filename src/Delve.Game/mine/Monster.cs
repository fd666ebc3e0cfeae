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

    /// <summary>Time left of being dazed: it neither walks, turns, jumps nor shoots, and its look pulses.</summary>
    public float dazeTime;

    /// <summary>A blow of the pickaxe that meets a slime shoves it this long (at the knock's speed) and dazes it this long.</summary>
    public const float ShoveTime = 0.3f, ShoveDaze = 1.5f;

    /// <summary>Pushes the slime away from the miner it touched; a rooted slime stays where it is.</summary>
    public virtual void KnockBack(float side)
    {
        knockDir = side;
        knockTime = Miner.KnockTime;
    }

    /// <summary>
    /// The flat of the pickaxe: the slime is pushed a cell and a half away to <paramref name="side"/> (a rooted
    /// one stays) and stands dazed for a moment. It is not hurt: slimes die only by a stomp.
    /// </summary>
    public void Shove(float side, float push = ShoveTime, float daze = ShoveDaze)
    {
        if (isDead) return;
        if (CanBePushed)
        {
            knockDir = side;
            knockTime = MathF.Max(knockTime, push);
        }
        dazeTime = MathF.Max(dazeTime, daze);
    }

    /// <summary>A soil slime can be pushed about; a shooting slime grows out of the floor.</summary>
    protected virtual bool CanBePushed => true;

    public bool IsDazed => dazeTime > 0;

    /// <summary>Counts the daze down and pulses the sprite while it lasts; true while dazed.</summary>
    protected bool DazeStep()
    {
        if (dazeTime <= 0) return false;
        dazeTime -= Time.DeltaTime;
        var c = sprite.Color;
        float a = dazeTime > 0 ? 0.55f + 0.45f * MathF.Abs(MathF.Cos(dazeTime * 9)) : 1;
        sprite.Color = new Color(c.R, c.G, c.B, a);
        return dazeTime > 0;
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
