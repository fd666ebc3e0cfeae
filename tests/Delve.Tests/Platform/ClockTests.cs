/*
 * Pins down how frame time turns into fixed steps, scaled deltas and waits. The tests step a bare
 * game, a sixtieth of a second per frame, and read a counter, a recorder or a routine host.
 * Time.TimeScale stretches game time, which drives fixed steps, WaitForSeconds and Invoke, while
 * WaitForSecondsRealtime ignores it. A routine runs up to its first yield inside Run, so its frame
 * counts start from the frame in which the test calls Run.
 */
using System.Collections;

namespace Delve.Tests.Platform;

public class ClockTests
{
    private static (TestGame game, Counter counter) WithCounter()
    {
        Counter? counter = null;
        var game = TestGame.Bare(() => counter = new GameObject("Clock").AddComponent<Counter>());
        return (game, counter!);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0f, 0)]
    [InlineData(2f, 100)]
    [InlineData(0.5f, 25)]
    public void Sixty_frames_of_a_sixtieth_run_fifty_fixed_steps_per_unit_of_time_scale(float scale, int steps)
    {
        var (game, counter) = WithCounter();
        using var _ = game;
        // This frame also leaves a sixtieth of a second unspent, less than one 0.02 s step. At
        // scale 1 the next 60 frames bring the sum to 1.0167 s, which holds 50 whole steps; at 0.5
        // it is 0.5167 s and 25.
        game.Driver.Step(); // let the counter start
        counter.Fixed = counter.Updates = 0;
        long stepsBefore = game.Host.Time.FixedStepCount;
        Time.TimeScale = scale;

        game.Driver.Step(60);

        Assert.Equal(steps, counter.Fixed);
        Assert.Equal(steps, game.Host.Time.FixedStepCount - stepsBefore);
        // Update runs every frame whatever the scale, with the scaled frame time.
        Assert.Equal(60, counter.Updates);
        Assert.Equal(scale / 60f, counter.LastDelta, 1e-6f);
    }

    [Fact]
    public void Fixed_steps_stay_exact_over_a_long_run()
    {
        var (game, _) = WithCounter();
        using var _g = game;
        // 36000 frames must give exactly 30000 steps; a rounding error that built up from frame to
        // frame could lose or gain one.
        game.Driver.Step(60 * 600); // ten minutes
        Assert.Equal(50 * 600, game.Host.Time.FixedStepCount);
        Assert.Equal(600.0, game.Host.Time.TimeSinceStart, 3);
    }

    [Fact]
    public void A_stalled_frame_is_clamped_instead_of_running_a_burst_of_steps()
    {
        var (game, counter) = WithCounter();
        using var _ = game;
        game.Driver.Step();
        counter.Fixed = 0;

        game.Host.Frame(5.0);

        // A third of a second plus the sixtieth left over from the first frame: 17 whole steps, not 250.
        Assert.Equal(17, counter.Fixed);
        Assert.Equal(1f / 3f, counter.LastDelta, 1e-6f);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 1e-6f);
        game.Host.Frame(-1); // a clock that went backwards counts as no time
        Assert.Equal(0f, counter.LastDelta);
    }

    /// <summary>
    /// NaN compares false with any number, so a plain range check could let it through; here it
    /// becomes 0, like a negative scale. Infinity and 250 end at the upper bound of 100.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 100f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(250f, 100f)]
    public void An_absurd_time_scale_is_kept_in_range_so_a_frame_always_ends(float asked, float kept)
    {
        var (game, counter) = WithCounter();
        using var _ = game;
        Time.TimeScale = asked;
        Assert.Equal(kept, Time.TimeScale);
        counter.Fixed = 0;
        game.Driver.Step();
        // At scale 100 the first frame is worth 1.667 s, or 83.3 steps, and 83 run. The small
        // addition keeps a quotient just under a whole number from being cut to the one below.
        Assert.Equal((int)(kept / 60 / 0.02 + 1e-6), counter.Fixed);
    }

    [Fact]
    public void Delta_time_inside_a_fixed_step_is_the_step()
    {
        var seen = new List<float>();
        using var game = TestGame.Bare(() =>
            new GameObject("P").AddComponent(new Recorder([], "p") { OnFixed = _ => seen.Add(Time.DeltaTime) }));
        game.Driver.Step(10);
        // Assert.All passes on an empty list, so some steps must be shown to have run; ten frames
        // hold 8 of them.
        Assert.NotEmpty(seen);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
    }

    // ---- routines --------------------------------------------------------------------------------------

    private static RoutineHost Routines(TestGame game) => game.Driver.Get<RoutineHost>();

    private static TestGame WithRoutineHost() => TestGame.Bare(() => new GameObject("Routines").AddComponent<RoutineHost>());

    [Fact]
    public void A_routine_runs_its_first_part_at_once_and_each_yield_null_waits_one_frame()
    {
        using var game = WithRoutineHost();
        var frames = new List<long>();
        IEnumerator Ticks()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(Time.FrameCount);
                yield return null;
            }
            frames.Add(-1);
        }
        game.Driver.Step(2);

        // Run records frame 2 before it returns. Frames 3 and 4 each resume the loop once, and
        // frame 5 leaves it and adds -1.
        var co = Routines(game).Run(Ticks());
        Assert.Equal([2L], frames);
        game.Driver.Step(4);
        Assert.Equal([2L, 3, 4, -1], frames);
        Assert.True(co.IsDone);
    }

    public enum Wait { Scaled, Realtime, Invoke }

    /// <summary>
    /// The -1 marks a wait that did not end. One second of game time takes 60 frames at scale 1, 30
    /// at 2 and 120 at 0.5, and never passes at 0; a second of real time takes 60 at any of these
    /// scales.
    /// </summary>
    [Theory]
    [InlineData(Wait.Scaled, 1f, 60)]
    [InlineData(Wait.Scaled, 2f, 30)]
    [InlineData(Wait.Scaled, 0f, -1)]
    [InlineData(Wait.Realtime, 1f, 60)]
    [InlineData(Wait.Realtime, 0f, 60)]
    [InlineData(Wait.Realtime, 2f, 60)]
    [InlineData(Wait.Invoke, 1f, 60)]
    [InlineData(Wait.Invoke, 0.5f, 120)]
    [InlineData(Wait.Invoke, 0f, -1)]
    public void A_one_second_wait_lasts_the_frames_its_clock_needs(Wait kind, float scale, int frames)
    {
        using var game = WithRoutineHost();
        game.Driver.Step();
        Time.TimeScale = scale;
        bool done = false;
        IEnumerator Waiting()
        {
            yield return kind == Wait.Scaled ? new WaitForSeconds(1) : new WaitForSecondsRealtime(1);
            done = true;
        }
        if (kind == Wait.Invoke) Routines(game).Invoke(() => done = true, 1);
        else Routines(game).Run(Waiting());

        int taken = 0;
        // The cap ends the paused cases, which would otherwise loop forever; it lies well above
        // the 120 frames of the longest wait that ends.
        while (!done && taken < 400) { game.Driver.Step(); taken++; }

        Assert.Equal(frames, done ? taken : -1);
    }

    [Fact]
    public void A_game_time_wait_stands_still_while_paused_and_resumes_after()
    {
        using var game = WithRoutineHost();
        bool done = false;
        IEnumerator Waiting()
        {
            yield return new WaitForSeconds(1);
            done = true;
        }
        Routines(game).Run(Waiting());
        // 30 frames before the pause and 30 after it add up to the second; the 600 paused ones
        // count for nothing.
        game.Driver.Step(30);
        Time.TimeScale = 0;
        game.Driver.Step(600);
        Assert.False(done);
        Time.TimeScale = 1;
        game.Driver.Step(29);
        Assert.False(done);
        game.Driver.Step();
        Assert.True(done);
    }

    [Fact]
    public void Nested_routines_run_inline_or_are_waited_for_and_stopping_ends_them()
    {
        using var game = WithRoutineHost();
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add($"{Time.FrameCount}:{name} begins");
            yield return null;
            log.Add($"{Time.FrameCount}:{name} ends");
        }
        IEnumerator Outer()
        {
            yield return Inner("inline"); // a plain iterator runs on at once, as part of this routine
            log.Add($"{Time.FrameCount}:after inline");
            yield return Routines(game).StartCoroutine(Inner("started")); // a started routine is waited for
            log.Add($"{Time.FrameCount}:after started");
        }
        game.Driver.Step();
        var outer = Routines(game).Run(Outer());
        game.Driver.Step(5);

        // The inline routine hands back in frame 2, where it ends, whereas the started one ends in
        // frame 3 and the outer goes on in 4.
        Assert.Equal(["1:inline begins", "2:inline ends", "2:after inline", "2:started begins", "3:started ends", "4:after started"], log);
        Assert.True(outer.IsDone);

        // Stopping a routine ends it where it waits, also from outside; stopping everything ends the rest.
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = Routines(game).Run(Forever());
        var b = Routines(game).Run(Forever());
        game.Driver.Step(3);
        // Each routine ticks once inside Run and once in each of 3 frames, 4 apiece. With a
        // stopped, b alone adds 3 and makes 11.
        Assert.Equal(8, ticks);
        Routines(game).StopCoroutine(a);
        game.Driver.Step(3);
        Assert.Equal(11, ticks);
        Assert.True(a.IsDone);
        Routines(game).StopAllCoroutines();
        game.Driver.Step(3);
        Assert.Equal(11, ticks);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_deactivating_its_object_stops_it()
    {
        using var game = WithRoutineHost();
        var host = Routines(game);
        int ticks = 0;
        Coroutine? self = null;
        IEnumerator StopsAtThree()
        {
            while (true)
            {
                // The first tick runs inside Run, before self is assigned; by the third, two
                // frames on, it is set. The stopped routine still runs on to its yield but is not
                // resumed.
                if (++ticks == 3) host.StopCoroutine(self);
                yield return null;
            }
        }
        self = host.Run(StopsAtThree());
        game.Driver.Step(10);
        Assert.Equal(3, ticks);

        int other = 0;
        IEnumerator Counting() { while (true) { other++; yield return null; } }
        host.Run(Counting());
        game.Driver.Step(2);
        host.GameObject.SetActive(false);
        game.Driver.Step(5);
        host.GameObject.SetActive(true);
        game.Driver.Step(5);
        // One tick came inside Run and two from the frames before the deactivation. Activating the
        // object again does not bring the routine back.
        Assert.Equal(3, other);
    }

    [Fact]
    public void Repeating_calls_keep_their_period_and_a_cancel_inside_a_call_skips_no_other_call()
    {
        List<string> calls = [];
        RoutineHost? a = null, b = null;
        using var game = TestGame.Bare(() =>
        {
            a = new GameObject("A").AddComponent<RoutineHost>();
            b = new GameObject("B").AddComponent<RoutineHost>();
        });
        // Both due in the same frame; A's call cancels A's calls while the list is being run.
        a!.Invoke(() => { calls.Add($"{Time.FrameCount}:a"); a.CancelInvoke(); }, 0.5f);
        // 0.5 s falls on frame 30, and the period of 1 s then gives 90 and 150.
        b!.InvokeRepeating(() => calls.Add($"{Time.FrameCount}:b"), 0.5f, 1f);
        Assert.True(a.IsInvoking());

        game.Driver.Step(150);

        Assert.Equal(["30:a", "30:b", "90:b", "150:b"], calls);
        Assert.False(a.IsInvoking());
        Assert.True(b.IsInvoking());
        b.CancelInvoke();
        Assert.False(b.IsInvoking());
        // The next call would have been due in frame 210, the last of these 60.
        game.Driver.Step(60);
        Assert.Equal(4, calls.Count);
    }
}
