namespace Delve;

// The reinforcement page: an owned item goes up one level at a time for stones and gold, up to 20. Each
// attempt succeeds, fails (one level down, never below a grade boundary) or, from level 8 on, may destroy the
// item; a destroyed item comes back one grade lower after a rewarded ad.
public partial class Inventory
{
    // ---- widgets set by the scene ----------------------------------------------------------------------
    public GameObject reinforceSelectBox = null!;
    public EquippedSummary? reinforceEquipped;
    public GameObject ReinforceStarBox = null!;
    public GameObject ReinforceToolBox = null!;
    public GameObject reinforcePercentInfo = null!;
    public GameObject reinforcePlusStatInfo = null!;
    /// <summary>The next level's effect in this player's numbers, one line per effect.</summary>
    public Text? reinforcePreviewText;
    public GameObject reinforceNeedItemInfo = null!;
    public GameObject reinforceAnimation = null!;
    public Image reinforceAnimationToolImage = null!;
    public GameObject reinforceResult = null!;
    public Text reinforceStartButtonText = null!;
    public GameObject reinforceStartButton = null!;
    public GameObject reinforceRepairButton = null!;
    public static string RepairCaption => Texts.Get("smithy.repair");
    public Image[] reinforceSelectQualityImages = [];
    public Image[] reinforceSelectDestroyedImages = [];
    public Image[] reinforceSelectImages = [];
    public Button[] reinforceSelectButtons = [];
    public Image[] ReinforceStars = [];
    public Image ReinforceToolQualityImage = null!, ReinforceToolDestroyedImage = null!, ReinforceToolImage = null!;
    /// <summary>The level line, then the chances of success, failure and destruction.</summary>
    public Text[] reinforcePercentInfoTexts = [];
    /// <summary>The heading and the two lines of what the next level adds.</summary>
    public Text[] reinforcePlusStatInfoTexts = [];
    public Image reinforceGoldImage = null!;
    /// <summary>The cost's heading, the stones needed and the gold needed.</summary>
    public Text[] reinforceItemTexts = [];
    public Image reinforceResultToolImage = null!, reinforceResultToolQualityImage = null!, reinforceResultToolDestroyImage = null!;
    public Text reinforceResultInfoText = null!, reinforceResultNameText = null!;

    // ---- state -------------------------------------------------------------------------------------------
    public int reinforceUpgradeMenuIndex;
    public int reinforceUpgradeListIndex;
    public int reinforceStar;
    public int reinforceQuality;
    public Sprite? reinforceSprite;
    public long reinforcePrice;
    public bool isCanReinforce;
    public bool needsRepair;

    // The ad flags are shared by every screen: a reward left over from elsewhere (the mine's revive pays
    // kind 0 too) must not start a repair nobody asked for here, nor a free reinforcement.
    private bool isRepairAdAsked;

    // The stone picture beside the stones needed; like the gold picture it only shows with a price.
    internal Image? stoneImage;

    public static readonly Color StarOn = new(1f, 0.921569f, 0.015686f, 1f);
    /// <summary>A level not reached yet: a dull, half-faded star, so 0성 never looks like a full row.</summary>
    public static readonly Color StarOff = new(0.42f, 0.40f, 0.48f, 0.55f);
    private static readonly Color Enough = UiStyle.Smithy.Gain;
    private static readonly Color Short = UiStyle.Smithy.Danger;

    /// <summary>Before a kind is chosen the page shows what is worn; choosing one swaps it for that kind's list.</summary>
    private void ShowEquipped(bool on)
    {
        reinforceSelectBox.SetActive(!on);
        if (reinforceEquipped == null) return;
        reinforceEquipped.GameObject.SetActive(on);
        if (on) reinforceEquipped.Refresh();
    }

    /// <summary>The four kind buttons: lists that kind's items.</summary>
    public void ReinforceUpgradeSelectButton()
    {
        ReinforceSlotClear();
        audio.PlayEffect(SoundId.Button, oneShot: false);
        ShowEquipped(false);
        if (PressedOrder() is int order) reinforceUpgradeMenuIndex = order;
        int k = reinforceUpgradeMenuIndex;
        int count = Math.Min(Gear.Count(k), reinforceSelectImages.Length);
        for (int i = 0; i < count; i++)
        {
            if (Gear.IsDestroyed(k, i))
            {
                // Destroyed items stay choosable: this is where they are repaired.
                reinforceSelectImages[i].Sprite = Gear.DestroyedPicture(k);
                reinforceSelectDestroyedImages[i].GameObject.SetActive(true);
                reinforceSelectImages[i].Color = Color.White;
                reinforceSelectButtons[i].Interactable = true;
            }
            else if (Gear.IsOwned(k, i))
            {
                reinforceSelectImages[i].Sprite = Gear.Picture(k, i);
                reinforceSelectImages[i].Color = Color.White;
                reinforceSelectQualityImages[i].Color = GameData.qualityColors[GearEffects.Tier(Gear.Level(k, i))];
                reinforceSelectButtons[i].Interactable = true;
            }
            else
            {
                reinforceSelectImages[i].Sprite = Gear.Picture(k, i);
                reinforceSelectImages[i].Color = Faded;
            }
        }
    }

    /// <summary>An item entry: opens its detail view.</summary>
    public void ReinforceUpgradeToolSelectButton()
    {
        animator.SetInteger("R_PageType", 2);
        reinforceView = PageView.Detail;
        audio.PlayEffect(SoundId.Button, oneShot: false);
        if (PressedOrder() is int order) reinforceUpgradeListIndex = order;
        SetReinforceInfo();
    }

    /// <summary>Empties the item list of the reinforcement page.</summary>
    public void ReinforceSlotClear()
    {
        for (int i = 0; i < reinforceSelectImages.Length; i++)
        {
            reinforceSelectImages[i].Sprite = null;
            reinforceSelectImages[i].Color = Invisible;
            reinforceSelectButtons[i].Interactable = false;
            reinforceSelectDestroyedImages[i].GameObject.SetActive(false);
            reinforceSelectQualityImages[i].Color = Invisible;
        }
    }

    /// <summary>The grade the reinforcement page shows for a level (level 20 still counts as grade 4 here).</summary>
    public int SetQuality(int level) => GameData.SetQuality(level);

    /// <summary>Draws the detail view of the chosen item: stars, picture, chances, bonuses and materials.</summary>
    public void SetReinforceInfo()
    {
        var data = GameData.saveData;
        int k = reinforceUpgradeMenuIndex, i = reinforceUpgradeListIndex;
        int max = GameData.MaxReinforceLevel;
        int v = Gear.Level(k, i);
        int t = GearEffects.Tier(v);

        reinforceStar = v;
        reinforcePrice = EquipmentLines.ReinforcePrice(k, i, v);
        reinforceSprite = Gear.Picture(k, i);

        if (v < max)
        {
            var (first, second) = EquipmentLines.NextLevelBonus(k, v);
            reinforcePlusStatInfoTexts[1].Content = first;
            reinforcePlusStatInfoTexts[2].Content = second;
            if (reinforcePreviewText != null) reinforcePreviewText.Content = string.Join("\n", GearPreview.Reinforce(data, k, i));

            reinforceQuality = SetQuality(v);
            reinforceOreObject.SetActive(true);
            reinforceOreText.Content = EquipmentLines.Whole(data.hasReinforceOre);
            goldObject.SetActive(true);
            goldText.Content = MoneyText.Gold(data.gold);

            for (int s = 0; s < ReinforceStars.Length; s++) ReinforceStars[s].Color = s < v ? StarOn : StarOff;
            ReinforceToolQualityImage.Color = GameData.qualityColors[reinforceQuality];
            ReinforceToolImage.Sprite = reinforceSprite;

            float success = GameData.reinforceSuccessPercents[v];
            float destroy = GameData.reinforceDestroyPercents[v];
            reinforcePercentInfoTexts[0].Content = Texts.Format("smithy.reinforce.levels", ("now", EquipmentLines.Whole(v)), ("next", EquipmentLines.Whole(v + 1)));
            reinforcePercentInfoTexts[1].Content = Texts.Format("smithy.reinforce.success", ("percent", EquipmentLines.Number(success * 100f)));
            if (Gear.IsWoodenPick(k, i) || destroy == 0f)
            {
                reinforcePercentInfoTexts[2].Content = Texts.Format("smithy.reinforce.failure", ("percent", EquipmentLines.Number(100f - success * 100f)));
                reinforcePercentInfoTexts[3].Content = "";
            }
            else
            {
                reinforcePercentInfoTexts[2].Content = Texts.Format("smithy.reinforce.failure", ("percent", EquipmentLines.Number(100f - (destroy + success) * 100f)));
                reinforcePercentInfoTexts[3].Content = Texts.Format("smithy.reinforce.destruction", ("percent", EquipmentLines.Number(destroy * 100f)));
            }

            int needed = EquipmentLines.ReinforceStones(v);
            reinforceGoldImage.Color = Color.White;
            if (stoneImage != null) stoneImage.Color = Color.White;
            reinforceItemTexts[0].Content = Texts.Get("smithy.reinforce.needHeading");
            reinforceItemTexts[1].Content = EquipmentLines.Whole(needed);
            reinforceItemTexts[1].Color = data.hasReinforceOre < needed ? Short : Enough;
            reinforceItemTexts[2].Content = MoneyText.Gold(reinforcePrice);
            reinforceItemTexts[2].Color = data.gold < reinforcePrice ? Short : Enough;
            isCanReinforce = data.hasReinforceOre >= needed && data.gold >= reinforcePrice;
        }
        else
        {
            reinforceOreObject.SetActive(false);
            goldObject.SetActive(false);
            foreach (var star in ReinforceStars) star.Color = StarOn;
            ReinforceToolQualityImage.Color = GameData.qualityColors[GameData.qualityNum - 1];
            ReinforceToolImage.Sprite = reinforceSprite;
            reinforcePercentInfoTexts[0].Content = Texts.Format("smithy.reinforce.max", ("level", EquipmentLines.Whole(v)));
            ClearDetailLines();
            reinforceItemTexts[0].Content = Texts.Get("smithy.reinforce.maxHeading");
            reinforceItemTexts[1].Content = "";
            reinforceItemTexts[2].Content = "";
            isCanReinforce = false;
        }

        if (Gear.IsDestroyed(k, i))
        {
            reinforceSprite = Gear.DestroyedPicture(k);
            needsRepair = true;
            ReinforceToolImage.Sprite = reinforceSprite;
            ReinforceToolDestroyedImage.GameObject.SetActive(true);
            ReinforceToolQualityImage.Color = Invisible;
            reinforcePercentInfoTexts[0].Content = Texts.Get("smithy.reinforce.destroyed");
            ClearDetailLines();
            reinforceItemTexts[0].Content = Texts.Get("smithy.reinforce.destroyedHeading");
            reinforceItemTexts[1].Content = "";
            reinforceItemTexts[2].Content = "";
        }
        else
        {
            needsRepair = false;
            ReinforceToolDestroyedImage.GameObject.SetActive(false);
        }
        // What the next level adds has nothing to say for a destroyed item or one at the top level.
        reinforcePlusStatInfo.SetActive(!needsRepair && reinforcePlusStatInfoTexts[1].Content.Length > 0);
        reinforceStartButton.SetActive(!needsRepair);
        reinforceRepairButton.SetActive(needsRepair);
    }

    private void ClearDetailLines()
    {
        // No price to pay: the material pictures go with their numbers.
        reinforceGoldImage.Color = Invisible;
        if (stoneImage != null) stoneImage.Color = Invisible;
        for (int n = 1; n <= 3 && n < reinforcePercentInfoTexts.Length; n++) reinforcePercentInfoTexts[n].Content = "";
        reinforcePlusStatInfoTexts[1].Content = "";
        reinforcePlusStatInfoTexts[2].Content = "";
        if (reinforcePreviewText != null) reinforcePreviewText.Content = "";
    }

    /// <summary>
    /// The repair button of a destroyed item: the repair follows the ad. A press while another ad is still
    /// on its way asks for nothing and stays silent.
    /// </summary>
    public void ReinforceRepairButton()
    {
        if (!needsRepair || isRepairAdAsked) return;
        if (!AdController.ADShow(AdKind.Repair)) return;
        isRepairAdAsked = true;
        audio.Play();
    }

    /// <summary>The start button: pays for one attempt and starts the animation.</summary>
    public void ReinforceUpgradeBuyButton()
    {
        var data = GameData.saveData;
        if (needsRepair) return;
        if (isCanReinforce)
        {
            audio.PlayEffect(SoundId.Button, oneShot: false);
            StartReinforceAnimation();
            // Paying and the outcome are one step, saved at once: a game closed while the hammer falls
            // keeps what was paid for. The animation only reveals the outcome when the hammer lands.
            data.gold -= reinforcePrice;
            data.hasReinforceOre -= EquipmentLines.ReinforceStones(reinforceStar);
            pendingOutcome = RollAttempt(reinforceUpgradeMenuIndex, reinforceUpgradeListIndex);
            GameData.SaveData();
        }
        else
        {
            ShowMessage(Texts.Get("smithy.reinforce.short"));
            audio.PlayEffect(SoundId.Refuse, oneShot: false);
        }
    }

    private void StartReinforceAnimation()
    {
        reinforceAnimation.SetActive(true);
        ReinforceAnimation.ShowPieces(reinforceAnimation, true);
        animator.SetInteger("R_Reinforce", 1);
        animator.Play("R_Start");
        reinforceAnimationToolImage.Sprite = reinforceSprite;
    }

    /// <summary>Picks up the verdict of a repair ad.</summary>
    private void WatchRepairAd()
    {
        if (AdController.TakeReward() is int kind)
        {
            if (kind == AdKind.Repair && isRepairAdAsked && needsRepair)
            {
                // The ad has been watched: the repair is stored now, the animation only shows it.
                Repair(reinforceUpgradeMenuIndex, reinforceUpgradeListIndex);
                pendingOutcome = ReinforceOutcome.Repaired;
                GameData.SaveData();
                StartReinforceAnimation();
            }
            isRepairAdAsked = false;
        }
        // Skipped: nothing is repaired.
        else if (AdController.TakeSkip()) isRepairAdAsked = false;
    }

    private enum ReinforceOutcome { None, Repaired, Succeeded, Failed, Destroyed }

    // Decided and stored when the attempt starts, shown when the hammer lands.
    private ReinforceOutcome pendingOutcome;

    /// <summary>One grade down from where it broke; nothing below the first grade.</summary>
    private static void Repair(int k, int i)
    {
        int q = GameData.reinforceLevelsPerGrade;
        Gear.SetLevel(k, i, Math.Max(0, q * (GearEffects.Tier(Gear.Level(k, i)) - 1)));
        Gear.SetDestroyed(k, i, false);
    }

    /// <summary>Rolls one attempt at the shown level and writes its outcome into the record.</summary>
    private ReinforceOutcome RollAttempt(int k, int i)
    {
        int level = Gear.Level(k, i);
        bool success = Chance.Roll(GameData.reinforceSuccessPercents[reinforceStar]);
        bool destroyed = !Gear.IsWoodenPick(k, i) && Chance.Roll(GameData.reinforceDestroyPercents[reinforceStar]);
        if (destroyed)
        {
            // It stays in the collection, marked, and leaves the slot it was worn in.
            Gear.SetDestroyed(k, i, true);
            Tally.Destroyed();
            if (Gear.Equipped(k) == i) Gear.SetEquipped(k, k == Gear.Pick ? 0 : -1);
            return ReinforceOutcome.Destroyed;
        }
        if (success)
        {
            Gear.SetLevel(k, i, level + 1);
            Tally.Reinforced();
            return ReinforceOutcome.Succeeded;
        }
        // A level at a grade boundary never drops.
        if (level % GameData.reinforceLevelsPerGrade != 0) Gear.SetLevel(k, i, level - 1);
        return ReinforceOutcome.Failed;
    }

    /// <summary>Called by the reinforcement animation when the hammer lands: shows the outcome stored at its start.</summary>
    public void ReinforceResult()
    {
        var outcome = pendingOutcome;
        pendingOutcome = ReinforceOutcome.None;
        int sound;
        switch (outcome)
        {
            case ReinforceOutcome.Destroyed:
                ShowBroken();
                return;
            case ReinforceOutcome.Repaired:
                reinforceResultInfoText.Content = Texts.Get("smithy.result.repaired");
                reinforceResultInfoText.Color = UiStyle.Smithy.Gain;
                sound = SoundId.ReinforceSuccess;
                break;
            case ReinforceOutcome.Succeeded:
                reinforceResultInfoText.Content = Texts.Get("smithy.result.success");
                reinforceResultInfoText.Color = UiStyle.Smithy.Gain;
                sound = SoundId.ReinforceSuccess;
                break;
            case ReinforceOutcome.Failed:
                reinforceResultInfoText.Content = Texts.Get("smithy.result.failure");
                reinforceResultInfoText.Color = UiStyle.Smithy.Danger;
                sound = SoundId.ReinforceFail;
                break;
            default:
                return; // no attempt under way
        }

        audio.Clip = SoundEffects.Clip(sound) ?? audio.Clip;
        SetReinforceInfo();
        SetBasicInfo();
        // The hammer and anvil have done their work: behind the result they would stand over the stars.
        ReinforceAnimation.ShowPieces(reinforceAnimation, false);
        reinforceResult.SetActive(true);
        reinforceResultToolQualityImage.Color = GameData.qualityColors[reinforceQuality];
        reinforceResultNameText.Color = UiStyle.ReadableOn(GameData.qualityColors[reinforceQuality], UiStyle.ParchmentFace);
        reinforceResultToolDestroyImage.GameObject.SetActive(false);
        reinforceResultToolImage.Sprite = reinforceSprite;
        reinforceResultNameText.Content = ResultName();
        audio.Play();
    }

    /// <summary>The result of a broken item: its destroyed picture and mark, no grade frame.</summary>
    private void ShowBroken()
    {
        audio.Clip = SoundEffects.Clip(SoundId.ReinforceBreak) ?? audio.Clip;
        reinforceResultInfoText.Content = Texts.Get("smithy.result.destroyed");
        reinforceResultInfoText.Color = UiStyle.Smithy.Danger;
        SetReinforceInfo();
        SetBasicInfo();
        reinforceResultToolQualityImage.Color = Invisible;
        reinforceResultToolDestroyImage.GameObject.SetActive(true);
        reinforceResultToolImage.Sprite = reinforceSprite;
        reinforceResultNameText.Content = ResultName();
        reinforceResultNameText.Color = UiStyle.Smithy.Ink;
        // The hammer and anvil have done their work: behind the result they would stand over the stars.
        ReinforceAnimation.ShowPieces(reinforceAnimation, false);
        reinforceResult.SetActive(true);
        audio.Play();
    }

    private string ResultName() =>
        "[" + GameData.qualityNames[reinforceQuality] + "] " + Gear.Name(reinforceUpgradeMenuIndex, reinforceUpgradeListIndex) + " (+" + EquipmentLines.Whole(reinforceStar) + ")";

    /// <summary>The result panel's close button.</summary>
    public void ReinforceCloseResult()
    {
        audio.PlayEffect(SoundId.Button, oneShot: false);
        reinforceResult.SetActive(false);
        reinforceAnimation.SetActive(false);
    }
}
