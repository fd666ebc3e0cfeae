using Delve.Tests.Mine;

namespace Delve.Tests.Settings;

/// <summary>Rebound keys in the mine, the one-action-per-key rule, and the dig key's aim.</summary>
public class KeyBindingTests
{
    /// <summary>
    /// Looked up at each use, so it follows the settings current at that moment.
    /// </summary>
    private static KeyBindings Keys => GameSettings.Current.Bindings;

    [Fact]
    public void A_rebound_jump_key_jumps_and_the_old_one_does_not()
    {
        using var a = RunArena.Start();
        var d = a.Driver;
        Keys.Bind(GameAction.Jump, 0, KeyCode.K);
        d.Tap(KeyCode.W);
        d.Step(2);
        Assert.Equal(0, JumpPad.jumpCount);
        d.Tap(KeyCode.K);
        d.Step(2);
        Assert.Equal(1, JumpPad.jumpCount);
        Assert.True(a.Player.rigidbody.Velocity.Y > 0);
    }

    [Theory]
    [InlineData(GameAction.Jump, 1, KeyCode.W)]                    // W moves from the jump's first key slot to its second
    [InlineData(GameAction.Jump, 0, KeyCode.Space)]                // and Space the other way
    [InlineData(GameAction.Dig, 3, KeyCode.GamepadRightTrigger)]   // a button between the two button slots
    public void A_key_bound_into_the_other_slot_of_its_own_action_is_held_once(GameAction action, int slot, KeyCode key)
    {
        var keys = KeyBindings.Defaults();
        Assert.Null(keys.Bind(action, slot, key)); // no other action lost it
        var holders = KeyBindings.Actions.SelectMany(a => Enumerable.Range(0, KeyBindings.Slots).Select(s => (a, s)))
            .Where(x => keys.Get(x.a, x.s) == key).ToArray();
        Assert.Equal([(action, slot)], holders);
    }

    [Fact]
    public void A_key_taken_by_another_action_leaves_the_first_one_unbound()
    {
        using var a = RunArena.Start();
        var d = a.Driver;
        var loser = Keys.Bind(GameAction.Jump, 0, KeyCode.D);
        Assert.Equal(GameAction.WalkRight, loser);
        Assert.Equal(KeyCode.None, Keys.Get(GameAction.WalkRight, 0));
        Assert.Equal(KeyCode.RightArrow, Keys.Get(GameAction.WalkRight, 1)); // its other key stays

        float x = a.Player.Transform.Position.X;
        d.Press(KeyCode.D);
        d.Step(3);
        d.Release(KeyCode.D);
        Assert.Equal(1, JumpPad.jumpCount);
        Assert.Equal(x, a.Player.Transform.Position.X, 3); // D no longer walks

        // Keys and buttons have their own slots: a button is refused in a key's slot and changes nothing.
        Assert.Null(Keys.Bind(GameAction.Pause, 0, KeyCode.GamepadA));
        Assert.Equal(KeyCode.P, Keys.Get(GameAction.Pause, 0));
        Assert.Equal(KeyCode.GamepadA, Keys.Get(GameAction.Jump, 2));
        // Binding a key again to the slot it is in takes it from nobody.
        Assert.Null(Keys.Bind(GameAction.Jump, 0, KeyCode.D));
    }

    /// <summary>
    /// Seen from cell (0, -1), the targets are the neighbours below, right, left and above.
    /// </summary>
    public static TheoryData<string, KeyCode[], int, int> DigDirections => new()
    {
        // the keys held with the dig key, the block struck
        { "nothing: down", [], 0, -2 },
        { "walk right", [KeyCode.D], 1, -1 },
        { "walk left", [KeyCode.LeftArrow], -1, -1 },
        { "jump: up", [KeyCode.W], 0, 0 },
        { "a gamepad's X with the d-pad", [KeyCode.GamepadDPadRight], 1, -1 },
    };

    [Theory]
    [MemberData(nameof(DigDirections))]
    public void The_dig_key_strikes_toward_the_held_direction(string what, KeyCode[] held, int x, int y)
    {
        using var a = RunArena.Start();
        var d = a.Driver;
        // Blocks stand on three sides at once, so a wrong aim would strike another block and not
        // merely miss.
        a.Block(1, -1);
        a.Block(-1, -1);
        a.Block(0, 0);
        d.StepSeconds(0.3);
        int hp = a.Player.pickHP;
        // The dig key comes from the same device as the held direction.
        var dig = held.Any(k => k.IsGamepad()) ? KeyCode.GamepadX : KeyCode.J;
        foreach (var k in held) d.Press(k);
        d.Press(dig);
        d.Step(3);
        // Compares by reference: the tile at the expected cell must be the very object the map
        // holds as its detect tile.
        Assert.True(ReferenceEquals(a.Map.blockDetectTile, a.Map.blockDetectTileMap.GetTile(x, y)), what);
        Assert.True(a.Player.pickHP < hp, what);
        d.Release(dig);
        foreach (var k in held) d.Release(k);
        d.Step();
        // Letting go must end the dig and leave no mark on the detect map.
        Assert.False(a.Dig.isDetecting, what);
        Assert.Equal(0, a.Map.blockDetectTileMap.TileCount);
    }

    [Fact]
    public void The_gamepad_right_trigger_digs_and_a_rebound_dig_key_moves_with_it()
    {
        using var a = RunArena.Start();
        var d = a.Driver;
        int hp = a.Player.pickHP;
        d.Press(KeyCode.GamepadRightTrigger);
        d.Step(3);
        d.Release(KeyCode.GamepadRightTrigger);
        Assert.True(a.Player.pickHP < hp);

        Keys.Bind(GameAction.Dig, 0, KeyCode.L);
        d.StepSeconds(1.5);
        // Read again after the wait, so that what the trigger dug is not counted against J.
        hp = a.Player.pickHP;
        d.Press(KeyCode.J);
        d.Step(3);
        d.Release(KeyCode.J);
        Assert.Equal(hp, a.Player.pickHP);
        d.Press(KeyCode.L);
        d.Step(3);
        d.Release(KeyCode.L);
        Assert.True(a.Player.pickHP < hp);
    }
}
