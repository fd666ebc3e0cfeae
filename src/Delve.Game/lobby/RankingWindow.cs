namespace Delve;

/// <summary>
/// The ranking's layout: the rank display on the lobby screen (a medal and the place, pressed to open the
/// window), and the ranking window with the player's own entry, the pages of five, the page buttons, refresh,
/// the sign-in button and the notice line.
/// </summary>
public static class RankingWindow
{
    public static readonly Color GainColor = Color.FromHex("#2f7a3b");
    public static readonly Color LeadColor = Color.FromHex("#8e2330");

    /// <summary>The lobby screen's rank display: both medal pictures and the place, as one button.</summary>
    public static GameObject BuildLobbyRank(Transform parent, MainScript main, Vector2 position)
    {
        var display = LobbyWindowParts.Panel("MainRankObject", parent, UiKit.PanelDark, 220, 88, position.X, position.Y);
        main.mainRankObject = display.GameObject;
        main.medalButton = display.GameObject.AddComponent<Button>();
        main.medalButton.AddListener(main.OnOffRank);
        main.rankerRankImage = LobbyWindowParts.Picture("RankerRankImage", display.Transform, null, 64, 64, -64, 0);
        main.normalRankImage = LobbyWindowParts.Picture("NormalRankImage", display.Transform, null, 64, 64, -64, 0);
        main.rankText = LobbyWindowParts.Label("RankText", display.Transform, MainScript.RankLoadingText, UiKit.FontBody, 130, 40, 36, 0,
            color: LobbyWindowParts.Light, outline: LobbyWindowParts.Ink);
        return display.GameObject;
    }

    /// <summary>Builds the window under the lobby's canvas and hands its parts to the lobby.</summary>
    public static GameObject Build(Transform canvas, MainScript main)
    {
        var window = LobbyWindowParts.WindowCanvas("RankObject", canvas);
        main.rankObject = window.GetComponent<Canvas>()!;

        var panel = LobbyWindowParts.Panel("RankPanel", window.Transform, UiKit.Panel, 1040, 680).Transform;
        LobbyWindowParts.Label("RankTitle", panel, "골드 랭킹", UiKit.FontTitle, 400, 60, 0, 290);
        LobbyWindowParts.PictureButton("RankCloseButton", panel, UiKit.CloseButton, 56, 56, 476, 296, main.OnOffRank);

        BuildMyEntry(panel, main);
        BuildRows(panel, main);

        main.rankProfileOutText = LobbyWindowParts.Label("RankProfileOutText", panel,
            "프로필이 비공개 상태라\n랭킹을 볼 수 없습니다.", UiKit.FontBody, 520, 120, 200, 20).GameObject;

        main.rankPreviousButton = LobbyWindowParts.PictureButton("RankPreviousButton", panel, UiKit.ArrowLeft, 56, 56, 50, -230,
            main.RankPreviousButton).GameObject;
        main.rankPageText = LobbyWindowParts.Label("RankPageText", panel, "", UiKit.FontBody, 200, 40, 200, -230);
        main.rankNextButton = LobbyWindowParts.PictureButton("RankNextButton", panel, UiKit.ArrowRight, 56, 56, 350, -230,
            main.RankNextButton).GameObject;

        // Same place as the page buttons: it is only shown while signed out, when there are no pages.
        main.googleLoginButton = LobbyWindowParts.TextButton("GoogleLoginButton", panel, "로그인", 220, 60, 200, -230,
            UiKit.ButtonGreen, GooglePlay.SignInGooglePlayGames);
        LobbyWindowParts.TextButton("RankRefreshButton", panel, "새로고침", 200, 56, -300, -230, UiKit.ButtonNormal, main.ReFreshButton);

        main.googleLogInInfoText = LobbyWindowParts.Label("GoogleLogInInfoText", panel, "", UiKit.FontBody, 980, 40, 0, -292,
            color: LeadColor);
        return window;
    }

    private static void BuildMyEntry(Transform panel, MainScript main)
    {
        var box = LobbyWindowParts.Panel("MyRankPanel", panel, UiKit.PanelInset, 360, 420, -300, 20).Transform;
        main.myRankerImage = LobbyWindowParts.Picture("MyRankerImage", box, null, 96, 96, 0, 100);
        main.myNormalImage = LobbyWindowParts.Picture("MyNormalImage", box, null, 96, 96, 0, 100);
        main.myInfoText = LobbyWindowParts.Label("MyInfoText", box, MainScript.MyInfoLoadingText, UiKit.FontBody, 320, 40, 0, 176);
        main.myRankText = LobbyWindowParts.Label("MyRankText", box, "", UiKit.FontLarge, 320, 48, 0, 20);
        main.myNameText = LobbyWindowParts.Label("MyNameText", box, "", UiKit.FontBody, 320, 40, 0, -34);
        main.myGoldText = LobbyWindowParts.Label("MyGoldText", box, "", UiKit.FontBody, 320, 40, 0, -84);
        main.myNextGoldText = LobbyWindowParts.Label("MyNextGoldText", box, "", UiKit.FontBody, 320, 40, 0, -130, color: GainColor);
        main.myPreviousGoldText = LobbyWindowParts.Label("MyPreviousGoldText", box, "", UiKit.FontBody, 320, 40, 0, -172, color: LeadColor);
    }

    /// <summary>
    /// The rows on a canvas of their own (the window turns it on only when there is a ranking to show). Each
    /// row: its plate, the top-three medal, the band medal, then the place, the name and the gold.
    /// </summary>
    private static void BuildRows(Transform panel, MainScript main)
    {
        var rows = LobbyWindowParts.Element("RankSlotObject", panel, 580, 420, 200, 20);
        main.rankSlotObject = rows.AddComponent<Canvas>();
        rows.RectTransform!.SizeDelta = new Vector2(580, 420); // the canvas gave itself the screen's size
        main.rankSlotObject.SortingOrder = LobbyWindowParts.WindowSortingOrder + 1;
        var slotPanel = LobbyWindowParts.Element("RankSlotPanel", rows.Transform, 580, 420);
        main.rankSlotPanel = slotPanel;
        for (int r = 0; r < MainScript.RankRowsPerPage; r++)
        {
            var row = LobbyWindowParts.Panel("RankSlot" + r, slotPanel.Transform, UiKit.Slot, 560, 72, 0, 164 - r * 82);
            row.RaycastTarget = false;
            row.GameObject.AddComponent<Order>().order = r;
            var t = row.Transform;
            LobbyWindowParts.Picture("RankSlotRankerMedal", t, null, 56, 56, -236, 0).Color = new Color(1, 1, 1, 0);
            LobbyWindowParts.Picture("RankSlotNormalMedal", t, null, 56, 56, -236, 0).Color = new Color(1, 1, 1, 0);
            LobbyWindowParts.Label("RankSlotRankText", t, "", UiKit.FontBody, 80, 40, -160, 0, color: LobbyWindowParts.Light, outline: LobbyWindowParts.Ink);
            LobbyWindowParts.Label("RankSlotNameText", t, "", UiKit.FontBody, 170, 40, -26, 0, TextAnchor.MiddleLeft, LobbyWindowParts.Light, LobbyWindowParts.Ink)
                .Wrap = false;
            LobbyWindowParts.Label("RankSlotGoldText", t, "", UiKit.FontBody, 260, 40, 136, 0, TextAnchor.MiddleRight, Pal.Gold, LobbyWindowParts.Ink);
        }
    }
}
