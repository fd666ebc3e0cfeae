namespace Delve.Platform;

/// <summary>
/// Drives a host without a window, the way a player would: frames of 1/60 s, keys, the horizontal axis,
/// the pointer on interface elements or on screen and world points. It runs the same frame loop as the window.
/// </summary>
public sealed class HeadlessDriver(GameHost host)
{
    public const double FrameTime = 1.0 / 60.0;

    public GameHost Host { get; } = host;

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Frame(FrameTime);
    }

    /// <summary>Runs whole seconds of frames (60 a second).</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));

    /// <summary>Runs frames until the condition holds; false if it did not within the time.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        int max = (int)Math.Ceiling(maxSeconds * 60);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- keys ---------------------------------------------------------------------------------------

    public void Press(KeyCode key) => Host.Input.SetKey(key, true);
    public void Release(KeyCode key) => Host.Input.SetKey(key, false);

    /// <summary>Presses a key for one frame, then releases it.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Step();
        Release(key);
        Step();
    }

    /// <summary>Holds the horizontal axis at -1, 0 or +1 (null hands it back to the keys).</summary>
    public void SetAxis(float? value) => Host.Input.AxisOverride = value;

    // ---- pointer ------------------------------------------------------------------------------------

    public void PointerDown(Vector2 screen) => Host.Input.SetPointer(screen, true);

    /// <summary>A finger put down on the screen (rather than the mouse's button).</summary>
    public void TouchDown(Vector2 screen) => Host.Input.SetPointer(screen, true, touch: true);
    public void PointerMove(Vector2 screen) => Host.Input.SetPointer(screen, Host.Input.PointerHeld);
    public void PointerUp() => Host.Input.SetPointer(Host.Input.PointerPosition, false);

    /// <summary>The screen point of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("the scene has no camera");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen centre of the active interface element with that name.</summary>
    public Vector2 ScreenOf(string elementName)
    {
        var go = FindElement(elementName);
        return go.RectTransform!.ScreenRect.Center;
    }

    public void PressOn(string elementName) { PointerDown(ScreenOf(elementName)); Step(); }
    public void PressAt(Vector2 screen) { PointerDown(screen); Step(); }
    public void PressAtWorld(Vector3 world) { PointerDown(ScreenOf(world)); Step(); }
    public void DragTo(Vector2 screen) { PointerMove(screen); Step(); }
    public void DragToWorld(Vector3 world) { PointerMove(ScreenOf(world)); Step(); }
    public void ReleasePointer() { PointerUp(); Step(); }

    /// <summary>
    /// Clicks the centre of the named element: press, a frame, release, a frame. Whatever is on top there
    /// gets the click, as it would for a player; returns whether the element itself was under the pointer.
    /// </summary>
    public bool Click(string elementName)
    {
        var go = FindElement(elementName);
        var at = go.RectTransform!.ScreenRect.Center;
        var hit = Host.UI.Raycast(at);
        bool reached = hit != null && hit.Transform.IsChildOf(go.Transform);
        PointerDown(at);
        Step();
        PointerUp();
        Step();
        return reached;
    }

    // ---- state --------------------------------------------------------------------------------------

    public void LoadScene(int index)
    {
        Host.Scenes.Load(index);
        Step();
    }

    public GameObject? Find(string name) => GameObject.Find(name);

    public GameObject FindElement(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");

    public T? Find<T>() where T : class => GameObject.FindObjectOfType<T>();

    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
}
