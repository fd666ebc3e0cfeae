namespace Delve;

/// <summary>
/// The smithy: the upgrade screen with its main view (four equipment slots, the miner wearing what is
/// equipped, the statistics of each piece), the upgrade page and the reinforcement page. The screen keeps
/// nothing of its own: it reads what is owned, equipped, upgraded, reinforced or destroyed from the save
/// record and writes every change straight back.
/// </summary>
public partial class Inventory : Behaviour
{
    // ---- widgets set by the scene ----------------------------------------------------------------------
    public GameObject expObject = null!;
    public GameObject goldObject = null!;
    public GameObject reinforceOreObject = null!;
    public Button TakeOffButton = null!;
    public GameObject SelectBox = null!;
    public Image[] slotImages = [];
    public GameObject playerImageObject = null!;
    public GameObject content = null!;
    public GameObject[] upgradeMenus = [];
    public GameObject systemInfo = null!;
    public AudioSource audio = null!;
    public Animator animator = null!;
    public Text expText = null!;
    public Text goldText = null!;
    public Text reinforceOreText = null!;
    public Image[] select_QualityImages = [];
    public Image[] select_DestroyedImages = [];
    public Image[] selectImages = [];
    public Button[] selectButtons = [];
    public Image[] slot_QualityImages = [];
    /// <summary>The miner's layers: 0 body, 1 hat, 2 ring, 3 pendant, 4 pickaxe.</summary>
    public Image[] playerImages = [];
    /// <summary>Two per kind: 2k its name line, 2k + 1 its statistics.</summary>
    public Text[] infoTexts = [];
    /// <summary>The message panel's plate and line.</summary>
    internal Image systemImage = null!;
    internal Text systemText = null!;

    // ---- state -------------------------------------------------------------------------------------------
    public bool isSlotOn;
    public int page, reinforcePage;
    public int slotIndex;
    public int slotListIndex;

    /// <summary>Layer of the miner figure that shows each kind: 1 hat, 2 ring, 3 pendant, 4 pickaxe.</summary>
    private static readonly int[] FigureLayers = [4, 1, 2, 3];

    private static readonly Color Invisible = new(1, 1, 1, 0);
    private static readonly Color Faded = new(1, 1, 1, 0.3f);
    private static readonly Color MessageText = new(0.4f, 0.2f, 0f, 1f);

    protected override void Start()
    {
        // The page slides, the hammer and the message fades run in game time: a pause left behind by the
        // mine must not freeze them (the hammer's landing is where a paid attempt gets its outcome).
        Time.TimeScale = 1;

        TakeOffButton.GameObject.SetActive(false);
        expObject.SetActive(false);
        goldObject.SetActive(false);
        reinforceOreObject.SetActive(false);
        ShowEquipped(true);
        reinforceAnimation.SetActive(false);
        reinforceResult.SetActive(false);

        systemImage.Color = new Color(1, 1, 1, 0);
        systemText.Color = MessageText.WithAlpha(0);

        SlotClear();
        SetBasicInfo();
    }

    protected override void Update()
    {
        WatchRepairAd();
    }

    // ---- the back key ---------------------------------------------------------------------------------

    internal enum PageView { Closed, List, Detail }

    /// <summary>Which view of each page is showing, or closed; the page buttons keep it.</summary>
    internal PageView upgradeView, reinforceView;


    /// <summary>
    /// The back key, one step at a time as the on-screen buttons go: the result panel's 확인, then a page's
    /// ◀ 목록 from its second view, then its 닫기, and on the main view ◀ 로비로. The page buttons pick their step from the number on the
    /// button just pressed, so the key goes straight to the step each stands for. While a page slides or
    /// the hammer falls the press does nothing: the buttons are out of reach then too.
    /// </summary>
    public void Back()
    {
        if (Busy) return;
        if (reinforceResult.ActiveSelf) ReinforceCloseResult();
        else if (reinforceView == PageView.Detail) ReinforcePageTo(2);
        else if (reinforceView == PageView.List) ReinforcePageTo(1);
        else if (upgradeView == PageView.Detail) UpgradePageTo(2);
        else if (upgradeView == PageView.List) UpgradePageTo(1);
        // A repair ad under way pays here: the key does not walk away from it.
        else if (!AdController.isAdPending) GotoMainScene();
    }

    /// <summary>A slide asked for or under way (its end puts both requests back to -1), or the hammer before the result.</summary>
    private bool Busy =>
        animator.GetInteger("PageType") != -1 || animator.GetInteger("R_PageType") != -1
        || (reinforceAnimation.ActiveSelf && !reinforceResult.ActiveSelf);

    /// <summary>The number on the control the player just pressed, if it carries one.</summary>
    private static int? PressedOrder() => GameHost.Require().UI.Selected?.GetComponent<Order>()?.order;

    /// <summary>Shows a short message on the screen's panel: held for a second, then faded out.</summary>
    private void ShowMessage(string text)
    {
        systemInfo.SetActive(true);
        systemImage.Color = Color.White;
        systemText.Color = MessageText;
        systemText.Content = text;
        systemInfo.GetComponent<FadeUI>()!.SetFade(1f, 1.5f);
    }

    // ---- main view -----------------------------------------------------------------------------------

    /// <summary>Redraws everything that follows from the save record: EXP, slots, figure, statistics, the open upgrade menu.</summary>
    public void SetBasicInfo()
    {
        var data = GameData.saveData;
        expText.Content = EquipmentLines.Whole(data.exp);
        foreach (var s in slotImages) s.Color = Color.White;

        for (int k = 0; k < Gear.KindCount && k < slotImages.Length; k++)
        {
            int e = Gear.Equipped(k);
            var layer = playerImages[FigureLayers[k]];
            var nameLine = infoTexts[2 * k];
            var statLine = infoTexts[2 * k + 1];
            if (e < 0 || e >= Gear.Count(k))
            {
                slotImages[k].Sprite = Gear.DestroyedPicture(k);
                slot_QualityImages[k].Color = Invisible;
                layer.GameObject.SetActive(false);
                nameLine.Content = "";
                statLine.Content = "";
                continue;
            }
            int grade = GearEffects.Tier(Gear.Level(k, e));
            slotImages[k].Sprite = Gear.Picture(k, e);
            slot_QualityImages[k].Color = GameData.qualityColors[grade];
            layer.GameObject.SetActive(true);
            layer.Color = GameData.toolColors[e];
            nameLine.Content = EquipmentLines.NameLine(data, k, e);
            nameLine.Color = UiStyle.ReadableOn(GameData.qualityColors[grade], UiStyle.ParchmentFace);
            statLine.Content = EquipmentLines.StatisticsLine(data, k, e);
        }
        DrawUpgradeMenu();
    }

    /// <summary>The slot pictures: opens the slot's choice list, or closes it when it is already open.</summary>
    public void SlotButton()
    {
        SlotClear();
        if (PressedOrder() is int order)
        {
            if (order != slotIndex) isSlotOn = false;
            slotIndex = order;
        }
        if (isSlotOn)
        {
            foreach (var s in slotImages) s.Color = Color.White;
            isSlotOn = false;
            return;
        }
        audio.PlayEffect(SoundId.Button, oneShot: false);
        foreach (var s in slotImages) s.Color = Color.White;
        isSlotOn = true;
        slotImages[slotIndex].Color = Faded;

        int count = Math.Min(Gear.Count(slotIndex), selectImages.Length);
        for (int i = 0; i < count; i++)
        {
            if (Gear.IsDestroyed(slotIndex, i))
            {
                selectImages[i].Sprite = Gear.DestroyedPicture(slotIndex);
                select_DestroyedImages[i].GameObject.SetActive(true);
                selectImages[i].Color = Color.White;
            }
            else if (Gear.IsOwned(slotIndex, i))
            {
                selectImages[i].Sprite = Gear.Picture(slotIndex, i);
                select_QualityImages[i].Color = GameData.qualityColors[GearEffects.Tier(Gear.Level(slotIndex, i))];
                selectImages[i].Color = Color.White;
                selectButtons[i].Interactable = true;
            }
            else
            {
                selectImages[i].Sprite = Gear.Picture(slotIndex, i);
                selectImages[i].Color = Faded;
            }
        }
        // A pickaxe is always in hand: only the accessories can be taken off.
        if (slotIndex != Gear.Pick && Gear.Equipped(slotIndex) >= 0) TakeOffButton.GameObject.SetActive(true);
    }

    /// <summary>An entry of the choice list: equips it when it is owned and whole; the list closes either way.</summary>
    public void SelectButton()
    {
        audio.PlayEffect(SoundId.Button, oneShot: false);
        if (PressedOrder() is int order) slotListIndex = order;
        if (Gear.IsOwned(slotIndex, slotListIndex) && !Gear.IsDestroyed(slotIndex, slotListIndex))
            Gear.SetEquipped(slotIndex, slotListIndex);
        isSlotOn = false;
        SlotClear();
        SetBasicInfo();
    }

    /// <summary>Takes off the accessory of the open slot.</summary>
    public void TakeOff()
    {
        if (slotIndex != Gear.Pick) Gear.SetEquipped(slotIndex, -1);
        isSlotOn = false;
        SlotClear();
        SetBasicInfo();
    }

    /// <summary>Empties the choice list and hides the take-off button.</summary>
    public void SlotClear()
    {
        TakeOffButton.GameObject.SetActive(false);
        for (int i = 0; i < selectImages.Length; i++)
        {
            selectImages[i].Sprite = null;
            selectImages[i].Color = Invisible;
            selectButtons[i].Interactable = false;
            select_DestroyedImages[i].GameObject.SetActive(false);
            select_QualityImages[i].Color = Invisible;
        }
    }

    // ---- pages ---------------------------------------------------------------------------------------

    /// <summary>The upgrade page's open (0), back (2) and close (1) buttons.</summary>
    public void PageButton()
    {
        if (PressedOrder() is int order) page = order;
        UpgradePageTo(page);
    }

    private void UpgradePageTo(int order)
    {
        audio.PlayEffect(SoundId.Button, oneShot: false);
        page = order;
        switch (page)
        {
            case 0:
            case 2:
                expObject.SetActive(true);
                animator.SetInteger("PageType", 1);
                upgradeView = PageView.List;
                break;
            case 1:
                animator.SetInteger("PageType", 0);
                SlotClear();
                expObject.SetActive(false);
                upgradeView = PageView.Closed;
                break;
        }
    }

    /// <summary>The reinforcement page's open (0), back (2) and close (1) buttons.</summary>
    public void ReinforcePageButton()
    {
        if (PressedOrder() is int order) reinforcePage = order;
        ReinforcePageTo(reinforcePage);
    }

    private void ReinforcePageTo(int order)
    {
        audio.PlayEffect(SoundId.Button, oneShot: false);
        reinforcePage = order;
        reinforceView = reinforcePage == 1 ? PageView.Closed : PageView.List;
        switch (reinforcePage)
        {
            case 0:
                reinforceOreObject.SetActive(false);
                goldObject.SetActive(false);
                animator.SetInteger("R_PageType", 1);
                ShowEquipped(true);
                break;
            case 2:
                reinforceOreObject.SetActive(false);
                goldObject.SetActive(false);
                animator.SetInteger("R_PageType", 1);
                animator.SetInteger("R_Reinforce", 0);
                ShowEquipped(true);
                break;
            case 1:
                reinforceOreObject.SetActive(false);
                goldObject.SetActive(false);
                animator.SetInteger("R_PageType", 0);
                SlotClear();
                break;
        }
    }

    /// <summary>Called by the page animations when a transition has ended.</summary>
    public void SetIdle()
    {
        animator.SetInteger("R_PageType", -1);
        animator.SetInteger("PageType", -1);
    }

    private bool isLeaving;

    /// <summary>
    /// The back button, and the back key on the main view: the scene director takes the player back to the
    /// lobby. Asked once: a second press while the curtain closes would leave a request for the next visit.
    /// </summary>
    public void GotoMainScene()
    {
        if (isLeaving) return;
        isLeaving = true;
        audio.PlayEffect(SoundId.Button, oneShot: false);
        SceneDirector.Request(SceneRequest.LeaveUpgrade);
    }
}
