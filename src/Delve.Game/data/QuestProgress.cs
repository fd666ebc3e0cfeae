namespace Delve;

/// <summary>
/// Counts mine events toward the four held quests: each event adds 1 to every slot whose quest is of its kind
/// and whose condition holds, never past the quest's goal. Taken rewards play no part in the count.
/// </summary>
public static class QuestProgress
{
    /// <summary>An ore block of the grade was broken (not counted during the tutorial).</summary>
    public static void OreBroken(int grade)
    {
        if (GameData.saveData is not { isTutorial: false }) return;
        Count(static (level, k, grade) => (k == 0 || (level >= 1 && k == 4) || (level == 0 && k == 3)) && (grade >= level || level == 4), grade);
    }

    /// <summary>A monster of the type was stomped (not counted during the tutorial).</summary>
    public static void MonsterStomped(int type)
    {
        if (GameData.saveData is not { isTutorial: false }) return;
        Count(static (level, k, type) => (k == 1 || (level >= 1 && k == 5) || (level == 0 && k == 4)) && (type >= level || level == 4), type);
    }

    /// <summary>A dungeon box of the type was opened.</summary>
    public static void BoxOpened(int type)
    {
        if (GameData.saveData is null) return;
        Count(static (level, k, type) => (k == 2 || (level >= 1 && k == 6) || (level == 0 && k == 5)) && (type >= level || level == 4), type);
    }

    /// <summary>A reinforcement stone was picked up in the mine (roulette and quest stones do not count).</summary>
    public static void ReinforceOrePicked()
    {
        if (GameData.saveData is null) return;
        Count(static (level, k, _) => level >= 1 && (k == 3 || k == 7), 0);
    }

    private static void Count(Func<int, int, int, bool> matches, int value)
    {
        var d = GameData.saveData!;
        for (int slot = 0; slot < GameData.hasQuestNum; slot++)
        {
            var quest = GameData.QuestOf(slot);
            if (quest == null || !matches(quest.level, quest.list, value)) continue;
            if (d.questGoals[slot] < quest.goal) d.questGoals[slot]++;
        }
    }
}
