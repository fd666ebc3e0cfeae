namespace Delve;

/// <summary>
/// The pieces the lobby's pop-up windows (the roulette and the ranking) are made of: a dimmed backdrop that
/// keeps presses off the lobby behind, framed panels from the interface kit, labels at the font's crisp
/// sizes and kit buttons with a caption.
/// </summary>
internal static class LobbyWindowParts
{
    /// <summary>Above the lobby's own interface, below the curtain (900) and the ad panel (950).</summary>
    public const int WindowSortingOrder = 20;

    public static readonly Color Ink = Pal.Ink;
    public static readonly Color Light = Pal.White;
    public static readonly Color Muted = Color.FromHex("#6b5640");

    /// <summary>An element of a fixed size at an offset from its parent's centre.</summary>
    public static GameObject Element(string name, Transform parent, float width, float height, float x = 0, float y = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>
    /// A window's own canvas over the whole screen, drawn above the lobby, with a dim backdrop that catches
    /// every press the window's controls do not take.
    /// </summary>
    public static GameObject WindowCanvas(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<Canvas>().SortingOrder = WindowSortingOrder;
        // After the canvas, which gives itself the reference size: the window covers exactly its parent.
        go.RectTransform!.Stretch();
        var dim = GameObject.CreateUI(name + "Dim", go.Transform);
        dim.RectTransform!.Stretch();
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        return go;
    }

    /// <summary>A nine-sliced kit panel.</summary>
    public static Image Panel(string name, Transform parent, Sprite sprite, float width, float height, float x = 0, float y = 0)
    {
        var img = Element(name, parent, width, height, x, y).AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A picture drawn at its size; it lets presses through to what lies under it.</summary>
    public static Image Picture(string name, Transform parent, Sprite? sprite, float width, float height, float x = 0, float y = 0)
    {
        var img = Element(name, parent, width, height, x, y).AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, string content, int size, float width, float height,
        float x = 0, float y = 0, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Color? outline = null)
    {
        var t = Element(name, parent, width, height, x, y).AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = color ?? Ink;
        t.Outline = outline;
        return t;
    }

    /// <summary>A kit button with a caption in the middle; the face is the press target.</summary>
    public static Button TextButton(string name, Transform parent, string caption, float width, float height,
        float x, float y, Sprite face, Action onClick, Color? captionColor = null)
    {
        var img = Panel(name, parent, face, width, height, x, y);
        var button = img.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        var label = Label(name + "Text", img.Transform, caption, UiKit.FontBody, width - 12, height - 8,
            color: captionColor ?? Ink);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A button that is only a picture (close, arrows, medals).</summary>
    public static Button PictureButton(string name, Transform parent, Sprite sprite, float width, float height,
        float x, float y, Action? onClick)
    {
        var img = Element(name, parent, width, height, x, y).AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        var button = img.GameObject.AddComponent<Button>();
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    /// <summary>Puts an element's anchors and pivot on one corner or edge of its parent.</summary>
    public static void Anchor(GameObject go, float ax, float ay)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.Pivot = new Vector2(ax, ay);
    }
}
