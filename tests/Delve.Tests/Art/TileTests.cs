using Delve;

namespace Delve.Tests.Art;

public class TileTests
{
    private static float Dist(uint a, uint b)
    {
        var x = Rgba.ToColor(a);
        var y = Rgba.ToColor(b);
        return MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B) + MathF.Abs(x.A - y.A);
    }

    /// <summary>
    /// How much worse the step across the tile's wrap-around edge is than the steps between neighbouring
    /// columns (or rows) inside it. A tile that repeats without a seam scores about 1; one with a frame or a
    /// bevel along its edges scores far more.
    /// </summary>
    private static (float Horizontal, float Vertical) SeamRatio(Sprite s)
    {
        int w = s.Width, h = s.Height;
        float Col(int x0, int x1) => Enumerable.Range(0, h).Average(y => Dist(s.GetPixel(x0, y), s.GetPixel(x1, y)));
        float Row(int y0, int y1) => Enumerable.Range(0, w).Average(x => Dist(s.GetPixel(x, y0), s.GetPixel(x, y1)));
        float innerCols = Enumerable.Range(0, w - 1).Average(x => Col(x, x + 1));
        float innerRows = Enumerable.Range(0, h - 1).Average(y => Row(y, y + 1));
        return (Col(w - 1, 0) / innerCols, Row(h - 1, 0) / innerRows);
    }

    public static TheoryData<string, int> RepeatingTiles => new()
    {
        { "Images/Blocks/Blocks", 1 }, { "Images/Blocks/Blocks", 2 }, { "Images/Blocks/Blocks", 3 }, { "Images/Blocks/Blocks", 4 }, { "Images/Blocks/Blocks", 5 },
        { "Images/Blocks/MapBlocks", 2 }, { "Images/Blocks/MapBlocks", 3 }, { "Images/Blocks/MapBlocks", 4 }, { "Images/Blocks/MapBlocks", 5 }, { "Images/Blocks/MapBlocks", 6 },
        { "Images/Blocks/BrokenBlocks", 0 },
    };

    [Theory]
    [MemberData(nameof(RepeatingTiles))]
    public void Band_blocks_walls_and_the_dug_background_tile_without_seams(string folder, int index)
    {
        using var game = TestGame.Start();
        var tile = game.Host.Resources.LoadAll<Tile>(folder)[index].Sprite!;
        Assert.All(tile.Pixels, p => Assert.Equal(255u, p >> 24)); // solid: nothing shows through between blocks
        var (h, v) = SeamRatio(tile);
        Assert.True(h < 1.6f, $"{tile.Name}: left and right edges do not meet (ratio {h:0.00})");
        Assert.True(v < 1.6f, $"{tile.Name}: top and bottom edges do not meet (ratio {v:0.00})");
    }

    [Fact]
    public void The_seam_measure_catches_a_framed_tile()
    {
        // control: the same band block with a light frame drawn round it must fail the measure above
        var c = PixelCanvas.From(BlockArt.Blocks[3]);
        c.Rect(0, 0, 18, 18, Color.FromHex("#e0e0e0"));
        c.HLine(0, 17, 17, Color.FromHex("#101010"));
        c.VLine(17, 0, 17, Color.FromHex("#101010"));
        var (h, v) = SeamRatio(c.ToSprite("framed"));
        Assert.True(h > 1.6f && v > 1.6f, $"framed tile scored {h:0.00}, {v:0.00}");
    }

    [Fact]
    public void Band_blocks_darken_with_depth()
    {
        float Luma(Sprite s) => (float)s.Pixels.Average(p => Rgba.Luma(Rgba.ToColor(p)));
        var bands = Enumerable.Range(1, 5).Select(b => Luma(BlockArt.Blocks[b])).ToArray();
        for (int b = 1; b < 5; b++) Assert.True(bands[b] < bands[b - 1], $"band {b + 1} ({bands[b]:0.000}) is not darker than band {b} ({bands[b - 1]:0.000})");
        var walls = Enumerable.Range(2, 5).Select(i => Luma(BlockArt.MapBlocks[i])).ToArray();
        for (int b = 1; b < 5; b++) Assert.True(walls[b] < walls[b - 1], $"mine wall of band {b + 1} is not darker");
    }

    [Fact]
    public void Crack_stages_grow_and_keep_what_the_last_stage_showed()
    {
        var stages = BlockArt.Broken.Skip(1).ToArray();
        Assert.Equal(4, stages.Length);
        bool Dark(uint p) => p >> 24 == 255 && Rgba.Luma(Rgba.ToColor(p)) < 0.1f;
        int previous = 0;
        for (int s = 0; s < 4; s++)
        {
            int count = stages[s].Pixels.Count(Dark);
            Assert.True(count > previous * 1.3f, $"stage {s + 1} shows {count} crack pixels after {previous}");
            if (s > 0)
                for (int i = 0; i < 18 * 18; i++)
                    if (Dark(stages[s - 1].Pixels[i])) Assert.True(Dark(stages[s].Pixels[i]), $"stage {s + 1} closed a crack of stage {s}");
            // a crack lies over the rock: it must leave most of the block showing
            Assert.True(stages[s].Pixels.Count(p => p >> 24 == 255) < 18 * 18 / 2, $"stage {s + 1} hides the block");
            previous = count;
        }
    }

    [Fact]
    public void Every_band_block_has_three_looks_that_meet_each_other_without_a_seam()
    {
        using var game = TestGame.Start();
        var tiles = game.Host.Resources.LoadAll<Tile>("Images/Blocks/Blocks");
        for (int b = 1; b <= 5; b++)
        {
            var looks = tiles[b].Looks;
            Assert.True(looks.Count >= 3, $"band {b} has {looks.Count} looks");
            Assert.Equal(looks.Count, looks.Select(l => string.Join(",", l.Pixels)).Distinct().Count()); // no two alike
            var plain = looks[0];
            foreach (var look in looks)
            {
                Assert.Equal((18, 18), (look.Width, look.Height));
                Assert.All(look.Pixels, p => Assert.Equal(255u, p >> 24));
                // The edge pixels are the plain block's, and the plain block wraps seamlessly (above), so any
                // two looks side by side meet exactly as two plain blocks do.
                for (int i = 0; i < 18; i++)
                {
                    Assert.Equal(plain.GetPixel(i, 0), look.GetPixel(i, 0));
                    Assert.Equal(plain.GetPixel(i, 17), look.GetPixel(i, 17));
                    Assert.Equal(plain.GetPixel(0, i), look.GetPixel(0, i));
                    Assert.Equal(plain.GetPixel(17, i), look.GetPixel(17, i));
                }
            }
        }
        Assert.Single(tiles[0].Looks); // the border stays one plain picture
    }

    [Fact]
    public void A_cell_always_gets_the_same_look_and_a_field_mixes_them_all()
    {
        var tile = BlockArt.BlockTiles[3];
        var counts = new Dictionary<Sprite, int>();
        int sameAsRight = 0;
        for (int y = -40; y < 0; y++)
            for (int x = -20; x < 20; x++)
            {
                var look = tile.SpriteAt(x, y)!;
                Assert.Same(look, tile.SpriteAt(x, y));
                counts[look] = counts.GetValueOrDefault(look) + 1;
                if (ReferenceEquals(look, tile.SpriteAt(x + 1, y))) sameAsRight++;
            }
        // 1,600 cells: each of the three looks gets roughly its third, and runs do not line up into stripes
        Assert.Equal(3, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 400, 670));
        Assert.InRange(sameAsRight, 400, 670);
    }
}
