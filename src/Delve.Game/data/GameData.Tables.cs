namespace Delve;

// The game's fixed numbers: counts, timer lengths, grade names and colours, tool colours, upgrade and
// reinforcement tables, the catalogs and the quest table. They are filled once, by the start-up of the first
// GameData and before the save record exists (its array lengths come from here), and are read-only after.
public sealed partial class GameData
{
    // ---- counts and timer lengths --------------------------------------------------------------------
    public static int ticketNum;
    public static int ticketTime;
    public static int rouletteTime;
    public static int iconNum;
    public static int iconTime;
    public static int pickNum;
    public static int pickStateNum;
    public static int hatNum;
    public static int ringNum;
    public static int pendantNum;
    public static int qualityNum;
    public static int stageNum;
    public static int blockTileNum;
    public static int brokenTileNum;
    public static int maxCreateOreNum;
    public static float createMinePercent;
    public static int[] stageItemNums = [];
    public static int totalItemNum;

    // ---- catalogs ------------------------------------------------------------------------------------
    public static List<Ore> ores = new();
    public static List<Pick> picks = new();
    public static List<Hat> hats = new();
    public static List<Ring> rings = new();
    public static List<Pendant> pendants = new();
    public static List<Icon> icons = new();

    /// <summary>A buff ran out since the buff panels were last rebuilt.</summary>
    public static bool isChangedIcons;

    // ---- colours and names ---------------------------------------------------------------------------
    public static Color[] toolColors = [];
    public static Color[] qualityColors = [];
    public static string[] qualityNames = [];

    // ---- ranking pages (filled by the ranking window) ------------------------------------------------
    public static List<string> rankerNameTexts = new();
    public static List<long> rankerGolds = new();
    public static int totalRankNum;
    public static int totalPage;

    // ---- upgrades and reinforcement --------------------------------------------------------------------
    public static int reinforceLevelsPerGrade;
    public static int[] reinforceOreNeededNums = [];
    public static float[] reinforceOreDropPercents = [];
    public static float[] expReinforcePercents = [];
    public static float[] pickReinforce1Percents = [];
    public static float[] pickReinforce2Percents = [];
    public static float[] hatReinforce1Percents = [];
    public static float[] hatReinforce2Percents = [];
    public static float[] ringReinforce1Percents = [];
    public static float[] ringReinforce2Percents = [];
    public static float[] pendantReinforce1Percents = [];
    public static float[] pendantReinforce2Percents = [];
    public static float[] reinforceSuccessPercents = [];
    public static float[] reinforceDestroyPercents = [];

    // ---- quests --------------------------------------------------------------------------------------
    public static int hasQuestNum;
    public static int[] questNums = [];

    /// <summary>One row per quest level (0..pickNum-1), each with questNums[level] quests.</summary>
    public static Quest[][] quests = [];

    /// <summary>True once the tables below are filled for the current host.</summary>
    public static bool TablesFilled { get; private set; }

    /// <summary>
    /// Fills every table in its fixed order: a catalog's shared arrays are built by its first entry and read
    /// the counts, so the counts come first.
    /// </summary>
    internal static void FillTables()
    {
        ticketNum = 3;
        ticketTime = 900;
        rouletteTime = 1200;
        iconNum = 12;
        iconTime = 1800;
        pickNum = 5;
        pickStateNum = 3;
        hatNum = 5;
        ringNum = 5;
        pendantNum = 5;
        qualityNum = 5;
        stageNum = 5;
        blockTileNum = 6;
        brokenTileNum = 5;
        maxCreateOreNum = 6;
        createMinePercent = 0.01f;

        stageItemNums = [4, 5, 6, 6, 5];
        totalItemNum = 0;
        foreach (var n in stageItemNums) totalItemNum += n;

        ores = new List<Ore>(totalItemNum);
        for (int i = 0; i < totalItemNum; i++) ores.Add(new Ore(i));
        picks = new List<Pick>(pickNum);
        for (int i = 0; i < pickNum; i++) picks.Add(new Pick(i));
        hats = new List<Hat>(hatNum);
        for (int i = 0; i < hatNum; i++) hats.Add(new Hat(i));
        rings = new List<Ring>(ringNum);
        for (int i = 0; i < ringNum; i++) rings.Add(new Ring(i));
        pendants = new List<Pendant>(pendantNum);
        for (int i = 0; i < pendantNum; i++) pendants.Add(new Pendant(i));
        icons = new List<Icon>(iconNum);
        for (int i = 0; i < iconNum; i++) icons.Add(new Icon(i));

        toolColors =
        [
            new Color(0.5f, 0.25f, 0f, 1f),
            new Color(0.5f, 0.5f, 0.5f, 1f),
            new Color(0.9f, 0.9f, 0.9f, 1f),
            new Color(1f, 1f, 0f, 1f),
            new Color(0f, 1f, 1f, 1f),
        ];
        qualityColors =
        [
            new Color(0.7f, 0.7f, 0.7f, 1f),
            new Color(0f, 1f, 1f, 1f),
            new Color(1f, 0f, 1f, 1f),
            new Color(1f, 0.921569f, 0.015686f, 1f),
            new Color(1f, 0f, 0f, 1f),
            new Color(1f, 0f, 0f, 1f),
        ];
        qualityNames = ["노멀", "레어", "에픽", "유니크", "레전드리", "전설"];

        rankerNameTexts = new List<string>();
        rankerGolds = new List<long>();
        totalRankNum = 0;
        totalPage = 0;

        reinforceLevelsPerGrade = 4;
        reinforceOreNeededNums = [1, 3, 5, 7, 10];
        reinforceOreDropPercents = [0.01f, 0.1f, 0.2f, 0.4f, 0.7f];
        expReinforcePercents = [0.05f, 0.05f, 0.03f, 0.05f, 0.1f, 0.05f, 1f, 0.05f];
        pickReinforce1Percents = [0.01f, 0.02f, 0.03f, 0.04f, 0.05f, 0.1f];
        pickReinforce2Percents = [0.01f, 0.02f, 0.03f, 0.04f, 0.05f, 0.1f];
        hatReinforce1Percents = [0.01f, 0.01f, 0.02f, 0.02f, 0.04f, 0.08f];
        hatReinforce2Percents = [0.01f, 0.01f, 0.02f, 0.02f, 0.04f, 0.08f];
        ringReinforce1Percents = [0.02f, 0.04f, 0.06f, 0.08f, 0.1f, 0.2f];
        ringReinforce2Percents = [0.01f, 0.01f, 0.02f, 0.02f, 0.04f, 0.08f];
        pendantReinforce1Percents = [0f, 0f, 0f, 0f, 1f, 2f];
        pendantReinforce2Percents = [0.01f, 0.01f, 0.02f, 0.02f, 0.04f, 0.08f];
        reinforceSuccessPercents =
        [
            0.9f, 0.85f, 0.8f, 0.75f, 0.7f, 0.65f, 0.6f, 0.5f, 0.5f, 0.5f,
            0.45f, 0.4f, 0.35f, 0.35f, 0.3f, 0.3f, 0.25f, 0.2f, 0.15f, 0.1f,
        ];
        reinforceDestroyPercents =
        [
            0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.01f, 0.01f,
            0.02f, 0.02f, 0.03f, 0.03f, 0.04f, 0.04f, 0.05f, 0.08f, 0.1f, 0.2f,
        ];

        hasQuestNum = 4;
        questNums = [6, 8, 8, 8, 8];
        quests = new Quest[pickNum][];
        for (int level = 0; level < pickNum; level++)
        {
            quests[level] = new Quest[questNums[level]];
            for (int k = 0; k < questNums[level]; k++) quests[level][k] = new Quest(level, k);
        }
        TablesFilled = true;
    }

    /// <summary>The highest reinforcement level: every tier's levels over every grade an item can reach.</summary>
    public static int MaxReinforceLevel => reinforceLevelsPerGrade * qualityNum;

    /// <summary>
    /// The grade of an item at a reinforcement level as the reinforcement view and the mine HUD show it:
    /// the tier, capped at the highest ore grade.
    /// </summary>
    public static int SetQuality(int reinforceLevel)
    {
        // The last grade holds every level from its first on, and no level falls below the first grade.
        return Math.Clamp(GearEffects.Tier(reinforceLevel), 0, 4);
    }

    /// <summary>
    /// The gain of a per-tier reinforcement table at a level: every level below it adds its own tier's entry,
    /// so level 5 gets four tier-0 entries and one tier-1 entry.
    /// </summary>
    public static float ReinforceGain(float[] perTier, int reinforceLevel)
    {
        float sum = 0f;
        for (int i = 0; i < reinforceLevel; i++)
        {
            int tier = Math.Min(GearEffects.Tier(i), perTier.Length - 1);
            sum += perTier[tier];
        }
        return sum;
    }

    private static void ResetTables()
    {
        ticketNum = ticketTime = rouletteTime = iconNum = iconTime = 0;
        pickNum = pickStateNum = hatNum = ringNum = pendantNum = qualityNum = 0;
        stageNum = blockTileNum = brokenTileNum = maxCreateOreNum = 0;
        createMinePercent = 0f;
        stageItemNums = [];
        totalItemNum = 0;
        ores = new(); picks = new(); hats = new(); rings = new(); pendants = new(); icons = new();
        isChangedIcons = false;
        toolColors = []; qualityColors = []; qualityNames = [];
        rankerNameTexts = new(); rankerGolds = new();
        totalRankNum = totalPage = 0;
        reinforceLevelsPerGrade = 0;
        reinforceOreNeededNums = [];
        reinforceOreDropPercents = expReinforcePercents = [];
        pickReinforce1Percents = pickReinforce2Percents = hatReinforce1Percents = hatReinforce2Percents = [];
        ringReinforce1Percents = ringReinforce2Percents = pendantReinforce1Percents = pendantReinforce2Percents = [];
        reinforceSuccessPercents = reinforceDestroyPercents = [];
        hasQuestNum = 0;
        questNums = [];
        quests = [];
        TablesFilled = false;
    }
}
