using Delve.Platform;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Delve.Desktop;

/// <summary>
/// Draws the world through the main camera: sprites and tile layers in sorting order (creation order among
/// equals), only the tile cells inside the camera's view, with point sampling so the pixel art stays crisp.
/// The engine's y axis points up and the screen's down, so every y is turned over here.
/// </summary>
public sealed class WorldRenderer(SpriteAtlas atlas)
{
    private readonly List<Renderer> _visible = new();
    private static readonly Comparison<Renderer> ByOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Seq.CompareTo(b.Seq);

    /// <summary>Tile cells drawn in the last frame (for the frame statistics).</summary>
    public int CellsDrawn { get; private set; }

    /// <summary>Draws into the current batch; <paramref name="screenHeight"/> turns the engine's y over.</summary>
    public void Draw(FrameSink batch, GameHost host, Camera camera, int screenHeight)
    {
        _visible.Clear();
        var all = host.Renderers.WorldRenderers;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsVisible) _visible.Add(all[i]);
        _visible.Sort(ByOrder);

        var view = new View(camera, screenHeight);
        CellsDrawn = 0;
        foreach (var r in _visible)
        {
            switch (r)
            {
                case SpriteRenderer sr: DrawSprite(batch, sr, view); break;
                case Tilemap tm: DrawTilemap(batch, tm, camera, view); break;
            }
        }
    }

    /// <summary>The camera's mapping from world units to screen pixels (top-left origin).</summary>
    private readonly struct View
    {
        private readonly float _cx, _cy, _camX, _camY, _screenH;
        public readonly float Ppu;

        public View(Camera camera, int screenHeight)
        {
            var pr = camera.PixelRect;
            var p = camera.Transform.Position;
            _cx = pr.X + pr.Width / 2;
            _cy = pr.Y + pr.Height / 2;
            _camX = p.X;
            _camY = p.Y;
            _screenH = screenHeight;
            Ppu = camera.PixelsPerUnit;
        }

        public float X(float worldX) => _cx + (worldX - _camX) * Ppu;

        /// <summary>Screen row (from the top) of a world height.</summary>
        public float Y(float worldY) => _screenH - (_cy + (worldY - _camY) * Ppu);
    }

    private void DrawSprite(FrameSink batch, SpriteRenderer sr, in View view)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var color = ColorOf(sr.Color);
        if (color.A == 0) return;
        var t = sr.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var entry = atlas.Get(sprite);

        // Screen pixels per sprite pixel; a whole number at the usual sizes (72 / 18 = 4 at 720p).
        float k = view.Ppu / sprite.PixelsPerUnit;
        bool flipX = (scale.X < 0) ^ sr.FlipX, flipY = (scale.Y < 0) ^ sr.FlipY;
        float ox = sprite.Pivot.X * sprite.Width, oy = (1 - sprite.Pivot.Y) * sprite.Height;
        if (flipX) ox = sprite.Width - ox;
        if (flipY) oy = sprite.Height - oy;
        var effects = (flipX ? SpriteEffects.FlipHorizontally : 0) | (flipY ? SpriteEffects.FlipVertically : 0);
        float rotation = t.Rotation;
        var at = new XVector2(view.X(pos.X), view.Y(pos.Y));
        if (rotation == 0)
        {
            // Both corners on whole pixels: the art does not shimmer as the camera glides, and at a scale that
            // is not a whole number (a 4:3 window) two pieces that meet in the world still meet on the screen
            // instead of leaving a one-pixel gap where their rounded widths differ.
            float sx = MathF.Abs(scale.X) * k, sy = MathF.Abs(scale.Y) * k;
            float left = at.X - ox * sx, top = at.Y - oy * sy;
            int x0 = (int)MathF.Round(left), y0 = (int)MathF.Round(top);
            float w = sprite.Width * sx, h = sprite.Height * sy;
            if (w <= 0 || h <= 0) return;
            // A piece smaller than a pixel still shows as one, as it did when it was drawn unrounded.
            int x1 = Math.Max(x0 + 1, (int)MathF.Round(left + w)), y1 = Math.Max(y0 + 1, (int)MathF.Round(top + h));
            batch.Draw(entry, new XRect(x0, y0, x1 - x0, y1 - y0), color, effects);
            return;
        }
        batch.Draw(entry.Texture, at, entry.Source, color, -rotation * MathF.PI / 180f, new XVector2(ox, oy),
            new XVector2(MathF.Abs(scale.X) * k, MathF.Abs(scale.Y) * k), effects);
    }

    private void DrawTilemap(FrameSink batch, Tilemap map, Camera camera, in View view)
    {
        var world = camera.WorldRect;
        var origin = map.Transform.Position;
        // Cell (x, y) is the unit square centred on origin + (x, y).
        int x0 = (int)MathF.Floor(world.XMin - origin.X + 0.5f), x1 = (int)MathF.Ceiling(world.XMax - origin.X - 0.5f);
        int y0 = (int)MathF.Floor(world.YMin - origin.Y + 0.5f), y1 = (int)MathF.Ceiling(world.YMax - origin.Y - 0.5f);
        // tiles whose pictures reach past their cell are drawn from just outside the view too
        int reach = map.Overhang;
        x0 -= reach; x1 += reach; y0 -= reach; y1 += reach;
        var tint = map.RowTint;
        for (int y = y0; y <= y1; y++)
        {
            var layer = tint == null ? map.Color : map.Color * tint(y);
            for (int x = x0; x <= x1; x++)
            {
                var tile = map.GetTile(x, y);
                if (tile?.SpriteAt(x, y) is not Sprite sprite) continue;
                var color = ColorOf(tile.Color * layer);
                if (color.A == 0) continue;
                var entry = atlas.Get(sprite);
                var size = sprite.WorldSize;
                float left = origin.X + x - sprite.Pivot.X * size.X, bottom = origin.Y + y - sprite.Pivot.Y * size.Y;
                // Both edges rounded: neighbouring cells share an edge, so no seam opens between them.
                int sx0 = (int)MathF.Round(view.X(left)), sx1 = (int)MathF.Round(view.X(left + size.X));
                int sy0 = (int)MathF.Round(view.Y(bottom + size.Y)), sy1 = (int)MathF.Round(view.Y(bottom));
                batch.Draw(entry, new XRect(sx0, sy0, sx1 - sx0, sy1 - sy0), color, SpriteEffects.None);
                CellsDrawn++;
            }
        }
    }

    /// <summary>An engine colour as the premultiplied colour the blend state expects.</summary>
    internal static XColor ColorOf(Platform.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
