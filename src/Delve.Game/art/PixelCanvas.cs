namespace Delve;

/// <summary>
/// A small drawing surface for pixel art made in code: plots, rectangles, lines, discs, outlines and blits,
/// all on whole pixels with no blending except where asked. Row 0 is the top. It becomes a sprite at the end.
/// </summary>
public sealed class PixelCanvas
{
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public PixelCanvas(int width, int height, uint[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        Width = width;
        Height = height;
        Pixels = (uint[])pixels.Clone();
    }

    public static PixelCanvas From(Sprite s) => new(s.Width, s.Height, s.Pixels);

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public uint Get(int x, int y) => Inside(x, y) ? Pixels[y * Width + x] : 0u;

    public Color GetColor(int x, int y) => Rgba.ToColor(Get(x, y));

    public bool IsSet(int x, int y) => (Get(x, y) >> 24) != 0;

    public void Set(int x, int y, uint c)
    {
        if (Inside(x, y)) Pixels[y * Width + x] = c;
    }

    public void Set(int x, int y, Color c) => Set(x, y, c.ToRgba32());

    /// <summary>Plots with wrap-around, for tiles that must continue across their edges.</summary>
    public void SetWrapped(int x, int y, Color c)
    {
        x = ((x % Width) + Width) % Width;
        y = ((y % Height) + Height) % Height;
        Pixels[y * Width + x] = c.ToRgba32();
    }

    /// <summary>Blends a colour over the pixel by its alpha (or by the given amount).</summary>
    public void Blend(int x, int y, Color c, float amount = -1)
    {
        if (!Inside(x, y)) return;
        float a = amount < 0 ? c.A : amount;
        var under = GetColor(x, y);
        if (under.A <= 0) { Set(x, y, c.WithAlpha(a)); return; }
        var mixed = Color.Lerp(under, c.WithAlpha(1), a);
        Set(x, y, mixed.WithAlpha(Math.Max(under.A, a)));
    }

    public void Fill(Color c) => Array.Fill(Pixels, c.ToRgba32());

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    public void Rect(int x, int y, int w, int h, Color c)
    {
        for (int i = x; i < x + w; i++) { Set(i, y, c); Set(i, y + h - 1, c); }
        for (int j = y; j < y + h; j++) { Set(x, j, c); Set(x + w - 1, j, c); }
    }

    public void HLine(int x0, int x1, int y, Color c)
    {
        for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c);
    }

    public void VLine(int x, int y0, int y1, Color c)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) Set(x, y, c);
    }

    /// <summary>A one-pixel line (Bresenham).</summary>
    public void Line(int x0, int y0, int x1, int y1, Color c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A line of a given thickness, by stamping a small square along it.</summary>
    public void ThickLine(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        float len = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        int steps = Math.Max(1, (int)MathF.Ceiling(len * 2));
        float r = thickness / 2f;
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            float cx = x0 + (x1 - x0) * t, cy = y0 + (y1 - y0) * t;
            for (int y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
                for (int x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
                {
                    float ddx = x + 0.5f - (cx + 0.5f), ddy = y + 0.5f - (cy + 0.5f);
                    if (ddx * ddx + ddy * ddy <= r * r + 0.25f) Set(x, y, c);
                }
        }
    }

    /// <summary>A filled ellipse centred on (cx, cy) in pixel-centre coordinates.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float nx = (x - cx) / MathF.Max(rx, 0.01f), ny = (y - cy) / MathF.Max(ry, 0.01f);
                if (nx * nx + ny * ny <= 1.0f) Set(x, y, c);
            }
    }

    public void Disc(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float rOuter, float rInner, Color c)
    {
        for (int y = (int)MathF.Floor(cy - rOuter); y <= (int)MathF.Ceiling(cy + rOuter); y++)
            for (int x = (int)MathF.Floor(cx - rOuter); x <= (int)MathF.Ceiling(cx + rOuter); x++)
            {
                float d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 <= rOuter * rOuter && d2 > rInner * rInner) Set(x, y, c);
            }
    }

    /// <summary>A filled convex polygon (points in pixel-centre coordinates).</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Color c)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        var xs = new List<float>();
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            xs.Clear();
            float sy = y;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)MathF.Ceiling(xs[k] - 0.5f); x <= (int)MathF.Floor(xs[k + 1] - 0.5f + 0.999f); x++)
                    Set(x, y, c);
        }
    }

    /// <summary>Puts a one-pixel outline of the colour around every set pixel (4-neighbourhood).</summary>
    public void Outline(Color c, bool diagonals = false)
    {
        var copy = (uint[])Pixels.Clone();
        uint oc = c.ToRgba32();
        bool Was(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && (copy[y * Width + x] >> 24) != 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (Was(x, y)) continue;
                bool n = Was(x - 1, y) || Was(x + 1, y) || Was(x, y - 1) || Was(x, y + 1);
                if (!n && diagonals) n = Was(x - 1, y - 1) || Was(x + 1, y - 1) || Was(x - 1, y + 1) || Was(x + 1, y + 1);
                if (n) Pixels[y * Width + x] = oc;
            }
    }

    /// <summary>Draws another canvas onto this one at an offset; transparent pixels are skipped.</summary>
    public void Blit(PixelCanvas src, int dx, int dy, bool flipX = false)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                uint p = src.Pixels[y * src.Width + (flipX ? src.Width - 1 - x : x)];
                if ((p >> 24) == 0) continue;
                if ((p >> 24) == 255) Set(x + dx, y + dy, p);
                else Blend(x + dx, y + dy, Rgba.ToColor(p));
            }
    }

    /// <summary>Changes every set pixel through a function of its colour.</summary>
    public void Map(Func<Color, Color> f)
    {
        for (int i = 0; i < Pixels.Length; i++)
        {
            if ((Pixels[i] >> 24) == 0) continue;
            Pixels[i] = f(Rgba.ToColor(Pixels[i])).ToRgba32();
        }
    }

    public PixelCanvas Clone() => new(Width, Height, Pixels);

    /// <summary>Shifts the picture by whole pixels; what moves out is lost.</summary>
    public PixelCanvas Shifted(int dx, int dy)
    {
        var c = new PixelCanvas(Width, Height);
        c.Blit(this, dx, dy);
        return c;
    }

    public Sprite ToSprite(string name, float pixelsPerUnit = 18f, Vector2? pivot = null) =>
        new(name, Width, Height, (uint[])Pixels.Clone(), pixelsPerUnit, pivot);
}

/// <summary>Packing helpers for 0xAABBGGRR pixels.</summary>
public static class Rgba
{
    public static Color ToColor(uint p) =>
        Color.FromBytes((byte)(p & 0xFF), (byte)((p >> 8) & 0xFF), (byte)((p >> 16) & 0xFF), (byte)(p >> 24));

    /// <summary>A colour made lighter (k &gt; 0) or darker (k &lt; 0) towards white or black.</summary>
    public static Color Shade(Color c, float k) =>
        k >= 0 ? Color.Lerp(c, new Color(1, 1, 1, c.A), k).WithAlpha(c.A) : Color.Lerp(c, new Color(0, 0, 0, c.A), -k).WithAlpha(c.A);

    /// <summary>Perceived brightness 0..1.</summary>
    public static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
