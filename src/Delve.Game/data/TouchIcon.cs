namespace Delve;

/// <summary>
/// One buff in a buff panel: its picture with a dark overlay that fills as the buff runs out, and an info
/// bubble with the buff's name, what it does and the time left, opened and closed by tapping the icon.
/// Tapping anywhere else closes it.
/// </summary>
public sealed class TouchIcon : Behaviour
{
    /// <summary>The icon tapped last.</summary>
    public static TouchIcon? instance;

    static TouchIcon() => Statics.Register(typeof(TouchIcon), () => instance = null);

    public const string BubbleName = "Info";

    private GameObject? infoObject;
    public bool isOpenInfo;
    public int iconCode;

    /// <summary>Set by the template: 0 the buff's picture, 1 the same picture as the fill overlay.</summary>
    internal Image[] images = [];
    /// <summary>Set by the template: the bubble's 0 name, 1 info and 2 remaining time.</summary>
    internal Text[] texts = [];

    protected override void Start()
    {
        isOpenInfo = false;
        infoObject?.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.PointerDown && GameHost.Require().UI.Selected != GameObject)
        {
            isOpenInfo = false;
            infoObject?.SetActive(false);
        }
    }

    public void ButtonOn()
    {
        instance = this;
        isOpenInfo = !isOpenInfo;
        infoObject?.SetActive(isOpenInfo);
        if (isOpenInfo) SetTimeText();
    }

    internal void SetTimeText()
    {
        if (texts.Length > 2) texts[2].Content = Icon.TimeText(GameData.saveData.iconsTime[iconCode]);
    }

    internal void SetFill()
    {
        if (images.Length > 1) images[1].FillAmount = 1f - (float)GameData.saveData.iconsTime[iconCode] / GameData.iconTime;
    }

    /// <summary>A colour per kind of buff, shown while the icon pictures are missing.</summary>
    internal static Color KindColor(int code) => (((code - 4) % 4 + 4) % 4) switch
    {
        0 => Color.FromHex("#e0b040"), // ore luck
        1 => Color.FromHex("#58b868"), // trade efficiency
        2 => Color.FromHex("#4aa8e0"), // mining speed
        _ => Color.FromHex("#a0a8b8"), // defence
    };

    /// <summary>
    /// The icon's template: picture (image 0) and fill overlay (image 1), then the bubble, hidden, with the
    /// name (text 0), the info (text 1) and the time (text 2). The bubble opens below the icon, or above it
    /// for a panel at the bottom of the screen.
    /// </summary>
    public static Prefab CreatePrefab(bool bubbleAbove = false) => new("BuffIcon", () =>
    {
        var go = GameObject.CreateUI("BuffIcon");
        go.RectTransform!.SizeDelta = new Vector2(BuffPanel.IconSize, BuffPanel.IconSize);
        var picture = go.AddComponent<Image>();
        picture.PreserveAspect = true;

        var overlay = Ui.Fill("Fill", go.Transform).AddComponent<Image>();
        overlay.Color = UiStyle.Windows.BuffShade;
        overlay.Type = ImageType.Filled;
        overlay.FillMethod = FillMethod.Radial360;
        overlay.RaycastTarget = false;
        overlay.PreserveAspect = true;

        // A thin frame drawn over the picture's edge, so each buff sits in its own slot.
        var edge = UiStyle.Windows.Border;
        foreach (var (name, min, max, size) in new[]
        {
            ("EdgeTop", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 3)),
            ("EdgeBottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 3)),
            ("EdgeLeft", new Vector2(0, 0), new Vector2(0, 1), new Vector2(3, 0)),
            ("EdgeRight", new Vector2(1, 0), new Vector2(1, 1), new Vector2(3, 0)),
        })
        {
            var e = GameObject.CreateUI(name, go.Transform);
            var ert = e.RectTransform!;
            ert.AnchorMin = min; ert.AnchorMax = max; ert.SizeDelta = size; ert.AnchoredPosition = Vector2.Zero;
            var img = e.AddComponent<Image>();
            img.Color = edge;
            img.RaycastTarget = false;
        }

        var icon = go.AddComponent<TouchIcon>();
        var button = go.AddComponent<Button>();
        button.AddListener(icon.ButtonOn);

        // The lobby's framed parchment, as every window of the game; it lets presses through.
        const float w = 520, h = 156;
        float y = (bubbleAbove ? 1 : -1) * (BuffPanel.IconSize / 2 + 8 + h / 2);
        var bubble = Ui.Panel(BubbleName, go.Transform, UiArt.Panel, w, h, (w - BuffPanel.IconSize) / 2, y);
        bubble.GetComponent<Image>()!.RaycastTarget = false;
        icon.infoObject = bubble;
        icon.images = [picture, overlay];
        icon.texts =
        [
            Ui.Label("Name", bubble.Transform, "", UiStyle.Lobby.BuffName, w - 64, 36, 0, 38, TextAnchor.MiddleLeft),
            Ui.Label("InfoText", bubble.Transform, "", UiStyle.Lobby.Text, w - 64, 36, 0, 2, TextAnchor.MiddleLeft),
            Ui.Label("Time", bubble.Transform, "", UiStyle.Lobby.Hint, w - 64, 36, 0, -36, TextAnchor.MiddleLeft),
        ];
        bubble.SetActive(false);
        return go;
    });
}
