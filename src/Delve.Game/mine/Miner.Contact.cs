namespace Delve;

// Meeting a slime's body. A hit pushes the two apart for a moment, and any other touch bounces the slime
// off him, so a slime never stays inside the miner while he can still walk on through the slimes while he
// blinks. A slime that has hurt him may not hurt him again before it has left him, so one that cannot get
// away (both of them at the bottom of a shaft) costs one hit, not one per blink.
public sealed partial class Miner
{
    /// <summary>How long and how fast a touch pushes the miner (and the slime) apart.</summary>
    public const float KnockTime = 0.15f, KnockSpeed = 5f;

    /// <summary>Time left of the push the miner is taking; walking waits for it.</summary>
    public float knockTime;

    /// <summary>The side the push moves the miner to: -1 or 1.</summary>
    public float knockDir;

    /// <summary>Handles the touch of a slime's body; false when <paramref name="other"/> is none.</summary>
    private bool TouchMonsterBody(Collider2D other)
    {
        if (!other.CompareTag("Monster_Body")) return false;
        var monster = other.GetComponentInParent<Monster>();
        if (monster == null || monster.isDead) return true;
        float dx = Transform.Position.X - monster.Transform.Position.X;
        // Exactly on top of each other: the miner goes back the way the slime came from.
        float side = dx != 0 ? MathF.Sign(dx) : (monster.isGotoRight ? -1 : 1);
        if (!monster.mustLeave && !isAttacked)
        {
            Attacked(monster.damage, monster.type);
            monster.mustLeave = true;
            knockDir = side;
            knockTime = KnockTime;
            monster.KnockBack(-side);
        }
        else if (monster.knockTime <= 0) monster.KnockBack(-side);
        return true;
    }

    private void MonsterLeft(Collider2D other)
    {
        if (!other.CompareTag("Monster_Body")) return;
        var monster = other.GetComponentInParent<Monster>();
        if (monster != null) monster.mustLeave = false;
    }

    private void KnockStep()
    {
        if (knockTime <= 0) return;
        float dt = MathF.Min(Time.DeltaTime, knockTime);
        knockTime -= dt;
        rigidbody.Move(new Vector2(knockDir * KnockSpeed * dt, 0));
    }
}
