/*
 * Checks how the map chooses where the next monster appears and how long it then holds back.
 * SetSpawnVecList gathers open cells, one per column; SetRandSpawnVec looks at the first and last
 * entries and stores an end lying beyond 14 units from the miner in randSpawnVec; CreateMonster
 * keeps isCreating set while it waits. Most tests edit the tiles or the list and call these steps
 * directly, and the last lets the running game go through them by itself.
 */
namespace Delve.Tests.Mine;

public class SpawnPointTests
{
    [Fact]
    public void At_the_start_only_the_pocket_is_open_and_no_monster_may_come()
    {
        using var g = MineGame.Start(seed: 41);
        g.Driver.StepSeconds(1);
        var m = g.Map;
        m.SetSpawnVecList();
        Assert.Equal([new(-1, -1, 0), new(0, -1, 0), new(1, -1, 0)], m.spawnVecList);
        // All three cells lie within 14 units of the miner, so there is no end to spawn from.
        Assert.False(m.SetRandSpawnVec());
        Assert.False(m.isCreating);
    }

    [Fact]
    public void A_column_gives_its_lowest_open_cell()
    {
        using var g = MineGame.Start(seed: 43);
        g.Driver.StepSeconds(1);
        var m = g.Map;
        // Only brokenTileMap is written: a tile there is enough for a cell to be listed as open.
        m.brokenTileMap.SetTile(5, -3, m.brokenTiles[0]);
        m.brokenTileMap.SetTile(5, -7, m.brokenTiles[0]);
        m.brokenTileMap.SetTile(5, -12, m.brokenTiles[0]); // below the window's rows: not seen
        m.SetSpawnVecList();
        Assert.Contains(new Vector3Int(5, -7, 0), m.spawnVecList);
        Assert.DoesNotContain(new Vector3Int(5, -3, 0), m.spawnVecList);
    }

    // Miner at x = 0.5; W = 14, so the band is -13.5 .. 14.5.
    [Theory]
    [InlineData(-10, 10, false, 99)]       // all within the band
    [InlineData(-14, 10, true, -14)]       // only the first outside
    [InlineData(-10, 15, true, 15)]        // only the last outside
    [InlineData(-13, 16, true, 16)]
    public void The_next_monster_comes_from_an_end_outside_the_band(int first, int last, bool answer, int chosenX)
    {
        using var g = MineGame.Start(seed: 45);
        var m = g.Map;
        g.Teleport(0.5f, -1);
        // The 99 is a marker: a refusal must leave the earlier choice untouched, which the first
        // row expects.
        m.randSpawnVec = new Vector3Int(99, 0, 0);
        m.spawnVecList.Clear();
        // Order matters, since the first entry stands for the left end and the last for the right.
        // With -14 and 10, only -14 is past its limit of -13.5, so it is chosen.
        m.spawnVecList.Add(new Vector3Int(first, -2, 0));
        m.spawnVecList.Add(new Vector3Int(last, -3, 0));
        Assert.Equal(answer, m.SetRandSpawnVec());
        Assert.Equal(chosenX, m.randSpawnVec.X);
    }

    [Fact]
    public void With_both_ends_outside_either_may_be_chosen_and_an_end_on_the_line_keeps_the_last_choice()
    {
        using var g = MineGame.Start(seed: 47);
        var m = g.Map;
        g.Teleport(0, -1);
        m.spawnVecList.Clear();
        m.spawnVecList.Add(new Vector3Int(-20, -2, 0));
        m.spawnVecList.Add(new Vector3Int(20, -2, 0));
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            Assert.True(m.SetRandSpawnVec());
            seen.Add(m.randSpawnVec.X);
        }
        Assert.Equal([-20, 20], seen.Order());

        m.randSpawnVec = new Vector3Int(7, 7, 0);
        // The answer counts an end on the line as outside, but the choice needs one strictly
        // beyond it. At -14 the call therefore returns true and randSpawnVec keeps its marker (7,
        // 7).
        m.spawnVecList[0] = new Vector3Int(-14, -2, 0); // exactly on px - W
        m.spawnVecList[1] = new Vector3Int(3, -2, 0);
        Assert.True(m.SetRandSpawnVec());
        Assert.Equal(new Vector3Int(7, 7, 0), m.randSpawnVec);
    }

    [Fact]
    public void A_spawn_on_row_minus_20_holds_the_next_one_back_15_to_20_seconds()
    {
        using var g = MineGame.Start(seed: 49);
        var m = g.Map;
        m.randSpawnVec = new Vector3Int(0, -20, 0);
        m.StartCoroutine(m.CreateMonster());
        Assert.True(m.isCreating);
        // Checks both limits of the wait: 14.9 s is just under 15, and 14.9 + 5.2 = 20.1 s is just
        // over 20.
        g.Driver.StepSeconds(14.9);
        Assert.True(m.isCreating);
        g.Driver.StepSeconds(5.2);
        Assert.False(m.isCreating);
    }

    [Fact]
    public void An_open_cell_beyond_the_band_starts_the_spawn_routine_once()
    {
        using var g = MineGame.Start(seed: 51);
        var m = g.Map;
        g.Driver.StepSeconds(1);
        Assert.False(m.isCreating);
        m.brokenTileMap.SetTile(16, -6, m.brokenTiles[0]);
        m.blockTileMap.SetTile(16, -6, null);
        // Without gravity the miner stays where he is put. At x = 1 the band ends at 15, so the
        // cell at 16 is outside while the pocket's left end at -1 is inside, leaving one possible
        // choice.
        g.Player.rigidbody.GravityScale = 0;
        g.Teleport(1, -1);
        g.Driver.Step(2);
        Assert.True(m.isCreating);
        Assert.Equal(new Vector3Int(16, -6, 0), m.randSpawnVec);
    }
}
