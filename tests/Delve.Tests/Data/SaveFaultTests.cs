/*
 * Lays broken, incomplete or odd bytes down as the save, its backup or its temporary file, starts
 * the game on that folder, and checks the loaded record, the reported outcome and the files left
 * behind. Constructing a SaveGame performs the load, so the files must be in place before it.
 * GameData and SaveGame.Data are static and describe the game started last, which is why one game
 * is disposed before the next starts in the same folder. The Damage table feeds the two theories
 * that differ only in whether the backup is still good.
 */
using System.Text;

namespace Delve.Tests.Data;

/// <summary>Damaged, odd and unwritable save files: progress is never lost to them.</summary>
public class SaveFaultTests
{
    /// <summary>
    /// The damaged contents by name. The rows name them rather than carry them: the test runner copies every
    /// row's arguments into each test case it reports, and the 1 MiB file made that copy dominate a run.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Damage = MakeDamage();

    private static Dictionary<string, byte[]> MakeDamage()
    {
        // Spaces between tokens are legal JSON, so only the size can get this content refused:
        // 1100 * 1024 is 1,126,400 bytes against the 1,048,576 of 1 MiB.
        var huge = new StringBuilder("{\"gold\":1");
        huge.Append(' ', 1100 * 1024).Append('}');
        return new()
        {
            { "empty", [] },
            { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x7B] },
            { "cut off", Encoding.UTF8.GetBytes("{\"gold\":123,\"exp\":4,\"ticketN") },
            { "a wrong type", Encoding.UTF8.GetBytes("{\"gold\":\"a lot\"}") },
            { "an array of the wrong type", Encoding.UTF8.GetBytes("{\"hasPicks\":[1,0]}") },
            { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "null", Encoding.UTF8.GetBytes("null") },
            { "an empty object", Encoding.UTF8.GetBytes("{}") },
            { "an object of none of the save's members", Encoding.UTF8.GetBytes("{\"score\":5,\"items\":[1,2]}") },
            { "larger than 1 MiB", Encoding.UTF8.GetBytes(huge.ToString()) },
        };
    }

    public static TheoryData<string> Damaged => new(Damage.Keys);

    /// <summary>Plays a first session that saves twice, so the file and its backup both hold a good save.</summary>
    private static (SaveData first, SaveData second) TwoSaves(SaveGame.Folder folder)
    {
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        SaveGame.Data.gold = 1000; SaveGame.Data.hasItemNums[3] = 7;
        GameData.SaveData();
        // Parsed back from the disk, because SaveGame.Data is the live record and its gold becomes
        // 2000 on the next line.
        var first = SaveFile.Parse(File.ReadAllBytes(folder.Save))!;
        SaveGame.Data.gold = 2000;
        // This save moves the one with 1000 gold into the backup and leaves 2000 in the file.
        GameData.SaveData();
        return (first, SaveFile.Parse(File.ReadAllBytes(folder.Save))!);
    }

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_save_is_set_aside_and_the_backup_loads(string name)
    {
        var damage = Damage[name];
        using var folder = new SaveGame.Folder();
        var (first, _) = TwoSaves(folder);
        var backupBytes = File.ReadAllBytes(folder.Backup);
        Assert.Equal(first.gold, SaveFile.Parse(backupBytes)!.gold); // the backup is the save before the last

        File.WriteAllBytes(folder.Save, damage);
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.True(GameData.LoadOutcome == SaveLoadOutcome.RestoredFromBackup, name);
        Assert.Equal("저장 파일이 손상되어 백업에서 복구했습니다.", GameData.LoadNotice);
        // The values of the first save come back; only the step from 1000 to 2000 gold is lost.
        Assert.Equal((1000L, 7), (SaveGame.Data.gold, SaveGame.Data.hasItemNums[3]));

        var aside = Assert.Single(folder.Corrupt);
        Assert.StartsWith("SaveData.json.corrupt-", Path.GetFileName(aside));
        // The bytes set aside must equal the damaged ones exactly, so nothing the player had is
        // rewritten on the way.
        Assert.Equal(damage, File.ReadAllBytes(aside));
        Assert.Equal(backupBytes, File.ReadAllBytes(folder.Save));   // put back in place...
        Assert.Equal(backupBytes, File.ReadAllBytes(folder.Backup)); // ...and the backup still holds it
        Assert.Contains("ERROR", game.LogText);

        // Ends this game before the third opens the same folder. The using declaration disposes it
        // once more when the test ends.
        game.Dispose();
        using var third = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome); // the next start finds the file again
    }

    [Theory, MemberData(nameof(Damaged))]
    public void With_every_copy_damaged_a_new_game_starts_and_the_damage_is_kept(string name)
    {
        var damage = Damage[name];
        using var folder = new SaveGame.Folder();
        TwoSaves(folder);
        File.WriteAllBytes(folder.Save, damage);
        File.WriteAllBytes(folder.Backup, damage);
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.True(GameData.LoadOutcome == SaveLoadOutcome.ResetAfterDamage, name);
        Assert.Equal("저장 파일이 손상되어 새 게임을 시작합니다.", GameData.LoadNotice);
        Assert.Equal(0, SaveGame.Data.gold);
        Assert.True(SaveGame.Data.isTutorial);
        // One copy is kept for the save and one for the backup, both with the same bytes and so
        // told apart only by name.
        Assert.Equal(2, folder.Corrupt.Length);
        Assert.All(folder.Corrupt, f => Assert.Equal(damage, File.ReadAllBytes(f)));
        Assert.Equal(0, SaveFile.Parse(File.ReadAllBytes(folder.Save))!.gold); // the new game is on disk at once
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_keep_their_own_names()
    {
        using var folder = new SaveGame.Folder();
        // The clock reads Noon in all three starts, so a name built from the time alone would
        // repeat and a later copy could replace an earlier one. Each game is disposed at the end
        // of its round, before the next broken file is written.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(folder.Save, "broken " + i);
            using var game = new SaveGame(folder.Path, SaveGame.Noon);
        }
        // Sorted, so the order in which Corrupt lists the files does not matter.
        var kept = folder.Corrupt.Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept);
    }

    [Fact]
    public void Arrays_of_the_wrong_length_and_unknown_equipment_are_brought_back_to_the_tables()
    {
        using var folder = new SaveGame.Folder();
        // The values are wrong but the outcome expected is Loaded, so repairs do not count as
        // damage. The file's own spellings are used, such as quastGoals for the field questGoals.
        File.WriteAllText(folder.Save, SaveGame.Whole(
            "\"gold\":9,\"hasItemNums\":[5,6],\"hasPicks\":[true,true],\"hasRings\":[false,false,false,false,true]," +
            "\"iconsTime\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14],\"hasIcons\":null,\"pickReinforces\":[]," +
            "\"equipPick\":7,\"equipHat\":-2,\"equipRing\":4,\"equipPendant\":5,\"quastGoals\":[3]"));
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        var d = SaveGame.Data;
        Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
        Assert.Equal(26, d.hasItemNums.Length);
        // Short arrays keep what they have and are filled up with the default, here two counts
        // followed by zeros up to 26.
        Assert.Equal([5, 6, 0], d.hasItemNums[..3]);
        Assert.Equal([true, true, false, false, false], d.hasPicks);
        // Long arrays lose their tail: 14 times were given and the first 12 stay. A null or empty
        // array, as in the next two checks, becomes one of full length with default values.
        Assert.Equal(Enumerable.Range(1, 12), d.iconsTime);
        Assert.Equal(new bool[12], d.hasIcons);
        Assert.Equal(new int[5], d.pickReinforces);
        // Pickaxe 7 is past the five that exist and falls back to 0, because a pickaxe is always
        // equipped. Hat -2 and pendant 5 become -1, nothing worn. Ring 4 is in range and marked as
        // owned, so it stays.
        Assert.Equal((0, -1, 4, -1), (d.equipPick, d.equipHat, d.equipRing, d.equipPendant));
        Assert.Equal([3, 0, 0, 0], d.questGoals);
        Assert.Equal(9, d.gold);

        // Every index the game uses is now safe: the HUD, the timer and the quest board run.
        game.Driver.StepSeconds(3);
        Assert.False(GameData.CheckQuest());
    }

    [Theory]
    // field, value read -> value after the repair, everything owned: the last catalog index and -1 (nothing
    // worn) stay; one past either end does not.
    [InlineData("equipPick", 4, 4)]
    [InlineData("equipPick", 5, 0)]
    [InlineData("equipPick", -1, 0)]
    [InlineData("equipHat", 4, 4)]
    [InlineData("equipHat", 5, -1)]
    [InlineData("equipRing", -1, -1)]
    [InlineData("equipRing", -2, -1)]
    [InlineData("equipPendant", 5, -1)]
    public void An_equipped_index_just_outside_its_catalog_is_repaired_and_the_edges_are_kept(string field, int read, int kept)
    {
        using var folder = new SaveGame.Folder();
        // Everything is owned, so an index can be changed only for being out of range and not for
        // being unowned. Five entries make 4 the last valid index.
        const string all = "[true,true,true,true,true]";
        File.WriteAllText(folder.Save, $"{{\"savedDate\":{SaveGame.Noon.Ticks},\"{field}\":{read}," +
            $"\"hasPicks\":{all},\"hasHats\":{all},\"hasRings\":{all},\"hasPenants\":{all}}}");
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        var d = SaveGame.Data;
        // Pendants are the fallback arm, so a row for any other field needs its own arm here.
        int value = field switch
        {
            "equipPick" => d.equipPick,
            "equipHat" => d.equipHat,
            "equipRing" => d.equipRing,
            _ => d.equipPendant,
        };
        Assert.Equal(kept, value);
    }

    [Fact]
    public void A_member_whose_name_is_not_utf8_makes_a_partial_save_that_loads_when_no_copy_is_whole()
    {
        using var folder = new SaveGame.Folder();
        // 0xC3 announces a two-byte character, but 0x28 is not a valid second byte, so the name
        // cannot be decoded. The bytes are spliced in because encoding a string would not produce
        // them. Gold comes after the bad name and must still be read.
        File.WriteAllBytes(folder.Save, [.. Encoding.UTF8.GetBytes("{\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes($"\":1,\"gold\":55,\"savedDate\":{SaveGame.Noon.Ticks}}}")]);
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.Equal(SaveLoadOutcome.LoadedPartial, GameData.LoadOutcome);
        Assert.Equal(55, SaveGame.Data.gold);
        Assert.Contains("(a name that is not UTF-8)", game.LogText);
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_previous_file_and_the_next_one_succeeds()
    {
        using var folder = new SaveGame.Folder();
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        SaveGame.Data.gold = 10;
        GameData.SaveData();
        var good = File.ReadAllBytes(folder.Save);

        // A folder where the temporary file goes: the write fails as on a full or read-only disk.
        Directory.CreateDirectory(folder.Save + ".tmp");
        SaveGame.Data.gold = 20;
        GameData.SaveData();
        Assert.Equal(good, File.ReadAllBytes(folder.Save));
        Assert.Contains("save failed", game.LogText);

        Directory.Delete(folder.Save + ".tmp");
        GameData.SaveData();
        Assert.Equal(20, SaveFile.Parse(File.ReadAllBytes(folder.Save))!.gold);
        // The backup holds 10, the last save that reached the disk: the failed attempt neither
        // replaced the file nor left a trace in the backup.
        Assert.Equal(10, SaveFile.Parse(File.ReadAllBytes(folder.Backup))!.gold);
        Assert.False(File.Exists(folder.Save + ".tmp"));
    }

    [Fact]
    public void A_save_left_only_as_its_temporary_file_is_found_and_a_byte_order_mark_is_read_past()
    {
        using var folder = new SaveGame.Folder();
        var text = Encoding.UTF8.GetBytes(SaveGame.Whole("\"gold\":77"));
        File.WriteAllBytes(folder.Save + ".tmp", text);
        // The block ends this game before the save is overwritten below for the second start.
        using (var game = new SaveGame(folder.Path, SaveGame.Noon))
        {
            // A first save cut short before its rename: nothing was damaged, and the player is not told so.
            Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
            Assert.Null(GameData.LoadNotice);
            Assert.Equal(77, SaveGame.Data.gold);
            // The temporary file's content becomes the save byte for byte.
            Assert.Equal(text, File.ReadAllBytes(folder.Save));
        }
        // The same text behind the three bytes of a UTF-8 byte-order mark, so the mark is the only
        // difference from a file known to load.
        File.WriteAllBytes(folder.Save, [0xEF, 0xBB, 0xBF, .. text]);
        using var again = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
        Assert.Equal(77, SaveGame.Data.gold);
    }
}
