namespace Delve;

/// <summary>
/// The scene curtain: a black image over the whole screen on a canvas above every scene, and its animation.
/// Closing and opening each last one second at speed 1 (the director sets the speed to 1 / the time it
/// wants); the opening's last moment calls <c>FadeEnd</c>, which hands the screen back to the player.
/// </summary>
public static class Curtain
{
    /// <summary>
    /// Above every scene's canvases; below the ad controller's panel (950), the quit panel (1000) and the ad
    /// itself, which must stay usable whatever the curtain is doing.
    /// </summary>
    public const int SortingOrder = 900;

    public const string Closed = "Closed", Closing = "Closing", Opening = "Opening", Open = "Open";

    private static readonly Color Black = Color.FromHex("#07060b");

    /// <summary>The curtain image under the canvas: stretched over everything, not catching presses until told to.</summary>
    public static Image BuildImage(Transform canvas)
    {
        var go = GameObject.CreateUI("Blind", canvas);
        go.RectTransform!.Stretch();
        var image = go.AddComponent<Image>();
        image.Color = Black;
        image.RaycastTarget = false;
        return image;
    }

    public static AnimatorController Controller()
    {
        var closed = new AnimationClip("BlindClosed", 0, loop: false).Track((go, _) => SetAlpha(go, 1));
        var closing = new AnimationClip("BlindClosing", 1, loop: false).Track((go, t) => SetAlpha(go, t));
        var opening = new AnimationClip("BlindOpening", 1, loop: false).Track((go, t) => SetAlpha(go, 1 - t)).Event(1, "FadeEnd");
        var open = new AnimationClip("BlindOpen", 0, loop: false).Track((go, _) => SetAlpha(go, 0));

        // The game starts behind a closed curtain, which the director opens at once.
        var c = new AnimatorController("Blind").Bool("isFadeOn", "isFadeOff");
        c.State(Closed, closed).State(Closing, closing).State(Opening, opening).State(Open, open);
        c.Transition(null, Closing, a => a.GetBool("isFadeOn") && !a.IsInState(Closed));
        c.Transition(Closing, Closed, exitTime: 1);
        c.Transition(null, Opening, a => a.GetBool("isFadeOff") && !a.GetBool("isFadeOn"));
        c.Transition(Opening, Open, exitTime: 1);
        return c;
    }

    private static void SetAlpha(GameObject go, float alpha)
    {
        var image = go.GetComponentInChildren<Image>();
        if (image != null) image.Color = image.Color.WithAlpha(Math.Clamp(alpha, 0, 1));
    }
}
