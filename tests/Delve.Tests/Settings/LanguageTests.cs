/*
 * Drives the game through its test harness, and parts of it directly, to check which language its
 * texts use and how that choice is kept. The UI tests click the language row or set the language
 * in code, step the frames that rebuild the texts, then read them back by object name. The chosen
 * language is static state in Texts, while settings.json in the data folder carries it from one
 * start to the next. The remaining tests start hosts with given system languages, or call the
 * locale and settings parsers without a game.
 */
using Delve.Desktop;
using Delve.Tests.Mine;

namespace Delve.Tests.Settings;

/// <summary>The language: chosen in the settings and applied at once, kept in settings.json, first taken from the system.</summary>
public class LanguageTests
{
    /// <summary>
    /// Reads the file from disk rather than the settings in memory, so a match proves the choice
    /// was saved while the game was still running.
    /// </summary>
    private static string SettingsText(GameHarness g) => File.ReadAllText(Path.Combine(g.DataPath, SettingsFile.FileName));

    [Fact]
    public void Choosing_English_in_the_lobby_puts_every_text_in_English_at_once_and_a_restart_keeps_it()
    {
        using var g = TestGame.Start();
        g.Driver.Step();
        g.Driver.Tap(KeyCode.Escape); // the help book the first visit opens
        g.Click(LobbyScene.SettingsButtonName);
        // The harness starts in Korean, and the click below depends on that: the row switches to
        // the other language, so from English it would go the wrong way.
        Assert.Equal("한국어", g.Content(SettingsScreen.LanguageName + "ValueText"));
        Assert.Equal("언어 / Language", g.Content(SettingsScreen.LanguageName + "Caption"));

        g.Click(SettingsScreen.LanguageName + "Value");
        g.Driver.Step(2);
        Assert.Equal(Texts.English, Texts.Language);
        // The settings stay open, now in English, over a lobby built again in English.
        Assert.True(SettingsScreen.IsOpen);
        Assert.Equal("English", g.Content(SettingsScreen.LanguageName + "ValueText"));
        Assert.Equal("Music volume", g.Content("MusicVolumeCaption"));
        Assert.Equal("Shop", g.Content("ShopDoorText"));
        // MoneyText formats the expected value in the current language too, so this ties the label
        // to the saved gold; the " G" check after it pins the English form.
        Assert.Equal(MoneyText.Gold(Harness.Data.gold), g.Content("GoldText"));
        Assert.EndsWith(" G", g.Content("GoldText"));
        Assert.Contains("\"language\": \"en\"", SettingsText(g));
        AssertNoHangul(g, except: SettingsScreen.LanguageName);

        // The file was checked before this, so the English lobby after the restart shows that the
        // saved value is also read back.
        g.Restart();
        g.Driver.Step(2);
        Assert.Equal(Texts.English, Texts.Language);
        Assert.Equal("Into the mine\n[ Tutorial ]", g.Content("GameDoorText"));

        // And back: the same row, the other way.
        g.Click(LobbyScene.SettingsButtonName);
        g.Click(SettingsScreen.LanguageName + "Value");
        g.Driver.Step(2);
        Assert.Equal(Texts.Korean, Texts.Language);
        Assert.Equal("상점", g.Content("ShopDoorText"));
        Assert.Contains("\"language\": \"ko\"", SettingsText(g));
    }

    [Fact]
    public void In_the_mine_the_pause_panel_and_the_HUD_change_language_without_ending_the_run()
    {
        using var a = RunArena.Start(d => d.isTutorial = false);
        Assert.True(a.Driver.Click(MineScene.PauseButtonName));
        a.Driver.Step();
        // Taken once the pause has had a frame, and compared later without tolerance: the player
        // must not move at all while the language changes.
        float x = a.Player.Transform.Position.X;
        a.Click(RunHud.PauseSettingsName);
        Assert.True(SettingsScreen.IsOpen);
        a.Click(SettingsScreen.LanguageName + "Value");
        a.Driver.Step(2);
        Assert.Equal(SceneIndex.Mine, a.Host.Scenes.ActiveIndex);
        Assert.Equal(x, a.Player.Transform.Position.X);
        Assert.Equal("Paused", a.Content("PausePanel/Frame/Title"));
        Assert.Equal("Resume", a.Content(RunHud.ResumeName + "Text"));
        Assert.Equal("Normal", a.Content("PausePanel/Frame/DropNames/Name0"));
        Assert.StartsWith("Depth ", a.Content("DepthValue"));
        AssertNoHangul(a, except: SettingsScreen.LanguageName);
    }

    [Fact]
    public void The_ad_card_speaks_the_language_chosen_after_the_start()
    {
        using var g = TestGame.Start();
        // Changed after the start but before the ad is shown, so a card that kept its texts from
        // the start would still read Korean.
        Delve.Tests.Layout.Screens.Speak(Texts.English);
        g.Driver.Step(2);
        g.Ads.Mode = AdMode.Watch;
        AdController.ADShow(0);
        Assert.True(g.Driver.StepUntil(() => g.Ads.IsShowing, 2));
        Assert.Equal("Reward in 5 s", g.Content("AdCountdown"));
        AssertNoHangul(g, except: SettingsScreen.LanguageName);
    }

    /// <summary>No text shown reads Korean, but for the language row, which names Korean in Korean.</summary>
    private static void AssertNoHangul(GameHarness g, string except)
    {
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            // Skips texts whose parent or grandparent is the language row, which covers its
            // caption and a label one level deeper. A text without a parent compares null with the
            // name, so it is still checked.
            if (!text.IsVisible || text.Transform.Parent?.Parent?.GameObject.Name == except || text.Transform.Parent?.GameObject.Name == except) continue;
            // The range is Unicode's block of composed Hangul syllables; single jamo and Chinese
            // characters would pass.
            Assert.False(text.Content.Any(c => c is >= '\uAC00' and <= '\uD7A3'), $"'{text.GameObject.Name}' still reads '{text.Content}'");
        }
    }

    /// <summary>
    /// The last column says whether the first start records a language. For fr and de the Korean
    /// fallback is recorded too, so the second start stays Korean although the system then offers
    /// en; with no system language nothing is recorded, and the second start takes en.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "ko", false)]           // no system language known: Korean, and nothing written
    [InlineData(new[] { "en" }, "en", true)]
    [InlineData(new[] { "fr", "en" }, "en", true)]     // the first the game has
    [InlineData(new[] { "fr", "de" }, "ko", true)]     // none the game has: Korean
    [InlineData(new[] { "ko", "en" }, "ko", true)]
    public void The_first_start_speaks_the_systems_language_when_the_game_has_it(string[] system, string expected, bool written)
    {
        string folder = GameHarness.NewDataPath();
        try
        {
            using (var host = DelveGame.CreateHost(new HostOptions { DataPath = folder, Seed = 1, WriteLogFile = false, SystemLanguages = system }))
            {
                Assert.Equal(expected, Texts.Language);
                // A null Language means no choice is recorded, which counts as Korean here; that
                // is the case of the empty list.
                Assert.Equal(expected, GameSettings.Current.Language ?? Texts.Korean);
            }
            string file = Path.Combine(folder, SettingsFile.FileName);
            // Looks for the language entry, not just the file: a settings file without that entry
            // also counts as not written.
            Assert.Equal(written, File.Exists(file) && File.ReadAllText(file).Contains($"\"language\": \"{expected}\""));
            // A choice once kept wins over the system's language.
            using (var again = DelveGame.CreateHost(new HostOptions { DataPath = folder, Seed = 1, WriteLogFile = false, SystemLanguages = ["en"] }))
                Assert.Equal(written ? expected : "en", Texts.Language);
        }
        finally
        {
            // Deleting a folder that was never created would throw here and hide the failure that
            // led to it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Territory and encoding are dropped, so en_GB.UTF-8 yields en. In the second row LANGUAGE
    /// gives fr and en, and the en from LANG is not listed twice.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ko_KR.UTF-8", null, "ko")]
    [InlineData(null, null, "en_GB.UTF-8", "fr:en", "fr,en")]      // LANGUAGE's list comes first
    [InlineData("C", null, "ko_KR.UTF-8", "en", "")]               // LC_ALL=C: no language at all, LANGUAGE ignored
    [InlineData("en_US.UTF-8", "ko_KR.UTF-8", "ko_KR.UTF-8", null, "en")]         // LC_ALL wins over the rest
    [InlineData(null, "en_US.UTF-8", "ko_KR.UTF-8", null, "en")]
    [InlineData(null, null, "C.UTF-8", null, "")]
    [InlineData(null, null, null, null, "")]
    public void The_locale_variables_name_the_systems_languages_in_the_order_they_count(string? lcAll, string? messages, string? lang, string? language, string expected)
    {
        // The lookup is passed in, so the test leaves the process's real environment alone; null
        // stands for an unset variable.
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, string.Join(",", SystemLanguage.FromEnvironment(v => vars.GetValueOrDefault(v))));
    }

    [Theory]
    [InlineData("{\"language\": \"en\"}", "en")]
    [InlineData("{\"language\": \"xx\"}", null)]
    [InlineData("{\"language\": 3}", null)]
    [InlineData("{}", null)]
    public void Settings_json_keeps_the_language_and_ignores_one_the_game_does_not_have(string json, string? expected)
    {
        // An unknown code or a value of the wrong type must cost just the language: Parse still
        // has to return settings, or reading Language below would throw.
        var s = SettingsFile.Parse(System.Text.Encoding.UTF8.GetBytes(json))!;
        Assert.Equal(expected, s.Language);
        // Rows with a known language also go through Serialize and back, so writer and parser must
        // agree on the entry.
        if (expected != null) Assert.Equal(expected, SettingsFile.Parse(SettingsFile.Serialize(s))!.Language);
    }
}

file static class Harness
{
    /// <summary>
    /// Looked up on each read, so it follows whatever save the running game holds at that moment.
    /// </summary>
    public static SaveData Data => GameData.saveData;
}
