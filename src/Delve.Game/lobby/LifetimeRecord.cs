using System.Globalization;

namespace Delve;

/// <summary>
/// The lobby's record page: the totals of every trip and visit (ores by grade, stones, experience, gold from
/// sales, the deepest depth and best haul, blocks, slimes, boxes, trips, time underground, reinforcement
/// successes and destroyed items), read from the lifetime record each time it opens.
/// </summary>
public sealed class LifetimeRecord : Behaviour
{
    public const string WindowName = "RecordObject";
    public static string TutorialNote => Texts.Get("record.tutorialNote");

    public GameObject window = null!;
    public Text[] gradeTexts = [];
    public Text[] gradeCaptions = [];
    public Text totalOresText = null!, stonesText = null!, expText = null!;
    public Text goldText = null!, depthText = null!, bestHaulText = null!, blocksText = null!, slimesText = null!, boxesText = null!;
    public Text tripsText = null!, timeText = null!, successText = null!, destroyedText = null!;

    protected override void Start()
    {
        StatPage.NameGrades(gradeCaptions);
        window.SetActive(false);
    }

    /// <summary>The lobby's record button: opens the page with the totals as they stand, or closes it.</summary>
    public void Toggle()
    {
        GetComponent<AudioSource>()?.PlayEffect(SoundId.Button);
        if (window.ActiveSelf)
        {
            window.SetActive(false);
            return;
        }
        Fill(Tally.Lifetime);
        window.SetActive(true);
    }

    public void Fill(LifetimeStats s)
    {
        for (int g = 0; g < gradeTexts.Length && g < s.oresByGrade.Length; g++) gradeTexts[g].Content = Texts.Count("count.pieces", s.oresByGrade[g]);
        totalOresText.Content = Texts.Count("count.pieces", s.TotalOres);
        stonesText.Content = Texts.Count("count.pieces", s.stonesFound);
        expText.Content = Texts.Format("count.exp", ("count", Num(s.expFound)));
        goldText.Content = MoneyText.Gold(s.goldEarned);
        depthText.Content = Texts.Format("trip.metres", ("depth", Num(s.deepestDepth)));
        bestHaulText.Content = MoneyText.Gold(s.bestHaulGold);
        blocksText.Content = Texts.Count("count.pieces", s.blocksBroken);
        slimesText.Content = Texts.Count("count.slimes", s.slimesStomped);
        boxesText.Content = Texts.Count("count.pieces", s.boxesOpened);
        tripsText.Content = Texts.Count("count.times", s.trips);
        timeText.Content = TripSummary.Duration(s.secondsUnderground);
        successText.Content = Texts.Count("count.times", s.reinforceSuccesses);
        destroyedText.Content = Texts.Count("count.times", s.reinforceDestructions);
    }

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
