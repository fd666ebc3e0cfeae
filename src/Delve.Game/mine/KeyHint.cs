namespace Delve;

/// <summary>
/// The desktop controls, shown in a small line on the HUD the first time the mine is entered in a session;
/// it fades away after a few seconds. It names the keys as they are bound now, on the device the player is
/// using (keyboard or gamepad), and changes with it.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public const float HoldTime = 6f, FadeTime = 1.5f;

    /// <summary>The hint's text for the keyboard or the gamepad, from the bindings of the running settings.</summary>
    public static string Content(bool gamepad)
    {
        string Keys(GameAction a) => KeyNames.Keys(a, gamepad);
        return Texts.Format(gamepad ? "mine.keys.gamepad" : "mine.keys",
            ("left", Keys(GameAction.WalkLeft)), ("right", Keys(GameAction.WalkRight)), ("jump", Keys(GameAction.Jump)),
            ("dig", Keys(GameAction.Dig)), ("pause", Keys(GameAction.Pause)), ("back", Keys(GameAction.Back)));
    }

    private bool shownForGamepad;

    /// <summary>The hint has been shown in this session.</summary>
    public static bool isShown;

    static KeyHint() => Statics.Register(typeof(KeyHint), static () => isShown = false);

    private const float BackAlpha = 0.85f;

    private Text text = null!;
    private Image back = null!;
    private float age;

    public static void Build(Transform hud)
    {
        var go = Ui.Element(MineScene.KeyHintName, hud, new Vector2(920, 84), new Vector2(0, -132), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var hint = go.AddComponent<KeyHint>();
        hint.back = Ui.Sliced(go, UiArt.PanelDark, new Color(1, 1, 1, BackAlpha));
        hint.back.RaycastTarget = false;
        hint.text = Ui.Label("KeyHintText", go.Transform, Content(KeyNames.UsingGamepad), UiStyle.Mine.Hud, 900, 72);
    }

    protected override void Start()
    {
        if (isShown || GameData.saveData.isTutorial)
        {
            GameObject.SetActive(false);
            return;
        }
        isShown = true;
        shownForGamepad = KeyNames.UsingGamepad;
        shownLanguage = Texts.Language;
        text.Content = Content(shownForGamepad);
    }

    private string shownLanguage = "";

    protected override void Update()
    {
        // Real time: the hint must also go while the game is paused.
        age += Time.UnscaledDeltaTime;
        if (KeyNames.UsingGamepad != shownForGamepad || shownLanguage != Texts.Language)
        {
            shownForGamepad = KeyNames.UsingGamepad;
            shownLanguage = Texts.Language;
            text.Content = Content(shownForGamepad);
        }
        if (age <= HoldTime) return;
        float a = 1 - (age - HoldTime) / FadeTime;
        text.Color = text.Color.WithAlpha(MathF.Max(0, a));
        back.Color = back.Color.WithAlpha(MathF.Max(0, a) * BackAlpha);
        if (a <= 0) GameObject.SetActive(false);
    }
}
