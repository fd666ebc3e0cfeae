namespace Delve.Tests.Layout;

/// <summary>
/// Whether everything a framed panel shows stays inside its frame: each text shown, laid out as the window
/// lays it out (its lines placed by its alignment), and each button, inside the face with a margin.
/// </summary>
public static class PanelFit
{
    /// <summary>The margin kept from a frame's inner edge, in reference pixels.</summary>
    public const float Margin = 2;

    /// <summary>Where a text's lines are drawn in its box: the block placed by the alignment.</summary>
    public static Rect DrawnRect(Text t, float scale)
    {
        var box = t.RectTransform.ScreenRect;
        var (w, h, _) = TextFit.Block(t, scale);
        int column = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - w) / 2, _ => box.XMax - w };
        float y = row switch { 0 => box.YMax - h, 1 => box.Y + (box.Height - h) / 2, _ => box.Y };
        return new Rect(x, y, w, h);
    }

    /// <summary>The face of a panel: its rectangle less the border of the picture it is sliced from, or of its flat frame.</summary>
    public static Rect Face(GameObject panel, float scale)
    {
        var r = panel.RectTransform!.ScreenRect;
        var img = panel.GetComponent<Image>();
        float b = img?.Sprite is { } sprite
            ? sprite.Border.Top * MathF.Max(1, MathF.Round(scale * 72f / sprite.PixelsPerUnit))
            : UiStyle.Windows.FrameThickness * scale;
        return new Rect(r.X + b, r.Y + b, r.Width - 2 * b, r.Height - 2 * b);
    }

    /// <summary>
    /// A text the box wraps must not leave a scrap of its line alone on the next ("증가 )", "50%"), nor part a
    /// label from its value ("발동 확률 :" / "50%"): a line the wrap made is longer than four characters, and
    /// no wrapped line ends at a colon.
    /// </summary>
    public static void AssertNoOrphan(Text t, float scale)
    {
        var (_, _, lines) = TextFit.Block(t, scale);
        var written = t.Content.Split('\n');
        if (lines.Count <= written.Length) return;
        foreach (var l in lines)
        {
            if (written.Contains(l)) continue;
            Assert.False(l.Trim().Length <= 4, $"'{t.GameObject.Name}' breaks \"{t.Content}\" leaving \"{l}\" alone on a line");
            Assert.False(l.TrimEnd().EndsWith(':'), $"'{t.GameObject.Name}' breaks \"{t.Content}\" after the colon of \"{l}\"");
        }
    }

    /// <summary>
    /// Fails, naming what crosses the frame, unless every text and button shown under <paramref name="panel"/>
    /// lies inside its face; a text may wrap only as far as its box is tall, and never mid-word.
    /// </summary>
    public static void AssertInside(GameObject panel, float scale, params string[] skip) => AssertInside(panel, panel, scale, skip);

    /// <summary>The same for what is shown under <paramref name="contents"/> (a view of a page that slides), against <paramref name="panel"/>'s frame.</summary>
    public static void AssertInside(GameObject panel, GameObject contents, float scale, params string[] skip)
    {
        var face = Face(panel, scale);
        float m = Margin * scale;
        foreach (var t in contents.GetComponentsInChildren<Text>())
        {
            if (!t.GameObject.ActiveInHierarchy || t.Content.Length == 0 || t.Color.A == 0 || skip.Contains(t.GameObject.Name)) continue;
            int px = Delve.Desktop.TextLayout.PixelSize(t.FontSize, scale);
            float line = TextFit.Font(px).LineHeight * t.LineSpacing;
            if (t.GameObject.Transform.Parent?.GameObject.GetComponent<Button>() != null)
            {
                // A caption: one line across its button; its line spacing may reach into the button's own padding.
                var (w, _, captionLines) = TextFit.Block(t, scale);
                Assert.True(captionLines.Count == 1 && w <= t.RectTransform.ScreenRect.Width + 0.5f,
                    $"caption '{t.GameObject.Name}' showing \"{t.Content}\" does not fit its button on one line");
                continue;
            }
            int lines = Math.Max(1, (int)((t.RectTransform.ScreenRect.Height + 0.5f) / line));
            TextFit.AssertFits(t, scale, lines);
            AssertNoOrphan(t, scale);
            var drawn = DrawnRect(t, scale);
            Assert.True(TextFit.Inside(drawn, face, m), $"'{t.GameObject.Name}' showing \"{t.Content}\" crosses {panel.Name}'s frame: {drawn} in {face}");
        }
        foreach (var b in contents.GetComponentsInChildren<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || skip.Contains(b.GameObject.Name) || b.GameObject.Name == "CloseButton") continue;
            var r = b.GameObject.RectTransform!.ScreenRect;
            Assert.True(TextFit.Inside(r, face, m), $"button '{b.GameObject.Name}' crosses {panel.Name}'s frame: {r} in {face}");
        }
    }
}
