namespace Delve;

// The quest board: the four daily quests with their progress and reward, cashing in, and the redraw paid
// for with a rewarded ad.
public partial class LobbyController
{
    public GameObject questObject = null!;
    /// <summary>The marker on the board's lobby button while a reward can be taken.</summary>
    public GameObject questCanInfo = null!;
    /// <summary>The parent of the slot buttons.</summary>
    public GameObject questContent = null!;
    public GameObject questResetUI = null!;
    /// <summary>Their pictures are the reward icons: experience for slots 0 and 1, stones for 2 and 3.</summary>
    public SpriteRenderer expSprite = null!;
    public SpriteRenderer reinforceSprite = null!;
    public Button[] questButtons = [];
    public Text[] questInfoTexts = [];
    public Text[] questGoalTexts = [];
    public Text[] questReceiveTexts = [];
    public Image[] questReceiveImages = [];
    public bool isQuestUIOn;

    /// <summary>The name of a slot's reward icon under the board's content.</summary>
    public const string ReceiveImageName = "ReceiveImage";

    public static readonly Color QuestOpenColor = new(0.59f, 0.59f, 0.59f, 1f);
    public static readonly Color QuestDoneColor = new(1f, 1f, 1f, 1f);

    public void OnOffQuest()
    {
        isQuestUIOn = !isQuestUIOn;
        questObject.SetActive(isQuestUIOn);
        audio.PlayEffect(SoundId.Button);
        SetQuestInfo();
    }

    /// <summary>
    /// Lists the slots whose reward has not been taken, in slot order, on the first buttons; the buttons
    /// left over are blank and grey, and cannot be pressed (they still carry the slot of an earlier listing).
    /// </summary>
    public void SetQuestInfo()
    {
        var d = GameData.saveData;
        int m = 0;
        for (int slot = 0; slot < GameData.hasQuestNum && m < questButtons.Length; slot++)
        {
            if (d.questSuccesses[slot]) continue;
            var quest = GameData.QuestOf(slot);
            if (quest == null) continue;
            var button = questButtons[m];
            var marker = button.GetComponent<Order>() ?? button.GameObject.AddComponent<Order>();
            marker.order = slot;
            button.Interactable = true;
            questInfoTexts[m].Content = quest.info;
            questGoalTexts[m].Content = "[ " + Num(d.questGoals[slot]) + " / " + Num(quest.goal) + " ]";
            questReceiveTexts[m].Content = Num(Quest.rewards[slot]);
            if (m < questReceiveImages.Length)
            {
                questReceiveImages[m].Enabled = true;
                questReceiveImages[m].Sprite = slot >= 2 ? reinforceSprite.Sprite : expSprite.Sprite;
            }
            SetButtonColor(button, d.questGoals[slot] < quest.goal ? QuestOpenColor : QuestDoneColor);
            m++;
        }
        for (; m < questButtons.Length; m++)
        {
            questInfoTexts[m].Content = "";
            questGoalTexts[m].Content = "";
            questReceiveTexts[m].Content = "";
            if (m < questReceiveImages.Length) questReceiveImages[m].Enabled = false;
            SetButtonColor(questButtons[m], QuestOpenColor);
            questButtons[m].Interactable = false;
        }
        questCanInfo.SetActive(GameData.CheckQuest());
    }

    private static void SetButtonColor(Button button, Color c)
    {
        if (button.TargetGraphic is Image img) img.Color = c;
        else if (button.GetComponent<Image>() is { } own) own.Color = c;
    }

    /// <summary>A slot button: pays a finished quest's reward once; an unfinished one does nothing at all.</summary>
    public void ReceiveQuest()
    {
        var selected = GameHost.Require().UI.Selected;
        int slot = selected?.GetComponent<Order>()?.order ?? 0;
        var d = GameData.saveData;
        if (slot < 0 || slot >= GameData.hasQuestNum) return;
        var quest = GameData.QuestOf(slot);
        if (quest == null || d.questSuccesses[slot] || d.questGoals[slot] < quest.goal) return;
        audio.PlayEffect(SoundId.Reward);
        d.questSuccesses[slot] = true;
        if (slot < 2) d.exp = Saturating.Add(d.exp, Quest.rewards[slot]);
        else d.hasReinforceOre = Saturating.Add(d.hasReinforceOre, Quest.rewards[slot]);
        expText.Content = Num(d.exp);
        SetQuestInfo();
    }

    public void ResetQuestButton()
    {
        audio.PlayEffect(SoundId.Button);
        questResetUI.SetActive(true);
    }

    public void CloseResetQuest()
    {
        audio.PlayEffect(SoundId.Button);
        questResetUI.SetActive(false);
    }

    /// <summary>The redraw's confirm button: the quests are redrawn only when the ad has been watched.</summary>
    public void OpenResetQuest()
    {
        if (AdController.ADShow(AdKind.QuestRedraw)) audio.PlayEffect(SoundId.Button);
    }

    public void ResetQuest()
    {
        GameData.SetQuest();
        SetQuestInfo();
        questResetUI.SetActive(false);
    }
}
