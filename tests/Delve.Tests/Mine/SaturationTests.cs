namespace Delve.Tests.Mine;

/// <summary>
/// Counts at the top of their type take one more pickup in play: they stay at the top instead of turning
/// negative, and the save written then reads back without a repair.
/// </summary>
public class SaturationTests
{
    private static SaveData Save => GameData.saveData;

    [Fact]
    public void Pickups_at_the_largest_counts_stay_there_and_the_save_needs_no_repair()
    {
        using var a = RunArena.Start(d =>
        {
            d.hasItemNums[2] = int.MaxValue;
            d.hasReinforceOre = int.MaxValue;
            d.exp = int.MaxValue - 2; // a box gives five
        });
        Tally.Lifetime.oresByGrade[GameData.ores[2].quality] = long.MaxValue;
        Tally.Lifetime.stonesFound = long.MaxValue;
        Tally.Lifetime.expFound = long.MaxValue - 1;

        a.Place<OrePiece>(a.Map.orePrefab!, 0, -1, j =>
        {
            j.oreIndex = 2;
            j.sprite.Sprite = GameData.ores[2].sprite;
            j.touchTime = 0.1f;
        });
        a.Place<ReinforceOre>(a.Map.reinforcePrefab!, 0.3f);
        a.Driver.StepSeconds(0.7);
        Assert.Equal(int.MaxValue, Save.hasItemNums[2]);
        Assert.Equal(int.MaxValue, Save.hasReinforceOre);
        Assert.Equal(long.MaxValue, Tally.Lifetime.oresByGrade[GameData.ores[2].quality]);
        Assert.Equal(long.MaxValue, Tally.Lifetime.stonesFound);

        var box = a.Place<BoxObject>(a.Map.boxPrefab!, 3, -1, b => b.boxType = 0);
        a.Driver.Step();
        a.Teleport(3, -1.05f);
        a.Driver.StepSeconds(0.2);
        Assert.Null(box.detectCol); // opened
        Assert.Equal(int.MaxValue, Save.exp);
        Assert.Equal(long.MaxValue, Tally.Lifetime.expFound);

        // What the game wrote is inside every range the start-up repair allows.
        GameData.SaveData();
        var written = SaveFile.Parse(File.ReadAllBytes(Path.Combine(a.DataPath, SaveFile.FileName)))!;
        Assert.Empty(SaveRanges.Normalize(written));
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (written.hasItemNums[2], written.hasReinforceOre, written.exp));
        var stats = StatsFile.Parse(File.ReadAllBytes(Path.Combine(a.DataPath, StatsFile.FileName)))!;
        Assert.Equal((long.MaxValue, long.MaxValue), (stats.stonesFound, stats.expFound));
    }

    [Theory]
    [InlineData(long.MaxValue - 5, 10, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(100, 23, 123)]
    [InlineData(long.MinValue + 1, -5, long.MinValue)]
    public void Gold_and_lifetime_sums_stop_at_the_ends_of_64_bits(long count, long more, long expected) =>
        Assert.Equal(expected, Saturating.Add(count, more));
}
