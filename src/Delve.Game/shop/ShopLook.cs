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


    /// <summary>An element of a fixed size at an offset from its parent's centre.</summary>
    public static GameObject Element(string name, Transform parent, float width, float height, float x = 0, float y = 0) =>
        PanelWidgets.Element(name, parent, width, height, x, y);

    /// <summary>A panel: one image, so the panel's own image is the first one found under it.</summary>
    public static GameObject Panel(string name, Transform parent, float width, float height, float x, float y, bool light)
    {
        var go = Element(name, parent, width, height, x, y);
        DressPanel(go.AddComponent<Image>(), light);
        return go;
    }

    /// <summary>Parchment in a wooden frame, or the dark frame of the gold line.</summary>
    public static void DressPanel(Image img, bool light) => Sliced(img, light ? UiKit.Panel : UiKit.PanelDark, Color.White);

    /// <summary>A menu button's face: light parchment, so the menu's tint shows on it.</summary>
    public static void DressButton(Image img) => Sliced(img, UiKit.PanelInset, Color.White);

    /// <summary>The bar under the chosen menu button.</summary>
    public static void DressMarker(Image img) => Sliced(img, UiKit.White, Color.White);

    /// <summary>The dark square an item's picture sits on in the detail panels.</summary>
    public static void DressSlot(Image img) => Sliced(img, UiKit.Slot, Color.White);

    /// <summary>A list entry's tile: a plain plate the shop tints by grade or by menu.</summary>
    public static void DressTile(Image img) => Sliced(img, UiKit.White, Color.White);

    /// <summary>The message panel's plate; the shop sets its colour when a message comes.</summary>
    public static void DressMessage(Image img) => Sliced(img, UiKit.White, Color.White);

    private static void Sliced(Image img, Sprite sprite, Color colour)
    {
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = colour;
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
        Sliced(go.AddComponent<Image>(), green ? UiKit.ButtonGreen : UiKit.ButtonNormal, Color.White);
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
        Sliced(track, UiKit.SliderTrack, Color.White);
        var fillArea = Element("FillArea", go.Transform, 0, 0);
        fillArea.RectTransform!.Stretch(3, 3, 3, 3);
        var fillGo = Element("Fill", fillArea.Transform, 0, 0);
        var fillImage = fillGo.AddComponent<Image>();
        Sliced(fillImage, UiKit.SliderFill, fill);
        fillImage.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fillGo.RectTransform;
        slider.UseTint = false;
        if (interactable)
        {
            var handleArea = Element("HandleArea", go.Transform, 0, 0);
            handleArea.RectTransform!.Stretch(8, 0, 8, 0);
            var handle = Element("Handle", handleArea.Transform, 24, 12);
            var handleImage = handle.AddComponent<Image>();
            handleImage.Sprite = UiKit.SliderHandle;
            handleImage.PreserveAspect = true;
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
