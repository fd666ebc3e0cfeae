/*
 * Checks the four quest slots of the save record: how GameData.SetQuest draws them, when
 * GameData.CheckQuest reports a reward to take, and which QuestProgress events raise a slot's
 * count. A slot is a level plus an index within that level, with its count and its reward flag
 * kept in parallel arrays. The tests start a game first and then work on the static
 * GameData.saveData. Hold puts chosen quests into the slots, and Count turns a counter name from a
 * data row into the matching event.
 */
namespace Delve.Tests.Data;

public class QuestTests
{
    [Theory]
    [InlineData(new[] { true, false, false, false, false }, 0)]
    [InlineData(new[] { true, true, true, false, false }, 2)]
    [InlineData(new[] { false, false, false, true, false }, 3)] // a destroyed wooden pickaxe does not matter
    [InlineData(new[] { true, true, true, true, true }, 4)]
    [InlineData(new[] { false, false, false, false, false }, 0)]
    public void Drawn_quests_are_two_different_easy_and_two_different_hard_ones_up_to_the_best_pickaxe(bool[] picks, int best)
    {
        // Collects the distinct draws over all 12 seeds of 150 draws each, so the check after the
        // loops can tell whether a quest is never drawn.
        var seen = new HashSet<(int slot, int level, int k)>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var game = TestGame.Start(seed);
            var d = GameData.saveData;
            d.hasPicks = picks;
            for (int draw = 0; draw < 150; draw++)
            {
                // Finished counts and taken rewards go in before each draw, so the zeros and
                // falses below can only come from SetQuest.
                d.questGoals = [5, 5, 5, 5];
                d.questSuccesses = [true, true, true, true];
                GameData.SetQuest();
                // The level is the highest owned index, not the number owned: owning only index 3
                // gives 3, and owning none gives 0.
                Assert.Equal(best, d.pickLevel);
                Assert.Equal([0, 0, 0, 0], d.questGoals);
                Assert.All(d.questSuccesses, Assert.False);
                for (int slot = 0; slot < 4; slot++)
                {
                    int level = d.questLevels[slot], k = d.questLists[slot], half = GameData.questNums[level] / 2;
                    Assert.InRange(level, 0, best);
                    // Even slots draw from the lower half of a level's indexes and odd slots from
                    // the upper half. With six quests in a level that is 0..2 and 3..5.
                    if (slot % 2 == 0) Assert.InRange(k, 0, half - 1);
                    else Assert.InRange(k, half, GameData.questNums[level] - 1);
                    seen.Add((slot, level, k));
                }
                // Only slots sharing a half can collide, so two comparisons cover all four. The
                // pair is compared because the same index at another level is another quest.
                Assert.NotEqual((d.questLevels[0], d.questLists[0]), (d.questLevels[2], d.questLists[2]));
                Assert.NotEqual((d.questLevels[1], d.questLists[1]), (d.questLevels[3], d.questLists[3]));
            }
        }
        // Every quest the slot may hold does turn up.
        int possible = 0;
        for (int level = 0; level <= best; level++) possible += GameData.questNums[level];
        // Each quest lies in one half, and two slots draw from that half, hence twice the number
        // of quests.
        Assert.Equal(possible * 2, seen.Count);
    }

    /// <summary>
    /// Needs at least four entries, since the loop reads slots 0 to 3 whatever was passed.
    /// </summary>
    private static void Hold(params (int level, int k)[] slots)
    {
        var d = GameData.saveData;
        for (int i = 0; i < 4; i++)
        {
            d.questLevels[i] = slots[i].level;
            d.questLists[i] = slots[i].k;
            d.questGoals[i] = 0;
            d.questSuccesses[i] = false;
        }
    }

    [Fact]
    public void A_reward_can_be_taken_only_from_a_finished_slot_whose_reward_was_not_taken()
    {
        using var game = TestGame.Start();
        var d = GameData.saveData;
        Hold((0, 0), (0, 4), (1, 2), (2, 7));
        Assert.False(GameData.CheckQuest());
        d.questGoals[3] = 5;                   // 5 of 6 stones
        Assert.False(GameData.CheckQuest());
        d.questGoals[3] = 6;
        Assert.True(GameData.CheckQuest());
        d.questSuccesses[3] = true;
        Assert.False(GameData.CheckQuest());
        d.questGoals = [30, 20, 1, 6];
        d.questSuccesses = [true, true, true, true];
        Assert.False(GameData.CheckQuest()); // every reward taken, whatever the counts say
        // Slot 1 holds the quest (0, 4), whose goal is 20, so its count of 20 is enough once its
        // flag is cleared.
        d.questSuccesses[1] = false;
        Assert.True(GameData.CheckQuest());
    }

    public static TheoryData<string, Action, int[]> Events => new()
    {
        // Slots hold: ores of level 0 (k 3), ores of level 2 (k 4), ores of level 4 (k 0), stones of level 1 (k 3).
        { "a grade-0 ore", () => QuestProgress.OreBroken(0), [1, 0, 1, 0] },
        { "a grade-2 ore", () => QuestProgress.OreBroken(2), [1, 1, 1, 0] },
        { "a stone picked up", QuestProgress.ReinforceOrePicked, [0, 0, 0, 1] },
        { "a monster", () => QuestProgress.MonsterStomped(4), [0, 0, 0, 0] },
        { "a box", () => QuestProgress.BoxOpened(4), [0, 0, 0, 0] },
    };

    /// <summary>
    /// The rows carry delegates that run only at happen(), after the game has started and the slots
    /// are filled, so they act on this game's record.
    /// </summary>
    [Theory, MemberData(nameof(Events))]
    public void Each_event_counts_for_the_quests_of_its_kind_and_grade(string name, Action happen, int[] counts)
    {
        using var game = TestGame.Start();
        GameData.saveData.isTutorial = false;
        Hold((0, 3), (2, 4), (4, 0), (1, 3));
        happen();
        Assert.True(counts.SequenceEqual(GameData.saveData.questGoals), name);
    }

    [Theory]
    // level, index, which counter, value, counted
    [InlineData(0, 1, "monster", 0, true)]
    [InlineData(0, 4, "monster", 0, true)]
    [InlineData(3, 5, "monster", 2, false)]
    [InlineData(3, 5, "monster", 3, true)]
    [InlineData(4, 1, "monster", 0, true)]   // level 4 counts every type
    [InlineData(0, 2, "box", 0, true)]
    [InlineData(0, 5, "box", 1, true)]
    [InlineData(2, 6, "box", 1, false)]
    [InlineData(4, 6, "box", 0, true)]
    [InlineData(1, 7, "stone", 0, true)]
    [InlineData(0, 3, "stone", 0, false)]    // level 0's index 3 is an ore quest
    [InlineData(1, 0, "ore", 0, false)]
    [InlineData(1, 4, "ore", 1, true)]
    [InlineData(0, 4, "ore", 0, false)]      // level 0's index 4 is a monster quest
    public void The_matching_rules(int level, int k, string counter, int value, bool counted)
    {
        using var game = TestGame.Start();
        GameData.saveData.isTutorial = false;
        // The same quest fills all four slots, so reading slot 0 alone is enough.
        Hold((level, k), (level, k), (level, k), (level, k));
        Count(counter, value);
        Assert.Equal(counted ? 1 : 0, GameData.saveData.questGoals[0]);
    }

    /// <summary>
    /// The value is ignored for stones, and a name other than the three cases also counts as a
    /// stone.
    /// </summary>
    private static void Count(string counter, int value)
    {
        switch (counter)
        {
            case "ore": QuestProgress.OreBroken(value); break;
            case "monster": QuestProgress.MonsterStomped(value); break;
            case "box": QuestProgress.BoxOpened(value); break;
            default: QuestProgress.ReinforceOrePicked(); break;
        }
    }

    [Fact]
    public void Counts_stop_at_the_goal_and_ores_and_monsters_do_not_count_in_the_tutorial()
    {
        using var game = TestGame.Start();
        var d = GameData.saveData;
        // In slot order: a box, a monster, a stone and an ore quest.
        Hold((0, 2), (0, 4), (1, 3), (0, 0));
        Assert.True(d.isTutorial);
        QuestProgress.OreBroken(4);
        QuestProgress.MonsterStomped(4);
        QuestProgress.BoxOpened(0);
        QuestProgress.ReinforceOrePicked();
        Assert.Equal([1, 0, 1, 0], d.questGoals); // boxes and stones count in the tutorial too

        d.isTutorial = false;
        // Fifty rounds overshoot the monster goal of 20 and the ore goal of 30, while the box
        // count already stands at its goal of 1.
        for (int i = 0; i < 50; i++)
        {
            QuestProgress.BoxOpened(0);
            QuestProgress.MonsterStomped(0);
            QuestProgress.OreBroken(0);
        }
        Assert.Equal([1, 20, 1, 30], d.questGoals);
        d.questSuccesses[1] = true; // taking the reward does not restart the count
        QuestProgress.MonsterStomped(0);
        Assert.Equal(20, d.questGoals[1]);
    }
}
