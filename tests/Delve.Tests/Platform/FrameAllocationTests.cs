/*
 * Checks that 300 running frames of a populated scene allocate no managed memory on the test's
 * thread. BusyScreen does the script work of each frame and counts it, while the test builds an
 * animated sprite, a tilemap and a canvas of buttons around it and drags a slider. The same run is
 * made twice, first to warm up and then between two readings of the allocation counter. The work
 * counts are checked before the zero, so an idle scene cannot pass.
 */
using System.Collections;

namespace Delve.Tests.Platform;

/// <summary>What a typical screen does every frame: reads input, the camera and the interface, and runs timers.</summary>
public sealed class BusyScreen : Behaviour
{
    /// <summary>
    /// One wait object serves every pass of Timer; creating one inside the loop would itself
    /// allocate during the measured frames.
    /// </summary>
    private static readonly WaitForSeconds Tick = new(0.1f);
    public int Ticks, Repeats, Frames;
    public float Slider;

    protected internal override void Start()
    {
        StartCoroutine(Timer());
        InvokeRepeating(OnRepeat, 0.05f, 0.05f);
    }

    private void OnRepeat() => Repeats++;

    /// <summary>
    /// A pass takes the 0.1 s wait plus one more frame, so Ticks grows by fewer than ten a second.
    /// </summary>
    private IEnumerator Timer()
    {
        while (true)
        {
            yield return Tick; // a shared wait, as game code keeps its waits
            yield return null;
            Ticks++;
        }
    }

    protected internal override void Update()
    {
        Frames++;
        // The results are discarded because only the cost of the calls matters. Without a camera
        // for Camera.Main to find, this line would throw.
        _ = Camera.Main!.WorldToScreenPoint(Transform.Position);
        _ = Input.GetAxisRaw("Horizontal") + (Input.PointerDown ? 1 : 0);
        _ = GameHost.Require().UI.Selected;
        _ = GetComponentInChildren<SpriteRenderer>();
    }
}

public class FrameAllocationTests
{
    [Fact]
    public void A_running_frame_allocates_nothing_with_routines_timers_animation_and_a_pointer_dragging_a_slider()
    {
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite($"f{i}", 1, 1, [0xFFFFFFFFu])).ToArray();
        BusyScreen? screen = null;
        Slider? slider = null;
        using var game = TestGame.Bare(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var miner = new GameObject("Miner");
            screen = miner.AddComponent<BusyScreen>();
            new GameObject("Sprite", new GameObject("Body", miner.Transform).Transform).AddComponent<SpriteRenderer>();
            miner.AddComponent<Animator>().Controller = new AnimatorController("m")
                .State("walk", new AnimationClip("walk", 0.4f, loop: true).Frames("Body/Sprite", frames, 10));
            var map = new GameObject("Map").AddComponent<Tilemap>();
            for (int x = -20; x < 20; x++) map.SetTile(x, -1, new Tile("b", null));

            var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
            for (int i = 0; i < 8; i++)
            {
                var b = GameObject.CreateUI($"Button{i}", canvas.Transform);
                b.RectTransform!.AnchoredPosition = new Vector2(-500 + 120 * i, 250);
                b.AddComponent<Image>();
                b.AddComponent<Button>().AddListener(() => { });
                var label = GameObject.CreateUI("Label", b.Transform);
                label.AddComponent<Text>().Content = "버튼";
            }
            var s = GameObject.CreateUI("Slider", canvas.Transform);
            s.RectTransform!.SizeDelta = new Vector2(400, 40);
            s.AddComponent<Image>();
            slider = s.AddComponent<Slider>();
            slider.MaxValue = 100;
            slider.AddListener(v => screen.Slider = v);
        });
        var driver = game.Driver;
        var r = GameObject.Find("Slider")!.RectTransform!.ScreenRect;
        // Pressed once and not released, so the moves in Run are drags of the slider.
        driver.PressAt(new Vector2(r.X + 1, r.Center.Y));

        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Back and forth along the slider: a drag event and a value change every frame.
                float f = (i % 50) / 50f;
                // f climbs from 0 to 0.98 in 50 steps, then jumps back to 0. The last step, i =
                // 299, leaves it at 0.98, so the slider ends above zero.
                driver.PointerMove(new Vector2(r.X + 1 + f * (r.Width - 2), r.Center.Y));
                driver.Step();
            }
        }
        Run(300); // warm up: first calls, lists growing to their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These counts cover both runs, 600 frames in all, and are read only after the measurement
        // is taken.
        Assert.True(screen!.Ticks > 20 && screen.Repeats > 100 && slider!.Value > 0, "the scene was not doing its work");
        Assert.Equal(0, allocated);
    }
}
