using System.Text;
using Delve.Tests.Mine;

namespace Delve.Tests.Stats;

/// <summary>"stats.json": counted as things happen, written with the save, read key by key, and never a danger to the save.</summary>
public class StatsFileTests
{
    private static string StatsPath(GameHarness g) => Path.Combine(g.DataPath, StatsFile.FileName);

    private static OrePiece Ore(RunArena a, int oreIndex, float x) =>
        a.Place<OrePiece>(a.Map.orePrefab!, x, -1, j =>
        {
            j.oreIndex = oreIndex;
            j.sprite.Sprite = GameData.ores[oreIndex].sprite;
            j.touchTime = 0;
        });

    /// <summary>Strikes a cell until it breaks, each blow's wait skipped.</summary>
    private static void BreakOut(MineGame g, Vector3Int cell)
    {
        for (int blow = 0; blow < 5; blow++)
        {
            var routine = g.Dig.BreakBlock(cell);
            Assert.True(routine.MoveNext());
            g.Dig.isBreakBlock = false;
        }
    }

    /// <summary>The lobby button of the mine, and the director's switch to the lobby run to its end.</summary>
    internal static void BackToLobby(GameHarness g)
    {
        // The harness loaded the mine itself; the director learns where it is.
        g.Driver.Get<SceneDirector>().currentSceneIndex = g.Host.Scenes.ActiveIndex;
        SceneDirector.Request(SceneRequest.LeaveRun);
        for (int frames = 0; g.Host.Scenes.ActiveIndex != SceneIndex.Lobby && frames < 600; frames++) g.Driver.Step();
        Assert.Equal(SceneIndex.Lobby, g.Host.Scenes.ActiveIndex);
        g.Driver.StepSeconds(2.5); // the curtain opens

    }

    /// <summary>
    /// A scripted trip: two coal and an emerald, a stone, a stomp, a box and a broken block. The trip and the
    /// lifetime totals both hold them, and leaving for the lobby writes them down beside the save.
    /// </summary>
    internal static RunArena ScriptedTrip(Action<SaveData>? setup = null)
    {
        var a = RunArena.Start(setup);
        Ore(a, 0, 0.2f);
        Ore(a, 0, -0.2f);
        Ore(a, 3, 0.1f);
        a.Place<ReinforceOre>(a.Map.reinforcePrefab!, 0.1f).touchTime = 0;
        a.Driver.StepSeconds(0.5);
        a.Driver.Get<PlayerFoot>().Stomped(0);
        // Far from the miner, so nothing it spills is picked up.
        var box = a.Place<BoxObject>(a.Map.boxPrefab!, 7, -1, b => b.boxType = 0);
        a.Driver.Step();
        box.Open();
        a.Block(2, -1);
        BreakOut(a, new Vector3Int(2, -1, 0));
        a.Driver.StepSeconds(0.5);
        return a;
    }

    [Fact]
    public void A_trip_is_counted_as_it_happens_and_written_with_the_save_when_the_miner_leaves()
    {
        using var a = ScriptedTrip();
        var trip = Tally.Trip!;
        Assert.Equal((2, 1, 1, 1, 1, 1), (trip.ores[0], trip.ores[3], trip.stones, trip.slimesStomped, trip.boxesOpened, trip.blocksBroken));
        Assert.Equal(1 + BoxObject.OpenExp, trip.exp);
        Assert.Equal(trip.ores, a.Player.ores);
        Assert.InRange(trip.seconds, 1.4, 1.6); // the hall's start-up, then the three waits above

        BackToLobby(a);

        var onDisk = StatsFile.Parse(File.ReadAllBytes(StatsPath(a)))!;
        Assert.Equal(new long[] { 2, 1, 0, 0, 0 }, onDisk.oresByGrade);
        Assert.Equal((1L, 1L, 1L, 1L, 1L, 6L), (onDisk.stonesFound, onDisk.slimesStomped, onDisk.boxesOpened, onDisk.blocksBroken, onDisk.trips, onDisk.expFound));
        Assert.InRange(onDisk.secondsUnderground, 1.0, 3.0);
        // The save's own file holds none of it.
        Assert.DoesNotContain("blocksBroken", File.ReadAllText(Path.Combine(a.DataPath, SaveFile.FileName)));
    }

    [Fact]
    public void Closing_the_window_mid_run_keeps_what_the_trip_counted()
    {
        using var a = ScriptedTrip();
        a.Restart();
        var s = Tally.Lifetime;
        Assert.Equal((3L, 1L, 1L, 1L), (s.TotalOres, s.slimesStomped, s.boxesOpened, s.blocksBroken));
        Assert.Null(Tally.Trip); // the cut-off trip is not shown as a summary later
    }

    [Fact]
    public void The_deepest_row_follows_the_miners_cell()
    {
        using var g = MineGame.Start(seed: 3);
        for (int y = -1; y >= -9; y--) g.Map.blockTileMap.SetTile(0, y, null);
        g.Teleport(0, -9);
        g.Driver.StepSeconds(0.2);
        g.Teleport(0, -3);
        g.Driver.StepSeconds(0.2);
        Assert.Equal(9, Tally.Trip!.deepestDepth);
        Assert.Equal(9, Tally.Lifetime.deepestDepth);
    }

    [Fact]
    public void The_tutorial_mine_counts_nothing()
    {
        using var t = TutorialGame.Start();
        t.Driver.StepSeconds(1);
        t.Driver.Get<PlayerFoot>().Stomped(0);
        Assert.Null(Tally.Trip);
        Assert.Equal(0, Tally.Lifetime.slimesStomped);
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "cut short", "{\"blocksBroken\": 30, " },
        { "an array", "[1, 2, 3]" },
        { "empty", "" },
        { "binary", "\u0000\u0001\u0002garbage" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_stats_file_gives_an_empty_record_keeps_the_copy_aside_and_leaves_the_save_untouched(string what, string content)
    {
        using var folder = new Delve.Tests.Data.SaveGame.Folder();
        using (new Delve.Tests.Data.SaveGame(folder.Path, Delve.Tests.Data.SaveGame.Noon))
        {
            GameData.saveData.gold = 12345;
            Tally.Lifetime.blocksBroken = 77;
            GameData.SaveData();
        }
        var stats = Path.Combine(folder.Path, StatsFile.FileName);
        Assert.Equal(77, StatsFile.Parse(File.ReadAllBytes(stats))!.blocksBroken);
        File.Delete(stats + ".bak");
        File.WriteAllText(stats, content, new UTF8Encoding(false));
        var save = File.ReadAllBytes(folder.Save);

        using var g = new Delve.Tests.Data.SaveGame(folder.Path, Delve.Tests.Data.SaveGame.Noon);
        g.Driver.Step(3);
        Assert.True(g.IsShown("GameDoor"), what);
        Assert.Equal(0, Tally.Lifetime.blocksBroken);
        Assert.Equal(12345, GameData.saveData.gold);
        Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
        Assert.Null(GameData.LoadNotice);
        Assert.Equal(save, File.ReadAllBytes(folder.Save));
        Assert.Contains(Directory.GetFiles(folder.Path), f => Path.GetFileName(f).StartsWith(StatsFile.FileName + ".corrupt-"));

        // The next save writes a whole record again.
        Tally.Lifetime.slimesStomped = 2;
        GameData.SaveData();
        Assert.Equal(2, StatsFile.Parse(File.ReadAllBytes(stats))!.slimesStomped);
    }

    [Fact]
    public void A_bad_value_starts_from_zero_alone()
    {
        var s = StatsFile.Parse(Encoding.UTF8.GetBytes("""
            { "oresByGrade": [4, -1, "x", 2, 1], "blocksBroken": "lots", "slimesStomped": 9, "secondsUnderground": 61.5,
              "deepestDepth": 1e30, "goldEarned": 5000000000, "unknown": true }
            """))!;
        Assert.Equal(new long[] { 4, 0, 0, 2, 1 }, s.oresByGrade);
        Assert.Equal((0L, 9L, 61.5, 0, 5000000000L), (s.blocksBroken, s.slimesStomped, s.secondsUnderground, s.deepestDepth, s.goldEarned));
        // Written and read back, a record is the same record.
        var back = StatsFile.Parse(StatsFile.Serialize(s))!;
        Assert.Equal(StatsFile.Serialize(s), StatsFile.Serialize(back));
    }
}
