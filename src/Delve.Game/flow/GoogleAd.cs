using System.Collections;

namespace Delve;

/// <summary>
/// The rewarded-ad controller. A screen asks for an ad of a kind (<see cref="ADShow"/>); the controller
/// waits until the ad service has the placement ready, shows it, and turns the verdict into the flags the
/// screens poll: <see cref="isReward"/> when it paid out, <see cref="ADType"/> -1 when it was skipped. When
/// no ad could be played the player still gets the reward, after a count-down panel of about 16 seconds.
/// </summary>
public class GoogleAd : Behaviour, IAdListener
{
    public static GoogleAd? instance;
    public static Canvas? systemInfo;
    public static Image? systemImage;
    public static Image? systemBackground;
    public static Text? systemText;
    public static bool isShowAD;
    public static string projectID = "";
    public static string adTypeID = "";
    public static bool isReward;
    public static int ADType;
    public static bool isShowFailToLoad;
    public static float showFailToLoadTime;
    public static float currentTime;

    /// <summary>Above the scene curtain (900), below the quit panel (1000) and the ad itself.</summary>
    public const int PanelSortingOrder = 950;

    private static readonly Color Hidden = new(1, 1, 1, 0), HiddenText = new(0, 0, 0, 0);

    /// <summary>The count-down panel as the controller's object was built: its canvas, backdrop, face and line.</summary>
    internal sealed record Panel(Canvas Canvas, Image Background, Image Face, Text Line);

    internal Panel panel = null!;

    static GoogleAd() => Statics.Register(typeof(GoogleAd), () =>
    {
        instance = null;
        systemInfo = null;
        systemImage = systemBackground = null;
        systemText = null;
        isShowAD = isReward = isShowFailToLoad = false;
        projectID = adTypeID = "";
        ADType = 0;
        showFailToLoadTime = currentTime = 0;
    });

    /// <summary>Asks for an ad of the given kind; the asking screen reads the kind back when the reward comes.</summary>
    public static void ADShow(int type)
    {
        ADType = type;
        isShowAD = true;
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
        systemInfo = panel.Canvas;
        systemBackground = panel.Background;
        systemImage = panel.Face;
        systemText = panel.Line;

        showFailToLoadTime = 15.9f;
        systemInfo.GameObject.SetActive(false);
        systemImage.Color = Hidden;
        systemText!.Color = HiddenText;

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

    private static void CountDown()
    {
        if (currentTime > 0)
        {
            currentTime = MathF.Max(0, currentTime - Time.DeltaTime);
            systemText!.Content = "현재 불러올 광고가 없습니다.\n[" + (int)MathF.Floor(currentTime) + "초]";
            return;
        }
        isShowFailToLoad = false;
        isReward = true;
        systemInfo!.GameObject.SetActive(false);
        systemImage!.Color = Hidden;
        systemText!.Color = HiddenText;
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
                systemInfo!.GameObject.SetActive(true);
                systemImage!.Color = Color.White;
                systemText!.Color = Color.Black;
                break;
            case AdResult.Skipped:
                // A skip reported after a payout (a second request) must not take the reward's kind away.
                if (!isReward) ADType = -1;
                break;
            case AdResult.Finished:
                isReward = true;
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
        var back = Ui.Plate(Ui.Fill("SystemBackground", canvasGo.Transform), new Color(0, 0, 0, 0.55f));

        var face = Ui.Element("SystemImage", canvasGo.Transform, 720, 180);
        var faceImage = Ui.Plate(face, Hidden);

        var t = Ui.Fill("SystemText", face.Transform, 24, 16, 24, 16).AddComponent<Text>();
        Ui.Style(t, UiStyle.Windows.Notice);
        t.Color = HiddenText;

        go.AddComponent<GoogleAd>().panel = new Panel(canvas, back, faceImage, t);
        return go;
    }
}
