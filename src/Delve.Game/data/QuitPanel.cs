namespace Delve;

/// <summary>
/// The quit window: it darkens the whole screen (nothing underneath can be pressed while it is up) and asks
/// whether to end the game, with a confirm and a cancel button.
/// </summary>
internal static class QuitPanel
{
    public const string Name = "QuitPanel";

    public static GameObject Build(Transform parent, Action onConfirm, Action onCancel)
    {
        var panel = Ui.Fill(Name, parent);
        Ui.Plate(panel, UiStyle.Windows.Dim);

        // The lobby's framed parchment, as every window of the game.
        var window = Ui.Panel("QuitWindow", panel.Transform, UiArt.Panel, 580, 320);
        Ui.Label("QuitTitle", window.Transform, Texts.Get("quit.title"), UiStyle.Lobby.Heading, 520, Ui.WindowTitleHeight, 0, 92);
        Ui.Label("QuitMessage", window.Transform, Texts.Get("quit.question"), UiStyle.Lobby.Text, 520, 72, 0, 10);
        Ui.TextButton("QuitConfirmButton", window.Transform, Texts.Get("quit.confirm"), 200, 72, -120, -90, UiStyle.Lobby.RedButton, onConfirm);
        var cancel = Ui.TextButton("QuitCancelButton", window.Transform, Texts.Get("common.cancel"), 200, 72, 120, -90, UiStyle.Lobby.Button, onCancel);
        Closable.Add(panel, cancel);
        panel.AddComponent<QuitPanelPause>();
        panel.SetActive(false); // a copy that is about to remove itself must never show it
        return panel;
    }
}

/// <summary>
/// While the quit panel is up over a running mine, the mine stands still, as under the pause panel: the
/// player deciding whether to quit is not hit by a slime meanwhile. A mine already paused stays paused.
/// </summary>
public sealed class QuitPanelPause : Behaviour
{
    private bool holding;
    private float before = 1;

    protected override void OnEnable()
    {
        if (GameObject.FindObjectOfType<RunHud>() == null) return;
        holding = true;
        before = Time.TimeScale;
        Time.TimeScale = 0;
    }

    // Whatever is closed underneath meanwhile (the pause panel, by its key) does not start the mine again.
    protected override void Update()
    {
        if (holding) Time.TimeScale = 0;
    }

    protected override void OnDisable()
    {
        if (!holding) return;
        holding = false;
        var hud = GameObject.FindObjectOfType<RunHud>();
        Time.TimeScale = hud != null && hud.isPause ? 0 : before;
    }
}
