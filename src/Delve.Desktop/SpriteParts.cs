using Microsoft.Xna.Framework.Graphics;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Desktop;

/// <summary>What the texels of a source rectangle are known to be.</summary>
[Flags]
public enum Texels : byte
{
    Mixed = 0,
    /// <summary>Every texel has alpha 255.</summary>
    Opaque = 1,
    /// <summary>Every texel is the same colour: any part of the destination shows exactly that colour.</summary>
    Uniform = 2,
}

/// <summary>
/// The parts of a sprite that hold all its visible texels, for a sprite that is mostly clear: the outline
/// of a dug cell is four thin lines, a miner's frame a figure in the middle of its square. Drawing only the
/// parts leaves the clear texels out, which blending would have left as they were anyway, so the picture
/// is the same and the rasteriser blends far fewer pixels; a part whose texels are all opaque hides what
/// is under it and is drawn without blending. Rectangles in texels from the sprite's top-left corner, in
/// no overlap, each with what its texels are.
/// </summary>
public sealed class SpriteParts(XRect[] rects, Texels[] kinds)
{
    public XRect[] Rects { get; } = rects;
    public Texels[] Kinds { get; } = kinds;

    /// <summary>More rectangles than this and the sprite is drawn as its one rectangle round what shows.</summary>
    public const int MaxRects = 8;

    /// <summary>
    /// The parts of a sprite of <paramref name="width"/> x <paramref name="height"/> premultiplied or
    /// straight pixels (alpha in the top byte), or null when drawing it whole costs about as much: runs of
    /// visible texels along each row, a run continued by the same run in the row below; more than
    /// <see cref="MaxRects"/> of them, the bounding box of what shows instead.
    /// </summary>
    public static SpriteParts? Of(ReadOnlySpan<uint> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        Span<XRect> rects = stackalloc XRect[MaxRects];
        int n = 0, visible = 0;
        bool many = false;
        int left = width, top = height, right = 0, bottom = 0;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            for (int x = 0; x < width;)
            {
                if (row[x] >> 24 == 0) { x++; continue; }
                int x0 = x;
                while (x < width && row[x] >> 24 != 0) x++;
                visible += x - x0;
                (left, right, top, bottom) = (Math.Min(left, x0), Math.Max(right, x), Math.Min(top, y), y + 1);
                if (many) continue;
                int above = -1;
                for (int i = 0; i < n; i++)
                    if (rects[i].X == x0 && rects[i].Right == x && rects[i].Bottom == y) above = i;
                if (above >= 0) rects[above].Height++;
                else if (n == MaxRects) many = true;
                else rects[n++] = new XRect(x0, y, x - x0, 1);
            }
        }
        if (visible == 0) return null;
        if (many)
        {
            rects[0] = new XRect(left, top, right - left, bottom - top);
            n = 1;
        }
        long area = 0;
        foreach (var r in rects[..n]) area += (long)r.Width * r.Height;
        // Worth it only where it leaves out a good share of the square (each part is a quad more to set up).
        if (area * 4 > (long)width * height * 3) return null;
        var kinds = new Texels[n];
        for (int i = 0; i < n; i++) kinds[i] = TexelsIn(pixels, width, rects[i]);
        return new SpriteParts(rects[..n].ToArray(), kinds);
    }

    private static Texels TexelsIn(ReadOnlySpan<uint> pixels, int width, XRect r)
    {
        var t = Texels.Opaque | Texels.Uniform;
        uint first = pixels[r.Y * width + r.X];
        for (int y = r.Y; y < r.Bottom; y++)
            for (int x = r.X; x < r.Right; x++)
            {
                uint p = pixels[y * width + x];
                if (p >> 24 != 255) t &= ~Texels.Opaque;
                if (p != first) t &= ~Texels.Uniform;
            }
        return t;
    }

    /// <summary>
    /// Where the part <paramref name="part"/> (texels from the source's corner) of a sprite drawn whole into
    /// <paramref name="destination"/> lies, at a whole number of pixels per texel: a flipped sprite shows its
    /// parts mirrored within its rectangle, each part flipped in its own.
    /// </summary>
    public static XRect Destination(XRect destination, XRect source, XRect part, SpriteEffects effects)
    {
        int kx = destination.Width / source.Width, ky = destination.Height / source.Height;
        int x = (effects & SpriteEffects.FlipHorizontally) != 0 ? source.Width - part.Right : part.X;
        int y = (effects & SpriteEffects.FlipVertically) != 0 ? source.Height - part.Bottom : part.Y;
        return new XRect(destination.X + x * kx, destination.Y + y * ky, part.Width * kx, part.Height * ky);
    }
}
