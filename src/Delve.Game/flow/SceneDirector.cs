using System.Collections;

namespace Delve;

/// <summary>
/// The scene director. One persistent object, made by the lobby scene on the first frame, that reads the
/// screens' scene request every frame and carries out a scene change behind the curtain while the music
/// fades out and back in. Every change saves the game; every return to the lobby reports the gold to the
/// leaderboard, or tells the lobby that the player is signed out.
/// </summary>
public class SceneDirector : Behaviour
{
    private static SceneDirector? data;

    public Animator animator = null!;
    public AudioSource audio = null!;
    public Image blindImage = null!;
    public int currentSceneIndex;
    public bool isFade;
    public bool isStartFade;
    public float fadeTime;

    static SceneDirector() => Statics.Register(typeof(SceneDirector), () =>
    {
        data = null;
        Pending = SceneRequest.None;
    });

    /// <summary>The scene change a screen asked for that the director has not carried out yet.</summary>
    public static SceneRequest Pending { get; private set; }

    /// <summary>Asks for a scene change; the director carries it out on its next update (a later request replaces it).</summary>
    public static void Request(SceneRequest request) => Pending = request;

    /// <summary>The switch parameters of each destination: music, curtain-closing and curtain-opening time.</summary>
    private static (int bgm, float close, float open) SwitchTo(int scene) => scene switch
    {
        SceneIndex.Mine or SceneIndex.Tutorial => (MusicId.Mine, 2, 1),
        SceneIndex.Shop => (MusicId.Shop, 2, 1),
        SceneIndex.Upgrade => (MusicId.Upgrade, 2, 1),
        _ => (MusicId.Lobby, 1, 1),
    };

    protected override void Start()
    {
        // The lobby scene makes a new director every time it loads; only the first one lives.
        if (data != null && data != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        data = this;
        audio = GetComponent<AudioSource>()!;

        animator.SetBool("isFadeOn", false);
        animator.SetBool("isFadeOff", true);
        audio.Volume = 0;
        BGMSetting(MusicId.Lobby, false, 1);
        audio.Play();
    }

    protected override void Update()
    {
        if (data != this) return;
        if (isStartFade) BGMFade();

        var request = Pending;
        if (request == SceneRequest.None) return;
        switch (currentSceneIndex)
        {
            case SceneIndex.Lobby:
                int? door = request switch
                {
                    SceneRequest.EnterMine => GameData.saveData.isTutorial ? SceneIndex.Tutorial : SceneIndex.Mine,
                    SceneRequest.EnterShop => SceneIndex.Shop,
                    SceneRequest.EnterUpgrade => SceneIndex.Upgrade,
                    _ => null,
                };
                if (door is { } scene)
                {
                    currentSceneIndex = scene;
                    StartSwitch(scene);
                    Pending = SceneRequest.None;
                }
                break;
            case SceneIndex.Mine:
                if (request == SceneRequest.LeaveRun) { ReturnToLobby(); Pending = SceneRequest.None; ReportGold(); }
                break;
            case SceneIndex.Shop:
                if (request == SceneRequest.LeaveShop) { ReturnToLobby(); Pending = SceneRequest.None; ReportGold(); }
                break;
            case SceneIndex.Upgrade:
                if (request == SceneRequest.LeaveUpgrade) { ReturnToLobby(); Pending = SceneRequest.None; ReportGold(); }
                break;
            case SceneIndex.Tutorial:
                if (request == SceneRequest.LeaveRun)
                {
                    // The tutorial lends the player a better pickaxe; it goes back whichever way the tutorial ends.
                    var save = GameData.saveData;
                    save.equipPick = 0;
                    save.pickReinforces[RunHud.TutorialPick] = 0;
                    if (save.isTutorial)
                    {
                        // Left early: what was gathered in the tutorial mine is taken back, and it runs again.
                        save.hasItemNums[TutorialMap.Coal] = 0;
                        save.hasItemNums[TutorialMap.Emerald] = 0;
                        save.exp = 0;
                        save.hasReinforceOre = 0;
                    }
                    ReturnToLobby();
                    Pending = SceneRequest.None;
                    ReportGold();
                }
                break;
        }
    }

    private void StartSwitch(int scene)
    {
        var (bgm, close, open) = SwitchTo(scene);
        StartCoroutine(switchScene(scene, bgm, close, open));
    }

    private void ReturnToLobby()
    {
        currentSceneIndex = SceneIndex.Lobby;
        StartSwitch(SceneIndex.Lobby);
    }

    private static void ReportGold()
    {
        if (GameServicesController.IsSignedIn) GameServicesController.SetRank();
        else LobbyController.isLogOutInfo = true;
    }

    /// <summary>Closes the curtain over <paramref name="fadeInTime"/>, loads the scene and saves, then opens it over <paramref name="fadeOutTime"/>.</summary>
    public IEnumerator switchScene(int Sceneindex, int BGMindex, float fadeInTime, float fadeOutTime)
    {
        FadeIn();
        animator.Speed = 1 / fadeInTime;
        fadeTime = fadeInTime;
        isFade = true;
        isStartFade = true;
        yield return new WaitForSeconds(fadeInTime);

        FadeOut();
        SceneManager.LoadScene(Sceneindex);
        GameData.SaveData();
        animator.Speed = 1 / fadeOutTime;
        BGMSetting(BGMindex, false, fadeOutTime);
        audio.Play();
        yield return new WaitForSeconds(fadeOutTime);
    }

    /// <summary>Picks music <paramref name="bgmIndex"/> (-1 keeps the clip) and fades it out or in over <paramref name="_fadeTime"/> seconds.</summary>
    public void BGMSetting(int bgmIndex, bool _isFade, float _fadeTime)
    {
        if (bgmIndex != MusicId.Keep)
        {
            var clips = GameData.BGMs;
            if (bgmIndex >= 0 && bgmIndex < clips.Length) audio.Clip = clips[bgmIndex];
            else Log.Warn($"there is no music {bgmIndex}; the music stays as it is");
        }
        isFade = _isFade;
        fadeTime = _fadeTime;
        isStartFade = true;
    }

    /// <summary>One frame of the music fade; the volume ends at exactly 0 or 1.</summary>
    public void BGMFade()
    {
        float step = Time.DeltaTime / fadeTime;
        if (isFade)
        {
            if (audio.Volume > 0) audio.Volume = MathF.Max(0, audio.Volume - step);
            else { audio.Volume = 0; isStartFade = false; }
        }
        else
        {
            if (audio.Volume < 1) audio.Volume = MathF.Min(1, audio.Volume + step);
            else { audio.Volume = 1; isStartFade = false; }
        }
    }

    /// <summary>Starts closing the curtain; from now on it catches every press, so nothing behind it can be touched.</summary>
    public void FadeIn()
    {
        animator.SetBool("isFadeOn", true);
        animator.SetBool("isFadeOff", false);
        SetCatchInput(true);
    }

    /// <summary>Starts opening the curtain.</summary>
    public void FadeOut()
    {
        animator.SetBool("isFadeOn", false);
        animator.SetBool("isFadeOff", true);
    }

    /// <summary>The opening animation has ended: the screen is the player's again.</summary>
    public void FadeEnd()
    {
        animator.SetBool("isFadeOn", false);
        animator.SetBool("isFadeOff", false);
        SetCatchInput(false);
    }

    private void SetCatchInput(bool on)
    {
        blindImage.RaycastTarget = on;
        var canvas = blindImage.GetComponentInParent<Canvas>();
        if (canvas != null) canvas.BlocksAllInput = on;
    }

    /// <summary>The director's object: the curtain's canvas with its animation and the music source.</summary>
    internal static GameObject Create()
    {
        var go = GameObject.CreateUI("BlindScript");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = Curtain.SortingOrder;
        var image = Curtain.BuildImage(go.Transform);
        var animator = go.AddComponent<Animator>();
        animator.Controller = Curtain.Controller();
        var music = go.AddComponent<AudioSource>();
        music.Loop = true;
        music.IsMusic = true;
        music.Volume = 0;
        var director = go.AddComponent<SceneDirector>();
        director.animator = animator;
        director.blindImage = image;
        return go;
    }
}
