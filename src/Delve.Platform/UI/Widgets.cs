namespace Delve.Platform;

/// <summary>
/// The root of an interface: drawn over the world in sorting order (then creation order), in a 1280 x 720
/// reference space that the interface system scales to fit the screen and centres, so it always covers the
/// same 16:9 area as the letterboxed camera.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public int SortingOrder { get; set; }

    /// <summary>While active, pointer input never reaches anything under this canvas, even outside its targets.</summary>
    public bool BlocksAllInput { get; set; }

    /// <summary>Screen pixels per reference unit (the same for every canvas of a host).</summary>
    public float ScaleFactor => Transform.LocalScale.X;

    public bool IsActive => !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void OnAttached()
    {
        if (Transform is RectTransform rt) rt.SizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
        GameHost.Current?.UI.PlaceCanvas(this);
    }
}

/// <summary>Something drawn on a canvas: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public bool Enabled { get; set; } = true;
    public RectTransform RectTransform => (RectTransform)Transform;
    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void OnAttached()
    {
        if (Transform is not Platform.RectTransform) throw new InvalidOperationException($"'{GameObject.Name}' is not an interface element");
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture on a canvas. Filled images show the first <see cref="FillAmount"/> of themselves: from the left
/// (or the right with origin 1), from the bottom (or the top), or radially from the top, clockwise.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    private float _fill = 1f;
    public float FillAmount
    {
        get => _fill;
        set => _fill = GameMath.Clamp01(value);
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text on a canvas, in the game's font. The size is in reference pixels (24 for body text, 48 for titles);
/// lines wrap at the rectangle's width unless wrapping is off.
/// </summary>
public sealed class Text : Graphic
{
    public string Content { get; set; } = "";
    public int FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A dark outline keeps text readable over busy pictures; the alpha follows the text's.</summary>
    public Color? Outline { get; set; }

    public Text() => RaycastTarget = false;
}

/// <summary>A widget the pointer can press: an interactable flag and tints of its target graphic.</summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Tints are applied to the target graphic's colour when true; off for widgets the game tints itself.</summary>
    public bool UseTint { get; set; } = true;

    public bool IsPressed { get; internal set; }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>The tint the widget shows now; the host multiplies the target graphic's colour by it.</summary>
    public Color CurrentTint => !_interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    // A widget hidden while held (its panel closed on the press) never hears the release: it must not
    // come back showing the pressed tint.
    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>A button: a click (press and release on it) calls its handlers in order.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _onClick = new();
    /// <summary>The number of the last press begun before the button appeared (or changed what it does).</summary>
    private long _armedAfter;

    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>
    /// The button now stands for something else where it is (a start button that has become a repair): a
    /// press that began before this moment, meant for what it was, does nothing. Showing the button does
    /// the same.
    /// </summary>
    public void Rearm() => _armedAfter = GameHost.Current?.UI.Presses ?? 0;

    protected internal override void OnEnable() => Rearm();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) { if (IsInteractable && e.Press > _armedAfter) IsPressed = true; }
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => IsPressed = false;
    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (e.Press > _armedAfter) InvokeClick();
    }

    /// <summary>Presses the button from a key (Enter on the focused button, Back on a window's close button), as a click would.</summary>
    public void Click() => InvokeClick();

    /// <summary>Calls the click handlers as a real click would (nothing when not interactable).</summary>
    internal void InvokeClick()
    {
        if (!IsInteractable) return;
        // By index over the handlers present now: one added by a handler waits for the next click, and a
        // handler that clears the list ends the round.
        int count = _onClick.Count;
        for (int i = 0; i < count && i < _onClick.Count; i++) _onClick[i]();
    }
}

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>: pressing or dragging on it sets
/// the value from the pointer's place along its rectangle. Its fill image and handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _value;
    private readonly List<Action<float>> _onChanged = new();

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left to the value's place.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value's place.</summary>
    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void AddListener(Action<float> handler) => _onChanged.Add(handler);

    /// <summary>Sets the value without calling the handlers.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (!changed || !notify) return;
        // A drag changes the value every frame: no copy of the handler list (same rule as Button's clicks).
        int count = _onChanged.Count;
        for (int i = 0; i < count && i < _onChanged.Count; i++) _onChanged[i](v);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        SetFromScreen(e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e) => SetFromScreen(e.Position);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => IsPressed = false;

    /// <summary>Sets the value from a screen point over the slider's rectangle.</summary>
    internal void SetFromScreen(Vector2 screen)
    {
        if (!IsInteractable) return;
        var r = ((RectTransform)Transform).ScreenRect;
        float t = r.Width > 0 ? GameMath.Clamp01((screen.X - r.X) / r.Width) : 0;
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, 0);
            FillRect.AnchorMax = new Vector2(t, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0);
            HandleRect.AnchorMax = new Vector2(t, 1);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
