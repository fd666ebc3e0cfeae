namespace Delve;

// The lobby's roulette: a panel with the gold wheel (reinforcement stones) and the ability wheel (buffs),
// spun together once every 20 minutes for a watched ad. The wheels do the turning (Rullet); the lobby asks
// for the ad, starts them when the ad pays, hands out both prizes when both have stopped, and shows the
// cooldown.
public partial class MainScript
{
    /// <summary>The roulette panel is shown.</summary>
    public bool isOnRullet;

    /// <summary>A spin has been asked for (the ad is up) or is running; the panel stays open meanwhile.</summary>
    public bool isStartRullet;

    public GameObject rulletObject = null!;
    /// <summary>The marker on the lobby's roulette button while a spin is ready.</summary>
    public GameObject rulletCanInfo = null!;
    public Text rulletTimeText = null!;
    public GameObject rulletCanButton = null!;
    public GameObject rulletCannotButton = null!;
    public Rullet goldRullet = null!;
    public Rullet abilityRullet = null!;
    public GameObject rulletReward = null!;
    public Image rulletGoldRewardImage = null!;
    public Image rulletAbilityRewardImage = null!;
    public Text rulletGoldRewardText = null!;
    public Text rulletAbilityRewardText = null!;

    // ---- the roulette's steps in the lobby's start-up and frame ----

    /// <summary>Every window starts closed (the ranking's side is in its own part).</summary>
    partial void HideRouletteAndRankWindows()
    {
        isOnRullet = false;
        rulletObject.SetActive(false);
        rulletReward.SetActive(false);
        HideRankWindow();
    }

    partial void PrepareRouletteDisplay()
    {
        SetRulletInfo();
        ShowPrizesNotShown();
    }

    partial void RefreshRouletteDisplay() => SetRulletInfo();

    /// <summary>
    /// Both wheels of a running spin have begun to slow down: their stops are known, and the prizes are kept
    /// at once, so a game closed while the wheels coast loses nothing. Both stopped: the prizes are shown.
    /// </summary>
    partial void CheckRouletteEnd()
    {
        if (!isStartRullet) return;
        if (!isRulletPrizeKept && Settled(goldRullet) && Settled(abilityRullet)) KeepRulletPrizes();
        if (goldRullet.isEnd && abilityRullet.isEnd) EndRullet();
    }

    private static bool Settled(Rullet wheel) => wheel.isPrizeKnown || wheel.isEnd;

    // The prizes of the running spin, kept in the save before the wheels stop.
    private bool isRulletPrizeKept;
    private int keptGoldPrize, keptAbilityPrize;

    /// <summary>The ad of a spin paid out: both wheels start.</summary>
    partial void StartRouletteSpin()
    {
        goldRullet.isStart = true;
        abilityRullet.isStart = true;
    }

    /// <summary>The ad of a spin was closed early: no spin, and the roulette can be closed again.</summary>
    partial void CancelRouletteSpin() => isStartRullet = false;

    /// <summary>Rewrites the cooldown ("19 : 59") and shows the spin button or the cooldown button.</summary>
    public void SetRulletInfo()
    {
        isRulletTimeSet = false;
        int t = SaveScript.saveData.rulletTime;
        rulletTimeText.Content = ClockText(t);
        bool ready = t == 0;
        rulletCanInfo.SetActive(ready);
        rulletCanButton.SetActive(ready);
        rulletCannotButton.SetActive(!ready);
    }

    /// <summary>Seconds as two-digit minutes and seconds, "mm : ss".</summary>
    internal static string ClockText(int t)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (t / 600).ToString(inv) + (t / 60 - t / 600 * 10).ToString(inv) + " : "
            + (t % 60 / 10).ToString(inv) + (t % 10).ToString(inv);
    }

    /// <summary>The lobby's roulette button and the panel's close button.</summary>
    public void OnOffRullet()
    {
        if (isStartRullet || isChangeScene) return;
        isOnRullet = !isOnRullet;
        rulletObject.SetActive(isOnRullet);
        rulletReward.SetActive(false);
        audio.PlayEffect(SoundId.Button);
        ResetWheel(goldRullet);
        ResetWheel(abilityRullet);
    }

    private static void ResetWheel(Rullet wheel)
    {
        if (wheel.rollImage != null) wheel.rollImage.Transform.LocalRotation = 0;
    }

    /// <summary>The spin button: the wheels start when the ad has been watched to the end.</summary>
    public void StartRullet()
    {
        if (isStartRullet || isChangeScene) return;
        // Another ad still on its way (the mine door's, a redraw's): this press is not a second one queued.
        if (!GoogleAd.ADShow(AdKind.Roulette)) return;
        audio.PlayEffect(SoundId.RouletteStart);
        isStartRullet = true;
    }

    /// <summary>
    /// A spin without an ad, for trying the wheels out. Only the developer button calls it, and that button is
    /// only built when the deployment settings turn the developer shortcuts on.
    /// </summary>
    public void StartRullet_Test()
    {
        if (isStartRullet || isChangeScene) return;
        audio.PlayEffect(SoundId.RouletteStart);
        isStartRullet = true;
        goldRullet.isStart = true;
        abilityRullet.isStart = true;
    }

    /// <summary>The spin button of the cooldown: it only refuses.</summary>
    public void CannotStartRullet() => audio.PlayEffect(SoundId.Refuse);

    /// <summary>
    /// Pays both prizes of the spin, restarts the cooldown and saves; the prizes are noted beside the save
    /// until the result panel has shown them.
    /// </summary>
    private void KeepRulletPrizes()
    {
        var d = SaveScript.saveData;
        keptGoldPrize = goldRullet.selectedOrder;
        keptAbilityPrize = abilityRullet.selectedOrder;
        isRulletPrizeKept = true;

        d.hasReinforceOre += RulletStones(keptGoldPrize);
        d.hasIcons[keptAbilityPrize] = true;
        d.iconsTime[keptAbilityPrize] = SaveScript.iconTime;
        d.rulletTime = SaveScript.rulletTime;

        InitIconInfo();
        SetRulletInfo();
        SaveScript.SaveData();
        RulletPrizeNote.Write(Application.DataPath, keptGoldPrize, keptAbilityPrize);
    }

    private static int RulletStones(int goldPrize) => (int)SaveScript.icons[goldPrize].force;

    /// <summary>Both wheels stopped: the result panel shows the prizes the spin paid (paid now if they were not yet).</summary>
    public void EndRullet()
    {
        if (!isRulletPrizeKept) KeepRulletPrizes();
        ShowRulletReward(keptGoldPrize, keptAbilityPrize);
        RulletPrizeNote.Clear(Application.DataPath);

        isRulletPrizeKept = false;
        isStartRullet = false;
        goldRullet.isEnd = false;
        abilityRullet.isEnd = false;
    }

    private void ShowRulletReward(int goldPrize, int abilityPrize)
    {
        var gold = SaveScript.icons[goldPrize];
        var ability = SaveScript.icons[abilityPrize];
        rulletReward.SetActive(true);
        rulletGoldRewardImage.Sprite = gold.sprite;
        rulletAbilityRewardImage.Sprite = ability.sprite;
        rulletGoldRewardText.Content = "강화석 " + RulletStones(goldPrize).ToString(System.Globalization.CultureInfo.InvariantCulture) + "개 획득";
        rulletAbilityRewardText.Content = ability.info;
    }

    /// <summary>A spin paid out while the game was closed before its wheels stopped: its result opens the lobby.</summary>
    private void ShowPrizesNotShown()
    {
        if (RulletPrizeNote.Read(Application.DataPath) is not var (gold, ability)) return;
        isOnRullet = true;
        rulletObject.SetActive(true);
        ShowRulletReward(gold, ability);
        RulletPrizeNote.Clear(Application.DataPath);
    }

    /// <summary>The result panel's confirm button: back to the wheels.</summary>
    public void CloseRouletteReward()
    {
        rulletReward.SetActive(false);
        audio.PlayEffect(SoundId.Button);
    }

}
