namespace Delve;

/// <summary>
/// The lobby's controller: the gold, experience and ticket displays, the buff panel, the three doors and
/// the rewarded ads asked for from the lobby. It never changes scenes itself: a door starts the lobby
/// character's walk-off, and the walk-off's end raises the request the scene director acts on.
/// <para>The help book, the review window and the quest board are in the other parts of this class. The
/// roulette and the ranking window plug into the partial steps declared at the bottom.</para>
/// </summary>
public partial class LobbyController : Behaviour
{
    // ---- statics: one game's requests and refreshes, reset for every new game host ----

    /// <summary>Show the signed-out state of the ranking.</summary>
    public static bool isLogOutInfo;
    /// <summary>Reload the ranking.</summary>
    public static bool isRefreshRank;
    /// <summary>A ranking reload is under way (a second one is not started).</summary>
    public static bool isRefreshingRank;
    /// <summary>New ranking data is ready to be shown.</summary>
    public static bool isRankSetInfo;
    /// <summary>The player's own entry is missing from the board: show the private-profile state.</summary>
    public static bool isProfileOut;

    // The timer raises these every tick; the lobby clears each when it has redrawn that display.
    public static bool isTicketTimeSet;
    public static bool isRouletteTimeSet;
    public static bool isIconTimeSet;

    static LobbyController() => Statics.Register(typeof(LobbyController), ResetStatics);

    private static void ResetStatics()
    {
        isLogOutInfo = isRefreshRank = isRefreshingRank = isRankSetInfo = isProfileOut = false;
        isTicketTimeSet = isRouletteTimeSet = isIconTimeSet = false;
        isInitInfo = false;
        isLoadNoticeShown = false;
    }

    /// <summary>A door has been chosen: the lobby is on its way out (the roulette and the ranking ignore presses).</summary>
    public bool isChangeScene;

    public Animator? mainAnimator;
    public Animator? playerAnimator;
    public AudioSource? audio;

    public Text ticketNumText = null!;
    public Text ticketTimeText = null!;
    public Text goldText = null!;
    public Text expText = null!;

    /// <summary>The message panel: an image, a text and a fade.</summary>
    public GameObject systemInfo = null!;
    public Text GotoGameText = null!;

    /// <summary>The shared buff row; its object is the lobby's icon panel.</summary>
    public BuffPanel buffPanel = null!;

    public List<TouchIcon> icons => buffPanel.icons;

    /// <summary>The message panel's plate and line, set by the scene.</summary>
    internal Image systemImage = null!;
    internal Text systemText = null!;
    private FadeUI systemFade = null!;

    /// <summary>The load notice (restored or reset save) is shown once, on the first lobby of the run.</summary>
    private static bool isLoadNoticeShown;

    public static string TutorialDoorLabel => Texts.Get("lobby.door.tutorial");
    public static string DoorLabel => Texts.Get("lobby.door");

    public static readonly Color TicketColor = Color.Black;
    public static readonly Color NoTicketColor = Color.Red;

    protected override void Start()
    {
        var d = GameData.saveData;

        // 1. the lobby's own animation and sound; the buff list lives in the panel; the medal pictures
        mainAnimator = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
        buffPanel.icons.Clear();
        LoadRankMedals();

        // 2. the quest board's buttons and the help book's pages
        WireInfo();

        // 3. money and experience
        goldText.Content = MoneyText.Gold(d.gold);
        expText.Content = Num(d.exp);

        // 4. every window starts closed
        HideRouletteAndRankWindows();
        isQuestUIOn = false;
        questObject.SetActive(false);
        reviewObject.SetActive(false);
        questResetUI.SetActive(false);
        infoObject.SetActive(false);

        // 5. the message panel is there but invisible until something is said
        systemFade = systemInfo.GetComponent<FadeUI>()!;
        systemImage.Color = new Color(1, 1, 1, 0);
        systemText.Color = new Color(0, 0, 0, 0);

        // 6. the mine door says where it leads
        GotoGameText.Content = d.isTutorial ? TutorialDoorLabel : DoorLabel;

        // 7. the ranking display and its sign-in button
        PrepareRankDisplay();

        // 8. buffs, roulette, tickets
        InitIconInfo();
        PrepareRouletteDisplay();
        SetTicketInfo();

        // 9. a quest reward waiting to be taken
        questCanInfo.SetActive(GameData.CheckQuest());

        // 10. the help book on the first visit of the run, the review button until its reward was taken
        OpenInfoOnFirstVisit();
        reviewButton.SetActive(!d.isReviewOn);

        // The save could not be read as it was written: say so once, before anything else happens.
        if (!isLoadNoticeShown)
        {
            isLoadNoticeShown = true;
            if (GameData.LoadNotice is { } notice) ShowMessage(notice, LoadNoticeHold);
        }
    }

    /// <summary>The load notice is read before the help book is: it stays up longer than a refusal.</summary>
    public const float LoadNoticeHold = 4f;

    protected override void Update()
    {
        // 1. the timer's refresh requests
        if (isRouletteTimeSet) RefreshRouletteDisplay();
        if (isTicketTimeSet) SetTicketInfo();
        if (isIconTimeSet && !IsRouletteRevealPending) SetIconInfo();

        // 2. answers of the game services
        ServeRankRequests();

        // 3. both roulette wheels stopped
        CheckRouletteEnd();

        // 4. rewarded ads asked for from here
        switch (AdController.TakeReward())
        {
            case AdKind.QuestRedraw: ResetQuest(); break;
            // An entry paid while the player already chose another door is not taken: the request would
            // outlive this lobby and send the next one straight down the mine.
            case AdKind.Door: if (!isChangeScene) StartGameWalk(); break;
            case AdKind.Roulette: StartRouletteSpin(); break;
        }
        if (AdController.TakeSkip())
        {
            // Closed before its end: whatever was waiting for it is called off.
            CancelRouletteSpin();
            questResetUI.SetActive(false);
        }
    }

    public void InitIconInfo() => buffPanel.InitIconInfo();

    public void SetIconInfo() => buffPanel.SetIconInfo();

    /// <summary>The ticket count and the time to the next ticket (00 : 00 while the tickets are full).</summary>
    public void SetTicketInfo()
    {
        isTicketTimeSet = false;
        var d = GameData.saveData;
        int t = d.ticketTime;
        ticketTimeText.Content = Num(t / 600) + Num(t / 60 - t / 600 * 10) + " : " + Num(t % 60 / 10) + Num(t % 10);
        if (d.ticketNum != 0)
        {
            ticketNumText.Color = TicketColor;
            ticketNumText.Content = Texts.Count("lobby.tickets", d.ticketNum);
        }
        else
        {
            ticketNumText.Color = NoTicketColor;
            ticketNumText.Content = Texts.Count("lobby.tickets.ad", d.ticketNum);
        }
    }

    /// <summary>
    /// The mine door: a ticket (none while the tutorial is due) or, with no ticket left, a rewarded ad.
    /// Once a door is chosen the others are ignored, so one walk-off is never interrupted by another and a
    /// second press during the walk does not take a second ticket.
    /// </summary>
    public void GotoGameScene()
    {
        if (isChangeScene) return;
        var d = GameData.saveData;
        if (d.ticketNum <= 0)
        {
            // While an ad is still loading the lobby stays pressable: a second press asks for nothing more.
            if (!AdController.ADShow(AdKind.Door)) return;
        }
        else
        {
            if (!d.isTutorial)
            {
                d.ticketNum--;
                // The count-down starts when the first ticket of a full stack is spent; a running one goes on.
                if (d.ticketNum == GameData.ticketNum - 1) d.ticketTime = GameData.ticketTime;
            }
            SetTicketInfo();
            StartGameWalk();
        }
        audio.PlayEffect(SoundId.EnterMine);
    }

    public void GotoShopScene()
    {
        if (isChangeScene) return;
        audio.PlayEffect(SoundId.Button);
        playerAnimator?.SetInteger("GotoType", 2);
        isChangeScene = true;
    }

    public void GotoUpgradeScene()
    {
        if (isChangeScene) return;
        audio.PlayEffect(SoundId.Button);
        playerAnimator?.SetInteger("GotoType", 3);
        isChangeScene = true;
    }

    /// <summary>The mine entrance lights up and the character walks off toward it.</summary>
    private void StartGameWalk()
    {
        mainAnimator?.SetBool("isGameStart", true);
        playerAnimator?.SetInteger("GotoType", 1);
        isChangeScene = true;
    }

    /// <summary>Shows a line on the message panel, white behind black, then fades it.</summary>
    public void ShowMessage(string message, float hold = 1f, float fade = 1.5f)
    {
        systemInfo.SetActive(true);
        systemImage.Color = Color.White;
        systemText.Color = Color.Black;
        systemText.Content = message;
        systemFade.SetFade(hold, fade);
    }

    internal static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- the places of the roulette and the ranking window in the lobby's start-up and frame ----
    // They are filled in where those windows are built; until then the lobby runs without them.

    partial void LoadRankMedals();
    partial void HideRouletteAndRankWindows();
    partial void PrepareRankDisplay();
    partial void PrepareRouletteDisplay();
    partial void RefreshRouletteDisplay();
    partial void ServeRankRequests();
    partial void CheckRouletteEnd();
    partial void StartRouletteSpin();
    partial void CancelRouletteSpin();
}
