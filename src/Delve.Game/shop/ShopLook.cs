namespace Delve;

/// <summary>
/// How the shop's widgets look: parchment panels over the dark wood of the shop, gold buttons that the menu
/// tints, and the colours of its texts and bars. The layout code asks for a kind of widget here and sets
/// its place; every choice of colour and picture is made in this one file.
/// </summary>
internal static class ShopLook
{
    public static readonly Color TitleColor = Color.FromHex("#ffe9a8");
    public static readonly Color TitleOutline = Color.FromHex("#2a1a0e");
    public static readonly Color GoldColor = Color.FromHex("#ffe066");
    public static readonly Color InkColor = Color.FromHex("#2a1a0e");
    public static readonly Color InkSoftColor = Color.FromHex("#5a4030");
    public static readonly Color PriceColor = Color.FromHex("#8a5a06");
    public static readonly Color DurabilityColor = Color.FromHex("#5cc85a");
    public static readonly Color SpeedColor = Color.FromHex("#4f9cff");
    public static readonly Color AmountColor = Color.FromHex("#f0b030");

    public static readonly Color LightPanel = Color.FromHex("#f1e2bf");
    public static readonly Color DarkPanel = Color.FromHex("#2a2233");
    private static readonly Color ButtonFace = Color.FromHex("#f2c14e");
    private static readonly Color GreenFace = Color.FromHex("#6cc24a");
    private static readonly Color SlotFace = Color.FromHex("#3a3848");
    private static readonly Color TrackColor = Color.FromHex("#1d1c26");

    /// <summary>An element of a fixed size at an offset from its parent's centre.</summary>
    public static GameObject Element(string name, Transform parent, float width, float height, float x = 0, float y = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A panel: one image, so the panel's own image is the first one found under it.</summary>
    public static GameObject Panel(string name, Transform parent, float width, float height, float x, float y, Color face)
    {
        var go = Element(name, parent, width, height, x, y);
        var img = go.AddComponent<Image>();
        DressPanel(img, light: face == LightPanel);
        img.Color = face;
        return go;
    }

    public static void DressPanel(Image img, bool light)
    {
        img.Color = light ? LightPanel : DarkPanel;
    }

    /// <summary>A menu button's face: the shop tints it with its menu's colour.</summary>
    public static void DressButton(Image img)
    {
        img.Color = ButtonFace;
    }

    /// <summary>The square an item's picture sits on.</summary>
    public static void DressSlot(Image img)
    {
        img.Color = SlotFace;
    }

    /// <summary>The message panel's plate; the shop sets its colour when a message comes.</summary>
    public static void DressMessage(Image img)
    {
        img.Color = Color.White;
    }

    public static Text Label(string name, Transform parent, string content, int size, float width, float height,
        float x = 0, float y = 0, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Element(name, parent, width, height, x, y);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = Color.White;
        t.Outline = TitleOutline;
        return t;
    }

    /// <summary>A button with a centred caption.</summary>
    public static Button TextButton(string name, Transform parent, string caption, float width, float height,
        float x, float y, Action onClick, bool green = false)
    {
        var go = Element(name, parent, width, height, x, y);
        var img = go.AddComponent<Image>();
        img.Color = green ? GreenFace : ButtonFace;
        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        var label = Label(name + "Text", go.Transform, caption, ShopScene.BodySize, width - 12, height - 12);
        label.Color = InkColor;
        label.Outline = null;
        return button;
    }

    /// <summary>
    /// A horizontal slider: a dark track, a fill that follows the value and, when it can be dragged, a handle.
    /// </summary>
    public static Slider Slider(string name, Transform parent, float width, float height, float x, float y, Color fill, bool interactable)
    {
        var go = Element(name, parent, width, height, x, y);
        var track = go.AddComponent<Image>();
        track.Color = TrackColor;
        var fillArea = Element("FillArea", go.Transform, 0, 0);
        fillArea.RectTransform!.Stretch(3, 3, 3, 3);
        var fillGo = Element("Fill", fillArea.Transform, 0, 0);
        var fillImage = fillGo.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fillGo.RectTransform;
        slider.UseTint = false;
        if (interactable)
        {
            var handleArea = Element("HandleArea", go.Transform, 0, 0);
            handleArea.RectTransform!.Stretch(8, 0, 8, 0);
            var handle = Element("Handle", handleArea.Transform, 16, 12);
            var handleImage = handle.AddComponent<Image>();
            handleImage.Color = Color.White;
            handleImage.RaycastTarget = false;
            slider.HandleRect = handle.RectTransform;
        }
        else
        {
            track.RaycastTarget = false;
            slider.Interactable = false;
        }
        return slider;
    }
}
