/*
 * Builds the window once and wires its texts into a TripSummary component, which fills them later.
 * Build puts that component on a holder, hangs the window under it, then lays out both pages
 * through StatPage.Line. The value texts start empty until TripSummary.Show writes them, and its
 * Start hides the window.
 */
namespace Delve;

/// <summary>The trip summary's layout: the haul on the left page, the trip on the right, the best records under them.</summary>
internal static class TripSummaryWindow
{
    private const float Width = 1000, Height = 680, PageHeight = 420, Row = 40, PageY = 18;

    public static TripSummary Build(Transform place)
    {
        // The component and its sound source sit on the holder, not on the window, so they stay
        // active when Close switches the window off and then plays the button sound.
        var holder = Ui.Fill("TripSummaryPlace", place);
        var summary = holder.AddComponent<TripSummary>();
        holder.AddComponent<AudioSource>();

        var (root, panel) = Ui.Window(TripSummary.WindowName, holder.Transform, Texts.Get("trip.title"), Width, Height, summary.Close);
        // The dim layer around the panel closes it too: one press, wherever it lands.
        root.AddComponent<Button>().AddListener(summary.Close);
        summary.window = root;

        // 440 / 2 + 20 = 240, so pages placed at -240 and 240 leave a gap of 40 between them.
        float x = StatPage.Width / 2 + 20;
        var haul = StatPage.Page("HaulPage", panel, -x, PageY, PageHeight, Texts.Get("trip.haul"));
        summary.gradeTexts = new Text[LifetimeStats.OreGrades];
        summary.gradeCaptions = new Text[LifetimeStats.OreGrades];
        // Grades take rows from 0 up and the stones row is fixed at 5, so a sixth grade would
        // overlap it.
        for (int g = 0; g < LifetimeStats.OreGrades; g++)
            summary.gradeTexts[g] = StatPage.Line(haul, "TripGrade" + g, g, Row, "", out summary.gradeCaptions[g]);
        summary.stoneText = StatPage.Line(haul, "TripStones", 5, Row, Texts.Get("stat.stones"), out _);
        summary.expText = StatPage.Line(haul, "TripExp", 6, Row, Texts.Get("stat.exp"), out _);
        // Two rows high, because Show writes a price range on two lines. It ends at 52 + 7 * 40 +
        // 80 = 412, within the page's 420.
        summary.valueText = StatPage.Line(haul, "TripValue", 7, Row, Texts.Get("trip.value"), out _, height: Row * 2);

        var trip = StatPage.Page("TripPage", panel, x, PageY, PageHeight, Texts.Get("trip.trip"));
        summary.depthText = StatPage.Line(trip, "TripDepth", 0, Row, Texts.Get("trip.depth"), out _);
        summary.blocksText = StatPage.Line(trip, "TripBlocks", 1, Row, Texts.Get("stat.blocks"), out _);
        summary.slimesText = StatPage.Line(trip, "TripSlimes", 2, Row, Texts.Get("stat.slimes"), out _);
        summary.boxesText = StatPage.Line(trip, "TripBoxes", 3, Row, Texts.Get("stat.boxes"), out _);
        summary.timeText = StatPage.Line(trip, "TripTime", 4, Row, Texts.Get("stat.timeUnderground"), out _);
        summary.perMinuteText = StatPage.Line(trip, "TripPerMinute", 5, Row, Texts.Get("trip.perMinute"), out _);

        summary.bestText = Ui.Label("TripBest", panel, "", UiStyle.Lobby.Text, Width - 80, 40, 0, -214);
        // Above the frame's bottom border.
        Ui.TextButton("TripOkButton", panel, Texts.Get("common.ok"), 220, 56, 0, -266, UiStyle.Lobby.GreenButton, summary.Close);
        return summary;
    }
}
