using Delve.Desktop;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Tests.Window;

/// <summary>
/// A large quad under a large opaque one is drawn as the bands around it. Checked against the pixels the
/// whole quad would have drawn: every pixel outside the occluder is drawn by exactly one band and shows the
/// texel the whole quad showed there; what a band draws under the occluder is painted over, so only there
/// may the bands reach.
/// </summary>
public class QuadBandsTests
{
    public static TheoryData<XRect, XRect, bool, XRect> Cases => new()
    {
        // The sky, 4 pixels a texel, behind a panel on the texel grid and off it by 1..3 pixels each side.
        { new XRect(0, 0, 1280, 720), new XRect(100, 50, 320, 180), false, new XRect(60, 30, 1160, 660) },
        { new XRect(0, 0, 1280, 720), new XRect(100, 50, 320, 180), false, new XRect(61, 33, 1158, 655) },
        { new XRect(-7, -5, 1292, 732), new XRect(0, 0, 323, 183), false, new XRect(62, 31, 1157, 657) },
        // Unequal scales across and down; the occluder sticking out of the quad on two sides.
        { new XRect(10, 20, 600, 300), new XRect(0, 0, 100, 50), false, new XRect(400, -40, 900, 200) },
        // A flat colour (any part shows the same), cut exactly at the occluder's edges.
        { new XRect(0, 0, 1280, 720), new XRect(1, 1, 2, 2), true, new XRect(61, 33, 1158, 655) },
        // Hides the quad's middle row only: no top or bottom band left of the cut.
        { new XRect(0, 0, 90, 90), new XRect(0, 0, 30, 30), false, new XRect(-10, 30, 200, 33) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bands_draw_every_pixel_outside_the_occluder_once_with_the_texel_the_whole_quad_showed(XRect dest, XRect src, bool uniform, XRect occluder)
    {
        Span<QuadBands.Band> bands = stackalloc QuadBands.Band[4];
        int n = QuadBands.Cut(dest, src, uniform, occluder, bands);
        Assert.InRange(n, 1, 4);
        int kx = uniform ? 1 : dest.Width / src.Width, ky = uniform ? 1 : dest.Height / src.Height;
        long skipped = 0;
        for (int y = dest.Top; y < dest.Bottom; y++)
            for (int x = dest.Left; x < dest.Right; x++)
            {
                int drawnBy = 0;
                foreach (var b in bands[..n])
                {
                    if (!b.Destination.Contains(x, y)) continue;
                    drawnBy++;
                    if (uniform) Assert.Equal(src, b.Source);
                    else
                    {
                        // The texel this band shows at (x, y), as the sprite batch maps its source onto its destination.
                        int bx = b.Source.X + (x - b.Destination.X) * b.Source.Width / b.Destination.Width;
                        int by = b.Source.Y + (y - b.Destination.Y) * b.Source.Height / b.Destination.Height;
                        Assert.Equal((src.X + (x - dest.X) / kx, src.Y + (y - dest.Y) / ky), (bx, by));
                    }
                }
                Assert.True(drawnBy <= 1, $"pixel ({x}, {y}) drawn by {drawnBy} bands: a blended quad would show darker there");
                if (!occluder.Contains(x, y)) Assert.True(drawnBy == 1, $"pixel ({x}, {y}) outside the occluder is not drawn");
                else if (drawnBy == 0) skipped++;
            }
        foreach (var b in bands[..n]) Assert.True(dest.Contains(b.Destination), $"band {b.Destination} reaches out of the quad {dest}");
        Assert.True(skipped > 0, "nothing was left out: the cut saved no pixels");
    }

    public static TheoryData<XRect, string> Uncuttable => new()
    {
        // 720 / 181 is not a whole number of pixels a texel: a cut could move a texel's edge.
        { new XRect(8, 8, 1264, 704), "1280x720 from 320x181" },
        // Outside the quad.
        { new XRect(1300, 0, 50, 50), "beside" },
        // Inside, but over no whole texel of 10 x 10 pixels.
        { new XRect(31, 31, 18, 18), "between texel edges" },
    };

    [Theory]
    [MemberData(nameof(Uncuttable))]
    public void A_quad_that_cannot_be_cut_exactly_is_left_whole(XRect occluder, string why)
    {
        Span<QuadBands.Band> bands = stackalloc QuadBands.Band[4];
        var (dest, src) = why.StartsWith("1280") ? (new XRect(0, 0, 1280, 720), new XRect(0, 0, 320, 181)) : (new XRect(0, 0, 1280, 720), new XRect(0, 0, 128, 72));
        Assert.Equal(0, QuadBands.Cut(dest, src, false, occluder, bands));
    }
}
