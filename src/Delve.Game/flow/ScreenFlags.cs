namespace Delve;

// The static request flags through which the screens talk to the scene director and the game-services
// controller. Each screen's class is split: its flags live here, next to the director that polls them, and
// the rest of the class lives with its screen. A class has one static constructor, so it is here; a
// screen's own statics are reset by implementing the class's ResetScreenStatics in its own file.

public partial class MainScript : Behaviour
{
    /// <summary>The lobby character reached the mine door: go down the mine (or the tutorial mine).</summary>
    public static bool isGotoGameScene;
    /// <summary>The lobby character reached the shop.</summary>
    public static bool isGotoShopScene;
    /// <summary>The lobby character reached the smithy: the upgrade screen.</summary>
    public static bool isGotoUpgradeScene;
    /// <summary>Show the signed-out state of the ranking.</summary>
    public static bool isLogOutInfo;
    /// <summary>Reload the ranking.</summary>
    public static bool isRefreshRank;
    /// <summary>A ranking reload is under way (a second one is not started).</summary>
    public static bool isRefreshingRank;
    /// <summary>New ranking data is ready to be shown.</summary>
    public static bool isRankSetInfo;
    /// <summary>The player's own entry is missing from the board: show the private-profile state.</summary>
    public static bool isProfileOut;

    static MainScript() => Statics.Register(typeof(MainScript), ResetFlowStatics);

    private static void ResetFlowStatics()
    {
        isGotoGameScene = isGotoShopScene = isGotoUpgradeScene = false;
        isLogOutInfo = isRefreshRank = isRefreshingRank = isRankSetInfo = isProfileOut = false;
        ResetScreenStatics();
    }

    /// <summary>The lobby's own statics, reset with these flags for every new game host.</summary>
    static partial void ResetScreenStatics();
}

public partial class PrintUI : Behaviour
{
    /// <summary>Leave the mine (or the tutorial mine) for the lobby.</summary>
    public static bool isGotoMainScene;

    static PrintUI() => Statics.Register(typeof(PrintUI), ResetFlowStatics);

    private static void ResetFlowStatics()
    {
        isGotoMainScene = false;
        ResetScreenStatics();
    }

    /// <summary>The screen's own statics, reset with this flag for every new game host.</summary>
    static partial void ResetScreenStatics();
}

public partial class Shop : Behaviour
{
    /// <summary>Leave the shop for the lobby.</summary>
    public static bool isGotoMainScene;

    static Shop() => Statics.Register(typeof(Shop), ResetFlowStatics);

    private static void ResetFlowStatics()
    {
        isGotoMainScene = false;
        ResetScreenStatics();
    }

    /// <summary>The screen's own statics, reset with this flag for every new game host.</summary>
    static partial void ResetScreenStatics();
}

public partial class Inventory : Behaviour
{
    /// <summary>Leave the upgrade screen for the lobby.</summary>
    public static bool isGotoMainScene;

    static Inventory() => Statics.Register(typeof(Inventory), ResetFlowStatics);

    private static void ResetFlowStatics()
    {
        isGotoMainScene = false;
        ResetScreenStatics();
    }

    /// <summary>The screen's own statics, reset with this flag for every new game host.</summary>
    static partial void ResetScreenStatics();
}
