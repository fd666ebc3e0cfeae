using System.Globalization;

namespace Delve;

/// <summary>
/// The heads-up display of a run: the pickaxe panel (grade colour, durability bar, a picture that wears down
/// in three stages), a popup for every ore picked up that counts a streak of the same ore, the running buffs,
/// and the pause panel with this run's haul and the quests still open. It owns the request to go back to the
/// lobby. Its per-frame code keeps running while the run is frozen, which is what pausing is.
/// </summary>
public sealed partial class RunHud : Behaviour
{
    public const string OreInfoName = "JemInfo", PauseName = "PausePanel", DropInfoName = "DropInfo",
        QuestInfoName = "QuastInfo", BuffPanelName = "MineBuffPanel", ResumeName = "ResumeButton",
        PauseLobbyName = "PauseLobbyButton", PauseSettingsName = "PauseSettingsButton", TutorialInfoName = "TutorialInfo";

    public static readonly Color Yellow = new(1, 0.92157f, 0.01569f, 1), Orange = new(1, 0.5f, 0, 1), Red = new(1, 0, 0, 1);

    public Miner player = null!;
    public GameObject PickStateObject = null!;
    public Image qualityImage = null!;
    public Image pickImage = null!;
    public Slider pickSlider = null!;
    public Image pickSliderFillImage = null!;
    public GameObject oreInfoObject = null!;
    public Image oreInfoBackground = null!;
    public Image oreInfoLine = null!;
    public Image oreImage = null!;
    public Text oreInfoText = null!;
    public Ore? currentOre;
    public int count;
    public bool isOreInfoStart;
    public float fadeSpeed;
    public float currentOreTime;
    public float fadeTime;
    public GameObject pauseObject = null!;
    public GameObject dropInfoObject = null!;
    public GameObject questInfoObject = null!;
    public Text[] dropInfoTexts = [];
    public Text[] questInfoTexts = [];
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

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>()!;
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
        if (GameData.saveData.isTutorial)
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

        oreInfoBackground.GameObject.SetActive(false);
        oreInfoLine.GameObject.SetActive(false);
        oreInfoText.GameObject.SetActive(false);
        oreImage.GameObject.SetActive(false);
        pauseObject.SetActive(false);

        fadeSpeed = 1f;
        fadeTime = 3f;
        SetPickState();
        InitIconInfo();
    }

    protected override void Update()
    {
        if (Miner.isIconTimeSet) SetIconInfo();
        if (isOreInfoStart)
        {
            currentOreTime += Time.DeltaTime;
            if (currentOreTime >= fadeTime) FadeOreInfo();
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
        var save = GameData.saveData;
        qualityImage.Color = GameData.qualityColors[SetQuality(Gear.Level(save, Gear.Pick, save.equipPick))];
        float v = pickSlider.Value, s = GameData.pickStateNum;
        var sprites = GameData.picks[save.equipPick].sprites;
        int state;
        if (v >= m / s * 2) { pickSliderFillImage.Color = Yellow; state = 0; }
        else if (v >= m / s) { pickSliderFillImage.Color = Orange; state = 1; }
        else { pickSliderFillImage.Color = Red; state = 2; }
        if (state < sprites.Length) pickImage.Sprite = sprites[state];
    }

    /// <summary>The grade a number of reinforcements gives: one grade per four levels, at most 4.</summary>
    public int SetQuality(int data) => GameData.SetQuality(data);

    /// <summary>The popup for one ore picked up; the same ore again within its time raises the count.</summary>
    public void SetOreInfo(Ore ore)
    {
        oreInfoBackground.GameObject.SetActive(true);
        oreInfoLine.GameObject.SetActive(true);
        oreInfoText.GameObject.SetActive(true);
        oreImage.GameObject.SetActive(true);

        if (currentOre != null && currentOre.itemCode == ore.itemCode) count++;
        else
        {
            currentOre = ore;
            count = 1;
        }

        var c = GameData.qualityColors[ore.quality];
        oreInfoBackground.Color = new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A);
        oreInfoLine.Color = c;
        oreImage.Sprite = ore.sprite;
        oreImage.Color = Color.White;
        oreInfoText.Content = Texts.Format("mine.pickup", ("grade", GameData.qualityNames[ore.quality]), ("ore", ore.name),
            ("count", count.ToString(CultureInfo.InvariantCulture)));
        oreInfoText.Color = c;
        currentOreTime = 0;
        isOreInfoStart = true;
    }

    // After the wait the popup fades as a whole; once transparent the streak is over.
    private void FadeOreInfo()
    {
        float a = oreInfoBackground.Color.A;
        if (a > 0)
        {
            a -= Time.DeltaTime * fadeSpeed;
            oreInfoBackground.Color = oreInfoBackground.Color.WithAlpha(a);
            oreInfoLine.Color = oreInfoLine.Color.WithAlpha(a);
            oreInfoText.Color = oreInfoLine.Color.WithAlpha(a);
            oreImage.Color = oreImage.Color.WithAlpha(a);
        }
        else
        {
            isOreInfoStart = false;
            currentOre = null;
            currentOreTime = 0;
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
            Miner.isIconTimeSet = false;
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
        if (GameData.saveData.isTutorial) tutorialInfo?.SetActive(isPause);
        isPause = !isPause;
        pauseObject.SetActive(isPause);
    }

    /// <summary>The HUD's changing lines again, in the language now chosen: the haul, the quests, the tutorial's message.</summary>
    public void RefreshTexts()
    {
        FillHaul();
        FillQuests();
        if (shownMessage >= 0 && tutorialText != null) tutorialText.Content = TutorialText(shownMessage);
    }

    private void FillHaul()
    {
        int q = GameData.qualityNum;
        var byGrade = new int[q];
        for (int i = 0; i < player.ores.Length && i < GameData.ores.Length; i++) byGrade[GameData.ores[i].quality] += player.ores[i];
        for (int g = 0; g < q; g++) SetText(dropInfoTexts, 1 + g, " - " + Texts.Count("count.pieces", byGrade[g]));
        SetText(dropInfoTexts, q + 1, " - " + Texts.Count("count.pieces", player.reinforceOre));
        SetText(dropInfoTexts, q + 2, " - " + Texts.Format("count.exp", ("count", Num(player.exp))));
    }

    // Finished quests are left out; the rows they would have used stay blank at the end of the list.
    private void FillQuests()
    {
        var d = GameData.saveData;
        int k = 0;
        for (int j = 0; j < GameData.hasQuestNum; j++)
        {
            if (d.questSuccesses[j]) continue;
            var quest = GameData.QuestOf(j);
            if (quest == null) continue;
            SetText(questInfoTexts, 2 * k, quest.info);
            SetText(questInfoTexts, 2 * k + 1, "[ " + Num(d.questGoals[j]) + " / " + Num(quest.goal) + " ]");
            k++;
        }
        for (; k < GameData.hasQuestNum; k++)
        {
            SetText(questInfoTexts, 2 * k, "");
            SetText(questInfoTexts, 2 * k + 1, "");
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
        SceneDirector.Request(SceneRequest.LeaveRun);
        Time.TimeScale = 1;
    }
}
