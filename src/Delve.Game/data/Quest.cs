namespace Delve;

/// <summary>
/// A quest of the table, by level (0..4, no higher than the best pickaxe owned when drawn) and index within
/// the level. The first half of a level's quests are the easy ones, the second half the hard ones.
/// </summary>
public sealed class Quest
{
    private static bool isInit;
    private static string[][] infos = [];
    private static int[][] goals = [];

    /// <summary>Reward by slot: slots 0 and 1 pay experience, slots 2 and 3 reinforcement stones.</summary>
    public static ImmutableArray<int> rewards { get; private set; } = [];

    static Quest() => Statics.Register(typeof(Quest), () => { isInit = false; infos = []; goals = []; rewards = []; });

    // Read-only once made: the table is shared by every screen.
    public readonly string info;
    public readonly int goal;
    public readonly int level;
    public readonly int list;

    public Quest(int _level, int _list)
    {
        if (!isInit) Init();
        level = _level;
        list = _list;
        info = infos[_level][_list];
        goal = goals[_level][_list];
    }

    public static void Init()
    {
        isInit = true;
        rewards = [15, 30, 5, 10];
        infos =
        [
            [
                "노멀 등급 이상 광물 30개 파괴하기", "노멀 등급 이상 몬스터 10마리 처치하기", "노멀 등급 이상 던전 상자 1개 열기",
                "노멀 등급 이상 광물 60개 파괴하기", "노멀 등급 이상 몬스터 20마리 처치하기", "노멀 등급 이상 던전 상자 2개 열기",
            ],
            [
                "레어 등급 이상 광물 5개 파괴하기", "레어 등급 이상 몬스터 10마리 처치하기", "레어 등급 이상 던전 상자 1개 열기", "강화석 1개 획득",
                "레어 등급 이상 광물 10개 파괴하기", "레어 등급 이상 몬스터 20마리 처치하기", "레어 등급 이상 던전 상자 2개 열기", "강화석 2개 획득",
            ],
            [
                "에픽 등급 이상 광물 2개 파괴하기", "에픽 등급 이상 몬스터 10마리 처치하기", "에픽 등급 이상 던전 상자 1개 열기", "강화석 3개 획득",
                "에픽 등급 이상 광물 4개 파괴하기", "에픽 등급 이상 몬스터 20마리 처치하기", "에픽 등급 이상 던전 상자 2개 열기", "강화석 6개 획득",
            ],
            [
                "유니크 등급 이상 광물 1개 파괴하기", "유니크 등급 이상 몬스터 10마리 처치하기", "유니크 등급 이상 던전 상자 1개 열기", "강화석 5개 획득",
                "유니크 등급 이상 광물 2개 파괴하기", "유니크 등급 이상 몬스터 20마리 처치하기", "유니크 등급 이상 던전 상자 2개 열기", "강화석 10개 획득",
            ],
            [
                "노멀 등급 이상 광석 100개 획득하기", "노멀 등급 이상 몬스터 30마리 처치하기", "노멀 등급 이상 던전 상자 5개 열기", "강화석 10개 획득",
                "노멀 등급 이상 광석 200개 획득하기", "노멀 등급 이상 몬스터 60마리 처치하기", "노멀 등급 이상 던전 상자 10개 열기", "강화석 20개 획득",
            ],
        ];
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
