namespace Delve;

/// <summary>The trip summary's layout: the haul on the left page, the trip on the right, the best records under them.</summary>
internal static class TripSummaryWindow
{
    private const float Width = 1000, Height = 600, Column = 440, Row = 42;

    public static TripSummary Build(Transform place)
    {
        var holder = Ui.Fill("TripSummaryPlace", place);
        var summary = holder.AddComponent<TripSummary>();
        holder.AddComponent<AudioSource>();

        var (root, panel) = Ui.Window(TripSummary.WindowName, holder.Transform, "탐사 결과", Width, Height, summary.Close);
        // The dim layer around the panel closes it too: one press, wherever it lands.
        root.AddComponent<Button>().AddListener(summary.Close);
        summary.window = root;

        var haul = Page("HaulPage", panel, -Column / 2 - 20, "캐 온 것");
        summary.gradeTexts = new Text[LifetimeStats.OreGrades];
        summary.gradeCaptions = new Text[LifetimeStats.OreGrades];
        for (int g = 0; g < LifetimeStats.OreGrades; g++)
            summary.gradeTexts[g] = Line(haul, "Grade" + g, g, "", out summary.gradeCaptions[g]);
        summary.stoneText = Line(haul, "Stones", 5, "강화석", out _);
        summary.expText = Line(haul, "Exp", 6, "경험치", out _);
        summary.valueText = Line(haul, "Value", 7, "오늘 판매가", out _, height: Row * 2);

        var trip = Page("TripPage", panel, Column / 2 + 20, "이번 탐사");
        summary.depthText = Line(trip, "Depth", 0, "도달 깊이", out _);
        summary.blocksText = Line(trip, "Blocks", 1, "부순 블록", out _);
        summary.slimesText = Line(trip, "Slimes", 2, "밟은 슬라임", out _);
        summary.boxesText = Line(trip, "Boxes", 3, "연 상자", out _);
        summary.timeText = Line(trip, "Time", 4, "지하에 있던 시간", out _);
        summary.perMinuteText = Line(trip, "PerMinute", 5, "분당 골드", out _);

        summary.bestText = Ui.Label("TripBest", panel, "", UiStyle.Lobby.Text, Width - 80, 40, 0, -196);
        Ui.TextButton("TripOkButton", panel, "확인", 220, 64, 0, -252, UiStyle.Lobby.GreenButton, summary.Close);
        return summary;
    }

    private static Transform Page(string name, Transform panel, float x, string heading)
    {
        var page = Ui.Panel(name, panel, UiArt.PanelInset, Column, 400, x, 20);
        Ui.Label(name + "Heading", page.Transform, heading, UiStyle.Lobby.Caption, Column - 32, 36, 0, -10,
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        return page.Transform;
    }

    /// <summary>A row of a page: its name on the left, its value on the right; the value is handed back.</summary>
    private static Text Line(Transform page, string name, int row, string caption, out Text captionText, float height = Row)
    {
        float y = -52 - row * Row;
        captionText = Ui.Label("Trip" + name + "Caption", page, caption, UiStyle.Lobby.Text, 200, Row, 16, y, TextAnchor.UpperLeft,
            anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        return Ui.Label("Trip" + name + "Text", page, "", UiStyle.Lobby.Text, Column - 200, height, -16, y, TextAnchor.UpperRight,
            anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
    }
}
