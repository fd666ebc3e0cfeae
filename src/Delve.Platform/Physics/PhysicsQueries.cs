namespace Delve.Platform;

/// <summary>
/// What a cast met: the collider, the contact point, the face normal and the distance travelled. Points on
/// a tile face lie exactly on the face (faces of a layer at the origin are at half-integers).
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public bool Hit => Collider != null;
}

// Ray and box casts and overlap tests against a layer mask (bit n stands for objects on layer n). They see
// every live collider in the mask, triggers included: tile layers cell by cell, boxes as boxes.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The first collider a ray meets within <paramref name="distance"/>. Tile layers are walked cell by cell
    /// along the ray, so the cost follows the length, not the map. A ray that starts inside a collider hits
    /// it at its origin, at distance 0; a ray that starts on a face counts as inside the cell it heads into.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        var dir = Direction(direction);
        if (dir == Vector2.Zero) return default;
        float maxDist = Reach(distance);
        RaycastHit2D best = default;
        float bestDist = float.PositiveInfinity;

        for (int i = 0; i < _tilemapColliders.Count; i++)
        {
            var tc = _tilemapColliders[i];
            if (!tc.IsLive || !tc.InMask(layerMask) || !Layer(tc, out var map, out var o)) continue;
            if (RayThroughGrid(map, o, origin, dir, MathF.Min(maxDist, bestDist), out var point, out var normal, out float d) && d < bestDist)
            {
                bestDist = d;
                best = new RaycastHit2D(tc, point, normal, d);
            }
        }
        for (int i = 0, count = AnyBoxIn(layerMask) ? _boxes.Count : 0; i < count; i++)
        {
            var box = _boxes[i];
            if (!box.InMask(layerMask) || !box.IsLive) continue;
            if (RayBox(origin, dir, box.WorldBox(), MathF.Min(maxDist, bestDist), out var point, out var normal, out float d) && d < bestDist)
            {
                bestDist = d;
                best = new RaycastHit2D(box, point, normal, d);
            }
        }
        return best;
    }

    /// <summary>
    /// The first contact of an upright box of <paramref name="size"/> centred on <paramref name="origin"/>
    /// moving <paramref name="distance"/> along <paramref name="direction"/>. A box that already reaches into
    /// a collider hits it at distance 0; faces that only touch along the way do not stop it.
    /// </summary>
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, int layerMask)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var dir = Direction(direction);
        float maxDist = dir == Vector2.Zero ? 0 : Reach(distance);
        var end = origin + dir * maxDist;
        var swept = new Aabb(MathF.Min(origin.X, end.X) - half.X, MathF.Min(origin.Y, end.Y) - half.Y,
                             MathF.Max(origin.X, end.X) + half.X, MathF.Max(origin.Y, end.Y) + half.Y);
        RaycastHit2D best = default;
        float bestDist = float.PositiveInfinity;

        for (int i = 0; i < _tilemapColliders.Count; i++)
        {
            var tc = _tilemapColliders[i];
            if (!tc.IsLive || !tc.InMask(layerMask) || !Layer(tc, out var map, out var o)) continue;
            // Every cell the swept box covers is a candidate; casts are short (a foot's reach, a probe).
            int c0 = (int)MathF.Floor(swept.MinX - o.X + 0.5f), c1 = (int)MathF.Floor(swept.MaxX - o.X + 0.5f);
            int r0 = (int)MathF.Floor(swept.MinY - o.Y + 0.5f), r1 = (int)MathF.Floor(swept.MaxY - o.Y + 0.5f);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    if (map.GetTile(c, r) == null) continue;
                    var cell = new Aabb(c - 0.5f + o.X, r - 0.5f + o.Y, c + 0.5f + o.X, r + 0.5f + o.Y);
                    if (SweepBox(origin, half, dir, maxDist, cell, out var point, out var normal, out float d) && d < bestDist)
                    {
                        bestDist = d;
                        best = new RaycastHit2D(tc, point, normal, d);
                    }
                }
        }
        for (int i = 0, count = AnyBoxIn(layerMask) ? _boxes.Count : 0; i < count; i++)
        {
            var box = _boxes[i];
            if (!box.InMask(layerMask) || !box.IsLive) continue;
            if (SweepBox(origin, half, dir, maxDist, box.WorldBox(), out var point, out var normal, out float d) && d < bestDist)
            {
                bestDist = d;
                best = new RaycastHit2D(box, point, normal, d);
            }
        }
        return best;
    }

    /// <summary>The first live collider in the mask that an upright box reaches into (touching faces do not count).</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, int layerMask)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var area = new Aabb(center.X - h.X, center.Y - h.Y, center.X + h.X, center.Y + h.Y);
        for (int i = 0; i < _tilemapColliders.Count; i++)
        {
            var tc = _tilemapColliders[i];
            if (tc.IsLive && tc.InMask(layerMask) && Layer(tc, out var map, out var o) && BoxTouchesTiles(map, o, area)) return tc;
        }
        for (int i = 0, count = AnyBoxIn(layerMask) ? _boxes.Count : 0; i < count; i++)
        {
            var box = _boxes[i];
            if (box.InMask(layerMask) && box.IsLive && box.WorldBox().Overlaps(area)) return box;
        }
        return null;
    }

    /// <summary>The first live collider in the mask holding the point (a cell holds its lower and left faces).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        for (int i = 0; i < _tilemapColliders.Count; i++)
        {
            var tc = _tilemapColliders[i];
            if (!tc.IsLive || !tc.InMask(layerMask) || !Layer(tc, out var map, out var o)) continue;
            if (map.GetTile((int)MathF.Floor(point.X - o.X + 0.5f), (int)MathF.Floor(point.Y - o.Y + 0.5f)) != null) return tc;
        }
        for (int i = 0, count = AnyBoxIn(layerMask) ? _boxes.Count : 0; i < count; i++)
        {
            var box = _boxes[i];
            if (box.InMask(layerMask) && box.IsLive && box.WorldBox().Contains(point)) return box;
        }
        return null;
    }

    private static Vector2 Direction(Vector2 d)
    {
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y)) return Vector2.Zero;
        float len = d.Length();
        return len > 0 ? d / len : Vector2.Zero;
    }

    private static float Reach(float distance) =>
        float.IsNaN(distance) || distance < 0 ? 0 : MathF.Min(distance, MaxQueryDistance);

    /// <summary>
    /// Walks the cells a ray passes through in order (Amanatides and Woo) up to the first filled one. The
    /// hit point's coordinate across the face is the face's own coordinate, not a product of the walk.
    /// </summary>
    private static bool RayThroughGrid(Tilemap map, Vector2 o, Vector2 origin, Vector2 dir, float maxDist,
                                       out Vector2 point, out Vector2 normal, out float distance)
    {
        point = default;
        normal = default;
        distance = 0;
        // Shifted so that cell c covers [c, c + 1).
        double px = (double)origin.X - o.X + 0.5, py = (double)origin.Y - o.Y + 0.5;
        int cx = (int)Math.Floor(px), cy = (int)Math.Floor(py);
        if (px == cx && dir.X < 0) cx--;
        if (py == cy && dir.Y < 0) cy--;
        if (map.GetTile(cx, cy) != null)
        {
            point = origin;
            normal = -dir;
            return true;
        }

        int stepX = Math.Sign(dir.X), stepY = Math.Sign(dir.Y);
        double tMaxX = dir.X > 0 ? (cx + 1 - px) / dir.X : dir.X < 0 ? (cx - px) / dir.X : double.PositiveInfinity;
        double tMaxY = dir.Y > 0 ? (cy + 1 - py) / dir.Y : dir.Y < 0 ? (cy - py) / dir.Y : double.PositiveInfinity;
        double tDeltaX = dir.X != 0 ? 1.0 / Math.Abs(dir.X) : double.PositiveInfinity;
        double tDeltaY = dir.Y != 0 ? 1.0 / Math.Abs(dir.Y) : double.PositiveInfinity;

        while (true)
        {
            bool alongX = tMaxX <= tMaxY;
            double t = alongX ? tMaxX : tMaxY;
            if (t > maxDist) return false;
            if (alongX) { cx += stepX; tMaxX += tDeltaX; }
            else { cy += stepY; tMaxY += tDeltaY; }
            if (map.GetTile(cx, cy) == null) continue;

            if (alongX)
            {
                float face = (stepX > 0 ? cx - 0.5f : cx + 0.5f) + o.X;
                double tf = (face - (double)origin.X) / dir.X;
                point = new Vector2(face, (float)(origin.Y + tf * dir.Y));
                normal = new Vector2(-stepX, 0);
                distance = (float)tf;
            }
            else
            {
                float face = (stepY > 0 ? cy - 0.5f : cy + 0.5f) + o.Y;
                double tf = (face - (double)origin.Y) / dir.Y;
                point = new Vector2((float)(origin.X + tf * dir.X), face);
                normal = new Vector2(0, -stepY);
                distance = (float)tf;
            }
            return distance <= maxDist;
        }
    }

    /// <summary>A ray against a box (slab test); from inside it hits at the origin.</summary>
    private static bool RayBox(Vector2 origin, Vector2 dir, in Aabb b, float maxDist,
                               out Vector2 point, out Vector2 normal, out float distance)
    {
        point = default;
        normal = default;
        distance = 0;
        if (origin.X > b.MinX && origin.X < b.MaxX && origin.Y > b.MinY && origin.Y < b.MaxY)
        {
            point = origin;
            normal = -dir;
            return true;
        }
        double tEnter = double.NegativeInfinity, tExit = double.PositiveInfinity;
        int axis = -1;
        if (!Slab(origin.X, dir.X, b.MinX, b.MaxX, ref tEnter, ref tExit, 0, ref axis)) return false;
        if (!Slab(origin.Y, dir.Y, b.MinY, b.MaxY, ref tEnter, ref tExit, 1, ref axis)) return false;
        if (axis < 0 || tEnter > tExit || tExit < 0 || tEnter > maxDist) return false;
        double t = Math.Max(tEnter, 0);
        distance = (float)t;
        if (axis == 0)
        {
            float face = dir.X > 0 ? b.MinX : b.MaxX;
            point = new Vector2(face, (float)(origin.Y + t * dir.Y));
            normal = new Vector2(-MathF.Sign(dir.X), 0);
        }
        else
        {
            float face = dir.Y > 0 ? b.MinY : b.MaxY;
            point = new Vector2((float)(origin.X + t * dir.X), face);
            normal = new Vector2(0, -MathF.Sign(dir.Y));
        }
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref double tEnter, ref double tExit, int axisId, ref int axis)
    {
        if (d == 0) return o >= min && o <= max;
        double t1 = (min - (double)o) / d, t2 = (max - (double)o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) { tEnter = t1; axis = axisId; }
        if (t2 < tExit) tExit = t2;
        return true;
    }

    /// <summary>
    /// A moving box against a fixed one, as a ray against the fixed box grown by the mover's half size. To
    /// count, the boxes must come to overlap by more than the tolerance across the direction of travel, so a
    /// box sliding along a face it touches meets nothing.
    /// </summary>
    private static bool SweepBox(Vector2 origin, Vector2 half, Vector2 dir, float maxDist, in Aabb target,
                                 out Vector2 point, out Vector2 normal, out float distance)
    {
        point = default;
        normal = default;
        distance = 0;
        var grown = new Aabb(target.MinX - half.X, target.MinY - half.Y, target.MaxX + half.X, target.MaxY + half.Y);
        var start = new Aabb(origin.X - half.X, origin.Y - half.Y, origin.X + half.X, origin.Y + half.Y);
        if (start.Overlaps(target))
        {
            point = origin;
            normal = -dir;
            return true;
        }
        if (dir == Vector2.Zero) return false;

        // Entering on the real faces; leaving on faces pulled in by the tolerance, so that only a contact
        // that turns into a real overlap counts.
        double tEnter = double.NegativeInfinity, tExit = double.PositiveInfinity;
        int axis = -1;
        if (!SlabTolerant(origin.X, dir.X, grown.MinX, grown.MaxX, ref tEnter, ref tExit, 0, ref axis)) return false;
        if (!SlabTolerant(origin.Y, dir.Y, grown.MinY, grown.MaxY, ref tEnter, ref tExit, 1, ref axis)) return false;
        if (axis < 0 || tEnter >= tExit || tExit <= 0 || tEnter > maxDist) return false;

        double t = Math.Max(tEnter, 0);
        distance = (float)t;
        float mx = (float)(origin.X + t * dir.X), my = (float)(origin.Y + t * dir.Y);
        if (axis == 0)
        {
            float face = dir.X > 0 ? target.MinX : target.MaxX;
            float lo = MathF.Max(my - half.Y, target.MinY), hi = MathF.Min(my + half.Y, target.MaxY);
            point = new Vector2(face, (lo + hi) * 0.5f);
            normal = new Vector2(-MathF.Sign(dir.X), 0);
        }
        else
        {
            float face = dir.Y > 0 ? target.MinY : target.MaxY;
            float lo = MathF.Max(mx - half.X, target.MinX), hi = MathF.Min(mx + half.X, target.MaxX);
            point = new Vector2((lo + hi) * 0.5f, face);
            normal = new Vector2(0, -MathF.Sign(dir.Y));
        }
        return true;
    }

    private static bool SlabTolerant(float o, float d, float min, float max, ref double tEnter, ref double tExit, int axisId, ref int axis)
    {
        if (d == 0) return o > min + Epsilon && o < max - Epsilon;
        double t1 = (min - (double)o) / d, t2 = (max - (double)o) / d;
        double s1 = (min + Epsilon - (double)o) / d, s2 = (max - Epsilon - (double)o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (s1 > s2) (s1, s2) = (s2, s1);
        if (t1 > tEnter) { tEnter = t1; axis = axisId; }
        if (s2 < tExit) tExit = s2;
        return true;
    }
}

/// <summary>The running host's physics queries, for game code.</summary>
public static class Physics2D
{
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask) =>
        GameHost.Require().Physics.Raycast(origin, direction, distance, layerMask);

    /// <summary>A box cast; the angle is accepted for the familiar signature and ignored (boxes stay upright).</summary>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, int layerMask) =>
        GameHost.Require().Physics.BoxCast(origin, size, direction, distance, layerMask);

    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask) =>
        GameHost.Require().Physics.OverlapBox(center, size, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask) =>
        GameHost.Require().Physics.OverlapPoint(point, layerMask);

    /// <summary>No contacts between colliders of the two layers (or again, with false) in the running host.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        GameHost.Require().Physics.IgnoreLayerCollision(layerA, layerB, ignore);
}
