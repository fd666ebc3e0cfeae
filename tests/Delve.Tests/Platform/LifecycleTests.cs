using System.Collections;

namespace Delve.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void A_scene_wakes_once_built_and_starts_in_declared_order_before_the_first_update()
    {
        var log = new List<string>();
        Recorder? minerSeenByHudAwake = null;
        using var game = TestGame.Bare(() =>
        {
            // The HUD is created first, but the miner declares an earlier start-up.
            new GameObject("HUD").AddComponent(new Recorder(log, "hud")
            {
                OnAwake = _ => minerSeenByHudAwake = GameObject.FindObjectOfType<EarlyRecorder>(),
            });
            new GameObject("Miner").AddComponent(new EarlyRecorder(log, "miner"));
        });

        Assert.Equal(["miner.Awake", "miner.OnEnable", "hud.Awake", "hud.OnEnable"], log.OfFrame(0));
        Assert.NotNull(minerSeenByHudAwake);

        game.Driver.Step();
        // 1/60 s is less than one fixed step: the first frame has no FixedUpdate, but every Start precedes every Update.
        Assert.Equal(["miner.Start", "hud.Start", "miner.Update", "hud.Update", "miner.LateUpdate", "hud.LateUpdate"], log.OfFrame(1));

        game.Driver.Step();
        Assert.Equal(["miner.FixedUpdate", "hud.FixedUpdate", "miner.Update", "hud.Update", "miner.LateUpdate", "hud.LateUpdate"], log.OfFrame(2));
        Assert.Single(log, e => e.EndsWith("miner.Start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_wakes_after_its_whole_hierarchy_exists_already_parented_and_placed()
    {
        var log = new List<string>();
        Recorder? barrelSeenInAwake = null;
        Transform? parentInAwake = null;
        Vector3 positionInAwake = default;
        var gun = new Prefab("Gun", () =>
        {
            var root = new GameObject("Gun");
            root.AddComponent(new Recorder(log, "gun")
            {
                OnAwake = r =>
                {
                    barrelSeenInAwake = r.Transform.Find("Barrel")?.GameObject.GetComponent<Recorder>();
                    parentInAwake = r.Transform.Parent;
                    positionInAwake = r.Transform.Position;
                },
            });
            // Added after the root's behaviour: still there when the root wakes.
            new GameObject("Barrel", root.Transform).AddComponent(new Recorder(log, "barrel"));
            return root;
        });
        GameObject? rack = null;
        using var game = TestGame.Bare(() => { rack = new GameObject("Rack"); rack.Transform.Position = new Vector3(1, 1, 0); });

        var made = GameObject.Instantiate(gun, new Vector3(3, 4, 0), rack!.Transform);

        Assert.Equal(["gun.Awake", "gun.OnEnable", "barrel.Awake", "barrel.OnEnable"], log.OfFrame(0));
        Assert.Equal("barrel", barrelSeenInAwake?.Id);
        Assert.Same(rack.Transform, parentInAwake);
        Assert.Equal(new Vector3(3, 4, 0), positionInAwake);
        Assert.Equal(new Vector3(2, 3, 0), made.Transform.LocalPosition);
    }

    [Fact]
    public void A_template_instantiated_in_an_awake_is_awake_when_instantiate_returns()
    {
        var log = new List<string>();
        var shot = new Prefab("Shot", () =>
        {
            var go = new GameObject("Shot");
            go.AddComponent(new Recorder(log, "shot"));
            return go;
        });
        using var game = TestGame.Bare(() =>
        {
            new GameObject("Gun").AddComponent(new Recorder(log, "gun")
            {
                OnAwake = r => { GameObject.Instantiate(shot); r.Journal.Add("instantiated"); },
            });
            new GameObject("Later").AddComponent(new Recorder(log, "later"));
        });

        // The rest of the scene wakes after the template, not in the middle of the Instantiate call.
        Assert.Equal(["0:gun.Awake", "0:shot.Awake", "0:shot.OnEnable", "instantiated", "0:gun.OnEnable", "0:later.Awake", "0:later.OnEnable"], log);
    }

    public enum Spawn { InStart, InFixedUpdate, InUpdate, InLateUpdate, TemplateInUpdate, InRoutine }

    /// <summary>The regular per-frame callbacks of a started behaviour from one frame to another.</summary>
    private static IEnumerable<string> Running(int from, int to) =>
        Enumerable.Range(from, to - from + 1).SelectMany(f => new[] { $"{f}:x.FixedUpdate", $"{f}:x.Update", $"{f}:x.LateUpdate" });

    public static TheoryData<Spawn, string[]> SpawnCases => new()
    {
        // Created in another's Start: it starts in the same start-up pass and updates in that frame.
        { Spawn.InStart, ["1:x.Awake", "1:x.OnEnable", "1:x.Start", "1:x.Update", "1:x.LateUpdate", .. Running(2, 4)] },
        // Frame 2 runs the first fixed step; Start comes right after that step, then that frame's Update.
        { Spawn.InFixedUpdate, ["2:x.Awake", "2:x.OnEnable", "2:x.Start", "2:x.Update", "2:x.LateUpdate", .. Running(3, 4)] },
        // Awake at once, no Update in the frame of creation, Start next frame.
        { Spawn.InUpdate, ["1:x.Awake", "1:x.OnEnable", "2:x.Start", .. Running(2, 4)] },
        { Spawn.InLateUpdate, ["1:x.Awake", "1:x.OnEnable", "2:x.Start", .. Running(2, 4)] },
        { Spawn.TemplateInUpdate, ["1:x.Awake", "1:x.OnEnable", "2:x.Start", .. Running(2, 4)] },
        // A routine resumed in frame 2 runs after the Updates and before the LateUpdates of that frame.
        { Spawn.InRoutine, ["2:x.Awake", "2:x.OnEnable", "3:x.Start", .. Running(3, 4)] },
    };

    [Theory]
    [MemberData(nameof(SpawnCases))]
    public void An_object_created_mid_frame_wakes_at_once_and_starts_before_its_first_update(Spawn when, string[] expected)
    {
        var log = new List<string>();
        var template = new Prefab("X", () =>
        {
            var go = new GameObject("X");
            go.AddComponent(new Recorder(log, "x"));
            return go;
        });
        bool done = false;
        void Make()
        {
            if (done) return;
            done = true;
            if (when == Spawn.TemplateInUpdate) GameObject.Instantiate(template);
            else new GameObject("X").AddComponent(new Recorder(log, "x"));
        }
        IEnumerator Routine()
        {
            yield return null;
            Make();
        }
        using var game = TestGame.Bare(() =>
        {
            new GameObject("Spawner").AddComponent(new Recorder(log, "spawner")
            {
                OnStart = r => { if (when == Spawn.InStart) Make(); else if (when == Spawn.InRoutine) r.StartCoroutine(Routine()); },
                OnFixed = _ => { if (when == Spawn.InFixedUpdate) Make(); },
                OnUpdate = _ => { if (when is Spawn.InUpdate or Spawn.TemplateInUpdate) Make(); },
                OnLate = _ => { if (when == Spawn.InLateUpdate) Make(); },
            });
        });

        game.Driver.Step(4);

        Assert.Equal(expected, log.Of("x"));
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated_and_only_once()
    {
        var log = new List<string>();
        GameObject? box = null;
        using var game = TestGame.Bare(() =>
        {
            box = new GameObject("Box");
            box.SetActive(false);
            box.AddComponent(new Recorder(log, "box"));
            // A child of an inactive object is inactive in the hierarchy even though its own flag is set.
            new GameObject("Lid", box.Transform).AddComponent(new Recorder(log, "lid"));
        });
        game.Driver.Step(3);
        Assert.Empty(log);

        box!.SetActive(true); // between frames 3 and 4
        Assert.Equal(["3:box.Awake", "3:box.OnEnable", "3:lid.Awake", "3:lid.OnEnable"], log);
        game.Driver.Step();
        Assert.Equal(["box.Start", "lid.Start", "box.FixedUpdate", "lid.FixedUpdate", "box.Update", "lid.Update", "box.LateUpdate", "lid.LateUpdate"], log.OfFrame(4));

        log.Clear();
        box.SetActive(false);
        game.Driver.Step(2);
        box.SetActive(true);
        game.Driver.Step();
        // Disabling and enabling again sends OnDisable/OnEnable, never a second Awake or Start.
        Assert.Equal(["4:box.OnDisable", "4:lid.OnDisable", "6:box.OnEnable", "6:lid.OnEnable"], log.Take(4));
        Assert.DoesNotContain(log, e => e.EndsWith("Awake", StringComparison.Ordinal) || e.EndsWith("Start", StringComparison.Ordinal));
        Assert.Contains("7:box.Update", log);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_per_frame_calls_and_starts_only_once_enabled()
    {
        var log = new List<string>();
        Recorder? late = null;
        using var game = TestGame.Bare(() =>
        {
            late = new Recorder(log, "late") { Enabled = false };
            new GameObject("Late").AddComponent(late);
        });
        game.Driver.Step(3);
        Assert.Equal(["0:late.Awake"], log);

        late!.Enabled = true;
        game.Driver.Step();
        Assert.Equal(["0:late.Awake", "3:late.OnEnable", "4:late.Start", "4:late.FixedUpdate", "4:late.Update", "4:late.LateUpdate"], log);
    }

    [Fact]
    public void Per_frame_calls_follow_declared_order_then_creation_order()
    {
        var log = new List<string>();
        using var game = TestGame.Bare(() =>
        {
            new GameObject("A").AddComponent(new Recorder(log, "a"));
            new GameObject("B").AddComponent(new EarlyRecorder(log, "b"));
            new GameObject("C").AddComponent(new Recorder(log, "c"));
            new GameObject("D").AddComponent(new EarlyRecorder(log, "d"));
        });
        game.Driver.Step(2);
        Assert.Equal(["b.FixedUpdate", "d.FixedUpdate", "a.FixedUpdate", "c.FixedUpdate", "b.Update", "d.Update", "a.Update", "c.Update",
            "b.LateUpdate", "d.LateUpdate", "a.LateUpdate", "c.LateUpdate"], log.OfFrame(2));
    }
    /// <summary>An Update of its own and nothing else per frame.</summary>
    private abstract class Updating(List<string> log, string id) : Behaviour
    {
        protected void Write(string what) => log.Add($"{Time.FrameCount}:{id}.{what}");
        protected internal override void Update() => Write("Update");
    }

    /// <summary>Adds a LateUpdate to the Update it inherits.</summary>
    private sealed class LateToo(List<string> log, string id) : Updating(log, id)
    {
        protected internal override void LateUpdate() => Write("LateUpdate");
    }

    [ExecutionOrder(-100)]
    private sealed class EarlyUpdating(List<string> log, string id) : Updating(log, id);

    [ExecutionOrder(-100)]
    private sealed class EarlyFixedOnly(List<string> log, string id) : Behaviour
    {
        protected internal override void FixedUpdate() => log.Add($"{Time.FrameCount}:{id}.FixedUpdate");
    }

    /// <summary>A method that only shares the name hides the callback instead of overriding it: never called.</summary>
    private sealed class Hiding(List<string> log) : Behaviour
    {
        public new void Update() => log.Add($"{Time.FrameCount}:hiding.Update");
    }

    // Each phase calls the kinds that have code for it, inherited or their own, in declared order, then
    // creation order, as behaviours come and go and are switched off and on.
    [Fact]
    public void Each_phase_calls_only_the_kinds_with_code_for_it_in_order_as_they_come_and_go()
    {
        var log = new List<string>();
        LateToo? a = null, c = null;
        EarlyFixedOnly? b = null;
        using var game = TestGame.Bare(() =>
        {
            a = new GameObject("A").AddComponent(new LateToo(log, "a"));
            b = new GameObject("B").AddComponent(new EarlyFixedOnly(log, "b"));
            c = new GameObject("C").AddComponent(new LateToo(log, "c"));
            new GameObject("D").AddComponent(new Hiding(log));
        });
        game.StepFixed(2);
        long frame = game.Host.Time.FrameCount;
        Assert.Equal(["b.FixedUpdate", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate"], log.OfFrame(frame));

        GameObject.Destroy(a!.GameObject);
        GameObject.Destroy(b!);
        c!.Enabled = false;
        game.StepFixed();
        var f = new GameObject("F").AddComponent(new EarlyFixedOnly(log, "f"));
        new GameObject("G").AddComponent(new LateToo(log, "g"));
        new GameObject("H").AddComponent(new EarlyFixedOnly(log, "h"));
        new GameObject("E").AddComponent(new EarlyUpdating(log, "e"));
        c.Enabled = true;
        game.StepFixed(2);
        frame = game.Host.Time.FrameCount;
        Assert.Equal(["f.FixedUpdate", "h.FixedUpdate", "e.Update", "c.Update", "g.Update", "c.LateUpdate", "g.LateUpdate"], log.OfFrame(frame));

        // A behaviour moved to the end of its object by being removed and added again goes after the others.
        GameObject.Destroy(f);
        game.StepFixed();
        f.GameObject.AddComponent(new EarlyFixedOnly(log, "f2"));
        game.StepFixed(2);
        Assert.Equal(["h.FixedUpdate", "f2.FixedUpdate", "e.Update", "c.Update", "g.Update", "c.LateUpdate", "g.LateUpdate"], log.OfFrame(game.Host.Time.FrameCount));
        Assert.DoesNotContain(log, e => e.Contains("hiding"));
    }
}
