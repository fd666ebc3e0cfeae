namespace Delve;

/// <summary>
/// The game's shared palette. Every picture draws from these few ramps (plus the grade and tool colours of
/// the balance tables), so the mine, the items and the interface read as one world.
/// </summary>
public static class Pal
{
    public static readonly Color Ink = Color.FromHex("#1b1421");
    public static readonly Color InkSoft = Color.FromHex("#2e2433");
    public static readonly Color White = Color.FromHex("#fbf7ee");
    public static readonly Color Shine = Color.FromHex("#fffbe8");

    // Wood: handles, timber, boxes, panels.
    public static readonly Color WoodDark = Color.FromHex("#4a2a17");
    public static readonly Color Wood = Color.FromHex("#7b4a26");
    public static readonly Color WoodLight = Color.FromHex("#a8703f");
    public static readonly Color WoodPale = Color.FromHex("#c9955e");

    // Greys used under the tool tints: the equipment layers are drawn light so a tint colours them.
    public static readonly Color Grey1 = Color.FromHex("#f2f2f2");
    public static readonly Color Grey2 = Color.FromHex("#c8c8cc");
    public static readonly Color Grey3 = Color.FromHex("#93939b");
    public static readonly Color Grey4 = Color.FromHex("#5f5f6a");
    public static readonly Color Grey5 = Color.FromHex("#3a3a44");

    // Skin, cloth and the miner's lamp.
    public static readonly Color Skin = Color.FromHex("#f0bf8f");
    public static readonly Color SkinDark = Color.FromHex("#c98c5f");
    public static readonly Color Cloth = Color.FromHex("#3f6fb5");
    public static readonly Color ClothDark = Color.FromHex("#2b4b82");
    public static readonly Color Overall = Color.FromHex("#6b4a2f");
    public static readonly Color OverallDark = Color.FromHex("#4b321f");
    public static readonly Color Boot = Color.FromHex("#3a2619");
    public static readonly Color Lamp = Color.FromHex("#ffe27a");

    // Interface: parchment panels in dark wood frames, gold trim.
    public static readonly Color Parchment = Color.FromHex("#efd9a8");
    public static readonly Color ParchmentDark = Color.FromHex("#d2b47b");
    public static readonly Color Gold = Color.FromHex("#f6c343");
    public static readonly Color GoldDark = Color.FromHex("#b5802a");
    public static readonly Color GoldLight = Color.FromHex("#fff0a0");
    public static readonly Color Silver = Color.FromHex("#d6dde6");
    public static readonly Color SilverDark = Color.FromHex("#8e99a8");
    public static readonly Color Bronze = Color.FromHex("#d08a4f");
    public static readonly Color BronzeDark = Color.FromHex("#8a5228");
    public static readonly Color Stone = Color.FromHex("#6cb6ff");
    public static readonly Color StoneDark = Color.FromHex("#3257b0");
    public static readonly Color StoneLight = Color.FromHex("#c9ecff");
    public static readonly Color Green = Color.FromHex("#5fc75d");
    public static readonly Color GreenDark = Color.FromHex("#2f7a3b");
    public static readonly Color Red = Color.FromHex("#e0483e");
    public static readonly Color RedDark = Color.FromHex("#8e2330");
    public static readonly Color Sky = Color.FromHex("#7fc4ec");

    /// <summary>The grade colours of the balance tables (0 Normal .. 5 Legend).</summary>
    public static readonly ImmutableArray<Color> Grade =
    [
        new(0.7f, 0.7f, 0.7f), new(0f, 1f, 1f), new(1f, 0f, 1f), new(1f, 0.921569f, 0.015686f), new(1f, 0f, 0f), new(1f, 0f, 0f),
    ];
}
