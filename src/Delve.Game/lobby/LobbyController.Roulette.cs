namespace Delve;

// The lobby's roulette: a panel with the gold wheel (reinforcement stones) and the ability wheel (buffs),
// spun together once every 20 minutes for a watched ad. The wheels do the turning (RouletteWheel); the lobby asks
// for the ad, starts them when the ad pays, hands out both prizes when both have stopped, and shows the
// cooldown.
public partial class LobbyController
{
    /// <summary>The roulette panel is shown.</summary>
    public bool isOnRoulette;

    /// <summary>A spin has been asked for (the ad is up) or is running; the panel stays open meanwhile.</summary>
    public bool isStartRoulette;

    public GameObject rouletteObject = null!;
    /// <summary>The marker on the lobby's roulette button while a spin is ready.</summary>
    public GameObject rouletteCanInfo = null!;
    public Text rouletteTimeText = null!;
    public GameObject rouletteCanButton = null!;
    public GameObject rouletteCannotButton = null!;
    public RouletteWheel goldRoulette = null!;
    public RouletteWheel abilityRoulette = null!;
    public GameObject rouletteReward = null!;
    public Image rouletteGoldRewardImage = null!;
    public Image rouletteAbilityRewardImage = null!;
    public Text rouletteGoldRewardText = null!;
    public Text rouletteAbilityRewardText = null!;

    // ---- the roulette's steps in the lobby's start-up and frame ----

    /// <summary>Every window starts closed (the ranking's side is in its own part).</summary>
    partial void HideRouletteAndRankWindows()
    {
        isOnRoulette = false;
        rouletteObject.SetActive(false);
        rouletteReward.SetActive(false);
        HideRankWindow();
    }

    partial void PrepareRouletteDisplay()
    {
        SetRouletteInfo();
        ShowPrizesNotShown();
    }

    // While the wheels coast after the prizes were kept, the lobby does not show them yet: the won buff and
    // the new cooldown appear when the wheels stop and the result panel says what was won.
    partial void RefreshRouletteDisplay()
    {
        if (!IsRouletteRevealPending) SetRouletteInfo();
    }

    /// <summary>The running spin's prizes are paid and saved, and the wheels have not stopped yet.</summary>
    public bool IsRouletteRevealPending => isStartRoulette && isRoulettePrizeKept;

    /// <summary>
    /// Both wheels of a running spin have begun to slow down: their stops are known, and the prizes are kept
    /// at once, so a game closed while the wheels coast loses nothing. Both stopped: the prizes are shown.
    /// </summary>
    partial void CheckRouletteEnd()
    {
        if (!isStartRoulette) return;
        if (!isRoulettePrizeKept && Settled(goldRoulette) && Settled(abilityRoulette)) KeepRoulettePrizes();
        if (goldRoulette.isEnd && abilityRoulette.isEnd) EndRoulette();
    }

    private static bool Settled(RouletteWheel wheel) => wheel.isPrizeKnown || wheel.isEnd;

    // The prizes of the running spin, kept in the save before the wheels stop.
    private bool isRoulettePrizeKept;
    private int keptGoldPrize, keptAbilityPrize;

    /// <summary>
    /// The ad of a spin paid out: the spin is owed from now until its prizes are in the save (a quit before
    /// the wheels slow gives it at the next start), and both wheels start.
    /// </summary>
    partial void StartRouletteSpin()
    {
        RoulettePrizeNote.WriteOwed(Application.DataPath);
        goldRoulette.isStart = true;
        abilityRoulette.isStart = true;
    }

    /// <summary>The ad of a spin was closed early: no spin, and the roulette can be closed again.</summary>
    partial void CancelRouletteSpin() => isStartRoulette = false;

    /// <summary>Rewrites the cooldown ("19 : 59") and shows the spin button or the cooldown button.</summary>
    public void SetRouletteInfo()
    {
        isRouletteTimeSet = false;
        int t = GameData.saveData.rouletteTime;
        rouletteTimeText.Content = ClockText(t);
        bool ready = t == 0;
        rouletteCanInfo.SetActive(ready);
        rouletteCanButton.SetActive(ready);
        rouletteCannotButton.SetActive(!ready);
    }

    /// <summary>Seconds as two-digit minutes and seconds, "mm : ss".</summary>
    internal static string ClockText(int t)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (t / 600).ToString(inv) + (t / 60 - t / 600 * 10).ToString(inv) + " : "
            + (t % 60 / 10).ToString(inv) + (t % 10).ToString(inv);
    }

    /// <summary>The lobby's roulette button and the panel's close button.</summary>
    public void OnOffRoulette()
    {
        if (isStartRoulette || isChangeScene) return;
        isOnRoulette = !isOnRoulette;
        rouletteObject.SetActive(isOnRoulette);
        rouletteReward.SetActive(false);
        audio.PlayEffect(SoundId.Button);
        ResetWheel(goldRoulette);
        ResetWheel(abilityRoulette);
    }

    private static void ResetWheel(RouletteWheel wheel)
    {
        if (wheel.rollImage != null) wheel.rollImage.Transform.LocalRotation = 0;
    }

    /// <summary>The spin button: the wheels start when the ad has been watched to the end.</summary>
    public void StartRoulette()
    {
        if (isStartRoulette || isChangeScene) return;
        // Another ad still on its way (the mine door's, a redraw's): this press is not a second one queued.
        if (!AdController.ADShow(AdKind.Roulette)) return;
        audio.PlayEffect(SoundId.RouletteStart);
        isStartRoulette = true;
    }

    /// <summary>
    /// A spin without an ad, for trying the wheels out. Only the developer button calls it, and that button is
    /// only built when the deployment settings turn the developer shortcuts on.
    /// </summary>
    public void StartRouletteForTest()
    {
        if (isStartRoulette || isChangeScene) return;
        audio.PlayEffect(SoundId.RouletteStart);
        isStartRoulette = true;
        goldRoulette.isStart = true;
        abilityRoulette.isStart = true;
    }

    /// <summary>The spin button of the cooldown: it only refuses.</summary>
    public void CannotStartRoulette() => audio.PlayEffect(SoundId.Refuse);

    /// <summary>
    /// Pays both prizes of the spin, restarts the cooldown and saves; the prizes are noted beside the save
    /// until the result panel has shown them.
    /// </summary>
    private void KeepRoulettePrizes()
    {
        var d = GameData.saveData;
        keptGoldPrize = goldRoulette.selectedOrder;
        keptAbilityPrize = abilityRoulette.selectedOrder;
        isRoulettePrizeKept = true;

        d.hasReinforceOre = Saturating.Add(d.hasReinforceOre, RouletteStones(keptGoldPrize));
        d.hasIcons[keptAbilityPrize] = true;
        d.iconsTime[keptAbilityPrize] = GameData.iconTime;
        d.rouletteTime = GameData.rouletteTime;

        GameData.SaveData();
        RoulettePrizeNote.Write(Application.DataPath, keptGoldPrize, keptAbilityPrize);
    }

    private static int RouletteStones(int goldPrize) => (int)GameData.icons[goldPrize].force;

    /// <summary>Both wheels stopped: the result panel shows the prizes the spin paid (paid now if they were not yet).</summary>
    public void EndRoulette()
    {
        if (!isRoulettePrizeKept) KeepRoulettePrizes();
        // Shown now, with the result: the buff and the cooldown have run since they were kept.
        InitIconInfo();
        SetRouletteInfo();
        ShowRouletteReward(keptGoldPrize, keptAbilityPrize);
        RoulettePrizeNote.Clear(Application.DataPath);

        isRoulettePrizeKept = false;
        isStartRoulette = false;
        goldRoulette.isEnd = false;
        abilityRoulette.isEnd = false;
    }

    private void ShowRouletteReward(int goldPrize, int abilityPrize)
    {
        var gold = GameData.icons[goldPrize];
        var ability = GameData.icons[abilityPrize];
        rouletteReward.SetActive(true);
        rouletteGoldRewardImage.Sprite = gold.sprite;
        rouletteAbilityRewardImage.Sprite = ability.sprite;
        rouletteGoldRewardText.Content = Texts.Count("roulette.stones", RouletteStones(goldPrize));
        rouletteAbilityRewardText.Content = ability.info;
    }

    /// <summary>
    /// A spin the game was closed in the middle of: one whose ad had paid but whose wheels had not decided is
    /// spun now, for free; one already paid shows its result. Either opens the lobby with the roulette.
    /// </summary>
    private void ShowPrizesNotShown()
    {
        if (RoulettePrizeNote.Read(Application.DataPath) is not { } note) return;
        isOnRoulette = true;
        rouletteObject.SetActive(true);
        if (note.Owed)
        {
            // The note stays until the prizes are in the save: a second quit still owes the spin.
            Log.Info("the roulette spins the spin an ad paid for before the game closed");
            isStartRoulette = true;
            goldRoulette.isStart = true;
            abilityRoulette.isStart = true;
            return;
        }
        ShowRouletteReward(note.Gold, note.Ability);
        RoulettePrizeNote.Clear(Application.DataPath);
    }

    /// <summary>The result panel's confirm button: back to the wheels.</summary>
    public void CloseRouletteReward()
    {
        rouletteReward.SetActive(false);
        audio.PlayEffect(SoundId.Button);
    }

}
