/*
 * Checks a tilemap both as a store of cells and as something bodies and rays run into. The tests
 * build a map with the shared PhysicsScene helpers inside the scene callback of a bare game. Two
 * of them then find it again by the name "Map" and compare GetTile, TileCount and AllTiles with
 * what was written. The physics side is probed with OverlapPoint, Raycast and Rigidbody2D.Move,
 * whose results must follow the cells and the position of the layer.
 */
namespace Delve.Tests.Platform;

using static PhysicsScene;

public class PhysicsTilemapTests
{
    // Cells on both sides of the 16-cell chunk borders, below zero included, are stored apart and are
    // solid exactly where they are.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, -1)]
    [InlineData(-16, -16)]
    [InlineData(-17, -16)]
    [InlineData(-16, -17)]
    [InlineData(15, -1)]
    [InlineData(16, 0)]
    [InlineData(-33, 47)]
    public void A_cell_at_a_chunk_border_is_stored_alone_and_is_solid_there(int x, int y)
    {
        using var game = TestGame.Bare(() => Map().SetTile(x, y, Block));
        var map = GameObject.Find("Map")!.GetComponent<Tilemap>()!;

        Assert.Same(Block, map.GetTile(x, y));
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) Assert.Null(map.GetTile(x + dx, y + dy));
        Assert.Equal(1, map.TileCount);
        // A cell is centred on its integer coordinates, so an offset of 0.49 still rounds back to
        // it.
        Assert.Equal(new Vector3Int(x, y, 0), map.WorldToCell(new Vector3(x + 0.49f, y - 0.49f, 0)));

        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(x + 0.4f, y - 0.4f), MapMask));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(x + 0.6f, y), MapMask));
        // The ray starts 3 left of the centre and meets the left face after 2.5 of its 5 units:
        // for x = -33 it runs from -36 to -33.5.
        Assert.Equal(new Vector2(x - 0.5f, y), Physics2D.Raycast(new Vector2(x - 3, y), Vector2.UnitX, 5, MapMask).Point);

        // No step runs between this write and the queries below, so the collider has to drop the
        // cell's faces by the time it is asked.
        map.SetTile(x, y, null);
        Assert.Equal(0, map.TileCount);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(x, y), MapMask));
    }

    [Fact]
    public void A_pattern_over_many_chunks_reads_back_cell_for_cell()
    {
        var other = new Tile("other", null);
        // The remainder is brought into 0 to 4 for negative sums too: (-1, 0) gives -7, then -2,
        // then 3 and stays empty, while (1, 1) gives 10, then 0 and is filled.
        bool Filled(int x, int y) => ((x * 7 + y * 3) % 5 + 5) % 5 == 0;
        using var game = TestGame.Bare(() =>
        {
            var m = Map();
            for (int y = -40; y < 40; y++)
                for (int x = -40; x < 40; x++)
                    if (Filled(x, y)) m.SetTile(x, y, (x & 1) == 0 ? Block : other);
        });
        var map = GameObject.Find("Map")!.GetComponent<Tilemap>()!;

        int count = 0;
        for (int y = -40; y < 40; y++)
            for (int x = -40; x < 40; x++)
            {
                var expected = Filled(x, y) ? ((x & 1) == 0 ? Block : other) : null;
                Assert.Same(expected, map.GetTile(x, y));
                if (expected != null) count++;
            }
        Assert.Equal(count, map.TileCount);
        var all = map.AllTiles().ToList();
        Assert.Equal(count, all.Count);
        // Equal totals alone would let one cell be listed twice in place of another.
        Assert.Equal(count, all.Select(a => a.cell).Distinct().Count());
        Assert.All(all, a => Assert.Same(a.tile, map.GetTile(a.cell)));
    }

    [Fact]
    public void A_layer_away_from_the_origin_moves_its_faces_with_it_and_only_solid_layers_stop_bodies()
    {
        using var game = TestGame.Bare(() =>
        {
            var map = Map().Fill(0, 0, 0, 0);
            map.Transform.Position = new Vector3(10, 0, 0);
            var decor = Map("Decor").Fill(-3, 0, 3, 0);
            decor.GetComponent<TilemapCollider2D>()!.IsTrigger = true; // a trigger layer stops nothing
        });
        var body = Body("Walker", new Vector2(0, 0), new Vector2(0.5f, 0.5f), BodyType.Dynamic);
        body.GravityScale = 0;

        Assert.Equal(CollisionFlags.Right, body.Move(new Vector2(20, 0)));
        // The block of cell 0 now spans 9.5 to 10.5, so the walker's right edge stops at 9.5,
        // after passing out through the decor it started inside.
        Assert.Equal(9.5f, body.GetComponent<BoxCollider2D>()!.Bounds.XMax);
        var ray = Physics2D.Raycast(new Vector2(20, 0), -Vector2.UnitX, 20, MapMask);
        Assert.Equal(new Vector2(10.5f, 0), ray.Point);
        Assert.Equal("Map", ray.Collider!.Name);
    }
}
