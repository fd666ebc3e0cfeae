namespace Delve;

/// <summary>The pictures the smithy is drawn with, from the game's interface kit and the miner's layers.</summary>
public static class SmithyArt
{
    /// <summary>A white frame every slot and list entry tints with the grade colour of what it holds.</summary>
    public static Sprite GradeFrame => UiArt.SlotFrame;
    public static Sprite SlotFace => UiArt.Slot;
    public static Sprite Panel => UiArt.Panel;
    public static Sprite PageFace => UiArt.Panel;
    /// <summary>The message's plate: the thin-edged parchment of the chips, whose face holds a line in a low strip.</summary>
    public static Sprite MessagePanel => UiArt.PanelInset;
    public static Sprite Exp => UiArt.ExpIcon;
    public static Sprite Gold => UiArt.GoldIcon;
    public static Sprite Stone => UiArt.StoneIcon;
    public static ImmutableArray<Sprite> Stars => UiArt.ReinforceStars;

    /// <summary>The miner without equipment (body and hands), under the four layers the screen tints.</summary>
    public static Sprite MinerBody => MinerBare.Value;
    public static Sprite MinerHat => MinerArt.Hat;
    public static Sprite MinerRing => MinerArt.Ring;
    public static Sprite MinerPendant => MinerArt.Pendant;
    public static Sprite MinerPick => MinerArt.Pick;

    private static readonly Lazy<Sprite> MinerBare = new(() => MinerArt.Compose(MinerArt.Pose.Idle, 0, -1, -1, -1, -1));
}
