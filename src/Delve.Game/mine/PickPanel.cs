namespace Delve;

/// <summary>
/// Starts the pickaxe panel's bar at the miner's full durability. It runs after the miner's start-up,
/// which sets that durability, and draws the panel once.
/// </summary>
public sealed class PickPanel : Behaviour
{
    public Slider slider = null!;

    protected override void Start()
    {
        var player = GameObject.FindObjectOfType<PlayerScript>()!;
        slider.MaxValue = player.pickHP;
        slider.Value = player.pickHP;
        MineHooks.SetPickState(player);
    }
}
