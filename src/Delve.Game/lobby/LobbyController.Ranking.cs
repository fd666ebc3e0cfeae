namespace Delve;

// The lobby's side of the gold leaderboard: the rank and medal on the lobby screen, and the ranking window
// with the player's own entry and pages of five. The game-services controller (GameServicesController) loads the data
// and raises flags; the lobby's per-frame work serves them here, so every change of the screen happens on
// the lobby's own frame.
public partial class LobbyController
{
    public const int RankRowsPerPage = 5;

    public static string RankLoadingText => Texts.Get("rank.loading");
    public static string RankSignedOutText => Texts.Get("rank.signedOut");
    public static string RankPrivateText => Texts.Get("rank.private");
    public static string MyInfoLoadingText => Texts.Get("rank.me.loading");
    public static string MyInfoSignedOutText => Texts.Get("rank.me.signedOut");
    public static string MyInfoPrivateText => Texts.Get("rank.me.private");
    public static string MyInfoShownText => Texts.Get("rank.me");
    public static string SignedOutNotice => Texts.Get("rank.notice.signedOut");
    public static string PrivateNotice => Texts.Get("rank.notice.private");
    /// <summary>The notice while the shared board could not be reached: what is shown is the last board loaded.</summary>
    public static string OfflineNotice => Texts.Get("rank.offline");

    /// <summary>
    /// The notice line while the server does not answer: offline, and how old the board shown is ("오늘
    /// 14:05", "1월 2일 09:30" in the player's time), or that there is none yet. A board kept before boards
    /// carried their time is only called the last one loaded.
    /// </summary>
    public static string OfflineLine(DateTime? loadedAtUtc, bool boardShown = true)
    {
        if (!boardShown) return Texts.Format("rank.offline.none", ("offline", OfflineNotice));
        if (loadedAtUtc is not { } utc) return Texts.Format("rank.offline.kept", ("offline", OfflineNotice));
        var at = utc.ToLocalTime();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string day = at.Date == GameData.LocalNow().Date ? Texts.Get("rank.offline.today")
            : Texts.Format("rank.offline.date", ("month", MonthName(at.Month)), ("day", at.Day));
        return Texts.Format("rank.offline.old", ("offline", OfflineNotice), ("day", day), ("time", at.ToString("HH:mm", inv)));
    }

    /// <summary>A month's short name in the current language (for a date written the English way).</summary>
    private static string MonthName(int month) => Texts.Get($"month{month}");

    public GameObject rankObject = null!;
    public Canvas rankSlotObject = null!;
    /// <summary>The lobby screen's rank display as a button (it opens the window).</summary>
    public Button medalButton = null!;
    public Text signInInfoText = null!;
    public Button signInButton = null!;
    public GameObject mainRankObject = null!;
    public Image rankerRankImage = null!;
    public Image normalRankImage = null!;
    public Text rankText = null!;
    public Image myRankerImage = null!;
    public Image myNormalImage = null!;
    public Text myInfoText = null!;
    public Text myRankText = null!;
    public Text myNameText = null!;
    public Text myGoldText = null!;
    public Text myNextGoldText = null!;
    public Text myPreviousGoldText = null!;
    /// <summary>What each gap is: to the place above, ahead of the place below; shown with its figure.</summary>
    public Text myNextGoldCaption = null!, myPreviousGoldCaption = null!;
    public static string NextGapCaption => Texts.Get("rank.gap.next");
    public static string PreviousGapCaption => Texts.Get("rank.gap.previous");
    public GameObject rankSlotPanel = null!;
    public Text rankPageText = null!;
    public GameObject rankPreviousButton = null!;
    public GameObject rankNextButton = null!;
    public GameObject rankProfileOutText = null!;
    public int rankPage;
    public bool isRankUIOn;
    public Sprite[] medalSprites = [];

    /// <summary>One row of a ranking page: rank, name and gold, the top-three medal and the band medal.</summary>
    /// <summary>One row of the ranking: its place, name and gold, the top-three medal and the band medal.</summary>
    internal readonly record struct RankRow(Text Rank, Text Name, Text Gold, Image RankerMedal, Image NormalMedal);

    /// <summary>The rows of a page, top first, set by the scene.</summary>
    internal readonly List<RankRow> rankRows = new();

    private static readonly Color MedalHidden = new(1, 1, 1, 0);

    // ---- the ranking's steps in the lobby's start-up and frame ----

    partial void LoadRankMedals() => medalSprites = Resources.LoadAll<Sprite>("Images/Medals");

    /// <summary>The window closed, its rows off and the private-profile notice hidden.</summary>
    private void HideRankWindow()
    {
        isRankUIOn = false;
        rankPage = 0;
        rankObject.SetActive(false);
        rankSlotObject.GameObject.SetActive(false);
        rankProfileOutText.SetActive(false);
    }

    /// <summary>
    /// The ranking displays as the lobby starts, before anything is loaded: medals hidden, the notice empty,
    /// the sign-in button hidden (and wired), every row empty.
    /// </summary>
    partial void PrepareRankDisplay()
    {
        signInButton.RemoveAllListeners();
        signInButton.AddListener(GameServicesController.SignInGameServices);
        signInButton.GameObject.SetActive(false);
        signInInfoText.Content = "";

        rankText.Content = RankLoadingText;
        HideMedals();
        myInfoText.Content = MyInfoLoadingText;
        ClearMyEntry();
        ResetRankPage();
        ResetRankPageUI();
    }

    /// <summary>Serves the game-services controller's requests, in the order they are raised.</summary>
    partial void ServeRankRequests()
    {
        if (isRefreshRank) ReFreshRank();
        if (isRankSetInfo) SetRankInfo();
        if (isLogOutInfo) LogOutInfo();
        if (isProfileOut) ProfileOutInfo();
        if (GameServicesController.isOfflineNotice)
        {
            GameServicesController.isOfflineNotice = false;
            signInInfoText.Content = OfflineLine(null, boardShown: false);
        }
        if (GameServicesController.isRankPageLoaded)
        {
            GameServicesController.isRankPageLoaded = false;
            if (GameServicesController.isProfileOn) ShowRankPage();
        }
        ServePlayerNamePrompt();
    }

    /// <summary>Starts a reload: everything shows "loading" until the answer comes.</summary>
    public void ReFreshRank()
    {
        rankerRankImage.GameObject.SetActive(false);
        normalRankImage.GameObject.SetActive(false);
        rankText.Content = RankLoadingText;
        isRefreshRank = false;
        isRefreshingRank = true;
        myRankerImage.GameObject.SetActive(false);
        myNormalImage.GameObject.SetActive(false);
        myInfoText.Content = MyInfoLoadingText;
        ClearMyEntry();
        ResetRankPage();
        ResetRankPageUI();

        if (GameServicesController.IsSignedIn) GameServicesController.SetRank();
        else
        {
            isRefreshingRank = false;
            LogOutInfo();
            GameServicesController.SignInGameServices();
        }
    }

    /// <summary>Shows the loaded ranking: the rank on the lobby screen, the own entry and the current page.</summary>
    public void SetRankInfo()
    {
        isRankSetInfo = false;
        rankText.Content = RankLoadingText;
        if (!GameServicesController.IsSignedIn) return;

        var d = GameData.saveData;
        signInButton.GameObject.SetActive(false);
        signInInfoText.Content = GameServicesController.isOffline ? OfflineLine(GameServicesController.boardLoadedAt) : "";
        rankProfileOutText.SetActive(false);

        rankText.Content = Texts.Format("rank.lobby", ("rank", Number(d.rank)));
        ShowMedal(rankerRankImage, normalRankImage, d.medalType);
        ShowMedal(myRankerImage, myNormalImage, d.medalType);
        myInfoText.Content = MyInfoShownText;
        myRankText.Content = Texts.Format("rank.place", ("rank", Number(d.rank)));
        myNameText.Content = OutsideServices.GameServices?.LocalUserName ?? "";
        myGoldText.Content = MoneyText.Gold(d.rankGold);
        myNextGoldText.Content = d.nextGold == -1 ? "" : "+ " + MoneyText.Gold(d.nextGold);
        myPreviousGoldText.Content = d.previousGold == -1 ? "" : "- " + MoneyText.Gold(d.previousGold);
        ShowGapCaptions();

        if (GameServicesController.isProfileOn)
        {
            rankSlotObject.GameObject.SetActive(isRankUIOn);
            ShowRankPage();
            SetRankPageUI();
        }
    }

    /// <summary>The signed-out state, with the sign-in button.</summary>
    public void LogOutInfo()
    {
        isLogOutInfo = false;
        ShowUnrankedState(RankSignedOutText, MyInfoSignedOutText, SignedOutNotice, loginButton: true);
        rankProfileOutText.SetActive(false);
    }

    /// <summary>The player's own entry is missing from the board: their profile is private.</summary>
    public void ProfileOutInfo()
    {
        isProfileOut = false;
        ShowUnrankedState(RankPrivateText, MyInfoPrivateText, PrivateNotice, loginButton: false);
        rankSlotObject.GameObject.SetActive(false);
        rankProfileOutText.SetActive(true);
    }

    private void ShowUnrankedState(string rank, string info, string notice, bool loginButton)
    {
        rankText.Content = rank;
        myInfoText.Content = info;
        signInInfoText.Content = notice;
        signInButton.GameObject.SetActive(loginButton);
        HideMedals();
        ClearMyEntry();
    }

    private void HideMedals()
    {
        rankerRankImage.GameObject.SetActive(false);
        normalRankImage.GameObject.SetActive(false);
        myRankerImage.GameObject.SetActive(false);
        myNormalImage.GameObject.SetActive(false);
    }

    private void ClearMyEntry()
    {
        myRankText.Content = "";
        myNameText.Content = "";
        myGoldText.Content = "";
        myNextGoldText.Content = "";
        myPreviousGoldText.Content = "";
        ShowGapCaptions();
    }

    /// <summary>A gap's caption is shown only with its figure: the top has no place above, the last none below.</summary>
    private void ShowGapCaptions()
    {
        myNextGoldCaption.GameObject.SetActive(myNextGoldText.Content.Length > 0);
        myPreviousGoldCaption.GameObject.SetActive(myPreviousGoldText.Content.Length > 0);
    }

    /// <summary>Medals 0 to 2 go on the top-three picture, the rest on the band picture.</summary>
    private void ShowMedal(Image ranker, Image normal, int medal)
    {
        bool top = medal <= 2;
        ranker.GameObject.SetActive(top);
        normal.GameObject.SetActive(!top);
        (top ? ranker : normal).Sprite = Medal(medal);
    }

    private Sprite? Medal(int medal) => medal >= 0 && medal < medalSprites.Length ? medalSprites[medal] : null;

    /// <summary>Empties every row.</summary>
    public void ResetRankPage()
    {
        foreach (var row in rankRows)
        {
            row.Rank.Content = "";
            row.Name.Content = "";
            row.Gold.Content = "";
            row.RankerMedal.Color = MedalHidden;
            row.NormalMedal.Color = MedalHidden;
        }
    }

    /// <summary>No page shown: both page buttons hidden, back to the first page.</summary>
    public void ResetRankPageUI()
    {
        rankPreviousButton.SetActive(false);
        rankNextButton.SetActive(false);
        rankPageText.Content = "";
        rankPage = 0;
    }

    /// <summary>Fills the rows with the current page of five. Medals follow the place in the loaded list.</summary>
    public void ShowRankPage()
    {
        ResetRankPage();
        int total = GameServicesController.totalRankNum;
        if (total == 0) return;
        float standard = (total - 3) / 7f;
        var names = GameServicesController.rankerNameTexts;
        var golds = GameServicesController.rankerGolds;
        for (int r = 0; r < rankRows.Count; r++)
        {
            int index = r + rankPage * RankRowsPerPage;
            if (index + 1 > total) continue;
            // A shared board's later pages arrive after the first: their rows stay empty until then.
            if (index >= golds.Count) continue;
            var row = rankRows[r];
            // The board's own rank: on a shared board, tied players share a rank and its medal.
            int rank = index < GameServicesController.rankerRanks.Count ? GameServicesController.rankerRanks[index] : index + 1;
            int medal = GameServicesController.SetMedalType(rank, standard);
            row.Rank.Content = Texts.Format("rank.place", ("rank", Number(rank)));
            // The names arrive after the scores: a page shown in between leaves them empty rather than failing.
            row.Name.Content = index < names.Count ? names[index] : "";
            row.Gold.Content = index < golds.Count ? MoneyText.Gold(golds[index]) : "";
            bool top = medal < 3;
            row.RankerMedal.Color = top ? Color.White : MedalHidden;
            row.NormalMedal.Color = top ? MedalHidden : Color.White;
            (top ? row.RankerMedal : row.NormalMedal).Sprite = Medal(medal);
        }
    }

    /// <summary>The page number and the page buttons that lead somewhere.</summary>
    public void SetRankPageUI()
    {
        rankPreviousButton.SetActive(rankPage > 0);
        // No next page once this is the last one (or when there are no pages at all).
        rankNextButton.SetActive(rankPage + 1 < GameServicesController.totalPage);
        rankPageText.Content = "[ " + Number(rankPage + 1) + " / " + Number(GameServicesController.totalPage) + " ]";
        if (!GameServicesController.IsSignedIn) ResetRankPageUI();
    }

    public void RankPreviousButton()
    {
        rankPage -= 1;
        SetRankPageUI();
        ShowRankPage();
    }

    public void RankNextButton()
    {
        rankPage += 1;
        SetRankPageUI();
        ShowRankPage();
        GameServicesController.LoadRankPage(rankPage);
    }

    /// <summary>The lobby's rank display and the window's close button.</summary>
    public void OnOffRank()
    {
        if (isChangeScene) return;
        isRankUIOn = !isRankUIOn;
        rankObject.SetActive(isRankUIOn);
        rankPage = 0;
        if (GameServicesController.isProfileOn)
        {
            rankSlotObject.GameObject.SetActive(isRankUIOn);
            SetRankPageUI();
            ShowRankPage();
        }
        else rankSlotObject.GameObject.SetActive(false);
        audio.PlayEffect(SoundId.Button);
    }

    /// <summary>Reloads the ranking, unless a reload is already under way or there is nothing to show.</summary>
    public void ReFreshButton()
    {
        if (isRefreshingRank || !GameServicesController.isProfileOn) return;
        isRefreshRank = true;
        audio.PlayEffect(SoundId.EnterMine);
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
