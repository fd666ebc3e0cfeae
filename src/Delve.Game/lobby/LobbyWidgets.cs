namespace Delve;

/// <summary>
/// The pieces the lobby's screens are made of, in the interface kit's look: nine-sliced panels and buttons,
/// icons and labels at the font's two crisp sizes. Positions are in the 1280 x 720 reference space.
/// </summary>
internal static class LobbyWidgets
{
    public const int Body = UiKit.FontBody, Title = UiKit.FontTitle;

    /// <summary>Text on the light parchment faces.</summary>
    public static readonly Color Ink = Color.FromHex("#2a1a10");
    /// <summary>Text on dark faces and over the world.</summary>
    public static readonly Color Light = Color.FromHex("#fbf7ee");
    public static readonly Color Outline = Color.FromHex("#1b1421");

    /// <summary>An element of a fixed size, placed by an anchor of its parent and a pivot of its own.</summary>
    public static GameObject Element(string name, Transform parent, float width, float height, float x = 0, float y = 0,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? anchor ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static GameObject Fill(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return go;
    }

    public static Image Sliced(GameObject go, Sprite sprite, Color? color = null)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color ?? Color.White;
        return img;
    }

    public static GameObject Panel(string name, Transform parent, Sprite sprite, float width, float height, float x = 0, float y = 0,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = Element(name, parent, width, height, x, y, anchor, pivot);
        Sliced(go, sprite);
        return go;
    }

    public static Image Icon(string name, Transform parent, Sprite? sprite, float size, float x, float y, Vector2? anchor = null)
    {
        var go = Element(name, parent, size, size, x, y, anchor);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, string content, int size, float width, float height,
        float x = 0, float y = 0, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool outline = false,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = Element(name, parent, width, height, x, y, anchor, pivot);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = color ?? Ink;
        if (outline) t.Outline = Outline;
        t.LineSpacing = 1.25f;
        return t;
    }

    /// <summary>A framed button with a caption; the frame is what the press tints.</summary>
    public static Button TextButton(string name, Transform parent, string caption, float width, float height, float x, float y,
        Action onClick, Sprite? sprite = null, Vector2? anchor = null, Color? textColor = null)
    {
        var go = Panel(name, parent, sprite ?? UiKit.ButtonNormal, width, height, x, y, anchor);
        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        Label(name + "Text", go.Transform, caption, Body, width - 16, height - 12, 0, 2, color: textColor ?? Ink);
        return button;
    }

    /// <summary>A round picture button (the close cross, the page arrows).</summary>
    public static Button IconButton(string name, Transform parent, Sprite sprite, float size, float x, float y, Action onClick,
        Vector2? anchor = null)
    {
        var go = Element(name, parent, size, size, x, y, anchor);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A window: a dim layer over the whole screen that keeps presses off the lobby behind, and a framed
    /// panel in the middle with a title. Returns the window's root; the panel is its child "Panel".
    /// </summary>
    public static (GameObject Root, Transform Panel) Window(string name, Transform parent, string title, float width, float height,
        Action onClose)
    {
        var root = Fill(name, parent);
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.03f, 0.08f, 0.6f);
        var panel = Panel("Panel", root.Transform, UiKit.Panel, width, height);
        Label("Title", panel.Transform, title, Title, width - 160, 60, 0, -26, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        IconButton("CloseButton", panel.Transform, UiKit.CloseButton, 56, -20, -20, onClose, anchor: new Vector2(1f, 1f));
        return (root, panel.Transform);
    }

    /// <summary>A small red dot that tells a reward is waiting.</summary>
    public static GameObject Badge(string name, Transform parent)
    {
        var go = Element(name, parent, 32, 32, -4, -4, new Vector2(1f, 1f));
        var img = go.AddComponent<Image>();
        img.Sprite = UiKit.Badge;
        img.RaycastTarget = false;
        return go;
    }

    /// <summary>The reference-space point over a world point of the lobby's fixed camera (size 5 at the origin).</summary>
    public static Vector2 OverWorld(float worldX, float worldY) =>
        new(worldX * Canvas.ReferenceHeight / 10f, worldY * Canvas.ReferenceHeight / 10f);
}
