using Delve.Desktop;
using FontStashSharp;

namespace Delve.Tests.Layout;

/// <summary>
/// Lays a text out the way the window does (the game's font at the pixel size the interface scale gives,
/// broken into lines at its box's width) and tells whether the block of lines stays inside the box.
/// </summary>
public static class TextFit
{
    // The window's font settings: glyphs at the pixel size asked for, no oversampling.
    private static readonly Lazy<FontSystem> Fonts = new(() =>
    {
        var fonts = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 0, KernelHeight = 0 });
        fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Galmuri11.ttf")));
        return fonts;
    });

    public static SpriteFontBase Font(int px) => Fonts.Value.GetFont(px);

    /// <summary>The width of the widest line and the height of the block, in screen pixels, and the lines.</summary>
    public static (float Width, float Height, List<string> Lines) Block(Text t, float uiScale)
    {
        int px = TextLayout.PixelSize(t.FontSize, uiScale);
        var font = Font(px);
        float Measure(string s) => font.MeasureString(s).X;
        var box = t.RectTransform.ScreenRect;
        var lines = TextLayout.Wrap(t.Content, box.Width, t.Wrap, Measure);
        float width = lines.Count == 0 ? 0 : lines.Max(l => l.Length == 0 ? 0 : Measure(l));
        return (width, font.LineHeight * t.LineSpacing * lines.Count, lines);
    }

    /// <summary>Fails unless the text's lines fit its box, naming the text and what it showed.</summary>
    public static void AssertFits(Text t, float uiScale, int maxLines = 1)
    {
        var box = t.RectTransform.ScreenRect;
        var (w, h, lines) = Block(t, uiScale);
        string what = $"'{t.GameObject.Name}' showing \"{t.Content}\" ({w:F0} x {h:F0} in a {box.Width:F0} x {box.Height:F0} box, {lines.Count} lines)";
        Assert.True(lines.Count <= maxLines, what + ": wraps");
        Assert.True(w <= box.Width + 0.5f, what + ": too wide");
        Assert.True(h <= box.Height + 0.5f, what + ": too tall");
    }

    /// <summary>Whether rectangle <paramref name="inner"/> lies inside <paramref name="outer"/>, less a margin.</summary>
    public static bool Inside(Rect inner, Rect outer, float margin = 0) =>
        inner.X >= outer.X + margin - 0.5f && inner.Y >= outer.Y + margin - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width - margin + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height - margin + 0.5f;
}
