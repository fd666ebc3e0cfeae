namespace Delve.Tests.Platform;

using static PhysicsScene;

public class PhysicsBodyTests
{
    // A body of each shape dropped from high above a floor whose top face is y = 0.5, with the fall limited
    // to 10 units a second in FixedUpdate as the miner and the slimes do it.
    [Theory]
    [InlineData(1f, 1f, 0f)]        // one cell
    [InlineData(0.8f, 0.9f, 0f)]    // narrower and lower than a cell
    [InlineData(0.6f, 1.4f, 0.25f)] // tall, with its box above the object's origin
    public void A_falling_body_holds_the_speed_limit_and_lands_exactly_on_the_face(float w, float h, float offsetY)
    {
        using var game = TestGame.Bare(() => Map().Fill(-5, -3, 5, 0));
        var body = Body("Faller", new Vector2(0.3f, 25), new Vector2(w, h), offset: new Vector2(0, offsetY));
        var afterLimit = new List<float>();
        var bottoms = new List<float>();
        int landings = 0;
        body.GameObject.AddComponent<FixedProbe>().OnFixed = _ =>
        {
            if ((body.LastCollisions & CollisionFlags.BecameGrounded) != 0) landings++;
            bottoms.Add(body.Bottom());
            var v = body.Velocity;
            if (v.Y < -10) body.Velocity = new Vector2(v.X, -10);
            afterLimit.Add(body.Velocity.Y);
        };

        game.Driver.StepSeconds(5);

        Assert.All(bottoms, b => Assert.True(b >= 0.5f, $"bottom {b} went into the floor"));
        int firstAtLimit = afterLimit.IndexOf(-10);
        Assert.True(firstAtLimit > 0, "never reached the speed limit");
        int landed = afterLimit.FindIndex(firstAtLimit, v => v != -10);
        Assert.True(landed > firstAtLimit + 50, "the limit was not held through the fall");
        // Resting: every later step starts with a vertical velocity of exactly 0 and the box on the face.
        Assert.All(afterLimit.Skip(landed), v => Assert.Equal(0f, v));
        Assert.Equal(0.5f, body.Bottom());
        Assert.Equal(0.5f - (offsetY - h / 2), body.Transform.Position.Y);
        Assert.Equal(0.3f, body.Transform.Position.X);
        Assert.Equal(1, landings);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void A_body_far_faster_than_a_cell_per_step_stops_on_a_floor_one_cell_thick()
    {
        using var game = TestGame.Bare(() => Map().Fill(-2, 0, 2, 0));
        var body = Body("Bullet", new Vector2(0, 30), Vector2.One);
        body.Velocity = new Vector2(0, -2000); // 40 units in one step

        game.StepFixed();

        Assert.Equal(1f, body.Transform.Position.Y);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.BecameGrounded, body.LastCollisions);
    }

    // The miner walks by moving its position at 3 units a second; a wall in its way stops it at the face,
    // however long it keeps walking, and a single long move stops there too.
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Walking_into_a_wall_stops_at_its_face_and_never_enters(int dir)
    {
        using var game = TestGame.Bare(() =>
        {
            var map = Map().Fill(-8, 0, 8, 0);
            map.Fill(4 * dir, 1, 4 * dir, 3); // the wall: its near face is at x = 3.5 * dir
        });
        var body = Body("Miner", new Vector2(0, 0.95f), new Vector2(0.8f, 0.9f));
        float face = 3.5f * dir;
        var edges = new List<float>();
        var flags = new List<CollisionFlags>();
        body.GameObject.AddComponent<FixedProbe>().OnFixed = _ =>
        {
            flags.Add(body.Move(new Vector2(dir * 3 * Time.FixedDeltaTime, 0)));
            var b = body.GetComponent<BoxCollider2D>()!.Bounds;
            edges.Add(dir > 0 ? b.XMax : b.XMin);
        };

        game.Driver.StepSeconds(3);

        Assert.All(edges, e => Assert.True(dir > 0 ? e <= face : e >= face, $"edge {e} passed the face {face}"));
        Assert.Equal(face, edges[^1]);
        Assert.Equal(dir > 0 ? CollisionFlags.Right : CollisionFlags.Left, flags[^1]);
        Assert.Equal(CollisionFlags.None, flags[0]);
        Assert.Equal(0.95f, body.Transform.Position.Y);

        // Back off and take one long stride through the wall's place: it still stops on the face.
        body.Move(new Vector2(-dir * 2, 0));
        Assert.Equal(dir > 0 ? CollisionFlags.Right : CollisionFlags.Left, body.Move(new Vector2(dir * 50, 0)));
        Assert.Equal(face, dir > 0 ? body.GetComponent<BoxCollider2D>()!.Bounds.XMax : body.GetComponent<BoxCollider2D>()!.Bounds.XMin);
    }

    // Floor row 0 and ceiling row 2, both made of single tiles, with a shaft of one cell at the tunnel's end
    // down to row -8; built near the origin and deep in the mine, where float positions no longer land on
    // faces exactly and only the contact tolerance keeps the floor from counting as a wall.
    [Theory]
    [InlineData(0, 0, 1f, 1f)]
    [InlineData(0, 0, 0.8f, 0.9f)]
    [InlineData(0, 0, 0.5f, 0.3f)] // rests a rounding error below the face: 0.5 + 0.15 - 0.15 < 0.5 in floats
    [InlineData(-1337, -153, 1f, 1f)]
    [InlineData(-1337, -153, 0.8f, 0.9f)]
    [InlineData(2411, -487, 0.7f, 0.95f)]
    public void A_box_walks_a_tunnel_of_one_cell_and_drops_down_a_shaft_without_catching_on_the_tiles(int x0, int y0, float w, float h)
    {
        using var game = TestGame.Bare(() =>
        {
            var map = Map().Fill(x0 - 2, y0, x0 + 9, y0).Fill(x0 - 2, y0 + 2, x0 + 11, y0 + 2);
            map.Fill(x0 - 3, y0 + 1, x0 - 3, y0 + 1);
            map.Fill(x0 + 9, y0 - 8, x0 + 9, y0 - 1).Fill(x0 + 11, y0 - 8, x0 + 11, y0 + 1).Fill(x0 + 9, y0 - 9, x0 + 11, y0 - 9);
        });
        var body = Body("Miner", new Vector2(x0, y0 + 1), new Vector2(w, h));
        float restY = y0 + 0.5f + h / 2;
        var hits = CollisionFlags.None;
        var ys = new List<float>();
        bool walking = false;
        body.GameObject.AddComponent<FixedProbe>().OnFixed = _ =>
        {
            if (!walking) return;
            if (body.Transform.Position.X < x0 + 9) hits |= body.Move(new Vector2(3 * Time.FixedDeltaTime, 0));
            ys.Add(body.Transform.Position.Y);
        };
        game.Driver.StepSeconds(0.5); // settle onto the floor
        Assert.True(body.IsGrounded);
        float settledY = body.Transform.Position.Y;
        Assert.Equal(restY, settledY, 3);

        // Walk the tunnel to the last floor tile before the shaft (9 cells at 3 units a second) ...
        walking = true;
        Assert.True(game.Driver.StepUntil(() => body.Transform.Position.X >= x0 + 9, maxSeconds: 5));
        Assert.Equal(CollisionFlags.None, hits & (CollisionFlags.Left | CollisionFlags.Right | CollisionFlags.Above));
        Assert.All(ys, y => Assert.Equal(settledY, y));

        // ... then, over the shaft, it drops through it to its bottom.
        body.Transform.Position = new Vector3(x0 + 10, settledY, 0);
        game.Driver.StepSeconds(3);
        Assert.Equal(x0 + 10, body.Transform.Position.X);
        Assert.Equal(y0 - 8.5f + h / 2, body.Transform.Position.Y, 3);
        Assert.True(body.IsGrounded);
    }

    // Jumping is an impulse on a body at rest: the velocity grows by impulse / mass, then gravity takes it
    // back down onto the same face.
    [Theory]
    [InlineData(1f, 8f)]
    [InlineData(2f, 4f)]
    public void A_jump_impulse_from_rest_lifts_the_body_and_it_lands_where_it_started(float mass, float expectedSpeed)
    {
        using var game = TestGame.Bare(() => Map().Fill(-3, 0, 3, 0));
        var body = Body("Miner", new Vector2(0, 1), Vector2.One);
        body.Mass = mass;
        long jumpStep = -1;
        float peak = 1, speedAtJump = float.NaN;
        body.GameObject.AddComponent<FixedProbe>().OnFixed = step =>
        {
            if (step == 10)
            {
                Assert.Equal(0f, body.Velocity.Y); // resting
                body.AddImpulse(new Vector2(0, 8));
                speedAtJump = body.Velocity.Y;
                jumpStep = step;
            }
            peak = MathF.Max(peak, body.Transform.Position.Y);
        };

        game.StepFixed(11);
        Assert.Equal(expectedSpeed, speedAtJump);
        Assert.Equal(expectedSpeed + PhysicsWorld.Gravity * GameTime.FixedStep, body.Velocity.Y);
        Assert.Equal(1 + body.Velocity.Y * GameTime.FixedStep, body.Transform.Position.Y, 5);

        game.StepFixed(200);
        float height = expectedSpeed * expectedSpeed / (2 * -PhysicsWorld.Gravity);
        Assert.InRange(peak - 1, height * 0.95f, height);
        Assert.Equal(1f, body.Transform.Position.Y);
        Assert.Equal(0f, body.Velocity.Y);
    }

    // Kinematic bodies follow their velocity through anything; static ones stay put; dynamic ones fall and
    // stop on blocks.
    [Theory]
    [InlineData(BodyType.Dynamic, 0.1f, 1f)]  // stopped by the wall's face at 0.5, resting on the floor
    [InlineData(BodyType.Kinematic, 1.2f, 1f)] // through the wall at x = 1, no gravity
    [InlineData(BodyType.Static, 0f, 1f)]
    public void Each_kind_of_body_moves_its_own_way(BodyType type, float expectedX, float expectedY)
    {
        using var game = TestGame.Bare(() => Map().Fill(-3, 0, 3, 0).Fill(1, 1, 1, 1));
        var body = Body("Thing", new Vector2(0, 1), new Vector2(0.8f, 1), type);
        body.Velocity = new Vector2(3, 0);

        game.StepFixed(20); // 0.4 s: 1.2 units at 3 a second

        Assert.Equal(expectedX, body.Transform.Position.X, 4);
        Assert.Equal(expectedY, body.Transform.Position.Y);
        // The wall took the dynamic body's horizontal speed; the others keep theirs.
        Assert.Equal(type == BodyType.Dynamic ? 0f : 3f, body.Velocity.X);
        if (type == BodyType.Dynamic) Assert.Equal(CollisionFlags.Below, body.LastCollisions);
    }

    [Fact]
    public void A_body_caught_inside_a_block_can_walk_out_of_it()
    {
        // A block appears where the body stands (as when the map is rebuilt); the body is not stuck in it.
        using var game = TestGame.Bare(() => Map().Fill(-3, 0, 3, 0));
        var body = Body("Miner", new Vector2(0, 1), Vector2.One);
        game.StepFixed(5);
        game.Host.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1, MapMask); // nothing changes by looking
        var map = GameObject.Find("Map")!.GetComponent<Tilemap>()!;
        map.SetTile(0, 1, Block);

        Assert.Equal(CollisionFlags.None, body.Move(new Vector2(1.5f, 0)));
        Assert.Equal(1.5f, body.Transform.Position.X);
    }
}
