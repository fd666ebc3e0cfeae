namespace Delve.Tests.Mine;

/// <summary>Soil slimes and shooting slimes: walking, turning, jumping, hurting, shooting and being stomped.</summary>
public class MonstersTests
{
    private static SaveData Save => GameData.saveData;

    private static SoilSlime Soil(RunArena a, float x, int type = 0, bool right = true, float y = -1) =>
        a.Place<SoilSlime>(a.Map.soilSlime!, x, y, s => { s.type = type; s.isGotoRight = right; });

    private static ShootingSlime Shooter(RunArena a, float x, int type = 0) =>
        a.Place<ShootingSlime>(a.Map.ShootingSlime!, x, -1, s => s.type = type);

    public static TheoryData<int, bool, float> StepRows => new()
    {
        // wall height in blocks, high jump, jump impulse
        { 1, false, 5f },
        { 2, true, 7.5f },
        { 3, true, 7.5f },
    };

    [Theory]
    [MemberData(nameof(StepRows))]
    public void A_slime_hops_a_one_block_step_and_high_jumps_a_higher_wall(int height, bool high, float impulse)
    {
        using var a = RunArena.Start();
        // The miner far to the right, so the slime walks right, into the wall at x = 6.
        a.Teleport(7.5f, -1.05f);
        a.Open(7, -1); a.Open(7, 0); a.Open(8, -1);
        for (int y = -1; y < -1 + height; y++) a.Block(6, y);
        var slime = Soil(a, 3);
        float topSpeed = 0;
        bool sawHighJump = false;
        bool jumped = a.Driver.StepUntil(() =>
        {
            sawHighJump |= slime.animator.GetBool("isHighJump");
            if (slime.isJump) return true;
            topSpeed = MathF.Max(topSpeed, slime.rigidbody.Velocity.Y);
            return false;
        }, 6);
        Assert.True(jumped);
        Assert.Equal(high, sawHighJump);
        Assert.Equal(!high, slime.animator.GetBool("isJump"));
        Assert.InRange(slime.rigidbody.Velocity.Y, impulse - 9.81f * 0.02f - 0.001f, impulse + 0.001f);
        Assert.True(topSpeed <= 0.001f, "no jump before the step");

        // In the air no second jump starts; on landing both parameters go false.
        float vy = slime.rigidbody.Velocity.Y;
        a.Driver.Step(2);
        Assert.True(slime.rigidbody.Velocity.Y < vy);
        Assert.True(a.Driver.StepUntil(() => !slime.isJump, 4));
        Assert.False(slime.animator.GetBool("isJump"));
        Assert.False(slime.animator.GetBool("isHighJump"));
    }

    [Fact]
    public void A_slime_passes_the_miner_by_half_a_unit_before_it_turns()
    {
        using var a = RunArena.Start();
        // The miner on a block above the slime's way, so they never touch: a touch would push the slime off.
        a.Block(0, 0);
        a.Teleport(0, 0.95f);
        a.Driver.Step();
        float px = a.Player.Transform.Position.X;
        // Within half a unit at start-up the template's facing (right) stays.
        var slime = Soil(a, px + 0.2f);
        a.Driver.Step();
        Assert.True(slime.isGotoRight);
        Assert.True(a.Driver.StepUntil(() => !slime.isGotoRight, 2));
        float x = slime.Transform.Position.X;
        Assert.InRange(x, px + 0.5f, px + 0.5f + 0.03f);
        Assert.Equal(-1f, slime.Transform.LocalScale.X);
        // Back the other way it also walks half a unit past before turning again.
        Assert.True(a.Driver.StepUntil(() => slime.isGotoRight, 3));
        Assert.InRange(slime.Transform.Position.X, px - 0.5f - 0.03f, px - 0.5f);
    }

    [Theory]
    [InlineData(0, 100, 50)]
    [InlineData(2, 300, 150)]
    [InlineData(4, 1000, 500)]
    public void A_shooting_slime_hits_by_its_grade_by_contact_and_by_its_shots(int type, int contact, int shot)
    {
        using var a = RunArena.Start();
        var slime = Shooter(a, 4, type);
        a.Driver.Step();
        Assert.Equal(contact, slime.damage);
        Assert.Equal(GameData.toolColors[type], slime.sprite.Color);
        Assert.False(slime.isGotoRight);

        // The miner is in range: it shoots; the shot flies left into him.
        int hp = a.Player.pickHP;
        Assert.True(a.Driver.StepUntil(() => a.Player.pickHP != hp, 4));
        Assert.Equal(hp - shot, a.Player.pickHP);
        Assert.DoesNotContain(a.Under<SlimeShot>(), s => !s.GameObject.IsDestroying);

        // Once the blink is over, walking into it costs the contact damage.
        Assert.True(a.Driver.StepUntil(() => !a.Player.isAttacked, 3));
        hp = a.Player.pickHP;
        a.Teleport(3.6f, -1.05f);
        a.Driver.Step(2);
        Assert.Equal(hp - contact, a.Player.pickHP);
    }

    [Fact]
    public void A_shooting_slime_fires_about_every_one_and_a_half_seconds_while_the_miner_is_in_range()
    {
        using var a = RunArena.Start();
        a.Teleport(-6, -1.05f);
        float range = a.Driver.Get<CameraController>().cameraWidth * ShootingSlime.RangeOfView;
        // Out of range: the slime stays idle.
        var far = Shooter(a, -6 + range + 0.5f);
        a.Driver.StepSeconds(3);
        Assert.False(far.animator.GetBool("isAttack"));
        Assert.Empty(a.Under<SlimeShot>());
        GameObject.Destroy(far.GameObject);

        // In range the shots come one per attack loop; they fly on through the open hall.
        a.Player.isAttacked = true; // blinking: the shots that reach him do nothing
        var near = Shooter(a, -6 + range - 0.5f);
        int shots = 0;
        // A spent shot is kept and fired again, so a shot counts when it comes into flight, not by its object.
        var flying = new HashSet<SlimeShot>();
        for (int f = 0; f < 60 * 6; f++)
        {
            // A soil slime of the timed spawns would push the miner out of range: none may come.
            foreach (var soil in a.Under<SoilSlime>()) GameObject.Destroy(soil.GameObject);
            a.Driver.Step();
            var now = a.Under<SlimeShot>();
            foreach (var s in now) if (!flying.Contains(s)) shots++;
            flying.Clear();
            flying.UnionWith(now);
        }
        Assert.InRange(shots, 3, 5);
        Assert.True(near.animator.GetBool("isAttack"));
    }

    [Fact]
    public void A_spent_shot_fired_again_flies_looks_and_hits_exactly_as_it_did_new()
    {
        using var a = RunArena.Start();
        var slime = Shooter(a, 4, type: 2);
        a.Teleport(-8, -1.05f); // out of the slime's range
        a.Driver.Step();

        // One volley: the miner steps into range at x = 0 and stands there; frame by frame, the shot in flight
        // as it is drawn (where, facing which way, its tint and picture) until it hits him, and what it cost.
        List<string> Volley(out SlimeShot shot)
        {
            Assert.True(a.Driver.StepUntil(() => a.Under<SlimeShot>().Length == 0 && !a.Player.isAttacked && slime.animator.IsInState("Idle"), 5));
            // The same place in the cycle of frames and fixed steps (5 steps in 6 frames) for both volleys.
            while (Time.FrameCount % 6 != 0) a.Driver.Step();
            a.Teleport(0, -1.05f);
            var trace = new List<string>();
            SlimeShot? flying = null;
            int hp = a.Player.pickHP;
            for (int f = 0; f < 60 * 4 && a.Player.pickHP == hp; f++)
            {
                a.Driver.Step();
                var s = a.Under<SlimeShot>().SingleOrDefault();
                if (s == null) continue;
                flying ??= s;
                Assert.Same(flying, s);
                trace.Add($"{f}: {s.Transform.Position} {s.Transform.LocalScale.X} {s.sprite.Color} {s.sprite.Sprite?.Name}");
            }
            Assert.NotNull(flying);
            trace.Add($"hit: {hp - a.Player.pickHP} spent: {!flying.GameObject.ActiveInHierarchy || flying.GameObject.IsDestroying}");
            shot = flying;
            a.Teleport(-8, -1.05f);
            return trace;
        }

        var first = Volley(out var fresh);
        var second = Volley(out var again);
        Assert.Same(fresh, again); // the second volley's shot is the first one, kept and fired again
        Assert.Equal("hit: 150 spent: True", first[^1]);
        Assert.True(first.Count > 60, "the shot flew for a while");
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_shot_flies_until_it_meets_a_block_and_one_that_meets_the_blinking_miner_does_no_harm()
    {
        using var a = RunArena.Start();
        var shot = MineTemplates.ShotPrefab();
        // Fired away from the miner, toward the wall at x = -9: it crosses the open hall first.
        var away = a.Place<SlimeShot>(shot, -5, -1, s => { s.isRight = false; s.type = 1; });
        a.Driver.StepSeconds(0.8);
        Assert.False(away.GameObject.IsDestroying);
        Assert.Equal(80f, away.damage);
        Assert.True(a.Driver.StepUntil(() => away.GameObject.IsDestroyed, 2));
        Assert.InRange(away.Transform.Position.X, -8.5f, -8f);

        // Toward the blinking miner: used up at his touch, no damage.
        a.Player.isAttacked = true;
        int hp = a.Player.pickHP;
        var toward = a.Place<SlimeShot>(shot, -4, -1, s => s.isRight = true);
        Assert.True(a.Driver.StepUntil(() => toward.GameObject.IsDestroyed, 3));
        Assert.True(a.Player.Transform.Position.X - toward.Transform.Position.X < 1);
        Assert.Equal(hp, a.Player.pickHP);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_stomp_gives_experience_and_outside_the_tutorial_quest_progress(bool tutorial, int progress)
    {
        using var a = RunArena.Start(d =>
        {
            d.questLevels = [0, 1, 2, 0];
            d.questLists = [1, 5, 5, 0];
            d.questGoals = [0, 0, 0, 0];
        }, tutorial: tutorial);
        var slime = Soil(a, 2, type: 1, right: false);
        a.Driver.Step();
        int exp = Save.exp, hp = a.Player.pickHP;
        // Dropped from the ceiling of the hall onto it.
        a.Teleport(slime.Transform.Position.X, 0.9f);
        Assert.True(a.Driver.StepUntil(() => slime.isDead, 2));
        Assert.True(slime.animator.GetBool("isDead"));
        Assert.True(a.Player.rigidbody.Velocity.Y > 0); // bounced
        Assert.Equal(exp + 1, Save.exp);
        Assert.Equal(1, a.Player.exp);
        Assert.Equal(new[] { progress, progress, 0, 0 }, Save.questGoals);
        Assert.Equal(hp, a.Player.pickHP);

        // Dead, it neither walks nor hurts.
        float x = slime.Transform.Position.X;
        a.Driver.StepSeconds(1.5);
        Assert.Equal(x, slime.Transform.Position.X);
        Assert.Equal(hp, a.Player.pickHP);
    }

    [Fact]
    public void Standing_on_the_ground_with_a_slimes_head_at_his_feet_is_no_stomp()
    {
        using var a = RunArena.Start();
        a.Map.isCreating = true;
        a.Teleport(0, -1.05f);
        a.Driver.StepSeconds(0.2);
        // A slime held up beside him with its head at the height of his feet (say on a ledge's edge).
        var slime = Soil(a, 0.5f, right: false);
        slime.rigidbody.GravityScale = 0;
        slime.moveSpeed = 0;
        slime.Transform.Position = new Vector3(0.5f, -1.5f - 0.025f + 0.1f, 0);
        a.Driver.Step();
        slime.moveSpeed = 0;
        a.Driver.StepSeconds(0.5);
        Assert.False(slime.isDead);
        Assert.Equal(0, a.Player.exp);
    }

    [Fact]
    public void A_stomped_soil_slime_is_removed_only_once_more_than_ten_units_below_the_miner()
    {
        using var a = RunArena.Start();
        var slime = Soil(a, 5);
        a.Driver.Step();
        slime.isDead = true;
        a.Driver.StepSeconds(0.5);
        float y = slime.Transform.Position.Y;
        // A platform for the miner 10 units above the slime: not yet.
        a.Block(0, (int)MathF.Round(y) + 9);
        a.Teleport(0, y + 10f);
        a.Player.rigidbody.GravityScale = 0;
        a.Driver.Step(3);
        Assert.False(slime.GameObject.IsDestroying);
        a.Teleport(0, y + 10.1f);
        a.Driver.Step(2);
        Assert.True(slime.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_stomped_shooting_slime_keeps_its_body_without_colliders_or_behaviour()
    {
        using var a = RunArena.Start();
        var slime = Shooter(a, 3);
        a.Driver.Step();
        var go = slime.GameObject;
        a.Teleport(3, 0.9f);
        Assert.True(a.Driver.StepUntil(() => slime.isDead, 2));
        a.Driver.Step(2);
        Assert.False(go.IsDestroying);
        Assert.Null(go.GetComponent<ShootingSlime>());
        Assert.Null(go.Transform.Find("Body"));
        Assert.Null(go.Transform.Find("Head"));
        Assert.True(go.GetComponent<Animator>()!.IsInState("Dead"));
        int shots = a.Under<SlimeShot>().Length;
        a.Driver.StepSeconds(3);
        Assert.Equal(shots, a.Under<SlimeShot>().Length);
    }

    [Fact]
    public void Soil_slimes_come_from_the_spawn_points_with_a_grade_of_their_band()
    {
        using var g = MineGame.Start(seed: 9);
        var m = g.Map;
        // A tunnel 20 cells long to the right at row -20 (band 2), well past the window's half width.
        for (int x = -2; x <= 24; x++)
        {
            m.blockTileMap.SetTile(x, -20, null);
            m.brokenTileMap.SetTile(x, -20, m.brokenTiles[0]);
            m.blockTileMap.SetTile(x, -21, m.blockTiles[2]);
        }
        g.Teleport(0, -20);
        g.Driver.Step();
        g.Teleport(0.6f, -20);
        Assert.True(g.Driver.StepUntil(() => g.Driver.Find<SoilSlime>() != null, 2));
        g.Driver.Step();
        var slime = g.Driver.Get<SoilSlime>();
        Assert.InRange(slime.type, 0, 1);
        Assert.Equal(Monster.bodyDamages[slime.type], slime.damage);
        Assert.False(slime.isGotoRight); // spawned beyond the miner on the right, it comes his way
    }

    [Fact]
    public void A_pile_of_slimes_pickups_and_shots_away_from_the_miner_makes_no_contacts()
    {
        using var a = RunArena.Start();
        a.Teleport(-7, -1.05f);
        a.Driver.StepSeconds(0.2);
        int alone = a.Host.Physics.ContactCount;
        for (int i = 0; i < 6; i++)
        {
            a.Place(a.Map.soilSlime!, 5 + i * 0.05f);
            a.Place(a.Map.orePrefab!, 5 + i * 0.05f);
            a.Place(a.Map.ShootingSlime!, 5 + i * 0.05f);
        }
        a.Place(a.Map.boxPrefab!, 5);
        a.Place(MineTemplates.ShotPrefab(), 5, -1);
        a.Driver.Step(3);
        Assert.Equal(alone, a.Host.Physics.ContactCount);
        // Next to the miner they do meet him.
        a.Teleport(5, -1.05f);
        a.Driver.Step(2);
        Assert.True(a.Host.Physics.ContactCount > alone);
    }
}
