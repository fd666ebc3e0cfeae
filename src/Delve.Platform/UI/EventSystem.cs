namespace Delve.Platform;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin at the lower left).</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }

    /// <summary>The topmost raycast target under the pointer now (null over nothing).</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>The object that received the pointer down.</summary>
    public GameObject? PointerPress { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>The number of the press this event belongs to (see <see cref="UiSystem.Presses"/>).</summary>
    public long Press { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// Places and scales the canvases, finds the topmost raycast target under the pointer and sends the pointer
/// events (down, begin drag, drag, up, click, end drag) to the nearest handler at or above it. The first
/// interactable widget under a press becomes the current selection.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _sorted = new();
    private readonly PointerEventData _data = new();
    private GameObject? _downHandler, _clickHandler, _dragHandler;
    private bool _pressed;
    private Vector2 _lastPosition;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>The current selection: the last widget pressed (null after a press on nothing).</summary>
    public GameObject? Selected { get; set; }

    /// <summary>How many presses of the pointer have begun; a press is numbered by the count when it began.</summary>
    public long Presses { get; private set; }

    /// <summary>The topmost raycast target under the pointer at the last frame's input.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>True while the pointer is over an interface element (the world under it is not the pointer's).</summary>
    public bool PointerOverUI => Hovered != null;

    /// <summary>Screen pixels per reference unit: the 1280 x 720 space fitted into the screen.</summary>
    public float Scale => MathF.Min(_host.ScreenWidth / Canvas.ReferenceWidth, _host.ScreenHeight / Canvas.ReferenceHeight);

    /// <summary>Screen rectangle of the 1280 x 720 reference space.</summary>
    public Rect ReferenceRect
    {
        get
        {
            float s = Scale, w = Canvas.ReferenceWidth * s, h = Canvas.ReferenceHeight * s;
            return new Rect((_host.ScreenWidth - w) / 2, (_host.ScreenHeight - h) / 2, w, h);
        }
    }

    internal void PlaceCanvas(Canvas c)
    {
        // A canvas inside another canvas's rectangle follows its parent; one under a plain object (a
        // persistent controller that owns its own panel) is placed on the screen like a root canvas.
        if (c.Transform.Parent is RectTransform) return;
        var r = ReferenceRect;
        float s = Scale;
        c.Transform.Position = new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
        var ps = c.Transform.Parent?.LossyScale ?? Vector3.One;
        c.Transform.LocalScale = new Vector3(s / ps.X, s / ps.Y, 1);
        if (c.Transform is RectTransform rt) { rt.Pivot = new Vector2(0.5f, 0.5f); rt.SizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight); }
    }

    /// <summary>Active canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        var all = _host.Renderers.CanvasList;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActive) _sorted.Add(all[i]);
        _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Seq.CompareTo(b.Seq));
        return _sorted;
    }

    /// <summary>Puts every canvas in place for the current screen size.</summary>
    public void Layout()
    {
        var all = _host.Renderers.CanvasList;
        for (int i = 0; i < all.Count; i++) PlaceCanvas(all[i]);
    }

    /// <summary>
    /// The topmost raycast target at a screen point, or null over nothing. A blocking canvas with no target
    /// of its own there is itself the hit: the pointer is over the interface, and nothing below gets it.
    /// </summary>
    public GameObject? Raycast(Vector2 screen)
    {
        var canvases = SortedCanvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var hit = LastTargetAt(canvas.GameObject, screen);
            if (hit != null) return hit;
            if (canvas.BlocksAllInput) return canvas.GameObject;
        }
        return null;
    }

    /// <summary>
    /// The last raycast target holding the point among the active graphics under an object, in hierarchy
    /// order (its own components, then each child's branch), which is the one drawn on top. The walk runs
    /// that order backwards, so it stops at the first hit without gathering the canvas's graphics first.
    /// </summary>
    private static GameObject? LastTargetAt(GameObject go, Vector2 screen)
    {
        if (!go.ActiveInHierarchy) return null;
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = LastTargetAt(children[i].GameObject, screen);
            if (hit != null) return hit;
        }
        // The first component is always the object's transform, never a graphic.
        var components = go.ComponentList;
        for (int i = components.Count - 1; i >= 1; i--)
            if (components[i] is Graphic { IsDestroyed: false, RaycastTarget: true, IsVisible: true } g && g.RectTransform.ContainsScreenPoint(screen))
                return go;
        return null;
    }

    /// <summary>True when a blocking canvas is up (nothing below it can be pressed).</summary>
    public bool InputBlocked
    {
        get
        {
            var all = _host.Renderers.CanvasList;
            for (int i = 0; i < all.Count; i++) if (all[i].IsActive && all[i].BlocksAllInput) return true;
            return false;
        }
    }

    /// <summary>The nearest object at or above the start that has a component of the handler kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Calls every handler of the kind on the target. The call is a static lambda taking the event data, so a
    /// frame with pointer events allocates nothing. Components added by a handler do not get this event
    /// (removal waits for the end of the frame, so the list only grows meanwhile).
    /// </summary>
    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T h || c is Behaviour { IsActiveAndEnabled: false } || c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                try { call(h, _data); }
                catch (Exception e) { _host.Report(b, e); }
            }
            else call(h, _data);
        }
    }

    internal void ProcessPointer()
    {
        Layout();
        var input = _host.Input;
        var pos = input.PointerPosition;
        Hovered = Raycast(pos);
        _data.Position = pos;
        _data.Delta = pos - _lastPosition;
        _data.CurrentTarget = Hovered;

        if (input.PointerDown)
        {
            _pressed = true;
            _data.Press = ++Presses;
            _data.PressPosition = pos;
            _data.Dragging = false;
            var hit = Hovered;
            var selectable = FindHandler<Selectable>(hit);
            Selected = selectable != null && selectable.GetComponent<Selectable>()!.IsInteractable ? selectable : null;
            _downHandler = FindHandler<IPointerDownHandler>(hit);
            _clickHandler = FindHandler<IPointerClickHandler>(hit);
            _dragHandler = FindHandler<IDragHandler>(hit);
            _data.PointerPress = _downHandler ?? _clickHandler;
            Send<IPointerDownHandler>(_downHandler, static (h, d) => h.OnPointerDown(d));
        }
        else if (_pressed && input.PointerHeld && _data.Delta != Vector2.Zero && _dragHandler != null)
        {
            if (!_data.Dragging)
            {
                _data.Dragging = true;
                Send<IBeginDragHandler>(_dragHandler, static (h, d) => h.OnBeginDrag(d));
            }
            Send<IDragHandler>(_dragHandler, static (h, d) => h.OnDrag(d));
        }

        if (input.PointerUp && _pressed)
        {
            _pressed = false;
            Send<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
            if (_clickHandler != null && FindHandler<IPointerClickHandler>(Hovered) == _clickHandler)
                Send<IPointerClickHandler>(_clickHandler, static (h, d) => h.OnPointerClick(d));
            if (_data.Dragging)
            {
                var endDrag = FindHandler<IEndDragHandler>(_dragHandler);
                Send<IEndDragHandler>(endDrag, static (h, d) => h.OnEndDrag(d));
            }
            _data.Dragging = false;
            _downHandler = _clickHandler = _dragHandler = null;
            _data.PointerPress = null;
        }
        _lastPosition = pos;
    }
}
