using System.Collections;

namespace Delve;

// The help book (twelve pages in four chapters) and the review window with its one-time reward.
public partial class LobbyController
{
    /// <summary>The help book has opened by itself in this run of the application.</summary>
    public static bool isInitInfo;

    public GameObject infoObject = null!;
    /// <summary>Holds the pages: its children with an <see cref="Order"/> marker, in order.</summary>
    public GameObject infoPageObject = null!;
    /// <summary>The pages, in page order, set by the scene.</summary>
    public GameObject[] infoPages = [];
    /// <summary>Holds the chapter buttons: its children with an <see cref="Order"/> marker (the chapter number).</summary>
    public GameObject infoMenuObject = null!;
    /// <summary>The chapter buttons, in chapter order, set by the scene.</summary>
    public Button[] infoMenuButtons = [];
    /// <summary>The chapter buttons' captions, in button order, set by the scene.</summary>
    internal Text[] infoMenuCaptions = [];
    public Button infoPreviousButton = null!;
    public Button infoNextButton = null!;
    public Text infoPageText = null!;
    /// <summary>The controls page's text, written from the key bindings each time the book is drawn.</summary>
    internal Text? infoControlsText;
    public int infoPageIndex;
    public int infoBundleIndex;
    /// <summary>Pages per chapter.</summary>
    public int[] infoBundles = [];
    public bool isInfoUIOn;

    public GameObject reviewObject = null!;
    public GameObject reviewButton = null!;
    public bool isReviewUIOn;

    public static readonly ImmutableArray<int> BundleSizes = [7, 3, 1, 1];
    /// <summary>
    /// The chapter buttons' faces: the open chapter lit in the button's full gold, the others toned down; the
    /// captions stay dark ink on both, which reads on either face.
    /// </summary>
    public static readonly Color MenuColor = new(0.72f, 0.68f, 0.62f, 1f);
    public static readonly Color MenuSelectedColor = Color.White;

    /// <summary>What the review pays, one second after the store page was opened.</summary>
    public const long ReviewGold = 20000;
    public const int ReviewExp = 100, ReviewStones = 30;
    public static string TutorialFirstMessage => Texts.Get("lobby.tutorialFirst");
    public static string StorePageFailedMessage => Texts.Get("review.storeFailed");

    private bool isReviewRewardPending;

    /// <summary>How many pages each chapter holds.</summary>
    private void WireInfo()
    {
        infoBundles = new int[infoMenuButtons.Length];
        for (int i = 0; i < infoBundles.Length && i < BundleSizes.Length; i++) infoBundles[i] = BundleSizes[i];
    }

    /// <summary>
    /// The book opens by itself at the first lobby of the first launch on this machine, until the player
    /// has closed it once (kept in the settings beside the save, not in the save); after that, and on later
    /// visits of the same run, only its button opens it.
    /// </summary>
    private void OpenInfoOnFirstVisit()
    {
        infoObject.SetActive(false);
        isInfoUIOn = false;
        if (isInitInfo || GameSettings.Current.HelpSeen) return;
        isInitInfo = true;
        infoObject.SetActive(true);
        isInfoUIOn = true;
        infoPageIndex = 0;
        infoBundleIndex = 0;
        SetInfoInfo();
    }

    /// <summary>The number of the last page of a chapter (-1 before the first).</summary>
    public int TotalBundle(int index)
    {
        if (index < 0) return -1;
        int sum = -1;
        for (int i = 0; i <= index && i < infoBundles.Length; i++) sum += infoBundles[i];
        return sum;
    }

    public void SetBundleIndex()
    {
        if (infoPageIndex <= TotalBundle(0)) infoBundleIndex = 0;
        else if (infoPageIndex <= TotalBundle(1)) infoBundleIndex = 1;
        else if (infoPageIndex <= TotalBundle(2)) infoBundleIndex = 2;
        else infoBundleIndex = 3;
    }

    /// <summary>Redraws the book: the chapter marked, the current page, the arrows and the counter.</summary>
    public void SetInfoInfo()
    {
        for (int i = 0; i < infoMenuButtons.Length; i++)
        {
            var c = i == infoBundleIndex ? MenuSelectedColor : MenuColor;
            var go = infoMenuButtons[i].GameObject;
            if (go.GetComponent<Image>() is { } img) img.Color = c;
            if (i < infoMenuCaptions.Length) infoMenuCaptions[i].Color = UiStyle.Lobby.Ink;
        }

        for (int i = 0; i < infoPages.Length; i++) infoPages[i].SetActive(i == infoPageIndex);
        if (infoControlsText != null) infoControlsText.Content = HelpBook.ControlsText();

        int last = TotalBundle(3);
        infoPreviousButton.GameObject.SetActive(infoPageIndex != 0);
        infoNextButton.GameObject.SetActive(infoPageIndex != last);
        infoPageText.Content = Num(infoPageIndex + 1) + " / " + Num(last + 1);
    }

    public void OnOffInfo()
    {
        audio.PlayEffect(SoundId.Button);
        isInfoUIOn = !isInfoUIOn;
        infoObject.SetActive(isInfoUIOn);
        if (!isInfoUIOn && !GameSettings.Current.HelpSeen)
        {
            GameSettings.Current.HelpSeen = true;
            GameSettings.Save();
        }
        infoPageIndex = 0;
        infoBundleIndex = 0;
        SetInfoInfo();
    }

    /// <summary>A chapter button: the book opens at the chapter's first page.</summary>
    public void InfoMenuButton()
    {
        audio.PlayEffect(SoundId.Button);
        if (GameHost.Require().UI.Selected?.GetComponent<Order>() is { } marker) infoBundleIndex = marker.order;
        infoBundleIndex = Math.Clamp(infoBundleIndex, 0, Math.Max(0, infoBundles.Length - 1));
        infoPageIndex = TotalBundle(infoBundleIndex - 1) + 1;
        SetInfoInfo();
    }

    public void InfoPreviousButton()
    {
        audio.PlayEffect(SoundId.Button);
        // The arrow is hidden on the first page; the guard keeps a stray press from leaving the book.
        infoPageIndex = Math.Max(0, infoPageIndex - 1);
        SetBundleIndex();
        SetInfoInfo();
    }

    public void InfoNextButton()
    {
        audio.PlayEffect(SoundId.Button);
        infoPageIndex = Math.Min(TotalBundle(3), infoPageIndex + 1);
        SetBundleIndex();
        SetInfoInfo();
    }

    /// <summary>The review window; while the tutorial is due the player is told to finish it first.</summary>
    /// <summary>The menu row's settings button.</summary>
    public void OpenSettings()
    {
        audio.PlayEffect(SoundId.Button);
        SettingsScreen.Open();
    }

    public void OnOffReview()
    {
        if (GameData.saveData.isTutorial)
        {
            ShowMessage(TutorialFirstMessage);
            return;
        }
        isReviewUIOn = !isReviewUIOn;
        reviewObject.SetActive(isReviewUIOn);
        audio.PlayEffect(SoundId.Button);
    }

    /// <summary>
    /// The review window's confirm button: the store page opens and the reward follows a second later. It
    /// is paid once: the button is gone for good. A page that could not be opened (no browser, no opener
    /// program) pays nothing: the player is told, and the window and its button stay for another try.
    /// </summary>
    public void GoReview()
    {
        var d = GameData.saveData;
        if (d.isReviewOn) return;
        if (!OutsideServices.OpenStorePage())
        {
            audio.PlayEffect(SoundId.Refuse);
            ShowMessage(StorePageFailedMessage, hold: 2f);
            return;
        }
        d.isReviewOn = true;
        reviewButton.SetActive(false);
        OnOffReview();
        isReviewRewardPending = true;
        StartCoroutine(RewardReview());
    }

    public IEnumerator RewardReview()
    {
        yield return new WaitForSeconds(1f);
        PayReview();
    }

    private void PayReview()
    {
        if (!isReviewRewardPending) return;
        isReviewRewardPending = false;
        var d = GameData.saveData;
        d.gold = Saturating.Add(d.gold, ReviewGold);
        d.exp = Saturating.Add(d.exp, ReviewExp);
        d.hasReinforceOre = Saturating.Add(d.hasReinforceOre, ReviewStones);
        goldText.Content = MoneyText.Gold(d.gold);
        expText.Content = Num(d.exp);
        GameData.SaveData();
    }

    // Closing the game within the second after confirming would otherwise save the review as taken
    // without its reward.
    protected override void OnApplicationQuit() => PayReview();
}
