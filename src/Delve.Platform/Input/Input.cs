namespace Delve.Platform;

/// <summary>Physical keys and gamepad buttons the game reads. Their names are how key bindings are stored.</summary>
public enum KeyCode
{
    None,
    A, D, S, W, P, Space, Escape, Enter,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    F11, F12,
    GamepadA, GamepadB, GamepadBack, GamepadStart,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
    Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Quote, OpenBracket, CloseBracket, Minus, Plus, Backslash, Tilde,
    GamepadX, GamepadY, GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadDPadUp, GamepadDPadDown, GamepadDPadLeft, GamepadDPadRight, GamepadLeftStick, GamepadRightStick,
}

public static class KeyCodes
{
    /// <summary>One past the largest code: the size of a table indexed by code.</summary>
    public static readonly int Count = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    /// <summary>A gamepad button rather than a key of the keyboard.</summary>
    public static bool IsGamepad(this KeyCode key) => key.ToString().StartsWith("Gamepad", StringComparison.Ordinal);
}

/// <summary>The kind of device the player touched last.</summary>
public enum InputDevice { None, Keyboard, Mouse, Touch, Gamepad }

/// <summary>
/// Input state of one host, fed by the window or by a test. Key presses and releases are latched as events,
/// so a press and release between two frames still counts as a press in the next frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = KeyCodes.Count;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _downEvent = new bool[KeyCount];
    private readonly bool[] _upEvent = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private bool _pointerDownEvent, _pointerUpEvent;

    /// <summary>Gamepad sticks, each axis in -1..1 (y up).</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    /// <summary>A test can set the horizontal axis directly; null lets the keys and the stick decide.</summary>
    public float? AxisOverride { get; set; }

    /// <summary>Pointer position in screen pixels, origin at the lower left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Mouse wheel steps since the last frame (positive away from the user).</summary>
    public int WheelDelta { get; private set; }
    private int _wheelAccum;

    public void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        if (held && !_held[k]) _downEvent[k] = true;
        if (!held && _held[k]) _upEvent[k] = true;
        _held[k] = held;
    }

    /// <summary>The device behind the last press (a key, a button, a stick pushed, a click or a touch).</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The device pressed in this frame, None when nothing was.</summary>
    public InputDevice PressedThisFrame { get; private set; }

    /// <summary>The pointer is a finger rather than a mouse (set by the host with each pointer update).</summary>
    public bool PointerIsTouch { get; private set; }

    public void SetPointer(Vector2 position, bool held, bool touch = false)
    {
        PointerPosition = position;
        if (held) PointerIsTouch = touch;
        if (held && !PointerHeld) _pointerDownEvent = true;
        if (!held && PointerHeld) _pointerUpEvent = true;
        PointerHeld = held;
    }

    public void AddWheel(int steps) => _wheelAccum += steps;

    private readonly System.Text.StringBuilder _textAccum = new();

    /// <summary>
    /// Text typed since the last frame, as the window's text events gave it (letters composed by the system's
    /// input method, so Korean arrives as whole syllables); '\b' stands for a backspace, '\r' for Enter.
    /// </summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The window's (or a test's) typed characters.</summary>
    public void AddText(string text) => _textAccum.Append(text);

    /// <summary>Turns the latched events into this frame's edges.</summary>
    internal void BeginFrame()
    {
        PressedThisFrame = InputDevice.None;
        for (int i = 0; i < KeyCount; i++)
        {
            _down[i] = _downEvent[i];
            _up[i] = _upEvent[i];
            _downEvent[i] = _upEvent[i] = false;
            if (_down[i]) PressedThisFrame = ((KeyCode)i).IsGamepad() ? InputDevice.Gamepad : InputDevice.Keyboard;
        }
        if (LeftStick.Length() > StickDeadZone || RightStick.Length() > StickDeadZone) PressedThisFrame = InputDevice.Gamepad;
        if (_pointerDownEvent) PressedThisFrame = PointerIsTouch ? InputDevice.Touch : InputDevice.Mouse;
        if (PressedThisFrame != InputDevice.None) LastDevice = PressedThisFrame;
        PointerDown = _pointerDownEvent;
        PointerUp = _pointerUpEvent;
        _pointerDownEvent = _pointerUpEvent = false;
        WheelDelta = _wheelAccum;
        _wheelAccum = 0;
        TypedText = _textAccum.Length == 0 ? "" : _textAccum.ToString();
        _textAccum.Clear();
    }

    public bool GetKey(KeyCode key) => _held[(int)key];
    public bool GetKeyDown(KeyCode key) => _down[(int)key];
    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    /// <summary>
    /// The raw horizontal axis: -1, 0 or +1 from A/D, the arrow keys and the left stick past its dead zone.
    /// </summary>
    public float HorizontalRaw
    {
        get
        {
            if (AxisOverride is float o) return MathF.Sign(o);
            int v = 0;
            if (_held[(int)KeyCode.A] || _held[(int)KeyCode.LeftArrow]) v -= 1;
            if (_held[(int)KeyCode.D] || _held[(int)KeyCode.RightArrow]) v += 1;
            if (v == 0 && MathF.Abs(LeftStick.X) > StickDeadZone) v = MathF.Sign(LeftStick.X);
            return v;
        }
    }

    public const float StickDeadZone = 0.3f;

    /// <summary>The jump key: W, Space, the up arrow or the gamepad's A button.</summary>
    public bool JumpDown => GetKeyDown(KeyCode.W) || GetKeyDown(KeyCode.Space) || GetKeyDown(KeyCode.UpArrow) || GetKeyDown(KeyCode.GamepadA);
    public bool JumpHeld => GetKey(KeyCode.W) || GetKey(KeyCode.Space) || GetKey(KeyCode.UpArrow) || GetKey(KeyCode.GamepadA);

    /// <summary>The Back key: Escape or the gamepad's Back button.</summary>
    public bool BackDown => GetKeyDown(KeyCode.Escape) || GetKeyDown(KeyCode.GamepadBack);

    /// <summary>The pause key: P or the gamepad's Start button.</summary>
    public bool PauseDown => GetKeyDown(KeyCode.P) || GetKeyDown(KeyCode.GamepadStart);
}

/// <summary>The running host's input, for game code.</summary>
public static class Input
{
    private static InputState S => GameHost.Require().Input;
    public static float GetAxisRaw(string axis) => axis == "Horizontal" ? S.HorizontalRaw : 0f;
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool JumpDown => S.JumpDown;
    public static bool BackDown => S.BackDown;
    public static bool PauseDown => S.PauseDown;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static int WheelDelta => S.WheelDelta;
    public static string TypedText => S.TypedText;
    public static Vector2 LeftStick => S.LeftStick;
    public static Vector2 RightStick => S.RightStick;
    public static InputDevice LastDevice => S.LastDevice;
    public static InputDevice PressedThisFrame => S.PressedThisFrame;
}
