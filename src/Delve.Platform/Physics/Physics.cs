/*
 * Gives game code a physics surface that runs without simulating: stepping moves no body, and
 * casts report no hit. Physics2D forwards its static calls through GameHost.Require() to that
 * host's PhysicsWorld. Move and AddImpulse do change a body, but consult no collider.
 */
namespace Delve.Platform;

// API skeleton: the physics helper replaces the bodies of these types.

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// Each value is its own bit, so one move can report several sides: Left | Below is 9.
/// </summary>
[Flags]
public enum CollisionFlags { None = 0, Left = 1, Right = 2, Above = 4, Below = 8, BecameGrounded = 16 }

public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
}

public sealed class TilemapCollider2D : Collider2D
{
    public Tilemap? Tilemap => GetComponent<Tilemap>();
}

public sealed class Rigidbody2D : Component
{
    public BodyType BodyType { get; set; }
    public Vector2 Velocity { get; set; }
    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; } = 1f;
    public CollisionFlags LastCollisions { get; internal set; }
    /// <summary>
    /// Adds to the current velocity: at Mass 2, an impulse of (4, 0) raises Velocity.X by 2.
    /// </summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / Mass;
    /// <summary>
    /// Applies the whole delta, keeping Z, and leaves Velocity and LastCollisions untouched.
    /// </summary>
    public CollisionFlags Move(Vector2 delta) { Transform.Position += new Vector3(delta, 0); return CollisionFlags.None; }
}

public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>
    /// A default result has a null Collider and so reads as a miss; check this before using Point
    /// or Distance.
    /// </summary>
    public bool Hit => Collider != null;
}

public sealed class PhysicsWorld
{
    public const float Gravity = -9.81f;
    internal PhysicsWorld(GameHost host) { _ = host; }
    internal void Step(float dt) { _ = dt; }
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask) => default;
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, int layerMask) => default;
}

public static class Physics2D
{
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask) =>
        GameHost.Require().Physics.Raycast(origin, direction, distance, layerMask);
    /// <summary>
    /// The angle is dropped here, so 0 and 45 give the same cast.
    /// </summary>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, int layerMask) =>
        GameHost.Require().Physics.BoxCast(origin, size, direction, distance, layerMask);
}
