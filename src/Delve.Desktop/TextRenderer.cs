using System.Runtime.CompilerServices;
using Delve.Platform;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Delve.Desktop;

/// <summary>
/// Draws interface texts in the Galmuri pixel font through FontStashSharp. The font is drawn on a 12-pixel
/// grid: it is crisp at pixel sizes that are multiples of 12 and uneven between them, so a text's size
/// (reference pixels times the interface scale) is rounded to that grid, and whatever scale is left over
/// (a text that pops in by growing) is applied when drawing.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    public const int FontGrid = TextLayout.FontGrid;

    private readonly FontSystem _fonts;
    private readonly ConditionalWeakTable<Text, Layout> _layouts = new();
    private readonly Func<string, float> _measure;
    private SpriteFontBase? _measureFont;
    private readonly bool _outlineCopies;
    private static readonly XVector2[] Around4 = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1)];
    private static readonly XVector2[] Around8 = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];

    /// <summary>The lines of a text for one content, size and width, kept until one of them changes.</summary>
    private sealed class Layout
    {
        public string Content = "";
        public int PixelSize;
        public float Width;
        public bool Wrap;
        public List<string> Lines = new();
        public float[] LineWidths = [];
    }

    /// <param name="sharedPage">A texture the glyphs are cut into (the sprite atlas's first page), outside <paramref name="taken"/>.</param>
    /// <param name="outlineCopies">
    /// Draws an outline as shifted copies of the text (four or eight quads a glyph) instead of one outline
    /// glyph: the way to check that both give the same picture.
    /// </param>
    public TextRenderer(byte[] fontData, Texture2D? sharedPage = null, Microsoft.Xna.Framework.Rectangle taken = default, bool outlineCopies = false)
    {
        _outlineCopies = outlineCopies;
        _measure = s => _measureFont!.MeasureString(s).X;
        _fonts = new FontSystem(new FontSystemSettings
        {
            // Glyphs are cut at the pixel size asked for: no oversampling, which would blur the pixel grid.
            FontResolutionFactor = 1,
            KernelWidth = 0,
            KernelHeight = 0,
            // Sharing the sprites' texture, text never breaks a batch of sprites; only when the shared rows
            // are full does the font open a texture of its own.
            ExistingTexture = sharedPage,
            ExistingTextureUsedSpace = taken,
            TextureWidth = 1024,
            TextureHeight = 1024,
            // An outline is a glyph of its own, cut once per size and thickness: see OutlineGlyph.
            GlyphRenderer = OutlineGlyph.Render,
        });
        _fonts.AddFont(fontData);
    }

    public SpriteFontBase Font(int pixelSize) => _fonts.GetFont(pixelSize);

    /// <summary>Textures the glyphs are in: 1 while they fit in the shared page.</summary>
    public int TextureCount => _fonts.Atlases.Count;

    /// <summary>
    /// Draws a text in a colour (its own, or as its button tints it) inside its screen rectangle (top-left
    /// origin, pixels, before rotation); a rotated text (a label on a spinning wheel) turns by
    /// <paramref name="rotation"/> degrees about <paramref name="pivot"/>.
    /// </summary>
    public void Draw(FrameSink batch, Text text, Platform.Color tint, Microsoft.Xna.Framework.Rectangle rect, float uiScale, float extraScale,
        float rotation = 0, XVector2 pivot = default)
    {
        if (string.IsNullOrEmpty(text.Content) || text.FontSize <= 0) return;
        float alpha = Math.Clamp(tint.A, 0f, 1f);
        if (alpha <= 0) return;
        int px = TextLayout.PixelSize(text.FontSize, uiScale);
        var font = Font(px);
        float scale = extraScale > 0 ? extraScale : 1f;
        var layout = LayoutOf(text, font, px, rect.Width / scale);

        float lineHeight = font.LineHeight * text.LineSpacing * scale;
        float blockHeight = lineHeight * layout.Lines.Count;
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.Bottom - blockHeight,
        };
        var color = WorldRenderer.ColorOf(tint);
        XColor? outline = text.Outline is Platform.Color oc ? WorldRenderer.ColorOf(oc.WithAlpha(oc.A * alpha)) : null;
        // One pixel of the font's own grid, so the outline stays as chunky as the letters.
        float unit = MathF.Max(1, MathF.Round(px / (float)FontGrid * scale));
        var around = px >= 2 * FontGrid ? Around8 : Around4;
        var scaleV = new XVector2(scale, scale);
        // The outline glyph is cut at the font's size and drawn scaled like the letters; its thickness is
        // the grid pixel at the unscaled size, which is the same as unit for a text at its normal size.
        int thickness = Math.Max(1, (int)MathF.Round(px / (float)FontGrid));
        var effect = OutlineGlyph.EffectFor(px >= 2 * FontGrid);

        for (int i = 0; i < layout.Lines.Count; i++)
        {
            string line = layout.Lines[i];
            if (line.Length == 0) continue;
            float w = layout.LineWidths[i] * scale;
            float left = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.Right - w,
            };
            var at = new XVector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            // The line turns about the element's pivot: FontStashSharp's origin is in unscaled text units.
            float rad = rotation != 0 ? -rotation * MathF.PI / 180f : 0;
            var position = rotation != 0 ? pivot : at;
            var origin = rotation != 0 ? (pivot - at) / scale : XVector2.Zero;
            if (outline is XColor o)
            {
                if (_outlineCopies)
                    foreach (var d in around)
                        font.DrawText(batch, line, position + d * unit, o, rad, origin, scaleV);
                else // the outline glyph's padding starts where the letter's box does, so it is drawn up and left by it
                    font.DrawText(batch, line, position, o, rad, origin + new XVector2(thickness), scaleV, effect: effect, effectAmount: thickness);
            }
            font.DrawText(batch, line, position, color, rad, origin, scaleV);
        }
    }

    private Layout LayoutOf(Text text, SpriteFontBase font, int px, float width)
    {
        var l = _layouts.GetOrCreateValue(text);
        if (l.Content == text.Content && l.PixelSize == px && l.Wrap == text.Wrap && MathF.Abs(l.Width - width) < 0.5f && l.LineWidths.Length == l.Lines.Count)
            return l;
        string content = text.Content;
        l.Content = content;
        l.PixelSize = px;
        l.Wrap = text.Wrap;
        l.Width = width;
        _measureFont = font;
        l.Lines.Clear();
        // A text that changes every frame (a count-down) is most often one line that fits: it is laid out
        // without building anything new.
        if (content.IndexOf('\n') < 0 && (!text.Wrap || width <= 0 || _measure(content) <= width)) l.Lines.Add(content);
        else l.Lines.AddRange(TextLayout.Wrap(content, width, text.Wrap, _measure));
        if (l.LineWidths.Length != l.Lines.Count) l.LineWidths = new float[l.Lines.Count];
        for (int i = 0; i < l.Lines.Count; i++) l.LineWidths[i] = l.Lines[i].Length == 0 ? 0 : _measure(l.Lines[i]);
        return l;
    }

    public void Dispose() => _fonts.Dispose();
}
