using Delve.Desktop;

namespace Delve.Tests.Window;

public class CoverageMaskTests
{
    /// <summary>The same questions asked of one bool a pixel: the answer the words must give.</summary>
    private sealed class Naive(int width, int height)
    {
        private readonly bool[] _px = new bool[width * height];

        private IEnumerable<int> Inside(int x, int y, int w, int h)
        {
            for (int yy = Math.Max(0, y); yy < Math.Min(height, y + h); yy++)
                for (int xx = Math.Max(0, x); xx < Math.Min(width, x + w); xx++)
                    yield return yy * width + xx;
        }

        public void Cover(int x, int y, int w, int h) { foreach (int i in Inside(x, y, w, h)) _px[i] = true; }
        public bool IsCovered(int x, int y, int w, int h) => Inside(x, y, w, h).All(i => _px[i]);
        public bool Touches(int x, int y, int w, int h) => Inside(x, y, w, h).Any(i => _px[i]);
        public int Count => _px.Count(b => b);
    }

    [Fact]
    public void Marks_and_tests_rectangles_as_a_pixel_by_pixel_mask_would_across_word_edges_and_the_screen_edge()
    {
        // 130 pixels a row: two whole words and two pixels of a third, so rectangles start and end inside a
        // word, on a word's edge and past the row's end.
        const int W = 130, H = 9;
        var random = new Random(21);
        for (int round = 0; round < 200; round++)
        {
            var mask = new CoverageMask();
            mask.Reset(W, H);
            var naive = new Naive(W, H);
            (int, int, int, int) Any() => (random.Next(-70, W + 10), random.Next(-3, H + 2), random.Next(-2, 150), random.Next(-1, 7));
            for (int step = 0; step < 12; step++)
            {
                var (x, y, w, h) = Any();
                mask.Cover(x, y, w, h);
                naive.Cover(x, y, w, h);
                for (int probe = 0; probe < 8; probe++)
                {
                    var (px, py, pw, ph) = Any();
                    Assert.True(naive.IsCovered(px, py, pw, ph) == mask.IsCovered(px, py, pw, ph), $"covered ({px}, {py}, {pw}, {ph}) after marking ({x}, {y}, {w}, {h}), round {round}");
                    Assert.True(naive.Touches(px, py, pw, ph) == mask.Touches(px, py, pw, ph), $"touches ({px}, {py}, {pw}, {ph}) after marking ({x}, {y}, {w}, {h}), round {round}");
                }
            }
            Assert.Equal(naive.Count, mask.CountCovered());
        }
    }

    [Theory]
    // A rectangle one pixel short of a marked one at either end of a word is not covered; the same
    // rectangle is, and anything wholly off the screen (nothing of it to show) counts as covered.
    [InlineData(0, 0, 64, 1, true)]
    [InlineData(0, 0, 65, 1, false)]
    [InlineData(63, 0, 1, 1, true)]
    [InlineData(64, 0, 1, 1, false)]
    [InlineData(-5, 0, 69, 1, true)]
    [InlineData(0, 1, 64, 1, false)]
    [InlineData(500, 0, 10, 10, true)]
    [InlineData(10, 0, 0, 1, true)]
    public void A_marked_word_covers_exactly_its_pixels(int x, int y, int w, int h, bool covered)
    {
        var mask = new CoverageMask();
        mask.Reset(200, 3);
        mask.Cover(0, 0, 64, 1);
        Assert.Equal(covered, mask.IsCovered(x, y, w, h));
    }

    [Fact]
    public void A_reset_clears_what_the_last_frame_marked_even_at_another_size()
    {
        var mask = new CoverageMask();
        mask.Reset(256, 4);
        mask.Cover(0, 0, 256, 4);
        mask.Reset(100, 8);
        Assert.Equal(0, mask.CountCovered());
        Assert.False(mask.Touches(0, 0, 100, 8));
    }
}
