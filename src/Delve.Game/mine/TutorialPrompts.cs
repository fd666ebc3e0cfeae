namespace Delve;

/// <summary>
/// The tutorial's device prompts: under the message of each step that introduces a control, the key or
/// the gamepad button bound to it now (the player's own keys, on the device in use), for a player on the
/// keyboard or a gamepad; and while step 2 and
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
    private RunHud? hud;
    private Vector2 pauseAt, aimAt;

    /// <summary>The panel has moved down out of the way of what it would cover at the top.</summary>
    public bool PanelAtBottom { get; private set; }

    private RectTransform? panelRect;
    private Vector2 topMin, topMax, topPivot, topAt;

    /// <summary>Where the panel's bottom stands in its lower place: above the pads when they are shown, else near the edge.</summary>
    public const float BottomAbovePads = 180, BottomNoPads = 84;

    /// <summary>How much room, in world units, the panel leaves round the miner and what a step points at.</summary>
    public const float Clearance = 0.15f;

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
        panelRect = panel?.RectTransform;
        if (panelRect != null)
        {
            topMin = panelRect.AnchorMin;
            topMax = panelRect.AnchorMax;
            topPivot = panelRect.Pivot;
            topAt = panelRect.AnchoredPosition;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>The prompt of a step, or null for a step that brings in no control.</summary>
    public static string? PromptOf(int step, bool gamepad)
    {
        string Keys(GameAction a) => KeyNames.Keys(a, gamepad);
        return step switch
        {
            2 => Texts.Format("tutorial.prompt.pause", ("pause", Keys(GameAction.Pause))),
            3 => Texts.Format(gamepad ? "tutorial.prompt.walk.gamepad" : "tutorial.prompt.walk",
                ("left", Keys(GameAction.WalkLeft)), ("right", Keys(GameAction.WalkRight))),
            4 => Texts.Format("tutorial.prompt.jump", ("jump", Keys(GameAction.Jump))),
            5 => Texts.Format(gamepad ? "tutorial.prompt.dig.gamepad" : "tutorial.prompt.dig", ("dig", Keys(GameAction.Dig))),
            _ => null,
        };
    }

    // The panel stands at the top right; when it would cover the miner (high on a jump, or with the view
    // leading him down) or what the step speaks of, it moves to the bottom middle, and back up once the top
    // is clear again. Covering the miner weighs more than covering a block of the lesson.
    private void KeepClear(int step)
    {
        if (panelRect == null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        Watched(step);
        bool atBottom = PanelAtBottom;
        Place(false);
        var top = Covers(cam);
        Place(true);
        var bottom = Covers(cam);
        // Where both cover something, the one that covers less wins.
        if (bottom.CompareTo(top) < 0) atBottom = true;
        else if (top.CompareTo(bottom) < 0 || top.level == 0) atBottom = false;
        Place(atBottom);
        PanelAtBottom = atBottom;
    }

    private void Place(bool bottom)
    {
        var r = panelRect!;
        if (!bottom)
        {
            r.AnchorMin = topMin;
            r.AnchorMax = topMax;
            r.Pivot = topPivot;
            r.AnchoredPosition = topAt;
            return;
        }
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.AnchoredPosition = new Vector2(0, pads != null && pads.Shown ? BottomAbovePads : BottomNoPads);
    }

    /// <summary>
    /// How badly the panel where it stands now, with the prompt line under it, covers what is watched: 2 for
    /// the miner, 1 for anything else, and by how many square pixels of the worst of it.
    /// </summary>
    private (int level, float area) Covers(Camera cam)
    {
        var r = panelRect!.ScreenRect;
        if (prompt.ActiveSelf)
        {
            var q = prompt.RectTransform!.ScreenRect;
            float y0 = MathF.Min(r.Y, q.Y), y1 = MathF.Max(r.Y + r.Height, q.Y + q.Height);
            r = new Rect(r.X, y0, r.Width, y1 - y0);
        }
        int worst = 0;
        float area = 0;
        for (int i = 0; i < watched.Count; i++)
        {
            var (min, max) = watched[i];
            var a = cam.WorldToScreenPoint(new Vector3(min.X - Clearance, min.Y - Clearance, 0));
            var b = cam.WorldToScreenPoint(new Vector3(max.X + Clearance, max.Y + Clearance, 0));
            float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
            float w = MathF.Min(x1, r.X + r.Width) - MathF.Max(x0, r.X), h = MathF.Min(y1, r.Y + r.Height) - MathF.Max(y0, r.Y);
            if (w <= 0 || h <= 0) continue;
            int level = i == minerIndex ? 2 : 1;
            if (level > worst) (worst, area) = (level, 0);
            if (level == worst) area += w * h;
        }
        return (worst, area);
    }

    private int minerIndex = -1;

    private readonly List<(Vector2, Vector2)> watched = new();

    /// <summary>The miner's box, and the blocks or slimes the step's words speak of.</summary>
    private void Watched(int step)
    {
        watched.Clear();
        minerIndex = -1;
        var miner = GameObject.FindObjectOfType<Miner>();
        if (miner != null)
        {
            minerIndex = 0;
            var p = miner.Transform.Position.XY();
            watched.Add((p - MineScene.MinerSize / 2, p + MineScene.MinerSize / 2));
        }
        void Cell(int x, int y) => watched.Add((new Vector2(x - 0.5f, y - 0.5f), new Vector2(x + 0.5f, y + 0.5f)));
        switch (step)
        {
            case 5:
                foreach (int y in TutorialMap.CoalRows) Cell(TutorialMap.CoalX, y);
                break;
            case 6 or 7:
                Cell(TutorialMap.HardX0, TutorialScene.FloorB + 1);
                break;
            case >= 8 and <= 11:
                foreach (int y in TutorialMap.EmeraldRows) Cell(TutorialMap.EmeraldX, y);
                break;
            case 12:
                foreach (var s in GameObject.FindObjectsOfType<SoilSlime>())
                    if (!s.isDead)
                    {
                        var c = s.Transform.Position.XY();
                        watched.Add((c - MineTemplates.SlimeBox / 2, c + MineTemplates.SlimeBox / 2));
                    }
                break;
        }
    }

    private void Refresh()
    {
        bool shown = panel != null && panel.ActiveInHierarchy && GameData.saveData.isTutorial;
        int step = MapManager.tutorialIndex;
        // The keys are named for a player who uses them; one who plays by touch reads the pads' words alone.
        hud ??= GameObject.FindObjectOfType<RunHud>();
        var text = shown && (hud == null || hud.DesktopWords) ? PromptOf(step, KeyNames.UsingGamepad) : null;
        prompt.SetActive(text != null);
        if (text != null && promptText.Content != text) promptText.Content = text;

        // The arrows bob toward what they point at, in real time so a paused game still shows them moving.
        float bob = MathF.Abs(MathF.Sin((float)Time.UnscaledTime * 4));
        bool pauseOn = shown && step == 2;
        bool aimOn = shown && step == 5 && (pads == null || pads.Shown);
        if (shown) KeepClear(step);
        pauseArrow.SetActive(pauseOn);
        aimArrow.SetActive(aimOn);
        if (pauseOn) pauseArrow.RectTransform!.AnchoredPosition = pauseAt + new Vector2(0, 4 * bob);
        if (aimOn) aimArrow.RectTransform!.AnchoredPosition = aimAt + new Vector2(8 * bob, 0);
    }
}
