/*
 * Pins the form of the save on disk: the exact text a new game writes, the return of every value
 * after a restart, and the merging of a file that lacks members. Starting a SaveGame loads the
 * folder's save or creates one, after which SaveGame.Data is the live record. SaveFile.Serialize
 * gives the same text without touching the disk, so records can be compared whole. Some names in
 * the file differ from the fields, such as rulletTime for rouletteTime, and changing one would
 * stop existing saves from matching.
 */
using System.Text;

namespace Delve.Tests.Data;

public class SaveFileFormatTests
{
    [Fact]
    public void A_first_run_writes_the_new_game_at_once_member_by_member()
    {
        using var folder = new SaveGame.Folder();
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.Equal(SaveLoadOutcome.NewGame, GameData.LoadOutcome);
        Assert.Null(GameData.LoadNotice);

        // Read before any call to SaveData, so the file can only come from the start itself.
        var bytes = File.ReadAllBytes(folder.Save);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        var d = SaveGame.Data;
        string Ints(int[] a) => string.Join(",", a);
        // Compared as one string, which fixes the order of the members and the absence of
        // whitespace as well as the values. A member added to the save must be added here at its
        // place. The quest levels and indexes are taken from the live record because they are
        // drawn at random.
        string expected =
            "{\"gold\":0,\"exp\":0,\"ticketNum\":3,\"ticketTime\":0,\"rulletTime\":0," +
            $"\"savedDate\":{SaveGame.Noon.Ticks}," +
            "\"equipPick\":0,\"equipHat\":-1,\"equipRing\":-1,\"equipPendant\":-1," +
            "\"hasItemNums\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]," +
            "\"rank\":0,\"medalType\":0,\"rankGold\":0,\"nextGold\":0,\"previousGold\":0," +
            "\"isReviewOn\":false,\"isTutorial\":true," +
            "\"hasPicks\":[true,false,false,false,false]," +
            "\"hasIcons\":[false,false,false,false,false,false,false,false,false,false,false,false]," +
            "\"iconsTime\":[0,0,0,0,0,0,0,0,0,0,0,0]," +
            "\"pick1Upgrades\":0,\"pick2Upgrades\":0," +
            "\"hasHats\":[false,false,false,false,false],\"hasRings\":[false,false,false,false,false]," +
            "\"hasPenants\":[false,false,false,false,false]," +
            "\"hat1Upgrades\":0,\"hat2Upgrades\":0,\"ring1Upgrades\":0,\"ring2Upgrades\":0," +
            "\"Pendant1Upgrades\":0,\"Pendant2Upgrades\":0,\"hasReinforceOre\":0," +
            "\"pickReinforces\":[0,0,0,0,0],\"hatReinforces\":[0,0,0,0,0],\"ringReinforces\":[0,0,0,0,0]," +
            "\"pendantReinforces\":[0,0,0,0,0]," +
            "\"isPickReinforceDestroy\":[false,false,false,false,false]," +
            "\"isHatReinforceDestroy\":[false,false,false,false,false]," +
            "\"isRingReinforceDestroy\":[false,false,false,false,false]," +
            "\"isPendantReinforceDestroy\":[false,false,false,false,false]," +
            $"\"quastLevels\":[{Ints(d.questLevels)}],\"quastLists\":[{Ints(d.questLists)}]," +
            "\"quastGoals\":[0,0,0,0],\"quastSuccesses\":[false,false,false,false],\"pickLevel\":0}";
        Assert.Equal(expected, Encoding.UTF8.GetString(bytes));
        // Four quests were drawn: with only the wooden pickaxe, easy ones 0..2 and hard ones 3..5 of level 0.
        Assert.Equal([0, 0, 0, 0], d.questLevels);
        Assert.InRange(d.questLists[0], 0, 2);
        Assert.InRange(d.questLists[1], 3, 5);
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_restart_and_only_savedDate_is_changed_by_saving()
    {
        using var folder = new SaveGame.Folder();
        string before;
        using (var game = new SaveGame(folder.Path, SaveGame.Noon))
        {
            var d = SaveGame.Data;
            // This gold is beyond the 32-bit limit of 2,147,483,647, so narrowing it anywhere on
            // the way would show.
            d.gold = 98765432101; d.exp = 77; d.ticketNum = 1; d.ticketTime = 300; d.rouletteTime = 999;
            d.equipPick = 4; d.equipHat = 1; d.equipRing = 4; d.equipPendant = 2;
            // Gives 1, 4, 7 and so on up to 76, a different count for each item, so shifted or
            // swapped entries are noticed.
            for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = i * 3 + 1;
            d.rank = 12; d.medalType = 9; d.rankGold = 55; d.nextGold = -1; d.previousGold = 4;
            d.isReviewOn = true; d.isTutorial = false;
            d.hasPicks = [true, true, false, true, true];
            d.hasIcons[5] = true; d.iconsTime[5] = 1700; d.iconsTime[2] = 13;
            d.pick1Upgrades = 1; d.pick2Upgrades = 2; d.hasHats[1] = true; d.hasRings[4] = true; d.hasPendants[2] = true;
            d.hat1Upgrades = 3; d.hat2Upgrades = 4; d.ring1Upgrades = 5; d.ring2Upgrades = 6;
            d.pendant1Upgrades = 7; d.pendant2Upgrades = 8; d.hasReinforceOre = 42;
            d.pickReinforces = [20, 1, 2, 3, 4]; d.hatReinforces = [5, 6, 7, 8, 9]; d.ringReinforces = [1, 1, 1, 1, 1];
            d.pendantReinforces = [0, 19, 0, 0, 0];
            d.isPickReinforceDestroy[1] = true; d.isHatReinforceDestroy[2] = true;
            d.isRingReinforceDestroy[3] = true; d.isPendantReinforceDestroy[4] = true;
            d.questLevels = [4, 3, 2, 1]; d.questLists = [1, 7, 0, 4]; d.questGoals = [1, 2, 0, 4];
            d.questSuccesses = [true, false, true, false]; d.pickLevel = 4;

            // Taken before the save, to show that SaveData alters nothing in the record but the
            // time.
            var unsaved = SaveFile.Serialize(d);
            // The clock moves on so that the new savedDate differs from the one set at the start.
            game.Now = SaveGame.Noon.AddMinutes(5);
            GameData.SaveData();
            before = Encoding.UTF8.GetString(SaveFile.Serialize(d));
            Assert.Equal(Without(Encoding.UTF8.GetString(unsaved), "savedDate"), Without(before, "savedDate"));
            Assert.Equal(SaveGame.Noon.AddMinutes(5).Ticks, d.savedDate);
        }
        // Starts at the very time of the save. No time has passed, so the ticket and icon timers
        // come back unchanged and the texts can match in full.
        using (var again = new SaveGame(folder.Path, SaveGame.Noon.AddMinutes(5)))
        {
            Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
            Assert.Equal(before, Encoding.UTF8.GetString(SaveFile.Serialize(SaveGame.Data)));
        }
    }

    [Fact]
    public void With_no_whole_copy_reading_merges_over_the_new_game_skipping_unknown_members()
    {
        using var folder = new SaveGame.Folder();
        // There is no backup to prefer, so this incomplete file is used. The unknown member holds
        // a nested object with an array, which must be skipped as a whole for the members after it
        // to be read.
        File.WriteAllText(folder.Save,
            $"{{\"gold\":5,\"future\":{{\"x\":[1,2]}},\"hasHats\":[true,false,false,false,false],\"savedDate\":{SaveGame.Noon.Ticks},\"quastLists\":[1,4,2,5]}}");
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        var d = SaveGame.Data;
        Assert.Equal(SaveLoadOutcome.LoadedPartial, GameData.LoadOutcome);
        Assert.Equal(5, d.gold);
        Assert.True(d.hasHats[0]);
        Assert.Equal(3, d.ticketNum);          // missing: the new game's
        Assert.Equal(-1, d.equipRing);
        Assert.Equal([true, false, false, false, false], d.hasPicks);
        Assert.False(d.isTutorial);            // gold is not 0
        Assert.Equal([1, 4, 2, 5], d.questLists);
    }

    /// <summary>
    /// Blanks a whole-number member, turning "savedDate":123 into "savedDate":_ so that two texts
    /// can be compared apart from it. The name goes into the pattern unescaped and must be a plain
    /// word.
    /// </summary>
    private static string Without(string json, string member) =>
        System.Text.RegularExpressions.Regex.Replace(json, $"\"{member}\":-?\\d+", $"\"{member}\":_");
}
