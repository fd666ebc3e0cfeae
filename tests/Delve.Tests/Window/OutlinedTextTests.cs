using Delve.Desktop;

namespace Delve.Tests.Window;

/// <summary>The outline glyph: the ring that the shifted copies of a letter used to leave round it.</summary>
public class OutlineGlyphTests
{
    private const int Size = 9;

    /// <summary>One crisp pixel in the middle of a 9 x 9 glyph.</summary>
    private static byte[] Dot()
    {
        var g = new byte[Size * Size];
        g[4 * Size + 4] = 255;
        return g;
    }

    private static string Picture(byte[] ring) =>
        string.Join("\n", Enumerable.Range(0, Size).Select(y =>
            new string(Enumerable.Range(0, Size).Select(x => ring[y * Size + x] == 255 ? '#' : ring[y * Size + x] == 0 ? '.' : '?').ToArray())));

    [Theory]
    // Small text: four copies, left, right, up and down, one font pixel away; the letter's own pixel stays
    // for the letter drawn over it.
    [InlineData(1, false, ".........|.........|.........|....#....|...#.#...|....#....|.........|.........|.........")]
    // Large text: eight copies, the diagonals too.
    [InlineData(1, true, ".........|.........|.........|...###...|...#.#...|...###...|.........|.........|.........")]
    // A font pixel of two screen pixels: the copies move by two, as the letters' strokes are two wide.
    [InlineData(2, false, ".........|.........|....#....|.........|..#...#..|.........|....#....|.........|.........")]
    public void A_crisp_pixel_gets_the_ring_of_its_shifted_copies(int shift, bool square, string expected)
    {
        var ring = new byte[Size * Size];
        OutlineGlyph.Spread(Dot(), ring, Size, Size, shift, square);
        Assert.Equal(expected.Replace('|', '\n'), Picture(ring));
    }

    [Fact]
    public void A_letter_at_the_edge_of_its_glyph_does_not_spill_into_the_next_row()
    {
        // A pixel on the right edge: its right-hand copy falls outside the glyph, not onto the next row's start.
        var g = new byte[Size * Size];
        g[4 * Size + Size - 1] = 255;
        var ring = new byte[Size * Size];
        OutlineGlyph.Spread(g, ring, Size, Size, 1, square: true);
        for (int y = 0; y < Size; y++) Assert.Equal(0, ring[y * Size]);
        Assert.Equal(255, ring[4 * Size + Size - 2]);
    }

    /// <summary>
    /// What drawing the copies did: each shifted copy blended over what the ones before left, in the outline
    /// colour, over a black background; the ring drawn once over the same black must give the same shade.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Overlapping_soft_edges_are_as_dense_as_the_copies_blended_one_over_another(int shift, bool square)
    {
        // A letter with soft, anti-aliased edges (as at sizes off the font's grid) next to crisp strokes.
        const int w = 14, h = 12;
        var letter = new byte[w * h];
        for (int y = 3; y < 9; y++)
            for (int x = 4; x < 10; x++)
                letter[y * w + x] = (byte)((x + y) % 3 == 0 ? 255 : (x * 37 + y * 91) % 200 + 30);
        var shade = new double[w * h];
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if ((dx == 0 && dy == 0) || (!square && dx != 0 && dy != 0)) continue;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int sx = x - dx * shift, sy = y - dy * shift;
                        double a = sx >= 0 && sy >= 0 && sx < w && sy < h ? letter[sy * w + sx] / 255.0 : 0;
                        shade[y * w + x] = a + shade[y * w + x] * (1 - a);
                    }
            }

        var ring = new byte[w * h];
        OutlineGlyph.Spread(letter, ring, w, h, shift, square);
        for (int i = 0; i < ring.Length; i++)
            Assert.True(Math.Abs(ring[i] - shade[i] * 255) <= 1.0, $"pixel ({i % w}, {i / w}): ring {ring[i]}, copies {shade[i] * 255:0.0}");
    }
}

/// <summary>
/// The real program draws the mine's interface (outlined counters, hints and labels) with outline glyphs and,
/// asked to, as shifted copies of each text: the two pictures must be the same, the glyphs for fewer quads.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class OutlinedTextWindowTest(SharedDisplay x) : ScratchFolderTest("outline")
{
    private (PngImage Shot, double Quads) Draw(string name, params string[] extra)
    {
        string data = Path.Combine(_dir, name), shot = Path.Combine(_dir, name + ".png"), trace = Path.Combine(_dir, name + ".txt");
        var run = DesktopProgram.Run(["--data-dir", data, "--seed", "1", "--frames", "150", "--scene", "mine", "--screenshot", shot, "--trace", trace, .. extra],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var figures = File.ReadAllLines(trace).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);
        return (PngImage.Read(shot), double.Parse(figures["last_frame_sprites"], System.Globalization.CultureInfo.InvariantCulture));
    }

    [XDisplayFact]
    public void Outline_glyphs_draw_the_picture_the_shifted_copies_drew()
    {
        var (glyphs, glyphQuads) = Draw("glyphs");
        var (copies, copyQuads) = Draw("copies", "--outline-copies");

        // The interface's outline colour must be on the screen, or there is nothing to compare.
        int outlinePixels = 0, differing = 0, worst = 0;
        (int X, int Y) worstAt = default;
        for (int y = 0; y < copies.Height; y++)
            for (int xx = 0; xx < copies.Width; xx++)
            {
                var (r, g, b) = copies[xx, y];
                var (r2, g2, b2) = glyphs[xx, y];
                if (r < 60 && g < 45 && b < 50 && Math.Abs(r - b) < 30) outlinePixels++;
                int d = Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2)));
                if (d > 0) differing++;
                if (d > worst) (worst, worstAt) = (d, (xx, y));
            }
        Assert.True(outlinePixels > 2_000, $"only {outlinePixels} dark outline pixels in the mine's interface");
        // Where soft edges of copies overlap, blending them one by one rounds a little differently from the
        // ring blended once: a shade or two, never a misplaced or missing outline.
        Assert.True(worst <= 3, $"{differing} pixels differ, the worst by {worst} at {worstAt}");
        Assert.True(glyphQuads < copyQuads, $"{glyphQuads} quads with outline glyphs, {copyQuads} with copies");
    }
}
