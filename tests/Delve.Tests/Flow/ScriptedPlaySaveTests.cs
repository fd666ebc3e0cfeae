/*
 * Plays the scripted mine run for 30 frames, saves, and reads the file back to check it.
 */
namespace Delve.Tests.Flow;

/// <summary>The developer's scripted runs leave a save the game itself could have written.</summary>
public class ScriptedPlaySaveTests
{
    private sealed class Game : GameHarness
    {
        public Game() => Boot(seed: 3, frames: 1);
    }

    [Fact]
    public void The_scripted_mine_run_owns_the_pickaxe_it_equips_and_its_save_needs_no_repair()
    {
        using var game = new Game();
        ScriptedPlay.EnterMine(game.Host, strongPick: true);
        game.Driver.Step(30);
        GameData.SaveData();

        var saved = SaveFile.Parse(File.ReadAllBytes(Path.Combine(game.DataPath, SaveFile.FileName)))!;
        // The strong pickaxe is the last one, so the run must also mark it as owned.
        Assert.Equal(GameData.pickNum - 1, saved.equipPick);
        Assert.True(saved.hasPicks[saved.equipPick]);
        // Normalize lists what it had to change; an empty list means the values were already in
        // range.
        Assert.Empty(SaveRanges.Normalize(saved));
    }
}
