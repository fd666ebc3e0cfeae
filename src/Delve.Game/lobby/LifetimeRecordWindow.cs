/*
 * Builds the lifetime record page in code and wires it to its behaviour. Build puts LifetimeRecord
 * on a holder object, hangs the lobby button and the window under that holder, then hands the
 * record each text it will write to. No totals are read here: Start hides the window, and Toggle
 * fills the texts each time it opens the page.
 */
namespace Delve;

/// <summary>The record page's layout: what was found on the left page, what was done on the right, and its button on the lobby.</summary>
internal static class LifetimeRecordWindow
{
    /// <summary>
    /// The left page uses rows 0 to 9: ten rows of 40 take 400 of the 460 page height, so 60 remain
    /// for the title and margins.
    /// </summary>
    private const float Width = 1000, Height = 700, PageHeight = 460, Row = 40, PageY = 10;

    public static LifetimeRecord Build(Transform ui)
    {
        var holder = Ui.Fill("RecordPlace", ui);
        var record = holder.AddComponent<LifetimeRecord>();
        // Toggle looks for its audio source on the record's own object, so it belongs on the
        // holder.
        holder.AddComponent<AudioSource>();

        // Beside the rank, where the lobby's top right has room; before the window, so the open window covers it.
        var topRight = new Vector2(1, 1);
        // With anchor and pivot both at the top right, the offset runs from corner to corner: the
        // button spans 276 to 456 units in from the right edge.
        Ui.TextButton("RecordButton", holder.Transform, Texts.Get("record.title"), 180, 56, -276, -92, UiStyle.Lobby.Button, record.Toggle, anchor: topRight)
            .GameObject.RectTransform!.Pivot = topRight;

        var (root, panel) = Ui.Window(LifetimeRecord.WindowName, holder.Transform, Texts.Get("record.title"), Width, Height, record.Toggle);
        record.window = root;

        float x = StatPage.Width / 2 + 20;
        var found = StatPage.Page("FoundPage", panel, -x, PageY, PageHeight, Texts.Get("record.found"));
        // Fill and NameGrades go by array index, so entry g must be grade g. Captions stay blank
        // until Start names them.
        record.gradeTexts = new Text[LifetimeStats.OreGrades];
        record.gradeCaptions = new Text[LifetimeStats.OreGrades];
        for (int g = 0; g < LifetimeStats.OreGrades; g++)
            record.gradeTexts[g] = StatPage.Line(found, "RecordGrade" + g, g, Row, "", out record.gradeCaptions[g]);
        // Fixed rows start at 5, below grade rows 0 to 4; a sixth grade would land on this line.
        record.totalOresText = StatPage.Line(found, "RecordOres", 5, Row, Texts.Get("record.ores"), out _);
        record.stonesText = StatPage.Line(found, "RecordStones", 6, Row, Texts.Get("stat.stones"), out _);
        record.expText = StatPage.Line(found, "RecordExp", 7, Row, Texts.Get("stat.exp"), out _);
        record.goldText = StatPage.Line(found, "RecordGold", 8, Row, Texts.Get("record.gold"), out _);
        record.bestHaulText = StatPage.Line(found, "RecordBestHaul", 9, Row, Texts.Get("record.bestHaul"), out _);

        var done = StatPage.Page("DonePage", panel, x, PageY, PageHeight, Texts.Get("record.done"));
        record.tripsText = StatPage.Line(done, "RecordTrips", 0, Row, Texts.Get("record.trips"), out _);
        record.timeText = StatPage.Line(done, "RecordTime", 1, Row, Texts.Get("stat.timeUnderground"), out _);
        record.depthText = StatPage.Line(done, "RecordDepth", 2, Row, Texts.Get("record.depth"), out _);
        record.blocksText = StatPage.Line(done, "RecordBlocks", 3, Row, Texts.Get("stat.blocks"), out _);
        record.slimesText = StatPage.Line(done, "RecordSlimes", 4, Row, Texts.Get("stat.slimes"), out _);
        record.boxesText = StatPage.Line(done, "RecordBoxes", 5, Row, Texts.Get("stat.boxes"), out _);
        record.successText = StatPage.Line(done, "RecordReinforced", 6, Row, Texts.Get("record.reinforced"), out _);
        record.destroyedText = StatPage.Line(done, "RecordDestroyed", 7, Row, Texts.Get("record.destroyed"), out _);

        // Toggle closes here, because the window is active whenever this button can be pressed.
        Ui.TextButton("RecordOkButton", panel, Texts.Get("common.close"), 220, 56, 0, -262, UiStyle.Lobby.Button, record.Toggle);
        // What the tutorial gave shows in the lobby's top bar but not here: the page says so.
        Ui.Label("RecordNote", panel, LifetimeRecord.TutorialNote, UiStyle.Lobby.Hint, 340, 40, -310, -262);
        return record;
    }
}
