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

    /// <summary>The curtain image under the canvas: stretched over everything, not catching presses until told to.</summary>
    public static Image BuildImage(Transform canvas)
    {
        var go = Ui.Fill(ScreenArt.CurtainImageName, canvas);
        var image = go.AddComponent<Image>();
        image.Sprite = ScreenArt.Curtain;
        image.Color = Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The curtain's closing and opening, made with the rest of the game's art.</summary>
    public static AnimatorController Controller() => ScreenArt.CurtainController();
}
