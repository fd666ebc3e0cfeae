/*
 * Writes save files with chosen values, starts the real game on them, and compares the loaded
 * record with what the limits allow. The table of bad values drives one theory, which expects a
 * repair, a log line and a notice. RichSave supplies the opposite case, a record at its limits
 * that must load with no repair and be written back unchanged. A last test plays two scenes on a
 * damaged save, to show that the repaired levels work as table indexes. SaveInvariants.Broken
 * serves as the independent judge in the first two.
 */
namespace Delve.Tests.Data;

/// <summary>
/// A save whose values lie outside what the tables allow is brought back inside when it loads, every
/// correction is logged and the lobby says so; a valid save comes back exactly as it was written.
/// </summary>
public class SaveRangeTests
{
    /// <summary>The members of a save as text, one bad value among good ones, and what the loaded record must hold.</summary>
    public static TheoryData<string, string, Func<SaveData, object>, object> OutOfRange => new()
    {
        { "negative gold", "\"gold\":-5", d => d.gold, 0L },
        { "negative experience", "\"exp\":-1", d => d.exp, 0 },
        { "too many tickets", "\"ticketNum\":9", d => d.ticketNum, 3 },
        { "negative roulette time", "\"rulletTime\":-40", d => d.rouletteTime, 0 },
        { "negative ore count", "\"hasItemNums\":[1,-3]", d => d.hasItemNums[1], 0 },
        { "negative stones", "\"hasReinforceOre\":-7", d => d.hasReinforceOre, 0 },
        { "negative upgrade", "\"pick1Upgrades\":-3", d => d.pick1Upgrades, 0 },
        { "upgrade beyond the last payable level", "\"Pendant2Upgrades\":4000", d => d.pendant2Upgrades, 25 },
        { "reinforcement above 20", "\"pickReinforces\":[100,0,0,0,0]", d => d.pickReinforces[0], 20 },
        { "negative reinforcement", "\"ringReinforces\":[0,0,-2,0,0]", d => d.ringReinforces[2], 0 },
        { "pick level out of the catalog", "\"pickLevel\":12", d => d.pickLevel, 4 },
        { "medal out of the medals", "\"medalType\":40", d => d.medalType, 9 },
        { "gap below -1", "\"nextGold\":-8", d => d.nextGold, -1L },
        { "negative quest progress", "\"quastGoals\":[-4,0,0,0]", d => d.questGoals[0], 0 },
        { "quest progress past its goal", "\"quastLevels\":[0,0,0,0],\"quastLists\":[0,3,1,4],\"quastGoals\":[999,0,0,0]", d => d.questGoals[0], 30 },
        { "quest level out of the table", "\"quastLevels\":[0,9,0,0],\"quastLists\":[0,3,1,4]", d => (d.questLevels[1], d.questLists[1]), (4, 3) },
        { "quest index out of its level", "\"quastLevels\":[0,0,0,0],\"quastLists\":[0,30,1,4]", d => d.questLists[1], 5 },
        { "an equipped hat not owned", "\"equipHat\":2,\"hasHats\":[false,false,false,false,false]", d => d.equipHat, -1 },
        { "an equipped pickaxe not owned", "\"equipPick\":3", d => d.equipPick, 0 },
        { "an equipped pickaxe one past the catalogue", "\"equipPick\":5", d => d.equipPick, 0 },
        { "an equipped ring one past the catalogue", "\"equipRing\":5,\"hasRings\":[true,true,true,true,true]", d => d.equipRing, -1 },
        { "the wooden pickaxe not owned", "\"hasPicks\":[false,true,false,false,false]", d => d.hasPicks[0], true },
        { "a stone prize running as a buff", "\"hasIcons\":[true,false,false,false,false,false,false,false,false,false,false,false],\"iconsTime\":[900,0,0,0,0,0,0,0,0,0,0,0]", d => (d.hasIcons[0], d.iconsTime[0]), (false, 0) },
        { "a buff running with no time left", "\"hasIcons\":[false,false,false,false,true,false,false,false,false,false,false,false],\"iconsTime\":[0,0,0,0,-60,0,0,0,0,0,0,0]", d => (d.hasIcons[4], d.iconsTime[4]), (false, 0) },
    };

    /// <summary>
    /// Bad values go to the nearest valid one where that makes sense: quest index 30 at level 0,
    /// which has six quests, becomes 5, and level 9 becomes 4 while its index 3 stays. An equipped
    /// item that is not owned falls back to -1, or to 0 for the pickaxe. Expected values are boxed,
    /// so their literals follow the member's type: 0L for gold, 0 for exp.
    /// </summary>
    [Theory, MemberData(nameof(OutOfRange))]
    public void A_value_out_of_its_range_is_brought_back_logged_and_told(string name, string members, Func<SaveData, object> read, object expected)
    {
        using var folder = new SaveGame.Folder();
        // Parts are applied in order, so a case that sets gold itself replaces the 10. Whole
        // throws on a member name the save does not have, so a misspelt case fails instead of
        // testing nothing.
        File.WriteAllText(folder.Save, SaveGame.Whole("\"gold\":10", members));

        using var game = new SaveGame(folder.Path, SaveGame.Noon);

        Assert.Equal(expected, read(SaveGame.Data));
        // A repaired save still counts as Loaded: bad values alone must not send the game to the
        // backup or to a new game.
        Assert.True(GameData.LoadOutcome == SaveLoadOutcome.Loaded, name);
        Assert.True(GameData.LoadRepaired, name);
        // The Korean notice says that wrong values in the save file were corrected and the file
        // was loaded.
        Assert.Equal("저장 파일의 잘못된 값을 바로잡아 불러왔습니다.", GameData.LoadNotice);
        Assert.Contains("save repaired:", game.LogText);
        // Checks the whole record, not just the member under test. The ore case relies on this:
        // its array has two entries, and the loaded one must have 26.
        Assert.Empty(SaveInvariants.Broken(SaveGame.Data));
    }

    /// <summary>A save that uses every range to its edge, as long play leaves it.</summary>
    private static SaveData RichSave()
    {
        // The equipped items must agree with the ownership arrays set below: pickaxe 4, hat 3 and
        // pendant 0 are all owned there. A ring of -1 means none is worn, so hasRings can keep its
        // default.
        var d = new SaveData
        {
            gold = long.MaxValue - 1, exp = int.MaxValue, ticketNum = 1, ticketTime = 300, rouletteTime = 5000,
            savedDate = SaveGame.Noon.Ticks, equipPick = 4, equipHat = 3, equipRing = -1, equipPendant = 0,
            rank = 12, medalType = 9, rankGold = 123456789, nextGold = -1, previousGold = 0,
            isReviewOn = true, isTutorial = false,
            pick1Upgrades = 25, pick2Upgrades = 0, hat1Upgrades = 7, hat2Upgrades = 25, ring1Upgrades = 1,
            ring2Upgrades = 2, pendant1Upgrades = 24, pendant2Upgrades = 3, hasReinforceOre = int.MaxValue,
            pickLevel = 4,
        };
        // Each slot gets a different count, so a shifted or swapped entry would show in the
        // comparison. The last slot is then overwritten with the largest int.
        for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = i * 1000;
        d.hasItemNums[25] = int.MaxValue;
        d.hasPicks = [true, true, false, true, true];
        d.hasHats = [false, false, false, true, false];
        d.hasPendants = [true, false, false, false, true];
        // Icons 4 and 11 are the first and last that may run, and one second is the shortest time
        // a running icon may have.
        d.hasIcons[4] = true; d.iconsTime[4] = 1800;
        d.hasIcons[11] = true; d.iconsTime[11] = 1;
        d.pickReinforces = [20, 0, 0, 19, 4];
        d.hatReinforces = [0, 0, 0, 20, 0];
        d.pendantReinforces = [1, 0, 0, 0, 0];
        d.isPickReinforceDestroy[3] = true;
        // The slots are read as pairs with the next line: (4,0), (3,7), (2,1) and (0,5), where 7
        // and 5 are the last indexes of their levels. The progress values must stay within the
        // goals in GameData.quests, so lowering one of those goals can break this record.
        d.questLevels = [4, 3, 2, 0];
        d.questLists = [0, 7, 1, 5];
        d.questGoals = [100, 10, 3, 2];
        d.questSuccesses = [true, false, false, true];
        return d;
    }

    [Fact]
    public void A_valid_save_at_the_edges_of_every_range_comes_back_byte_for_byte()
    {
        using var folder = new SaveGame.Folder();
        byte[] written;
        // A game is started first because Broken reads the quest table. It checks the parsed
        // bytes, not the object, so a value lost in writing would show here.
        using (new SaveGame(folder.Path, SaveGame.Noon))
        {
            written = SaveFile.Serialize(RichSave());
            Assert.Empty(SaveInvariants.Broken(SaveFile.Parse(written)!));
        }
        // Written once the first game has closed, so the file holds exactly these bytes whatever
        // that game saved.
        File.WriteAllBytes(folder.Save, written);

        // The clock stands at the record's savedDate, so no time has passed between save and load
        // that could alter a timer.
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
        Assert.False(GameData.LoadRepaired, game.LogText);
        Assert.Null(GameData.LoadNotice);
        // Saves the loaded record before any play, so a difference can come only from loading or
        // writing.
        GameData.SaveData();
        Assert.Equal(System.Text.Encoding.UTF8.GetString(written), File.ReadAllText(folder.Save));
    }

    [Fact]
    public void A_save_with_out_of_range_levels_plays_in_the_mine_and_on_the_upgrade_screen()
    {
        using var folder = new SaveGame.Folder();
        // Written by hand with a few members, not through Whole, so the load also has to cope with
        // the missing ones. The hat is owned and equipped, which puts its level of -5 on an item
        // in use.
        File.WriteAllText(folder.Save,
            $"{{\"gold\":10,\"isTutorial\":false,\"savedDate\":{SaveGame.Noon.Ticks},\"pickReinforces\":[100,0,0,0,0]," +
            "\"pick1Upgrades\":-3,\"pick2Upgrades\":-1,\"hatReinforces\":[-5,0,0,0,0],\"equipHat\":0,\"hasHats\":[true,false,false,false,false]}");
        using var game = new SaveGame(folder.Path, SaveGame.Noon);

        // Exceptions fail a headless run, so any table indexed out of its bounds fails here.
        game.Host.Scenes.Load(SceneIndex.Upgrade);
        // Steps the game for two seconds so that the scene runs its updates with the repaired
        // levels, beyond merely loading.
        game.Driver.StepSeconds(2);
        game.Host.Scenes.Load(SceneIndex.Mine);
        game.Driver.StepSeconds(2);
        // The key is not released, so D stays down for the whole of the last two seconds.
        game.Host.Input.SetKey(KeyCode.D, true);
        game.Driver.StepSeconds(2);
        // Read after both scenes have run: 100 was cut to 20 and -3 raised to 0, and play has not
        // changed them since.
        Assert.Equal(20, SaveGame.Data.pickReinforces[0]);
        Assert.Equal(0, SaveGame.Data.pick1Upgrades);
    }
}
