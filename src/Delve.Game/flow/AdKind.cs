namespace Delve;

/// <summary>
/// The kinds of rewarded ad a screen asks <see cref="AdController"/> for, and the two values its kind takes
/// after a skip. Each screen reads the kind back by its own table, so kind 0 serves three screens: the
/// lobby's roulette spin, the mine's revive and the smithy's repair never wait for an ad at the same time.
/// </summary>
public static class AdKind
{
    /// <summary>The lobby's roulette spin.</summary>
    public const int Roulette = 0;
    /// <summary>The mine's revive after the pickaxe broke.</summary>
    public const int Revive = 0;
    /// <summary>The smithy's repair of a destroyed item.</summary>
    public const int Repair = 0;
    /// <summary>The lobby's mine door, entered without a ticket.</summary>
    public const int Door = 1;
    /// <summary>The quest board's redraw of the day's quests.</summary>
    public const int QuestRedraw = 2;

    /// <summary>The ad was closed before its end; no screen has seen it yet.</summary>
    public const int Skipped = -1;
    /// <summary>A screen has seen the skip; nothing is owed.</summary>
    public const int SkipSeen = -2;
}
