namespace Delve;

/// <summary>
/// The ranking window: the player's own entry, the pages of five, the page buttons, refresh, the sign-in
/// button and the notice line. The rank display on the lobby screen, which opens it, is part of the lobby's
/// top bar.
/// </summary>
internal static class RankingWindow
{
    /// <summary>Builds the window in its place of the lobby's interface and hands its parts to the lobby.</summary>
    public static void Build(LobbyController main, Transform place)
    {
        var (root, panel) = Ui.Window("RankObject", place, Texts.Get("rank.title"), 1040, 680, main.OnOffRank);
        main.rankObject = root;

        BuildMyEntry(main, panel);
        BuildRows(main, panel);

        main.rankProfileOutText = Ui.Label("RankProfileOutText", panel,
            Texts.Get("rank.privateBoard"), UiStyle.Lobby.Text, 520, 120, 200, 20).GameObject;

        main.rankPreviousButton = Ui.IconButton("RankPreviousButton", panel, UiArt.ArrowLeft, 56, 50, -240,
            main.RankPreviousButton).GameObject;
        main.rankPageText = Ui.Label("RankPageText", panel, "", UiStyle.Lobby.Text, 200, 40, 200, -240);
        main.rankNextButton = Ui.IconButton("RankNextButton", panel, UiArt.ArrowRight, 56, 350, -240,
            main.RankNextButton).GameObject;

        // Same place as the page buttons: it is only shown while signed out, when there are no pages.
        main.signInButton = Ui.TextButton("GoogleLoginButton", panel, Texts.Get("rank.signIn"), 220, 56, 200, -240,
            UiStyle.Lobby.GreenButton, GameServicesController.SignInGameServices);
        Ui.TextButton("RankRefreshButton", panel, Texts.Get("rank.refresh"), 200, 52, -290, -242, UiStyle.Lobby.Button, main.ReFreshButton);

        main.signInInfoText = Ui.Label("GoogleLogInInfoText", panel, "", UiStyle.Lobby.LeadText, 980, 40, 0, -292);
    }

    private static void BuildMyEntry(LobbyController main, Transform panel)
    {
        // Wide enough for the largest sum of gold on one line.
        var box = Ui.Panel("MyRankPanel", panel, UiArt.PanelInset, 392, 440, -290, 10).Transform;
        main.myRankerImage = Ui.Icon("MyRankerImage", box, null, 80, 0, 116);
        main.myNormalImage = Ui.Icon("MyNormalImage", box, null, 80, 0, 116);
        main.myInfoText = Ui.Label("MyInfoText", box, LobbyController.MyInfoLoadingText, UiStyle.Lobby.Text, 356, 36, 0, 180);
        main.myRankText = Ui.Label("MyRankText", box, "", UiStyle.Lobby.Figure, 356, 64, 0, 46);
        main.myNameText = Ui.Label("MyNameText", box, "", UiStyle.Lobby.Text, 356, 34, 0, 4);
        // Two lines: the largest sums of gold break before their last unit.
        main.myGoldText = Ui.Label("MyGoldText", box, "", UiStyle.Lobby.Text, 356, 70, 0, -40);
        // Each gap says which neighbour it is to, on the line above its figure.
        main.myNextGoldCaption = Ui.Label("MyNextGoldCaption", box, LobbyController.NextGapCaption, UiStyle.Lobby.Hint, 356, 30, 0, -90);
        main.myNextGoldText = Ui.Label("MyNextGoldText", box, "", UiStyle.Lobby.GainText, 356, 34, 0, -118);
        main.myPreviousGoldCaption = Ui.Label("MyPreviousGoldCaption", box, LobbyController.PreviousGapCaption, UiStyle.Lobby.Hint, 356, 30, 0, -150);
        main.myPreviousGoldText = Ui.Label("MyPreviousGoldText", box, "", UiStyle.Lobby.LeadText, 356, 34, 0, -177);
    }

    /// <summary>
    /// The rows on a canvas of their own, which the window turns on only while there is a ranking to show.
    /// Each row: its plate, the top-three medal, the band medal, then the place, the name and the gold.
    /// </summary>
    private static void BuildRows(LobbyController main, Transform panel)
    {
        var rows = Ui.Element("RankSlotObject", panel, 580, 420, 200, 20);
        main.rankSlotObject = rows.AddComponent<Canvas>();
        rows.RectTransform!.SizeDelta = new Vector2(580, 420); // the canvas gave itself the screen's size
        var slotPanel = Ui.Element("RankSlotPanel", rows.Transform, 580, 420);
        main.rankSlotPanel = slotPanel;
        var hidden = new Color(1, 1, 1, 0);
        for (int r = 0; r < LobbyController.RankRowsPerPage; r++)
        {
            var row = Ui.Panel("RankSlot" + r, slotPanel.Transform, UiArt.Slot, 560, 72, 0, 164 - r * 82);
            row.GetComponent<Image>()!.RaycastTarget = false;
            row.AddComponent<Order>().order = r;
            var t = row.Transform;
            var ranker = Ui.Icon("RankSlotRankerMedal", t, null, 56, -236, 0);
            ranker.Color = hidden;
            var normal = Ui.Icon("RankSlotNormalMedal", t, null, 56, -236, 0);
            normal.Color = hidden;
            var place = Ui.Label("RankSlotRankText", t, "", UiStyle.Lobby.OverWorld, 80, 40, -160, 0);
            var name = Ui.Label("RankSlotNameText", t, "", UiStyle.Lobby.OverWorld, 170, 40, -26, 0, TextAnchor.MiddleLeft);
            name.Wrap = false;
            // Two tight lines for the largest sums, which break before their last units.
            var gold = Ui.Label("RankSlotGoldText", t, "", UiStyle.Lobby.OnDarkGold, 260, 60, 136, 0, TextAnchor.MiddleRight);
            gold.LineSpacing = 1f;
            main.rankRows.Add(new LobbyController.RankRow(place, name, gold, ranker, normal));
        }
    }
}
