using System.Text;

namespace Delve.Tests.Data;

/// <summary>
/// A save that reads but is not whole (a member missing, or one this game never writes): it is a damaged
/// save, the whole backup is used and kept, and only when no copy is whole does the part that is there load.
/// </summary>
public class PartialSaveTests
{
    /// <summary>Plays a session that saves twice: the file and its backup both hold every member.</summary>
    private static byte[] TwoGoodSaves(SaveGame.Folder folder)
    {
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        var d = SaveGame.Data;
        d.gold = 1000; d.exp = 77; d.ticketNum = 1; d.hasItemNums[3] = 7; d.hasPicks[2] = true; d.pickLevel = 2;
        d.hasReinforceOre = 40; d.pick1Upgrades = 5; d.questGoals[1] = 1; d.pickReinforces[0] = 3;
        GameData.SaveData();
        GameData.SaveData();
        return File.ReadAllBytes(folder.Save);
    }

    private static string Renamed(string json, string from, string to) => json.Replace($"\"{from}\":", $"\"{to}\":");

    private static string Deleted(string json, string member)
    {
        var o = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        Assert.True(o.Remove(member));
        return o.ToJsonString();
    }

    /// <summary>Damage to one member's name, and the field whose value it would otherwise have reset.</summary>
    public static TheoryData<string, string> NameDamages => new()
    {
        { "renamed", "gold" },
        { "renamed", "hasItemNums" },
        { "one byte changed", "exp" },
        { "one byte changed", "hasPicks" },
        { "not UTF-8", "pickLevel" },
        { "not UTF-8", "quastGoals" },
        { "case changed", "hasReinforceOre" },
        { "case changed", "ticketNum" },
        { "deleted", "pick1Upgrades" },
        { "deleted", "pickReinforces" },
    };

    private static byte[] Damage(byte[] good, string how, string member)
    {
        string json = Encoding.UTF8.GetString(good);
        string damaged = how switch
        {
            "renamed" => Renamed(json, member, member[0] + "q" + member[2..]),
            "one byte changed" => Renamed(json, member, member[..^1] + (char)(member[^1] + 1)),
            "case changed" => Renamed(json, member, char.ToUpperInvariant(member[0]) + member[1..]),
            "deleted" => Deleted(json, member),
            "not UTF-8" => null!,
            _ => throw new ArgumentException(how),
        };
        if (how != "not UTF-8") return Encoding.UTF8.GetBytes(damaged);
        // One byte 0xFF in the middle of the name.
        var bytes = good.ToList();
        int at = Encoding.UTF8.GetString(good).IndexOf($"\"{member}\":", StringComparison.Ordinal) + 2;
        bytes[at] = 0xFF;
        return bytes.ToArray();
    }

    [Theory, MemberData(nameof(NameDamages))]
    public void A_damaged_member_name_sets_the_save_aside_and_the_whole_backup_is_used_and_kept(string how, string member)
    {
        using var folder = new SaveGame.Folder();
        var good = TwoGoodSaves(folder);
        var damaged = Damage(good, how, member);
        File.WriteAllBytes(folder.Save, damaged);

        using (var game = new SaveGame(folder.Path, SaveGame.Noon))
        {
            Assert.Equal(SaveLoadOutcome.RestoredFromBackup, GameData.LoadOutcome);
            Assert.Equal("저장 파일이 손상되어 백업에서 복구했습니다.", GameData.LoadNotice);
            var d = SaveGame.Data;
            Assert.Equal((1000L, 77, 1, 7, true, 2), (d.gold, d.exp, d.ticketNum, d.hasItemNums[3], d.hasPicks[2], d.pickLevel));
            Assert.Equal((40, 5, 1, 3), (d.hasReinforceOre, d.pick1Upgrades, d.questGoals[1], d.pickReinforces[0]));
            Assert.Contains("is only part of a save", game.LogText);
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(folder.Corrupt)));

            // Two saves later the backup still holds the player's progress.
            GameData.SaveData();
            GameData.SaveData();
        }
        var backup = SaveFile.Parse(File.ReadAllBytes(folder.Backup))!;
        Assert.Equal((1000L, 77, 40), (backup.gold, backup.exp, backup.hasReinforceOre));
        Assert.Null(SaveFile.NotWhole(File.ReadAllBytes(folder.Backup)));
    }

    [Fact]
    public void With_no_whole_copy_the_part_there_loads_with_the_notice_and_a_line_naming_the_members()
    {
        using var folder = new SaveGame.Folder();
        var good = TwoGoodSaves(folder);
        var partial = Damage(good, "renamed", "gold");
        File.WriteAllBytes(folder.Save, partial);
        File.Delete(folder.Backup);

        using (var game = new SaveGame(folder.Path, SaveGame.Noon))
        {
            Assert.Equal(SaveLoadOutcome.LoadedPartial, GameData.LoadOutcome);
            Assert.Equal("저장 파일 일부가 손상되어 읽을 수 있는 값만 불러왔습니다.", GameData.LoadNotice);
            Assert.Equal((0L, 77, 7), (SaveGame.Data.gold, SaveGame.Data.exp, SaveGame.Data.hasItemNums[3]));
            Assert.Contains("missing gold; unknown \"gqld\"", game.LogText);
            // The damaged file is kept, and the record as loaded is in place, whole.
            Assert.Equal(partial, File.ReadAllBytes(Assert.Single(folder.Corrupt)));
            Assert.Null(SaveFile.NotWhole(File.ReadAllBytes(folder.Save)));
        }

        // A kill before any save still finds the progress, now whole.
        using var again = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
        Assert.Equal(77, SaveGame.Data.exp);
    }

    [Fact]
    public void A_partial_save_with_a_partial_backup_loads_the_newer_and_keeps_both()
    {
        using var folder = new SaveGame.Folder();
        var good = TwoGoodSaves(folder);
        var save = Damage(good, "deleted", "exp");
        var backup = Damage(good, "case changed", "gold");
        File.WriteAllBytes(folder.Save, save);
        File.WriteAllBytes(folder.Backup, backup);

        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.Equal(SaveLoadOutcome.LoadedPartial, GameData.LoadOutcome);
        Assert.Equal((1000L, 0), (SaveGame.Data.gold, SaveGame.Data.exp));
        var kept = folder.Corrupt.Select(File.ReadAllBytes).ToList();
        Assert.Contains(kept, k => k.SequenceEqual(save));
        Assert.Contains(kept, k => k.SequenceEqual(backup));
    }
}
