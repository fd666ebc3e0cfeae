namespace Delve.Platform;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), an anchored position and a size delta, in the canvas's
/// 1280 x 720 reference units. Its world position is the pivot's position on the screen, in pixels.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>A canvas root has no rectangle parent: the interface system places and scales it.</summary>
    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Size in reference units.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            if (p == null) return SizeDelta;
            var ps = p.Size;
            return ps * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle relative to the pivot, in reference units.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-s.X * Pivot.X, -s.Y * Pivot.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRect!;
        var pr = p.Rect;
        var ps = new Vector2(pr.Width, pr.Height);
        var min = new Vector2(pr.X, pr.Y) + ps * AnchorMin;
        var max = new Vector2(pr.X, pr.Y) + ps * AnchorMax;
        return min + (max - min) * Pivot;
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (ParentRect == null) return base.LocalPosition;
            var a = AnchorReference() + AnchoredPosition;
            return new Vector3(a.X, a.Y, _z);
        }
        set
        {
            if (ParentRect == null) { base.LocalPosition = value; return; }
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _z = value.Z;
        }
    }

    /// <summary>Sets a fixed size (for anchors that coincide, this is the size itself).</summary>
    public void SetSize(float width, float height) => SizeDelta = new Vector2(width, height);

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>The element's rectangle on the screen, in pixels (rotation ignored).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Rect;
            var a = TransformPoint(new Vector3(r.X, r.Y, 0));
            var b = TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
            float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public bool ContainsScreenPoint(Vector2 p) => ScreenRect.Contains(p);
}
