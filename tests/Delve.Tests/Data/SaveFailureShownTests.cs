using Delve.Tests.Mine;

namespace Delve.Tests.Data;

/// <summary>A save that cannot be written is said on the screen, in the lobby and on the mine's pause panel, until a save succeeds.</summary>
public class SaveFailureShownTests
{
    private static Text? Line() =>
        GameObject.Find(SaveFailureLine.ElementName + "Plate") is { ActiveInHierarchy: true } plate
            ? plate.Transform.Find(SaveFailureLine.ElementName + "Text")!.GameObject.GetComponent<Text>()
            : null;

    [Fact]
    public void The_lobby_says_the_save_failed_and_where_the_log_is_until_a_save_succeeds()
    {
        using var folder = new SaveGame.Folder();
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        game.Driver.Step(2);
        Assert.Null(Line());

        // A folder where the temporary file goes: every write fails, as on a full or read-only disk.
        Directory.CreateDirectory(folder.Save + ".tmp");
        GameData.SaveData();
        game.Driver.Step();
        var line = Line();
        Assert.NotNull(line);
        Assert.StartsWith("진행 상황을 저장하지 못했습니다", line!.Content);
        Assert.Contains(Path.Combine(folder.Path, "delve.log"), line.Content);

        Directory.Delete(folder.Save + ".tmp");
        GameData.SaveData();
        game.Driver.Step();
        Assert.Null(Line());
    }

    [Fact]
    public void The_pause_panel_says_the_save_failed()
    {
        using var mine = MineGame.Start();
        string tmp = Path.Combine(mine.DataPath, "SaveData.json.tmp");
        Directory.CreateDirectory(tmp);
        GameData.SaveData();
        mine.Driver.Tap(KeyCode.P);
        mine.Driver.Step();
        Assert.True(mine.Driver.Get<RunHud>().isPause);
        Assert.StartsWith("진행 상황을 저장하지 못했습니다", Line()?.Content);
    }
}
