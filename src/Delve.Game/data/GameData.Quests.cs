namespace Delve;

// The four daily quests: drawing them and telling whether one can be cashed in.
public sealed partial class GameData
{
    /// <summary>
    /// Draws four new quests and clears their progress and taken rewards: slots 0 and 2 two different easy
    /// quests, slots 1 and 3 two different hard ones, each from a level no higher than the best pickaxe owned.
    /// </summary>
    public static void SetQuest()
    {
        var d = saveData;
        d.pickLevel = 0;
        for (int i = pickNum - 1; i >= 0; i--)
            if (i < d.hasPicks.Length && d.hasPicks[i]) { d.pickLevel = i; break; }

        for (int slot = 0; slot < hasQuestNum; slot++)
        {
            d.questGoals[slot] = 0;
            d.questSuccesses[slot] = false;
        }

        int top = d.pickLevel;
        d.questLevels[0] = GameRandom.Range(0, top);
        d.questLevels[1] = GameRandom.Range(0, top);
        d.questLists[0] = GameRandom.Range(0, Half(d.questLevels[0]) - 1);
        d.questLists[1] = GameRandom.Range(Half(d.questLevels[1]), questNums[d.questLevels[1]] - 1);

        do
        {
            d.questLevels[2] = GameRandom.Range(0, top);
            d.questLists[2] = GameRandom.Range(0, Half(d.questLevels[2]) - 1);
        } while (d.questLevels[2] == d.questLevels[0] && d.questLists[2] == d.questLists[0]);

        do
        {
            d.questLevels[3] = GameRandom.Range(0, top);
            d.questLists[3] = GameRandom.Range(Half(d.questLevels[3]), questNums[d.questLevels[3]] - 1);
        } while (d.questLevels[3] == d.questLevels[1] && d.questLists[3] == d.questLists[1]);
    }

    private static int Half(int level) => questNums[level] / 2;

    /// <summary>True when some slot's quest is done and its reward not yet taken.</summary>
    public static bool CheckQuest()
    {
        var d = saveData;
        for (int slot = 0; slot < hasQuestNum; slot++)
        {
            var q = QuestOf(slot);
            if (q != null && !d.questSuccesses[slot] && d.questGoals[slot] >= q.goal) return true;
        }
        return false;
    }

    /// <summary>The quest held in a slot, or null when the slot names none of the table.</summary>
    public static Quest? QuestOf(int slot)
    {
        var d = saveData;
        if (d == null || slot < 0 || slot >= d.questLevels.Length) return null;
        int level = d.questLevels[slot], k = d.questLists[slot];
        if (level < 0 || level >= quests.Length || k < 0 || k >= quests[level].Length) return null;
        return quests[level][k];
    }
}
