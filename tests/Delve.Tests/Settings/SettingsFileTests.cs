/*
 * Drives the settings through the disk: a test changes GameSettings.Current and saves, or plants a
 * settings.json in a new folder, then starts a game and reads back what was loaded. Tests that
 * need a file in place before the first boot use FolderGame, a harness that boots on a given
 * folder with the log on. GameSettings.Current is static and a restart replaces the object behind
 * it, so it has to be read again after each start. Tests that plant a file also own its folder and
 * delete it in a finally, once the inner using has disposed the game.
 */
using System.Text;

namespace Delve.Tests.Settings;

/// <summary>"settings.json": kept across a restart, applied at start-up, and read key by key when damaged.</summary>
public class SettingsFileTests
{
    private static string SettingsPath(GameHarness g) => Path.Combine(g.DataPath, "settings.json");

    [Fact]
    public void Every_setting_is_applied_and_kept_across_a_restart_without_touching_the_save()
    {
        using var g = TestGame.Start();
        // Held for the NotSame check below: without a new object after the restart, the equal
        // values could simply be the ones still in memory.
        var s = GameSettings.Current;
        s.MusicVolume = 40;
        s.EffectVolume = 15;
        s.FullScreen = true;
        s.WindowWidth = 1600;
        s.WindowHeight = 900;
        s.OnScreenControls = PadMode.Never;
        s.ScreenShake = false;
        s.Prompts = PromptMode.Gamepad;
        s.HelpSeen = true;
        s.Bindings.Bind(GameAction.Jump, 0, KeyCode.K);
        GameSettings.ApplyAndSave();
        // Read after ApplyAndSave, so a setting that leaked into the save at that moment would
        // already show here.
        var saveBefore = File.ReadAllText(Path.Combine(g.DataPath, SaveFile.FileName));

        g.Restart();

        var r = GameSettings.Current;
        Assert.NotSame(s, r);
        Assert.Equal((40, 15, true, 1600, 900, PadMode.Never, false, PromptMode.Gamepad),
            (r.MusicVolume, r.EffectVolume, r.FullScreen, r.WindowWidth, r.WindowHeight, r.OnScreenControls, r.ScreenShake, r.Prompts));
        Assert.Equal(KeyCode.K, r.Bindings.Get(GameAction.Jump, 0));
        Assert.True(r.HelpSeen);
        // The record alone does not prove that start-up applied it, so the audio host is asked
        // too. Percentages become levels from 0 to 1: 40 gives 0.40.
        Assert.Equal(0.40f, g.Host.Audio.MusicLevel, 3);
        Assert.Equal(0.15f, g.Host.Audio.EffectLevel, 3);
        // Nothing of it went into the save, whose format stays as it was.
        Assert.DoesNotContain("musicVolume", File.ReadAllText(Path.Combine(g.DataPath, SaveFile.FileName)));
        Assert.DoesNotContain("musicVolume", saveBefore);
    }

    [Fact]
    public void The_levels_scale_the_music_and_its_fade_and_the_effects_at_once()
    {
        using var g = TestGame.Start();
        g.Driver.StepSeconds(2); // the lobby music has faded in to full
        // Single fails unless exactly one music voice is still playing. The voice is kept so that
        // the later checks see this same one change.
        var music = g.Host.Audio.Voices.Single(v => v.Source.IsMusic && !v.Ended);
        Assert.Equal(1f, music.Volume, 3);

        GameSettings.Current.MusicVolume = 50;
        GameSettings.ApplyAndSave();
        Assert.Equal(0.5f, music.Volume, 3); // the playing voice follows at once

        // A fade keeps its shape: halfway down the fade the voice is at half of half.
        music.Source.Volume = 0.5f;
        // The source's own volume times the music level: 0.5 x 50 / 100 = 0.25.
        Assert.Equal(0.25f, music.Volume, 3);
        music.Source.Volume = 1f;

        GameSettings.Current.EffectVolume = 0;
        GameSettings.ApplyAndSave();
        g.Driver.Get<LobbyController>().audio!.PlayEffect(SoundId.Button);
        var effect = g.Host.Audio.Voices.Last(v => !v.Source.IsMusic);
        Assert.Equal(0f, effect.Volume);
        // The two levels are independent: silencing the effects leaves the music at 1 x 0.5.
        Assert.Equal(0.5f, music.Volume, 3);
    }

    /// <summary>
    /// The first string only labels a failed assertion. The truncated object holds a readable
    /// musicVolume of 30, yet 100 is expected: a file that does not parse as a whole gives none of
    /// its values.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{\"musicVolume\": 30, " },
        { "an array", "[1, 2, 3]" },
        { "empty", "" },
        { "binary", "\u0000\u0001\u0002garbage" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_the_defaults_and_the_game_starts(string what, string content)
    {
        var folder = GameHarness.NewDataPath();
        Directory.CreateDirectory(folder);
        // UTF8Encoding(false) writes no byte order mark, so the "empty" case is a file of zero
        // bytes.
        File.WriteAllText(Path.Combine(folder, "settings.json"), content, new UTF8Encoding(false));
        try
        {
            using var g = new FolderGame(folder);
            var s = GameSettings.Current;
            Assert.True(s.MusicVolume == 100 && s.EffectVolume == 100 && !s.FullScreen && s.ScreenShake, what);
            Assert.True(g.IsShown("GameDoor"), what);
            Assert.True(g.Logged("settings"), what);
            // The damaged copy is kept aside, not deleted.
            Assert.Contains(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith("settings.json.corrupt-"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_bad_value_takes_its_default_alone_and_is_logged()
    {
        var folder = GameHarness.NewDataPath();
        Directory.CreateDirectory(folder);
        // Bad values sit beside good ones to show that each key is judged alone: 250 is out of
        // range and becomes 100 while 30 stays, and a height of -5 becomes 720 while the width of
        // 1920 is kept.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """
            { "musicVolume": 250, "effectVolume": 30, "fullScreen": "yes", "windowWidth": 1920, "windowHeight": -5,
              "onScreenControls": "sometimes", "screenShake": false, "prompts": "gamepad",
              "bindings": { "jump": ["K", "Nonsense", "GamepadY", "Space"], "dig": "J", "pause": ["Space", null, null, null] } }
            """);
        try
        {
            using var g = new FolderGame(folder);
            var s = GameSettings.Current;
            Assert.Equal((100, 30, false, 1920, 720, PadMode.Automatic, false, PromptMode.Gamepad),
                (s.MusicVolume, s.EffectVolume, s.FullScreen, s.WindowWidth, s.WindowHeight, s.OnScreenControls, s.ScreenShake, s.Prompts));
            // The two None results have different causes. Slot 1 first fell back to Space and then
            // lost it to "pause"; slot 3 was given Space itself, which a gamepad slot does not
            // take.
            var b = s.Bindings;
            // jump: K read, the unknown name keeps its default (Space), Y read, a key in a button's slot refused.
            Assert.Equal([KeyCode.K, KeyCode.None, KeyCode.GamepadY, KeyCode.None],
                Enumerable.Range(0, 4).Select(i => b.Get(GameAction.Jump, i)).ToArray());
            // "pause" named Space after the jump's default lost it: a key has one action.
            Assert.Equal(KeyCode.Space, b.Get(GameAction.Pause, 0));
            Assert.Equal(KeyCode.J, b.Get(GameAction.Dig, 0)); // the bad list kept the defaults
            // A bad element is logged with its slot number, as in bindings.jump[1]; a value that
            // is no list at all is logged under the action's name.
            foreach (var key in new[] { "musicVolume", "fullScreen", "windowHeight", "onScreenControls", "bindings.jump[1]", "bindings.jump[3]", "bindings.dig" })
                Assert.True(g.Logged($"'{key}' has a bad value"), key);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Both ends of each range are inclusive: a limit treated as outside would come back as the
    /// default and leave a warning.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 16384, 16384)]   // the quietest music, the loudest effects, the largest window side
    [InlineData(100, 0, 960, 540)]       // a small window keeps its height
    [InlineData(50, 50, 640, 360)]       // the smallest window
    public void Values_at_the_edges_of_their_ranges_are_read_as_they_are_without_a_warning(int music, int effects, int width, int height)
    {
        var folder = GameHarness.NewDataPath();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            $"{{ \"musicVolume\": {music}, \"effectVolume\": {effects}, \"windowWidth\": {width}, \"windowHeight\": {height} }}");
        try
        {
            using var g = new FolderGame(folder);
            var s = GameSettings.Current;
            Assert.Equal((music, effects, width, height), (s.MusicVolume, s.EffectVolume, s.WindowWidth, s.WindowHeight));
            // Searches for a warning about any key, so the keys this file leaves out, such as
            // fullScreen, must take their defaults silently.
            Assert.False(g.Logged("has a bad value"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_file_is_swapped_in_with_a_backup_and_a_lost_file_comes_back_from_it()
    {
        using var g = TestGame.Start();
        GameSettings.Current.MusicVolume = 70;
        Assert.True(GameSettings.Save());
        GameSettings.Current.MusicVolume = 60;
        // The second save is what makes the backup useful: it puts 60 in the main file and leaves
        // the 70 of the first save in ".bak".
        Assert.True(GameSettings.Save());
        Assert.True(File.Exists(SettingsPath(g) + ".bak"));
        Assert.False(File.Exists(SettingsPath(g) + ".tmp"));
        File.WriteAllText(SettingsPath(g), "{ broken");
        g.Relaunch();
        // 70 can only come from the backup: the broken file last held 60, and the default is 100.
        Assert.Equal(70, GameSettings.Current.MusicVolume);
    }

    private sealed class FolderGame : GameHarness
    {
        /// <summary>
        /// Boots inside the constructor, so the folder must already hold its settings.json. Logged
        /// depends on writeLog being on.
        /// </summary>
        public FolderGame(string folder) : base(folder) => Boot(writeLog: true, frames: 2);
    }
}
