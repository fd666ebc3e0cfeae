namespace Delve;

/// <summary>
/// Shows or hides the mine's touch pads (move pad, both jump buttons, aiming pad) as the on-screen controls
/// setting says. In the automatic mode they are shown while the player plays by touch or presses the pads
/// themselves, and hidden at once when a key, a gamepad or the mouse over the world is used, so a desktop
/// player sees the whole mine. Hidden pads are only not drawn and not pressable: their behaviours go on
/// running, since the aiming pad's also serves the mouse, the stick and the dig key.
/// </summary>
public sealed class OnScreenPads : Behaviour
{
    /// <summary>The last input that decides the automatic mode came from touch or the pads (kept across runs).</summary>
    public static bool playingByTouch = true;

    static OnScreenPads() => Statics.Register(typeof(OnScreenPads), static () => playingByTouch = true);

    public GameObject[] pads = [];
    private Graphic[] graphics = [];

    /// <summary>Whether the pads are shown now.</summary>
    public bool Shown { get; private set; } = true;

    protected override void Start()
    {
        // Whatever was pressed before this run (the lobby's buttons by mouse, keys, a gamepad) decides the
        // first look: only touch, or nothing at all yet, shows the pads.
        if (Input.LastDevice is not (InputDevice.None or InputDevice.Touch)) playingByTouch = false;
        else if (Input.LastDevice == InputDevice.Touch) playingByTouch = true;
        graphics = pads.SelectMany(p => p.GetComponentsInChildren<Graphic>(includeInactive: true)).ToArray();
        Refresh();
    }

    protected override void Update()
    {
        switch (Input.PressedThisFrame)
        {
            case InputDevice.Keyboard or InputDevice.Gamepad:
                playingByTouch = false;
                break;
            case InputDevice.Touch:
                playingByTouch = true;
                break;
            case InputDevice.Mouse:
                var over = GameHost.Require().UI.Hovered;
                if (over == null) playingByTouch = false;
                else if (IsPad(over)) playingByTouch = true;
                break;
        }
        Refresh();
    }

    private bool IsPad(GameObject go)
    {
        foreach (var pad in pads)
            for (var t = go.Transform; t != null; t = t.Parent)
                if (t == pad.Transform) return true;
        return false;
    }

    private void Refresh()
    {
        bool show = GameSettings.Current.OnScreenControls switch
        {
            PadMode.Always => true,
            PadMode.Never => false,
            _ => playingByTouch,
        };
        if (show == Shown) return;
        Shown = show;
        foreach (var g in graphics) g.Enabled = show;
    }
}
