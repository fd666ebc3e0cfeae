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

    partial void PrepareRouletteDisplay() => SetRulletInfo();

    partial void RefreshRouletteDisplay() => SetRulletInfo();

    /// <summary>Both wheels of a running spin have stopped: the prizes are handed out.</summary>
    partial void CheckRouletteEnd()
    {
        if (isStartRullet && goldRullet.isEnd && abilityRullet.isEnd) EndRullet();
    }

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

    /// <summary>Hands out both prizes, restarts the cooldown and saves.</summary>
    public void EndRullet()
    {
        var d = SaveScript.saveData;
        var gold = SaveScript.icons[goldRullet.selectedOrder];
        var ability = SaveScript.icons[abilityRullet.selectedOrder];

        rulletReward.SetActive(true);
        rulletGoldRewardImage.Sprite = gold.sprite;
        rulletAbilityRewardImage.Sprite = ability.sprite;

        int stones = (int)gold.force;
        rulletGoldRewardText.Content = "강화석 " + stones.ToString(System.Globalization.CultureInfo.InvariantCulture) + "개 획득";
        d.hasReinforceOre += stones;

        rulletAbilityRewardText.Content = ability.info;
        d.hasIcons[abilityRullet.selectedOrder] = true;
        d.iconsTime[abilityRullet.selectedOrder] = SaveScript.iconTime;

        d.rulletTime = SaveScript.rulletTime;
        isStartRullet = false;
        goldRullet.isEnd = false;
        abilityRullet.isEnd = false;

        InitIconInfo();
        SetRulletInfo();
        SaveScript.SaveData();
    }

    /// <summary>The result panel's confirm button: back to the wheels.</summary>
    public void CloseRouletteReward()
    {
        rulletReward.SetActive(false);
        audio.PlayEffect(SoundId.Button);
    }

}
