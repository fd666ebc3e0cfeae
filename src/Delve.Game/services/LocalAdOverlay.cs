namespace Delve;

/// <summary>
/// The words on the local ad card, in the game's own language. The engine has none of its own: the game
/// hands them to <see cref="LocalServices.Install"/>.
/// </summary>
public sealed record LocalAdCard
{
    /// <summary>The corner badge that tells the player this is an ad.</summary>
    public string Badge { get; init; } = "";
    /// <summary>The card's large title.</summary>
    public string Title { get; init; } = "";
    /// <summary>The card's two lines under the title.</summary>
    public string Line { get; init; } = "";
    public string Line2 { get; init; } = "";
    /// <summary>The skip button's label.</summary>
    public string Skip { get; init; } = "";
    /// <summary>The count-down line for the whole seconds left.</summary>
    public Func<int, string> Countdown { get; init; } = static s => s.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The local ad itself: a full-screen canvas above every other one, darkening the game, with a framed card
/// for the game in the middle, a count-down of <see cref="LocalAdService.WatchSeconds"/> seconds of real time
/// and a skip button. It catches every press, so nothing of the game behind it can be touched.
/// </summary>
public sealed class LocalAdOverlay : Behaviour
{
    /// <summary>Above the game's own canvases, the scene curtain and the ad controller's panel.</summary>
    public const int SortingOrder = 32000;

    private LocalAdService? _service;
    private LocalAdCard _card = new();
    private Text? _countdown;
    private bool _closed;

    public string Placement { get; private set; } = "";

    /// <summary>Real seconds left until the ad counts as watched.</summary>
    public float Remaining { get; private set; }

    internal static LocalAdOverlay Open(LocalAdService service, string placement, LocalAdCard card)
    {
        var root = GameObject.CreateUI("LocalAdOverlay");
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.BlocksAllInput = true;

        var backdrop = Element("AdBackdrop", root.Transform);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.03f, 0.03f, 0.06f, 0.92f);

        var frame = Box("AdCardFrame", root.Transform, 660, 420, 0, 20, Color.FromHex("#c89b4a"));
        var face = Box("AdCard", frame.Transform, 644, 404, 0, 0, Color.FromHex("#2a1d14"));
        var band = Box("AdCardBand", face.Transform, 644, 150, 0, 127, Color.FromHex("#3d5a7a"));
        band.GetComponent<Image>()!.RaycastTarget = false;

        Label("AdBadge", root.Transform, card.Badge, 24, Color.FromHex("#1a1208"), 80, 36, 268, 212, Color.FromHex("#ffd866"), boxed: true);
        Label("AdTitle", face.Transform, card.Title, 72, Color.FromHex("#ffe9a8"), 600, 84, 0, 127);
        Label("AdLine", face.Transform, card.Line, 24, Color.White, 600, 36, 0, 10);
        Label("AdLine2", face.Transform, card.Line2, 24, Color.FromHex("#d8c8b0"), 600, 36, 0, -34);
        var countdown = Label("AdCountdown", face.Transform, "", 24, Color.FromHex("#ffd866"), 600, 36, 0, -130);

        var skip = Box("AdSkipButton", root.Transform, 216, 60, 0, -250, Color.FromHex("#5a4636"));
        var button = skip.AddComponent<Button>();
        Label("AdSkipText", skip.Transform, card.Skip, 24, Color.White, 216, 60, 0, 0);

        var overlay = root.AddComponent<LocalAdOverlay>();
        overlay._service = service;
        overlay._card = card;
        overlay._countdown = countdown;
        overlay.Placement = placement;
        overlay.Remaining = LocalAdService.WatchSeconds;
        overlay.ShowCountdown();
        button.AddListener(overlay.Skip);
        return overlay;
    }

    /// <summary>The skip button: the ad ends without a reward.</summary>
    public void Skip() => Close(watched: false);

    protected override void Update()
    {
        if (_closed) return;
        Remaining = MathF.Max(0, Remaining - Time.UnscaledDeltaTime);
        ShowCountdown();
        if (Remaining <= 0) Close(watched: true);
    }

    private void ShowCountdown()
    {
        if (_countdown != null) _countdown.Content = _card.Countdown((int)MathF.Ceiling(Remaining));
    }

    private void Close(bool watched)
    {
        if (_closed) return;
        _closed = true;
        _service?.OverlayClosed(this, watched);
    }

    private static GameObject Element(string name, Transform parent) => GameObject.CreateUI(name, parent);

    private static GameObject Box(string name, Transform parent, float w, float h, float x, float y, Color color)
    {
        var go = Element(name, parent);
        var rt = go.RectTransform!;
        rt.SetSize(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        go.AddComponent<Image>().Color = color;
        return go;
    }

    private static Text Label(string name, Transform parent, string content, int size, Color color, float w, float h, float x, float y, Color? box = null, bool boxed = false)
    {
        var holder = boxed && box is { } b ? Box(name + "Box", parent, w, h, x, y, b) : null;
        if (holder != null) holder.GetComponent<Image>()!.RaycastTarget = false;
        var go = Element(name, holder?.Transform ?? parent);
        var rt = go.RectTransform!;
        rt.SetSize(w, h);
        rt.AnchoredPosition = holder != null ? Vector2.Zero : new Vector2(x, y);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        return t;
    }
}
