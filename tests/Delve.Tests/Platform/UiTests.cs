/*
 * Exercises the UI by laying out canvases, aiming a simulated pointer at them and comparing what
 * handlers heard with exact lists. Scenes are built in the callback given to TestGame.Bare, and
 * the tests step a frame before reading layout or hits. MakeCanvas, Box and At supply the pieces:
 * scenes are laid out around the centre of a 1280 x 720 space, and At turns such a point into a
 * screen point at scale 1. Layers returns a scene that has not been stepped; MovePad and
 * ThreeButtons step once themselves and hand the running game to the caller, which has to dispose
 * it.
 */
namespace Delve.Tests.Platform;

/// <summary>Writes every pointer event it gets, with the name and tag of the element under the pointer.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Kept in the order of arrival, because tests compare the whole list: an extra, missing or
    /// reordered event fails them. A test that makes two gestures clears it in between.
    /// </summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// Reads the target from the event rather than this object's own name, so a probe on a parent
    /// reports which child the pointer was over. With no target the result is "-", as when a drag
    /// leaves the pad.
    /// </summary>
    private static string Under(PointerEventData e) => e.CurrentTarget is { } t ? $"{t.Name}#{t.Tag}" : "-";

    public void OnPointerDown(PointerEventData e) => Events.Add($"down {Under(e)}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up {Under(e)}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click {Under(e)}");
    public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {Under(e)}");
    public void OnDrag(PointerEventData e) => Events.Add($"drag {Under(e)}");
    public void OnEndDrag(PointerEventData e) => Events.Add($"end {Under(e)}");
}

public class UiTests
{
    /// <summary>
    /// A higher order lies nearer the player whichever canvas was made first. A blocking canvas
    /// stops the pointer even with nothing drawn on it.
    /// </summary>
    private static Canvas MakeCanvas(string name, int order = 0, bool blocks = false)
    {
        var canvas = GameObject.CreateUI(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.BlocksAllInput = blocks;
        return canvas;
    }

    /// <summary>An image centred at a point of the 1280 x 720 reference space (origin at its centre).</summary>
    private static GameObject Box(string name, Component parent, float x, float y, float w, float h, bool raycast = true, string tag = "Untagged")
    {
        // Taking any Component as parent lets boxes nest under a canvas or another box. The
        // position counts from the parent's centre: Badge at (0, 50) inside Front at (50, 0) ends
        // up centred at (50, 50).
        var go = GameObject.CreateUI(name, parent.Transform);
        go.Tag = tag;
        var rt = go.RectTransform!;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        // With raycast false the image stays in the scene but the pointer passes to whatever lies
        // beneath it.
        go.AddComponent<Image>().RaycastTarget = raycast;
        return go;
    }

    /// <summary>A screen point from reference coordinates around the centre, at 1280 x 720.</summary>
    private static Vector2 At(float x, float y) => new(640 + x, 360 + y);

    /// <summary>
    /// Compares to three decimals, since products with scales such as 0.8 are not exact in floats.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the rest is split evenly. 1024 x 768
    /// gives min(0.8, 1.067) = 0.8, so the picture is 576 high and (768 - 576) / 2 = 96 remains on
    /// each side. 2560 x 1080 gives 1.5, a width of 1920 and bars of 320.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1024, 768, 0.8f, 0f, 96f)]      // 4:3: bars above and below
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]    // ultra-wide: bars at the sides
    public void Canvases_fit_the_reference_space_into_the_screen_centred_and_anchors_place_elements(int w, int h, float scale, float rx, float ry)
    {
        // Assigned inside the scene callback and read after it has run, hence nullable here and
        // "!" in the assertions.
        GameObject? corner = null, topRight = null, stretched = null, half = null;
        Canvas? canvas = null;
        using var game = TestGame.Bare(() =>
        {
            canvas = MakeCanvas("Canvas");
            corner = GameObject.CreateUI("Corner", canvas.Transform);
            var c = corner.RectTransform!;
            // Anchors and pivot in the bottom-left corner make the position the offset between the
            // two bottom-left corners, with y counting upwards.
            c.AnchorMin = c.AnchorMax = c.Pivot = Vector2.Zero;
            c.AnchoredPosition = new Vector2(10, 20);
            c.SizeDelta = new Vector2(200, 100);
            topRight = GameObject.CreateUI("TopRight", canvas.Transform);
            var t = topRight.RectTransform!;
            // Here the offset runs between the top-right corners, so it is negative. The left edge
            // is 1280 - 10 - 50 = 1220 and the bottom edge 720 - 20 - 60 = 640.
            t.AnchorMin = t.AnchorMax = t.Pivot = Vector2.One;
            t.AnchoredPosition = new Vector2(-10, -20);
            t.SizeDelta = new Vector2(50, 60);
            stretched = GameObject.CreateUI("Stretched", canvas.Transform);
            // The margins fix the size: 1280 - 10 - 30 = 1240 wide and 720 - 20 - 40 = 660 high.
            stretched.RectTransform!.Stretch(left: 10, bottom: 20, right: 30, top: 40);
            half = GameObject.CreateUI("RightHalf", corner.Transform);
            var r = half.RectTransform!;
            // Anchors that span a range take their size from the parent, and a SizeDelta of zero
            // adds nothing. Half of Corner's 200 gives a width of 100, starting at 10 + 100 = 110.
            r.AnchorMin = new Vector2(0.5f, 0);
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });
        // The size is set after the scene exists, so the rects below must follow a change of
        // screen and not just the size at creation.
        game.Host.SetScreenSize(w, h);
        game.Driver.Step();

        Assert.Equal(scale, game.Host.UI.Scale, 5);
        Assert.Equal(scale, canvas!.ScaleFactor, 5);
        AssertRect(new Rect(rx, ry, 1280 * scale, 720 * scale), game.Host.UI.ReferenceRect);
        AssertRect(new Rect(rx, ry, 1280 * scale, 720 * scale), canvas.GameObject.RectTransform!.ScreenRect);
        AssertRect(new Rect(rx + 10 * scale, ry + 20 * scale, 200 * scale, 100 * scale), corner!.RectTransform!.ScreenRect);
        AssertRect(new Rect(rx + 1220 * scale, ry + 640 * scale, 50 * scale, 60 * scale), topRight!.RectTransform!.ScreenRect);
        AssertRect(new Rect(rx + 10 * scale, ry + 20 * scale, 1240 * scale, 660 * scale), stretched!.RectTransform!.ScreenRect);
        AssertRect(new Rect(rx + 110 * scale, ry + 20 * scale, 100 * scale, 100 * scale), half!.RectTransform!.ScreenRect);
        Assert.Equal(new Vector2(rx + 640 * scale, ry + 360 * scale), game.Driver.ScreenOf("Canvas"));
    }

    /// <summary>
    /// Popup (order 5, made first) over Low (order 0): Back, then Front over it with Icon (no raycast) and
    /// Badge inside; Popup overlaps Front's right side.
    /// </summary>
    private static TestGame Layers() => TestGame.Bare(() =>
    {
        // Popup covers x 100 to 200, where Front (-100 to 200) and Back lie too. Making High first
        // means creation order alone would put Popup at the bottom.
        var high = MakeCanvas("High", order: 5);
        Box("Popup", high, 150, 0, 100, 100);
        var low = MakeCanvas("Low");
        Box("Back", low, 0, 0, 600, 400);
        var front = Box("Front", low, 50, 0, 300, 200);
        // Sits at (50 - 100, 0) = (-50, 0) and covers x -75 to -25, so the point (-50, 0) tests
        // falling through it while (-50, -50) misses it.
        Box("Icon", front.Transform, -100, 0, 50, 50, raycast: false);
        Box("Badge", front.Transform, 0, 50, 40, 40);
    });

    [Theory]
    [InlineData(-250f, 0f, "Back")]     // only Back there
    [InlineData(-50f, -50f, "Front")]   // the later sibling is over the earlier one
    [InlineData(-50f, 0f, "Front")]     // Icon is no raycast target: the pointer falls through to Front
    [InlineData(50f, 50f, "Badge")]     // a child is over its parent
    [InlineData(160f, 0f, "Popup")]     // the canvas with the higher order wins though it was made first
    [InlineData(500f, 300f, null)]      // nothing
    public void The_pointer_hits_the_topmost_raycast_target(float x, float y, string? expected)
    {
        using var game = Layers();
        game.Driver.Step();
        Assert.Equal(expected, game.Host.UI.Raycast(At(x, y))?.Name);
    }

    [Fact]
    public void Hidden_disabled_and_inactive_targets_let_the_pointer_through()
    {
        using var game = Layers();
        game.Driver.Step();
        // No frame runs between these changes and the raycasts, so a hit test has to read the
        // current state and not a list kept from the last step.
        GameObject.Find("Popup")!.SetActive(false);
        Assert.Equal("Front", game.Host.UI.Raycast(At(160, 0))?.Name);
        GameObject.Find("Front")!.GetComponent<Image>()!.Enabled = false;
        Assert.Equal("Back", game.Host.UI.Raycast(At(-50, -50))?.Name);
        Assert.Equal("Badge", game.Host.UI.Raycast(At(50, 50))?.Name); // its children still count
        // Deactivating an object takes its whole subtree out of the hit test, unlike disabling one
        // image, which left Badge in place.
        GameObject.Find("Low")!.SetActive(false);
        Assert.Null(game.Host.UI.Raycast(At(-250, 0)));
    }

    /// <summary>A move pad: the handler sits on the pad, the pointer hits its two tagged halves.</summary>
    private static (TestGame, PointerProbe) MovePad()
    {
        PointerProbe? probe = null;
        var game = TestGame.Bare(() =>
        {
            var canvas = MakeCanvas("Canvas");
            // The pad is no target itself, so the probe gets events only when they climb from a
            // half to its parent. The halves are centred at (-450, -200) and (-350, -200).
            var pad = Box("Pad", canvas, -400, -200, 200, 100, raycast: false);
            probe = pad.AddComponent<PointerProbe>();
            Box("Left", pad.Transform, -50, 0, 100, 100, tag: "LeftMove");
            Box("Right", pad.Transform, 50, 0, 100, 100, tag: "RightMove");
        });
        game.Driver.Step();
        return (game, probe!);
    }

    /// <summary>
    /// The press is at (-450, -200), on Left, and the moves follow. The first move gives both a
    /// begin and a drag, already naming the new element. On release the order is up, click, end,
    /// and a drag that comes back to Left still clicks.
    /// </summary>
    public static TheoryData<string, (float x, float y)[], string[]> Gestures => new()
    {
        {
            "tap", [],
            ["down Left#LeftMove", "up Left#LeftMove", "click Left#LeftMove"]
        },
        {
            "slide to the other half and back", [(-350, -200), (-450, -200)],
            ["down Left#LeftMove", "begin Right#RightMove", "drag Right#RightMove", "drag Left#LeftMove",
             "up Left#LeftMove", "click Left#LeftMove", "end Left#LeftMove"]
        },
        {
            // Released off the pad: no click; the element under the pointer is nothing.
            "slide off the pad", [(-350, -200), (0, 0)],
            ["down Left#LeftMove", "begin Right#RightMove", "drag Right#RightMove", "drag -", "up -", "end -"]
        },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Pointer_events_reach_the_handler_on_an_ancestor_with_the_element_under_the_pointer(string gesture, (float x, float y)[] moves, string[] expected)
    {
        // The gesture's name only labels the test case; the discard marks it as used.
        _ = gesture;
        var (game, probe) = MovePad();
        using var _g = game;
        game.Driver.PressAt(At(-450, -200));
        foreach (var (x, y) in moves) game.Driver.DragTo(At(x, y));
        game.Driver.ReleasePointer();
        // Further frames after the release would expose events that are repeated or come late.
        game.Driver.Step(2);
        Assert.Equal(expected, probe.Events);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_a_click_and_holding_still_is_no_drag()
    {
        var (game, probe) = MovePad();
        using var _g = game;
        // PointerDown and PointerUp run no frame of their own, so the single Step has to handle
        // both. PressAt and ReleasePointer below do get processed before they return.
        game.Driver.PointerDown(At(-350, -200));
        game.Driver.PointerUp();
        game.Driver.Step();
        Assert.Equal(["down Right#RightMove", "up Right#RightMove", "click Right#RightMove"], probe.Events);

        probe.Events.Clear();
        game.Driver.PressAt(At(-350, -200));
        // Ten frames with an unmoved pointer must add neither a begin nor a drag.
        game.Driver.Step(10);
        game.Driver.ReleasePointer();
        Assert.Equal(["down Right#RightMove", "up Right#RightMove", "click Right#RightMove"], probe.Events);
    }

    /// <summary>
    /// The returned list holds the number of the selected button at each click, or -1 if nothing
    /// with a Mark was selected. Pass a list to record also the selection that Update sees in the
    /// frame of a press.
    /// </summary>
    private static (TestGame, List<int>) ThreeButtons(List<string>? selectedInUpdate = null)
    {
        var pressed = new List<int>();
        var game = TestGame.Bare(() =>
        {
            var canvas = MakeCanvas("Canvas");
            for (int i = 0; i < 3; i++)
            {
                // Centres at -200, 0 and 200 with a width of 150 leave gaps of 50, so no press can
                // touch two buttons.
                var go = Box($"B{i}", canvas, -200 + 200 * i, 0, 150, 80);
                go.AddComponent<Mark>().Number = i;
                // The label covers its whole button, so it must let the pointer through for the
                // button's own image to be hit.
                var label = Box($"Label{i}", go.Transform, 0, 0, 150, 80, raycast: false);
                label.AddComponent<Text>().Content = $"{i}";
                // One handler for all three: it asks which one was just pressed.
                go.AddComponent<Button>().AddListener(() =>
                    pressed.Add(GameHost.Require().UI.Selected?.GetComponent<Mark>()?.Number ?? -1));
            }
            if (selectedInUpdate != null)
                new GameObject("Watcher").AddComponent(new Recorder([], "w")
                {
                    OnUpdate = _ => { if (Input.PointerDown) selectedInUpdate.Add(GameHost.Require().UI.Selected?.Name ?? "-"); },
                });
        });
        game.Driver.Step();
        return (game, pressed);
    }

    [Fact]
    public void A_shared_click_handler_reads_which_button_was_pressed_from_the_selection()
    {
        var seenInUpdate = new List<string>();
        var (game, pressed) = ThreeButtons(seenInUpdate);
        using var _g = game;

        // The order 2, 0, 1 differs from the order of creation, so a handler that ignored the
        // selection could not pass by chance.
        Assert.True(game.Driver.Click("B2"));
        Assert.True(game.Driver.Click("B0"));
        Assert.True(game.Driver.Click("B1"));
        Assert.Equal([2, 0, 1], pressed);
        // Per-frame code of the press frame already sees the new selection.
        Assert.Equal(["B2", "B0", "B1"], seenInUpdate);
        Assert.Equal("B1", game.Host.UI.Selected?.Name);

        // The buttons reach only 40 above the centre. A press on empty space clears the selection,
        // which had outlived the last release.
        game.Driver.PressAt(At(0, 300)); // on nothing
        Assert.Null(game.Host.UI.Selected);
        game.Driver.ReleasePointer();
        Assert.Equal(3, pressed.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_not_clicked_nor_selected_nor_pressed()
    {
        var (game, pressed) = ThreeButtons();
        using var _g = game;
        var b1 = GameObject.Find("B1")!.GetComponent<Button>()!;
        b1.Interactable = false;

        // Nothing was selected before this press, so the null below shows that the refused press
        // selected nothing.
        game.Driver.PressOn("B1");
        Assert.False(b1.IsPressed);
        Assert.Null(game.Host.UI.Selected);
        Assert.Equal(b1.DisabledColor, b1.CurrentTint);
        game.Driver.ReleasePointer();
        Assert.Empty(pressed);

        b1.Interactable = true;
        game.Driver.PressOn("B1");
        Assert.True(b1.IsPressed);
        Assert.Equal(b1.PressedColor, b1.CurrentTint);
        game.Driver.ReleasePointer();
        Assert.False(b1.IsPressed);
        Assert.Equal([1], pressed);

        // Pressing one button and letting go over another clicks neither.
        game.Driver.PressOn("B0");
        // The press belongs to B0 and the release to B2. The list still holds just the earlier 1,
        // so a click needs both on the same button.
        game.Driver.DragTo(game.Driver.ScreenOf("B2"));
        game.Driver.ReleasePointer();
        Assert.Equal([1], pressed);
    }

    [Fact]
    public void A_press_that_began_before_a_button_appeared_or_changed_does_not_click_it()
    {
        var (game, pressed) = ThreeButtons();
        using var _g = game;
        var d = game.Driver;
        var b1 = GameObject.Find("B1")!;

        // Shown again while the pointer is held on it (a button that appears where another was).
        d.PressOn("B1");
        // The button is hidden for one frame and is back under the held pointer before the
        // release. Hiding must therefore cancel the press for good.
        b1.SetActive(false);
        d.Step();
        b1.SetActive(true);
        d.ReleasePointer();
        Assert.Empty(pressed);

        // The same button turned into another action under a held press.
        d.PressOn("B1");
        // Rearm drops the held press while the button stays visible, for a button whose meaning
        // changes in place.
        b1.GetComponent<Button>()!.Rearm();
        d.ReleasePointer();
        Assert.Empty(pressed);

        // The next press is the player's own: it clicks.
        Assert.True(d.Click("B1"));
        Assert.Equal([1], pressed);
    }

    [Fact]
    public void A_button_hidden_while_held_comes_back_released()
    {
        var (game, pressed) = ThreeButtons();
        using var _g = game;
        var b0 = GameObject.Find("B0")!;
        game.Driver.PressOn("B0");
        Assert.True(b0.GetComponent<Button>()!.IsPressed);
        // The release happens while the button is inactive, so the button cannot rely on it to
        // clear its pressed state; being hidden has to do that.
        b0.SetActive(false); // its panel closed on the press
        game.Driver.ReleasePointer();
        b0.SetActive(true);
        Assert.False(b0.GetComponent<Button>()!.IsPressed);
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_blocking_canvas_stops_all_input_below_it_but_not_above_it()
    {
        int clicks = 0, skips = 0;
        Canvas? curtain = null;
        using var game = TestGame.Bare(() =>
        {
            var ui = MakeCanvas("UI");
            Box("Door", ui, 0, 0, 200, 100).AddComponent<Button>().AddListener(() => clicks++);
            curtain = MakeCanvas("Curtain", order: 10, blocks: true); // nothing drawn, still blocks
            var ad = MakeCanvas("Ad", order: 20);
            Box("Skip", ad, 500, 300, 100, 60).AddComponent<Button>().AddListener(() => skips++);
        });
        game.Driver.Step();

        // Click reports whether the element could be reached: false for Door under the curtain,
        // true for Skip above it.
        Assert.False(game.Driver.Click("Door"));
        Assert.Equal(0, clicks);
        Assert.True(game.Host.UI.InputBlocked);
        // The hit is the canvas object itself, as the curtain has no image that could be found.
        Assert.Equal("Curtain", game.Host.UI.Raycast(game.Driver.ScreenOf("Door"))?.Name);
        Assert.True(game.Host.UI.PointerOverUI); // the world under the curtain does not get the pointer either
        Assert.True(game.Driver.Click("Skip"));
        Assert.Equal(1, skips);

        // Blocking ends at once, without a frame in between.
        curtain!.GameObject.SetActive(false);
        Assert.False(game.Host.UI.InputBlocked);
        Assert.True(game.Driver.Click("Door"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_slider_pressed_and_dragged_takes_whole_number_values_from_the_pointer()
    {
        Slider? slider = null;
        RectTransform? fill = null;
        var values = new List<float>();
        using var game = TestGame.Bare(() =>
        {
            var canvas = MakeCanvas("Canvas");
            var go = Box("Volume", canvas, 0, 0, 200, 20);
            // Starts with no size and no raycast; the slider shows its value by moving the fill's
            // right anchor, from 0 at the minimum to 1 at the maximum.
            fill = Box("Fill", go.Transform, 0, 0, 0, 0, raycast: false).RectTransform;
            slider = go.AddComponent<Slider>();
            slider.MinValue = 0;
            slider.MaxValue = 10;
            slider.WholeNumbers = true;
            slider.FillRect = fill;
            // Records changes only, so the list shows both the rounded values and how often
            // listeners were called.
            slider.AddListener(values.Add);
        });
        game.Driver.Step();
        var r = GameObject.Find("Volume")!.RectTransform!.ScreenRect;
        // Turns a fraction of the slider's width into a screen point. The rect runs from 540 to
        // 740, so 0.25 falls on exactly 590 and gives a true tie at 2.5.
        Vector2 Along(float f) => new(r.X + f * r.Width, r.Center.Y);

        game.Driver.PressAt(Along(0.37f));   // 3.7 -> 4
        game.Driver.DragTo(Along(0.25f));    // 2.5 -> 2 (ties to even)
        game.Driver.DragTo(Along(0.81f));    // 8.1 -> 8
        game.Driver.DragTo(Along(0.83f));    // still 8: no change, no call
        // A held slider keeps following the pointer outside its rect, and the value is clamped:
        // 1.6 would be 16 but gives 10.
        game.Driver.DragTo(Along(1.6f) + new Vector2(0, 200)); // far off to the right and above: the end
        Assert.Equal(1f, fill!.AnchorMax.X);
        game.Driver.DragTo(Along(-0.5f));    // far off to the left: the start
        game.Driver.ReleasePointer();

        Assert.Equal([4f, 2f, 8f, 10f, 0f], values);
        Assert.Equal(0f, slider!.Value);
        Assert.Equal(0f, fill.AnchorMax.X);

        // A slider that is not interactable ignores the pointer, but code can still set it: 7.4 is
        // rounded to 7 and no listener is called, so the count stays at 5.
        slider.Interactable = false;
        game.Driver.PressAt(Along(0.9f));
        game.Driver.ReleasePointer();
        Assert.Equal(0f, slider.Value);
        slider.SetValueWithoutNotify(7.4f);
        Assert.Equal(7f, slider.Value);
        Assert.Equal(5, values.Count);
    }
}
