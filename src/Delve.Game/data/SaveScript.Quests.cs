namespace Delve;

// The four daily quests: drawing them and telling whether one can be cashed in.
public sealed partial class SaveScript
{
    /// <summary>
    /// Draws four new quests and clears their progress and taken rewards: slots 0 and 2 two different easy
    /// quests, slots 1 and 3 two different hard ones, each from a level no higher than the best pickaxe owned.
    /// </summary>
    public static void SetQuast()
    {
        var d = saveData;
        d.pickLevel = 0;
        for (int i = pickNum - 1; i >= 0; i--)
            if (i < d.hasPicks.Length && d.hasPicks[i]) { d.pickLevel = i; break; }

        for (int slot = 0; slot < hasQuastNum; slot++)
        {
            d.quastGoals[slot] = 0;
            d.quastSuccesses[slot] = false;
        }

        int top = d.pickLevel;
        d.quastLevels[0] = GameRandom.Range(0, top);
        d.quastLevels[1] = GameRandom.Range(0, top);
        d.quastLists[0] = GameRandom.Range(0, Half(d.quastLevels[0]) - 1);
        d.quastLists[1] = GameRandom.Range(Half(d.quastLevels[1]), quastNums[d.quastLevels[1]] - 1);

        do
        {
            d.quastLevels[2] = GameRandom.Range(0, top);
            d.quastLists[2] = GameRandom.Range(0, Half(d.quastLevels[2]) - 1);
        } while (d.quastLevels[2] == d.quastLevels[0] && d.quastLists[2] == d.quastLists[0]);

        do
        {
            d.quastLevels[3] = GameRandom.Range(0, top);
            d.quastLists[3] = GameRandom.Range(Half(d.quastLevels[3]), quastNums[d.quastLevels[3]] - 1);
        } while (d.quastLevels[3] == d.quastLevels[1] && d.quastLists[3] == d.quastLists[1]);
    }

    private static int Half(int level) => quastNums[level] / 2;

    /// <summary>True when some slot's quest is done and its reward not yet taken.</summary>
    public static bool CheckQuast()
    {
        var d = saveData;
        for (int slot = 0; slot < hasQuastNum; slot++)
        {
            var q = QuestOf(slot);
            if (q != null && !d.quastSuccesses[slot] && d.quastGoals[slot] >= q.goal) return true;
        }
        return false;
    }

    /// <summary>The quest held in a slot, or null when the slot names none of the table.</summary>
    public static Quast? QuestOf(int slot)
    {
        var d = saveData;
        if (d == null || slot < 0 || slot >= d.quastLevels.Length) return null;
        int level = d.quastLevels[slot], k = d.quastLists[slot];
        if (level < 0 || level >= quasts.Length || k < 0 || k >= quasts[level].Length) return null;
        return quasts[level][k];
    }
}
