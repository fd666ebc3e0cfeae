using System.Collections;

namespace Delve;

/// <summary>
/// The application-wide keeper of the player's progress: the save record and its file, the tables and
/// catalogs, the once-a-second timer and the Back key's quit panel. The first copy lives for the whole run;
/// the copy that comes with every later load of the first scene removes itself at its start-up.
/// </summary>
[ExecutionOrder(-1000)]
public sealed partial class GameData : Behaviour
{
    private static GameData? instance;

    /// <summary>The live save record; every screen reads and changes it in place.</summary>
    public static SaveData saveData = null!;

    /// <summary>Sound effects by index: 0 button, 1 mine entry, 2 refusal, 3 roulette, 4 purchase, ...</summary>
    public static ImmutableArray<AudioClip> SEs { get; private set; } = [];

    /// <summary>Music by scene: 0 lobby, 1 mine and tutorial, 2 shop, 3 upgrade screen.</summary>
    public static ImmutableArray<AudioClip> BGMs { get; private set; } = [];

    /// <summary>The live keeper's quit panel, hidden until the Back key is pressed twice within a second.</summary>
    public static GameObject? quitCanvas => instance?.quitPanel;

    private GameObject? quitPanel;

    private bool isSetTime;
    private int clickCount;
    private Coroutine? timer;

    // The timer reuses one wait so that its ticks allocate nothing.
    private readonly WaitForSeconds oneSecond = new(1f);

    static GameData() => Statics.Register(typeof(GameData), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
        saveData = null!;
        SEs = [];
        BGMs = [];
        file = null;
        loadOutcome = SaveLoadOutcome.NewGame;
        loadRepaired = false;
        lastSaveFailed = false;
        LocalNow = static () => DateTime.Now;
        ResetTables();
    }

    /// <summary>
    /// Builds the save controller with its quit panel. The first scene calls this; in any later load of that
    /// scene the new copy sees the live one and removes itself.
    /// </summary>
    public static GameObject Create()
    {
        GameObject root = null!;
        GameHost.Require().Build(() =>
        {
            root = GameObject.CreateUI("SaveScript");
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = 1000; // above every screen, the curtain included
            var script = root.AddComponent<GameData>();
            QuitPanel.Build(root.Transform, script.GameCloseButton, script.CancelButton);
        });
        return root;
    }

    protected override void Awake()
    {
        if (instance != null)
        {
            Enabled = false;
            GameObject.Destroy(GameObject);
            return;
        }
        quitPanel = Transform.Find(QuitPanel.Name)?.GameObject;
        SEs = [.. Resources.LoadAll<AudioClip>("Sounds/SE")];
        BGMs = [.. Resources.LoadAll<AudioClip>("Sounds/BGM")];
        FillTables();

        Application.TargetFrameRate = 60;
        quitPanel?.SetActive(false);
        GameObject.DontDestroyOnLoad(GameObject);
        instance = this;

        saveData = new SaveData();
        LoadData();
    }

    protected override void Update()
    {
        if (instance != this) return;
        if (!isSetTime && (timer == null || timer.IsDone)) timer = StartCoroutine(SetTime());
        // Back closes the window on top first; only with none open does it count toward the quit panel.
        if (Controls.Down(GameAction.Back) && !Closable.CloseTopmost()) BackKey();
    }

    // The double press is measured in real time: a paused mine freezes game time, and two presses far
    // apart there must not count as a double press.
    private void BackKey()
    {
        int n = clickCount;
        clickCount++;
        if (n == 0) StartCoroutine(DoubleClick());
        else if (n == 1) quitPanel?.SetActive(true);
    }

    public IEnumerator DoubleClick()
    {
        yield return new WaitForSecondsRealtime(1f);
        clickCount = 0;
    }

    /// <summary>The quit panel's confirm button.</summary>
    public void GameCloseButton() => Application.Quit();

    /// <summary>The quit panel's cancel button.</summary>
    public void CancelButton() => quitPanel?.SetActive(false);

    protected override void OnApplicationQuit()
    {
        if (instance != this || saveData == null) return;
        if (!saveData.isTutorial) SaveData();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
