/*
 * Steps a bare test game frame by frame and checks which state an animator is in, what it did to
 * sprites, colours and transforms, and when its clip events fire. Animated sets up one object with
 * an Animator and a Recorder, whose methods the clip events call; the miner test instead dresses a
 * figure with two animators and looks only at states and sprites. A test sets a parameter, steps
 * the game so that the animator can act on it, then asserts. Times are read from the static
 * Time.TimeSinceStart and compared as differences.
 */
using Delve;

namespace Delve.Tests.Art;

/// <summary>The controllers the scenes use, driven frame by frame: states follow the parameters and events call the game.</summary>
public class AnimationTests
{
    /// <summary>Records the calls the animation events make, with the game time of each.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Kept in call order, so Calls[^1] is the latest. The time is read during the call, which
        /// lets a test measure an event from a moment it noted itself.
        /// </summary>
        public readonly List<(string Name, float Time)> Calls = new();
        public Action<string>? OnCall;
        /// <summary>
        /// The call is stored before OnCall runs, so a handler that looks at the counts finds this
        /// call already included.
        /// </summary>
        private void Note(string n) { Calls.Add((n, Time.TimeSinceStart)); OnCall?.Invoke(n); }
        /// <summary>
        /// The tests never call these methods themselves: the clip events reach them by name, so
        /// each must keep the name its event carries or its count stays at zero.
        /// </summary>
        public void HighJump() => Note(nameof(HighJump));
        public void CreateAttack() => Note(nameof(CreateAttack));
        public void FadeEnd() => Note(nameof(FadeEnd));
        public void SetIdleAni() => Note(nameof(SetIdleAni));
        public void EndIdleVariation() => Note(nameof(EndIdleVariation));
        public void GotoGameScene() => Note(nameof(GotoGameScene));
        public void GotoShopScene() => Note(nameof(GotoShopScene));
        public void GotoUpgradeScene() => Note(nameof(GotoUpgradeScene));
        public void ReinforceResult() => Note(nameof(ReinforceResult));
        public int Count(string n) => Calls.Count(c => c.Name == n);
    }

    /// <summary>
    /// The object is made inside the callback given to TestGame.Bare, and build adds its children
    /// there too. The captured variable carries it out, so the callback must have run by the time
    /// Bare returns. The caller owns the returned game and disposes it.
    /// </summary>
    private static (TestGame Game, Animator Anim, Recorder Rec, GameObject Go) Animated(Func<AnimatorController> controller, Action<GameObject>? build = null)
    {
        GameObject? go = null;
        var game = TestGame.Bare(() =>
        {
            go = new GameObject("Animated");
            go.AddComponent<SpriteRenderer>();
            build?.Invoke(go);
        });
        // build may already have added an Animator, with or without a controller. Both are kept
        // when present, and the controller factory is then not called at all.
        var anim = go!.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        anim.Controller ??= controller();
        // On the same object as the Animator, so that the clip events find their receiver.
        var rec = go.AddComponent<Recorder>();
        return (game, anim, rec, go);
    }

    [Fact]
    public void The_soil_slime_crouches_then_takes_off_with_HighJump_once()
    {
        var (game, anim, rec, go) = Animated(MonsterArt.SoilSlimeController);
        using var _ = game;
        // Half a second without any parameter set shows that Walk is the state the slime rests in.
        game.Driver.StepSeconds(0.5);
        Assert.Equal("Walk", anim.CurrentStateName);
        anim.SetBool("isJump", true);
        game.Driver.Step(2);
        Assert.Equal("Jump", anim.CurrentStateName);
        // Cleared and stepped back to Walk first, so that the high jump below starts from Walk and
        // not from Jump.
        anim.SetBool("isJump", false);
        game.Driver.Step(2);
        Assert.Equal("Walk", anim.CurrentStateName);

        anim.SetBool("isHighJump", true);
        game.Driver.Step(2);
        Assert.Equal("HighJump", anim.CurrentStateName);
        // Read two frames after the parameter was set, so the take-off is measured slightly late;
        // the 0.05 s tolerance covers that.
        float start = Time.TimeSinceStart;
        game.Driver.StepSeconds(1.0);
        // isHighJump stays true for the whole second, so a count of one also shows that the event
        // does not repeat while the parameter is held.
        Assert.Equal(1, rec.Count("HighJump"));
        Assert.InRange(rec.Calls.Single().Time - start, MonsterArt.HighJumpTakeOff - 0.05f, MonsterArt.HighJumpTakeOff + 0.05f);
        // landing clears both parameters; a stomp ends in the flat puddle
        anim.SetBool("isHighJump", false);
        game.Driver.Step(2);
        Assert.Equal("Walk", anim.CurrentStateName);
        anim.SetBool("isDead", true);
        game.Driver.StepSeconds(1);
        Assert.Equal("Dead", anim.CurrentStateName);
        // The sprite must be the last of the death frames, which shows that the clip stops at its
        // end and does not start over.
        Assert.Same(MonsterArt.SoilDead[^1], go.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_shooting_slime_fires_once_per_attack_loop_and_stops_out_of_range()
    {
        var (game, anim, rec, _) = Animated(MonsterArt.ShootingSlimeController);
        using var __ = game;
        // Two seconds without isAttack must pass with no shot, so the three counted below come
        // from the attack loop alone.
        game.Driver.StepSeconds(2);
        Assert.Equal(0, rec.Count("CreateAttack"));
        anim.SetBool("isAttack", true);
        // Three whole loops and 0.1 s more: the margin absorbs the frames spent entering the state
        // and is too short for a fourth shot.
        game.Driver.StepSeconds(MonsterArt.AttackLength * 3 + 0.1);
        Assert.Equal(3, rec.Count("CreateAttack"));
        var times = rec.Calls.Select(c => c.Time).ToArray();
        Assert.InRange(times[1] - times[0], MonsterArt.AttackLength - 0.05f, MonsterArt.AttackLength + 0.05f);
        anim.SetBool("isAttack", false);
        // Stepping on after the range is lost must leave the count at three, so no loop keeps
        // running once isAttack is false.
        game.Driver.StepSeconds(3);
        Assert.Equal(3, rec.Count("CreateAttack"));
        anim.SetBool("isDead", true);
        game.Driver.Step(2);
        Assert.Equal("Dead", anim.CurrentStateName);
    }

    [Theory]
    [InlineData(2f, 1f)] // lobby to a screen: closes in 2 s, opens in 1 s
    [InlineData(1f, 1f)] // back to the lobby
    public void The_curtain_closes_and_opens_in_the_directors_time_and_calls_FadeEnd(float closing, float opening)
    {
        // Filled in by the build callback. The image sits below the animated object, at
        // Canvas/Blind, so the test sees the controller fade a descendant and not the object that
        // carries the Animator.
        Image? img = null;
        var (game, anim, rec, _) = Animated(ScreenArt.CurtainController, go =>
        {
            var canvas = GameObject.CreateUI("Canvas", go.Transform);
            canvas.AddComponent<Canvas>();
            var curtain = GameObject.CreateUI("Blind", canvas.Transform);
            img = curtain.AddComponent<Image>();
            img.Sprite = ScreenArt.Curtain;
        });
        using var _ = game;
        // at start the director opens the curtain over the first scene
        anim.SetBool("isFadeOff", true);
        // Opening takes one second at normal speed; the extra 0.1 s lets the closing event of the
        // clip arrive.
        game.Driver.StepSeconds(1.1);
        Assert.Equal(1, rec.Count("FadeEnd"));
        anim.SetBool("isFadeOff", false);
        game.Driver.Step(2);
        Assert.Equal(0f, img!.Color.A, 3);

        // a scene change: FadeIn, wait, FadeOut, wait
        anim.Speed = 1 / closing;
        // Speed stretches the one-second fade: closing = 2 gives speed 0.5, so after 1 s the
        // curtain is about half opaque and after 2.05 s it is fully closed.
        anim.SetBool("isFadeOn", true);
        game.Driver.StepSeconds(closing * 0.5);
        Assert.InRange(img.Color.A, 0.2f, 0.8f);
        game.Driver.StepSeconds(closing * 0.5 + 0.05);
        Assert.Equal(1f, img.Color.A, 3);
        anim.SetBool("isFadeOn", false);
        // Both switches change with no frame between them, so the animator goes from closed to
        // opening without a step in which neither is set.
        anim.SetBool("isFadeOff", true);
        anim.Speed = 1 / opening;
        float opened = Time.TimeSinceStart;
        game.Driver.StepSeconds(opening + 0.1);
        // One call came from the first opening, and the last call must fall at the end of this
        // one, so closing the curtain raises no FadeEnd.
        Assert.Equal(2, rec.Count("FadeEnd"));
        Assert.InRange(rec.Calls[^1].Time - opened, opening - 0.05f, opening + 0.05f);
        Assert.Equal(0f, img.Color.A, 3);
    }

    [Fact]
    public void The_lobby_character_idles_through_its_variations_and_walks_off_to_the_shop()
    {
        var (game, anim, rec, go) = Animated(LobbyArt.CharacterController, c => LobbyArt.DressCharacter(c));
        using var _ = game;
        // the game's handlers: SetIdleAni picks a variation, EndIdleVariation ends it
        int next = 2;
        // Runs inside the event call, in the middle of a step, so the parameter is changed while
        // the animator is at work, as the game's own handlers would do it.
        rec.OnCall = n =>
        {
            if (n == "SetIdleAni") anim.SetInteger("IdleType", next);
            if (n == "EndIdleVariation") anim.SetInteger("IdleType", -1);
        };
        game.Driver.StepSeconds(LobbyArt.IdleLength + 0.1);
        Assert.Equal(1, rec.Count("SetIdleAni"));
        // IdleType 2 selects Idle2; the handler's -1 at the end of that variation brings back
        // Idle, checked 1.5 s later.
        Assert.Equal("Idle2", anim.CurrentStateName);
        game.Driver.StepSeconds(1.5);
        Assert.Equal(1, rec.Count("EndIdleVariation"));
        Assert.Equal("Idle", anim.CurrentStateName);

        // Taken after the idle clips, just before the walk, so that only the movement of the walk
        // is measured.
        var start = go.Transform.Position;
        anim.SetInteger("GotoType", 2);
        game.Driver.StepSeconds(LobbyArt.GotoShopLength + 0.2);
        Assert.Equal(1, rec.Count("GotoShopScene"));
        // Checked up to 0.2 s after the walk's length has passed, so the character must also stay
        // where the walk ended.
        Assert.Equal(start.X + LobbyArt.ShopWalkDistance, go.Transform.Position.X, 2);
        Assert.True(go.Transform.LocalScale.X < 0, "the character should face the shop on the left");
        Assert.Equal(0, rec.Count("GotoGameScene") + rec.Count("GotoUpgradeScene"));
    }

    [Theory]
    [InlineData(1, "GotoMine", "GotoGameScene", LobbyArt.GotoMineLength)]
    [InlineData(3, "GotoUpgrade", "GotoUpgradeScene", LobbyArt.GotoSmithyLength)]
    public void Each_door_has_its_walk_off_which_raises_its_request_at_the_end(int gotoType, string state, string call, float length)
    {
        var (game, anim, rec, _) = Animated(LobbyArt.CharacterController, c => LobbyArt.DressCharacter(c));
        using var _ = game;
        game.Driver.StepSeconds(0.5);
        anim.SetInteger("GotoType", gotoType);
        game.Driver.Step(1);
        Assert.Equal(state, anim.CurrentStateName);
        // Brackets the event: at 0.2 s before the length it must not have come, and 0.4 s later,
        // 0.2 s past the length, it must have come exactly once.
        game.Driver.StepSeconds(length - 0.2);
        Assert.Equal(0, rec.Count(call));
        game.Driver.StepSeconds(0.4);
        Assert.Equal(1, rec.Count(call));
    }

    [Fact]
    public void The_reinforcement_animation_reaches_its_result_once_and_rests_when_reset()
    {
        var (game, anim, rec, go) = Animated(() => ScreenArt.ReinforceController("R_animation"), g =>
        {
            var canvas = GameObject.CreateUI("Canvas", g.Transform);
            canvas.AddComponent<Canvas>();
            ScreenArt.CreateReinforceAnimation(canvas.Transform);
        });
        using var _ = game;
        var root = go.Transform.Find("Canvas/R_animation")!;
        // the game's paths are relative to the animated object
        anim.Controller = ScreenArt.ReinforceController("Canvas/R_animation");
        // The parameter is set before Play, so it already holds when R_Start is evaluated for the
        // first time.
        anim.SetInteger("R_Reinforce", 1);
        anim.Play("R_Start");
        float start = Time.TimeSinceStart;
        game.Driver.StepSeconds(0.5);
        Assert.Same(ScreenArt.Hammer[2], root.Find(ScreenArt.HammerPath)!.GameObject.GetComponent<Image>()!.Sprite); // the first blow
        // With the half second above this runs past the full length, so a second result from a
        // looping clip would show up in the count.
        game.Driver.StepSeconds(ScreenArt.ReinforceLength);
        // nameof ties the expected name to the game's own method: renaming that one alone makes
        // this check fail.
        Assert.Equal(1, rec.Count(nameof(Inventory.ReinforceResult)));
        Assert.InRange(rec.Calls[0].Time - start, ScreenArt.ReinforceResultTime - 0.05f, ScreenArt.ReinforceResultTime + 0.05f);
        anim.SetInteger("R_Reinforce", 0);
        game.Driver.Step(2);
        Assert.Equal("R_Idle", anim.CurrentStateName);
    }

    [Fact]
    public void The_miner_body_and_hands_follow_move_jump_fall_and_swing()
    {
        MinerArt.Figure? fig = null;
        var game = TestGame.Bare(() => fig = MinerArt.Dress(new GameObject("Miner")));
        using var _ = game;
        var (body, hands) = (fig!.BodyAnimator, fig.HandsAnimator);
        // the renderers in hierarchy order: body, hands, pickaxe, ring, hat, pendant
        var miner = body.GameObject;
        Assert.Equal(fig.Renderers, miner.GetComponentsInChildren<SpriteRenderer>());
        Assert.Equal(["Body", "Hands", "Pick", "Ring", "Hat", "Pendant"], fig.Renderers.Select(r => r.GameObject.Name));

        // Body and hands have separate animators, which stay in step only if both get the same
        // parameters.
        void Set(string p, bool v) { body.SetBool(p, v); hands.SetBool(p, v); }
        Set("isMove", true);
        game.Driver.Step(2);
        Assert.Equal(("Walk", "Walk"), (body.CurrentStateName, hands.CurrentStateName));
        // isMove is still true here and in the fall below, so these steps also show that Jump and
        // Fall win over Walk.
        Set("isJump", true);
        game.Driver.Step(2);
        Assert.Equal(("Jump", "Jump"), (body.CurrentStateName, hands.CurrentStateName));
        Set("isJump", false); Set("isJumpDown", true);
        game.Driver.Step(2);
        Assert.Equal(("Fall", "Fall"), (body.CurrentStateName, hands.CurrentStateName));
        Set("isJumpDown", false); Set("isMove", false);
        // Only the hands get this one, so the body must stay in Idle while the hands swing.
        hands.SetBool("isBreakBlock", true);
        game.Driver.Step(2);
        Assert.Equal(("Idle", "Swing"), (body.CurrentStateName, hands.CurrentStateName));
        // the pickaxe goes through every swing frame within one loop
        var seen = new HashSet<Sprite>();
        // Looks after every single frame so that no sprite is skipped. The sets must be equal, so
        // a missing swing frame fails, and so does a sprite from another pose.
        for (int i = 0; i < 24; i++) { game.Driver.Step(1); seen.Add(fig.Renderers[2].Sprite!); }
        Assert.Equal(MinerArt.Get(MinerArt.Layer.Pick, MinerArt.Pose.Swing).ToHashSet(), seen);
        hands.SetBool("isBreakBlock", false);
        game.Driver.Step(2);
        Assert.Equal("Idle", hands.CurrentStateName);
    }
}
