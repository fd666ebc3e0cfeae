namespace Delve.Platform;

/// <summary>The size of the window's drawing area in pixels, for game code.</summary>
public static class Screen
{
    public static int Width => GameHost.Require().ScreenWidth;
    public static int Height => GameHost.Require().ScreenHeight;
}

/// <summary>
/// An orthographic camera: it shows 2 x <see cref="OrthographicSize"/> world units vertically, centred on its
/// position, in the part of the screen given by its normalised viewport rectangle.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Viewport as fractions of the screen: x, y (from the lower left), width, height.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    public bool Enabled { get; set; } = true;

    public Rect PixelRect
    {
        get
        {
            var h = GameHost.Require();
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
            float x1 = Math.Clamp(r.X + r.Width, 0, 1), y1 = Math.Clamp(r.Y + r.Height, 0, 1);
            return new Rect(x0 * h.ScreenWidth, y0 * h.ScreenHeight, (x1 - x0) * h.ScreenWidth, (y1 - y0) * h.ScreenHeight);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2f * OrthographicSize);

    /// <summary>World point to screen pixels (origin at the lower left of the screen); z is the distance.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pr = PixelRect;
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(pr.X + pr.Width / 2 + (world.X - p.X) * ppu, pr.Y + pr.Height / 2 + (world.Y - p.Y) * ppu, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pr = PixelRect;
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        if (ppu <= 0) return new Vector3(p.X, p.Y, 0);
        return new Vector3(p.X + (screen.X - pr.X - pr.Width / 2) / ppu, p.Y + (screen.Y - pr.Y - pr.Height / 2) / ppu, 0);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            var pr = PixelRect;
            float h = OrthographicSize * 2, w = pr.Height > 0 ? h * pr.Width / pr.Height : 0;
            var p = Transform.Position;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>The main camera of the running host: the first active one tagged "MainCamera", else the first.</summary>
    public static Camera? Main
    {
        get
        {
            var all = GameHost.Require().Renderers.CameraList;
            Camera? first = null;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }
}
