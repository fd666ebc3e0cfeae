namespace Delve;

/// <summary>
/// A buff of the catalog, by index. Entries 0..3 only name the roulette's stone prizes and are never active;
/// 4..11 are the timed buffs, stage 1 and stage 2 of ore luck, trade efficiency, mining speed and defence.
/// </summary>
public sealed class Icon
{
    private static bool isInit;
    private static string[] names = [];
    private static string[] infos = [];
    private static float[] forces = [];
    private static Sprite[] pictures = [];

    static Icon() => Statics.Register(typeof(Icon), () =>
    {
        isInit = false; names = []; infos = []; forces = []; pictures = [];
    });

    // Read-only once made: the catalogue is shared by every screen.
    public readonly string name;
    public readonly string info;
    public readonly float force;
    public readonly int code;
    public readonly Sprite? sprite;

    public Icon(int _code)
    {
        if (!isInit) Init();
        code = _code;
        name = names[_code];
        info = infos[_code];
        force = forces[_code];
        sprite = CatalogPictures.At(pictures, _code);
    }

    public static void Init()
    {
        isInit = true;
        int n = GameData.iconNum;
        names = CatalogColumns.Fill(n,
        [
            "", "", "", "",
            "광석 행운 1단계", "거래 효율 1단계", "채광 속도 1단계", "방어력 1단계",
            "광석 행운 2단계", "거래 효율 2단계", "채광 속도 2단계", "방어력 2단계",
        ]);
        infos = CatalogColumns.Fill(n,
        [
            "", "", "", "",
            "30분 동안 광물 1개 추가 획득",
            "30분 동안 상점 추가 판매율 25% 증가",
            "30분 동안 곡괭이 채광 속도 25% 증가",
            "30분 동안 몬스터 데미지 25% 감소",
            "30분 동안 광물 2개 추가 획득",
            "30분 동안 상점 추가 판매율 50% 증가",
            "30분 동안 곡괭이 채광 속도 50% 증가",
            "30분 동안 몬스터 데미지 50% 감소",
        ]);
        for (int i = 0; i < n; i++) { names[i] ??= ""; infos[i] ??= ""; }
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
