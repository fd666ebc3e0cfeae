using Delve;

namespace Delve.Tests.Mine;

/// <summary>The look of the mine: the rock darkening with depth, the outline of dug space and the ore glow.</summary>
public class AtmosphereTests
{
    [Fact]
    public void The_rock_darkens_gently_with_depth_and_the_glow_and_highlight_keep_their_light()
    {
        using var g = MineGame.Start();
        var m = g.Map;
        foreach (var rock in new[] { m.blockTileMap, m.oreTileMap, m.brokenTileMap }) Assert.Same(MineLight.RowTint, rock.RowTint);
        Assert.Null(m.oreLightTileMap.RowTint);
        Assert.Null(m.blockDetectTileMap.RowTint);
        // the renderer draws the glow of ores just outside the view, as far as the widest glow reaches
        float widest = OreArt.LightSprites.Max(s => s.Width) / 18f;
        Assert.True(2 * m.oreLightTileMap.Overhang + 1 >= widest, $"a glow {widest} cells wide, drawn {m.oreLightTileMap.Overhang} cells past the view");

        Assert.Equal(1f, MineLight.Brightness(3));
        Assert.Equal(1f, MineLight.Brightness(0));
        float previous = 1f;
        for (int row = -1; row >= -1000; row--)
        {
            float b = MineLight.Brightness(row);
            Assert.True(b < previous, $"row {row} is not darker than the row above");
            Assert.True(previous - b < 0.005f, $"a visible step between rows {row + 1} and {row}"); // gentle: no edge in the picture
            Assert.True(b >= 1f - MineLight.DeepestShade, $"row {row} is darker than the deepest shade");
            previous = b;
        }
        // each band, at its middle, is clearly darker than the band above
        int[] middles = [-5, -20, -45, -80, -125];
        for (int i = 1; i < middles.Length; i++)
            Assert.True(MineLight.Brightness(middles[i - 1]) - MineLight.Brightness(middles[i]) > 0.03f, $"band {i + 1} is hardly darker than band {i}");
    }

    private static bool Ink(Sprite s, int x, int y) => s.GetPixel(x, y) >> 24 == 255;

    /// <summary>Which of the four edges of an outline picture are drawn, as the letters U, R, D, L.</summary>
    private static string Sides(Tile? edge)
    {
        if (edge == null) return "";
        var s = edge.Sprite!;
        string sides = "";
        if (Enumerable.Range(0, 18).All(i => Ink(s, i, 0))) sides += "U";
        if (Enumerable.Range(0, 18).All(i => Ink(s, 17, i))) sides += "R";
        if (Enumerable.Range(0, 18).All(i => Ink(s, i, 17))) sides += "D";
        if (Enumerable.Range(0, 18).All(i => Ink(s, 0, i))) sides += "L";
        // one pixel wide: nothing inside the rim
        for (int y = 1; y < 17; y++)
            for (int x = 1; x < 17; x++)
                Assert.False(Ink(s, x, y), $"{s.Name} has ink inside at ({x}, {y})");
        return sides;
    }

    [Fact]
    public void Dug_space_is_outlined_where_it_meets_solid_ground_and_the_outline_follows_the_digging()
    {
        using var g = MineGame.Start();
        var edges = g.Driver.Get<TunnelEdges>().Edges;
        // the start pocket is the open 3 x 3 around (0, 0)
        Assert.Equal("", Sides(edges.GetTile(0, 0)));
        Assert.Null(edges.GetTile(0, 0));
        Assert.Equal("UR", Sides(edges.GetTile(1, 1)));
        Assert.Equal("U", Sides(edges.GetTile(0, 1)));
        Assert.Equal("DL", Sides(edges.GetTile(-1, -1)));
        Assert.Null(edges.GetTile(2, 0)); // never on the rock itself

        // the miner breaks the block to the right of the pocket's middle
        var cell = new Vector3Int(2, 0, 0);
        for (int blow = 0; blow < 20 && g.BlockKind(2, 0) != -1; blow++) g.Dig.BreakBlock(cell).MoveNext();
        Assert.Equal(-1, g.BlockKind(2, 0));
        Assert.Equal("URD", Sides(edges.GetTile(2, 0)));
        Assert.Equal("UR", Sides(edges.GetTile(1, 1))); // (2, 1) above the new cell is still rock
        // the cell left of it is open on every side now; the rock at its two right corners shows as dots
        var left = edges.GetTile(1, 0)!.Sprite!;
        Assert.Equal("", Sides(edges.GetTile(1, 0)));
        Assert.True(Ink(left, 17, 0) && Ink(left, 17, 17), "the corners of the rock above and below the new cell");
        Assert.False(Ink(left, 0, 0) || Ink(left, 0, 17), "the corners on the open side stay clear");
    }

    [Fact]
    public void The_glow_of_grade_two_and_up_spills_into_the_rock_around_the_ore()
    {
        float Alpha(Sprite s, int x, int y) => (s.GetPixel(x, y) >> 24) / 255f;
        var lights = OreArt.LightSprites;
        Assert.Equal((18, 18), (lights[0].Width, lights[0].Height)); // grade 1 keeps a glow in its own cell
        for (int grade = 2; grade <= 5; grade++)
        {
            var glow = lights[grade - 1];
            Assert.Equal((36, 36), (glow.Width, glow.Height));
            Assert.Equal(new Vector2(0.5f, 0.5f), glow.Pivot); // centred on the ore's cell
            // two pixels into each neighbouring cell the light still shows plainly
            foreach (var (x, y) in new[] { (17, 6), (17, 29), (6, 17), (29, 17) })
                Assert.True(Alpha(glow, x, y) >= 0.25f, $"grade {grade} glow at ({x}, {y}) is {Alpha(glow, x, y):0.00}");
            Assert.Equal(0f, Alpha(glow, 0, 0)); // a disc, not a square
        }
    }
}
