using Delve.Platform;
using Microsoft.Xna.Framework.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Delve.Desktop;

/// <summary>
/// Turns the keyboard, the first gamepad and the mouse into the host's input. The pointer is given in
/// drawing-area pixels with the origin at the lower left, as the game measures the screen. While the window
/// is in the background every key and the pointer are let go, so nothing stays held behind the player's back.
/// </summary>
public sealed class InputMapper : IDisposable
{
    private static readonly (Keys Key, KeyCode Code)[] KeyMap = BuildKeyMap();

    /// <summary>Every key the game can bind, by its name in both (letters, F-keys, arrows...), plus the few named otherwise.</summary>
    private static (Keys, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(Keys, KeyCode)>
        {
            (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow), (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow),
            (Keys.Back, KeyCode.Backspace), (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
            (Keys.OemComma, KeyCode.Comma), (Keys.OemPeriod, KeyCode.Period), (Keys.OemQuestion, KeyCode.Slash),
            (Keys.OemSemicolon, KeyCode.Semicolon), (Keys.OemQuotes, KeyCode.Quote), (Keys.OemOpenBrackets, KeyCode.OpenBracket),
            (Keys.OemCloseBrackets, KeyCode.CloseBracket), (Keys.OemMinus, KeyCode.Minus), (Keys.OemPlus, KeyCode.Plus),
            (Keys.OemPipe, KeyCode.Backslash), (Keys.OemTilde, KeyCode.Tilde),
        };
        for (int d = 0; d <= 9; d++) map.Add((Keys.D0 + d, KeyCode.Digit0 + d));
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            if (code == KeyCode.None || code.IsGamepad() || map.Exists(m => m.Item2 == code)) continue;
            if (Enum.TryParse<Keys>(code.ToString(), out var key)) map.Add((key, code));
        }
        return map.ToArray();
    }

    private static readonly KeyCode[] PadCodes = Enum.GetValues<KeyCode>().Where(k => k.IsGamepad()).ToArray();

    /// <summary>
    /// Builds the key tables on a worker thread: reading every key's name takes milliseconds, which the
    /// first frame's input would otherwise spend before the first picture.
    /// </summary>
    public static Task WarmUp() => Task.Run(() => KeyMap.Length + PadCodes.Length);

    /// <summary>A trigger pulled past this counts as its button pressed.</summary>
    private const float TriggerPressed = 0.5f;

    private int _lastWheel;
    private bool _wheelKnown;
    private readonly List<(Keys Key, bool Down)> _keyEvents = new();
    private readonly HashSet<Keys> _touched = new();
    // Made at the first frame, once MonoGame has started SDL, whose event watch it joins.
    private MouseButtonEvents? _buttons;

    /// <summary>
    /// Takes the window's key events: a tap shorter than a frame is pressed and released between two
    /// polls, and only the events still show it. The input state latches both edges.
    /// </summary>
    public void Attach(Microsoft.Xna.Framework.GameWindow window)
    {
        window.KeyDown += (_, e) => _keyEvents.Add((e.Key, true));
        window.KeyUp += (_, e) => _keyEvents.Add((e.Key, false));
        // Typed text as the system composed it (an input method's Korean syllables included); MonoGame also
        // sends Backspace and Enter here as control characters, which the text fields read.
        window.TextInput += (_, e) => _typed.Append(e.Character);
    }

    private readonly System.Text.StringBuilder _typed = new();

    public void Update(InputState input, bool active, int screenHeight)
    {
        _buttons ??= new MouseButtonEvents();
        if (!active)
        {
            _keyEvents.Clear();
            _typed.Clear();
            foreach (var (_, code) in KeyMap) input.SetKey(code, false);
            foreach (var code in PadCodes) input.SetKey(code, false);
            input.LeftStick = input.RightStick = System.Numerics.Vector2.Zero;
            if (input.PointerHeld) input.SetPointer(input.PointerPosition, false);
            _buttons.Clear();
            _wheelKnown = false;
            return;
        }

        if (_typed.Length > 0)
        {
            input.AddText(_typed.ToString());
            _typed.Clear();
        }
        _touched.Clear();
        foreach (var (key, down) in _keyEvents)
        {
            foreach (var (k, code) in KeyMap)
                if (k == key) input.SetKey(code, down);
            _touched.Add(key);
        }
        _keyEvents.Clear();
        // Keys without events this frame follow the polled state, which also heals a lost event.
        var kb = Keyboard.GetState();
        foreach (var (key, code) in KeyMap)
            if (!_touched.Contains(key)) input.SetKey(code, kb.IsKeyDown(key));

        var pad = GamePad.GetState(Microsoft.Xna.Framework.PlayerIndex.One);
        if (pad.IsConnected)
        {
            input.LeftStick = new System.Numerics.Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
            input.RightStick = new System.Numerics.Vector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y);
            var b = pad.Buttons;
            input.SetKey(KeyCode.GamepadA, b.A == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadB, b.B == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadX, b.X == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadY, b.Y == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadBack, b.Back == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadStart, b.Start == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadLeftShoulder, b.LeftShoulder == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadRightShoulder, b.RightShoulder == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadLeftStick, b.LeftStick == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadRightStick, b.RightStick == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadLeftTrigger, pad.Triggers.Left > TriggerPressed);
            input.SetKey(KeyCode.GamepadRightTrigger, pad.Triggers.Right > TriggerPressed);
            input.SetKey(KeyCode.GamepadDPadUp, pad.DPad.Up == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadDPadDown, pad.DPad.Down == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadDPadLeft, pad.DPad.Left == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadDPadRight, pad.DPad.Right == ButtonState.Pressed);
        }
        else
        {
            input.LeftStick = input.RightStick = System.Numerics.Vector2.Zero;
            foreach (var code in PadCodes) input.SetKey(code, false);
        }

        var mouse = Mouse.GetState();
        PointerFeed.Apply(input, _buttons.Take(), mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed, screenHeight);
        // One notch of a wheel is 120; MonoGame reports the running total.
        if (_wheelKnown)
        {
            int steps = (mouse.ScrollWheelValue - _lastWheel) / 120;
            if (steps != 0)
            {
                input.AddWheel(steps);
                _lastWheel += steps * 120;
            }
        }
        else
        {
            _lastWheel = mouse.ScrollWheelValue;
            _wheelKnown = true;
        }
    }

    public void Dispose() => _buttons?.Dispose();
}
