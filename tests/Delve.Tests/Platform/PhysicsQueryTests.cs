namespace Delve.Tests.Platform;

using static PhysicsScene;

public class PhysicsQueryTests
{
    // origin, direction, distance, the one block, then the expected hit: point, normal, distance.
    public static TheoryData<Vector2, Vector2, float, (int, int), Vector2, Vector2, float> RayHits => new()
    {
        { new(0, 0), new(1, 0), 10, (2, 0), new(1.5f, 0), new(-1, 0), 1.5f },
        { new(0, 0), new(-3, 0), 10, (-2, 0), new(-1.5f, 0), new(1, 0), 1.5f },
        { new(0.2f, 0.3f), new(0, -1), 5, (0, -3), new(0.2f, -2.5f), new(0, 1), 2.8f },
        { new(0, 0), new(0, 1), 5, (0, 2), new(0, 1.5f), new(0, -1), 1.5f },
        // diagonal: y = x / 2 enters row 1 at x = 1 and cell (2, 1) through its left face
        { new(0, 0), new(2, 1), 5, (2, 1), new(1.5f, 0.75f), new(-1, 0), 1.6770509f },
        // the same ray runs through (1, 0) for x in 0.5..1, entering it through its left face
        { new(0, 0), new(2, 1), 5, (1, 0), new(0.5f, 0.25f), new(-1, 0), 0.5590170f },
        { new(0, 0), new(1, 2), 5, (1, 2), new(0.75f, 1.5f), new(0, -1), 1.6770509f },
        // from inside a block: at the origin, distance 0
        { new(2.2f, 0.1f), new(1, 0), 5, (2, 0), new(2.2f, 0.1f), new(-1, 0), 0 },
        // from a face, heading into the block behind it
        { new(1.5f, 0), new(1, 0), 5, (2, 0), new(1.5f, 0), new(-1, 0), 0 },
        // exactly as long as the way to the face
        { new(0, 0), new(1, 0), 1.5f, (2, 0), new(1.5f, 0), new(-1, 0), 1.5f },
        // across chunk borders below zero
        { new(-10, -16), new(-1, 0), 10, (-17, -16), new(-16.5f, -16), new(1, 0), 6.5f },
        { new(-16.3f, -14), new(0, -1), 10, (-16, -17), new(-16.3f, -16.5f), new(0, 1), 2.5f },
    };

    [Theory]
    [MemberData(nameof(RayHits))]
    public void A_ray_hits_the_first_block_on_its_face(Vector2 origin, Vector2 dir, float dist, (int x, int y) block,
                                                       Vector2 point, Vector2 normal, float distance)
    {
        using var game = TestGame.Bare(() => Map().SetTile(block.x, block.y, Block));
        var hit = Physics2D.Raycast(origin, dir, dist, MapMask);

        Assert.True(hit.Hit);
        Assert.Equal("Map", hit.Collider!.Name);
        // The coordinate across the face is the face's own, exactly; the other is computed along the ray.
        if (distance > 0 && normal.X != 0) { Assert.Equal(point.X, hit.Point.X); Assert.Equal(point.Y, hit.Point.Y, 5); }
        else if (distance > 0) { Assert.Equal(point.Y, hit.Point.Y); Assert.Equal(point.X, hit.Point.X, 5); }
        else Assert.Equal(point, hit.Point);
        if (distance > 0) Assert.Equal(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 5);
    }

    [Theory]
    [InlineData(1.49f, MapMask)]     // stops short of the face at 1.5
    [InlineData(10f, 1)]             // the map is not on layer 0
    [InlineData(10f, ~MapMask)]      // every layer but the map's
    [InlineData(0f, MapMask)]
    public void A_ray_misses_beyond_its_length_and_outside_its_mask(float distance, int mask)
    {
        using var game = TestGame.Bare(() => Map().SetTile(2, 0, Block));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance, mask).Hit);
    }

    [Fact]
    public void A_ray_meets_the_nearer_of_a_box_and_a_block_and_sees_triggers_but_not_inactive_boxes()
    {
        using var game = TestGame.Bare(() => Map().SetTile(4, 0, Block));
        var near = StaticTrigger("Near", new Vector2(2, 0.2f), new Vector2(0.5f, 0.5f));
        near.GameObject.Layer = MapLayer;
        var other = StaticTrigger("OtherLayer", new Vector2(1, 0), Vector2.One);
        other.GameObject.Layer = 3;

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, MapMask);
        Assert.Same(near, hit.Collider);
        Assert.Equal(new Vector2(1.75f, 0), hit.Point);
        Assert.Equal(1.75f, hit.Distance);

        Assert.Same(other, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, MapMask | (1 << 3)).Collider);

        near.GameObject.SetActive(false);
        Assert.Equal(new Vector2(3.5f, 0), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, MapMask).Point);
        near.GameObject.SetActive(true);
        near.Enabled = false;
        Assert.Equal("Map", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, MapMask).Collider!.Name);
    }

    // The miner's ground test: a box of 1 x 0.1 from the foot downwards over 0.1, over a floor whose top
    // face is y = 0.5. It finds the ground only when the box's bottom is within 0.1 of it.
    [Theory]
    [InlineData(0.50f, true, 0f)]      // the box reaches into the floor
    [InlineData(0.55f, true, 0f)]      // its bottom lies on the face
    [InlineData(0.60f, true, 0.05f)]
    [InlineData(0.6499f, true, 0.0999f)]
    [InlineData(0.66f, false, 0f)]
    [InlineData(1.5f, false, 0f)]
    public void The_ground_box_cast_finds_the_floor_only_within_reach(float footY, bool hits, float distance)
    {
        using var game = TestGame.Bare(() => Map().Fill(-3, 0, 3, 0));
        var hit = Physics2D.BoxCast(new Vector2(0.3f, footY), new Vector2(1, 0.1f), 0, -Vector2.UnitY, 0.1f, MapMask);

        Assert.Equal(hits, hit.Hit);
        if (!hits) return;
        Assert.Equal(distance, hit.Distance, 4);
        if (distance > 0)
        {
            Assert.Equal(0.5f, hit.Point.Y);
            Assert.Equal(Vector2.UnitY, hit.Normal);
        }
    }

    [Fact]
    public void A_box_cast_slides_along_a_floor_it_rests_on_and_stops_at_a_wall()
    {
        using var game = TestGame.Bare(() => Map().Fill(-3, 0, 6, 0).Fill(5, 1, 5, 1));
        // Bottom on the floor's face, between two wall-less columns: only the block at x = 5 is in the way.
        var hit = Physics2D.BoxCast(new Vector2(0, 1), Vector2.One, 0, Vector2.UnitX, 10, MapMask);

        Assert.True(hit.Hit);
        Assert.Equal(4f, hit.Distance, 5);
        Assert.Equal(new Vector2(4.5f, 1), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        Assert.False(Physics2D.BoxCast(new Vector2(0, 1), Vector2.One, 0, Vector2.UnitX, 3.99f, MapMask).Hit);
        // A box between two walls that it exactly fits moves up and down between them freely.
        Assert.False(Physics2D.BoxCast(new Vector2(4, 1), Vector2.One, 0, Vector2.UnitY, 5, MapMask).Hit);
    }

    [Fact]
    public void A_box_cast_meets_box_colliders_in_its_mask()
    {
        using var game = TestGame.Bare(() => { });
        var head = StaticTrigger("Head", new Vector2(3, 0), new Vector2(1, 0.5f), "Monster_Head");
        head.GameObject.Layer = 5;

        var hit = Physics2D.BoxCast(new Vector2(0, 0.2f), new Vector2(0.5f, 0.5f), 0, Vector2.UnitX, 5, 1 << 5);
        Assert.Same(head, hit.Collider);
        Assert.Equal(2.25f, hit.Distance, 5);
        Assert.Equal(2.5f, hit.Point.X);
        Assert.False(Physics2D.BoxCast(new Vector2(0, 0.2f), new Vector2(0.5f, 0.5f), 0, Vector2.UnitX, 5, MapMask).Hit);
        Assert.Same(head, Physics2D.OverlapBox(new Vector2(3.4f, 0.1f), new Vector2(0.5f, 0.5f), 0, 1 << 5));
        Assert.Null(Physics2D.OverlapBox(new Vector2(4, 0), Vector2.One, 0, 1 << 5)); // only touching
    }
    /// <summary>What each of the four queries finds in the mask around a unit box at x = 2: names or "-".</summary>
    private static string Found(int mask) => string.Join(" ", new[]
    {
        Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask).Collider?.Name ?? "-",
        Physics2D.BoxCast(Vector2.Zero, new Vector2(0.5f, 0.5f), 0, Vector2.UnitX, 10, mask).Collider?.Name ?? "-",
        Physics2D.OverlapBox(new Vector2(2, 0), new Vector2(0.5f, 0.5f), 0, mask)?.Name ?? "-",
        Physics2D.OverlapPoint(new Vector2(2, 0), mask)?.Name ?? "-",
    });

    [Fact]
    public void Every_query_follows_a_box_to_its_new_layer_and_forgets_it_once_destroyed()
    {
        using var game = TestGame.Bare(() => { });
        // Two boxes on layer 3, the near one in front of the far one; the layer is set after the box exists.
        var near = StaticTrigger("Near", new Vector2(2, 0), Vector2.One);
        near.GameObject.Layer = 3;
        var far = StaticTrigger("Far", new Vector2(2.4f, 0), Vector2.One);
        far.GameObject.Layer = 3;
        Assert.Equal("Near Near Near Near", Found(1 << 3));

        near.GameObject.Layer = 5;
        Assert.Equal("Far Far Far Far", Found(1 << 3));
        Assert.Equal("Near Near Near Near", Found(1 << 5));
        Assert.Equal("- - - -", Found(1 << 4));

        // A box made on an object already on its layer counts there from the start.
        var late = new GameObject("Late") { Layer = 6 };
        late.Transform.Position = new Vector3(2, 0, 0);
        PhysicsScene.Box(late, Vector2.One, trigger: true);
        Assert.Equal("Late Late Late Late", Found(1 << 6));

        GameObject.Destroy(far.GameObject);
        GameObject.Destroy(late.GetComponent<BoxCollider2D>());
        game.Host.Frame(1 / 60.0);
        Assert.Equal("- - - -", Found(1 << 3));
        Assert.Equal("- - - -", Found(1 << 6));
        // Setting the layer of a destroyed box's object, or of an object whose box was removed, counts nothing.
        far.GameObject.Layer = 3;
        late.Layer = 3;
        Assert.Equal("- - - -", Found(1 << 3));

        near.GameObject.Layer = 3;
        Assert.Equal("Near Near Near Near", Found(1 << 3));
        Assert.Equal("- - - -", Found(1 << 5));
    }
}
