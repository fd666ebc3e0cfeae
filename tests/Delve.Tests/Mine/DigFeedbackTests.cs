namespace Delve.Tests.Mine;

/// <summary>What a blow shows: chips, a burst and a shake on breaking, sparks, a clank and one line for a too-weak pickaxe.</summary>
public class DigFeedbackTests
{
    private static MineEffects Effects(RunArena a) => a.Driver.Get<MineEffects>();

    /// <summary>Holds the knob at the rim toward the right, where the block at (1, -1) waits.</summary>
    private static void DigRight(RunArena a)
    {
        var pad = a.Driver.ScreenOf(MineScene.AimPadName);
        a.Driver.PressAt(pad);
        a.Driver.DragTo(pad + new Vector2(a.Dig.radius * a.Dig.canvas.ScaleFactor, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_blow_throws_chips_and_the_break_bursts_and_shakes_the_view_unless_shaking_is_off(bool shake)
    {
        using var a = RunArena.Start();
        GameSettings.Current.ScreenShake = shake;
        a.Block(1, -1);
        a.Driver.Step();
        DigRight(a);
        Assert.Equal(1, a.Crack(1, -1));
        int chips = Effects(a).LiveCount;
        Assert.Equal(MineEffects.ChipsPerBlow, chips);
        Assert.False(a.CameraController.IsShaking);

        Assert.True(a.Driver.StepUntil(() => a.Map.blockTileMap.GetTile(1, -1) == null, 10));
        Assert.True(Effects(a).LiveCount >= MineEffects.BurstChips, $"{Effects(a).LiveCount} bits after the break");
        Assert.Equal(shake, a.CameraController.IsShaking);
        a.Driver.ReleasePointer();

        // The bits land and go; the shake dies away and the camera is back on its follow.
        a.Driver.StepSeconds(1);
        Assert.Equal(0, Effects(a).LiveCount);
        Assert.False(a.CameraController.IsShaking);
        Assert.Equal(a.CameraController.followPosition, a.CameraController.Transform.Position);
    }

    [Fact]
    public void A_too_weak_pickaxe_clanks_and_sparks_and_says_so_once_while_the_durability_still_drains()
    {
        using var a = RunArena.Start();
        // A band-2 block before the wooden pickaxe.
        a.Map.blockTileMap.SetTile(1, -1, a.Map.blockTiles[2]);
        a.Map.brokenTileMap.SetTile(1, -1, null);
        a.Driver.Step();
        int hp = a.Player.pickHP;
        DigRight(a);
        Assert.Equal(hp - 1, a.Player.pickHP);
        Assert.Equal(0, a.Crack(1, -1));
        Assert.Contains("se_clank", a.SoundsPlayed);
        Assert.Equal(MineEffects.SparksPerBlow, Effects(a).LiveCount);
        Assert.Equal(Interaction.TooWeakLine, a.Hud.oreInfoText.Content);
        Assert.True(a.Hud.oreInfoText.GameObject.ActiveSelf);
        Assert.False(a.Hud.oreImage.GameObject.ActiveSelf);

        // More blows: more clanks, but the line is not shown again once it has faded.
        a.Driver.StepSeconds(6);
        a.Hud.oreInfoText.Content = "";
        int clanks = a.SoundsPlayed.Count(n => n == "se_clank");
        a.Driver.StepSeconds(3);
        Assert.True(a.SoundsPlayed.Count(n => n == "se_clank") > clanks);
        Assert.Equal("", a.Hud.oreInfoText.Content);
        Assert.Equal(0, a.Crack(1, -1));
        a.Driver.ReleasePointer();
    }
}
