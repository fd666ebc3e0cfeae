namespace Delve.Tests.Mine;

public class VeinAndMineTests
{
    /// <summary>Every lattice cell of stage 1 gets ore 4 in its own cell and nothing else; no mines.</summary>
    private static void OneCellVeins(SaveData _)
    {
        GameData.TestSeam.OreChances(0);
        GameData.TestSeam.Ore(4, createPercent: 1);
        GameData.TestSeam.Veins(maxOresPerVein: 1, minePercent: 0);
    }

    private static void Float(MineGame g, float x, float y)
    {
        g.Player.rigidbody.GravityScale = 0;
        g.Teleport(x, y);
        g.Driver.Step();
    }

    [Fact]
    public void The_bottom_row_starts_veins_every_eighth_column_and_the_side_columns_every_fourth()
    {
        using var g = MineGame.Start(seed: 21, setup: OneCellVeins);
        // At y = -3 the bottom row of the window is row -12.
        Float(g, 0, -2);
        Float(g, 0, -3);
        Assert.Equal(4, g.Ore(-8, -12));
        Assert.Equal(-1, g.Ore(-4, -12));
        Assert.Equal(2, g.BlockKind(-4, -12));

        // A left column at x = -4 (miner stepping from x = 11 to 10) starts a vein at (-4, -16). The miner
        // goes down at x = 11, so the rows it passes stop short of that column.
        Float(g, 11, -3);
        Float(g, 11, -7);
        Float(g, 10, -7);
        Assert.Equal(4, g.Ore(-4, -16));
    }

    [Fact]
    public void Veins_skip_open_cells_mine_walls_border_and_placed_ores()
    {
        using var g = MineGame.Start(seed: 23, setup: OneCellVeins);
        var m = g.Map;
        m.brokenTileMap.SetTile(8, -20, m.brokenTiles[0]);
        m.blockTileMap.SetTile(12, -20, m.mapBlockTiles[3]);
        m.blockTileMap.SetTile(16, -20, m.blockTiles[0]);
        m.blockTileMap.SetTile(20, -20, m.blockTiles[2]);
        m.oreTileMap.SetTile(20, -20, m.oreTiles[5]);
        foreach (int x in new[] { 8, 12, 16, 20 }) m.CreateOre(new Vector3Int(x, -20, 0));
        Assert.Equal(-1, g.Ore(8, -20));
        Assert.Equal(-1, g.Ore(12, -20));
        Assert.Equal(-1, g.Ore(16, -20));
        Assert.Equal(5, g.Ore(20, -20));
        m.blockTileMap.SetTile(24, -20, m.blockTiles[2]);
        m.CreateOre(new Vector3Int(24, -20, 0));
        Assert.Equal(4, g.Ore(24, -20));
    }

    [Fact]
    public void Deeper_cells_roll_rare_ores_of_earlier_stages_with_a_multiplier()
    {
        using var g = MineGame.Start(seed: 25, setup: OneCellVeins);
        var m = g.Map;
        // Only the Rare ore 3 of stage 0 can be chosen; at y = -40 (stage 2) its chance is tripled.
        GameData.TestSeam.OreChances(0);
        GameData.TestSeam.Ore(0, createPercent: 1); // Normal of stage 0: not a candidate at stage 2
        GameData.TestSeam.Ore(3, createPercent: 1f / 3f + 0.0001f);
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            m.blockTileMap.SetTile(i * 4, -40, m.blockTiles[3]);
            m.CreateOre(new Vector3Int(i * 4, -40, 0));
            if (g.Ore(i * 4, -40) == 3) hits++;
            Assert.NotEqual(0, g.Ore(i * 4, -40));
        }
        Assert.Equal(200, hits); // 3 x (1/3 + a little) is a sure roll
        Assert.NotNull(m.oreLightTileMap.GetTile(0, -40)); // grade 1 glows
    }

    private static void EveryCellAMine(SaveData _) => GameData.TestSeam.Veins(minePercent: 1);

    [Fact]
    public void A_mine_from_the_right_column_starts_with_an_end_wall_and_runs_right_through_tunnels()
    {
        using var g = MineGame.Start(seed: 27, setup: EveryCellAMine);
        var m = g.Map;
        g.Driver.StepSeconds(1);
        // A dug tunnel with an ore beside it where the corridor will pass.
        m.blockTileMap.SetTile(18, -11, m.blockTiles[1]);
        m.oreTileMap.SetTile(18, -11, m.oreTiles[0]);
        m.brokenTileMap.SetTile(18, -9, m.brokenTiles[0]);
        var p = g.Player.playerPos;
        Assert.Equal(new Vector2Int(0, -1), p);
        Float(g, 2, -1);

        // The right column x = 16 meets its first eligible cell at y = -8: the mine's end wall.
        for (int y = -8; y >= -11; y--) Assert.Equal(102, g.BlockKind(16, y));
        foreach (int x in new[] { 17, 18 })
        {
            Assert.Equal(102, g.BlockKind(x, -8));
            Assert.True(g.IsOpen(x, -9) && g.IsOpen(x, -10));
            Assert.Equal(102, g.BlockKind(x, -11));
        }
        Assert.Equal(-1, g.Ore(18, -11));
        Assert.NotEqual(102, g.BlockKind(15, -9)); // nothing carved to the left of the start
    }

    [Fact]
    public void A_mine_from_the_left_column_runs_left()
    {
        using var g = MineGame.Start(seed: 29, setup: EveryCellAMine);
        g.Driver.StepSeconds(1);
        Float(g, -2, -1);
        for (int y = -8; y >= -11; y--) Assert.Equal(102, g.BlockKind(-16, y));
        Assert.True(g.IsOpen(-17, -9) && g.IsOpen(-17, -10));
        Assert.False(g.IsOpen(-15, -9));
    }

    [Fact]
    public void A_mine_from_the_bottom_row_runs_right()
    {
        using var g = MineGame.Start(seed: 35, setup: EveryCellAMine);
        g.Driver.StepSeconds(1);
        // At y = -3 the bottom row is -12; its first cell with both coordinates multiples of 4 is x = -12.
        Float(g, 0, -2);
        Float(g, 0, -3);
        for (int y = -12; y >= -15; y--) Assert.Equal(103, g.BlockKind(-12, y)); // band 2: the walls of entry 3
        Assert.True(g.IsOpen(-11, -13) && g.IsOpen(-11, -14));
        Assert.False(g.IsOpen(-13, -13));
    }

    [Fact]
    public void No_mine_starts_below_row_minus_150()
    {
        using var g = MineGame.Start(seed: 31, setup: EveryCellAMine);
        g.Driver.StepSeconds(1);
        // Down at x = 0, so the rows passed over stop at column 14; then two steps right.
        Float(g, 0, -150);
        Float(g, 1, -150);
        Float(g, 2, -150);
        // Column 16 spans rows -160..-141: mines start at -148 and -144 (their end walls reach -151),
        // but the cells from -152 down are floor.
        Assert.Equal(106, g.BlockKind(16, -148));
        for (int y = -152; y >= -160; y--) Assert.Equal(0, g.BlockKind(16, y));
    }

    [Fact]
    public void Near_the_surface_no_mine_and_no_spawn_point_lies_above_the_ceiling()
    {
        using var g = MineGame.Start(seed: 35, setup: EveryCellAMine);
        var m = g.Map;
        int ceiling = (int)g.Driver.Get<CameraController>().cameraHeight;
        g.Driver.StepSeconds(1);
        // Walking along the start depth: every side column reaches rows above the ceiling.
        for (int x = 1; x <= 24; x++) Float(g, x, -1);
        for (int x = 23; x >= -24; x--) Float(g, x, -1);

        Assert.Contains(m.blockTileMap.AllTiles(), e => e.cell.Y > ceiling); // the side columns were filled up there
        Assert.All(m.objectTr.GetComponentsInChildren<Transform>(), t => Assert.True(t.Position.Y < ceiling, $"{t.GameObject.Name} at {t.Position}"));
        m.SetSpawnVecList();
        Assert.All(m.spawnVecList, c => Assert.True(c.Y < ceiling, $"spawn point {c}"));
    }

    [Fact]
    public void In_the_ceiling_row_a_mine_leaves_border()
    {
        using var g = MineGame.Start(seed: 33);
        var m = g.Map;
        GameData.TestSeam.Veins(minePercent: 1);
        // A corridor column drawn from the ceiling keeps the border there and opens below it.
        Assert.True(m.CheckAndCreateMine(new Vector3Int(40, 5, 0), isLeft: false));
        Assert.Equal(0, g.BlockKind(40, 5));
        Assert.Equal(0, g.BlockKind(41, 5));
        Assert.True(g.IsOpen(41, 4) && g.IsOpen(41, 3));
        Assert.False(m.CheckAndCreateMine(new Vector3Int(40, -151, 0), isLeft: false));
    }

    [Theory]
    [InlineData(51)]
    [InlineData(52)]
    [InlineData(53)]
    public void A_mine_is_one_to_seven_segments_long_and_ends_in_an_end_wall(ulong seed)
    {
        using var g = MineGame.Start(seed);
        var m = g.Map;
        GameData.TestSeam.Veins(minePercent: 1);
        for (int start = -600; start <= 600; start += 200)
        {
            Assert.True(m.CheckAndCreateMine(new Vector3Int(start, -60, 0), isLeft: false));
            // The carved columns: from the start to the last column holding this mine's walls (band 3).
            int last = start;
            for (int x = start; x < start + 150; x++)
                for (int y = -120; y <= -20; y++)
                    if (g.BlockKind(x, y) == 104) last = x;
            int columns = last - start + 1;
            // Shortest: end wall, 5 corridor columns, end wall. Longest: 7 segments of 8 and 6 staircases of 6.
            Assert.InRange(columns, 7, 1 + 7 * 8 + 6 * 6 + 1);
            int walls = 0;
            for (int y = -120; y <= -20; y++) if (g.BlockKind(last, y) == 104) walls++;
            Assert.Equal(4, walls); // the closing end wall, 0 0 0 0
        }
    }
}
