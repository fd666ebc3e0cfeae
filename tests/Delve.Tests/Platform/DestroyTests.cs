/*
 * Fixes when a destroyed object or component really goes: Destroy without a delay marks it at
 * once, and the removal with its callbacks comes at the end of the frame. In between it can still
 * be queried, but an Update it has not yet had is skipped. Recorder components write frame-stamped
 * callbacks to a shared log, and the tests call Destroy either inside an Update or between steps.
 * A call between steps takes effect at the end of the next step.
 */
using System.Collections;

namespace Delve.Tests.Platform;

public class DestroyTests
{
    [Theory]
    [InlineData(true)]  // the destroyer runs before the victim in the frame
    [InlineData(false)] // the victim already had its Update this frame
    public void An_object_destroyed_mid_frame_stays_until_the_end_of_the_frame_then_goes_with_its_children_and_routines(bool destroyerFirst)
    {
        var log = new List<string>();
        GameObject? victim = null, child = null;
        Recorder? killer = null;
        int routineTicks = 0, invoked = 0;
        bool stillThereInLateUpdate = false;
        IEnumerator Ticking() { while (true) { routineTicks++; yield return null; } }
        using var game = TestGame.Bare(() =>
        {
            // Updates run in creation order here, so making the killer before or after the victim
            // decides who has its turn first.
            Recorder MakeKiller() => killer = new GameObject("Killer").AddComponent(new Recorder(log, "killer"));
            if (destroyerFirst) MakeKiller();
            victim = new GameObject("Victim");
            var v = victim.AddComponent(new Recorder(log, "victim"));
            child = new GameObject("Child", victim.Transform);
            child.AddComponent(new Recorder(log, "child"));
            if (!destroyerFirst) MakeKiller();
            v.StartCoroutine(Ticking());
            // Due at 1 s, in frame 60, long after the destruction in frame 4. The 120 later frames
            // pass that moment, and the call must not come.
            v.Invoke(() => invoked++, 1);
        });
        game.Driver.Step(3);
        int ticksBefore = routineTicks;
        // Set after three frames, so the victim has run normally first. Its mark and the child's
        // must show as soon as Destroy returns.
        killer!.OnUpdate = k =>
        {
            if (Time.FrameCount != 4) return;
            GameObject.Destroy(victim);
            Assert.True(victim!.IsDestroying);
            Assert.True(child!.IsDestroying);
        };
        // LateUpdate falls between the Destroy call and the end of the frame, when the victim must
        // still have its component and its child.
        killer.OnLate = _ =>
        {
            if (Time.FrameCount == 4)
                stillThereInLateUpdate = !victim!.IsDestroyed && victim.GetComponent<Recorder>() != null && victim.Transform.ChildCount == 1;
        };
        game.Driver.Step();

        Assert.True(stillThereInLateUpdate);
        Assert.True(victim!.IsDestroyed);
        Assert.True(child!.IsDestroyed);
        Assert.DoesNotContain(victim, game.Host.RootObjects);
        Assert.Null(GameObject.Find("Child"));
        var frame4 = log.OfFrame(4);
        Assert.Contains("victim.OnDestroy", frame4);
        Assert.Contains("child.OnDestroy", frame4);
        // Once destroyed, its per-frame code does not run any more, not even later in that frame.
        Assert.Equal(destroyerFirst ? 0 : 1, frame4.Count(e => e == "victim.Update"));

        game.Driver.Step(120);
        Assert.Equal(ticksBefore + 1, routineTicks); // the routine ran in frame 4, then never again
        Assert.Equal(0, invoked);
        Assert.DoesNotContain(log, e => e.StartsWith("5:victim", StringComparison.Ordinal) || e.StartsWith("5:child", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var log = new List<string>();
        GameObject? box = null;
        using var game = TestGame.Bare(() =>
        {
            box = new GameObject("Box");
            box.AddComponent(new Recorder(log, "first"));
            box.AddComponent(new Recorder(log, "second"));
        });
        game.Driver.Step();
        // With several matches GetComponent gives the first one added, which the later check for
        // "second" relies on.
        var first = box!.GetComponent<Recorder>()!;

        GameObject.Destroy(first);
        Assert.Same(first, box.GetComponent<Recorder>()); // until the end of the frame
        game.Driver.Step();

        Assert.True(first.IsDestroyed);
        Assert.False(box.IsDestroyed);
        Assert.Equal("second", box.GetComponent<Recorder>()!.Id);
        Assert.Single(box.GetComponents<Recorder>());
        // Keeps the entries holding "On" and takes the last two, so earlier callbacks of that kind
        // do not matter. OnDisable has to come before OnDestroy.
        Assert.Equal(["2:first.OnDisable", "2:first.OnDestroy"], log.Of("first").Where(e => e.Contains("On")).ToArray()[^2..]);
        game.Driver.Step();
        Assert.DoesNotContain("3:first.Update", log);
        Assert.Contains("3:second.Update", log);
        // A Transform cannot be destroyed apart from its object; the call is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => GameObject.Destroy(box.Transform));
    }

    [Fact]
    public void Destroying_and_creating_during_the_callback_pass_is_safe()
    {
        var log = new List<string>();
        var all = new List<GameObject>();
        int updates = 0;
        using var game = TestGame.Bare(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                var go = new GameObject($"O{i}");
                all.Add(go);
                go.AddComponent(new Recorder(log, $"o{i}")
                {
                    OnUpdate = r =>
                    {
                        if (Time.FrameCount != 2) return;
                        updates++;
                        // Every one destroys all, itself included, and leaves a new object behind.
                        foreach (var o in all.ToArray()) GameObject.Destroy(o);
                        // The new object is not in the list being destroyed, so it survives and
                        // has an Update in frame 3.
                        new GameObject("New").AddComponent(new Recorder(log, "new"));
                    },
                    OnDestroyed = r => { if (r.Id == "o0") new GameObject("FromOnDestroy"); },
                });
            }
        });
        game.Driver.Step(2);

        Assert.Equal(1, updates); // the first destroyed the rest before their turn
        Assert.All(all, o => Assert.True(o.IsDestroyed));
        Assert.Equal(5, log.OfFrame(2).Count(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal)));
        Assert.NotNull(GameObject.Find("New"));
        // Made while the destroyed objects were being removed, and it must not be swept away with
        // them.
        Assert.NotNull(GameObject.Find("FromOnDestroy"));
        game.Driver.Step();
        Assert.Contains("3:new.Update", log);
    }

    [Fact]
    public void A_child_moved_out_of_a_destroyed_parent_in_the_same_frame_still_goes()
    {
        GameObject? parent = null, child = null;
        using var game = TestGame.Bare(() =>
        {
            parent = new GameObject("Parent");
            child = new GameObject("Child", parent.Transform);
        });
        // Destroy marks the child along with its parent during the call, so moving it to the root
        // afterwards does not save it.
        GameObject.Destroy(parent);
        child!.Transform.SetParent(null);
        game.Driver.Step();
        Assert.True(parent!.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(game.Host.RootObjects);
    }

    [Fact]
    public void A_delayed_destroy_waits_in_game_time()
    {
        GameObject? bomb = null;
        using var game = TestGame.Bare(() => bomb = new GameObject("Bomb"));
        GameObject.Destroy(bomb, 1f);
        // 30 frames before the pause, then 29 and 1 after it, make the 60 of one game second. The
        // 120 paused frames do not count, and the object is not even marked while the delay runs.
        game.Driver.Step(30);
        Time.TimeScale = 0;
        game.Driver.Step(120);
        Assert.False(bomb!.IsDestroying);
        Time.TimeScale = 1;
        game.Driver.Step(29);
        Assert.False(bomb.IsDestroyed);
        game.Driver.Step();
        Assert.True(bomb.IsDestroyed);
    }
}
