using Delve.Platform;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Delve.Desktop;

/// <summary>
/// Draws the canvases bottom to top, and in each canvas its active elements depth first in hierarchy order,
/// the way a player expects the last child to sit on top. Images are simple, nine-sliced or filled; texts go
/// to the <see cref="TextRenderer"/>.
/// </summary>
public sealed class UiRenderer(SpriteAtlas atlas, TextRenderer text)
{
    /// <summary>
    /// Reference units per sprite pixel in the interface: a UI sprite made at 18 pixels a unit shows its
    /// pixels at the size the world shows them (4 screen pixels at 720p), so frames and icons match the
    /// world's art. A sprite with more pixels per unit draws its pixels smaller.
    /// </summary>
    public const float ReferencePixelsPerUnit = 72f;

    private int _screenH;
    private float _uiScale;

    /// <summary>Elements drawn in the last frame (for the frame statistics).</summary>
    public int ElementsDrawn { get; private set; }

    public void Draw(FrameSink batch, GameHost host, int screenHeight)
    {
        _screenH = screenHeight;
        _uiScale = host.UI.Scale;
        ElementsDrawn = 0;
        host.UI.Layout();
        foreach (var canvas in host.UI.SortedCanvases())
            DrawTree(batch, canvas.Transform, isRoot: true);
    }

    private void DrawTree(FrameSink batch, Transform t, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas && !isRoot) return; // a nested canvas is drawn in its own turn
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.Enabled && !img.IsDestroyed: DrawImage(batch, img); ElementsDrawn++; break;
                case Text txt when txt.Enabled && !txt.IsDestroyed: DrawText(batch, txt); ElementsDrawn++; break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(batch, children[i], isRoot: false);
    }

    /// <summary>A screen rectangle (lower-left origin) in whole pixels with the origin at the top.</summary>
    private XRect ToScreen(Platform.Rect r)
    {
        int x0 = (int)MathF.Round(r.X), x1 = (int)MathF.Round(r.X + r.Width);
        int y0 = (int)MathF.Round(r.Y), y1 = (int)MathF.Round(r.Y + r.Height);
        return new XRect(x0, _screenH - y1, x1 - x0, y1 - y0);
    }

    private static Platform.Color Tinted(Graphic g)
    {
        var comps = g.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { UseTint: true, IsActiveAndEnabled: true } s && (s.TargetGraphic == null || s.TargetGraphic == g))
                return g.Color * s.CurrentTint;
        return g.Color;
    }

    private void DrawText(FrameSink batch, Text t)
    {
        var rt = t.RectTransform;
        float extra = _uiScale > 0 ? MathF.Abs(rt.LossyScale.Y) / _uiScale : 1f;
        float rotation = rt.Rotation;
        if (rotation == 0)
        {
            text.Draw(batch, t, Tinted(t), ToScreen(rt.ScreenRect), _uiScale, extra);
            return;
        }
        var p = rt.Position;
        text.Draw(batch, t, Tinted(t), ToScreen(UnrotatedRect(rt)), _uiScale, extra, rotation, new XVector2(p.X, _screenH - p.Y));
    }

    /// <summary>The element's screen rectangle as it would lie without its rotation (about its pivot).</summary>
    private static Platform.Rect UnrotatedRect(RectTransform rt)
    {
        var size = rt.Rect.Size;
        var scale = rt.LossyScale;
        float w = MathF.Abs(size.X * scale.X), h = MathF.Abs(size.Y * scale.Y);
        var p = rt.Position;
        return new Platform.Rect(p.X - w * rt.Pivot.X, p.Y - h * rt.Pivot.Y, w, h);
    }

    private void DrawImage(FrameSink batch, Image img)
    {
        var color = WorldRenderer.ColorOf(Tinted(img));
        if (color.A == 0) return;
        var sprite = img.Sprite;
        var entry = sprite == null ? atlas.White : atlas.Get(sprite);
        var rt = img.RectTransform;
        var sr = rt.ScreenRect;
        if (sprite != null && img.PreserveAspect && img.Type != ImageType.Sliced) sr = FitAspect(sr, sprite.Width / (float)sprite.Height);
        var rect = ToScreen(sr);
        if (rect.Width <= 0 || rect.Height <= 0) return;

        float rotation = img.Transform.Rotation;
        switch (img.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != default:
                DrawSliced(batch, entry, sprite, rect, color);
                break;
            case ImageType.Filled when img.FillAmount < 1f:
                if (img.FillAmount <= 0f) return;
                if (img.FillMethod == FillMethod.Radial360) batch.DrawRadial(entry, rect, color, img.FillAmount, img.FillOrigin, img.FillClockwise);
                else DrawLinearFill(batch, entry, rect, color, img.FillAmount, img.FillMethod == FillMethod.Vertical, img.FillOrigin);
                break;
            default:
                if (rotation != 0) DrawRotated(batch, entry, rt, color, rotation);
                else batch.Draw(entry, rect, color, SpriteEffects.None);
                break;
        }
    }

    private static Platform.Rect FitAspect(Platform.Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Platform.Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Platform.Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>Spins about the element's pivot (the roulette wheels turn this way).</summary>
    private void DrawRotated(FrameSink batch, AtlasEntry entry, RectTransform rt, XColor color, float rotation)
    {
        var size = rt.Rect.Size;
        var scale = rt.LossyScale;
        float w = MathF.Abs(size.X * scale.X), h = MathF.Abs(size.Y * scale.Y);
        var pivot = rt.Position;
        var src = entry.Source;
        var origin = new XVector2(rt.Pivot.X * src.Width, (1 - rt.Pivot.Y) * src.Height);
        batch.Draw(entry.Texture, new XVector2(pivot.X, _screenH - pivot.Y), src, color, -rotation * MathF.PI / 180f, origin,
            new XVector2(w / src.Width, h / src.Height), SpriteEffects.None);
    }

    private void DrawSliced(FrameSink batch, AtlasEntry entry, Sprite sprite, XRect rect, XColor color)
    {
        var (l, b, r, t) = sprite.Border;
        // Border pixels become whole screen pixels, so the frame's pixel art never smears.
        int k = Math.Max(1, (int)MathF.Round(_uiScale * ReferencePixelsPerUnit / sprite.PixelsPerUnit));
        int dl = l * k, dr = r * k, dt = t * k, db = b * k;
        if (dl + dr > rect.Width && dl + dr > 0) { float f = rect.Width / (float)(dl + dr); dl = (int)(dl * f); dr = rect.Width - dl; }
        if (dt + db > rect.Height && dt + db > 0) { float f = rect.Height / (float)(dt + db); dt = (int)(dt * f); db = rect.Height - dt; }
        var s = entry.Source;
        ReadOnlySpan<int> sx = [s.X, s.X + l, s.Right - r, s.Right];
        ReadOnlySpan<int> sy = [s.Y, s.Y + t, s.Bottom - b, s.Bottom];
        ReadOnlySpan<int> dx = [rect.X, rect.X + dl, rect.Right - dr, rect.Right];
        ReadOnlySpan<int> dy = [rect.Y, rect.Y + dt, rect.Bottom - db, rect.Bottom];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                int sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                int w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (sw <= 0 || sh <= 0 || w <= 0 || h <= 0) continue;
                batch.Draw(entry.Texture, new XRect(dx[col], dy[row], w, h), new XRect(sx[col], sy[row], sw, sh), color, entry.Slice(row, col));
            }
    }

    /// <summary>
    /// A bar filled to a fraction: the whole sprite columns (or rows) it covers, then the one column it
    /// covers partly, squeezed to the part that shows, so the bar grows smoothly even from a tiny sprite.
    /// </summary>
    private static void DrawLinearFill(FrameSink batch, AtlasEntry entry, XRect rect, XColor color, float amount, bool vertical, int origin)
    {
        var s = entry.Source;
        int srcLen = vertical ? s.Height : s.Width;
        float dstLen = (vertical ? rect.Height : rect.Width) * amount;
        float perPixel = (vertical ? rect.Height : rect.Width) / (float)srcLen;
        int whole = Math.Min(srcLen, (int)(dstLen / perPixel));
        float wholeLen = whole * perPixel;
        // Horizontal origin 0 is the left; vertical origin 0 is the bottom (the top of the sprite's rows is 0).
        bool fromStart = vertical ? origin == 1 : origin == 0;
        void Part(int srcFrom, int srcCount, float dstFrom, float dstCount)
        {
            if (srcCount <= 0 || dstCount <= 0) return;
            if (vertical)
            {
                int y0 = rect.Y + (int)MathF.Round(dstFrom), y1 = rect.Y + (int)MathF.Round(dstFrom + dstCount);
                if (y1 > y0) batch.Draw(entry.Texture, new XRect(rect.X, y0, rect.Width, y1 - y0), new XRect(s.X, s.Y + srcFrom, s.Width, srcCount), color, entry.Whole);
            }
            else
            {
                int x0 = rect.X + (int)MathF.Round(dstFrom), x1 = rect.X + (int)MathF.Round(dstFrom + dstCount);
                if (x1 > x0) batch.Draw(entry.Texture, new XRect(x0, rect.Y, x1 - x0, rect.Height), new XRect(s.X + srcFrom, s.Y, srcCount, s.Height), color, entry.Whole);
            }
        }
        float fullLen = vertical ? rect.Height : rect.Width;
        if (fromStart)
        {
            Part(0, whole, 0, wholeLen);
            if (whole < srcLen) Part(whole, 1, wholeLen, dstLen - wholeLen);
        }
        else
        {
            Part(srcLen - whole, whole, fullLen - wholeLen, wholeLen);
            if (whole < srcLen) Part(srcLen - whole - 1, 1, fullLen - dstLen, dstLen - wholeLen);
        }
    }
}
