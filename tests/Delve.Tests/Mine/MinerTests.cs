namespace Delve.Tests.Mine;

public class MinerTests
{
    private static MineGame Standing(Action<SaveData>? setup = null, ulong seed = 71, int width = 1280, int height = 720)
    {
        var g = MineGame.Start(seed, setup, width, height);
        g.Driver.StepSeconds(1);
        return g;
    }

    [Fact]
    public void The_full_durability_counts_upgrades_and_every_reinforcement_level()
    {
        using var g = Standing(d =>
        {
            d.equipPick = 1;
            d.pick1Upgrades = 3;
            d.pickReinforces[1] = 6; // four levels of tier 0 (0.01 each), two of tier 1 (0.02 each)
        });
        // 1500 x (1 + 0.05 x 3 + 0.01 x 4 + 0.02 x 2) = 1500 x 1.23, whole: the gain is summed before it is
        // added, so the float lands on 1.23 and not one step under it (which would cut to 1844).
        Assert.Equal(1845, g.Player.pickHP);
        Assert.Equal(g.Player.pickHP, Miner.FullPickHP());
    }

    [Fact]
    public void Zero_durability_still_plays_and_minus_one_ends_the_run()
    {
        using var g = Standing();
        var p = g.Player;
        p.pickHP = 0;
        g.Driver.Step(3);
        Assert.False(p.isEnd);
        p.pickHP = -1;
        g.Driver.Step();
        Assert.True(p.isEnd);
        // Nothing steers the miner any more.
        float x = p.Transform.Position.X;
        g.Driver.SetAxis(1);
        g.Driver.StepSeconds(0.5);
        Assert.Equal(x, p.Transform.Position.X);
    }

    [Fact]
    public void A_hat_block_with_both_defence_buffs_leaves_nothing_and_shows_minus_zero()
    {
        using var g = Standing(d =>
        {
            d.equipHat = 4;
            d.hat2Upgrades = 10; // block chance 0.5 + 0.05 x 10: sure
            d.hasIcons[7] = d.hasIcons[11] = true;
            d.iconsTime[7] = d.iconsTime[11] = 1000;
        });
        var p = g.Player;
        int hp = p.pickHP;
        p.Attacked(7, 0);
        Assert.Equal(hp, p.pickHP);
        Assert.Equal("-0", p.damageText!.Content);
        Assert.Equal(new Color(0, 0.5f, 1, 1), p.damageText.Color);
        Assert.True(p.isAttacked);

        // A hit during the blink does nothing; once it is over the next one counts in full without the hat.
        GameData.saveData.equipHat = -1;
        GameData.saveData.hasIcons[7] = GameData.saveData.hasIcons[11] = false;
        p.Attacked(7, 0);
        Assert.Equal(hp, p.pickHP);
        g.Driver.StepSeconds(1.8);
        Assert.False(p.isAttacked);
        Assert.Equal(1f, p.sprites[0].Color.A);
        p.Attacked(7, 0);
        Assert.Equal(hp - 7, p.pickHP);
        Assert.Equal("-7", p.damageText.Content);
        Assert.Equal(new Color(1, 0, 0.5f, 1), p.damageText.Color);
    }

    [Theory]
    // Four blink cycles of a little over 0.4 s each (0.2 s down to 0.4, 0.2 s back, a frame at each turn) keep
    // the miner out of reach for 104 frames, 1.73 s; three cycles would end at 1.3 s.
    [InlineData(1.5, false)]
    [InlineData(1.7, false)]
    [InlineData(1.8, true)]
    public void A_second_hit_counts_only_once_the_four_blink_cycles_are_over(double after, bool counts)
    {
        using var g = Standing();
        var p = g.Player;
        int hp = p.pickHP;
        p.Attacked(7, 0);
        g.Driver.StepSeconds(after);
        p.Attacked(5, 0);
        Assert.Equal(counts ? hp - 12 : hp - 7, p.pickHP);
    }

    [Fact]
    public void A_hat_at_seven_in_ten_blocks_exactly_the_hits_whose_roll_is_one_to_seven()
    {
        // 0.5 + 0.05 x 4 chance upgrades = 0.7: the roll draws 1..10 from the shared source and blocks on 1..7.
        using var g = Standing(d =>
        {
            d.equipHat = 4;
            d.hat2Upgrades = 4;
        });
        var p = g.Player;
        const ulong seed = 2024;
        var rolls = new RandomSource(seed);
        g.Host.Random.Reseed(seed);
        var blocked = new List<bool>();
        var expected = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            p.isAttacked = false; // no blink in between: every hit rolls
            p.Attacked(100, 0);
            blocked.Add(p.damageText!.Color == new Color(0, 0.5f, 1, 1));
            expected.Add(rolls.Range(1, 10) <= 7);
        }
        Assert.Equal(expected, blocked);
        Assert.Contains(true, blocked);
        Assert.Contains(false, blocked);
    }

    [Fact]
    public void A_hat_below_the_monsters_grade_never_blocks()
    {
        using var g = Standing(d =>
        {
            d.equipHat = 4;
            d.hat2Upgrades = 10;
        });
        var p = g.Player;
        int hp = p.pickHP;
        p.Attacked(10, 1); // hat grade 0 against a grade-1 monster
        Assert.Equal(hp - 10, p.pickHP);
    }

    [Fact]
    public void One_press_gives_one_jump_a_second_in_the_air_and_no_third()
    {
        using var g = Standing();
        var d = g.Driver;
        d.Press(KeyCode.W);
        d.Step(3);
        Assert.Equal(1, JumpPad.jumpCount);
        d.Step(5);
        Assert.Equal(1, JumpPad.jumpCount); // held: still one
        d.Release(KeyCode.W);
        d.Step();
        // A jump is made in the next physics step, and a frame of 1/60 s may have none: allow a frame more.
        d.Tap(KeyCode.Space);
        d.Step();
        Assert.Equal(2, JumpPad.jumpCount);
        float vy = g.Player.rigidbody.Velocity.Y;
        d.Tap(KeyCode.UpArrow);
        d.Step();
        Assert.Equal(2, JumpPad.jumpCount);
        Assert.True(g.Player.rigidbody.Velocity.Y < vy);
        d.StepSeconds(2);
        Assert.Equal(0, JumpPad.jumpCount); // landed
    }

    [Fact]
    public void The_jump_button_shows_its_tint_while_held_and_jumps_once()
    {
        using var g = Standing();
        var d = g.Driver;
        var image = d.FindElement(MineScene.JumpLeftName).GetComponent<Image>()!;
        d.PressOn(MineScene.JumpLeftName);
        d.Step(10);
        Assert.Equal(1, JumpPad.jumpCount);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1), image.Color);
        d.ReleasePointer();
        Assert.Equal(Color.White, image.Color);
        d.PressOn(MineScene.JumpRightName);
        d.Step();
        Assert.Equal(2, JumpPad.jumpCount);
        d.ReleasePointer();
    }

    [Fact]
    public void The_move_pad_walks_and_the_keyboard_waits_while_it_is_held()
    {
        using var g = Standing();
        var d = g.Driver;
        var p = g.Player;
        float x = p.Transform.Position.X;
        d.PressOn(MineScene.LeftMoveName);
        d.Step(10);
        Assert.True(MovePad.isMoveStart);
        Assert.True(p.Transform.Position.X < x);
        Assert.Equal(-1, p.Transform.LocalScale.X);
        Assert.True(p.animator.GetBool("isMove"));
        d.ReleasePointer();
        Assert.False(MovePad.isMoveStart);
        d.Step();
        Assert.Equal(0, p.moveData);

        // The keyboard walks right until the wall of the pocket: the miner stops at its face.
        d.Press(KeyCode.D);
        d.StepSeconds(2);
        d.Release(KeyCode.D);
        Assert.Equal(1.5f - MineScene.MinerSize.X / 2, p.Transform.Position.X, 3);
    }

    [Fact]
    public void Pads_held_when_a_run_ends_leave_the_next_run_with_its_input_clear()
    {
        using var game = TestGame.Start(seed: 71);
        var d = game.Driver;
        GameData.saveData.isTutorial = false;
        void GoDown()
        {
            SceneDirector.Request(SceneRequest.EnterMine);
            Assert.True(d.StepUntil(() => game.Host.Scenes.ActiveIndex == SceneIndex.Mine && !game.Host.UI.InputBlocked, 10));
            d.StepSeconds(1);
        }

        GoDown();
        d.PressOn(MineScene.LeftMoveName);
        d.Step(5);
        Assert.True(MovePad.isMoveStart);

        // Back to the lobby with the pad still held; the finger comes up over the lobby.
        SceneDirector.Request(SceneRequest.LeaveRun);
        Assert.True(d.StepUntil(() => game.Host.Scenes.ActiveIndex == SceneIndex.Lobby && !game.Host.UI.InputBlocked, 10));
        d.ReleasePointer();

        GoDown();
        Assert.False(MovePad.isMoveStart);
        var p = d.Get<Miner>();
        float x = p.Transform.Position.X;
        d.Press(KeyCode.D);
        d.StepSeconds(0.3);
        d.Release(KeyCode.D);
        Assert.True(p.Transform.Position.X > x + 0.1f, "the keyboard walks in the next run");
    }

    /// <summary>Opens a corridor to the right of the pocket with a wall of the given height at x = 2.</summary>
    private static void Wall(MineGame g, int height)
    {
        var m = g.Map;
        for (int x = 2; x <= 8; x++)
            for (int y = -1; y <= 3; y++)
            {
                bool wall = x == 2 && y < -1 + height;
                m.blockTileMap.SetTile(x, y, wall ? m.blockTiles[1] : null);
                if (!wall) m.brokenTileMap.SetTile(x, y, m.brokenTiles[0]);
            }
        for (int x = -1; x <= 1; x++)
        {
            m.blockTileMap.SetTile(x, 2, null);
            m.blockTileMap.SetTile(x, 3, null);
        }
    }

    [Fact]
    public void A_jump_climbs_a_one_block_step_and_the_double_jump_a_two_block_wall()
    {
        using var g = Standing();
        var d = g.Driver;
        Wall(g, 1);
        d.Press(KeyCode.D);
        d.StepSeconds(0.5);
        d.Tap(KeyCode.W);
        d.StepSeconds(1.5);
        Assert.True(g.Player.Transform.Position.X > 3, $"stuck at {g.Player.Transform.Position}");

        using var h = Standing();
        Wall(h, 2);
        h.Driver.Press(KeyCode.D);
        h.Driver.StepSeconds(0.5);
        h.Driver.Tap(KeyCode.W);
        h.Driver.StepSeconds(1.5);
        Assert.True(h.Player.Transform.Position.X < 1.5f, "one jump must not clear two blocks");
        h.Driver.Tap(KeyCode.W);
        h.Driver.Step(12);
        h.Driver.Tap(KeyCode.W);
        h.Driver.StepSeconds(1.5);
        Assert.True(h.Player.Transform.Position.X > 3, $"stuck at {h.Player.Transform.Position}");
    }

    [Fact]
    public void The_fall_is_limited_to_ten_units_a_second()
    {
        using var g = Standing();
        var m = g.Map;
        for (int y = -2; y >= -40; y--)
        {
            m.blockTileMap.SetTile(0, y, null);
            m.brokenTileMap.SetTile(0, y, m.brokenTiles[0]);
        }
        g.Driver.StepSeconds(1.5);
        // Limited before each physics step, which then adds one step of gravity.
        Assert.InRange(g.Player.rigidbody.Velocity.Y, -10f + PhysicsWorld.Gravity * MineScene.MinerGravityScale * Time.FixedDeltaTime - 1e-3f, -10f);
        Assert.True(g.Player.animator.GetBool("isJumpDown"));
    }

    [Fact]
    public void The_camera_follows_but_never_rises_above_the_surface()
    {
        using var g = Standing();
        var cam = Camera.Main!;
        g.Player.rigidbody.GravityScale = 0;
        g.Teleport(0, 4);
        g.Driver.StepSeconds(3);
        Assert.Equal(0f, cam.Transform.Position.Y);
        g.Teleport(6, -20);
        g.Driver.StepSeconds(0.5);
        var p = cam.Transform.Position;
        Assert.True(p.X > 0 && p.X < 6 && p.Y < 0 && p.Y > -20);
        g.Driver.StepSeconds(6);
        // It settles a little ahead of him, the way he faces.
        Assert.Equal(6f + CameraController.LeadX * MathF.Sign(g.Player.Transform.LocalScale.X), cam.Transform.Position.X, 1);
        Assert.Equal(-10f, cam.Transform.Position.Z);
    }

    [Theory]
    [InlineData(1024, 768, 0, 0.125f, 1, 0.75f)]
    [InlineData(1440, 720, 0.0555556f, 0, 0.8888889f, 1)]
    [InlineData(1280, 720, 0, 0, 1, 1)]
    public void The_viewport_is_fitted_to_16_by_9(int width, int height, float x, float y, float w, float h)
    {
        using var g = Standing(width: width, height: height);
        var r = Camera.Main!.Rect;
        Assert.Equal(x, r.X, 5);
        Assert.Equal(y, r.Y, 5);
        Assert.Equal(w, r.Width, 5);
        Assert.Equal(h, r.Height, 5);
        Assert.Equal(5f, g.CameraController.cameraHeight);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_from_the_whole_screen()
    {
        using var g = Standing(width: 1024, height: 768);
        g.Host.SetScreenSize(1440, 720);
        g.Driver.Step();
        var r = Camera.Main!.Rect;
        Assert.Equal(0.0555556f, r.X, 5);
        Assert.Equal(0f, r.Y);
        Assert.Equal(0.8888889f, r.Width, 5);
        Assert.Equal(1f, r.Height);
    }
}
