using System.Collections;

namespace Delve;

/// <summary>
/// The rewarded-ad controller. A screen asks for an ad of a kind (<see cref="ADShow"/>); the controller
/// waits until the ad service has the placement ready, shows it, and turns the verdict into the flags the
/// screens poll: <see cref="isReward"/> when it paid out, <see cref="ADType"/> -1 when it was skipped. When
/// no ad could be played the player still gets the reward, after a count-down panel of about 16 seconds.
/// </summary>
public class AdController : Behaviour, IAdListener
{
    public static AdController? instance;
    public static bool isShowAD;
    public static string projectID = "";
    public static string adTypeID = "";
    public static bool isReward;
    public static int ADType;
    public static bool isShowFailToLoad;
    public static float showFailToLoadTime;
    public static float currentTime;

    /// <summary>
    /// An ad has been asked for and its verdict has not come yet (waiting for the placement, playing, or on
    /// the fail count-down). One ad at a time: a second press while the first is still loading would
    /// otherwise queue a second ad for the same reward.
    /// </summary>
    public static bool isAdPending;

    /// <summary>Above the scene curtain (900), below the quit panel (1000) and the ad itself.</summary>
    public const int PanelSortingOrder = 950;

    private static readonly Color Hidden = new(1, 1, 1, 0), HiddenText = new(0, 0, 0, 0);

    /// <summary>The count-down panel as the controller's object was built: its canvas, backdrop, face and line.</summary>
    internal sealed record Panel(Canvas Canvas, Image Background, Image Face, Text Line);

    internal Panel panel = null!;

    /// <summary>The live controller's count-down panel (null until the first controller has started).</summary>
    internal static Panel? LivePanel => instance?.panel;

    static AdController() => Statics.Register(typeof(AdController), () =>
    {
        instance = null;
        isShowAD = isReward = isShowFailToLoad = isAdPending = false;
        projectID = adTypeID = "";
        ADType = 0;
        showFailToLoadTime = currentTime = 0;
    });

    /// <summary>
    /// Asks for an ad of the given kind; the asking screen reads the kind back when the reward comes. Ignored
    /// (false) while another ad is pending, so the screen must not prepare anything for a refused request.
    /// </summary>
    public static bool ADShow(int type)
    {
        if (isAdPending) return false;
        isAdPending = true;
        ADType = type;
        isShowAD = true;
        return true;
    }

    /// <summary>
    /// Takes the waiting reward, if any, and tells the kind it was asked for. The flag is cleared whatever the
    /// kind, so a reward is acted on once and a leftover of another screen's kind pays nothing here.
    /// </summary>
    public static int? TakeReward()
    {
        if (!isReward) return null;
        isReward = false;
        return ADType;
    }

    /// <summary>Takes the waiting reward; true only when it was for an ad of this kind.</summary>
    public static bool TakeReward(int kind) => TakeReward() == kind;

    /// <summary>True once after an ad was closed before its end: the skip is marked as seen.</summary>
    public static bool TakeSkip()
    {
        if (isReward || ADType != AdKind.Skipped) return false;
        ADType = AdKind.SkipSeen;
        return true;
    }

    protected override void Start()
    {
        if (instance != null && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);

        // The panel's canvas is built hidden, so a copy that arrives with a later lobby load never flashes it.
        showFailToLoadTime = 15.9f;
        panel.Canvas.GameObject.SetActive(false);
        panel.Face.Color = Hidden;
        panel.Line.Color = HiddenText;

        var settings = OutsideServices.Settings;
        projectID = settings.AdGameId;
        adTypeID = "rewardedVideo";

        var ads = OutsideServices.Ads;
        if (ads == null)
        {
            Log.Error("no ad service is installed; ads will never become ready");
            return;
        }
        ads.AddListener(this);
        ads.Initialize(projectID, settings.AdTestMode);
    }

    protected override void Update()
    {
        if (instance != this) return;
        if (isShowAD)
        {
            isShowAD = false;
            StartCoroutine(ShowAD());
        }
        if (isShowFailToLoad) CountDown();
    }

    /// <summary>Waits, as long as it takes, until the placement is ready, then shows it.</summary>
    private IEnumerator ShowAD()
    {
        IAdService? ads;
        while ((ads = OutsideServices.Ads) == null || !ads.IsReady(adTypeID)) yield return null;
        ads.Show(adTypeID);
    }

    private void CountDown()
    {
        if (currentTime > 0)
        {
            // Real time: the screen that asked may hold the game frozen while the player waits (the mine's revive).
            currentTime = MathF.Max(0, currentTime - Time.UnscaledDeltaTime);
            panel.Line.Content = Texts.Format("ad.none", ("seconds", (int)MathF.Floor(currentTime)));
            return;
        }
        isShowFailToLoad = false;
        isReward = true;
        isAdPending = false;
        panel.Canvas.GameObject.SetActive(false);
        panel.Face.Color = Hidden;
        panel.Line.Color = HiddenText;
    }

    public void OnAdReady(string placementId) { }

    public void OnAdStarted(string placementId) { }

    public void OnAdError(string message) => Log.Error("광고 오류: " + message);

    public void OnAdFinished(string placementId, AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed:
                Log.Warn("광고 로드 실패");
                isShowFailToLoad = true;
                currentTime = showFailToLoadTime;
                panel.Canvas.GameObject.SetActive(true);
                panel.Face.Color = Color.White;
                panel.Line.Color = Color.Black;
                break;
            case AdResult.Skipped:
                // A skip reported after a payout (a second request) must not take the reward's kind away.
                if (!isReward) ADType = AdKind.Skipped;
                isAdPending = false;
                break;
            case AdResult.Finished:
                isReward = true;
                isAdPending = false;
                break;
        }
    }

    /// <summary>The controller's object with its count-down panel (a canvas of its own, hidden).</summary>
    internal static GameObject Create()
    {
        var go = new GameObject("GoogleAd");
        var canvasGo = GameObject.CreateUI("SystemInfo", go.Transform);
        canvasGo.SetActive(false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = PanelSortingOrder;

        // A dim backdrop that also keeps presses off the screen behind while the player waits.
        var back = Ui.Plate(Ui.Fill("SystemBackground", canvasGo.Transform), UiStyle.Windows.AdDim);

        var face = Ui.Element("SystemImage", canvasGo.Transform, 720, 180);
        var faceImage = Ui.Plate(face, Hidden);

        var t = Ui.Fill("SystemText", face.Transform, 24, 16, 24, 16).AddComponent<Text>();
        Ui.Style(t, UiStyle.Windows.Notice);
        t.Color = HiddenText;

        go.AddComponent<AdController>().panel = new Panel(canvas, back, faceImage, t);
        return go;
    }
}
