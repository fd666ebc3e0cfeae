/*
 * Drives small hand-built animation clips through the engine's Animator and checks states, clip
 * events and sprite frames step by step. Most tests build a controller and pass it to a shared
 * helper, which puts an Animator and an event recorder on one object in a bare game; the pause and
 * sprite tests build their own objects. The driver then advances the game at sixty steps a second,
 * so a time in seconds becomes an exact step count: 0.25 s is step 15. Recorded calls carry their
 * frame number, so a call that is one frame early, late or repeated fails the comparison. The
 * caller of the helper owns the returned game and must dispose it.
 */
namespace Delve.Tests.Platform;

/// <summary>Receives the clip events by name, as the game's behaviours do.</summary>
public sealed class EventSink : Behaviour
{
    /// <summary>
    /// Entries read "frame:method" in the order of the calls, so one list comparison checks timing,
    /// order and count together.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Private on purpose of the lookup: clips name this method in a string, so it has to be found
    /// by name whatever its visibility.
    /// </summary>
    private void Ping() => Calls.Add($"{Time.FrameCount}:Ping");
    public void Pong() => Calls.Add($"{Time.FrameCount}:Pong");
    public void FadeEnd() => Calls.Add($"{Time.FrameCount}:FadeEnd");
}

/// <summary>A second behaviour on the same object with one of the names: it is called too.</summary>
public sealed class OtherSink : Behaviour
{
    public int Pongs;
    /// <summary>
    /// Runs inside the event call, after the count has gone up, so a test can act on the animator
    /// in the middle of its own update. While null, the event is only counted.
    /// </summary>
    public Action? OnPong;
    public void Pong() { Pongs++; OnPong?.Invoke(); }
}

public class AnimationTests
{
    private static (TestGame game, Animator animator, EventSink sink) Animated(AnimatorController controller)
    {
        // Both locals are filled by the callback, which has to run before Bare returns; the
        // null-forgiving return relies on that.
        Animator? animator = null;
        EventSink? sink = null;
        var game = TestGame.Bare(() =>
        {
            var go = new GameObject("Slime");
            sink = go.AddComponent<EventSink>();
            animator = go.AddComponent<Animator>();
            animator.Controller = controller;
        });
        return (game, animator!, sink!);
    }

    [Fact]
    public void Parameters_drive_the_transitions_between_states()
    {
        var idle = new AnimationClip("idle", 1f, loop: true);
        var walk = new AnimationClip("walk", 0.5f, loop: true);
        var jump = new AnimationClip("jump", 0.4f, loop: false);
        // The transition with a null source applies from any state; the others need their named
        // state to be current.
        var controller = new AnimatorController("miner")
            .State("idle", idle).State("walk", walk).State("jump", jump)
            .Bool("isWalk")
            .Transition("idle", "walk", a => a.GetBool("isWalk"))
            .Transition("walk", "idle", a => !a.GetBool("isWalk"))
            .Transition(null, "jump", a => a.GetInteger("jumpCount") > 0)
            .Transition("jump", "idle", a => a.GetInteger("jumpCount") == 0);
        var (game, animator, _) = Animated(controller);
        // A deconstructed variable cannot itself be declared with using, so this alias is what
        // disposes the game at the end of the test.
        using var _g = game;

        Assert.Equal("idle", animator.CurrentStateName);
        game.Driver.Step(5);
        Assert.True(animator.IsInState("idle"));
        animator.SetBool("isWalk", true);
        game.Driver.Step();
        Assert.Equal("walk", animator.CurrentStateName);
        // The step that takes a transition leaves the new state at time zero; it starts to advance
        // on the next step.
        Assert.Equal(0f, animator.StateTime);

        animator.SetInteger("jumpCount", 1); // from any state
        // The first of the three steps enters the state at 0 and the other two advance it, giving
        // 2/60 s. Re-entry on each frame would hold the time at 0.
        game.Driver.Step(3);
        Assert.Equal("jump", animator.CurrentStateName); // and not re-entered every frame
        Assert.Equal(2 / 60f, animator.StateTime, 1e-5f);
        animator.SetInteger("jumpCount", 0);
        game.Driver.Step();
        // isWalk is still true here, so idle also shows that a step does not chain on from idle to
        // walk.
        Assert.Equal("idle", animator.CurrentStateName);

        // Play switches at once, without a step in between, and rejects a state name the
        // controller does not have.
        animator.Play("jump");
        Assert.Equal("jump", animator.CurrentStateName);
        Assert.Throws<ArgumentException>(() => animator.Play("fly"));
    }

    [Theory]
    [InlineData(1f, 30)]    // a non-looping half-second clip leaves when it has played through
    [InlineData(0.5f, 15)]
    public void An_exit_time_waits_for_that_part_of_the_clip(float exitTime, int frames)
    {
        // The exit time is a fraction of the clip, not seconds: 0.5 of a 0.5 s clip is 0.25 s, or
        // 15 steps. One step fewer must still show the old state.
        var swing = new AnimationClip("swing", 0.5f, loop: false);
        var controller = new AnimatorController("hands")
            .State("swing", swing).State("idle", new AnimationClip("idle", 1f, true))
            .Transition("swing", "idle", exitTime: exitTime);
        var (game, animator, _) = Animated(controller);
        using var _g = game;

        game.Driver.Step(frames - 1);
        Assert.Equal("swing", animator.CurrentStateName);
        game.Driver.Step();
        Assert.Equal("idle", animator.CurrentStateName);
    }

    public static TheoryData<bool, float, string[]> EventCases => new()
    {
        // A looping half-second clip, 61 frames (just over a second): each event once per pass.
        { true, 0.25f, ["15:Ping", "45:Ping"] },
        { true, 0f, ["1:Ping", "30:Ping", "60:Ping"] },
        { true, 0.5f, ["30:Ping", "60:Ping"] },
        // Not looping: once, then never again while the clip rests at its end.
        { false, 0.25f, ["15:Ping"] },
        { false, 0f, ["1:Ping"] },
        { false, 0.5f, ["30:Ping"] },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void A_clip_event_calls_its_method_once_per_pass(bool loop, float at, string[] expected)
    {
        var clip = new AnimationClip("c", 0.5f, loop).Event(at, "Ping");
        var (game, _, sink) = Animated(new AnimatorController("a").State("c", clip));
        using var _g = game;
        game.Driver.Step(61);
        Assert.Equal(expected, sink.Calls);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void The_end_of_a_clip_is_reached_on_its_exact_frame_for_events_exit_times_and_loops(float length)
    {
        int frames = (int)MathF.Round(length * 60);
        // The event and the exit time fall on the same frame, so the event must still be delivered
        // although that frame also leaves the state.
        var once = new AnimationClip("once", length, loop: false).Event(length, "FadeEnd");
        var loop = new AnimationClip("loop", length, loop: true).Event(length, "Pong");
        var controller = new AnimatorController("curtain").State("once", once).State("after", loop)
            .Transition("once", "after", exitTime: 1f);
        var (game, animator, sink) = Animated(controller);
        using var _g = game;

        game.Driver.Step(frames - 1);
        Assert.Empty(sink.Calls);
        Assert.Equal("once", animator.CurrentStateName);
        game.Driver.Step();
        Assert.Equal([$"{frames}:FadeEnd"], sink.Calls);
        Assert.Equal("after", animator.CurrentStateName);

        game.Driver.Step(3 * frames);
        // Entered at the end of that frame, the loop plays from the next one: a pass every `frames` frames.
        Assert.Equal([$"{frames}:FadeEnd", $"{2 * frames}:Pong", $"{3 * frames}:Pong", $"{4 * frames}:Pong"], sink.Calls);
        // Counts passes of the current state only: for a 0.5 s clip, entered on frame 30, they end
        // on frames 60, 90 and 120.
        Assert.Equal(3, animator.LoopsCompleted);
    }

    [Fact]
    public void An_event_that_restarts_its_own_state_starts_it_from_the_beginning()
    {
        var clip = new AnimationClip("shot", 0.5f, loop: false).Event(0.5f, "Pong");
        var (game, animator, _) = Animated(new AnimatorController("slime").State("shot", clip));
        using var _g = game;
        // Added after the game was built, yet the event must reach it.
        var restarter = animator.GameObject.AddComponent<OtherSink>();
        restarter.OnPong = () => animator.Play("shot");

        game.Driver.Step(30);
        Assert.Equal(1, restarter.Pongs);
        Assert.Equal(0f, animator.StateTime); // not the 0.5 s the frame had reached
        game.Driver.Step(30);
        Assert.Equal(2, restarter.Pongs);
    }

    [Fact]
    public void An_event_reaches_every_behaviour_with_the_method_and_ignores_the_others()
    {
        // The events are listed out of time order, and no behaviour has a method called Missing,
        // which must pass without an exception.
        var clip = new AnimationClip("fade", 1f, loop: false).Event(0.5f, "Pong").Event(1f, "FadeEnd").Event(0.75f, "Missing");
        var (game, animator, sink) = Animated(new AnimatorController("curtain").State("fade", clip));
        using var _g = game;
        var other = animator.GameObject.AddComponent<OtherSink>();
        // At double speed the clip's 0.5 s mark comes after 0.25 s of game time, on frame 15, and
        // its end on frame 30.
        animator.Speed = 2; // the curtain sets its speed to 1 / fade time

        game.Driver.Step(30);

        Assert.Equal(["15:Pong", "30:FadeEnd"], sink.Calls);
        Assert.Equal(1, other.Pongs);
    }

    [Fact]
    public void Speed_zero_freezes_and_unscaled_animators_play_through_a_pause()
    {
        // Both animators share this one clip, so playing time has to be kept per animator and not
        // in the clip.
        var clip = new AnimationClip("spin", 1f, loop: true).Event(0.5f, "Ping");
        Animator? scaled = null, unscaled = null;
        EventSink? scaledSink = null, unscaledSink = null;
        using var game = TestGame.Bare(() =>
        {
            foreach (var name in new[] { "Scaled", "Unscaled" })
            {
                var go = new GameObject(name);
                var sink = go.AddComponent<EventSink>();
                var a = go.AddComponent<Animator>();
                a.Controller = new AnimatorController(name).State("spin", clip);
                if (name == "Scaled") { scaled = a; scaledSink = sink; }
                else { unscaled = a; unscaledSink = sink; a.UnscaledTime = true; }
            }
        });
        game.Driver.Step(10);
        scaled!.Speed = 0;
        game.Driver.Step(60);
        Assert.Equal(10 / 60f, scaled.StateTime, 1e-5f);
        Assert.Empty(scaledSink!.Calls);
        // Speed goes back to 1 so that the time scale alone accounts for the next freeze.
        scaled.Speed = 1;

        Time.TimeScale = 0; // paused: the pause menu's own animation still plays
        float before = scaled.StateTime;
        game.Driver.Step(30);
        Assert.Equal(before, scaled.StateTime);
        Assert.Equal(2, unscaledSink!.Calls.Count); // 100 frames in: passes at 0.5 s and 1.5 s
        Assert.Equal((100 / 60f) % 1f, unscaled!.StateTime, 1e-4f);
    }

    [Fact]
    public void A_frames_track_shows_each_frame_in_turn_on_the_child_at_its_path()
    {
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite($"f{i}", 1, 1, [0xFF000000u | (uint)i])).ToArray();
        // Four pictures at ten a second fill exactly the 0.4 s of the clip, so the loop wraps
        // straight from the last to the first.
        var walk = new AnimationClip("walk", 0.4f, loop: true).Frames("Body/Sprite", frames, 10);
        SpriteRenderer? body = null;
        using var game = TestGame.Bare(() =>
        {
            var root = new GameObject("Miner");
            // The track's path is relative to the object with the Animator: root, then Body, then
            // Sprite. The children are made before the controller is assigned, so the pose on
            // entry has a renderer to write to.
            body = new GameObject("Sprite", new GameObject("Body", root.Transform).Transform).AddComponent<SpriteRenderer>();
            root.AddComponent<Animator>().Controller = new AnimatorController("m").State("walk", walk);
        });
        Assert.Same(frames[0], body!.Sprite); // posed on entry
        var shown = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            game.Driver.Step();
            shown.Add(body.Sprite!.Name);
        }
        // Ten frames a second at sixty steps a second: each picture for six frames, then round again.
        var expected = Enumerable.Range(1, 30).Select(f => $"f{(int)(f / 60f * 10 + 1e-4) % 4}");
        // The 1e-4 in the expected index keeps a step on a picture boundary from truncating to the
        // picture before. Step 6 gives 1, so f1; step 24 gives 4, which wraps to f0. The first f0
        // fills only steps 1 to 5, because the clip already stood at time zero before step 1.
        Assert.Equal(expected, shown);
    }
}
