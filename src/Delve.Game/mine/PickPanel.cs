namespace Delve;

/// <summary>
/// The pickaxe panel's parts, handed over by the scene to the HUD. It starts the panel's bar at the miner's
/// full durability: it runs after the miner's start-up, which sets that durability, and draws the panel once.
/// </summary>
public sealed class PickPanel : Behaviour
{
    public Slider slider = null!;
    /// <summary>The frame tinted with the pickaxe's grade colour, the pickaxe's picture, the bar's fill.</summary>
    public Image qualityImage = null!, pickImage = null!, fillImage = null!;

    protected override void Start()
    {
        var player = GameObject.FindObjectOfType<Miner>()!;
        slider.MaxValue = player.pickHP;
        slider.Value = player.pickHP;
        player.ShowPickState();
    }
}
