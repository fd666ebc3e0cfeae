namespace Delve;

// The game's fixed numbers: counts, timer lengths, grade names and colours, tool colours, upgrade and
// reinforcement tables, the catalogs and the quest table. They are filled once per host, by the start-up of the
// first GameData and before the save record exists (its array lengths come from here). Everything outside
// sees them read-only: the tables are immutable arrays and only this file sets them (the tests' seam below
// excepted), so no screen can change a price or a chance behind the others' backs.
public sealed partial class GameData
{
    // ---- counts and timer lengths --------------------------------------------------------------------
    public static int ticketNum { get; private set; }
    public static int ticketTime { get; private set; }
    public static int rouletteTime { get; private set; }
    public static int iconNum { get; private set; }
    public static int iconTime { get; private set; }
    public static int pickNum { get; private set; }
    public static int pickStateNum { get; private set; }
    public static int hatNum { get; private set; }
    public static int ringNum { get; private set; }
    public static int pendantNum { get; private set; }
    public static int qualityNum { get; private set; }
    public static int stageNum { get; private set; }
    public static int blockTileNum { get; private set; }
    public static int brokenTileNum { get; private set; }
    public static int maxCreateOreNum { get; private set; }
    public static float createMinePercent { get; private set; }
    public static ImmutableArray<int> stageItemNums { get; private set; } = [];
    public static int totalItemNum { get; private set; }

    // ---- catalogs ------------------------------------------------------------------------------------
    public static ImmutableArray<Ore> ores { get; private set; } = [];
    public static ImmutableArray<Pick> picks { get; private set; } = [];
    public static ImmutableArray<Hat> hats { get; private set; } = [];
    public static ImmutableArray<Ring> rings { get; private set; } = [];
    public static ImmutableArray<Pendant> pendants { get; private set; } = [];
    public static ImmutableArray<Icon> icons { get; private set; } = [];

    /// <summary>A buff ran out since the buff panels were last rebuilt.</summary>
    public static bool isChangedIcons;

    // ---- colours and names ---------------------------------------------------------------------------
    public static ImmutableArray<Color> toolColors { get; private set; } = [];
    public static ImmutableArray<Color> qualityColors { get; private set; } = [];
    public static ImmutableArray<string> qualityNames { get; private set; } = [];

    /// <summary>Names the grades in the current language (again when the language changes).</summary>
    internal static void NameGrades() => qualityNames = [.. Texts.Series("grade.", 6)];

    // ---- upgrades and reinforcement --------------------------------------------------------------------
    public static int reinforceLevelsPerGrade { get; private set; }
    public static ImmutableArray<int> reinforceOreNeededNums { get; private set; } = [];
    public static ImmutableArray<float> reinforceOreDropPercents { get; private set; } = [];
    public static ImmutableArray<float> expReinforcePercents { get; private set; } = [];
    public static ImmutableArray<float> pickReinforce1Percents { get; private set; } = [];
    public static ImmutableArray<float> pickReinforce2Percents { get; private set; } = [];
    public static ImmutableArray<float> hatReinforce1Percents { get; private set; } = [];
    public static ImmutableArray<float> hatReinforce2Percents { get; private set; } = [];
    public static ImmutableArray<float> ringReinforce1Percents { get; private set; } = [];
    public static ImmutableArray<float> ringReinforce2Percents { get; private set; } = [];
    public static ImmutableArray<float> pendantReinforce1Percents { get; private set; } = [];
    public static ImmutableArray<float> pendantReinforce2Percents { get; private set; } = [];
    public static ImmutableArray<float> reinforceSuccessPercents { get; private set; } = [];
    public static ImmutableArray<float> reinforceDestroyPercents { get; private set; } = [];

    // ---- quests --------------------------------------------------------------------------------------
    public static int hasQuestNum { get; private set; }
    public static ImmutableArray<int> questNums { get; private set; } = [];

    /// <summary>One row per quest level (0..pickNum-1), each with questNums[level] quests.</summary>
    public static ImmutableArray<ImmutableArray<Quest>> quests { get; private set; } = [];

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

        ores = Catalog(totalItemNum, static i => new Ore(i));
        picks = Catalog(pickNum, static i => new Pick(i));
        hats = Catalog(hatNum, static i => new Hat(i));
        rings = Catalog(ringNum, static i => new Ring(i));
        pendants = Catalog(pendantNum, static i => new Pendant(i));
        icons = Catalog(iconNum, static i => new Icon(i));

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
        NameGrades();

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
        quests = Catalog(pickNum, static level => Catalog(questNums[level], k => new Quest(level, k)));
        TablesFilled = true;
    }

    /// <summary>Entries 0 to <paramref name="count"/> - 1 of a catalogue, made in order.</summary>
    private static ImmutableArray<T> Catalog<T>(int count, Func<int, T> make)
    {
        var entries = ImmutableArray.CreateBuilder<T>(count);
        for (int i = 0; i < count; i++) entries.Add(make(i));
        return entries.MoveToImmutable();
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
    public static float ReinforceGain(ImmutableArray<float> perTier, int reinforceLevel)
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
        ores = []; picks = []; hats = []; rings = []; pendants = []; icons = [];
        isChangedIcons = false;
        toolColors = []; qualityColors = []; qualityNames = [];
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

    /// <summary>
    /// The tests' seam into the tables: a set-up that needs another number than the shipped one (a sure or an
    /// impossible roll, a round price) sets it here. The game never calls it; the next host fills every table
    /// afresh, so a change never outlives its test.
    /// </summary>
    internal static class TestSeam
    {
        public static void OreDropPercents(params float[] rates) => reinforceOreDropPercents = [.. rates];

        public static void ReinforceOdds(int level, float success, float destroy)
        {
            reinforceSuccessPercents = reinforceSuccessPercents.SetItem(level, success);
            reinforceDestroyPercents = reinforceDestroyPercents.SetItem(level, destroy);
        }

        public static void Veins(int? maxOresPerVein = null, float? minePercent = null)
        {
            if (maxOresPerVein is { } n) maxCreateOreNum = n;
            if (minePercent is { } p) createMinePercent = p;
        }

        /// <summary>Gives ore <paramref name="index"/> another price or vein chance; the rest of it stays.</summary>
        public static void Ore(int index, int? price = null, float? createPercent = null) =>
            ores = ores.SetItem(index, ores[index].With(price ?? ores[index].price, createPercent ?? ores[index].createPercent));

        /// <summary>Every ore's vein chance at once.</summary>
        public static void OreChances(float createPercent)
        {
            for (int i = 0; i < ores.Length; i++) Ore(i, createPercent: createPercent);
        }

        /// <summary>Puts a clip in sound effect slot <paramref name="index"/>, filling the slots before it with silence.</summary>
        public static void SoundEffect(int index, AudioClip clip)
        {
            var clips = SEs.ToList();
            while (clips.Count <= index) clips.Add(new AudioClip("se", new float[10], 8000));
            clips[index] = clip;
            SEs = [.. clips];
        }
    }
}
