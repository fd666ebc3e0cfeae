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
    private static readonly (Keys Key, KeyCode Code)[] KeyMap =
    [
        (Keys.A, KeyCode.A), (Keys.D, KeyCode.D), (Keys.S, KeyCode.S), (Keys.W, KeyCode.W), (Keys.P, KeyCode.P),
        (Keys.Space, KeyCode.Space), (Keys.Escape, KeyCode.Escape), (Keys.Enter, KeyCode.Enter),
        (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow), (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow),
        (Keys.F11, KeyCode.F11), (Keys.F12, KeyCode.F12),
    ];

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
            foreach (var code in (ReadOnlySpan<KeyCode>)[KeyCode.GamepadA, KeyCode.GamepadB, KeyCode.GamepadBack, KeyCode.GamepadStart]) input.SetKey(code, false);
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
            input.SetKey(KeyCode.GamepadA, pad.Buttons.A == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadB, pad.Buttons.B == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadBack, pad.Buttons.Back == ButtonState.Pressed);
            input.SetKey(KeyCode.GamepadStart, pad.Buttons.Start == ButtonState.Pressed);
        }
        else
        {
            input.LeftStick = input.RightStick = System.Numerics.Vector2.Zero;
            input.SetKey(KeyCode.GamepadA, false);
            input.SetKey(KeyCode.GamepadB, false);
            input.SetKey(KeyCode.GamepadBack, false);
            input.SetKey(KeyCode.GamepadStart, false);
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
