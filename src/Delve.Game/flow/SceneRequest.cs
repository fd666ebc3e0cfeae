namespace Delve;

/// <summary>
/// A screen's request for a scene change, read by the <see cref="SceneDirector"/>. Each names the screen that
/// asks, so a request only moves the player from the screen that made it: one the director cannot act on
/// where the player is waits until it can, as a door left open would.
/// </summary>
public enum SceneRequest
{
    None,

    /// <summary>The lobby character reached the mine door: the mine, or the tutorial mine while it is due.</summary>
    EnterMine,

    /// <summary>The lobby character reached the shop.</summary>
    EnterShop,

    /// <summary>The lobby character reached the smithy: the upgrade screen.</summary>
    EnterUpgrade,

    /// <summary>The mine or the tutorial mine is left for the lobby.</summary>
    LeaveRun,

    /// <summary>The shop's back button.</summary>
    LeaveShop,

    /// <summary>The upgrade screen's back button.</summary>
    LeaveUpgrade,
}
