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
    public const string TutorialNote = "튜토리얼은 세지 않습니다";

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
        for (int g = 0; g < gradeTexts.Length && g < s.oresByGrade.Length; g++) gradeTexts[g].Content = Num(s.oresByGrade[g]) + " 개";
        totalOresText.Content = Num(s.TotalOres) + " 개";
        stonesText.Content = Num(s.stonesFound) + " 개";
        expText.Content = Num(s.expFound) + " EXP";
        goldText.Content = MoneyText.Gold(s.goldEarned);
        depthText.Content = Num(s.deepestDepth) + " m";
        bestHaulText.Content = MoneyText.Gold(s.bestHaulGold);
        blocksText.Content = Num(s.blocksBroken) + " 개";
        slimesText.Content = Num(s.slimesStomped) + " 마리";
        boxesText.Content = Num(s.boxesOpened) + " 개";
        tripsText.Content = Num(s.trips) + " 번";
        timeText.Content = TripSummary.Duration(s.secondsUnderground);
        successText.Content = Num(s.reinforceSuccesses) + " 번";
        destroyedText.Content = Num(s.reinforceDestructions) + " 번";
    }

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
