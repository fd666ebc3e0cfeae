namespace Delve;

// What the miner sees of a blow: chips in the rock's own colours (with the ore's among them), a burst and a
// short shake of the view when the block gives way, and sparks when the pickaxe is too weak for the rock or
// its ore. The first too-weak blow of a run also says so in the ore popup's place, once.
public sealed partial class Interaction
{
    public static string TooWeakLine => Texts.Get("mine.tooWeak");

    /// <summary>What the border says, once a run each: the floor under the last band, the side limits, the ceiling.</summary>
    public static string FloorLine => Texts.Get("mine.edge.floor");
    public static string SideLine => Texts.Get("mine.edge.side");
    public static string CeilingLine => Texts.Get("mine.edge.ceiling");

    /// <summary>The border lines shown in this run.</summary>
    public bool floorShown, sideShown, ceilingShown;

    /// <summary>The shake of a block that gives way: its size in world units and its length in seconds.</summary>
    public const float BreakShake = 0.08f, BreakShakeTime = 0.18f;

    public enum BlowResult { Cracked, Broke, TooWeak }

    /// <summary>The too-weak line has been shown in this run.</summary>
    public bool tooWeakShown;

    private MineEffects? effects;
    private CameraController? cameraCtrl;

    private void BorderFeedback(Vector3Int cell)
    {
        effects ??= GameObject.FindObjectOfType<MineEffects>();
        effects?.Sparks(cell, player.Transform.Position.XY());
        var map = mapManager;
        if (map.SetBlockTileType(cell.Y) == 0 && cell.Y < 0)
        {
            if (!floorShown) hud?.SetNotice(FloorLine);
            floorShown = true;
        }
        else if (cell.Y >= map.camera.cameraHeight)
        {
            if (!ceilingShown) hud?.SetNotice(CeilingLine);
            ceilingShown = true;
        }
        else
        {
            if (!sideShown) hud?.SetNotice(SideLine);
            sideShown = true;
        }
    }

    private void BlowFeedback(Vector3Int cell, int rockBand, int ore, BlowResult result)
    {
        effects ??= GameObject.FindObjectOfType<MineEffects>();
        cameraCtrl ??= GameObject.FindObjectOfType<CameraController>();
        var colors = BlockArt.BandColors(rockBand);
        Color? oreColor = ore >= 0 && ore < GameData.ores.Length ? GameData.qualityColors[GameData.ores[ore].quality] : null;
        var from = player.Transform.Position.XY();
        switch (result)
        {
            case BlowResult.Cracked:
                effects?.Chips(cell, from, colors, oreColor);
                break;
            case BlowResult.Broke:
                effects?.Chips(cell, from, colors, oreColor);
                effects?.Burst(cell, colors, oreColor);
                cameraCtrl?.Shake(BreakShake, BreakShakeTime);
                break;
            case BlowResult.TooWeak:
                effects?.Sparks(cell, from);
                if (!tooWeakShown)
                {
                    tooWeakShown = true;
                    hud?.SetNotice(TooWeakLine);
                }
                break;
        }
    }
}
