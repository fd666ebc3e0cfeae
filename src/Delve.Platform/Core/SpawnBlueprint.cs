namespace Delve.Platform;

/// <summary>
/// How a spawned copy's objects and engine components were when it was built, so that Spawn can put a kept
/// copy back the way its template makes it before handing it out again: names, tags, layers, active flags and
/// local placement of its parts; the look of its sprites; the shape of its colliders; the settings of its
/// bodies (at rest) and animators; which behaviours are enabled. Taken once, when the copy is built, in the
/// copy's own hierarchy order, which a copy keeps for as long as it is reused (one that lost or gained a part
/// is not reused).
/// </summary>
internal sealed class SpawnBlueprint
{
    private struct Part
    {
        public GameObject Object;
        public string Name, Tag;
        public int Layer;
        public bool ActiveSelf;
        public Vector3 LocalPosition, LocalScale;
        public float LocalRotation;
    }

    private struct Piece
    {
        public Component Component;
        public bool Enabled, Flag1, Flag2, Flag3;
        public int Number;
        public Vector2 Vector1, Vector2;
        public float Float1, Float2;
        public Color Color;
        public object? Reference;
    }

    private readonly Part[] _parts;
    private readonly Piece[] _pieces;

    /// <summary>Objects and components in the copy's tree: the shape it must keep to be reused.</summary>
    public int Shape => _parts.Length + _pieces.Length;

    public SpawnBlueprint(GameObject root)
    {
        var parts = new List<Part>();
        var pieces = new List<Piece>();
        Take(root, parts, pieces);
        _parts = parts.ToArray();
        _pieces = pieces.ToArray();
    }

    public static int ShapeOf(GameObject go)
    {
        int n = go.Components.Count; // the transform stands for the object itself
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) n += ShapeOf(children[i].GameObject);
        return n;
    }

    private static void Take(GameObject go, List<Part> parts, List<Piece> pieces)
    {
        var t = go.Transform;
        parts.Add(new Part
        {
            Object = go, Name = go.Name, Tag = go.Tag, Layer = go.Layer, ActiveSelf = go.ActiveSelf,
            LocalPosition = t.LocalPosition, LocalScale = t.LocalScale, LocalRotation = t.LocalRotation,
        });
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            var p = new Piece { Component = c };
            switch (c)
            {
                case SpriteRenderer sr:
                    p.Enabled = sr.Enabled; p.Number = sr.SortingOrder; p.Reference = sr.Sprite; p.Color = sr.Color;
                    p.Flag1 = sr.FlipX; p.Flag2 = sr.FlipY;
                    break;
                case Renderer r:
                    p.Enabled = r.Enabled; p.Number = r.SortingOrder;
                    break;
                case BoxCollider2D box:
                    p.Enabled = box.Enabled; p.Flag1 = box.IsTrigger; p.Vector1 = box.Size; p.Vector2 = box.Offset;
                    break;
                case Collider2D col:
                    p.Enabled = col.Enabled; p.Flag1 = col.IsTrigger;
                    break;
                case Rigidbody2D body:
                    p.Number = (int)body.BodyType; p.Float1 = body.Mass; p.Float2 = body.GravityScale;
                    break;
                case Animator a:
                    p.Enabled = a.Enabled; p.Float1 = a.Speed; p.Flag1 = a.UnscaledTime; p.Reference = a.Controller;
                    break;
                case Behaviour b:
                    p.Enabled = b.Enabled;
                    break;
            }
            pieces.Add(p);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Take(children[i].GameObject, parts, pieces);
    }

    /// <summary>Puts the copy back as it was built; its root is inactive and placed by the caller.</summary>
    public void Restore()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            ref var p = ref _parts[i];
            var go = p.Object;
            go.Name = p.Name;
            go.Tag = p.Tag;
            go.Layer = p.Layer;
            var t = go.Transform;
            if (i > 0)
            {
                go.SetActive(p.ActiveSelf);
                t.LocalPosition = p.LocalPosition;
            }
            t.LocalScale = p.LocalScale;
            t.LocalRotation = p.LocalRotation;
        }
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            switch (p.Component)
            {
                case SpriteRenderer sr:
                    sr.Enabled = p.Enabled; sr.SortingOrder = p.Number; sr.Sprite = (Sprite?)p.Reference; sr.Color = p.Color;
                    sr.FlipX = p.Flag1; sr.FlipY = p.Flag2;
                    break;
                case Renderer r:
                    r.Enabled = p.Enabled; r.SortingOrder = p.Number;
                    break;
                case BoxCollider2D box:
                    box.Enabled = p.Enabled; box.IsTrigger = p.Flag1; box.Size = p.Vector1; box.Offset = p.Vector2;
                    break;
                case Collider2D col:
                    col.Enabled = p.Enabled; col.IsTrigger = p.Flag1;
                    break;
                case Rigidbody2D body:
                    body.BodyType = (BodyType)p.Number; body.Mass = p.Float1; body.GravityScale = p.Float2;
                    body.Velocity = Vector2.Zero;
                    body.LastCollisions = CollisionFlags.None;
                    body.IsGrounded = false;
                    break;
                case Animator a:
                    a.Enabled = p.Enabled; a.Speed = p.Float1; a.UnscaledTime = p.Flag1;
                    a.Restart((AnimatorController?)p.Reference);
                    break;
                case Behaviour b:
                    b.Enabled = p.Enabled;
                    break;
            }
        }
    }
}
