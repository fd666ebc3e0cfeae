namespace Delve.Tests.Mine;

public class TutorialTests
{
    private static readonly string[] Controls =
        [MineScene.PickStateName, MineScene.PauseButtonName, MineScene.MovePadName, MineScene.JumpLeftName, MineScene.JumpRightName, MineScene.AimPadName];

    /// <summary>The step at which each control of <see cref="Controls"/> appears.</summary>
    private static readonly int[] RevealedAt = [1, 2, 3, 4, 4, 5];

    private static void AssertControlsOf(TutorialGame t)
    {
        for (int i = 0; i < Controls.Length; i++)
            Assert.True(t.IsShown(Controls[i]) == t.Step >= RevealedAt[i], $"{Controls[i]} at step {t.Step}");
    }

    private static readonly Vector2 Down = new(0, -1), Forward = new(1, 0);

    /// <summary>Digs with the knob held in a direction while walking on, until the condition holds.</summary>
    private static bool DigOn(TutorialGame t, Vector2 aim, Func<bool> until, double seconds)
    {
        t.Aim(aim);
        t.Walk(1);
        bool ok = t.Driver.StepUntil(until, seconds);
        t.LetGo();
        return ok;
    }

    /// <summary>Walks on and back over the dug tunnel for the pieces still lying there, until the step moves on.</summary>
    private static bool Gather(TutorialGame t, int nextStep)
    {
        bool ok = false;
        foreach (var (dir, seconds) in new[] { (1f, 1.5), (-1f, 4.0), (1f, 4.0) })
        {
            t.Walk(dir);
            if (ok = t.Driver.StepUntil(() => t.Step == nextStep, seconds)) break;
        }
        t.Walk(0);
        return ok;
    }

    /// <summary>The tutorial panel, with the prompt line under it, overlaps the miner's box on the screen.</summary>
    private static bool PanelCoversMiner(TutorialGame t)
    {
        var panel = t.Driver.Find(TutorialScene.PanelName);
        if (panel == null || !panel.ActiveInHierarchy) return false;
        var rects = new List<Rect> { panel.RectTransform!.ScreenRect };
        if (t.Driver.Find(TutorialPrompts.PromptName) is { ActiveInHierarchy: true } prompt) rects.Add(prompt.RectTransform!.ScreenRect);
        var p = t.Player.Transform.Position;
        var a = t.Driver.ScreenOf(p - new Vector3(MineScene.MinerSize.X / 2, MineScene.MinerSize.Y / 2, 0));
        var b = t.Driver.ScreenOf(p + new Vector3(MineScene.MinerSize.X / 2, MineScene.MinerSize.Y / 2, 0));
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return rects.Any(r => x0 < r.X + r.Width && x1 > r.X && y0 < r.Y + r.Height && y1 > r.Y);
    }

    [Fact]
    public void On_the_keyboard_or_a_gamepad_the_steps_that_speak_of_pads_say_the_desktops_words()
    {
        using var t = TutorialGame.Start();
        for (int i = 0; i < 3; i++) t.Next();
        Assert.Equal(3, t.Step);
        // The pads are shown (nothing but the pointer used yet): the touch words.
        Assert.Equal(RunHud.TutorialMessages[3], t.Message);
        // A key hides the pads: the same step now speaks of keys.
        t.Driver.Tap(KeyCode.A);
        t.Driver.Step();
        Assert.Equal(RunHud.KeyboardMessages[3], t.Message);
        GameSettings.Current.Prompts = PromptMode.Gamepad;
        t.Driver.Step();
        Assert.Equal(RunHud.GamepadMessages[3], t.Message);
        GameSettings.Current.Prompts = PromptMode.Automatic;
        t.Driver.Step();
        // The steps that show a pad, the pause button and the digging have words of their own on the desktop,
        // and the ones that name no control keep theirs.
        for (int step = 0; step < RunHud.TutorialMessages.Length; step++)
        {
            bool padStep = step is 2 or 3 or 4 or 5;
            Assert.Equal(padStep, RunHud.KeyboardMessages[step] != null);
            Assert.Equal(padStep, RunHud.GamepadMessages[step] != null);
            if (padStep) Assert.DoesNotContain("버튼을 이용", RunHud.KeyboardMessages[step]);
        }
        // Touch again: back to the touch words.
        t.Driver.TouchDown(new Vector2(640, 600));
        t.Driver.Step();
        t.Driver.PointerUp();
        t.Driver.Step();
        Assert.Equal(RunHud.TutorialMessages[3], t.Message);
        // Where the pause button is (top right), the words say so.
        Assert.StartsWith("오른쪽 위의", RunHud.TutorialMessages[2]);
    }

    [Fact]
    public void A_new_player_goes_through_every_step_and_comes_back_to_the_lobby_with_the_haul()
    {
        using var t = TutorialGame.Start(seed: 3);
        int fullHP = t.Player.pickHP;
        int maxMonsters = 0;
        var seen = new List<string>();
        void Watch()
        {
            var m = t.Message;
            if (m != null && (seen.Count == 0 || seen[^1] != m)) seen.Add(m);
            int monsters = GameObject.FindObjectsOfType<Monster>().Length;
            maxMonsters = Math.Max(maxMonsters, monsters);
            // The slimes wait for their lesson: earlier they would wander into the emerald shaft and be crushed.
            if (t.Step < TutorialMap.MonsterStep) Assert.Equal(0, monsters);
            Assert.Equal(fullHP, t.Player.pickHP);
            Assert.False(PanelCoversMiner(t), $"the panel covers the miner at step {t.Step}, {t.Player.Transform.Position}");
        }

        // Steps 0 to 2 go on by the panel's button, each revealing a control.
        for (int step = 0; step < 3; step++)
        {
            Assert.Equal(step, t.Step);
            AssertControlsOf(t);
            Assert.True(t.ButtonShown);
            Watch();
            t.Next();
        }

        // Step 3: walk to the first mark (the second message comes after three seconds on the way).
        Assert.Equal(3, t.Step);
        AssertControlsOf(t);
        Assert.False(t.ButtonShown);
        t.Walk(1);
        Assert.True(t.Driver.StepUntil(() => { Watch(); return t.Step == 4; }, 6));
        t.Driver.Step();
        AssertControlsOf(t);
        Assert.Equal(RunHud.TutorialMessages[4], t.Message);

        // Step 4: the hurdle stops a walker and a single jump; the double jump clears it.
        Assert.True(t.Driver.StepUntil(() => t.X > TutorialMap.HurdleX0 - 0.9f, 4));
        t.Driver.StepSeconds(0.5);
        Assert.InRange(t.X, TutorialMap.HurdleX0 - 1, TutorialMap.HurdleX0 - 0.5f);
        t.Jump();
        t.Driver.StepSeconds(0.8);
        Assert.True(t.X < TutorialMap.HurdleX0 - 0.5f, "one jump is not enough");
        t.Jump();
        t.Driver.Step(12);
        t.Jump();
        Assert.True(t.Driver.StepUntil(() => { Watch(); return t.Step == 5; }, 6));
        t.Driver.Step();
        AssertControlsOf(t);

        // Step 5: down the shaft of four coal blocks with the wooden pickaxe; every piece falls onto the
        // miner on the way. The hard ground at the foot of it resists that pickaxe.
        Assert.True(DigOn(t, Down, () => { Watch(); return t.Step == 6; }, 12));
        Assert.Equal(4, TutorialGame.Data.hasItemNums[0]);
        Assert.All(TutorialMap.CoalRows, y => Assert.Null(t.Map.blockTileMap.GetTile(TutorialMap.CoalX, y)));
        t.Walk(1);
        Assert.True(t.Driver.StepUntil(() => t.X > TutorialMap.HardX0 - 0.9f, 4));
        Assert.False(DigOn(t, Forward, () => t.Map.brokenTileMap.HasTile(TutorialMap.HardX0, TutorialScene.FloorB + 1), 2)); // not even a crack
        Assert.True(t.X < TutorialMap.HardX0, "the wooden pickaxe does not break the hard ground");
        t.Driver.Step();
        Watch();
        Assert.True(t.ButtonShown);
        t.Next();

        // Step 7: the stone pickaxe is lent, with its tint and sound, and it breaks the hard ground.
        Assert.Equal(7, t.Step);
        Assert.Equal(1, TutorialGame.Data.equipPick);
        Assert.Equal(GameData.toolColors[1], t.Player.sprites[2].Color);
        Assert.Same(GameData.SEs[9], t.Player.audio!.Clip);
        Assert.Same(GameData.picks[1].sprites[0], t.Hud.pickImage.Sprite);
        Assert.Equal(fullHP, (int)t.Hud.pickSlider.MaxValue);
        t.Walk(1);
        Assert.True(DigOn(t, Forward, () => { Watch(); return t.Step == 8; }, 30));
        t.Walk(0);
        t.Driver.Step();

        // Steps 8 to 10 by the button; the emeralds resist the stone pickaxe until it is Rare.
        for (int step = 8; step <= 10; step++)
        {
            Watch();
            Assert.Equal(step, t.Step);
            t.Next();
        }
        Assert.Equal(11, t.Step);
        Assert.Equal(4, TutorialGame.Data.pickReinforces[1]);
        Assert.Equal(GameData.qualityColors[1], t.Hud.qualityImage.Color);
        Watch();
        t.Walk(1);
        Assert.True(t.Driver.StepUntil(() => t.X > TutorialMap.EmeraldX - 0.2f, 4));
        Assert.True(DigOn(t, Down, () => { Watch(); return t.Map.blockTileMap.GetTile(TutorialMap.EmeraldX, TutorialMap.EmeraldRows[^1]) == null; }, 12));
        Assert.True(t.Step == 12 || Gather(t, 12));
        Assert.Equal(2, TutorialGame.Data.hasItemNums[3]);
        t.Driver.Step();
        var slimes = GameObject.FindObjectsOfType<Monster>();
        Assert.Equal(TutorialMap.SlimeXs.Length, slimes.Length);
        Assert.All(slimes, m => Assert.False(m.isDead));
        Assert.All(slimes, m => Assert.True(m.Transform.Position.X > TutorialMap.EmeraldX + 2, $"a slime at {m.Transform.Position.X} is out of the hall"));

        // Step 12: the slimes come at the miner; one is stomped by jumping as it walks under him.
        t.Walk(1);
        Assert.True(t.Driver.StepUntil(() => { Watch(); return t.X > TutorialMap.EmeraldX + 6; }, 8));
        t.Walk(0);
        bool stomped = false;
        for (int tries = 0; tries < 12 && !stomped; tries++)
        {
            t.Driver.StepUntil(() => { Watch(); return GameObject.FindObjectsOfType<Monster>().Any(m => !m.isDead && MathF.Abs(m.Transform.Position.X - t.X) < 0.9f); }, 6);
            t.Jump();
            t.Driver.StepSeconds(1);
            stomped = TutorialGame.Data.exp > 0;
        }
        Assert.True(stomped, "a slime was stomped: " + string.Join(",", GameObject.FindObjectsOfType<Monster>().Select(m => $"{m.Transform.Position.X:F1}/{m.Transform.Position.Y:F1}/{m.isDead}")) + $" miner {t.X}");
        Watch();
        t.Walk(1);
        Assert.True(t.Driver.StepUntil(() => { Watch(); return t.Step == 13; }, 20));
        t.Walk(0);
        t.Driver.Step();
        Assert.True(t.ButtonShown);
        t.Next();

        // Step 14: three seconds, then home.
        Assert.Equal(14, t.Step);
        Watch();
        int exp = TutorialGame.Data.exp, stones = TutorialGame.Data.hasReinforceOre;
        Assert.True(t.Driver.StepUntil(() => t.Host.Scenes.ActiveIndex == SceneIndex.Lobby, 8));
        Assert.False(TutorialGame.Data.isTutorial);
        Assert.Equal(0, TutorialGame.Data.equipPick);
        Assert.Equal(0, TutorialGame.Data.pickReinforces[1]);
        Assert.Equal(4, TutorialGame.Data.hasItemNums[0]);
        Assert.Equal(2, TutorialGame.Data.hasItemNums[3]);
        Assert.Equal(exp, TutorialGame.Data.exp);
        Assert.Equal(stones, TutorialGame.Data.hasReinforceOre);

        string[] expected =
        [
            .. RunHud.TutorialMessages[..4], RunHud.TutorialMoveMessage, .. RunHud.TutorialMessages[4..13],
            RunHud.TutorialMonsterMessage, .. RunHud.TutorialMessages[13..],
        ];
        Assert.Equal(expected, seen);
        Assert.Equal(TutorialMap.SlimeXs.Length, maxMonsters); // none came on the timer

        // The next entry is the mine itself.
        SceneDirector.Request(SceneRequest.EnterMine);
        Assert.True(t.Driver.StepUntil(() => t.Host.Scenes.ActiveIndex == SceneIndex.Mine, 6));
    }

    [Fact]
    public void Leaving_early_through_the_pause_panel_takes_back_the_gains_and_keeps_the_tutorial_due()
    {
        using var t = TutorialGame.Start(seed: 5);
        for (int i = 0; i < 3; i++) t.Next();
        t.Walk(1);
        Assert.True(t.Driver.StepUntil(() => t.X > TutorialMap.HurdleX0 - 0.9f, 8));
        t.Jump();
        t.Driver.Step(12);
        t.Jump();
        Assert.True(t.Driver.StepUntil(() => t.Step == 5, 6));
        Assert.True(DigOn(t, Down, () => t.Step == 6, 12));
        t.Driver.Step();
        t.Next();
        Assert.Equal(1, TutorialGame.Data.equipPick);
        TutorialGame.Data.exp = 3; // as if stomps and stones had been gathered on the way
        TutorialGame.Data.hasReinforceOre = 2;

        Assert.True(t.Driver.Click(MineScene.PauseButtonName));
        Assert.Null(t.Message);
        Assert.True(t.Driver.Click(RunHud.PauseLobbyName));
        Assert.True(t.Driver.StepUntil(() => t.Host.Scenes.ActiveIndex == SceneIndex.Lobby, 6));
        Assert.True(TutorialGame.Data.isTutorial);
        Assert.Equal(0, TutorialGame.Data.equipPick);
        Assert.Equal(0, TutorialGame.Data.pickReinforces[1]);
        Assert.Equal(0, TutorialGame.Data.hasItemNums[0]);
        Assert.Equal(0, TutorialGame.Data.exp);
        Assert.Equal(0, TutorialGame.Data.hasReinforceOre);
        Assert.Equal(1f, Time.TimeScale);

        // The door leads to the tutorial again, from its first step.
        t.Driver.StepSeconds(1.5);
        SceneDirector.Request(SceneRequest.EnterMine);
        Assert.True(t.Driver.StepUntil(() => GameObject.FindObjectOfType<TutorialMap>() != null && t.Message != null, 6));
        Assert.Equal(SceneIndex.Tutorial, t.Host.Scenes.ActiveIndex);
        Assert.Equal(0, t.Step);
        Assert.Equal(RunHud.TutorialMessages[0], t.Message);
        Assert.False(t.IsShown(MineScene.PickStateName));
    }

    [Fact]
    public void A_quick_walker_sees_the_jump_message_replaced_by_the_late_walking_hint()
    {
        using var t = TutorialGame.Start(seed: 7);
        for (int i = 0; i < 3; i++) t.Next();
        t.Driver.StepSeconds(1);
        t.Player.Transform.Position = new Vector3(10.5f, -1, 0);
        t.Driver.Step(2);
        Assert.Equal(4, t.Step);
        Assert.Equal(RunHud.TutorialMessages[4], t.Message);
        Assert.True(t.IsShown(MineScene.JumpRightName));
        t.Driver.StepSeconds(2.1);
        Assert.Equal(RunHud.TutorialMoveMessage, t.Message);
        Assert.Equal(4, t.Step);
        Assert.False(t.ButtonShown);
    }

    [Fact]
    public void The_coal_count_must_be_exactly_four_and_each_block_gives_one_piece_whatever_the_luck()
    {
        using var t = TutorialGame.Start(seed: 9, setup: d =>
        {
            // Both ore-luck buffs from the roulette and the best pendant, which outside the tutorial make
            // every block give two or more pieces.
            d.hasIcons[4] = d.hasIcons[8] = true;
            d.iconsTime[4] = d.iconsTime[8] = 1800;
            d.hasPendants[4] = true;
            d.equipPendant = 4;
        });
        for (int i = 0; i < 3; i++) t.Next();
        t.Walk(1);
        Assert.True(t.Driver.StepUntil(() => t.X > TutorialMap.HurdleX0 - 0.9f, 8));
        t.Jump();
        t.Driver.Step(12);
        t.Jump();
        Assert.True(t.Driver.StepUntil(() => t.Step == 5, 6));
        t.Walk(0);
        t.Driver.StepSeconds(0.5);

        // One block, one piece.
        t.Walk(1);
        t.Driver.StepSeconds(1);
        t.Aim(Down);
        Assert.True(t.Driver.StepUntil(() => t.Map.blockTileMap.GetTile(TutorialMap.CoalX, TutorialMap.CoalRows[0]) == null, 5));
        t.LetGo();
        Assert.Single(GameObject.FindObjectsOfType<OrePiece>());

        // A count that jumps from 3 to 5 in one frame does not end the step; exactly 4 does.
        t.Driver.StepSeconds(1);
        var message = t.Message;
        foreach (var j in GameObject.FindObjectsOfType<OrePiece>()) GameObject.Destroy(j.GameObject);
        TutorialGame.Data.hasItemNums[0] = 3;
        t.Driver.Step();
        TutorialGame.Data.hasItemNums[0] = 5;
        t.Driver.Step(3);
        Assert.Equal(5, t.Step);
        Assert.Equal(message, t.Message);
        TutorialGame.Data.hasItemNums[0] = 4;
        t.Driver.Step(2);
        Assert.Equal(6, t.Step);
        Assert.Equal(RunHud.TutorialMessages[6], t.Message);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Pausing_hides_the_panel_and_resuming_brings_back_its_text_and_button(int step, bool button)
    {
        using var t = TutorialGame.Start(seed: 11);
        while (t.Step < step) t.Next();
        var message = t.Message;
        Assert.Equal(button, t.ButtonShown);

        Assert.True(t.Driver.Click(MineScene.PauseButtonName));
        Assert.True(t.Hud.isPause);
        Assert.Null(t.Message);
        Assert.Null(GameObject.Find(TutorialScene.ButtonName));
        t.Driver.StepSeconds(4); // frozen: not even step 3's late message comes
        Assert.Null(t.Message);

        Assert.True(t.Driver.Click(RunHud.ResumeName));
        Assert.False(t.Hud.isPause);
        Assert.Equal(message, t.Message);
        Assert.Equal(button, t.ButtonShown);
        Assert.Equal(step, t.Step);
    }

    [Fact]
    public void A_slime_hit_shows_its_damage_but_the_durability_bar_never_drops()
    {
        using var t = TutorialGame.Start(seed: 13);
        int hp = t.Player.pickHP;
        float bar = t.Hud.pickSlider.Value;
        // Straight into the slimes' hall at their lesson, where they come at the miner.
        MapManager.tutorialIndex = TutorialMap.MonsterStep;
        t.Player.Transform.Position = new Vector3(TutorialMap.EmeraldX + 4, TutorialScene.FloorC + 1, 0);
        var damage = t.Player.damageText!;
        Assert.True(t.Driver.StepUntil(() => t.Player.isAttacked, 15));
        Assert.Equal("-100", damage.Content);
        Assert.True(damage.Color.A > 0);
        Assert.Equal(hp, t.Player.pickHP);
        Assert.Equal(bar, t.Hud.pickSlider.Value);
        t.Driver.StepSeconds(3);
        Assert.Equal(hp, t.Player.pickHP);
    }

    [Fact]
    public void The_keys_do_nothing_for_a_control_the_tutorial_has_not_shown_yet()
    {
        using var t = TutorialGame.Start(seed: 15);
        t.Walk(1);
        t.Driver.Tap(KeyCode.W);
        t.Driver.StepSeconds(1);
        Assert.Equal(0f, t.X);
        Assert.InRange(t.Player.Transform.Position.Y, -1.1f, -1f);

        t.Walk(0);
        for (int i = 0; i < 3; i++) t.Next();
        t.Walk(1);
        t.Driver.StepSeconds(0.5);
        Assert.True(t.X > 1);
        t.Driver.Tap(KeyCode.W);
        t.Driver.StepSeconds(0.2);
        Assert.InRange(t.Player.Transform.Position.Y, -1.1f, -1f); // no jump before its button is shown
    }
}
