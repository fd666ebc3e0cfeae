namespace Delve.Platform;

/// <summary>
/// A picture made by the game's art code: RGBA pixels (row 0 at the top), the pixels per world unit (18: one
/// cell is 18 x 18 pixels), a pivot in 0..1 of its size and, for framed panels, a nine-slice border in pixels.
/// The host packs every sprite into a texture atlas the first time it needs it.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

    public Sprite(string name, int width, int height, uint[] pixels, float pixelsPerUnit = 18f, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs pixels");
        if (pixels.Length != width * height) throw new ArgumentException($"sprite '{name}': {pixels.Length} pixels for {width} x {height}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Packed 0xAABBGGRR, row-major from the top row.</summary>
    public uint[] Pixels { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top. Zero means a plain picture.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public uint GetPixel(int x, int y) => Pixels[y * Width + x];

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
