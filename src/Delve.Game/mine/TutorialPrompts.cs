namespace Delve;

/// <summary>
/// The tutorial's device prompts: under the message of each step that introduces a control, the key or
/// the gamepad button bound to it now (the player's own keys, on the device in use); and while step 2 and
/// step 5 are shown, an arrow at the control the words speak of, the pause button (top right) and the
/// aiming pad (bottom right; the message, written for a phone held the other way, says bottom left). The
/// aiming pad's arrow shows only while the pads themselves are shown.
/// </summary>
public sealed class TutorialPrompts : Behaviour
{
    public const string ObjectName = "TutorialPrompts", PromptName = "TutorialPrompt", PauseArrowName = "TutorialPauseArrow",
        AimArrowName = "TutorialAimArrow";

    public GameObject prompt = null!;
    public Text promptText = null!;
    public GameObject pauseArrow = null!;
    public GameObject aimArrow = null!;
    private GameObject? panel;
    private OnScreenPads? pads;
    private Vector2 pauseAt, aimAt;

    public static void Build(Transform hud, GameObject panel)
    {
        var go = Ui.Fill(ObjectName, hud);
        var p = go.AddComponent<TutorialPrompts>();
        p.panel = panel;
        // Under the message panel, as wide as it.
        p.prompt = Ui.Panel(PromptName, panel.Transform, UiArt.PanelDark, 760, 52, 0, -8, new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        p.prompt.GetComponent<Image>()!.RaycastTarget = false;
        p.promptText = Ui.Label(PromptName + "Text", p.prompt.Transform, "", UiStyle.Lobby.OnDarkGold, 740, 44);
        // Under the pause button, pointing up at it, in the gap above the message panel (the depth meter
        // sits at the button's left).
        p.pauseArrow = Arrow(PauseArrowName, go.Transform, new Vector2(1, 1), new Vector2(-60, -118), 40, 90);
        p.aimArrow = Arrow(AimArrowName, go.Transform, new Vector2(1, 0), new Vector2(-300, 230), 64, 0);
    }

    private static GameObject Arrow(string name, Transform parent, Vector2 anchor, Vector2 at, float size, float turn)
    {
        var img = Ui.Icon(name, parent, UiArt.ArrowRight, size, at.X, at.Y, anchor);
        img.Transform.LocalRotation = turn;
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    protected override void Start()
    {
        pads = GameObject.FindObjectOfType<OnScreenPads>();
        pauseAt = pauseArrow.RectTransform!.AnchoredPosition;
        aimAt = aimArrow.RectTransform!.AnchoredPosition;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>The prompt of a step, or null for a step that brings in no control.</summary>
    public static string? PromptOf(int step, bool gamepad)
    {
        string Keys(GameAction a) => KeyNames.Keys(a, gamepad);
        return step switch
        {
            2 => $"[ {Keys(GameAction.Pause)} ] 일시 정지",
            3 => gamepad
                ? $"[ 왼쪽 스틱 · {Keys(GameAction.WalkLeft)} / {Keys(GameAction.WalkRight)} ] 좌우로 이동"
                : $"[ {Keys(GameAction.WalkLeft)} / {Keys(GameAction.WalkRight)} ] 좌우로 이동",
            4 => $"[ {Keys(GameAction.Jump)} ] 점프 · 공중에서 한 번 더 누르면 2단 점프",
            5 => gamepad
                ? $"[ {Keys(GameAction.Dig)} ] + 방향으로 채굴 (방향 없이 아래) · 오른쪽 스틱으로도"
                : $"[ {Keys(GameAction.Dig)} ] + 방향키로 채굴 (방향 없이 아래) · 마우스 왼쪽 버튼",
            _ => null,
        };
    }

    private void Refresh()
    {
        bool shown = panel != null && panel.ActiveInHierarchy && GameData.saveData.isTutorial;
        int step = MapManager.tutorialIndex;
        var text = shown ? PromptOf(step, KeyNames.UsingGamepad) : null;
        prompt.SetActive(text != null);
        if (text != null && promptText.Content != text) promptText.Content = text;

        // The arrows bob toward what they point at, in real time so a paused game still shows them moving.
        float bob = MathF.Abs(MathF.Sin((float)Time.UnscaledTime * 4));
        bool pauseOn = shown && step == 2;
        bool aimOn = shown && step == 5 && (pads == null || pads.Shown);
        pauseArrow.SetActive(pauseOn);
        aimArrow.SetActive(aimOn);
        if (pauseOn) pauseArrow.RectTransform!.AnchoredPosition = pauseAt + new Vector2(0, 4 * bob);
        if (aimOn) aimArrow.RectTransform!.AnchoredPosition = aimAt + new Vector2(8 * bob, 0);
    }
}
