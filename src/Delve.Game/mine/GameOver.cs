namespace Delve;

/// <summary>
/// The end of a run: when the pickaxe's durability has run out the run freezes under the game-over panel,
/// which offers one revive per run, paid for by a rewarded ad, and the way back to the lobby. Everything
/// gathered is already in the save record, so leaving from here loses nothing.
/// </summary>
public sealed class GameOver : Behaviour
{
    public const string PanelName = "GameOverPanel", ReviveName = "ReviveButton", LobbyName = "GameOverLobbyButton";

    public static string ReviveOffer => Texts.Get("gameOver.revive.offer");
    public static string ReviveUsed => Texts.Get("gameOver.revive.used");

    public GameObject UIObject = null!;
    public Image pickImage = null!;
    public GameObject reviveButton = null!;
    public Miner player = null!;
    public RunHud hud = null!;
    public bool isGameOverSet;
    public bool isReviveOn;

    /// <summary>The line under the picture: the offer of the revive, or that it was used.</summary>
    public Text? reviveInfo;

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>()!;
        hud = GameObject.FindObjectOfType<RunHud>()!;
        UIObject.SetActive(false);
        var save = GameData.saveData;
        var sprites = GameData.picks[save.equipPick].sprites;
        if (sprites.Length > 2) pickImage.Sprite = sprites[2];
    }

    protected override void Update()
    {
        if (!isGameOverSet && player.isEnd)
        {
            isGameOverSet = true;
            Time.TimeScale = 0;
            UIObject.SetActive(true);
            if (isReviveOn) reviveButton.SetActive(false);
            if (reviveInfo != null) reviveInfo.Content = isReviveOn ? ReviveUsed : ReviveOffer;
        }

        if (AdController.TakeReward(AdKind.Revive)) SetRevive();
        // A skipped ad: the panel stays up and the revive can be asked for again.
        AdController.TakeSkip();
    }

    /// <summary>
    /// The revive button. The run stays frozen behind the panel while the ad loads and plays (the ad
    /// controller counts in real time), so nothing can happen to the miner meanwhile.
    /// </summary>
    public void SeeAD() => AdController.ADShow(AdKind.Revive);

    /// <summary>Slimes this near him when he comes back are pushed out to this distance and dazed this long.</summary>
    public const float ReviveClearance = 3f, ReviveDaze = 2f;

    /// <summary>The ad paid out: back to the run with a new pickaxe durability; the revive is spent.</summary>
    public void SetRevive()
    {
        Time.TimeScale = 1;
        UIObject.SetActive(false);
        player.isEnd = false;
        isGameOverSet = false;
        isReviveOn = true;
        MovePad.isMoveStart = false;
        player.moveData = 0;
        player.pickHP = Miner.FullPickHP();
        hud.SetPickState();
        ClearAround();
    }

    /// <summary>
    /// A revive gives a chance: the slimes that ended the run are pushed out of reach and dazed, the shots
    /// near him are gone, and he comes back blinking, as after a hit, so the next hit is one he can avoid.
    /// </summary>
    private void ClearAround()
    {
        var at = player.Transform.Position.XY();
        foreach (var m in GameObject.FindObjectsOfType<Monster>())
        {
            if (m.isDead) continue;
            var d = m.Transform.Position.XY() - at;
            if (d.Length() > ReviveClearance) continue;
            float side = MathF.Abs(d.X) > 0.05f ? MathF.Sign(d.X) : (m.isGotoRight ? -1 : 1);
            m.Shove(side, push: MathF.Max(0, ReviveClearance - MathF.Abs(d.X)) / Miner.KnockSpeed, daze: ReviveDaze);
            m.mustLeave = false;
        }
        foreach (var shot in GameObject.FindObjectsOfType<SlimeShot>())
            if ((shot.Transform.Position.XY() - at).Length() <= ReviveClearance * 2) GameObject.Destroy(shot.GameObject);
        player.knockTime = 0;
        player.isAttacked = true;
    }
}
