namespace Delve;

/// <summary>
/// A quest of the table, by level (0..4, no higher than the best pickaxe owned when drawn) and index within
/// the level. The first half of a level's quests are the easy ones, the second half the hard ones.
/// </summary>
public sealed class Quest
{
    private static bool isInit;
    private static int[][] goals = [];

    /// <summary>Reward by slot: slots 0 and 1 pay experience, slots 2 and 3 reinforcement stones.</summary>
    public static ImmutableArray<int> rewards { get; private set; } = [];

    static Quest() => Statics.Register(typeof(Quest), () => { isInit = false; goals = []; rewards = []; });

    // Read-only once made: the table is shared by every screen.
    /// <summary>What the quest asks, in the current language.</summary>
    public string info => Texts.Get($"quest.{level}.{list}");
    public readonly int goal;
    public readonly int level;
    public readonly int list;

    public Quest(int _level, int _list)
    {
        if (!isInit) Init();
        level = _level;
        list = _list;
        goal = goals[_level][_list];
    }

    public static void Init()
    {
        isInit = true;
        rewards = [15, 30, 5, 10];
        goals =
        [
            [30, 10, 1, 60, 20, 2],
            [5, 10, 1, 1, 10, 20, 2, 2],
            [2, 10, 1, 3, 4, 20, 2, 6],
            [1, 10, 1, 5, 2, 20, 2, 10],
            [100, 30, 5, 10, 200, 60, 10, 20],
        ];
    }
}
