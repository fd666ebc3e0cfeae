namespace Delve;

/// <summary>
/// The ranking window: the player's own entry, the pages of five, the page buttons, refresh, the sign-in
/// button and the notice line. The rank display on the lobby screen, which opens it, is part of the lobby's
/// top bar.
/// </summary>
internal static class RankingWindow
{
    public static readonly Color GainColor = Color.FromHex("#2f7a3b");
    public static readonly Color LeadColor = Color.FromHex("#8e2330");

    /// <summary>Builds the window in its place of the lobby's interface and hands its parts to the lobby.</summary>
    public static void Build(MainScript main, Transform place)
    {
        var (root, panel) = LobbyWidgets.Window("RankObject", place, "골드 랭킹", 1040, 680, main.OnOffRank);
        main.rankObject = root;

        BuildMyEntry(main, panel);
        BuildRows(main, panel);

        main.rankProfileOutText = LobbyWidgets.Label("RankProfileOutText", panel,
            "프로필이 비공개 상태라\n랭킹을 볼 수 없습니다.", LobbyWidgets.Body, 520, 120, 200, 20).GameObject;

        main.rankPreviousButton = LobbyWidgets.IconButton("RankPreviousButton", panel, UiKit.ArrowLeft, 56, 50, -230,
            main.RankPreviousButton).GameObject;
        main.rankPageText = LobbyWidgets.Label("RankPageText", panel, "", LobbyWidgets.Body, 200, 40, 200, -230);
        main.rankNextButton = LobbyWidgets.IconButton("RankNextButton", panel, UiKit.ArrowRight, 56, 350, -230,
            main.RankNextButton).GameObject;

        // Same place as the page buttons: it is only shown while signed out, when there are no pages.
        main.googleLoginButton = LobbyWidgets.TextButton("GoogleLoginButton", panel, "로그인", 220, 60, 200, -230,
            GooglePlay.SignInGooglePlayGames, UiKit.ButtonGreen);
        LobbyWidgets.TextButton("RankRefreshButton", panel, "새로고침", 200, 56, -300, -230, main.ReFreshButton);

        main.googleLogInInfoText = LobbyWidgets.Label("GoogleLogInInfoText", panel, "", LobbyWidgets.Body, 980, 40, 0, -292,
            color: LeadColor);
    }

    private static void BuildMyEntry(MainScript main, Transform panel)
    {
        var box = LobbyWidgets.Panel("MyRankPanel", panel, UiKit.PanelInset, 360, 420, -300, 20).Transform;
        main.myRankerImage = LobbyWidgets.Icon("MyRankerImage", box, null, 96, 0, 100);
        main.myNormalImage = LobbyWidgets.Icon("MyNormalImage", box, null, 96, 0, 100);
        main.myInfoText = LobbyWidgets.Label("MyInfoText", box, MainScript.MyInfoLoadingText, LobbyWidgets.Body, 320, 40, 0, 176);
        main.myRankText = LobbyWidgets.Label("MyRankText", box, "", UiKit.FontLarge, 320, 48, 0, 20);
        main.myNameText = LobbyWidgets.Label("MyNameText", box, "", LobbyWidgets.Body, 320, 40, 0, -34);
        main.myGoldText = LobbyWidgets.Label("MyGoldText", box, "", LobbyWidgets.Body, 320, 40, 0, -84);
        main.myNextGoldText = LobbyWidgets.Label("MyNextGoldText", box, "", LobbyWidgets.Body, 320, 40, 0, -130, color: GainColor);
        main.myPreviousGoldText = LobbyWidgets.Label("MyPreviousGoldText", box, "", LobbyWidgets.Body, 320, 40, 0, -172, color: LeadColor);
    }

    /// <summary>
    /// The rows on a canvas of their own, which the window turns on only while there is a ranking to show.
    /// Each row: its plate, the top-three medal, the band medal, then the place, the name and the gold.
    /// </summary>
    private static void BuildRows(MainScript main, Transform panel)
    {
        var rows = LobbyWidgets.Element("RankSlotObject", panel, 580, 420, 200, 20);
        main.rankSlotObject = rows.AddComponent<Canvas>();
        rows.RectTransform!.SizeDelta = new Vector2(580, 420); // the canvas gave itself the screen's size
        var slotPanel = LobbyWidgets.Element("RankSlotPanel", rows.Transform, 580, 420);
        main.rankSlotPanel = slotPanel;
        var hidden = new Color(1, 1, 1, 0);
        for (int r = 0; r < MainScript.RankRowsPerPage; r++)
        {
            var row = LobbyWidgets.Panel("RankSlot" + r, slotPanel.Transform, UiKit.Slot, 560, 72, 0, 164 - r * 82);
            row.GetComponent<Image>()!.RaycastTarget = false;
            row.AddComponent<Order>().order = r;
            var t = row.Transform;
            LobbyWidgets.Icon("RankSlotRankerMedal", t, null, 56, -236, 0).Color = hidden;
            LobbyWidgets.Icon("RankSlotNormalMedal", t, null, 56, -236, 0).Color = hidden;
            LobbyWidgets.Label("RankSlotRankText", t, "", LobbyWidgets.Body, 80, 40, -160, 0, color: LobbyWidgets.Light, outline: true);
            LobbyWidgets.Label("RankSlotNameText", t, "", LobbyWidgets.Body, 170, 40, -26, 0, TextAnchor.MiddleLeft,
                LobbyWidgets.Light, outline: true).Wrap = false;
            LobbyWidgets.Label("RankSlotGoldText", t, "", LobbyWidgets.Body, 260, 40, 136, 0, TextAnchor.MiddleRight,
                Pal.Gold, outline: true);
        }
    }
}
