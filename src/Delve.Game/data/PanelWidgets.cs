namespace Delve;

/// <summary>
/// The framed panels, labels and buttons the game state's own windows are made of: a lighter border around
/// a dark face, Korean text in the game's font at its two crisp sizes.
/// </summary>
internal static class PanelWidgets
{
    public const int BodySize = 24, TitleSize = 48;
    public static readonly Color Border = Color.FromHex("#c9a36a");
    public static readonly Color Face = Color.FromHex("#2a2233");
    public static readonly Color TextColor = Color.FromHex("#f4ead2");
    public static readonly Color TextOutline = Color.FromHex("#120c16");

    /// <summary>An element of a fixed size at an offset from its parent's centre.</summary>
    public static GameObject Element(string name, Transform parent, float width, float height, float x = 0, float y = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A border image with the face inset inside it; returns the outer element.</summary>
    public static GameObject Frame(string name, Transform parent, float width, float height, float x = 0, float y = 0,
        Color? face = null, Color? border = null, float thickness = 4)
    {
        var go = Element(name, parent, width, height, x, y);
        go.AddComponent<Image>().Color = border ?? Border;
        var inner = GameObject.CreateUI(name + "Face", go.Transform);
        inner.RectTransform!.Stretch(thickness, thickness, thickness, thickness);
        var img = inner.AddComponent<Image>();
        img.Color = face ?? Face;
        img.RaycastTarget = false;
        return go;
    }

    public static Text Label(string name, Transform parent, string content, int size, float width, float height,
        float x = 0, float y = 0, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Element(name, parent, width, height, x, y);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = TextColor;
        t.Outline = TextOutline;
        return t;
    }

    /// <summary>A framed button with a centred caption; the border image is the pressed-tint target.</summary>
    public static Button TextButton(string name, Transform parent, string caption, float width, float height,
        float x, float y, Color face, Action onClick)
    {
        var go = Frame(name, parent, width, height, x, y, face);
        var button = go.AddComponent<Button>();
        button.AddListener(onClick);
        Label(name + "Text", go.Transform, caption, BodySize, width - 8, height - 8);
        return button;
    }
}
