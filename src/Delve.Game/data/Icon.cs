namespace Delve;

/// <summary>
/// A buff of the catalog, by index. Entries 0..3 only name the roulette's stone prizes and are never active;
/// 4..11 are the timed buffs, stage 1 and stage 2 of ore luck, trade efficiency, mining speed and defence.
/// </summary>
public sealed class Icon
{
    private static bool isInit;
    private static float[] forces = [];
    private static Sprite[] pictures = [];

    static Icon() => Statics.Register(typeof(Icon), () =>
    {
        isInit = false; forces = []; pictures = [];
    });

    // Read-only once made: the catalogue is shared by every screen.
    /// <summary>The buff's name and what it does, in the current language (empty for the stone prizes).</summary>
    // The first four icons are the stone prizes of the gold wheel, which have no buff to name.
    public string name => code is >= 4 and < 12 ? Texts.Get($"buff.{code}.name") : "";
    public string info => code is >= 4 and < 12 ? Texts.Get($"buff.{code}.info") : "";
    public readonly float force;
    public readonly int code;
    public readonly Sprite? sprite;

    public Icon(int _code)
    {
        if (!isInit) Init();
        code = _code;
        force = forces[_code];
        sprite = CatalogPictures.At(pictures, _code);
    }

    public static void Init()
    {
        isInit = true;
        int n = GameData.iconNum;
        forces = CatalogColumns.Fill(n, [5f, 10f, 20f, 30f, 1f, 0.25f, 0.25f, 0.25f, 2f, 0.5f, 0.5f, 0.5f]);
        pictures = CatalogPictures.Load("Images/Icons");
    }

    /// <summary>
    /// The remaining time of a buff as its icon shows it, "[mm : ss]" with two minute digits
    /// (1799 seconds is "[29 : 59]").
    /// </summary>
    public static string TimeText(int t)
    {
        int tensOfMinutes = t / 600;
        int minutes = t / 60 - tensOfMinutes * 10;
        return "[" + tensOfMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " : "
            + ((t % 60) / 10).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + (t % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
    }
}
