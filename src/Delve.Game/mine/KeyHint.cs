namespace Delve;

/// <summary>
/// The desktop controls, shown in a small line on the HUD the first time the mine is entered in a session;
/// it fades away after a few seconds.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public const string Content = "이동 A/D ←/→   점프 W/Space/↑   채굴 마우스 왼쪽 버튼   일시정지 P\n게임패드: 왼쪽 스틱 이동 · A 점프 · 오른쪽 스틱 채굴 · Start 일시정지";
    public const float HoldTime = 6f, FadeTime = 1.5f;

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
        hint.text = Ui.Label("KeyHintText", go.Transform, Content, UiStyle.Mine.Hud, 900, 72);
    }

    protected override void Start()
    {
        if (isShown || SaveScript.saveData.isTutorial)
        {
            GameObject.SetActive(false);
            return;
        }
        isShown = true;
    }

    protected override void Update()
    {
        // Real time: the hint must also go while the game is paused.
        age += Time.UnscaledDeltaTime;
        if (age <= HoldTime) return;
        float a = 1 - (age - HoldTime) / FadeTime;
        text.Color = text.Color.WithAlpha(MathF.Max(0, a));
        back.Color = back.Color.WithAlpha(MathF.Max(0, a) * BackAlpha);
        if (a <= 0) GameObject.SetActive(false);
    }
}
