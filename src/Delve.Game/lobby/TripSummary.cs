using System.Globalization;

namespace Delve;

/// <summary>
/// The lobby's window after a trip down the mine: the haul by grade with what it would sell for at the shop
/// today, stones and experience, the depth reached, blocks, slimes, boxes, the time underground and the gold
/// a minute, with the best depth and haul of every trip beside. It opens over the lobby once its start-up has
/// run, and one press anywhere on it closes it.
/// </summary>
public sealed class TripSummary : Behaviour
{
    public const string WindowName = "TripSummaryObject";

    public GameObject window = null!;
    public Text[] gradeTexts = [];
    /// <summary>The grade names beside them, written and coloured from the tables at start-up.</summary>
    public Text[] gradeCaptions = [];
    public Text stoneText = null!, expText = null!, valueText = null!;
    public Text depthText = null!, blocksText = null!, slimesText = null!, boxesText = null!, timeText = null!, perMinuteText = null!;
    public Text bestText = null!;

    /// <summary>The trip shown, or null while the window is closed.</summary>
    public TripStats? shown;

    /// <summary>The length of the trip last shown, as its gold a minute was taken from.</summary>
    public double lastSeconds;

    protected override void Start()
    {
        window.SetActive(false);
        StatPage.NameGrades(gradeCaptions);
        var trip = Tally.EndTrip();
        if (trip != null) Show(trip);
    }

    /// <summary>Fills the window with a trip and opens it.</summary>
    public void Show(TripStats trip)
    {
        shown = trip;
        var byGrade = trip.OresByGrade();
        for (int g = 0; g < gradeTexts.Length && g < byGrade.Length; g++) gradeTexts[g].Content = Count(byGrade[g], "count.pieces");
        stoneText.Content = Count(trip.stones, "count.pieces");
        expText.Content = Texts.Format("count.exp", ("count", Num(trip.exp)));

        var (least, most) = Shop.SaleRange(trip.ores, GameData.saveData);
        valueText.Content = least == most ? MoneyText.Gold(least)
            : MoneyText.Gold(least) + " ~\n" + MoneyText.Gold(most);
        bool bestHaul = Tally.OfferHaul(least);

        bool deepest = trip.deepestDepth > trip.deepestBefore;
        depthText.Content = Texts.Format("trip.metres", ("depth", Num(trip.deepestDepth))) + (deepest ? Texts.Get("trip.newBest") : "");
        blocksText.Content = Count(trip.blocksBroken, "count.pieces");
        slimesText.Content = Count(trip.slimesStomped, "count.slimes");
        boxesText.Content = Count(trip.boxesOpened, "count.pieces");
        timeText.Content = Duration(trip.seconds);
        lastSeconds = trip.seconds;
        perMinuteText.Content = trip.seconds >= 1 ? MoneyText.Gold(GoldPerMinute(least, trip.seconds)) : "-";

        var life = Tally.Lifetime;
        bestText.Content = Texts.Format("trip.best", ("depth", Num(life.deepestDepth)), ("gold", MoneyText.Gold(life.bestHaulGold)))
            + (bestHaul && least > 0 ? Texts.Get("trip.newBest") : "");
        window.SetActive(true);
    }

    /// <summary>Any press on the window (its button, its cross or the dim layer around it) closes it.</summary>
    public void Close()
    {
        if (shown == null) return;
        shown = null;
        window.SetActive(false);
        GetComponent<AudioSource>()?.PlayEffect(SoundId.Button);
    }

    /// <summary>The sure worth of a haul over the minutes it took, cut to whole gold.</summary>
    public static long GoldPerMinute(long gold, double seconds) => seconds <= 0 ? 0 : (long)(gold * 60.0 / seconds);

    /// <summary>Hours, minutes and seconds, leaving out the units that are zero ("53초", "1시간 5초"); "0초" for nothing.</summary>
    public static string Duration(double seconds)
    {
        long s = (long)Math.Max(0, seconds);
        long h = s / 3600, m = s / 60 % 60, r = s % 60;
        var parts = new List<string>(3);
        if (h > 0) parts.Add(Texts.Count("time.hours", h));
        if (m > 0) parts.Add(Texts.Count("time.minutes", m));
        if (r > 0 || parts.Count == 0) parts.Add(Texts.Count("time.seconds", r));
        return string.Join(" ", parts);
    }

    private static string Count(long n, string unit) => Texts.Count(unit, n);

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
