/*
 * Turns game actions and key codes into the short texts the player reads, and holds no state of
 * its own. Both Of overloads are switches with a fallback: an action or key without its own arm
 * shows its enum name, and a gamepad button loses the "Gamepad" prefix, so GamepadA reads "A".
 * Keys joins the two halves by reading an action's slots from the current settings and naming each
 * bound one through Of. UsingGamepad gives the value that suits the gamepad argument of Keys: a
 * fixed prompt mode decides alone, otherwise the last device used does.
 */
namespace Delve;

/// <summary>How keys, buttons and actions are named to the player.</summary>
public static class KeyNames
{
    /// <summary>
    /// Texts are looked up on each call, not kept here. A new action needs an arm here, or the
    /// player sees its bare enum name.
    /// </summary>
    public static string Of(GameAction action) => action switch
    {
        GameAction.WalkLeft => Texts.Get("action.walkLeft"),
        GameAction.WalkRight => Texts.Get("action.walkRight"),
        GameAction.Jump => Texts.Get("action.jump"),
        GameAction.Dig => Texts.Get("action.dig"),
        GameAction.Pause => Texts.Get("action.pause"),
        GameAction.Back => Texts.Get("action.back"),
        GameAction.Screenshot => Texts.Get("action.screenshot"),
        GameAction.FullScreen => Texts.Get("action.fullScreen"),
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
        KeyCode.LeftShift => Texts.Get("key.leftShift"),
        KeyCode.RightShift => Texts.Get("key.rightShift"),
        KeyCode.LeftControl => Texts.Get("key.leftCtrl"),
        KeyCode.RightControl => Texts.Get("key.rightCtrl"),
        KeyCode.LeftAlt => Texts.Get("key.leftAlt"),
        KeyCode.RightAlt => Texts.Get("key.rightAlt"),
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
        KeyCode.GamepadDPadUp => Texts.Get("key.dpadUp"),
        KeyCode.GamepadDPadDown => Texts.Get("key.dpadDown"),
        KeyCode.GamepadDPadLeft => Texts.Get("key.dpadLeft"),
        KeyCode.GamepadDPadRight => Texts.Get("key.dpadRight"),
        KeyCode.GamepadLeftStick => "L3",
        KeyCode.GamepadRightStick => "R3",
        >= KeyCode.Digit0 and <= KeyCode.Digit9 => ((int)(key - KeyCode.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ when key.IsGamepad() => key.ToString()["Gamepad".Length..],
        _ => key.ToString(),
    };

    /// <summary>The action's bound keys (or buttons) joined for a prompt: "W/Space"; "-" when none is bound.</summary>
    public static string Keys(GameAction action, bool gamepad)
    {
        // Read anew on each call, since restoring the defaults replaces the whole Bindings object.
        var b = GameSettings.Current.Bindings;
        var names = new List<string>();
        // Keyboard keys fill the slots below KeySlots and gamepad buttons the rest up to Slots.
        // With two of each, false walks slots 0 and 1, true walks 2 and 3. Empty slots are
        // skipped, so W and None give "W", not "W/-".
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
