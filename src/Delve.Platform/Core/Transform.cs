namespace Delve.Platform;

/// <summary>
/// Position, rotation about z (degrees) and scale of an object, relative to its parent. A negative x scale
/// mirrors the object (that is how characters face left). Children are kept in order: lookups such as
/// "the first image under X" walk them in this order.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as the list itself, so engine loops walk them without an enumerator.</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>World position (for interface elements: the screen position of the pivot, in pixels).</summary>
    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LossyScale;
        var v = GameMath.Rotate(new Vector2(local.X * s.X, local.Y * s.Y), Rotation);
        var p = Position;
        return new Vector3(p.X + v.X, p.Y + v.Y, p.Z + local.Z * s.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Position;
        var s = LossyScale;
        var v = GameMath.Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -Rotation);
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : (world.Z - p.Z) / s.Z);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves the object under another parent (or to the root), keeping its world position.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var world = Position;
        var host = GameHost.Current;
        if (Parent != null) Parent._children.Remove(this);
        else host?.World.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else host?.World.AddRoot(GameObject);
        if (keepWorldPosition) Position = world;
        if (GameObject.PendingDestroy) host?.World.KeepScheduled(GameObject);
        host?.World.RefreshActive(GameObject);
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => Parent == null ? GameHost.Require().World.RootIndex(GameObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameHost.Current?.World.SetRootIndex(GameObject, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        // Walks the path piece by piece without splitting it: animation tracks look up their targets every frame.
        Transform t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = t._children;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].GameObject.Name)) { next = children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void SetParentInternal(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        Parent = null;
    }
}
