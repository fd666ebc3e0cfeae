namespace Delve;

/// <summary>
/// The player's actions as the game reads them, through the bindings of the running settings: a screen asks
/// whether "jump" went down, never which key did it, so a rebound key works everywhere at once.
/// </summary>
public static class Controls
{
    private static InputState State => GameHost.Require().Input;
    private static KeyBindings Keys => GameSettings.Current.Bindings;

    public static bool Down(GameAction action) => Keys.Down(State, action);
    public static bool Held(GameAction action) => Keys.Held(State, action);

    /// <summary>-1, 0 or +1: the walk keys, else the left stick past its dead zone (a test may set the axis itself).</summary>
    public static float Horizontal
    {
        get
        {
            var s = State;
            if (s.AxisOverride is float o) return MathF.Sign(o);
            int v = 0;
            if (Keys.Held(s, GameAction.WalkLeft)) v -= 1;
            if (Keys.Held(s, GameAction.WalkRight)) v += 1;
            if (v == 0 && MathF.Abs(s.LeftStick.X) > InputState.StickDeadZone) v = MathF.Sign(s.LeftStick.X);
            return v;
        }
    }
}
