/*
 * Checks how copies of a Prefab are spawned, kept after Destroy and handed out again. A destroyed
 * copy is switched off at the end of the frame, and the next GameObject.Spawn of the same template
 * returns that object with its template state restored. The tests spoil a copy in many ways before
 * destroying it, then compare the returned one with a new one in state, in update order and in
 * contacts. They also cover copies that must be destroyed for good, and a reuse that happens while
 * animators run. Destroy takes effect in a step, so each check of a destroyed copy follows one.
 */
using System.Collections;

namespace Delve.Tests.Platform;

/// <summary>Fires a kept shot when its animation says so (as the shooting slime does).</summary>
public sealed class Gun : Behaviour
{
    public Prefab? Shot;
    /// <summary>
    /// Called by name, from the "Fire" event on the clip of the gun's animator.
    /// </summary>
    public void Fire() => GameObject.Spawn(Shot!, Vector3.Zero);
}

/// <summary>Spawned copies: destroyed, they are kept and the next Spawn of the template takes them back as new.</summary>
public class SpawnTests
{
    private static readonly Sprite Red = new("red", 1, 1, [0xFF0000FFu]), Blue = new("blue", 1, 1, [0x0000FFFFu]);

    /// <summary>A shot: a behaviour, a sprite, a trigger, an animator of two states, a body and a glow child.</summary>
    private static Prefab Shot(List<string> log) => new("Shot", () =>
    {
        var go = new GameObject("Shot") { Tag = "Shot" };
        go.AddComponent(new Recorder(log, "shot"));
        go.AddComponent<SpriteRenderer>().Sprite = Red;
        PhysicsScene.Box(go, new Vector2(0.4f, 0.4f), trigger: true);
        go.AddComponent<Rigidbody2D>().GravityScale = 0;
        // The controller starts in "fly", its first state, so a copy found in "burst" or with
        // "hit" set still carries something of an earlier life.
        go.AddComponent<Animator>().Controller = new AnimatorController("shot").Bool("hit")
            .State("fly", new AnimationClip("fly", 1, loop: true).Frames("", [Red], 1))
            .State("burst", new AnimationClip("burst", 1, loop: false).Frames("", [Blue], 1));
        // The child lets the tests check that a reuse restores the whole hierarchy, and that a
        // copy missing a part is not kept.
        new GameObject("Glow", go.Transform).AddComponent<SpriteRenderer>();
        return go;
    });

    [Fact]
    public void A_destroyed_copy_comes_back_from_the_next_spawn_as_a_new_one_with_nothing_of_its_last_life()
    {
        var log = new List<string>();
        var shot = Shot(log);
        using var game = TestGame.Bare(() => new GameObject("Container"));
        var container = GameObject.Find("Container")!.Transform;
        var first = GameObject.Spawn(shot, new Vector3(1, 0, 0), container);
        // This is frame 1 in the log. The step that carries out the destroy is frame 2, and the
        // first step after the reuse is frame 3.
        game.Driver.Step();

        // Its last life: changed all over, a routine and a delayed call running, a timed destroy pending.
        var r = first.GetComponent<Recorder>()!;
        int ticks = 0, invoked = 0;
        // Never ends by itself, so ticks stops growing only if the destroy stops the routine.
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        r.StartCoroutine(Tick());
        r.Invoke(() => invoked++, 0.5f);
        first.Transform.LocalScale = new Vector3(-1, 1, 1);
        first.GetComponent<SpriteRenderer>()!.Color = Color.Black;
        first.GetComponent<BoxCollider2D>()!.Size = Vector2.One;
        first.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3, 0);
        var animator = first.GetComponent<Animator>()!;
        animator.SetBool("hit", true);
        animator.Play("burst");
        first.Transform.Find("Glow")!.GameObject.SetActive(false);
        first.Layer = 5;
        // Two destroys are pending: the second takes the copy in the coming step, while the timed
        // one would fall due two seconds on, inside the copy's next life.
        GameObject.Destroy(first, 2f);
        GameObject.Destroy(first);
        game.Driver.Step();

        // Kept means inactive but not destroyed: OnDisable was heard and OnDestroy was not.
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        Assert.Contains("shot.OnDisable", log.OfFrame(2));
        Assert.DoesNotContain(log, e => e.EndsWith("OnDestroy", StringComparison.Ordinal));
        Assert.Empty(container.GameObject.GetComponentsInChildren<Recorder>());

        // Something made meanwhile: a new copy would update after it.
        new GameObject("Later", container).AddComponent(new Recorder(log, "later"));
        var again = GameObject.Spawn(shot, new Vector3(2, 0, 0), container);

        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(2, 0, 0), again.Transform.Position);
        // A reused copy goes to the end of its parent's children, behind "Later", where a new one
        // would be.
        Assert.Same(again.Transform, container.GetChild(container.ChildCount - 1));
        Assert.Equal(new Vector3(1, 1, 1), again.Transform.LocalScale);
        Assert.Equal(Color.White, again.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(new Vector2(0.4f, 0.4f), again.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(Vector2.Zero, again.GetComponent<Rigidbody2D>()!.Velocity);
        // The animator fetched in the last life can still be asked, because the reuse returns the
        // same components and not only the same object.
        Assert.Equal("fly", animator.CurrentStateName);
        Assert.False(animator.GetBool("hit"));
        Assert.True(again.Transform.Find("Glow")!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, again.Layer);

        int ticksAtReuse = ticks;
        game.Driver.Step();
        // Started again, after the behaviour made meanwhile, and awake only once in all.
        Assert.Equal(["shot.OnDisable", "later.Awake", "later.OnEnable", "shot.OnEnable"], log.OfFrame(2)[^4..]);
        // The shot's behaviour is the older one, yet it comes after "later" in each phase, so the
        // reuse has to move it to the end of the update order and let Start run again.
        Assert.Equal(["later.Start", "shot.Start", "later.FixedUpdate", "shot.FixedUpdate", "later.Update", "shot.Update", "later.LateUpdate", "shot.LateUpdate"],
            log.OfFrame(3));
        Assert.Single(log, e => e.EndsWith("shot.Awake", StringComparison.Ordinal));

        // Three seconds pass both the delayed call at 0.5 and the timed destroy at 2, so either
        // would show if it had outlived the destroy.
        game.Driver.StepSeconds(3);
        Assert.Equal(ticksAtReuse, ticks);
        Assert.Equal(0, invoked);
        Assert.True(again.ActiveInHierarchy, "the last life's timed destroy took the new one");
    }

    [Theory]
    [InlineData(0f, new[] { "Enter@0:Player", "Enter@1:Player", "Stay@2:Player", "Stay@3:Player" })] // where it was spent: a new contact
    [InlineData(5f, new[] { "Enter@0:Player" })] // away: the last life's contact ends without an Exit
    public void A_copy_taken_back_meets_what_it_touched_in_its_last_life_anew(float x, string[] contacts)
    {
        var shot = new Prefab("Shot", () =>
        {
            var go = new GameObject("Shot");
            PhysicsScene.Box(go, new Vector2(0.4f, 0.4f), trigger: true);
            go.AddComponent<ContactLog>();
            return go;
        });
        using var game = TestGame.Bare(() => PhysicsScene.Body("Miner", Vector2.Zero, Vector2.One, BodyType.Kinematic, tag: "Player"));
        var first = GameObject.Spawn(shot, Vector3.Zero);
        var log = first.GetComponent<ContactLog>()!;
        // Destroys the copy from inside its first Enter, so its life ends while the contact is
        // still open.
        log.OnEnter = _ => GameObject.Destroy(first);
        game.StepFixed();
        // Cleared before the copy comes back, so that its next Enter does not destroy it again.
        log.OnEnter = null;

        // Taken back before the next physics step.
        Assert.Same(first, GameObject.Spawn(shot, new Vector3(x, 0, 0)));
        game.StepFixed(3);

        // The same ContactLog serves both lives, so the list spans them: Enter@0 belongs to the
        // first and the rest to the second. At x = 5 the shot's box begins at 4.8, far from the
        // miner's edge at 0.5.
        Assert.Equal(contacts, log.Contacts());
    }

    [Fact]
    public void A_copy_that_goes_with_its_parent_or_lost_a_part_or_is_destroyed_while_kept_goes_for_good()
    {
        var shot = Shot(new List<string>());
        using var game = TestGame.Bare(() => new GameObject("Container"));
        var container = GameObject.Find("Container")!;

        var withParent = GameObject.Spawn(shot, Vector3.Zero, container.Transform);
        // The copy and its parent are destroyed in the same frame, and the parent takes the copy
        // with it, although the copy alone would have been kept.
        GameObject.Destroy(withParent);
        GameObject.Destroy(container);
        game.Driver.Step();
        Assert.True(withParent.IsDestroyed);

        var broken = GameObject.Spawn(shot, Vector3.Zero);
        Assert.NotSame(withParent, broken);
        GameObject.Destroy(broken.Transform.Find("Glow")!.GameObject);
        // This step carries out the loss of the glow before the copy itself is destroyed, so the
        // copy is already incomplete when it is decided whether to keep it.
        game.Driver.Step();
        GameObject.Destroy(broken);
        game.Driver.Step();
        Assert.True(broken.IsDestroyed);

        var kept = GameObject.Spawn(shot, Vector3.Zero);
        Assert.NotSame(broken, kept);
        // The copy has its glow, so it was built from the template and is not the broken one
        // patched up.
        Assert.NotNull(kept.Transform.Find("Glow"));
        GameObject.Destroy(kept);
        game.Driver.Step();
        Assert.False(kept.IsDestroyed);
        // Destroyed again through an old reference while it waits: gone, and not handed out.
        GameObject.Destroy(kept);
        game.Driver.Step();
        Assert.True(kept.IsDestroyed);
        var next = GameObject.Spawn(shot, Vector3.Zero);
        Assert.NotSame(kept, next);
        Assert.True(next.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_taken_back_by_an_animation_event_leaves_every_other_animator_its_frame()
    {
        var shot = Shot(new List<string>());
        using var game = TestGame.Bare(() => { });
        // The kept shot's animator is older than the gun's, and the watch's comes after both.
        var kept = GameObject.Spawn(shot, Vector3.Zero);
        game.Driver.Step();
        GameObject.Destroy(kept);
        // After this step the shot is kept and its animator is idle, ready for the gun to take it
        // back.
        game.Driver.Step();
        var gun = new GameObject("Gun");
        gun.AddComponent<Gun>().Shot = shot;
        // The event lies 0.05 s into a looping clip of 0.1 s, which is 3 frames at 60 a second, so
        // the first shot falls well within the 30 steps. That one takes the kept copy back.
        gun.AddComponent<Animator>().Controller = new AnimatorController("gun")
            .State("fire", new AnimationClip("fire", 0.1f, loop: true).Frames("", [Red], 10).Event(0.05f, "Fire"));
        var watch = new GameObject("Watch").AddComponent<Animator>();
        // The clip lasts 100 s, so the time read at the end has not wrapped round.
        watch.Controller = new AnimatorController("watch").State("run", new AnimationClip("run", 100, loop: true).Frames("", [Red], 1));

        game.Driver.Step(30);

        Assert.True(kept.ActiveInHierarchy, "the gun did not take the kept shot back");
        // Thirty frames make 0.5 s. An animator passed over once would show 29/60, about 0.483,
        // and one advanced twice in a frame 31/60, both far outside the tolerance.
        Assert.Equal(30 / 60f, watch.StateTime, 1e-4f);
    }
}
