namespace Delve;

/// <summary>
/// The interface kit's widgets: elements placed in the 1280 x 720 reference space, nine-sliced panels,
/// pictures, texts and buttons in a named <see cref="UiStyle"/>, the slider, the framed windows. Every scene
/// builds its screen from these, so a widget is made one way everywhere. Each factory returns what it made,
/// and a builder hands those references to the behaviours that use them.
/// </summary>
public static class Ui
{
    /// <summary>
    /// An element of a fixed size, placed by an anchor of its parent (the middle unless told) and a pivot of
    /// its own (the anchor unless told) at an offset.
    /// </summary>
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

    /// <summary>The same, with the size and the offset as vectors.</summary>
    public static GameObject Element(string name, Transform parent, Vector2 size, Vector2 at, Vector2 anchor, Vector2 pivot) =>
        Element(name, parent, size.X, size.Y, at.X, at.Y, anchor, pivot);

    /// <summary>An element stretched over its whole parent, less the given margins.</summary>
    public static GameObject Fill(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>A picture stretched by nine-slice over the element.</summary>
    public static Image Sliced(GameObject go, Sprite? sprite, Color? color = null)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>A plain coloured plate (a dim layer, an invisible press area).</summary>
    public static Image Plate(GameObject go, Color color)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static GameObject Panel(string name, Transform parent, Sprite sprite, float width, float height, float x = 0, float y = 0,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = Element(name, parent, width, height, x, y, anchor, pivot);
        Sliced(go, sprite);
        return go;
    }

    /// <summary>A square picture that keeps its shape and lets presses through.</summary>
    public static Image Icon(string name, Transform parent, Sprite? sprite, float size, float x = 0, float y = 0, Vector2? anchor = null)
    {
        var go = Element(name, parent, size, size, x, y, anchor);
        return Picture(go, sprite);
    }

    /// <summary>A picture on an element that keeps its shape and lets presses through.</summary>
    public static Image Picture(GameObject go, Sprite? sprite = null)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, string content, TextStyle style, float width, float height,
        float x = 0, float y = 0, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = Element(name, parent, width, height, x, y, anchor, pivot);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.Alignment = alignment;
        Style(t, style);
        return t;
    }

    /// <summary>Gives a text the size, colour, edge and spacing of a style.</summary>
    public static void Style(Text t, TextStyle style)
    {
        t.FontSize = style.Size;
        t.Color = style.Color;
        t.Outline = style.Outline;
        t.LineSpacing = style.LineSpacing;
    }

    /// <summary>A button sliced from its style's face with a centred caption; the face is what a press tints.</summary>
    public static Button TextButton(string name, Transform parent, string caption, float width, float height, float x, float y,
        ButtonStyle style, Action? onClick, Vector2? anchor = null) =>
        TextButton(name, parent, caption, width, height, x, y, style, onClick, out _, anchor);

    /// <summary>The same, handing back the caption for a screen that rewrites or recolours it.</summary>
    public static Button TextButton(string name, Transform parent, string caption, float width, float height, float x, float y,
        ButtonStyle style, Action? onClick, out Text label, Vector2? anchor = null)
    {
        var go = Panel(name, parent, style.Face, width, height, x, y, anchor);
        var button = go.AddComponent<Button>();
        if (onClick != null) button.AddListener(onClick);
        label = Label(name + "Text", go.Transform, caption, style.Caption, width - style.CaptionInset.X, height - style.CaptionInset.Y,
            0, style.CaptionY);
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

    /// <summary>A flat frame: a border plate with the face inset inside it, in the game-state windows' colours unless told.</summary>
    public static GameObject Frame(string name, Transform parent, float width, float height, float x = 0, float y = 0,
        Color? face = null, Color? border = null)
    {
        var go = Element(name, parent, width, height, x, y);
        Plate(go, border ?? UiStyle.Windows.Border);
        float t = UiStyle.Windows.FrameThickness;
        var inner = Fill(name + "Face", go.Transform, t, t, t, t);
        Plate(inner, face ?? UiStyle.Windows.Face).RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// A horizontal slider: a dark track, a fill that follows the value and, when it can be dragged, a handle.
    /// </summary>
    public static Slider Slider(string name, Transform parent, float width, float height, float x, float y, Color fill, bool interactable)
    {
        var go = Element(name, parent, width, height, x, y);
        var track = Sliced(go, UiArt.SliderTrack);
        var fillArea = Fill("FillArea", go.Transform, 3, 3, 3, 3);
        var fillGo = Element("Fill", fillArea.Transform, 0, 0);
        Sliced(fillGo, UiArt.SliderFill, fill).RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fillGo.RectTransform;
        slider.UseTint = false;
        if (interactable)
        {
            var handleArea = Fill("HandleArea", go.Transform, 8, 0, 8, 0);
            var handle = Element("Handle", handleArea.Transform, 24, 12);
            var handleImage = handle.AddComponent<Image>();
            handleImage.Sprite = UiArt.SliderHandle;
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

    /// <summary>
    /// A lobby window: a dim layer over the whole screen that keeps presses off the lobby behind, and a framed
    /// panel in the middle with a title and the close cross. Returns the window's root and the panel.
    /// </summary>
    /// <summary>How far a window's title keeps from the panel's top (the frame's border), and its height.</summary>
    public const float WindowBorder = 36, WindowTitleHeight = 72;

    public static (GameObject Root, Transform Panel) Window(string name, Transform parent, string title, float width, float height,
        Action onClose)
    {
        var root = Fill(name, parent);
        Plate(root, UiStyle.Lobby.Dim);
        var panel = Panel("Panel", root.Transform, UiArt.Panel, width, height);
        // Below the frame's wood border, with room for the heading's whole line height.
        Label("Title", panel.Transform, title, UiStyle.Lobby.Heading, width - 160, WindowTitleHeight, 0, -WindowBorder,
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var close = IconButton("CloseButton", panel.Transform, UiArt.CloseButton, 56, -20, -20, onClose, anchor: new Vector2(1f, 1f));
        Closable.Add(root, close);
        return (root, panel.Transform);
    }

    /// <summary>A small red dot at a button's corner that tells a reward is waiting.</summary>
    public static GameObject Badge(string name, Transform parent)
    {
        // It straddles the corner, clear of the caption, which runs close to the right edge in some languages.
        var go = Element(name, parent, 32, 32, 8, 10, new Vector2(1f, 1f));
        var img = go.AddComponent<Image>();
        img.Sprite = UiArt.Badge;
        img.RaycastTarget = false;
        return go;
    }
}
