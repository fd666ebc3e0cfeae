namespace Delve;

// The quest board: the four daily quests with their progress and reward, cashing in, and the redraw paid
// for with a rewarded ad.
public partial class MainScript
{
    public GameObject quastObject = null!;
    /// <summary>The marker on the board's lobby button while a reward can be taken.</summary>
    public GameObject quastCanInfo = null!;
    /// <summary>The parent of the slot buttons.</summary>
    public GameObject quastContent = null!;
    public GameObject quastReSetUI = null!;
    /// <summary>Their pictures are the reward icons: experience for slots 0 and 1, stones for 2 and 3.</summary>
    public SpriteRenderer expSprite = null!;
    public SpriteRenderer reinforceSprite = null!;
    public Button[] quastButtons = [];
    public Text[] quastInfoTexts = [];
    public Text[] quastGoalTexts = [];
    public Text[] quastReceiveTexts = [];
    public Image[] quastReceiveImages = [];
    public bool isQuastUIOn;

    /// <summary>The name of a slot's reward icon under the board's content.</summary>
    public const string ReceiveImageName = "ReceiveImage";

    public static readonly Color QuestOpenColor = new(0.59f, 0.59f, 0.59f, 1f);
    public static readonly Color QuestDoneColor = new(1f, 1f, 1f, 1f);

    public void OnOffQuast()
    {
        isQuastUIOn = !isQuastUIOn;
        quastObject.SetActive(isQuastUIOn);
        audio.PlayEffect(SoundId.Button);
        SetQuastInfo();
    }

    /// <summary>
    /// Lists the slots whose reward has not been taken, in slot order, on the first buttons; the buttons
    /// left over are blank and grey, and cannot be pressed (they still carry the slot of an earlier listing).
    /// </summary>
    public void SetQuastInfo()
    {
        var d = SaveScript.saveData;
        int m = 0;
        for (int slot = 0; slot < SaveScript.hasQuastNum && m < quastButtons.Length; slot++)
        {
            if (d.quastSuccesses[slot]) continue;
            var quest = SaveScript.QuestOf(slot);
            if (quest == null) continue;
            var button = quastButtons[m];
            var marker = button.GetComponent<Order>() ?? button.GameObject.AddComponent<Order>();
            marker.order = slot;
            button.Interactable = true;
            quastInfoTexts[m].Content = quest.info;
            quastGoalTexts[m].Content = "[ " + Num(d.quastGoals[slot]) + " / " + Num(quest.goal) + " ]";
            quastReceiveTexts[m].Content = Num(Quast.rewards[slot]);
            if (m < quastReceiveImages.Length)
            {
                quastReceiveImages[m].Enabled = true;
                quastReceiveImages[m].Sprite = slot >= 2 ? reinforceSprite.Sprite : expSprite.Sprite;
            }
            SetButtonColor(button, d.quastGoals[slot] < quest.goal ? QuestOpenColor : QuestDoneColor);
            m++;
        }
        for (; m < quastButtons.Length; m++)
        {
            quastInfoTexts[m].Content = "";
            quastGoalTexts[m].Content = "";
            quastReceiveTexts[m].Content = "";
            if (m < quastReceiveImages.Length) quastReceiveImages[m].Enabled = false;
            SetButtonColor(quastButtons[m], QuestOpenColor);
            quastButtons[m].Interactable = false;
        }
        quastCanInfo.SetActive(SaveScript.CheckQuast());
    }

    private static void SetButtonColor(Button button, Color c)
    {
        if (button.TargetGraphic is Image img) img.Color = c;
        else if (button.GetComponent<Image>() is { } own) own.Color = c;
    }

    /// <summary>A slot button: pays a finished quest's reward once; an unfinished one does nothing at all.</summary>
    public void ReceiveQuast()
    {
        var selected = GameHost.Require().UI.Selected;
        int slot = selected?.GetComponent<Order>()?.order ?? 0;
        var d = SaveScript.saveData;
        if (slot < 0 || slot >= SaveScript.hasQuastNum) return;
        var quest = SaveScript.QuestOf(slot);
        if (quest == null || d.quastSuccesses[slot] || d.quastGoals[slot] < quest.goal) return;
        audio.PlayEffect(SoundId.Reward);
        d.quastSuccesses[slot] = true;
        if (slot < 2) d.exp += Quast.rewards[slot];
        else d.hasReinforceOre += Quast.rewards[slot];
        expText.Content = Num(d.exp);
        SetQuastInfo();
    }

    public void ReSetQuastButton()
    {
        audio.PlayEffect(SoundId.Button);
        quastReSetUI.SetActive(true);
    }

    public void CloseReSetQuast()
    {
        audio.PlayEffect(SoundId.Button);
        quastReSetUI.SetActive(false);
    }

    /// <summary>The redraw's confirm button: the quests are redrawn only when the ad has been watched.</summary>
    public void OpenReSetQuast()
    {
        if (GoogleAd.ADShow(AdKind.QuestRedraw)) audio.PlayEffect(SoundId.Button);
    }

    public void ReSetQuast()
    {
        SaveScript.SetQuast();
        SetQuastInfo();
        quastReSetUI.SetActive(false);
    }
}
