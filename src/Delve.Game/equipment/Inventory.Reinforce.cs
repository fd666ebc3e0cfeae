namespace Delve;

// The reinforcement page: an owned item goes up one level at a time for stones and gold, up to 20. Each
// attempt succeeds, fails (one level down, never below a grade boundary) or, from level 8 on, may destroy the
// item; a destroyed item comes back one grade lower after a rewarded ad.
public partial class Inventory
{
    // ---- widgets set by the scene ----------------------------------------------------------------------
    public GameObject R_selectBox = null!;
    public EquippedSummary? R_equipped;
    public GameObject R_StarBox = null!;
    public GameObject R_ToolBox = null!;
    public GameObject R_percentInfo = null!;
    public GameObject R_plusStatInfo = null!;
    /// <summary>The next level's effect in this player's numbers, one line per effect.</summary>
    public Text? R_previewText;
    public GameObject R_needItemInfo = null!;
    public GameObject R_animation = null!;
    public Image R_ani_ToolImage = null!;
    public GameObject R_result = null!;
    public Text R_startButtonText = null!;
    public Image[] R_select_QualityImages = [];
    public Image[] R_select_DestroyedImages = [];
    public Image[] R_selectImages = [];
    public Button[] R_selectButtons = [];
    public Image[] R_Stars = [];
    public Image R_ToolQualityImage = null!, R_ToolDestroyedImage = null!, R_ToolImage = null!;
    /// <summary>The level line, then the chances of success, failure and destruction.</summary>
    public Text[] R_percentInfoTexts = [];
    /// <summary>The heading and the two lines of what the next level adds.</summary>
    public Text[] R_plusStatInfoTexts = [];
    public Image R_goldImage = null!;
    /// <summary>The cost's heading, the stones needed and the gold needed.</summary>
    public Text[] R_itemTexts = [];
    public Image R_result_toolImage = null!, R_result_toolQualityImage = null!, R_result_toolDestroyImage = null!;
    public Text R_result_infotext = null!, R_result_nametext = null!;

    // ---- state -------------------------------------------------------------------------------------------
    public int R_upgradeMenuIndex;
    public int R_upgradeListIndex;
    public int R_star;
    public int R_quality;
    public Sprite? R_sprite;
    public long reinforcePrice;
    public bool isCanReinforce;
    public bool isNeedRefair;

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
        R_selectBox.SetActive(!on);
        if (R_equipped == null) return;
        R_equipped.GameObject.SetActive(on);
        if (on) R_equipped.Refresh();
    }

    /// <summary>The four kind buttons: lists that kind's items.</summary>
    public void R_UpgradeSelectButton()
    {
        ReinforceSlotClear();
        audio.PlayEffect(SoundId.Button, oneShot: false);
        ShowEquipped(false);
        if (PressedOrder() is int order) R_upgradeMenuIndex = order;
        int k = R_upgradeMenuIndex;
        int count = Math.Min(Gear.Count(k), R_selectImages.Length);
        for (int i = 0; i < count; i++)
        {
            if (Gear.IsDestroyed(k, i))
            {
                // Destroyed items stay choosable: this is where they are repaired.
                R_selectImages[i].Sprite = Gear.DestroyedPicture(k);
                R_select_DestroyedImages[i].GameObject.SetActive(true);
                R_selectImages[i].Color = Color.White;
                R_selectButtons[i].Interactable = true;
            }
            else if (Gear.IsOwned(k, i))
            {
                R_selectImages[i].Sprite = Gear.Picture(k, i);
                R_selectImages[i].Color = Color.White;
                R_select_QualityImages[i].Color = SaveScript.qualityColors[Gear.Grade(Gear.Level(k, i))];
                R_selectButtons[i].Interactable = true;
            }
            else
            {
                R_selectImages[i].Sprite = Gear.Picture(k, i);
                R_selectImages[i].Color = Faded;
            }
        }
    }

    /// <summary>An item entry: opens its detail view.</summary>
    public void R_UpgradeToolSelectButton()
    {
        animator.SetInteger("R_PageType", 2);
        reinforceView = PageView.Detail;
        audio.PlayEffect(SoundId.Button, oneShot: false);
        if (PressedOrder() is int order) R_upgradeListIndex = order;
        SetReinforceInfo();
    }

    /// <summary>Empties the item list of the reinforcement page.</summary>
    public void ReinforceSlotClear()
    {
        for (int i = 0; i < R_selectImages.Length; i++)
        {
            R_selectImages[i].Sprite = null;
            R_selectImages[i].Color = Invisible;
            R_selectButtons[i].Interactable = false;
            R_select_DestroyedImages[i].GameObject.SetActive(false);
            R_select_QualityImages[i].Color = Invisible;
        }
    }

    /// <summary>The grade the reinforcement page shows for a level (level 20 still counts as grade 4 here).</summary>
    public int SetQuality(int level) => SaveScript.SetQuality(level);

    /// <summary>Draws the detail view of the chosen item: stars, picture, chances, bonuses and materials.</summary>
    public void SetReinforceInfo()
    {
        var data = SaveScript.saveData;
        int k = R_upgradeMenuIndex, i = R_upgradeListIndex;
        int max = SaveScript.MaxReinforceLevel;
        int v = Gear.Level(k, i);
        int t = v / SaveScript.reinforceNumAsQulity;

        R_star = v;
        reinforcePrice = EquipmentLines.ReinforcePrice(k, i, v);
        R_sprite = Gear.Picture(k, i);

        if (v < max)
        {
            var (first, second) = EquipmentLines.NextLevelBonus(k, v);
            R_plusStatInfoTexts[1].Content = first;
            R_plusStatInfoTexts[2].Content = second;
            if (R_previewText != null) R_previewText.Content = string.Join("\n", GearPreview.Reinforce(data, k, i));

            R_quality = SetQuality(v);
            R_oreObject.SetActive(true);
            R_oreText.Content = EquipmentLines.Whole(data.hasReinforceOre);
            goldObject.SetActive(true);
            goldText.Content = GameFuction.GetGoldText(data.gold);

            for (int s = 0; s < R_Stars.Length; s++) R_Stars[s].Color = s < v ? StarOn : StarOff;
            R_ToolQualityImage.Color = SaveScript.qualityColors[R_quality];
            R_ToolImage.Sprite = R_sprite;

            float success = SaveScript.reinforceSuccessPercents[v];
            float destroy = SaveScript.reinforceDestroyPercents[v];
            R_percentInfoTexts[0].Content = EquipmentLines.Whole(v) + "성 ▶ " + EquipmentLines.Whole(v + 1) + "성";
            R_percentInfoTexts[1].Content = "성공 확률 : " + EquipmentLines.Number(success * 100f) + "%";
            if (Gear.IsWoodenPick(k, i) || destroy == 0f)
            {
                R_percentInfoTexts[2].Content = "실패 확률 : " + EquipmentLines.Number(100f - success * 100f) + "%";
                R_percentInfoTexts[3].Content = "";
            }
            else
            {
                R_percentInfoTexts[2].Content = "실패 확률 : " + EquipmentLines.Number(100f - (destroy + success) * 100f) + "%";
                R_percentInfoTexts[3].Content = "파괴 확률 : " + EquipmentLines.Number(destroy * 100f) + "%";
            }

            int needed = SaveScript.reinforceOreNeededNums[t];
            R_goldImage.Color = Color.White;
            if (stoneImage != null) stoneImage.Color = Color.White;
            R_itemTexts[0].Content = "< 강화에 필요한 재료 >";
            R_itemTexts[1].Content = EquipmentLines.Whole(needed);
            R_itemTexts[1].Color = data.hasReinforceOre < needed ? Short : Enough;
            R_itemTexts[2].Content = GameFuction.GetGoldText(reinforcePrice);
            R_itemTexts[2].Color = data.gold < reinforcePrice ? Short : Enough;
            isCanReinforce = data.hasReinforceOre >= needed && data.gold >= reinforcePrice;
        }
        else
        {
            R_oreObject.SetActive(false);
            goldObject.SetActive(false);
            foreach (var star in R_Stars) star.Color = StarOn;
            R_ToolQualityImage.Color = SaveScript.qualityColors[SaveScript.qualityNum - 1];
            R_ToolImage.Sprite = R_sprite;
            R_percentInfoTexts[0].Content = EquipmentLines.Whole(v) + "성 [MAX]";
            ClearDetailLines();
            R_itemTexts[0].Content = "< 더 이상 강화할 수 없습니다 >";
            R_itemTexts[1].Content = "";
            R_itemTexts[2].Content = "";
            isCanReinforce = false;
        }

        if (Gear.IsDestroyed(k, i))
        {
            R_sprite = Gear.DestroyedPicture(k);
            isNeedRefair = true;
            R_ToolImage.Sprite = R_sprite;
            R_ToolDestroyedImage.GameObject.SetActive(true);
            R_ToolQualityImage.Color = Invisible;
            R_percentInfoTexts[0].Content = "[ 파괴된 장비 ]";
            ClearDetailLines();
            R_itemTexts[0].Content = "< 파괴된 장비를 수리하려면 광고를 시청해야 합니다 >";
            R_itemTexts[1].Content = "";
            R_itemTexts[2].Content = "";
            R_startButtonText.Content = "수 리";
        }
        else
        {
            isNeedRefair = false;
            R_ToolDestroyedImage.GameObject.SetActive(false);
            R_startButtonText.Content = "강 화";
        }
    }

    private void ClearDetailLines()
    {
        // No price to pay: the material pictures go with their numbers.
        R_goldImage.Color = Invisible;
        if (stoneImage != null) stoneImage.Color = Invisible;
        for (int n = 1; n <= 3 && n < R_percentInfoTexts.Length; n++) R_percentInfoTexts[n].Content = "";
        R_plusStatInfoTexts[1].Content = "";
        R_plusStatInfoTexts[2].Content = "";
        if (R_previewText != null) R_previewText.Content = "";
    }

    /// <summary>The start button: repairs a destroyed item after an ad, or pays for one attempt and starts the animation.</summary>
    public void R_UpgradeBuyButton()
    {
        var data = SaveScript.saveData;
        if (isNeedRefair)
        {
            if (GoogleAd.ADShow(AdKind.Repair)) isRepairAdAsked = true;
            audio.Play();
        }
        else if (isCanReinforce)
        {
            audio.PlayEffect(SoundId.Button, oneShot: false);
            StartReinforceAnimation();
            // Paying and the outcome are one step, saved at once: a game closed while the hammer falls
            // keeps what was paid for. The animation only reveals the outcome when the hammer lands.
            data.gold -= reinforcePrice;
            data.hasReinforceOre -= SaveScript.reinforceOreNeededNums[R_star / SaveScript.reinforceNumAsQulity];
            pendingOutcome = RollAttempt(R_upgradeMenuIndex, R_upgradeListIndex);
            SaveScript.SaveData();
        }
        else
        {
            ShowMessage("재료가 부족합니다.");
            audio.PlayEffect(SoundId.Refuse, oneShot: false);
        }
    }

    private void StartReinforceAnimation()
    {
        R_animation.SetActive(true);
        ReinforceAnimation.ShowPieces(R_animation, true);
        animator.SetInteger("R_Reinforce", 1);
        animator.Play("R_Start");
        R_ani_ToolImage.Sprite = R_sprite;
    }

    /// <summary>Picks up the verdict of a repair ad.</summary>
    private void WatchRepairAd()
    {
        if (GoogleAd.TakeReward() is int kind)
        {
            if (kind == AdKind.Repair && isRepairAdAsked && isNeedRefair)
            {
                // The ad has been watched: the repair is stored now, the animation only shows it.
                Repair(R_upgradeMenuIndex, R_upgradeListIndex);
                pendingOutcome = ReinforceOutcome.Repaired;
                SaveScript.SaveData();
                StartReinforceAnimation();
            }
            isRepairAdAsked = false;
        }
        // Skipped: nothing is repaired.
        else if (GoogleAd.TakeSkip()) isRepairAdAsked = false;
    }

    private enum ReinforceOutcome { None, Repaired, Succeeded, Failed, Destroyed }

    // Decided and stored when the attempt starts, shown when the hammer lands.
    private ReinforceOutcome pendingOutcome;

    /// <summary>One grade down from where it broke; nothing below the first grade.</summary>
    private static void Repair(int k, int i)
    {
        int q = SaveScript.reinforceNumAsQulity;
        Gear.SetLevel(k, i, Math.Max(0, q * (Gear.Level(k, i) / q - 1)));
        Gear.SetDestroyed(k, i, false);
    }

    /// <summary>Rolls one attempt at the shown level and writes its outcome into the record.</summary>
    private ReinforceOutcome RollAttempt(int k, int i)
    {
        int level = Gear.Level(k, i);
        bool success = GameFuction.GetRandFlag(SaveScript.reinforceSuccessPercents[R_star]);
        bool destroyed = !Gear.IsWoodenPick(k, i) && GameFuction.GetRandFlag(SaveScript.reinforceDestroyPercents[R_star]);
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
        if (level % SaveScript.reinforceNumAsQulity != 0) Gear.SetLevel(k, i, level - 1);
        return ReinforceOutcome.Failed;
    }

    /// <summary>Called by the reinforcement animation when the hammer lands: shows the outcome stored at its start.</summary>
    public void R_ReinforceResult()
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
                R_result_infotext.Content = "수리 완료!";
                R_result_infotext.Color = UiStyle.Smithy.Gain;
                sound = SoundId.ReinforceSuccess;
                break;
            case ReinforceOutcome.Succeeded:
                R_result_infotext.Content = "강화 성공!";
                R_result_infotext.Color = UiStyle.Smithy.Gain;
                sound = SoundId.ReinforceSuccess;
                break;
            case ReinforceOutcome.Failed:
                R_result_infotext.Content = "강화 실패...";
                R_result_infotext.Color = UiStyle.Smithy.Danger;
                sound = SoundId.ReinforceFail;
                break;
            default:
                return; // no attempt under way
        }

        audio.Clip = SoundEffects.Clip(sound) ?? audio.Clip;
        SetReinforceInfo();
        SetBasicInfo();
        // The hammer and anvil have done their work: behind the result they would stand over the stars.
        ReinforceAnimation.ShowPieces(R_animation, false);
        R_result.SetActive(true);
        R_result_toolQualityImage.Color = SaveScript.qualityColors[R_quality];
        R_result_nametext.Color = UiStyle.ReadableOn(SaveScript.qualityColors[R_quality], UiStyle.ParchmentFace);
        R_result_toolDestroyImage.GameObject.SetActive(false);
        R_result_toolImage.Sprite = R_sprite;
        R_result_nametext.Content = ResultName();
        audio.Play();
    }

    /// <summary>The result of a broken item: its destroyed picture and mark, no grade frame.</summary>
    private void ShowBroken()
    {
        audio.Clip = SoundEffects.Clip(SoundId.ReinforceBreak) ?? audio.Clip;
        R_result_infotext.Content = "장비 파괴...";
        R_result_infotext.Color = UiStyle.Smithy.Danger;
        SetReinforceInfo();
        SetBasicInfo();
        R_result_toolQualityImage.Color = Invisible;
        R_result_toolDestroyImage.GameObject.SetActive(true);
        R_result_toolImage.Sprite = R_sprite;
        R_result_nametext.Content = ResultName();
        R_result_nametext.Color = UiStyle.Smithy.Ink;
        // The hammer and anvil have done their work: behind the result they would stand over the stars.
        ReinforceAnimation.ShowPieces(R_animation, false);
        R_result.SetActive(true);
        audio.Play();
    }

    private string ResultName() =>
        "[" + SaveScript.qualityNames[R_quality] + "] " + Gear.Name(R_upgradeMenuIndex, R_upgradeListIndex) + " (+" + EquipmentLines.Whole(R_star) + ")";

    /// <summary>The result panel's close button.</summary>
    public void R_CloseResult()
    {
        audio.PlayEffect(SoundId.Button, oneShot: false);
        R_result.SetActive(false);
        R_animation.SetActive(false);
    }
}
