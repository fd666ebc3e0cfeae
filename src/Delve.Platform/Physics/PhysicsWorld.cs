namespace Delve.Platform;

/// <summary>
/// Grid physics in the way tile platformers do it: bodies are upright boxes, the solids are the filled cells
/// of every tile layer that carries a solid <see cref="TilemapCollider2D"/>. A move goes along x, then along
/// y, and each axis is swept against the grid: the body stops exactly on the face of the first solid cell in
/// its way. Nothing is ever moved into a solid and pushed out afterwards, which is what lets a body of
/// one cell's width walk a one-cell tunnel without catching on the seams between tiles.
/// <para>Faces that only touch never count as overlapping (see <see cref="Epsilon"/>), so a body resting on
/// the floor can walk along it and a box exactly between two walls fits.</para>
/// <para>One step: every active dynamic body gains gravity and moves by its velocity, kinematic bodies move
/// freely, then the trigger contacts are worked out and reported (see TriggerContacts.cs).</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float Gravity = -9.81f;

    /// <summary>How far two shapes must reach into each other to overlap; touching faces do not.</summary>
    public const float Epsilon = 1e-4f;

    /// <summary>Longest ray or box cast; longer ones are cut to this (nothing in the game looks that far).</summary>
    public const float MaxQueryDistance = 1000f;

    private readonly GameHost _host;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<BoxCollider2D> _boxes = new();
    private readonly List<TilemapCollider2D> _tilemapColliders = new();
    private int _nextColliderId;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        // Kept in step with the world as components come and go, so no step searches the hierarchy.
        host.World.Added += c =>
        {
            switch (c)
            {
                case Rigidbody2D b: _bodies.Add(b); break;
                case BoxCollider2D box: box.PhysicsId = ++_nextColliderId; _boxes.Add(box); CountBox(box); break;
                case TilemapCollider2D tc: tc.PhysicsId = ++_nextColliderId; _tilemapColliders.Add(tc); break;
            }
        };
        host.World.Removed += c =>
        {
            switch (c)
            {
                case Rigidbody2D b: _bodies.Remove(b); break;
                case BoxCollider2D box: _boxes.Remove(box); UncountBox(box); break;
                case TilemapCollider2D tc: _tilemapColliders.Remove(tc); break;
            }
        };
    }

    // Registered boxes per layer, and the layers that hold any: a cast whose mask holds none of them (every
    // cast at the block layer, in a mine full of monsters, pickups and shots) skips the boxes altogether.
    private readonly int[] _boxesPerLayer = new int[32];
    private int _boxLayers;

    private void CountBox(BoxCollider2D box)
    {
        int layer = box.GameObject.Layer & 31;
        box.CountedBy = this;
        box.CountedLayer = layer;
        if (_boxesPerLayer[layer]++ == 0) _boxLayers |= 1 << layer;
    }

    private void UncountBox(BoxCollider2D box)
    {
        if (box.CountedBy != this) return;
        box.CountedBy = null;
        if (--_boxesPerLayer[box.CountedLayer] == 0) _boxLayers &= ~(1 << box.CountedLayer);
    }

    internal void RecountBox(BoxCollider2D box)
    {
        if (box.CountedBy != this) return;
        UncountBox(box);
        CountBox(box);
    }

    /// <summary>Whether any registered box is on a layer of the mask (live or not).</summary>
    private bool AnyBoxIn(int layerMask) => (_boxLayers & layerMask) != 0;

    // ---- the step ---------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        // Objects made in this step's FixedUpdate start before they can meet anything, so a behaviour never
        // sees a contact before its own Start has set it up.
        _host.World.RunPendingStarts();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsSimulated) continue;
            switch (body.BodyType)
            {
                case BodyType.Dynamic:
                {
                    var v = body.Velocity;
                    v.Y += Gravity * body.GravityScale * dt;
                    var flags = MoveBody(body, v * dt);
                    // A stopped axis loses its speed, so a resting body reads a vertical velocity of exactly 0.
                    if ((flags & (CollisionFlags.Left | CollisionFlags.Right)) != 0) v.X = 0;
                    if ((flags & (CollisionFlags.Above | CollisionFlags.Below)) != 0) v.Y = 0;
                    body.Velocity = v;
                    break;
                }
                case BodyType.Kinematic:
                {
                    var d = body.Velocity * dt;
                    body.Transform.Position += new Vector3(d.X, d.Y, 0);
                    break;
                }
            }
        }

        UpdateContacts();
    }

    // ---- moves against the grid -------------------------------------------------------------------

    internal CollisionFlags MoveBody(Rigidbody2D body, Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return CollisionFlags.None;
        var t = body.Transform;
        var shape = body.BodyType == BodyType.Dynamic ? body.SolidShape() : null;
        if (shape == null)
        {
            if (delta != Vector2.Zero) t.Position += new Vector3(delta.X, delta.Y, 0);
            body.LastCollisions = CollisionFlags.None;
            return CollisionFlags.None;
        }

        shape.RelativeCorners(out var rmin, out var rmax);
        var p = t.Position;
        var flags = CollisionFlags.None;

        if (delta.X != 0)
        {
            bool right = delta.X > 0;
            float lead = p.X + (right ? rmax.X : rmin.X);
            if (SweepX(p.Y + rmin.Y, p.Y + rmax.Y, lead, delta.X, out float face))
            {
                // Placed from the face itself, not from lead + distance, so it lands on the face exactly.
                p.X = face - (right ? rmax.X : rmin.X);
                flags |= right ? CollisionFlags.Right : CollisionFlags.Left;
            }
            else p.X += delta.X;
        }

        if (delta.Y != 0)
        {
            bool up = delta.Y > 0;
            float lead = p.Y + (up ? rmax.Y : rmin.Y);
            if (SweepY(p.X + rmin.X, p.X + rmax.X, lead, delta.Y, out float face))
            {
                p.Y = face - (up ? rmax.Y : rmin.Y);
                flags |= up ? CollisionFlags.Above : CollisionFlags.Below;
            }
            else p.Y += delta.Y;

            bool grounded = (flags & CollisionFlags.Below) != 0;
            if (grounded && !body.IsGrounded) flags |= CollisionFlags.BecameGrounded;
            body.IsGrounded = grounded;
        }

        t.Position = p;
        body.LastCollisions = flags;
        return flags;
    }

    /// <summary>
    /// The first face met by a box edge at x = <paramref name="lead"/> moving by <paramref name="dx"/>, the
    /// box spanning minY..maxY. Cells the box already reaches into are not in its way (it may leave them).
    /// </summary>
    private bool SweepX(float minY, float maxY, float lead, float dx, out float face)
    {
        bool hit = false;
        face = 0;
        for (int m = 0; m < _tilemapColliders.Count; m++)
        {
            if (!SolidLayer(_tilemapColliders[m], out var map, out var o)) continue;
            int r0 = FirstSpanned(minY - o.Y), r1 = LastSpanned(maxY - o.Y);
            if (r0 > r1) continue;
            float l = lead - o.X, target = l + dx;
            if (hit) target = dx > 0 ? MathF.Min(target, face - o.X) : MathF.Max(target, face - o.X);
            if (dx > 0)
            {
                for (int c = (int)MathF.Ceiling(l + 0.5f - Epsilon); c - 0.5f < target + Epsilon; c++)
                    if (AnyInColumn(map, c, r0, r1)) { face = c - 0.5f + o.X; hit = true; break; }
            }
            else
            {
                for (int c = (int)MathF.Floor(l - 0.5f + Epsilon); c + 0.5f > target - Epsilon; c--)
                    if (AnyInColumn(map, c, r0, r1)) { face = c + 0.5f + o.X; hit = true; break; }
            }
        }
        return hit;
    }

    private bool SweepY(float minX, float maxX, float lead, float dy, out float face)
    {
        bool hit = false;
        face = 0;
        for (int m = 0; m < _tilemapColliders.Count; m++)
        {
            if (!SolidLayer(_tilemapColliders[m], out var map, out var o)) continue;
            int c0 = FirstSpanned(minX - o.X), c1 = LastSpanned(maxX - o.X);
            if (c0 > c1) continue;
            float l = lead - o.Y, target = l + dy;
            if (hit) target = dy > 0 ? MathF.Min(target, face - o.Y) : MathF.Max(target, face - o.Y);
            if (dy > 0)
            {
                for (int r = (int)MathF.Ceiling(l + 0.5f - Epsilon); r - 0.5f < target + Epsilon; r++)
                    if (AnyInRow(map, r, c0, c1)) { face = r - 0.5f + o.Y; hit = true; break; }
            }
            else
            {
                for (int r = (int)MathF.Floor(l - 0.5f + Epsilon); r + 0.5f > target - Epsilon; r--)
                    if (AnyInRow(map, r, c0, c1)) { face = r + 0.5f + o.Y; hit = true; break; }
            }
        }
        return hit;
    }

    /// <summary>The lowest cell index whose unit span reaches more than the tolerance above <paramref name="min"/>.</summary>
    private static int FirstSpanned(float min) => (int)MathF.Floor(min + Epsilon - 0.5f) + 1;

    /// <summary>The highest cell index whose unit span reaches more than the tolerance below <paramref name="max"/>.</summary>
    private static int LastSpanned(float max) => (int)MathF.Ceiling(max - Epsilon + 0.5f) - 1;

    private static bool AnyInColumn(Tilemap map, int c, int r0, int r1)
    {
        for (int r = r0; r <= r1; r++)
            if (map.GetTile(c, r) != null) return true;
        return false;
    }

    private static bool AnyInRow(Tilemap map, int r, int c0, int c1)
    {
        for (int c = c0; c <= c1; c++)
            if (map.GetTile(c, r) != null) return true;
        return false;
    }

    /// <summary>A tile layer that stops bodies, with its origin.</summary>
    private static bool SolidLayer(TilemapCollider2D tc, out Tilemap map, out Vector2 origin)
    {
        map = null!;
        origin = default;
        if (tc.IsTrigger || !tc.IsLive) return false;
        return Layer(tc, out map, out origin);
    }

    /// <summary>A live tile layer with at least one tile, with its origin.</summary>
    private static bool Layer(TilemapCollider2D tc, out Tilemap map, out Vector2 origin)
    {
        origin = default;
        map = tc.Tilemap!;
        if (map == null || map.TileCount == 0) return false;
        var p = map.Transform.Position;
        origin = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a box reaches (more than the tolerance) into a filled cell of the layer.</summary>
    private static bool BoxTouchesTiles(Tilemap map, Vector2 origin, in Aabb box)
    {
        int c0 = FirstSpanned(box.MinX - origin.X), c1 = LastSpanned(box.MaxX - origin.X);
        int r0 = FirstSpanned(box.MinY - origin.Y), r1 = LastSpanned(box.MaxY - origin.Y);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                if (map.GetTile(c, r) != null) return true;
        return false;
    }
}
