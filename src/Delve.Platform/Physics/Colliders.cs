namespace Delve.Platform;

/// <summary>
/// A shape the physics world knows. A solid collider stops bodies (tile layers) and is hit by casts; a
/// trigger stops nothing and reports overlaps to the behaviours on its object. Casts hit triggers too.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>A disabled collider is ignored by moves, casts and contacts, as if it were not there.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The body on this object or the nearest ancestor's: the body this collider moves with.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            // GetComponentInParent<Rigidbody2D>, written out: the generic lookup pays a shared-code type test
            // per component, and the contact step asks every box each step.
            for (var t = Transform; t != null; t = t.Parent)
            {
                var comps = t.GameObject.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody2D body && !body.IsDestroyed) return body;
            }
            return null;
        }
    }

    /// <summary>Creation number in the physics world; contact pairs are keyed and ordered by it.</summary>
    internal int PhysicsId;

    /// <summary>Takes part in physics: enabled, on an active object, and not on its way out.</summary>
    internal bool IsLive => Enabled && !IsDestroyed && !PendingDestroy && GameObject.ActiveInHierarchy && !GameObject.IsDestroying;

    internal bool InMask(int layerMask) => (layerMask & (1 << (GameObject.Layer & 31))) != 0;
}

/// <summary>
/// An axis-aligned box around its object's position plus <see cref="Offset"/>. The object's scale scales
/// it (a mirrored object mirrors the offset); rotation is ignored, as everything in the game stands upright.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>The world that counts this box under <see cref="CountedLayer"/>, while it is registered.</summary>
    internal PhysicsWorld? CountedBy;
    internal int CountedLayer;

    internal void LayerChanged() => CountedBy?.RecountBox(this);

    /// <summary>The box in world coordinates.</summary>
    public Rect Bounds
    {
        get
        {
            var b = WorldBox();
            return new Rect(b.MinX, b.MinY, b.MaxX - b.MinX, b.MaxY - b.MinY);
        }
    }

    /// <summary>The box's lower-left and upper-right corners relative to its object's world position.</summary>
    internal void RelativeCorners(out Vector2 min, out Vector2 max)
    {
        var s = Transform.LossyScale;
        float cx = Offset.X * s.X, cy = Offset.Y * s.Y;
        float hx = MathF.Abs(Size.X * s.X) * 0.5f, hy = MathF.Abs(Size.Y * s.Y) * 0.5f;
        min = new Vector2(cx - hx, cy - hy);
        max = new Vector2(cx + hx, cy + hy);
    }

    internal Aabb WorldBox()
    {
        var p = Transform.Position;
        RelativeCorners(out var min, out var max);
        return new Aabb(p.X + min.X, p.Y + min.Y, p.X + max.X, p.Y + max.Y);
    }
}

/// <summary>Makes every filled cell of the tile layer on the same object a unit box.</summary>
public sealed class TilemapCollider2D : Collider2D
{
    private Tilemap? _tilemap;

    public Tilemap? Tilemap
    {
        get
        {
            if (_tilemap == null || _tilemap.IsDestroyed) _tilemap = GetComponent<Tilemap>();
            return _tilemap;
        }
    }
}

/// <summary>An axis-aligned box in world units.</summary>
internal readonly struct Aabb(float minX, float minY, float maxX, float maxY)
{
    public readonly float MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY;

    /// <summary>Overlap by more than the contact tolerance on both axes: touching faces do not overlap.</summary>
    public bool Overlaps(in Aabb o) =>
        MinX < o.MaxX - PhysicsWorld.Epsilon && o.MinX < MaxX - PhysicsWorld.Epsilon &&
        MinY < o.MaxY - PhysicsWorld.Epsilon && o.MinY < MaxY - PhysicsWorld.Epsilon;

    public bool Contains(Vector2 p) => p.X >= MinX && p.X < MaxX && p.Y >= MinY && p.Y < MaxY;
}
