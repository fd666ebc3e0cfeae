namespace Delve;

/// <summary>
/// The settings screen ("설정"), opened from the lobby's menu row and from the mine's pause panel. The left
/// column holds the sound levels, the window, the touch pads, screen shake, key prompts and (in the lobby)
/// the leaderboard name; the right column every action's two keys and two gamepad buttons. It works with the
/// mouse, with the arrows, Enter and Escape, and with a gamepad's d-pad, A and B: up and down move between
/// lines, left and right change a value or move between a line's cells. A change is applied at once and
/// kept in "settings.json".
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string ScreenName = "SettingsScreen", CapturePromptName = "KeyCapturePrompt", MessageName = "SettingsMessage",
        DefaultsName = "SettingsDefaultsButton", CloseName = "SettingsCloseButton";
    public const int SortingOrder = 40, VolumeStep = 5;
    /// <summary>The language row; it reads the same in every language, so a player lost in one finds it.</summary>
    public const string LanguageName = "Language";

    // Nine rows down the left column: close enough that the last one keeps above the buttons at the foot.
    private const float RowStep = 58;

    public static string CaptureText => Texts.Get("settings.capture");

    /// <summary>
    /// Assigned by Build and cleared by the reset registered below. The reference can outlive its
    /// object, so readers test IsDestroyed before using it.
    /// </summary>
    private static SettingsScreen? instance;

    static SettingsScreen() => Statics.Register(typeof(SettingsScreen), static () => instance = null);

    /// <summary>The screen is open in the running scene.</summary>
    public static bool IsOpen => instance is { IsDestroyed: false } s && s.GameObject.ActiveInHierarchy;

    /// <summary>A key cell waits for the new key: nothing else may act on the keys meanwhile.</summary>
    public static bool IsCapturing => IsOpen && (instance!.capture != null || instance.capturedFrame == Time.FrameCount);

    /// <summary>
    /// Unlike IsOpen, this also returns a screen that is built but hidden, which is how Open finds
    /// one to reuse.
    /// </summary>
    public static SettingsScreen? Current => instance is { IsDestroyed: false } s ? s : null;

    /// <summary>One line of the screen: its cells (one for a value, four for an action's keys, two for the buttons).</summary>
    private sealed class Line
    {
        /// <summary>
        /// More than a label: the slider listener and Refresh compare it with "MusicVolume" to
        /// choose between the two volumes, so renaming that line would tie its slider to the effect
        /// volume.
        /// </summary>
        public required string Name;
        /// <summary>
        /// Needs at least one entry, because the focused cell is clamped to Length - 1 before it is
        /// used as an index. Focus holds one frame per cell at the same index.
        /// </summary>
        public Button[] Cells = [];
        public Image[] Focus = [];
        public Action<int>? Change; // left (-1) or right (+1) on a value line
        public GameAction? Action;
        /// <summary>
        /// One label on a value line and one per slot on a key line. Button lines leave it empty,
        /// which works because Refresh reads labels only where Value or Action is set.
        /// </summary>
        public Text[] Labels = [];
        public Func<string>? Value;
        public Slider? Slider;
    }

    /// <summary>
    /// The order of adding is the order of navigation: general lines, then key lines, then the
    /// bottom buttons.
    /// </summary>
    private readonly List<Line> lines = new();
    private int line, cell;
    /// <summary>
    /// Null while no cell waits.
    /// </summary>
    private (GameAction action, int slot)? capture;
    /// <summary>
    /// captureFrame keeps the press that began a capture from being bound; capturedFrame keeps
    /// IsCapturing true for the rest of the frame in which a key was bound.
    /// </summary>
    private long captureFrame, capturedFrame = -1;
    private GameObject capturePrompt = null!;
    private Text message = null!;
    /// <summary>
    /// True while Refresh writes the sliders, so that a listener raised by such a write returns
    /// instead of calling Set, which would enter Refresh again.
    /// </summary>
    private bool refreshing;

    /// <summary>Opens the screen over the running scene, building it the first time.</summary>
    public static SettingsScreen Open()
    {
        var s = Current ?? Build();
        s.GameObject.SetActive(true);
        s.line = s.cell = 0;
        s.message.Content = "";
        // Build leaves the value and key labels blank, and the settings may have changed while the
        // screen was hidden, so the lines are filled in on each opening.
        s.Refresh();
        return s;
    }

    public void Close()
    {
        // Ends a waiting capture first; otherwise the screen would reopen with a cell still
        // waiting and its prompt showing.
        CancelCapture();
        GameObject.SetActive(false);
        // Slider drags are applied without saving, so this is the call that writes them if no
        // later change did.
        GameSettings.Save();
    }

    // ---- building ------------------------------------------------------------------------------------------

    private static SettingsScreen Build()
    {
        var canvasGo = GameObject.CreateUI(ScreenName + "Canvas");
        canvasGo.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var s = canvasGo.AddComponent<SettingsScreen>();
        instance = s;
        var (root, panel) = Ui.Window(ScreenName, canvasGo.Transform, Texts.Get("lobby.menu.settings"), 1220, 690, s.Close);

        var left = Ui.Element("General", panel, 540, 560, -310, -20);
        float y = 235;
        s.ValueLine(left.Transform, "MusicVolume", Texts.Get("settings.music"), ref y, slider: true,
            () => GameSettings.Current.MusicVolume + "%", d => s.Set(x => x.MusicVolume = Math.Clamp(x.MusicVolume + d * VolumeStep, 0, 100)));
        s.ValueLine(left.Transform, "EffectVolume", Texts.Get("settings.effects"), ref y, slider: true,
            () => GameSettings.Current.EffectVolume + "%", d => s.Set(x => x.EffectVolume = Math.Clamp(x.EffectVolume + d * VolumeStep, 0, 100)));
        s.ValueLine(left.Transform, "FullScreen", Texts.Get("settings.screenMode"), ref y, slider: false,
            () => GameSettings.Current.FullScreen ? Texts.Get("action.fullScreen") : Texts.Get("settings.windowed"), _ => s.Set(x => x.FullScreen = !x.FullScreen));
        s.ValueLine(left.Transform, "WindowSize", Texts.Get("settings.windowSize"), ref y, slider: false,
            () => $"{GameSettings.Current.WindowWidth} x {GameSettings.Current.WindowHeight}", d => s.Set(x => NextSize(x, d)));
        s.ValueLine(left.Transform, "OnScreenControls", Texts.Get("settings.pads"), ref y, slider: false,
            () => GameSettings.Current.OnScreenControls switch { PadMode.Always => Texts.Get("settings.pads.always"), PadMode.Never => Texts.Get("settings.pads.never"), _ => Texts.Get("settings.auto") },
            d => s.Set(x => x.OnScreenControls = Cycle(x.OnScreenControls, d)));
        s.ValueLine(left.Transform, "ScreenShake", Texts.Get("settings.shake"), ref y, slider: false,
            () => GameSettings.Current.ScreenShake ? Texts.Get("settings.on") : Texts.Get("settings.off"), _ => s.Set(x => x.ScreenShake = !x.ScreenShake));
        s.ValueLine(left.Transform, "Prompts", Texts.Get("settings.prompts"), ref y, slider: false,
            () => GameSettings.Current.Prompts switch { PromptMode.Keyboard => Texts.Get("settings.prompts.keyboard"), PromptMode.Gamepad => Texts.Get("settings.prompts.gamepad"), _ => Texts.Get("settings.auto") },
            d => s.Set(x => x.Prompts = Cycle(x.Prompts, d)));
        s.ValueLine(left.Transform, LanguageName, Texts.Get("settings.language"), ref y, slider: false,
            () => Texts.Get($"language.{Texts.Language}"), d => s.Set(x => x.Language = NextLanguage(d)));
        if (GameObject.FindObjectOfType<LobbyController>() is { } main)
            s.ButtonLine(left.Transform, "PlayerName", Texts.Get("name.title"), Texts.Get("settings.name.change"), ref y, () => main.OpenPlayerName());

        var right = Ui.Element("Keys", panel, 640, 560, 272, -20);
        string[] heads = Texts.Series("settings.keys.head", 4);
        Ui.Label("KeysHeadAction", right.Transform, Texts.Get("settings.keys.action"), UiStyle.Lobby.Hint, 170, 36, -235, 250);
        for (int k = 0; k < KeyBindings.Slots; k++)
            Ui.Label("KeysHead" + k, right.Transform, heads[k], UiStyle.Lobby.Hint, 106, 36, CellX(k), 250);
        float ky = 205;
        foreach (var action in KeyBindings.Actions)
        {
            s.KeyLine(right.Transform, action, ky);
            ky -= 50;
        }
        s.message = Ui.Label(MessageName, right.Transform, "", UiStyle.Lobby.LeadText, 620, 36, 0, -212);

        var bottom = new Line { Name = "Buttons" };
        var defaults = Ui.TextButton(DefaultsName, panel, Texts.Get("settings.defaults"), 200, 56, 200, -284, UiStyle.Lobby.Button, s.RestoreDefaults);
        var close = Ui.TextButton(CloseName, panel, Texts.Get("common.close"), 200, 56, 430, -284, UiStyle.Lobby.GreenButton, s.Close);
        bottom.Cells = [defaults, close];
        bottom.Focus = [FocusFrame(defaults.GameObject), FocusFrame(close.GameObject)];
        s.lines.Add(bottom);

        // The capture's own small window: over the screen while a cell waits, so back cancels the capture
        // rather than closing the screen.
        s.capturePrompt = Ui.Panel(CapturePromptName, panel, UiArt.PanelDark, 520, 64, 280, -255);
        Ui.Label("KeyCaptureText", s.capturePrompt.Transform, CaptureText, UiStyle.Lobby.OnDarkGold, 500, 48);
        Closable.Add(s.capturePrompt, s.CancelCaptureByEscape);
        s.capturePrompt.SetActive(false);
        return s;
    }

    /// <summary>
    /// Centres at -85, 27, 139 and 251 for slots 0 to 3; cells 106 wide leave a gap of 6.
    /// </summary>
    private static float CellX(int slot) => -85 + slot * 112;

    private static Image FocusFrame(GameObject target)
    {
        var go = Ui.Fill("Focus", target.Transform, -6, -6, -6, -6);
        var img = Ui.Sliced(go, UiArt.SlotFrame, Pal.Gold);
        // The frame lies over the button, so it must not take the pointer's clicks. It stays
        // disabled until Refresh picks the focused cell.
        img.RaycastTarget = false;
        img.Enabled = false;
        return img;
    }

    private void ValueLine(Transform parent, string name, string caption, ref float y, bool slider, Func<string> value, Action<int> change)
    {
        var row = Ui.Element(name, parent, 540, 56, 0, y);
        Ui.Label(name + "Caption", row.Transform, caption, UiStyle.Lobby.Text, 200, 48, -165, 0, TextAnchor.MiddleLeft);
        var l = new Line { Name = name, Change = change, Value = value };
        if (slider)
        {
            l.Slider = Ui.Slider(name + "Slider", row.Transform, 180, 28, 45, 0, Pal.Gold, interactable: true);
            l.Slider.MinValue = 0;
            l.Slider.MaxValue = 100;
            l.Slider.WholeNumbers = true;
            var sl = l.Slider;
            l.Slider.AddListener(v =>
            {
                if (refreshing) return;
                Set(x =>
                {
                    if (name == "MusicVolume") x.MusicVolume = (int)v; else x.EffectVolume = (int)v;
                }, save: false);
            });
            var b = Ui.TextButton(name + "Value", row.Transform, "", 100, 48, 195, 0, UiStyle.Lobby.Button, () => change(1), out var label);
            l.Cells = [b];
            l.Labels = [label];
        }
        else
        {
            var b = Ui.TextButton(name + "Value", row.Transform, "", 240, 48, 125, 0, UiStyle.Lobby.Button, () => change(1), out var label);
            l.Cells = [b];
            l.Labels = [label];
        }
        l.Focus = [FocusFrame(l.Cells[0].GameObject)];
        lines.Add(l);
        y -= RowStep;
    }

    private void ButtonLine(Transform parent, string name, string caption, string button, ref float y, Action onClick)
    {
        var row = Ui.Element(name, parent, 540, 56, 0, y);
        Ui.Label(name + "Caption", row.Transform, caption, UiStyle.Lobby.Text, 200, 48, -165, 0, TextAnchor.MiddleLeft);
        var b = Ui.TextButton(name + "Button", row.Transform, button, 240, 48, 125, 0, UiStyle.Lobby.Button, onClick);
        lines.Add(new Line { Name = name, Cells = [b], Focus = [FocusFrame(b.GameObject)] });
        y -= RowStep;
    }

    private void KeyLine(Transform parent, GameAction action, float y)
    {
        string name = "Key" + action;
        var row = Ui.Element(name, parent, 640, 46, 0, y);
        Ui.Label(name + "Caption", row.Transform, KeyNames.Of(action), UiStyle.Lobby.Text, 190, 44, -225, 0, TextAnchor.MiddleLeft);
        var l = new Line { Name = name, Action = action, Cells = new Button[KeyBindings.Slots], Labels = new Text[KeyBindings.Slots], Focus = new Image[KeyBindings.Slots] };
        for (int k = 0; k < KeyBindings.Slots; k++)
        {
            // A for loop's variable is shared by the lambdas created in it. Without this copy each
            // cell would start a capture with k's final value, KeyBindings.Slots, which is no
            // valid slot.
            int slot = k;
            l.Cells[k] = Ui.TextButton(name + "Slot" + k, row.Transform, "", 106, 42, CellX(k), 0, UiStyle.Lobby.Button, () => StartCapture(action, slot), out l.Labels[k]);
            l.Focus[k] = FocusFrame(l.Cells[k].GameObject);
        }
        lines.Add(l);
    }

    // ---- changing ------------------------------------------------------------------------------------------

    private void Set(Action<GameSettings> change, bool save = true)
    {
        change(GameSettings.Current);
        // Must follow the change, since it is what pushes the edited settings to the running game.
        GameSettings.Current.Apply(GameHost.Require());
        if (save) GameSettings.Save();
        Refresh();
    }

    /// <summary>
    /// Steps through the enum's values and wraps at both ends. Adding the length before the second
    /// remainder handles negatives: with three values, left from index 0 gives (-1 + 3) % 3 = 2.
    /// </summary>
    private static T Cycle<T>(T value, int step) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, value);
        return all[((i + step) % all.Length + all.Length) % all.Length];
    }

    /// <summary>The language after (or before) the one in use, round the list.</summary>
    private static string NextLanguage(int step)
    {
        var all = Texts.Languages;
        int i = all.IndexOf(Texts.Language);
        return all[((i + step) % all.Length + all.Length) % all.Length];
    }

    private static void NextSize(GameSettings s, int step) =>
        (s.WindowWidth, s.WindowHeight) = WindowSizes.Next((s.WindowWidth, s.WindowHeight), step, GameHost.Require().App.UsableDisplay);

    public void RestoreDefaults()
    {
        CancelCapture();
        GameSettings.Current.Bindings = KeyBindings.Defaults();
        message.Content = Texts.Get("settings.defaults.done");
        Set(_ => { });
    }

    /// <summary>The key cell of an action's slot now waits for the next key pressed.</summary>
    public void StartCapture(GameAction action, int slot)
    {
        // Choosing the waiting cell again cancels the wait. Choosing another cell falls through
        // and moves the wait there.
        if (capture is { } c && c.action == action && c.slot == slot)
        {
            CancelCapture();
            return;
        }
        capture = (action, slot);
        captureFrame = Time.FrameCount;
        capturePrompt.SetActive(true);
        message.Content = "";
        // A cell may be started by mouse, so the keyboard's focus is brought to it as well.
        FocusOn(action, slot);
        Refresh();
    }

    public void CancelCapture()
    {
        // Makes the call harmless when nothing waits, so Close and RestoreDefaults can call it
        // unconditionally.
        if (capture == null) return;
        capture = null;
        capturePrompt.SetActive(false);
        Refresh();
    }

    // Back while a cell waits: Escape cancels; a gamepad's B or Back is a button like any other and is
    // taken by the capture in this same frame.
    private void CancelCaptureByEscape()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) CancelCapture();
    }

    /// <summary>The line that tells a key was taken from another action: "J: '채굴'에서 '점프'로 옮겼습니다."</summary>
    public static string KeyMovedText(KeyCode key, GameAction from, GameAction to) =>
        Texts.Format("settings.keys.moved", ("key", KeyNames.Of(key)), ("from", KeyNames.Of(from)), ("to", $"'{KeyNames.Of(to)}'"));

    private void Captured(KeyCode key)
    {
        var (action, slot) = capture!.Value;
        var loser = GameSettings.Current.Bindings.Bind(action, slot, key);
        capturedFrame = Time.FrameCount;
        capture = null;
        capturePrompt.SetActive(false);
        message.Content = loser is GameAction l ? KeyMovedText(key, l, action) : "";
        Set(_ => { });
    }

    // ---- input ---------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (capture is { } c)
        {
            if (Time.FrameCount == captureFrame) return; // the press that started the capture is not the new key
            // Codes are tried in rising order, so if two fitting keys go down in one frame the
            // lower code is bound.
            for (int k = 1; k < KeyCodes.Count; k++)
            {
                var key = (KeyCode)k;
                // Escape is passed over so that it can never be bound; CancelCaptureByEscape
                // handles it.
                if (key == KeyCode.Escape || !Input.GetKeyDown(key)) continue;
                // A key of the wrong kind for the slot is ignored and the cell goes on waiting.
                if (KeyBindings.Fits(c.slot, key))
                {
                    Captured(key);
                    return;
                }
            }
            return;
        }

        int up = Pressed(KeyCode.UpArrow, KeyCode.GamepadDPadUp), down = Pressed(KeyCode.DownArrow, KeyCode.GamepadDPadDown);
        int leftKey = Pressed(KeyCode.LeftArrow, KeyCode.GamepadDPadLeft), rightKey = Pressed(KeyCode.RightArrow, KeyCode.GamepadDPadRight);
        if (up + down + leftKey + rightKey > 0)
        {
            if (up > 0) MoveLine(-1);
            if (down > 0) MoveLine(1);
            var l = lines[line];
            // Left and right pressed in the same frame cancel out to 0.
            int h = rightKey - leftKey;
            if (h != 0)
            {
                if (l.Change != null) l.Change(h);
                else cell = Math.Clamp(cell + h, 0, l.Cells.Length - 1);
            }
            // Needed even when no value changed, because the focus frame is moved only by a
            // repaint.
            Refresh();
        }
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.GamepadA))
        {
            var b = lines[line].Cells[Math.Min(cell, lines[line].Cells.Length - 1)];
            // On a key cell this starts a capture, and the frame check above then keeps this same
            // Enter or A from being bound.
            b.Click();
        }
    }

    private static int Pressed(KeyCode key, KeyCode pad) => Input.GetKeyDown(key) || Input.GetKeyDown(pad) ? 1 : 0;

    private void MoveLine(int step)
    {
        line = ((line + step) % lines.Count + lines.Count) % lines.Count;
        // Moving to a line with fewer cells pulls the focus in: from slot 3 of a key line to a
        // value line it becomes 0, and it stays 0 on the way back.
        cell = Math.Min(cell, lines[line].Cells.Length - 1);
    }

    private void FocusOn(GameAction action, int slot)
    {
        int i = lines.FindIndex(l => l.Action == action);
        // An action without a line leaves the focus where it was.
        if (i >= 0) (line, cell) = (i, slot);
    }

    /// <summary>The line and cell the keyboard's focus is on (for tests and prompts).</summary>
    public (string Line, int Cell) Focused => (lines[line].Name, cell);

    /// <summary>Shows every value as the settings hold it now.</summary>
    public void Refresh()
    {
        refreshing = true;
        var s = GameSettings.Current;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.Value != null) l.Labels[0].Content = l.Value();
            if (l.Slider != null) l.Slider.Value = l.Name == "MusicVolume" ? s.MusicVolume : s.EffectVolume;
            if (l.Action is GameAction a)
                for (int k = 0; k < KeyBindings.Slots; k++)
                    l.Labels[k].Content = capture is { } c && c.action == a && c.slot == k ? "..." : KeyNames.Of(s.Bindings.Get(a, k));
            // Enables the frame of the focused cell and disables the rest, so a single pass moves
            // the highlight.
            for (int k = 0; k < l.Focus.Length; k++) l.Focus[k].Enabled = i == line && k == Math.Min(cell, l.Cells.Length - 1);
        }
        refreshing = false;
    }
}
