using System.Globalization;

namespace Delve;

/// <summary>
/// The depth meter at the top right, beside the pause button: how far below the surface the miner is, one metre per row, and
/// the name of the rock band he is in. The text is rebuilt only when his row changes.
/// </summary>
public sealed class DepthMeter : Behaviour
{
    public const string MeterName = "DepthMeter", ValueName = "DepthValue", BandName = "DepthBand";

    /// <summary>The bands' names, band 1 to 5, after the rock each is made of; band 0 is the floor of the world.</summary>
    public static ImmutableArray<string> BandNames => [.. Enumerable.Range(0, 5).Select(b => Texts.Get($"mine.band{b}"))];
    public static string FloorName => Texts.Get("mine.floor");

    public Miner player = null!;
    public MapManager mapManager = null!;
    public Text value = null!;
    public Text band = null!;
    private int shownRow = int.MinValue;

    /// <summary>Metres below the surface of a row: 0 at row 0 and above.</summary>
    public static int Metres(int row) => Math.Max(0, -row);

    public static string BandNameOf(int band) => band >= 1 && band <= BandNames.Length ? BandNames[band - 1] : FloorName;

    public static string ValueText(int row) => Texts.Format("mine.depth", ("metres", Metres(row).ToString(CultureInfo.InvariantCulture)));

    public static void Build(Transform hud)
    {
        var go = Ui.Element(MeterName, hud, new Vector2(290, 56), new Vector2(-112, -32), new Vector2(1, 1), new Vector2(1, 1));
        var back = Ui.Sliced(go, UiArt.PanelDark, new Color(1, 1, 1, 0.85f));
        back.RaycastTarget = false;
        var meter = go.AddComponent<DepthMeter>();
        meter.value = Ui.Label(ValueName, go.Transform, ValueText(0), UiStyle.Mine.Hud, 135, 48, 12, 0, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        meter.band = Ui.Label(BandName, go.Transform, BandNames[0], UiStyle.Mine.Hud, 135, 48, -12, 0, TextAnchor.MiddleRight, new Vector2(1, 0.5f), new Vector2(1, 0.5f));
    }

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>()!;
        mapManager = GameObject.FindObjectOfType<MapManager>()!;
        Refresh();
    }

    protected override void Update() => Refresh();

    private string shownLanguage = "";

    private void Refresh()
    {
        int row = GameMath.RoundToInt(player.Transform.Position.Y);
        // A new language writes the same depth in new words.
        if (row == shownRow && shownLanguage == Texts.Language) return;
        shownRow = row;
        shownLanguage = Texts.Language;
        value.Content = ValueText(row);
        band.Content = BandNameOf(mapManager.SetBlockTileType(row));
    }
}
