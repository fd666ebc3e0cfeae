using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Desktop;

/// <summary>
/// Cuts a quad around an opaque one drawn over it, so the pixels it hides are not shaded twice: the bands
/// fall on the quad's texel edges, so every pixel still drawn shows the texel it showed before.
/// </summary>
internal static class QuadBands
{
    /// <summary>A band of a quad cut around an occluder: where it goes and the texels it shows.</summary>
    public readonly record struct Band(XRect Destination, XRect Source);

    /// <summary>
    /// The bands (up to four, into <paramref name="into"/>) that show everything of a quad drawing
    /// <paramref name="source"/> onto <paramref name="destination"/> outside <paramref name="occluder"/>;
    /// 0 when it cannot be cut so (texels not a whole number of pixels, or no whole texel under the occluder).
    /// The bands never overlap, each keeps the quad's texel-to-pixel mapping, and together they leave out only
    /// whole texels lying inside the occluder.
    /// </summary>
    public static int Cut(XRect destination, XRect source, bool uniform, XRect occluder, Span<Band> into)
    {
        var d = destination;
        if (d.Width <= 0 || d.Height <= 0 || source.Width <= 0 || source.Height <= 0) return 0;
        int kx, ky, units, rows;
        if (uniform) (kx, ky, units, rows) = (1, 1, d.Width, d.Height);
        else if (d.Width % source.Width == 0 && d.Height % source.Height == 0) (kx, ky, units, rows) = (d.Width / source.Width, d.Height / source.Height, source.Width, source.Height);
        else return 0;
        var o = XRect.Intersect(occluder, d);
        if (o.Width <= 0 || o.Height <= 0) return 0;
        // The occluder in the quad's texels: the whole texels inside it (left and top rounded up, right and bottom down).
        int lx = CeilDiv(o.Left - d.X, kx), rx = (o.Right - d.X) / kx;
        int ty = CeilDiv(o.Top - d.Y, ky), by = (o.Bottom - d.Y) / ky;
        if (lx >= rx || ty >= by) return 0;
        int n = 0;
        void Add(Span<Band> into, int ux, int uy, int uw, int uh)
        {
            if (uw <= 0 || uh <= 0) return;
            var dest = new XRect(d.X + ux * kx, d.Y + uy * ky, uw * kx, uh * ky);
            into[n++] = new Band(dest, uniform ? source : new XRect(source.X + ux, source.Y + uy, uw, uh));
        }
        Add(into, 0, 0, units, ty);
        Add(into, 0, by, units, rows - by);
        Add(into, 0, ty, lx, by - ty);
        Add(into, rx, ty, units - rx, by - ty);
        return n;
    }

    private static int CeilDiv(int a, int b) => a <= 0 ? 0 : (a + b - 1) / b;
}
