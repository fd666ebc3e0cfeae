using System.Globalization;

namespace Delve;

/// <summary>
/// The heads-up display of a run: the pickaxe panel (grade colour, durability bar, a picture that wears down
/// in three stages), a popup for every ore picked up that counts a streak of the same ore, the running buffs,
/// and the pause panel with this run's haul and the quests still open. It owns the request to go back to the
/// lobby. Its per-frame code keeps running while the run is frozen, which is what pausing is.
/// </summary>
public sealed partial class PrintUI : Behaviour
{
    public const string OreInfoName = "JemInfo", PauseName = "PausePanel", DropInfoName = "DropInfo",
        QuestInfoName = "QuastInfo", BuffPanelName = "MineBuffPanel", ResumeName = "ResumeButton",
        PauseLobbyName = "PauseLobbyButton", PauseSettingsName = "PauseSettingsButton", TutorialInfoName = "TutorialInfo";

    public static readonly Color Yellow = new(1, 0.92157f, 0.01569f, 1), Orange = new(1, 0.5f, 0, 1), Red = new(1, 0, 0, 1);

    public PlayerScript player = null!;
    public GameObject PickStateObject = null!;
    public Image qualityImage = null!;
    public Image pickImage = null!;
    public Slider pickSlider = null!;
    public Image pickSliderFillImage = null!;
    public GameObject jemInfoObject = null!;
    public Image jemInfoBackground = null!;
    public Image jemInfoLine = null!;
    public Image jemImage = null!;
    public Text jemInfoText = null!;
    public Jem? currentJem;
    public int count;
    public bool isJemInfoStart;
    public float fadeSpeed;
    public float currentJemTime;
    public float fadeTime;
    public GameObject pauseObject = null!;
    public GameObject dropInfoObject = null!;
    public GameObject quastInfoObject = null!;
    public Text[] dropInfoTexts = [];
    public Text[] quastInfoTexts = [];
    public bool isPause;
    public Prefab? iconPrefab;
    public GameObject? iconPanel;
    public List<TouchIcon> icons = new();
    public GameObject? tutorialInfo;
    public GameObject? pauseButton;
    public GameObject[] jumpObjects = [];
    public GameObject? moveObjects;
    public GameObject? interactionObject;
    public Text? tutorialText;
    public Button? tutorialButton;

    private BuffPanel? buffPanel;
    private GameOver? gameOver;

    /// <summary>Leave the mine (or the tutorial mine) for the lobby.</summary>
    public static bool isGotoMainScene;

    static PrintUI() => Statics.Register(typeof(PrintUI), static () => isGotoMainScene = false);

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<PlayerScript>()!;
        gameOver = GameObject.FindObjectOfType<GameOver>(includeInactive: true);

        PickStateObject = GameObject.Find(MineScene.PickStateName)!;
        var pickPanel = PickStateObject.GetComponent<PickPanel>()!;
        qualityImage = pickPanel.qualityImage;
        pickImage = pickPanel.pickImage;
        pickSlider = pickPanel.slider;
        pickSliderFillImage = pickPanel.fillImage;

        buffPanel = GameObject.Find(BuffPanelName)?.GetComponent<BuffPanel>();
        if (buffPanel != null)
        {
            iconPanel = buffPanel.iconPanel;
            iconPrefab = buffPanel.iconPrefab;
        }

        pauseButton = GameObject.Find(MineScene.PauseButtonName);
        if (SaveScript.saveData.isTutorial)
        {
            // The tutorial reveals these one by one as its steps come.
            tutorialInfo ??= GameObject.Find(TutorialInfoName);
            var panel = tutorialInfo?.GetComponent<TutorialPanel>();
            tutorialText ??= panel?.text;
            tutorialButton ??= panel?.button;
            jumpObjects = new[] { GameObject.Find(MineScene.JumpLeftName), GameObject.Find(MineScene.JumpRightName) }.OfType<GameObject>().ToArray();
            moveObjects = GameObject.Find(MineScene.MovePadName);
            interactionObject = GameObject.Find(MineScene.AimPadName);
            tutorialButton?.GameObject.SetActive(false);
            pauseButton?.SetActive(false);
            PickStateObject.SetActive(false);
            foreach (var j in jumpObjects) j.SetActive(false);
            moveObjects?.SetActive(false);
            interactionObject?.SetActive(false);
        }

        icons = new List<TouchIcon>();
        pickSlider.MaxValue = player.pickHP;
        pickSlider.Value = pickSlider.MaxValue;

        jemInfoBackground.GameObject.SetActive(false);
        jemInfoLine.GameObject.SetActive(false);
        jemInfoText.GameObject.SetActive(false);
        jemImage.GameObject.SetActive(false);
        pauseObject.SetActive(false);

        fadeSpeed = 1f;
        fadeTime = 3f;
        SetPickState();
        InitIconInfo();
    }

    protected override void Update()
    {
        if (PlayerScript.isIconTimeSet) SetIconInfo();
        if (isJemInfoStart)
        {
            currentJemTime += Time.DeltaTime;
            if (currentJemTime >= fadeTime) FadeOreInfo();
        }
        // The desktop's pause key and the gamepad's Start press the pause button; not over the game-over panel.
        if (Controls.Down(GameAction.Pause) && !SettingsScreen.IsOpen && (gameOver == null || !gameOver.isGameOverSet) && (pauseButton == null || pauseButton.ActiveInHierarchy || isPause))
            SetPause();
        UpdateTutorial();
    }

    /// <summary>The pickaxe panel after a blow, a hit or a revive: bar, grade colour and the worn picture.</summary>
    public void SetPickState()
    {
        if (player == null || pickSlider == null) return;
        float m = pickSlider.MaxValue;
        pickSlider.Value = player.pickHP;
        var save = SaveScript.saveData;
        qualityImage.Color = SaveScript.qualityColors[SetQuality(Gear.Level(save, Gear.Pick, save.equipPick))];
        float v = pickSlider.Value, s = SaveScript.pickStateNum;
        var sprites = SaveScript.picks[save.equipPick].sprites;
        int state;
        if (v >= m / s * 2) { pickSliderFillImage.Color = Yellow; state = 0; }
        else if (v >= m / s) { pickSliderFillImage.Color = Orange; state = 1; }
        else { pickSliderFillImage.Color = Red; state = 2; }
        if (state < sprites.Length) pickImage.Sprite = sprites[state];
    }

    /// <summary>The grade a number of reinforcements gives: one grade per four levels, at most 4.</summary>
    public int SetQuality(int data)
    {
        int n = SaveScript.reinforceNumAsQulity;
        if (data < n) return 0;
        if (data < 2 * n) return 1;
        if (data < 3 * n) return 2;
        if (data < 4 * n) return 3;
        return 4;
    }

    /// <summary>The popup for one ore picked up; the same ore again within its time raises the count.</summary>
    public void SetJemInfo(Jem jem)
    {
        jemInfoBackground.GameObject.SetActive(true);
        jemInfoLine.GameObject.SetActive(true);
        jemInfoText.GameObject.SetActive(true);
        jemImage.GameObject.SetActive(true);

        if (currentJem != null && currentJem.itemCode == jem.itemCode) count++;
        else
        {
            currentJem = jem;
            count = 1;
        }

        var c = SaveScript.qualityColors[jem.quality];
        jemInfoBackground.Color = new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A);
        jemInfoLine.Color = c;
        jemImage.Sprite = jem.sprite;
        jemImage.Color = Color.White;
        jemInfoText.Content = "(" + SaveScript.qualityNames[jem.quality] + ") '" + jem.name + "' x" +
            count.ToString(CultureInfo.InvariantCulture) + " 획득";
        jemInfoText.Color = c;
        currentJemTime = 0;
        isJemInfoStart = true;
    }

    // After the wait the popup fades as a whole; once transparent the streak is over.
    private void FadeOreInfo()
    {
        float a = jemInfoBackground.Color.A;
        if (a > 0)
        {
            a -= Time.DeltaTime * fadeSpeed;
            jemInfoBackground.Color = jemInfoBackground.Color.WithAlpha(a);
            jemInfoLine.Color = jemInfoLine.Color.WithAlpha(a);
            jemInfoText.Color = jemInfoLine.Color.WithAlpha(a);
            jemImage.Color = jemImage.Color.WithAlpha(a);
        }
        else
        {
            isJemInfoStart = false;
            currentJem = null;
            currentJemTime = 0;
        }
    }

    public void InitIconInfo()
    {
        if (buffPanel == null) return;
        buffPanel.InitIconInfo();
        icons = buffPanel.icons;
    }

    public void SetIconInfo()
    {
        if (buffPanel == null)
        {
            PlayerScript.isIconTimeSet = false;
            return;
        }
        buffPanel.SetIconInfo();
        icons = buffPanel.icons;
    }

    /// <summary>Freezes the run and shows what it gathered and the open quests, or lets it run on.</summary>
    public void SetPause()
    {
        if (isPause) Time.TimeScale = 1;
        else
        {
            FillHaul();
            FillQuests();
            Time.TimeScale = 0;
        }
        if (SaveScript.saveData.isTutorial) tutorialInfo?.SetActive(isPause);
        isPause = !isPause;
        pauseObject.SetActive(isPause);
    }

    private void FillHaul()
    {
        int q = SaveScript.qualityNum;
        var byGrade = new int[q];
        for (int i = 0; i < player.jems.Length && i < SaveScript.jems.Count; i++) byGrade[SaveScript.jems[i].quality] += player.jems[i];
        for (int g = 0; g < q; g++) SetText(dropInfoTexts, 1 + g, " - " + Num(byGrade[g]) + " 개");
        SetText(dropInfoTexts, q + 1, " - " + Num(player.reinforceOre) + " 개");
        SetText(dropInfoTexts, q + 2, " - " + Num(player.exp) + " EXP");
    }

    // Finished quests are left out; the rows they would have used stay blank at the end of the list.
    private void FillQuests()
    {
        var d = SaveScript.saveData;
        int k = 0;
        for (int j = 0; j < SaveScript.hasQuastNum; j++)
        {
            if (d.quastSuccesses[j]) continue;
            var quest = SaveScript.QuestOf(j);
            if (quest == null) continue;
            SetText(quastInfoTexts, 2 * k, quest.info);
            SetText(quastInfoTexts, 2 * k + 1, "[ " + Num(d.quastGoals[j]) + " / " + Num(quest.goal) + " ]");
            k++;
        }
        for (; k < SaveScript.hasQuastNum; k++)
        {
            SetText(quastInfoTexts, 2 * k, "");
            SetText(quastInfoTexts, 2 * k + 1, "");
        }
    }

    private static void SetText(Text[] texts, int i, string content)
    {
        if (i < texts.Length) texts[i].Content = content;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Leaves the mine: the director sees the request and takes the player to the lobby.</summary>
    public void GotoMainScene()
    {
        isGotoMainScene = true;
        Time.TimeScale = 1;
    }
}
