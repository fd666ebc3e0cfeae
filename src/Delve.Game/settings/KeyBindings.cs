namespace Delve;

/// <summary>What the player can bind a key to.</summary>
public enum GameAction { WalkLeft, WalkRight, Jump, Dig, Pause, Back, Screenshot, FullScreen }

/// <summary>
/// Each action's keys: two keys of the keyboard and two gamepad buttons (a slot may be empty). A key
/// belongs to one action at a time: binding it to an action takes it from whichever action had it, which
/// then shows that slot unbound.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>The slots of one action: keyboard 0 and 1, then gamepad 0 and 1.</summary>
    public const int Slots = 4, KeySlots = 2;

    public static readonly ImmutableArray<GameAction> Actions = [.. Enum.GetValues<GameAction>()];

    private readonly KeyCode[,] _keys = new KeyCode[Actions.Length, Slots];

    public static KeyBindings Defaults()
    {
        var b = new KeyBindings();
        b.SetAll(GameAction.WalkLeft, KeyCode.A, KeyCode.LeftArrow, KeyCode.GamepadDPadLeft, KeyCode.None);
        b.SetAll(GameAction.WalkRight, KeyCode.D, KeyCode.RightArrow, KeyCode.GamepadDPadRight, KeyCode.None);
        b.SetAll(GameAction.Jump, KeyCode.W, KeyCode.Space, KeyCode.GamepadA, KeyCode.None);
        b.SetAll(GameAction.Dig, KeyCode.J, KeyCode.None, KeyCode.GamepadRightTrigger, KeyCode.GamepadX);
        b.SetAll(GameAction.Pause, KeyCode.P, KeyCode.None, KeyCode.GamepadStart, KeyCode.None);
        b.SetAll(GameAction.Back, KeyCode.Escape, KeyCode.None, KeyCode.GamepadB, KeyCode.GamepadBack);
        b.SetAll(GameAction.Screenshot, KeyCode.F12, KeyCode.None, KeyCode.None, KeyCode.None);
        b.SetAll(GameAction.FullScreen, KeyCode.F11, KeyCode.None, KeyCode.None, KeyCode.None);
        return b;
    }

    private void SetAll(GameAction action, KeyCode k0, KeyCode k1, KeyCode p0, KeyCode p1)
    {
        int a = (int)action;
        (_keys[a, 0], _keys[a, 1], _keys[a, 2], _keys[a, 3]) = (k0, k1, p0, p1);
    }

    public KeyCode Get(GameAction action, int slot) => _keys[(int)action, slot];

    /// <summary>The slots 0..1 take keys of the keyboard, 2..3 gamepad buttons.</summary>
    public static bool Fits(int slot, KeyCode key) => key == KeyCode.None || (slot < KeySlots ? !key.IsGamepad() : key.IsGamepad());

    /// <summary>
    /// Binds <paramref name="key"/> to the action's slot; every other slot holding it is emptied. Returns the
    /// action that lost the key, or null. A key that does not fit the slot (a gamepad button in a keyboard
    /// slot) changes nothing.
    /// </summary>
    public GameAction? Bind(GameAction action, int slot, KeyCode key)
    {
        if (slot is < 0 or >= Slots || !Fits(slot, key)) return null;
        GameAction? loser = null;
        if (key != KeyCode.None)
        {
            for (int a = 0; a < Actions.Length; a++)
                for (int s = 0; s < Slots; s++)
                    if (_keys[a, s] == key && (a != (int)action || s != slot))
                    {
                        _keys[a, s] = KeyCode.None;
                        if (a != (int)action) loser = (GameAction)a;
                    }
        }
        _keys[(int)action, slot] = key;
        return loser;
    }

    /// <summary>Any of the action's keys went down in this frame.</summary>
    public bool Down(InputState input, GameAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = _keys[(int)action, s];
            if (k != KeyCode.None && input.GetKeyDown(k)) return true;
        }
        return false;
    }

    /// <summary>Any of the action's keys is held.</summary>
    public bool Held(InputState input, GameAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = _keys[(int)action, s];
            if (k != KeyCode.None && input.GetKey(k)) return true;
        }
        return false;
    }

    /// <summary>The action's first bound key of the keyboard (or gamepad), None when it has none.</summary>
    public KeyCode First(GameAction action, bool gamepad)
    {
        for (int s = gamepad ? KeySlots : 0; s < (gamepad ? Slots : KeySlots); s++)
            if (_keys[(int)action, s] != KeyCode.None) return _keys[(int)action, s];
        return KeyCode.None;
    }

    public KeyBindings Clone()
    {
        var c = new KeyBindings();
        Array.Copy(_keys, c._keys, _keys.Length);
        return c;
    }

}
