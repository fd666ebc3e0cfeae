namespace Delve.Platform;

public enum BodyType
{
    /// <summary>Falls with gravity, moves by its velocity and stops at solid cells.</summary>
    Dynamic,

    /// <summary>Moves by its velocity only: no gravity, no collision.</summary>
    Kinematic,

    /// <summary>Never moved by the physics step.</summary>
    Static,
}

/// <summary>What a move ran into. <see cref="BecameGrounded"/> is set on the move that lands on a solid.</summary>
[Flags]
public enum CollisionFlags { None = 0, Left = 1, Right = 2, Above = 4, Below = 8, BecameGrounded = 16 }

/// <summary>
/// A physics body. Its shape is the first solid (non-trigger, enabled) <see cref="BoxCollider2D"/> on its own
/// object; a body without one moves freely. Bodies never push each other: monsters, pickups and the miner
/// meet through triggers.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private float _mass = 1f;

    public BodyType BodyType { get; set; }
    public Vector2 Velocity { get; set; }

    /// <summary>Divides impulses; gravity accelerates every mass alike.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be positive");
            _mass = value;
        }
    }

    public float GravityScale { get; set; } = 1f;

    /// <summary>What the body's last move (its physics step, or a call of <see cref="Move"/>) ran into.</summary>
    public CollisionFlags LastCollisions { get; internal set; }

    /// <summary>The last vertical move ended on a solid below the body.</summary>
    public bool IsGrounded { get; internal set; }

    public Vector2 Position => Transform.Position.XY();

    /// <summary>An instant change of velocity: velocity += impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / _mass;

    /// <summary>
    /// Moves the body's object directly by the given amount (x first, then y), stopping exactly at the face
    /// of the first solid cell in the way, as the physics step moves it. The velocity is left alone. A
    /// kinematic or static body, or one without a solid box, is moved without collision.
    /// </summary>
    public CollisionFlags Move(Vector2 delta) => GameHost.Require().Physics.MoveBody(this, delta);

    /// <summary>The box the body collides with, or null.</summary>
    internal BoxCollider2D? SolidShape()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BoxCollider2D { IsTrigger: false, Enabled: true, IsDestroyed: false } box) return box;
        return null;
    }

    internal bool IsSimulated => !IsDestroyed && GameObject.ActiveInHierarchy;
}
