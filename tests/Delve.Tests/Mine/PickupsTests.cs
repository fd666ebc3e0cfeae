/*
 * Plays ore pieces, reinforcing stones and boxes through a running mine and checks what each
 * pickup adds. A test starts a RunArena, places an object in the hall, steps simulated time so
 * that contact with the miner happens in play, then compares the static save, the player's run
 * counters and the popup with values read beforehand. Tests that need a certain box content search
 * for a random seed first and set it again just before the box opens. Two tests call the box's
 * roll or Open directly instead, so that walking and contact play no part.
 */
namespace Delve.Tests.Mine;

/// <summary>Ore pieces, stones and dungeon boxes: flying out, the delay, what a touch adds, and the box's spill.</summary>
public class PickupsTests
{
    /// <summary>
    /// Read afresh on each access, so it follows whatever save object the started game has put in
    /// GameData.
    /// </summary>
    private static SaveData Save => GameData.saveData;

    /// <summary>
    /// The setup runs straight after instantiation and before the next step, so the piece has its
    /// index, sprite and delay before any frame can touch it. The sprite is set by hand because
    /// changing oreIndex here does not itself choose one.
    /// </summary>
    private static OrePiece Ore(RunArena a, int oreIndex, float x, float touchTime = 0.5f) =>
        a.Place<OrePiece>(a.Map.orePrefab!, x, -1, j =>
        {
            j.oreIndex = oreIndex;
            j.sprite.Sprite = GameData.ores[oreIndex].sprite;
            j.touchTime = touchTime;
        });

    [Fact]
    public void A_piece_touched_before_its_delay_stays_and_is_taken_on_the_first_contact_after()
    {
        using var a = RunArena.Start();
        int held = Save.hasItemNums[2];
        var ore = Ore(a, 2, 0);
        // The piece lies where the miner stands, so only the delay keeps it: 0.3 s is short of the
        // 0.5 s touchTime, and the further 0.25 s below makes 0.55 s.
        a.Driver.StepSeconds(0.3);
        Assert.False(ore.GameObject.IsDestroying);
        Assert.False(ore.isCanTouch);
        Assert.Equal(held, Save.hasItemNums[2]);

        a.Driver.StepSeconds(0.25);
        Assert.True(ore.GameObject.IsDestroyed);
        Assert.Equal(held + 1, Save.hasItemNums[2]);
        Assert.Equal(1, a.Player.ores[2]);
        Assert.Equal("(노멀) '장석' x1 획득", a.Hud.oreInfoText.Content);
        var se = a.Map.objectTr.GameObject.GetComponent<AudioSource>()!;
        Assert.Same(GameData.SEs[SoundId.OrePickup], se.Clip);
    }

    [Fact]
    public void A_stone_adds_to_the_run_and_the_save_and_counts_for_the_stone_quests_only()
    {
        using var a = RunArena.Start(d =>
        {
            // Slot 0: level-1 stone quest; slot 1: a level-0 entry of kind 3, which asks for ores.
            d.questLevels = [1, 0, 1, 1];
            d.questLists = [3, 3, 7, 0];
            d.questGoals = [0, 0, 0, 0];
        });
        int held = Save.hasReinforceOre;
        a.Place<ReinforceOre>(a.Map.reinforcePrefab!, 0.3f);
        a.Driver.StepSeconds(0.7);
        Assert.Equal(held + 1, Save.hasReinforceOre);
        Assert.Equal(1, a.Player.reinforceOre);
        // Slots 0 and 2 (kinds 3 and 7 at level 1) each gain one; slot 1 has kind 3 too, but at
        // level 0, and slot 3 has kind 0, so both stay at zero.
        Assert.Equal([1, 0, 1, 0], Save.questGoals);
    }

    [Fact]
    public void The_popup_counts_a_streak_of_one_ore_and_starts_again_after_another_ore_or_the_fade()
    {
        using var a = RunArena.Start();
        for (int i = 0; i < 3; i++)
        {
            // With no delay each piece is taken well within the 0.5 s step, and the next one comes
            // before the popup's three-second wait ends, so the streak goes on.
            Ore(a, 0, 0, 0);
            a.Driver.StepSeconds(0.5);
        }
        Assert.Equal("(노멀) '석탄' x3 획득", a.Hud.oreInfoText.Content);
        Assert.Equal(3, a.Player.ores[0]);

        Ore(a, 3, 0, 0);
        a.Driver.StepSeconds(0.5);
        Assert.Equal("(레어) '에메랄드' x1 획득", a.Hud.oreInfoText.Content);
        Assert.Equal(GameData.qualityColors[1], a.Hud.oreInfoLine.Color);
        Ore(a, 3, 0, 0);
        a.Driver.StepSeconds(0.5);
        Assert.Equal("(레어) '에메랄드' x2 획득", a.Hud.oreInfoText.Content);

        // Three seconds of wait and about one of fading: transparent, and the streak is over.
        a.Driver.StepSeconds(2.3);
        // About 2.8 s after the last piece was placed (0.5 + 2.3) the popup is still opaque; 1.3 s
        // more makes 4.1 s, past both wait and fade.
        Assert.Equal(1f, a.Hud.oreInfoBackground.Color.A);
        a.Driver.StepSeconds(1.3);
        Assert.True(a.Hud.oreInfoBackground.Color.A <= 0);
        Assert.Null(a.Hud.currentOre);
        // The popup vanishes by its alpha alone and its object stays active, so visibility must be
        // judged by colour. The next piece has to bring the alpha back to 1.
        Assert.True(a.Hud.oreInfoObject.ActiveInHierarchy);
        Ore(a, 3, 0, 0);
        a.Driver.StepSeconds(0.5);
        Assert.Equal("(레어) '에메랄드' x1 획득", a.Hud.oreInfoText.Content);
        Assert.Equal(1f, a.Hud.oreInfoBackground.Color.A);
    }

    /// <summary>A seed under which a box of the type rolls exactly this many pieces and stones (or nothing).</summary>
    private static ulong SeedRolling(RunArena a, int boxType, Func<int, int, bool> wanted)
    {
        // Rolls pieces first and stones second, and the callers rely on an opening box drawing in
        // that same order. The search leaves the generator advanced, so a caller must reseed with
        // the returned value, and nothing may draw from it between that and the opening.
        for (ulong s = 1; s < 100000; s++)
        {
            a.Host.Random.Reseed(s);
            var pieces = BoxObject.RollPieces(boxType);
            int stones = BoxObject.RollStones(boxType);
            if (wanted(pieces.Sum(), stones)) return s;
        }
        throw new InvalidOperationException("no seed found");
    }

    private static BoxObject Box(RunArena a, int boxType, float x) => a.Place<BoxObject>(a.Map.boxPrefab!, x, -1, b => b.boxType = boxType);

    [Fact]
    public void A_box_that_rolls_nothing_still_gives_five_experience_opens_once_and_counts_box_quests()
    {
        using var a = RunArena.Start(d =>
        {
            d.questLevels = [0, 0, 0, 0];
            d.questLists = [2, 5, 0, 1];
            d.questGoals = [0, 0, 0, 0];
        });
        var box = Box(a, 0, 3);
        a.Driver.Step();
        Assert.Equal(GameData.toolColors[0], box.sprite.Color);
        int exp = Save.exp;
        ulong seed = SeedRolling(a, 0, (p, s) => p == 0 && s == 0);

        a.Host.Random.Reseed(seed);
        // Standing on the box is what opens it here; Open is not called.
        a.Teleport(3, -1.05f);
        a.Driver.StepSeconds(0.2);
        Assert.Equal(exp + BoxObject.OpenExp, Save.exp);
        Assert.Equal(BoxObject.OpenExp, a.Player.exp);
        // A null detectCol marks the box as opened.
        Assert.Null(box.detectCol);
        Assert.Same(a.Map.mapBlockTiles[1].Sprite, box.sprite.Sprite);
        Assert.Equal(GameData.toolColors[0], box.sprite.Color);
        Assert.Empty(a.Under<OrePiece>());
        Assert.Empty(a.Under<ReinforceOre>());
        // Kinds 2 and 5 at level 0 count a type 0 box, while kinds 0 and 1 do not.
        Assert.Equal([1, 1, 0, 0], Save.questGoals);
        Assert.Same(GameData.SEs[SoundId.BoxOpen], box.audio!.Clip);

        // Walking off and back again opens nothing more.
        a.Teleport(0, -1.05f);
        a.Driver.StepSeconds(0.2);
        a.Teleport(3, -1.05f);
        a.Driver.StepSeconds(0.2);
        Assert.Equal(exp + BoxObject.OpenExp, Save.exp);
        Assert.Equal([1, 1, 0, 0], Save.questGoals);
        Assert.False(box.GameObject.IsDestroying);
    }

    /// <summary>
    /// Impulses are 0.3 apart and start at -0.3 times half the total, rounded down: 8 gives -0.3 *
    /// 4 = -1.2, and 7 gives -0.3 * 3 = -0.9. Both end at 0.9, so an even total leans one place to
    /// the left.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { -1.2f, -0.9f, -0.6f, -0.3f, 0f, 0.3f, 0.6f, 0.9f })]
    [InlineData(7, new[] { -0.9f, -0.6f, -0.3f, 0f, 0.3f, 0.6f, 0.9f })]
    public void The_spill_fans_out_left_to_right_cheap_grades_first_and_the_stones_last(int total, float[] impulses)
    {
        using var a = RunArena.Start();
        var box = Box(a, 1, 6);
        a.Driver.Step();
        // At least one piece and one stone are required, otherwise the order between the two kinds
        // would go untested.
        ulong seed = SeedRolling(a, 1, (p, s) => p + s == total && s > 0 && p > 0);
        a.Host.Random.Reseed(seed);
        box.Open();

        var ores = a.Under<OrePiece>();
        var stones = a.Under<ReinforceOre>();
        Assert.Equal(total, ores.Length + stones.Length);
        // No step runs after Open, so everything spilled is still there with its starting impulse.
        // Under returns creation order, and appending the stones after the ores matches the rising
        // impulses only if the stones were thrown last.
        var xs = ores.Select(o => o.initForceVec.X).Concat(stones.Select(s => s.initForceVec.X)).ToArray();
        Assert.Equal(impulses.Length, xs.Length);
        for (int i = 0; i < xs.Length; i++) Assert.Equal(impulses[i], xs[i], 4);
        Assert.All(ores, o => Assert.Equal(2f, o.initForceVec.Y));
        Assert.All(ores, o => Assert.Equal(BoxObject.SpillTouchTime, o.touchTime));
        Assert.All(stones, s => Assert.Equal(BoxObject.SpillTouchTime, s.touchTime));
        var grades = ores.Select(o => GameData.ores[o.oreIndex].quality).ToArray();
        Assert.Equal(grades.OrderBy(g => g), grades);
        // A box of the second stage never gives the Normal ores of the first.
        Assert.All(ores, o => Assert.True(o.oreIndex >= 4 || GameData.ores[o.oreIndex].quality > 0));
        Assert.All(ores, o => Assert.Same(GameData.ores[o.oreIndex].sprite, o.sprite.Sprite));
    }

    [Fact]
    public void A_first_stage_box_rolls_its_own_normal_ores_three_to_six_a_rare_one_two_to_four_and_one_or_two_stones()
    {
        using var a = RunArena.Start();
        var seen = new HashSet<int>[5];
        for (int j = 0; j < 5; j++) seen[j] = new HashSet<int>();
        var stones = new HashSet<int>();
        // Collects the distinct results of 400 rolls. The exact comparison below fails on a stray
        // value as well as on a missing one, so 1 or 2 pieces of a normal ore must not turn up,
        // while 0 and 3 to 6 all must.
        for (int i = 0; i < 400; i++)
        {
            var p = BoxObject.RollPieces(0);
            for (int j = 0; j < 4; j++) seen[j].Add(p[j]);
            Assert.All(p.Skip(4), n => Assert.Equal(0, n));
            stones.Add(BoxObject.RollStones(0));
        }
        for (int j = 0; j < 3; j++) Assert.Equal([0, 3, 4, 5, 6], seen[j].Order());
        Assert.Equal([0, 2, 3, 4], seen[3].Order());
        Assert.Equal([0, 1, 2], stones.Order());
    }

    /// <summary>
    /// At level 2, kind 6 rejects a type 1 box and accepts type 2, so the box type must reach the
    /// quest level. At level 4 even type 0 counts. Kind 5 counts at level 0 but not at level 2,
    /// kind 6 the other way round, and kind 2 counts in each of its rows.
    /// </summary>
    public static TheoryData<int, int, int, bool> QuestRows => new()
    {
        // quest level, kind, box type, counted
        { 0, 2, 0, true },
        { 0, 5, 3, true },
        { 0, 6, 4, false },
        { 2, 6, 1, false },
        { 2, 6, 2, true },
        { 2, 2, 4, true },
        { 2, 5, 4, false },
        { 4, 6, 0, true },
        { 4, 2, 0, true },
        { 1, 1, 4, false },
    };

    [Theory]
    [MemberData(nameof(QuestRows))]
    public void A_box_counts_for_the_box_quests_of_its_grade_or_lower(int level, int kind, int boxType, bool counted)
    {
        using var a = RunArena.Start(d =>
        {
            d.questLevels = [level, 0, 0, 0];
            d.questLists = [kind, 0, 0, 0];
            d.questGoals = [0, 0, 0, 0];
        });
        // Placed five units from the miner so that he cannot open it by contact before the direct
        // call.
        var box = Box(a, boxType, 5);
        a.Driver.Step();
        box.Open();
        Assert.Equal(counted ? 1 : 0, Save.questGoals[0]);
    }

    [Fact]
    public void Ores_from_a_broken_block_fly_out_and_are_picked_up_once_they_can_be()
    {
        using var a = RunArena.Start();
        a.Block(2, -1);
        a.Map.oreTileMap.SetTile(2, -1, a.Map.oreTiles[1]);
        int held = Save.hasItemNums[1];
        a.Driver.PressAtWorld(new Vector3(2, -1, 0));
        Assert.True(a.Driver.StepUntil(() => a.Under<OrePiece>().Length > 0, 5));
        a.Driver.ReleasePointer();
        // The number thrown is not fixed, so it is read as soon as pieces appear, before any can
        // be picked up. The final sum then shows that each piece was counted exactly once.
        int thrown = a.Under<OrePiece>().Length;
        // Walk over where they fell.
        a.Driver.SetAxis(1);
        a.Driver.StepSeconds(1.5);
        a.Driver.SetAxis(-1);
        a.Driver.StepSeconds(1.5);
        a.Driver.SetAxis(null);
        a.Driver.StepSeconds(0.5);
        Assert.Empty(a.Under<OrePiece>());
        Assert.Equal(held + thrown, Save.hasItemNums[1]);
    }
}
