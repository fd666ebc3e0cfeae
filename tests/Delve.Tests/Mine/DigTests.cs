/*
 * Checks digging from aim to broken block: which cell is picked, what a blow costs, how long the
 * next one waits and what drops. Each test stands the miner in the start pocket, lays the block it
 * needs beside him and then strikes in one of two ways. Aiming tests drive the knob, mouse or
 * right stick and let frames run, so blows come at the game's own pace. Tests of waits, drops and
 * sounds call the blow routine directly and take one blow at a time with no frames between. The
 * block must be laid before the aim or the blow, and crack stages preset after it, because laying
 * a block clears its cracks.
 */
namespace Delve.Tests.Mine;

/// <summary>
/// Values read back here: BlockKind and Ore give -1 for an empty cell, and BlockKind gives 0 for
/// the border and otherwise the band. Crack runs from 0, untouched, to 4, where one more effective
/// blow breaks the block.
/// </summary>
public class DigTests
{
    /// <summary>A run with the miner standing in the start pocket; the block at (2, -1) is to his right.</summary>
    private static MineGame Standing(Action<SaveData>? setup = null, ulong seed = 61)
    {
        var g = MineGame.Start(seed, setup);
        // The second of play lets him come to rest on the pocket's floor. The cell checks below
        // rely on it: the pocket spans x from -1 to 1, so from (0, -1) the first rock to the right
        // is (2, -1).
        g.Driver.StepSeconds(1);
        Assert.Equal(new Vector2Int(0, -1), g.Player.playerPos);
        return g;
    }

    private static Vector2 PadCentre(MineGame g) => g.Driver.ScreenOf(MineScene.AimPadName);

    /// <summary>Presses the aiming pad and drags the knob to the right by a fraction of its radius.</summary>
    private static void DragKnob(MineGame g, float fraction)
    {
        var c = PadCentre(g);
        // The radius is in canvas units and the pointer in screen pixels, so the scale factor
        // converts between them. The pointer stays down on return; a test that needs the aim to
        // end must release it.
        float scale = g.Dig.canvas.ScaleFactor;
        g.Driver.PressAt(c);
        g.Driver.DragTo(c + new Vector2(fraction * g.Dig.radius * scale, 0));
    }

    /// <summary>
    /// Replaces every layer of the cell, so nothing of the generated mine or of an earlier blow is
    /// left to change the result. A null tile empties the cell, and a null ore leaves plain rock.
    /// </summary>
    private static void SetBlock(MineGame g, int x, int y, Tile? tile, Tile? ore = null)
    {
        var m = g.Map;
        m.blockTileMap.SetTile(x, y, tile);
        m.brokenTileMap.SetTile(x, y, null);
        m.oreTileMap.SetTile(x, y, ore);
        m.oreLightTileMap.SetTile(x, y, null);
    }

    /// <summary>
    /// The fractions 0.9 and 0.96 lie on either side of the digging threshold, so the same drag
    /// first only aims and then strikes.
    /// </summary>
    [Fact]
    public void The_knob_at_90_percent_highlights_without_digging_and_at_95_percent_digs()
    {
        using var g = Standing();
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[1]);
        int hp = g.Player.pickHP;
        // Half a second at 0.9 is longer than two mining times of 0.2 s, so a blow that was going
        // to fall would have fallen by the checks below.
        DragKnob(g, 0.9f);
        g.Driver.Step(30);
        Assert.Same(m.blockDetectTile, m.blockDetectTileMap.GetTile(2, -1));
        Assert.Equal(1, m.blockDetectTileMap.TileCount);
        Assert.Equal(hp, g.Player.pickHP);
        Assert.Equal(0, g.Crack(2, -1));
        Assert.False(g.Player.handsAnimator.GetBool("isBreakBlock"));

        g.Driver.DragTo(PadCentre(g) + new Vector2(0.96f * g.Dig.radius * g.Dig.canvas.ScaleFactor, 0));
        // The drag itself runs the frame of the first blow, so the cost and the first crack show
        // without another step.
        Assert.Equal(hp - 1, g.Player.pickHP);
        Assert.Equal(1, g.Crack(2, -1));
        Assert.True(g.Player.handsAnimator.GetBool("isBreakBlock"));

        g.Driver.ReleasePointer();
        Assert.Equal(0, m.blockDetectTileMap.TileCount);
        Assert.Equal(Vector3Int.Zero, g.Dig.savedDetectVec);
        g.Driver.StepSeconds(1);
        Assert.Equal(hp - 1, g.Player.pickHP); // letting go stops after the blow that was waiting
    }

    [Fact]
    public void Aiming_into_open_space_shows_nothing_and_strikes_nothing()
    {
        using var g = Standing();
        int hp = g.Player.pickHP;
        var c = PadCentre(g);
        g.Driver.PressAt(c);
        g.Driver.DragTo(c + new Vector2(0, g.Dig.radius * g.Dig.canvas.ScaleFactor)); // up: two open cells
        g.Driver.Step(20);
        Assert.Equal(0, g.Map.blockDetectTileMap.TileCount);
        Assert.Equal(hp, g.Player.pickHP);
    }

    /// <summary>
    /// The first blow falls inside DragKnob, so the list opens with crack 1 and the loop collects
    /// the other four. The fifth blow removes the cracks along with the block, which is why the
    /// list ends in 0 and not 5.
    /// </summary>
    [Fact]
    public void A_band_one_block_breaks_on_the_fifth_blow()
    {
        using var g = Standing();
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[1]);
        int hp = g.Player.pickHP;
        DragKnob(g, 1f);
        var cracks = new List<int> { g.Crack(2, -1) };
        // One blow every breakTime (0.2 s) of game time.
        for (int frame = 0; frame < 600 && g.Player.pickHP > hp - 5; frame++)
        {
            // Durability marks the blows: it drops by one with each, so a frame where it changed
            // is a frame to record. The 600 frame limit only stops the loop if digging stalls.
            int before = g.Player.pickHP;
            g.Driver.Step();
            if (g.Player.pickHP != before) cracks.Add(g.Crack(2, -1));
        }
        Assert.Equal([1, 2, 3, 4, 0], cracks);
        Assert.Equal(-1, g.BlockKind(2, -1));
        Assert.True(g.IsOpen(2, -1));
        Assert.Contains(new Vector3Int(2, -1, 0), m.spawnVecList);
    }

    [Fact]
    public void The_mouse_held_over_the_world_digs_toward_the_pointer()
    {
        using var g = Standing();
        var m = g.Map;
        SetBlock(g, -2, -1, m.blockTiles[1]);
        int hp = g.Player.pickHP;
        // The pointer is two cells beyond the block; the aim stops at the first solid cell on the
        // way, not at the cell under the pointer.
        g.Driver.PressAtWorld(new Vector3(-4, -1, 0));
        Assert.Same(m.blockDetectTile, m.blockDetectTileMap.GetTile(-2, -1));
        Assert.Equal(hp - 1, g.Player.pickHP);
        // The press struck once already; four more blows at 0.2 s need 0.8 s, so 1.1 s is enough
        // to break the block.
        g.Driver.StepSeconds(1.1);
        Assert.Equal(-1, g.BlockKind(-2, -1));
        g.Driver.ReleasePointer();
        Assert.False(g.Dig.isDetecting);
        Assert.Equal(0, m.blockDetectTileMap.TileCount);
    }

    [Fact]
    public void A_press_on_a_hud_control_is_not_a_dig()
    {
        using var g = Standing();
        int hp = g.Player.pickHP;
        g.Driver.PressOn(MineScene.JumpRightName);
        g.Driver.Step(30);
        Assert.False(g.Dig.isDetecting);
        Assert.Equal(hp, g.Player.pickHP);
    }

    [Fact]
    public void The_right_stick_aims_and_digs_past_95_percent()
    {
        using var g = Standing();
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[1]);
        int hp = g.Player.pickHP;
        // The stick's length plays the part of the knob's distance: 0.9 aims, 1 digs, and zero
        // drops the aim on the next frame.
        g.Host.Input.RightStick = new Vector2(0.9f, 0);
        g.Driver.Step(20);
        Assert.Same(m.blockDetectTile, m.blockDetectTileMap.GetTile(2, -1));
        Assert.Equal(hp, g.Player.pickHP);
        g.Host.Input.RightStick = new Vector2(1, 0);
        g.Driver.Step();
        Assert.Equal(hp - 1, g.Player.pickHP);
        g.Host.Input.RightStick = Vector2.Zero;
        g.Driver.Step();
        Assert.Equal(0, m.blockDetectTileMap.TileCount);
    }

    [Fact]
    public void A_band_two_block_resists_the_wooden_pickaxe_and_still_wears_it()
    {
        using var g = Standing();
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[2]);
        int hp = g.Player.pickHP;
        DragKnob(g, 1f);
        g.Driver.StepSeconds(3);
        Assert.Equal(0, g.Crack(2, -1));
        Assert.Equal(2, g.BlockKind(2, -1));
        // Three seconds would fit about 15 blows at 0.2 s. The looser bound of 10 leaves room for
        // a longer wait on harder bands.
        Assert.True(hp - g.Player.pickHP >= 10);
    }

    /// <summary>
    /// Levels 3 and 4 sit on either side of the tier's edge. The rock is band 1, which the wooden
    /// pickaxe can break, so only the ore decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_rare_ore_needs_the_first_reinforcement_tier(int reinforcement, bool breaks)
    {
        using var g = Standing(d => d.pickReinforces[0] = reinforcement);
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[1], m.oreTiles[3]);
        DragKnob(g, 1f);
        g.Driver.StepSeconds(3);
        Assert.Equal(breaks, g.BlockKind(2, -1) == -1);
        Assert.Equal(breaks ? -1 : 3, g.Ore(2, -1));
        if (!breaks) Assert.Equal(0, g.Crack(2, -1));
    }

    /// <summary>
    /// Unlike a block that is merely too hard, the border takes no durability.
    /// </summary>
    [Fact]
    public void The_border_never_cracks_and_costs_nothing()
    {
        using var g = Standing();
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[0]);
        int hp = g.Player.pickHP;
        DragKnob(g, 1f);
        g.Driver.StepSeconds(2);
        Assert.Equal(hp, g.Player.pickHP);
        Assert.Equal(0, g.BlockKind(2, -1));
        Assert.Equal(0, g.Crack(2, -1));
    }

    /// <summary>
    /// The cases go past both ends: pickaxe level 27 counts as 20 and -9 as 0. The pendant's level
    /// is exercised by breaking an ore, which must finish without an index running out of its
    /// table.
    /// </summary>
    [Theory]
    [InlineData(27, -4)]
    [InlineData(-9, 99)]
    public void Levels_outside_the_tables_dig_as_the_nearest_level_there_is(int pickLevel, int pendantLevel)
    {
        using var g = Standing(d =>
        {
            d.hasPicks[1] = true; d.equipPick = 1; d.pickReinforces[1] = pickLevel;
            d.hasPendants[0] = true; d.equipPendant = 0; d.pendantReinforces[0] = pendantLevel;
        });
        var m = g.Map;
        Assert.Equal(GearEffects.PickDurability(1, Math.Clamp(pickLevel, 0, 20), 0), g.Player.pickHP);
        SetBlock(g, 2, -1, m.blockTiles[1], m.oreTiles[0]);
        DragKnob(g, 1f);
        g.Driver.StepSeconds(3);
        Assert.Equal(-1, g.BlockKind(2, -1));
    }

    [Fact]
    public void Held_toward_the_border_the_pickaxe_swings_at_its_normal_pace()
    {
        using var g = Standing();
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[0]);
        // The border answers each swing with a clank.
        string dig = SoundArt.Clank.Name;
        DragKnob(g, 1f);
        // Counted after the drag, so the swing made during it is left out. 2.5 s at 0.2 s gives 12
        // whole swings, and 10 to 13 are accepted.
        int before = g.Host.Audio.History.Count(n => n == dig);
        g.Driver.StepSeconds(2.5);
        // One swing per mining time of the wooden pickaxe (0.2 s), not one every frame (150).
        int paced = (int)(2.5f / GameData.picks[0].breakTime);
        Assert.InRange(g.Host.Audio.History.Count(n => n == dig) - before, paced - 2, paced + 1);
    }

    [Theory]
    [InlineData(true)]  // the border
    [InlineData(false)] // a cell emptied since it was aimed at
    public void A_swing_at_a_target_that_cannot_be_struck_waits_like_any_other(bool border)
    {
        using var g = Standing();
        SetBlock(g, 2, -1, border ? g.Map.blockTiles[0] : null);
        int hp = g.Player.pickHP;
        Assert.Equal(GameData.picks[0].breakTime, Wait(g, new Vector3Int(2, -1, 0)), 4);
        // Still set because the routine is paused at its wait and is not resumed here.
        Assert.True(g.Dig.isBreakBlock);
        Assert.Equal(hp, g.Player.pickHP);
    }

    /// <summary>The wait the blow routine asks for after striking a cell.</summary>
    private static float Wait(MineGame g, Vector3Int cell)
    {
        // One MoveNext runs the blow up to its first yield, so cracks, costs and drops are done
        // when this returns. The routine is then dropped, so each call is a separate blow.
        var blow = g.Dig.BreakBlock(cell);
        Assert.True(blow.MoveNext());
        return Assert.IsType<WaitForSeconds>(blow.Current).Seconds;
    }

    [Fact]
    public void Waits_grow_with_the_band_and_on_an_ore_blocks_breaking_blow()
    {
        using var g = Standing();
        var m = g.Map;
        float bt = GameData.picks[0].breakTime;
        SetBlock(g, 2, -1, m.blockTiles[3]);
        Assert.Equal(1.2f * bt, Wait(g, new Vector3Int(2, -1, 0)), 5);
        SetBlock(g, 2, -1, m.blockTiles[1]);
        Assert.Equal(bt, Wait(g, new Vector3Int(2, -1, 0)), 5);

        // A grade-2 ore (ore 8) with a reinforced pickaxe: the cracking blows wait as any, the breaking one 0.3 more.
        GameData.saveData.pickReinforces[0] = 8;
        // Level 8 takes off 4 × 0.01 and 4 × 0.02, leaving a = 0.88. With a mining time of 0.2 s
        // the cracking blow waits 0.176 s and the breaking one (0.88 + 0.3) × 0.2 = 0.236 s.
        float a = 1 - (0.01f * 4 + 0.02f * 4);
        SetBlock(g, 2, -1, m.blockTiles[1], m.oreTiles[8]);
        // Stage 3 leaves two blows: the first takes it to stage 4 and the second breaks it, so
        // both waits are seen.
        m.brokenTileMap.SetTile(2, -1, m.brokenTiles[3]);
        Assert.Equal(a * bt, Wait(g, new Vector3Int(2, -1, 0)), 5);
        Assert.Equal((a + 0.3f) * bt, Wait(g, new Vector3Int(2, -1, 0)), 5);
        Assert.Equal(-1, g.BlockKind(2, -1));
    }

    [Fact]
    public void Enough_upgrades_and_buffs_floor_the_wait_at_one_hundredth()
    {
        using var g = Standing(d =>
        {
            d.hasIcons[6] = d.hasIcons[10] = true;
            d.iconsTime[6] = d.iconsTime[10] = 1000;
            d.pick2Upgrades = 5;
        });
        var m = g.Map;
        SetBlock(g, 2, -1, m.blockTiles[1]);
        // The floor is a share of the mining time, not a fixed time: 0.01 × 0.2 s = 0.002 s.
        Assert.Equal(0.01f * GameData.picks[0].breakTime, Wait(g, new Vector3Int(2, -1, 0)), 6);
    }

    /// <summary>
    /// Counts every child of the object holder, not ores alone, so a reinforcement stone would
    /// count too.
    /// </summary>
    private static int OrePickups(MineGame g) => g.Map.objectTr.ChildCount;

    [Fact]
    public void A_pendant_gives_one_to_nine_normal_ores_half_the_time_and_one_rare()
    {
        using var g = Standing(d => d.equipPendant = 4);
        var m = g.Map;
        m.orePrefab = new Prefab("Ore", () => new GameObject("Ore"));
        // With every stone rate at zero, only ores add to the count.
        GameData.TestSeam.OreDropPercents(0, 0, 0, 0, 0);
        // The yield is random, so 60 breaks are judged by loose bounds: about half should give a
        // single ore, and more than 10 must.
        var counts = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            SetBlock(g, 2, -1, m.blockTiles[1], m.oreTiles[0]);
            m.brokenTileMap.SetTile(2, -1, m.brokenTiles[4]);
            int before = OrePickups(g);
            Wait(g, new Vector3Int(2, -1, 0));
            counts.Add(OrePickups(g) - before);
        }
        Assert.All(counts, c => Assert.InRange(c, 1, 9));
        Assert.Contains(counts, c => c > 1);
        Assert.True(counts.Count(c => c == 1) > 10);

        for (int i = 0; i < 10; i++)
        {
            SetBlock(g, 2, -1, m.blockTiles[1], m.oreTiles[3]);
            m.brokenTileMap.SetTile(2, -1, m.brokenTiles[4]);
            // A rare ore does not break below level 4, and without a break there would be no
            // pickup to count.
            GameData.saveData.pickReinforces[0] = 4;
            int before = OrePickups(g);
            Wait(g, new Vector3Int(2, -1, 0));
            Assert.Equal(1, OrePickups(g) - before);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_broken_ore_drops_a_stone_at_the_rate_of_its_own_grade(int grade)
    {
        // A pickaxe of the top tier breaks every grade; only the broken ore's grade has a sure drop.
        using var g = Standing(d => d.pickReinforces[0] = 16);
        var m = g.Map;
        var rates = new float[GameData.reinforceOreDropPercents.Length];
        // For grade 2 the rates are 0, 0, 1, 0, 0 here and 1, 1, 0, 1, 1 in the second half. A
        // drop looked up by the wrong grade fails in both halves.
        rates[grade] = 1;
        GameData.TestSeam.OreDropPercents(rates);
        int ore = GameData.ores.IndexOf(GameData.ores.First(j => j.quality == grade));
        SetBlock(g, 2, -1, m.blockTiles[1], m.oreTiles[ore]);
        m.brokenTileMap.SetTile(2, -1, m.brokenTiles[4]);
        Wait(g, new Vector3Int(2, -1, 0));
        Assert.Equal(-1, g.Ore(2, -1));
        Assert.Single(m.objectTr.GameObject.GetComponentsInChildren<ReinforceOre>());

        // The same ore with its own grade's rate at nothing drops none, whatever the other grades' rates.
        GameData.TestSeam.OreDropPercents([.. rates.Select(r => 1 - r)]);
        SetBlock(g, 3, -1, m.blockTiles[1], m.oreTiles[ore]);
        m.brokenTileMap.SetTile(3, -1, m.brokenTiles[4]);
        Wait(g, new Vector3Int(3, -1, 0));
        Assert.Equal(-1, g.Ore(3, -1));
        // Still the stone from the first break; a second one would make this fail.
        Assert.Single(m.objectTr.GameObject.GetComponentsInChildren<ReinforceOre>());
    }

    [Fact]
    public void Without_a_pendant_an_ore_block_gives_one_pickup_and_advances_the_ore_quests()
    {
        using var g = Standing(d =>
        {
            d.questLists[0] = 0;
            d.questLevels[0] = 0;
            d.questGoals[0] = 0;
        });
        var m = g.Map;
        m.orePrefab = new Prefab("Ore", () => new GameObject("Ore"));
        SetBlock(g, 2, -1, m.blockTiles[1], m.oreTiles[1]);
        m.brokenTileMap.SetTile(2, -1, m.brokenTiles[4]);
        Wait(g, new Vector3Int(2, -1, 0));
        Assert.Equal(1, OrePickups(g));
        Assert.Equal(-1, g.Ore(2, -1));
        Assert.Equal(1, GameData.saveData.questGoals[0]);
    }

    [Fact]
    public void A_mine_wall_breaks_with_the_digging_sound_and_a_band_block_with_the_breaking_sound()
    {
        using var g = Standing();
        var m = g.Map;
        var dig = new AudioClip("dig", new float[10], 8000);
        var brk = new AudioClip("break", new float[10], 8000);
        // Own clips stand in for both sounds so that Assert.Same can tell which one the blow put
        // on the audio source.
        GameData.TestSeam.SoundEffect(SoundId.Dig, dig);
        GameData.TestSeam.SoundEffect(SoundId.BlockBreak, brk);
        var audio = g.Dig.GetComponent<AudioSource>()!;

        SetBlock(g, 2, -1, m.mapBlockTiles[2]);
        m.brokenTileMap.SetTile(2, -1, m.brokenTiles[4]);
        Wait(g, new Vector3Int(2, -1, 0));
        Assert.Equal(-1, g.BlockKind(2, -1));
        Assert.Same(dig, audio.Clip);

        SetBlock(g, 2, -1, m.blockTiles[1]);
        m.brokenTileMap.SetTile(2, -1, m.brokenTiles[4]);
        Wait(g, new Vector3Int(2, -1, 0));
        Assert.Same(brk, audio.Clip);
    }

    [Fact]
    public void In_the_tutorial_blows_cost_nothing()
    {
        using var g = Standing();
        var m = g.Map;
        // The tutorial's mine is drawn by its own scene; the rule under test is the blow's.
        GameData.saveData.isTutorial = true;
        SetBlock(g, 2, -1, m.blockTiles[1]);
        int hp = g.Player.pickHP;
        DragKnob(g, 1f);
        // Five blows take 0.8 s, so the block breaks within the second and the unchanged
        // durability covers real blows.
        g.Driver.StepSeconds(1);
        Assert.Equal(-1, g.BlockKind(2, -1));
        Assert.Equal(hp, g.Player.pickHP);
    }
}
