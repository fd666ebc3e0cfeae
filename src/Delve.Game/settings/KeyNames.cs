namespace Delve;

/// <summary>How keys, buttons and actions are named to the player.</summary>
public static class KeyNames
{
    public static string Of(GameAction action) => action switch
    {
        GameAction.WalkLeft => "왼쪽으로 이동",
        GameAction.WalkRight => "오른쪽으로 이동",
        GameAction.Jump => "점프",
        GameAction.Dig => "채굴",
        GameAction.Pause => "일시 정지",
        GameAction.Back => "뒤로 / 닫기",
        GameAction.Screenshot => "스크린샷",
        GameAction.FullScreen => "전체 화면",
        _ => action.ToString(),
    };

    /// <summary>A key's short label; "-" for an empty slot.</summary>
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Backspace",
        KeyCode.LeftShift => "왼쪽 Shift",
        KeyCode.RightShift => "오른쪽 Shift",
        KeyCode.LeftControl => "왼쪽 Ctrl",
        KeyCode.RightControl => "오른쪽 Ctrl",
        KeyCode.LeftAlt => "왼쪽 Alt",
        KeyCode.RightAlt => "오른쪽 Alt",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.OpenBracket => "[",
        KeyCode.CloseBracket => "]",
        KeyCode.Minus => "-",
        KeyCode.Plus => "=",
        KeyCode.Backslash => "\\",
        KeyCode.Tilde => "`",
        KeyCode.GamepadLeftShoulder => "LB",
        KeyCode.GamepadRightShoulder => "RB",
        KeyCode.GamepadLeftTrigger => "LT",
        KeyCode.GamepadRightTrigger => "RT",
        KeyCode.GamepadDPadUp => "십자 ↑",
        KeyCode.GamepadDPadDown => "십자 ↓",
        KeyCode.GamepadDPadLeft => "십자 ←",
        KeyCode.GamepadDPadRight => "십자 →",
        KeyCode.GamepadLeftStick => "L3",
        KeyCode.GamepadRightStick => "R3",
        >= KeyCode.Digit0 and <= KeyCode.Digit9 => ((int)(key - KeyCode.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ when key.IsGamepad() => key.ToString()["Gamepad".Length..],
        _ => key.ToString(),
    };

    /// <summary>The action's bound keys (or buttons) joined for a prompt: "W/Space"; "-" when none is bound.</summary>
    public static string Keys(GameAction action, bool gamepad)
    {
        var b = GameSettings.Current.Bindings;
        var names = new List<string>();
        for (int s = gamepad ? KeyBindings.KeySlots : 0; s < (gamepad ? KeyBindings.Slots : KeyBindings.KeySlots); s++)
            if (b.Get(action, s) is var k && k != KeyCode.None) names.Add(Of(k));
        return names.Count == 0 ? "-" : string.Join("/", names);
    }

    /// <summary>Whether prompts name the gamepad's buttons now.</summary>
    public static bool UsingGamepad => GameSettings.Current.Prompts switch
    {
        PromptMode.Gamepad => true,
        PromptMode.Keyboard => false,
        _ => GameHost.Current?.Input.LastDevice == InputDevice.Gamepad,
    };
}
