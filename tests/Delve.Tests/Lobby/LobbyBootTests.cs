/*
 * Checks what the lobby shows right after launch, first for a new game and then for a save that
 * cannot be parsed. The second test writes a good save and its backup, breaks the file on disk and
 * starts the game again on the same folder, so the loader has to report what it did.
 */
namespace Delve.Tests.Lobby;

public class LobbyBootTests
{
    [Fact]
    public void The_game_starts_in_the_lobby_with_every_window_closed_but_the_help_book()
    {
        using var game = TestGame.Start();
        game.Driver.StepSeconds(1);
        Assert.Equal(SceneIndex.Lobby, game.Host.Scenes.ActiveIndex);
        Assert.NotNull(Camera.Main);
        foreach (var closed in new[] { "QuastObject", "ReviewObject", "QuastReSetUI" })
            Assert.Null(game.Driver.Find(closed));
        Assert.NotNull(game.Driver.Find("InfoObject"));
        // Null here means that no such object is on show.
        Assert.Null(game.Driver.Find("QuastCanInfo")); // a new game has nothing to cash in
        Assert.Equal("0 원", game.Driver.FindElement("GoldText").GetComponent<Text>()!.Content);
        Assert.Equal("3 장", game.Driver.FindElement("TicketNumText").GetComponent<Text>()!.Content);
        Assert.Equal("00 : 00", game.Driver.FindElement("TicketTimeText").GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(SaveLoadOutcome.RestoredFromBackup)]
    [InlineData(SaveLoadOutcome.ResetAfterDamage)]
    public void A_save_that_could_not_be_read_as_written_is_told_once_on_the_message_panel(SaveLoadOutcome outcome)
    {
        using var folder = new Data.SaveGame.Folder();
        using (var first = new Data.SaveGame(folder.Path, Data.SaveGame.Noon))
        {
            GameData.saveData.gold = 77;
            GameData.SaveData();
            GameData.SaveData(); // a backup of the same save beside it
        }
        // The JSON breaks off after the key and cannot be parsed. With the backup still there the
        // gold can be restored; once it is deleted only a reset is left.
        File.WriteAllText(folder.Save, "{\"gold\":");
        if (outcome == SaveLoadOutcome.ResetAfterDamage) File.Delete(folder.Backup);

        using var game = new Data.SaveGame(folder.Path, Data.SaveGame.Noon);
        game.Driver.Step();
        Assert.Equal(outcome, GameData.LoadOutcome);
        var text = game.Driver.FindElement("SystemText").GetComponent<Text>()!;
        Assert.Equal(GameData.LoadNotice, text.Content);
        Assert.Equal(1f, text.Color.A);

        // Waits out the hold and two seconds more for the fade. Loading the lobby again must then
        // leave the text transparent, which is what "told once" means.
        game.Driver.StepSeconds(LobbyController.LoadNoticeHold + 2);
        Assert.True(text.Color.A <= 0f);
        game.Driver.LoadScene(SceneIndex.Lobby);
        game.Driver.Step();
        Assert.Equal(0f, game.Driver.FindElement("SystemText").GetComponent<Text>()!.Color.A);
    }
}
