/*
 * Runs the real mine scene through MineGame and checks how the map fills its tile layers around
 * the miner. A typical test teleports him to a cell, steps one frame so that the map sees the new
 * playerPos and fills the newly covered edge, then reads the layers back. Gravity is switched off
 * where he must hang in mid-air or inside rock, or he would drop before the cells are read.
 * Expected edges come from mapWidth and mapHeight, and block kind 0 is the border, 1 to 5 the
 * depth bands and -1 no block.
 */
namespace Delve.Tests.Mine;

public class MapTests
{
    [Fact]
    public void The_start_area_is_an_open_pocket_in_band_one_under_a_border_ceiling()
    {
        using var g = MineGame.Start(seed: 3);
        var m = g.Map;
        Assert.Equal(5f, g.CameraController.cameraHeight);
        Assert.Equal(9 + 5, m.mapWidth);   // ceil(8.89) + 5
        Assert.Equal(5 + 5, m.mapHeight);

        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
            {
                Assert.Equal(-1, g.BlockKind(x, y));
                Assert.True(g.IsOpen(x, y));
            }

        for (int x = -m.mapWidth; x <= m.mapWidth; x++)
        {
            Assert.Equal(0, g.BlockKind(x, 5));
            for (int y = -m.mapHeight + 1; y < 5; y++)
                if (Math.Abs(x) > 1 || Math.Abs(y) > 1) Assert.Equal(1, g.BlockKind(x, y));
        }

        // Every ore lies within a vein's reach of a lattice cell, and only stage-0 ores are this shallow.
        var ores = m.oreTileMap.AllTiles().ToList();
        Assert.NotEmpty(ores);
        foreach (var (cell, tile) in ores)
        {
            Assert.True(m.oreTiles.IndexOf(tile) < GameData.stageItemNums[0]);
            Assert.True(cell.Y < 5);
            bool nearLattice = false;
            for (int lx = cell.X - 5; lx <= cell.X + 5 && !nearLattice; lx++)
                for (int ly = cell.Y - 5; ly <= cell.Y + 5 && !nearLattice; ly++)
                {
                    // Abs comes before the remainder because C# keeps the sign: -2 % 4 is -2 and
                    // would miss the lattice test, while Abs(-2) % 4 is 2.
                    int ax = Math.Abs(lx) % 4, ay = Math.Abs(ly) % 4;
                    bool lattice = (ax == 0 && ay == 0) || (ax == 2 && ay == 2);
                    // A chain of n touching ores that starts on a lattice cell ends at most n - 1
                    // steps away, counted along rows and columns. The result is assigned, not
                    // or-ed, so both loops must stop at the first hit or a later cell would
                    // overwrite it.
                    nearLattice = lattice && Math.Abs(lx - cell.X) + Math.Abs(ly - cell.Y) <= GameData.maxCreateOreNum - 1;
                }
            Assert.True(nearLattice, $"ore at {cell} far from every lattice cell");
        }
    }

    [Fact]
    public void Standing_still_changes_no_tile_and_builds_no_spawn_list()
    {
        using var g = MineGame.Start(seed: 5);
        g.Driver.StepSeconds(2); // the miner lands on the pocket's floor
        var before = g.Snapshot();
        // A marker no real spawn would produce: rebuilding the list would drop it, and Snapshot
        // covers only the tile layers.
        g.Map.spawnVecList.Add(new Vector3Int(1234, 0, 0));
        g.Driver.StepSeconds(3);
        Assert.Equal(before, g.Snapshot());
        Assert.Contains(new Vector3Int(1234, 0, 0), g.Map.spawnVecList);
    }

    [Fact]
    public void A_diagonal_move_fills_one_column_and_one_row_in_the_same_frame()
    {
        using var g = MineGame.Start(seed: 7);
        var m = g.Map;
        g.Driver.StepSeconds(2);
        var p = g.Player.playerPos;
        int w = m.mapWidth, h = m.mapHeight;
        int nx = p.X + 1, ny = p.Y - 1;
        // The leading edges of the window after the move: from (0, -1) with w 14 and h 10 he goes
        // to (1, -2), giving column 15 and row -11.
        int col = nx + w, row = ny - h + 1;
        Assert.False(m.blockTileMap.HasTile(col, ny - h)); // not generated yet
        g.Teleport(nx, ny);
        g.Player.rigidbody.GravityScale = 0;
        g.Driver.Step();
        Assert.Equal(new Vector2Int(nx, ny), g.Player.playerPos);
        // A carved cell has no block, so an open mark also counts as filled.
        for (int y = ny - h; y <= ny + h - 1; y++) Assert.True(m.blockTileMap.HasTile(col, y) || g.IsOpen(col, y), $"column cell {col},{y}");
        for (int x = nx - w; x <= nx + w; x++) Assert.True(m.blockTileMap.HasTile(x, row) || g.IsOpen(x, row), $"row cell {x},{row}");
    }

    [Fact]
    public void A_stalled_frame_that_carries_the_miner_several_rows_fills_every_row_passed_over()
    {
        using var g = MineGame.Start(seed: 9);
        var m = g.Map;
        g.Driver.StepSeconds(1);
        Assert.Equal(new Vector2Int(0, -1), g.Player.playerPos);
        // A shaft under the miner, dug in advance, so the fall is free.
        for (int y = -2; y >= -120; y--)
        {
            // Clearing the block is not enough: without the open mark, rows not generated yet
            // would be filled when the window reaches them.
            m.blockTileMap.SetTile(0, y, null);
            m.brokenTileMap.SetTile(0, y, m.brokenTiles[0]);
        }
        g.Driver.StepSeconds(0.8);
        var q = g.Player.playerPos;

        // One frame of a third of a second, in which a fall of about 10 units a second covers some
        // three rows.
        g.Host.Frame(1 / 3.0);
        var p = g.Player.playerPos;
        Assert.True(q.Y - p.Y >= 3, $"the stalled frame moved the miner from {q} to {p} only");
        int w = m.mapWidth, h = m.mapHeight;
        // These are the bottom rows that came into the window during the frame. Falling from row
        // -6 to -9 with h 10 gives -18, -17 and -16.
        for (int y = p.Y - h + 1; y < q.Y - h + 1; y++)
            for (int x = p.X - w; x <= p.X + w; x++)
                Assert.True(m.blockTileMap.HasTile(x, y) || m.brokenTileMap.HasTile(x, y), $"cell {x},{y} was left empty");
    }

    [Theory]
    [InlineData(-1, -800, true)]
    [InlineData(-1, -799, false)]
    [InlineData(1, 800, true)]
    [InlineData(1, 799, false)]
    public void Side_columns_turn_to_border_at_800(int direction, int column, bool border)
    {
        using var g = MineGame.Start(seed: 11);
        var m = g.Map;
        int w = m.mapWidth;
        // Stand one cell short of the column's edge position in mid-air, then step into it.
        int from = column - direction * w - direction;
        g.Teleport(from, -3);
        g.Player.rigidbody.GravityScale = 0;
        g.Driver.Step();
        g.Teleport(from + direction, -3);
        g.Driver.Step();
        int h = m.mapHeight;
        for (int y = -3 - h; y <= -3 + h - 1; y++)
        {
            int kind = g.BlockKind(column, y);
            // Row 5 is the ceiling, which is border at any column, so it is expected even at 799.
            if (border || y == 5) Assert.Equal(0, kind);
            else Assert.True(kind >= 1 || g.IsOpen(column, y), $"{column},{y} kind {kind}");
        }
    }

    [Fact]
    public void Rows_below_minus_150_are_all_border_without_ore()
    {
        using var g = MineGame.Start(seed: 13);
        var m = g.Map;
        int h = m.mapHeight;
        g.Player.rigidbody.GravityScale = 0;
        // Walk the window down row by row, so each bottom row is filled in turn.
        for (int y = -139; y >= -170; y--)
        {
            g.Teleport(0, y);
            g.Driver.Step();
        }
        // The last stop at -170 has its bottom row at -170 - h + 1, which is -179 for h 10.
        for (int y = -151; y >= -170 - h + 1; y--)
            for (int x = -m.mapWidth; x <= m.mapWidth; x++)
            {
                Assert.Equal(0, g.BlockKind(x, y));
                Assert.Equal(-1, g.Ore(x, y));
            }
    }

    [Fact]
    public void Dug_and_carved_cells_are_never_refilled()
    {
        using var g = MineGame.Start(seed: 15);
        var m = g.Map;
        g.Player.rigidbody.GravityScale = 0;
        int w = m.mapWidth;
        // Dig the cell that the next right column will cover, and crack another.
        m.brokenTileMap.SetTile(w + 1, -4, m.brokenTiles[0]);
        // A crack mark alone, with no block under it, must also keep the cell from being filled,
        // and must itself survive.
        m.brokenTileMap.SetTile(w + 1, -6, m.brokenTiles[2]);
        g.Teleport(1, 0);
        g.Driver.Step();
        Assert.Equal(-1, g.BlockKind(w + 1, -4));
        Assert.True(g.IsOpen(w + 1, -4));
        Assert.Equal(-1, g.BlockKind(w + 1, -6));
        Assert.Equal(2, g.Crack(w + 1, -6));
        // The untouched cell between the two proves the column really was generated; otherwise the
        // checks for missing blocks would pass on an empty column.
        Assert.True(m.blockTileMap.HasTile(w + 1, -5));
    }

    [Fact]
    public void The_ceiling_is_made_border_again_when_a_column_crosses_it()
    {
        using var g = MineGame.Start(seed: 17);
        var m = g.Map;
        int w = m.mapWidth;
        // An ordinary block planted ahead of the window shows that the ceiling row is overwritten,
        // not skipped as already filled.
        m.blockTileMap.SetTile(w + 1, 5, m.blockTiles[1]);
        g.Player.rigidbody.GravityScale = 0;
        g.Teleport(1, 0);
        g.Driver.Step();
        Assert.Equal(0, g.BlockKind(w + 1, 5));
        // Rows above the ceiling are filled too; they are never shown.
        Assert.True(g.BlockKind(w + 1, 6) >= 1);
    }

    /// <summary>
    /// The rows sit on both sides of each band edge: -10 is the last row of band 1 and -11 the
    /// first of band 2. Below -150 the result is 0, the border's index in blockTiles.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-10, 1)]
    [InlineData(-11, 2)]
    [InlineData(-30, 2)]
    [InlineData(-31, 3)]
    [InlineData(-60, 3)]
    [InlineData(-61, 4)]
    [InlineData(-100, 4)]
    [InlineData(-101, 5)]
    [InlineData(-150, 5)]
    [InlineData(-151, 0)]
    public void Rows_fall_into_depth_bands(int row, int band)
    {
        using var g = MineGame.Start();
        Assert.Equal(band, g.Map.SetBlockTileType(row));
    }
}
