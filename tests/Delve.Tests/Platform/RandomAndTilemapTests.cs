/*
 * Checks the random source and the cell storage of the tilemap. The random tests draw many values
 * from fixed seeds, so a pass or a failure repeats, and compare the ranges, the mean and the
 * sequences with what the arguments promise. The tilemap tests build a layer under a grid, write
 * cells around the chunk borders and read them back, while a CellChanged handler records which
 * cells were reported. A last test converts between world points and cells, for a layer at the
 * origin and for one moved away.
 */
namespace Delve.Tests.Platform;

public class RandomTests
{
    [Theory]
    [InlineData(1, 6)]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(12, 20)]
    [InlineData(5, 5)]
    public void An_integer_range_includes_both_ends_and_nothing_outside(int min, int max)
    {
        var random = new RandomSource(99);
        var seen = new HashSet<int>();
        // The widest range here has nine values, so 4000 draws leave practically no chance of
        // missing one by luck.
        for (int i = 0; i < 4000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        // Comparing the sorted set with the full run of integers fails on a missing end as well as
        // on a gap.
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void Extreme_and_reversed_integer_ranges_stay_inside()
    {
        var random = new RandomSource(3);
        for (int i = 0; i < 1000; i++)
        {
            // This range holds 2^32 values, a count that wraps to 0 in 32 bits, so the span cannot
            // be worked out in an int or a uint.
            Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);
            Assert.InRange(random.Range(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
        }
        Assert.Equal(9, random.Range(9, 2)); // a reversed range gives its first end
    }

    [Fact]
    public void The_same_seed_gives_the_same_game_and_another_seed_another()
    {
        // Each call starts a game of its own with the seed and disposes it before returning, so
        // the second call draws from the static GameRandom of a fresh game and not from where the
        // first stopped.
        static int[] Draws(ulong seed)
        {
            using var game = TestGame.Bare(() => { }, seed);
            return Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draws(11), Draws(11));
        Assert.NotEqual(Draws(11), Draws(12));
        // Reseeding restarts the sequence.
        var r = new RandomSource(5);
        var first = Enumerable.Range(0, 10).Select(_ => r.NextUInt()).ToArray();
        r.Reseed(5);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => r.NextUInt()).ToArray());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(3f, -3f)]
    [InlineData(4f, 4f)]
    public void A_float_range_stays_inside_and_spreads_over_it(float a, float b)
    {
        var random = new RandomSource(21);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        double sum = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            float v = random.Range(a, b);
            Assert.InRange(v, lo, hi);
            sum += v;
        }
        // The mean may be off by 2% of the width: for -2.5 to 7.25 it must lie within 0.195 of
        // 2.375. The 1e-9 keeps a tolerance above zero for the range 4 to 4, whose width is 0.
        Assert.Equal((lo + hi) / 2, sum / n, (hi - lo) * 0.02 + 1e-9);
        for (int i = 0; i < 1000; i++) Assert.InRange(random.Value, 0f, 1f);
    }
}

public class TilemapTests
{
    private static Tilemap MakeLayer(Vector3 origin = default)
    {
        var grid = new GameObject("Grid").AddComponent<Grid>();
        var go = new GameObject("Blocks", grid.Transform);
        go.Transform.Position = origin;
        return go.AddComponent<Tilemap>();
    }

    [Fact]
    public void Cells_on_both_sides_of_chunk_borders_keep_their_own_tiles_at_negative_coordinates()
    {
        using var game = TestGame.Bare(() => { });
        var map = MakeLayer();
        var changed = new List<Vector3Int>();
        // Subscribed before the first write, so the list holds the cells in the order they were
        // set.
        map.CellChanged += changed.Add;
        (int x, int y)[] cells = [(0, 0), (-1, 0), (0, -1), (-1, -1), (15, 15), (16, 16), (-16, -16), (-17, -17), (-17, 15), (15, -17), (-150, -151), (1000, -1000)];
        var tiles = cells.Select(c => new Tile($"t{c}", null)).ToArray();

        for (int i = 0; i < cells.Length; i++) map.SetTile(new Vector3Int(cells[i].x, cells[i].y), tiles[i]);

        Assert.Equal(cells.Length, map.TileCount);
        for (int i = 0; i < cells.Length; i++)
        {
            Assert.Same(tiles[i], map.GetTile(new Vector3Int(cells[i].x, cells[i].y)));
            // Tiles are told apart by identity, so a lookup in the list of tiles names the cell's kind.
            Assert.Equal(i, Array.IndexOf(tiles, map.GetTile(cells[i].x, cells[i].y)));
        }
        // Unwritten neighbours across each border stay empty.
        foreach (var (x, y) in new[] { (1, 1), (-2, -2), (14, 15), (-15, -16), (-18, -17), (16, 15), (-16, 15) })
            Assert.False(map.HasTile(x, y), $"({x}, {y})");
        // Both sides are sorted first, so the test does not depend on the order in which AllTiles
        // walks the chunks.
        Assert.Equal(cells.Select(c => new Vector3Int(c.x, c.y)).Order(Comparer<Vector3Int>.Create(Compare)),
            map.AllTiles().Select(t => t.cell).Order(Comparer<Vector3Int>.Create(Compare)));
        Assert.Equal(cells.Select(c => new Vector3Int(c.x, c.y)), changed);

        map.SetTile(new Vector3Int(-17, -17), null);
        map.SetTile(new Vector3Int(-17, -17), null); // clearing an empty cell changes nothing
        map.SetTile(new Vector3Int(-40, -40), null); // nor does clearing in a chunk never written
        Assert.Equal(cells.Length - 1, map.TileCount);
        // Twelve writes and the one clear that removed a tile make 13 reports; the two clears that
        // found nothing add none.
        Assert.Equal(cells.Length + 1, changed.Count);
        Assert.Null(map.GetTile(-17, -17));
        // Index 6 is the cell (-16, -16), the diagonal neighbour across the chunk border from the
        // one just cleared.
        Assert.Same(tiles[6], map.GetTile(-16, -16));

        changed.Clear();
        map.ClearAllTiles();
        Assert.Equal(0, map.TileCount);
        Assert.Empty(map.AllTiles());
        Assert.False(map.HasTile(0, 0));
        // Whoever caches cells (physics, the renderer) hears about every cleared one.
        Assert.Equal(cells.Length - 1, changed.Count);
        // This cell was emptied before ClearAllTiles, so it must not be reported a second time.
        Assert.DoesNotContain(new Vector3Int(-17, -17), changed);
    }

    /// <summary>
    /// Sorts by X, then by Y. Z is left out because the cells compared here have Z at 0, so no two
    /// different cells tie.
    /// </summary>
    private static int Compare(Vector3Int a, Vector3Int b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(0.49f, -0.49f, 0, 0)]
    [InlineData(0.5f, -0.5f, 0, 0)]   // ties go to the even neighbour
    [InlineData(1.5f, 2.5f, 2, 2)]
    [InlineData(-1.5f, -2.5f, -2, -2)]
    [InlineData(0.51f, -0.51f, 1, -1)]
    [InlineData(-16.7f, 15.2f, -17, 15)]
    public void A_world_point_falls_in_the_cell_centred_nearest_to_it(float x, float y, int cx, int cy)
    {
        using var game = TestGame.Bare(() => { });
        var map = MakeLayer();
        // Halves round to the even number: 0.5 gives 0, while 1.5 and 2.5 both give 2.
        Assert.Equal(new Vector3Int(cx, cy), map.WorldToCell(new Vector3(x, y, 0)));
        Assert.Equal(new Vector3(cx, cy, 0), map.CellToWorld(new Vector3Int(cx, cy)));

        // A layer moved by (10, -5) has its cells moved with it.
        var moved = MakeLayer(new Vector3(10, -5, 0));
        // The origin has to come off before the rounding. A y of 2.5 becomes -2.5 on the moved
        // layer; rounded first that is -2, which would give cell 3, while -2.5 + 5 = 2.5 rounds to
        // the expected 2.
        Assert.Equal(new Vector3Int(cx, cy), moved.WorldToCell(new Vector3(x + 10, y - 5, 0)));
        Assert.Equal(new Vector3(cx + 10, cy - 5, 0), moved.CellToWorld(new Vector3Int(cx, cy)));
    }
}
