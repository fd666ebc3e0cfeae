namespace Delve.Tests.Platform;

using static PhysicsScene;

public class PhysicsTriggerTests
{
    /// <summary>A body the test places in FixedUpdate: over the pickup during the given steps, far off otherwise.</summary>
    private static Rigidbody2D PlacedWalker(Func<long, bool> inside, BodyType type = BodyType.Kinematic)
    {
        var body = Body("Walker", new Vector2(-5, 1), Vector2.One, type, tag: "Player");
        body.GameObject.AddComponent<FixedProbe>().OnFixed = step =>
            body.Transform.Position = inside(step) ? new Vector3(0.3f, 1, 0) : new Vector3(-5, 1, 0);
        return body;
    }

    [Fact]
    public void A_contact_enters_once_stays_every_later_step_and_exits_on_both_sides_with_the_other_tag()
    {
        using var game = TestGame.Bare(() => { });
        var pickup = StaticTrigger("Pickup", new Vector2(0, 1), new Vector2(0.5f, 0.5f), "Jem");
        var pickupLog = pickup.GameObject.AddComponent<ContactLog>();
        var walker = PlacedWalker(step => step is >= 10 and < 15 or >= 20 and < 22);
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();

        game.StepFixed(30);

        Assert.Equal(["Enter@10:Player", "Stay@11:Player", "Stay@12:Player", "Stay@13:Player", "Stay@14:Player",
                      "Exit@15:Player", "Enter@20:Player", "Stay@21:Player", "Exit@22:Player"], pickupLog.Contacts());
        Assert.Equal(pickupLog.Contacts().Select(e => e.Replace(":Player", ":Jem")), walkerLog.Contacts());
    }

    // Which pairs are contacts: a trigger on either side, and at least one side moving with a body; the
    // parts of one body never meet each other, and contacts reach only the colliders' own objects.
    [Theory]
    [InlineData(true, false, true, true)]    // a body's trigger over a still solid box
    [InlineData(false, true, true, true)]    // a body's solid box over a still trigger (the pickup case)
    [InlineData(true, true, true, true)]     // two triggers, one on a body
    [InlineData(false, false, true, false)]  // two solid boxes: bodies do not meet through solids
    [InlineData(true, true, false, false)]   // two triggers, no body on either
    public void Only_a_trigger_and_a_body_make_a_contact(bool moverTrigger, bool stillTrigger, bool moverHasBody, bool meets)
    {
        using var game = TestGame.Bare(() => { });
        var still = new GameObject("Still") { Tag = "Still" };
        Box(still, Vector2.One, trigger: stillTrigger);
        var stillLog = still.AddComponent<ContactLog>();
        var mover = new GameObject("Mover") { Tag = "Mover" };
        mover.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        if (moverHasBody) mover.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        Box(mover, Vector2.One, trigger: moverTrigger);
        var moverLog = mover.AddComponent<ContactLog>();

        game.StepFixed(3);

        Assert.Equal(meets ? ["Enter@0:Mover", "Stay@1:Mover", "Stay@2:Mover"] : [], stillLog.Contacts());
        Assert.Equal(meets ? ["Enter@0:Still", "Stay@1:Still", "Stay@2:Still"] : [], moverLog.Contacts());
    }

    [Fact]
    public void A_foot_trigger_meets_a_head_for_itself_and_never_its_own_body()
    {
        using var game = TestGame.Bare(() => Map().Fill(-3, 0, 3, 0));
        var miner = Body("Miner", new Vector2(0, 1), new Vector2(0.8f, 1), tag: "Player");
        var minerLog = miner.GameObject.AddComponent<ContactLog>();
        var foot = new GameObject("Foot", miner.Transform) { Tag = "Player" };
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        Box(foot, new Vector2(0.6f, 0.2f), trigger: true);
        var footLog = foot.AddComponent<ContactLog>();
        // A slime's head under the foot, apart from the miner's own box.
        StaticTrigger("Head", new Vector2(0, 0.45f), new Vector2(1, 0.1f), "Monster_Head");

        game.StepFixed(2);

        Assert.Equal(["Enter@0:Map", "Enter@0:Monster_Head", "Stay@1:Map", "Stay@1:Monster_Head"], footLog.Contacts());
        Assert.Empty(minerLog.Contacts());
        Assert.Equal(0f, miner.Velocity.Y); // standing on the floor, the foot reaching into it
    }

    [Fact]
    public void A_flying_trigger_notices_the_block_it_runs_into_and_the_block_layer_hears_of_it()
    {
        using var game = TestGame.Bare(() => Map().SetTile(3, 0, Block));
        var mapLog = GameObject.Find("Map")!.AddComponent<ContactLog>();
        var shot = new GameObject("Shot") { Tag = "Monster_Attack" };
        var body = shot.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        body.Velocity = new Vector2(3, 0);
        Box(shot, new Vector2(0.5f, 0.5f), trigger: true);
        var shotLog = shot.AddComponent<ContactLog>();
        shotLog.OnEnter = other => { if (other is TilemapCollider2D) GameObject.Destroy(shot); };

        game.StepFixed(60);

        // At 0.06 a step the box's front (x + 0.25) passes the face at 2.5 in the step that brings x to 2.28.
        Assert.Equal(["Enter@37:Map"], shotLog.Contacts());
        Assert.Equal(["Enter@37:Monster_Attack"], mapLog.Contacts());
        Assert.True(shot.IsDestroyed);
    }

    // However a collider leaves a contact - destroyed, deactivated or switched off - neither side hears an
    // Exit, and a collider that comes back enters anew.
    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void A_collider_that_goes_away_leaves_its_contacts_quietly(string how)
    {
        using var game = TestGame.Bare(() => { });
        var pickup = StaticTrigger("Pickup", new Vector2(0, 1), new Vector2(0.5f, 0.5f), "Jem");
        var walker = PlacedWalker(_ => true);
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();
        var pickupLog = pickup.GameObject.AddComponent<ContactLog>();

        game.StepFixed(3);
        switch (how)
        {
            case "destroy": GameObject.Destroy(pickup.GameObject); break;
            case "deactivate": pickup.GameObject.SetActive(false); break;
            default: pickup.Enabled = false; break;
        }
        game.StepFixed(3);

        Assert.Equal(["Enter@0:Jem", "Stay@1:Jem", "Stay@2:Jem"], walkerLog.Contacts());
        Assert.Equal(["Enter@0:Player", "Stay@1:Player", "Stay@2:Player"], pickupLog.Contacts());
        if (how == "destroy") return;

        if (how == "deactivate") pickup.GameObject.SetActive(true); else pickup.Enabled = true;
        game.StepFixed(1);
        Assert.Equal("Enter@6:Jem", walkerLog.Contacts()[^1]);
    }

    [Fact]
    public void An_object_made_in_FixedUpdate_starts_before_its_first_contact()
    {
        using var game = TestGame.Bare(() => { });
        var walker = PlacedWalker(_ => true);
        ContactLog? spawnedLog = null;
        walker.GameObject.AddComponent<FixedProbe>().OnFixed = step =>
        {
            if (step != 4) return;
            var box = StaticTrigger("Dropped", new Vector2(0.3f, 1), new Vector2(0.5f, 0.5f), "Jem");
            spawnedLog = box.GameObject.AddComponent<ContactLog>();
        };

        game.StepFixed(6);

        Assert.Equal([("Start", 4L), ("Enter", 4L), ("Stay", 5L)], spawnedLog!.Events.Select(e => (e.kind, e.step)));
    }

    [Fact]
    public void A_trigger_callback_that_throws_is_reported_as_the_behaviours_fault()
    {
        using var game = TestGame.Bare(() => { });
        var pickup = StaticTrigger("Pickup", new Vector2(0, 1), new Vector2(0.5f, 0.5f), "Jem");
        pickup.GameObject.AddComponent<ContactLog>().OnEnter = _ => throw new InvalidOperationException("broken pickup");
        PlacedWalker(_ => true);

        var e = Assert.Throws<InvalidOperationException>(() => game.StepFixed());
        Assert.Equal("broken pickup", e.Message);
    }
    /// <summary>Writes each Enter and Stay its object hears into a shared list, as "self/other".</summary>
    private sealed class PairLog : Behaviour
    {
        public List<string> Heard = null!;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Heard.Add($"{Name}/{other.Name}");
        protected internal override void OnTriggerStay2D(Collider2D other) => Heard.Add($"{Name}/{other.Name}");
    }

    // A crowd of boxes on one layer, some still triggers, some still bodies, and a few walkers on another
    // layer, placed anew every step on a grid of quarter units so that many faces only touch. Every step the
    // colliders hear exactly the pairs the test works out from the boxes themselves, whether the crowd's
    // layer meets itself or, as the mine's monsters and pickups do, ignores itself.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crowd_hears_exactly_the_pairs_whose_boxes_overlap(bool crowdIgnoresItself)
    {
        using var game = TestGame.Bare(() => { });
        const int crowdLayer = 4;
        if (crowdIgnoresItself) Physics2D.IgnoreLayerCollision(crowdLayer, crowdLayer);
        var rng = new Random(5);
        var heard = new List<string>();
        var boxes = new List<BoxCollider2D>();
        float Quarter(int max) => rng.Next(max * 4) / 4f;
        BoxCollider2D Member(string name, int layer, bool trigger, bool body)
        {
            var go = new GameObject(name) { Layer = layer };
            if (body) go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
            var box = Box(go, new Vector2(0.25f + Quarter(1), 0.25f + Quarter(1)), trigger);
            go.AddComponent<PairLog>().Heard = heard;
            boxes.Add(box);
            return box;
        }
        for (int i = 0; i < 80; i++) Member($"C{i}", crowdLayer, trigger: i % 5 != 0, body: i % 5 == 0);
        var walkers = Enumerable.Range(0, 4).Select(i => Member($"W{i}", 0, trigger: i % 2 == 0, body: true)).ToList();

        int met = 0;
        for (int step = 0; step < 40; step++)
        {
            foreach (var box in boxes.Where(b => step == 0 || walkers.Contains(b) || rng.Next(4) == 0))
                box.Transform.Position = new Vector3(Quarter(10), Quarter(3), 0);
            heard.Clear();
            game.StepFixed();

            var expected = new List<string>();
            foreach (var a in boxes)
                foreach (var b in boxes)
                {
                    if (a == b || a.IsTrigger == false && b.IsTrigger == false) continue;
                    var (ra, rb) = (a.AttachedRigidbody, b.AttachedRigidbody);
                    if (ra == null && rb == null || ra == rb) continue;
                    if (crowdIgnoresItself && a.GameObject.Layer == crowdLayer && b.GameObject.Layer == crowdLayer) continue;
                    Rect x = a.Bounds, y = b.Bounds;
                    const float e = PhysicsWorld.Epsilon;
                    if (x.XMin < y.XMax - e && y.XMin < x.XMax - e && x.YMin < y.YMax - e && y.YMin < x.YMax - e)
                        expected.Add($"{a.Name}/{b.Name}");
                }
            Assert.Equal(expected.Order(), heard.Order());
            met += heard.Count(h => !h.StartsWith('W') && !h.Contains("/W"));
        }
        // The crowd meets itself only where its layer does.
        Assert.Equal(crowdIgnoresItself, met == 0);
    }
}
