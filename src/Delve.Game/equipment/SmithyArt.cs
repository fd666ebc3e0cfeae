namespace Delve;

/// <summary>
/// The pictures the smithy is drawn with. The grade frame is the screen's own: a white ring that every slot
/// and list entry tints with the grade colour of what it holds.
/// </summary>
public static class SmithyArt
{
    private static readonly Lazy<Sprite> Frame = new(() =>
    {
        var w = Color.White;
        var rows = new string[12];
        for (int y = 0; y < 12; y++)
            rows[y] = y < 3 || y >= 9 ? "WWWWWWWWWWWW" : "WWW......WWW";
        return new Sprite("grade_frame", 12, 12, PixelArt.FromRows("grade_frame", rows, new Dictionary<char, Color> { ['W'] = w }).Pixels)
        {
            Border = (3, 3, 3, 3),
        };
    });

    public static Sprite GradeFrame => Frame.Value;
    public static Sprite? Panel => null;
    public static Sprite? MessagePanel => null;
    public static Sprite? Exp => null;
    public static Sprite? Gold => null;
    public static Sprite? Stone => null;
    public static Sprite[] Stars => [];
    public static Sprite? MinerBody => null;
    public static Sprite? MinerHat => null;
    public static Sprite? MinerRing => null;
    public static Sprite? MinerPendant => null;
    public static Sprite? MinerPick => null;
}
