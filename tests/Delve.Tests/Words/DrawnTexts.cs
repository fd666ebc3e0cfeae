/*
 * Drives the running game through its screens with simulated clicks and key taps, and turns each
 * visible text into a line of the form "path = content". Walk makes one recorder and hands it to
 * the screen methods in turn; each of them starts a game of its own, brings a screen up and calls
 * Record or Note, and both end in Add. Add drops lines already written at any point of the walk,
 * so the order of the steps decides under which heading a text stands. The test class at the end
 * runs the walk and compares it with the stored file line by line.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Delve.Tests.Equipment;
using Delve.Tests.Lobby;
using Delve.Tests.Mine;
using Delve.Tests.ShopScreen;
using Delve.Tests.Stats;

namespace Delve.Tests.Words;

/// <summary>
/// Every text the game draws, screen by screen: a walk through the lobby and its windows, the help book's
/// pages, the trip summary and the record, the shop, the smithy, the settings, the mine's HUD, the pause and
/// game-over panels, the tutorial's steps and the ad card, writing down each shown text element by its path
/// in the hierarchy. Two walks over the same build give the same record, so a change of wording anywhere
/// shows as a changed line.
/// </summary>
internal sealed class DrawnTexts
{
    private readonly StringBuilder _lines = new();
    /// <summary>
    /// Holds whole lines, path and content together, for the length of the walk: the same element
    /// with new words counts as a new line, with the same words it does not.
    /// </summary>
    private readonly HashSet<string> _seen = new();
    /// <summary>
    /// The screen being recorded, and the last one whose heading was written. They differ until
    /// that screen yields its first new line.
    /// </summary>
    private string _screen = "", _headed = "";

    public override string ToString() => _lines.ToString();

    /// <summary>Writes every text shown now under a screen heading; a text already written (the lobby behind a window) is not repeated.</summary>
    public void Record(string screen)
    {
        _screen = screen;
        // Without game services the name is empty, and the replacement below is then skipped,
        // because string.Replace throws on an empty search string.
        string player = OutsideServices.GameServices?.LocalUserName ?? "";
        // Lines are added in the order the search returns the elements, so the record depends on
        // that order as well as on the words.
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            if (!text.IsVisible || string.IsNullOrEmpty(text.Content)) continue;
            // The local player's name is the computer's user name: the same walk elsewhere must read the same.
            string content = player.Length > 0 ? text.Content.Replace(player, "<player>") : text.Content;
            Add(PathOf(text.Transform) + " = " + Escape(content));
        }
    }

    private void Add(string line)
    {
        // HashSet.Add returns false for a line already there, which ends the call before a heading
        // can be written for it.
        if (!_seen.Add(line)) return;
        // The heading waits for the first new line, so a screen that adds nothing leaves no empty
        // heading, and several records under one name in a row share a single heading.
        if (_screen != _headed)
        {
            _headed = _screen;
            _lines.Append("## ").Append(_screen).Append('\n');
        }
        _lines.Append(line).Append('\n');
    }

    /// <summary>A text that is chosen for a state the walk cannot reach on its own (another device's words).</summary>
    public void Note(string screen, string path, string content)
    {
        _screen = screen;
        // Goes through the same filter as a drawn text, but unlike Record it keeps empty content
        // and does not mask the player's name.
        Add(path + " = " + Escape(content));
    }

    /// <summary>
    /// Climbs from the element to the root and reverses the names, so the root comes first, as in
    /// "Root/Panel/Label". Siblings of the same name share a path and are told apart only by their
    /// content.
    /// </summary>
    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at != null; at = at.Parent) parts.Add(at.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Keeps each text on one line, which the line-by-line comparison needs. The backslash must be
    /// doubled first: done last, it would also double the backslashes that the two line-break
    /// replacements put in.
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r");

    // ---- the walk ---------------------------------------------------------------------------------------

    public static string Walk()
    {
        // The order of these calls is part of the record: a line met on an earlier screen is not
        // written for a later one, so moving a call shifts lines between headings and changes the
        // stored file.
        var r = new DrawnTexts();
        HelpBook(r);
        NewGame(r);
        Lobby(r);
        Roulette(r);
        TripAndRecord(r);
        Shop(r);
        SmithyPages(r);
        Mine(r);
        Tutorial(r, PromptMode.Automatic);
        // Run again with the keyboard prompts; only elements whose words differ from those already
        // written add lines under this run's headings.
        Tutorial(r, PromptMode.Keyboard);
        AdCard(r);
        NamedTexts(r);
        return r.ToString();
    }

    /// <summary>
    /// Lets the game run on after an input, so that the next record sees the screen the input led
    /// to.
    /// </summary>
    private static void Settle(GameHarness g, double seconds = 0.6) => g.Driver.StepSeconds(seconds);

    private static void HelpBook(DrawnTexts r)
    {
        using var game = LobbyGame.Start(keepHelpOpen: true);
        r.Record("help book");
        for (int chapter = 0; chapter < 4; chapter++)
        {
            game.Click("InfoMenuButton" + chapter);
            Settle(game, 0.2);
            r.Record("help book, chapter " + chapter);
        }
        // Goes back to the first chapter, so that the paging below starts from there and not from
        // the last chapter opened.
        game.Click("InfoMenuButton0");
        // Ends when the next button is no longer shown or its click returns false; the limit of 40
        // keeps the walk finite if neither ever happens.
        for (int page = 1; page < 40 && game.IsShown("InfoNextButton"); page++)
        {
            if (!game.Driver.Click("InfoNextButton")) break;
            Settle(game, 0.2);
            r.Record("help book, page " + page);
        }
    }

    /// <summary>A player well into the game: gold, stones, an item of every kind (one broken, one at the top), buffs running.</summary>
    private static void Played(SaveData d)
    {
        d.isTutorial = false;
        d.gold = 1_234_567;
        d.exp = 4321;
        d.hasReinforceOre = 12;
        d.ticketNum = 3;
        // Gives every slot a different count (1, 2, 3 and so on), so a number shown beside the
        // wrong item would change the record.
        for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = i + 1;
        d.hasPicks[1] = true;
        d.pickReinforces[1] = 7;
        d.hasHats[0] = true;
        d.equipHat = 0;
        d.hasRings[1] = true;
        d.isRingReinforceDestroy[1] = true;
        d.hasPendants[0] = true;
        d.pendantReinforces[0] = 20;
        d.equipPendant = 0;
        d.hasIcons[0] = true;
        d.iconsTime[0] = 600;
        d.hasIcons[5] = true;
        d.iconsTime[5] = 1500;
        // Three arrays of four entries describe the quests; only the entry at index 2 is marked as
        // a success.
        d.questLists = [0, 3, 1, 4];
        d.questGoals = [30, 30, 10, 1];
        d.questSuccesses = [false, false, true, false];
    }

    private static void NewGame(DrawnTexts r)
    {
        // Starts from the harness's own save with no tickets, in contrast to the Played save most
        // other screens use.
        using var game = LobbyGame.Start(d => d.ticketNum = 0);
        r.Record("lobby, new game");
        game.Click("ReviewButton");
        // A single step rather than a settle, so that the answer to the click is recorded on the
        // next frame.
        game.Driver.Step();
        r.Record("lobby, new game, review before the tutorial");
    }

    private static void Lobby(DrawnTexts r)
    {
        using var game = LobbyGame.Start(Played);
        Settle(game);
        r.Record("lobby");
        game.Click("QuestButton");
        Settle(game);
        r.Record("quest board");
        game.Click("QuestSlot0");
        Settle(game, 0.3);
        r.Record("quest board, a quest cashed in");
        game.Click("ReSetQuastButton");
        Settle(game);
        r.Record("quest board, redraw");
        // Backs out of the redraw question, so that the Escape after it is left to close the quest
        // board. Each window here has to be gone before the next button is clicked.
        game.Click("ReSetCancelButton");
        game.Driver.Tap(KeyCode.Escape);
        Settle(game);

        game.Click("MainRank");
        Settle(game, 2);
        r.Record("ranking");
        game.Driver.Tap(KeyCode.Escape);
        Settle(game);

        game.Click("ReviewButton");
        Settle(game);
        r.Record("review");
        game.Driver.Tap(KeyCode.Escape);
        Settle(game);

        game.Click(LobbyScene.SettingsButtonName);
        Settle(game);
        r.Record("settings");
        // Visits twelve rows at most, one press of Down for each. On every row but the language
        // one, Right changes the value, the screen is recorded, and Left puts the value back
        // before moving on.
        for (int i = 0; i < 12; i++)
        {
            // The language row is left as it is: this is the Korean game's record.
            if (SettingsScreen.Current!.Focused.Line == SettingsScreen.LanguageName)
            {
                game.Driver.Tap(KeyCode.DownArrow);
                continue;
            }
            game.Driver.Tap(KeyCode.RightArrow);
            // The rows share one heading, and lines already written are dropped, so each pass adds
            // only the texts the changed value brought.
            r.Record("settings, values");
            game.Driver.Tap(KeyCode.LeftArrow);
            game.Driver.Tap(KeyCode.DownArrow);
        }
        game.Driver.Tap(KeyCode.Escape);
        Settle(game);
        // Opened and cancelled by calling the scene directly, not through a button.
        game.Main.OpenPlayerName();
        Settle(game);
        r.Record("player name");
        game.Main.CancelPlayerName();
        Settle(game);

        // The windows have been closed by now, so this Escape reaches the lobby itself and brings
        // up what is recorded as leaving.
        game.Driver.Tap(KeyCode.Escape);
        Settle(game);
        r.Record("lobby, leaving");
    }

    private static void Roulette(DrawnTexts r)
    {
        // The ad mode is set to reward before the button that leads to the spin is clicked.
        using var game = RouletteLobby.Start(AdMode.Reward);
        game.Click("RouletteButton");
        Settle(game);
        r.Record("roulette");
        game.Click("RulletCanButton");
        // Waits for the prize panel itself instead of a fixed time; if it has not appeared within
        // 30 seconds the walk fails here and records no half-finished spin.
        Assert.True(game.Driver.StepUntil(() => game.IsShown("RulletReward"), maxSeconds: 30), "the wheels did not stop");
        r.Record("roulette, prizes");
        game.Click("RouletteRewardOkButton");
        Settle(game);
        r.Record("roulette, waiting");
    }

    private static void TripAndRecord(DrawnTexts r)
    {
        // The item counts are cleared first, so the trip's figures do not start from items the
        // save already held.
        using var a = StatsFileTests.ScriptedTrip(d => Array.Clear(d.hasItemNums));
        StatsFileTests.BackToLobby(a);
        r.Record("trip summary");
        // The summary has to be confirmed first; the record is opened from the lobby behind it.
        a.Click("TripOkButton");
        Settle(a);
        a.Click("RecordButton");
        Settle(a);
        r.Record("record");
    }

    private static void Shop(DrawnTexts r)
    {
        using var g = new ShopGame(Played);
        r.Record("shop");
        g.ChooseOre(0);
        r.Record("shop, an ore chosen");
        g.Click("SellButton");
        Settle(g);
        r.Record("shop, sold");
        g.Click("AllSellButton");
        Settle(g);
        r.Record("shop, all sold");
        // Menus are taken as numbered without gaps, so the first button not shown ends the loop.
        for (int menu = 0; menu < 5 && g.IsShown("MenuButton" + menu); menu++)
        {
            g.OpenMenu(menu);
            Settle(g, 0.3);
            r.Record("shop, menu " + menu);
            for (int entry = 0; entry < 12; entry++)
            {
                // Entries may have gaps, so one that is not shown is passed over and the loop goes
                // on to the next.
                if (!g.IsShown("BuyEntry_" + entry)) continue;
                g.Click("BuyEntry_" + entry);
                g.Driver.Step();
                r.Record("shop, menu " + menu + ", entry " + entry);
                if (g.IsShown("BuyButton"))
                {
                    // The result is not checked: whether the purchase goes through or is refused,
                    // the screen after the click is what gets recorded. All the purchases run on
                    // one save, so an earlier one can affect what later entries show.
                    g.Driver.Click("BuyButton");
                    Settle(g, 0.3);
                    r.Record("shop, menu " + menu + ", entry " + entry + ", buy");
                }
            }
        }
    }

    private static void SmithyPages(DrawnTexts r)
    {
        using var s = Smithy.Open(Played);
        r.Record("smithy");
        for (int menu = 0; menu < 4; menu++)
        {
            s.OpenUpgrade(menu);
            r.Record("smithy, upgrade " + menu);
            // The button is named together with its parent line, which picks the one in the first
            // line; the result is not checked here either.
            s.Driver.Click("UpgradeLine0/BuyButton");
            Settle(s, 0.3);
            r.Record("smithy, upgrade " + menu + ", bought");
            s.Click("UpgradeCloseButton");
            s.Settle();
        }
        for (int kind = 0; kind < 4; kind++)
        {
            s.Click("ReinforceOpenButton");
            s.Settle();
            s.Click("ReinforceKind" + kind);
            r.Record("smithy, reinforce " + kind);
            for (int index = 0; index < 5; index++)
            {
                // An index not shown for this kind is skipped, so only the items on offer are
                // opened.
                if (!s.IsShown("R_SelectEntry" + index)) continue;
                s.Click("R_SelectEntry" + index);
                s.Settle();
                r.Record("smithy, reinforce " + kind + ", item " + index);
                s.Click("ReinforceBackButton");
                s.Settle();
                // Going back leaves the kind's list, so the kind is chosen again before the next
                // index is looked for.
                s.Click("ReinforceKind" + kind);
            }
            s.Click("ReinforceCloseButton");
            s.Settle();
        }
        // Each outcome of the hammer on the worn pickaxe.
        foreach (var (name, success, destroy) in new[] { ("success", 1f, 0f), ("failure", 0f, 0f), ("destruction", 0f, 1f) })
        {
            s.OpenReinforce(Gear.Pick, 0);
            // The level is read again on each pass, because the blow before may have changed it,
            // and the odds are set for the level this blow starts from. A success chance of 1
            // makes success certain, 0 and 0 give a plain failure, and a destroy chance of 1
            // breaks the pickaxe.
            Smithy.Rig(GameData.saveData.pickReinforces[0], success, destroy);
            s.Hammer();
            r.Record("smithy, reinforce " + name);
            s.Click("ResultCloseButton");
            s.Settle();
            s.Click("ReinforceBackButton");
            s.Settle();
            s.Click("ReinforceCloseButton");
            s.Settle();
        }
        // Takes the stones away directly in the save and turns to the hat, since the pickaxe has
        // just been through the destruction case.
        GameData.saveData.hasReinforceOre = 0;
        s.OpenReinforce(Gear.Hat, 0);
        s.Click("R_StartButton");
        s.Driver.Step();
        r.Record("smithy, reinforce without stones");
    }

    private static void Mine(DrawnTexts r)
    {
        using var a = RunArena.Start(Played);
        // Has to be set before the revive below, which waits for an ad to finish.
        a.Ads.Mode = AdMode.Reward;
        a.Driver.Step();
        r.Record("mine");
        a.Hud.SetNotice(Interaction.TooWeakLine);
        a.Driver.Step();
        r.Record("mine, a notice");
        Assert.True(a.Driver.Click(MineScene.PauseButtonName));
        a.Driver.Step();
        r.Record("mine, paused");
        // Closes the pause panel by key, so that the game runs again when the pickaxe's health is
        // set.
        a.Driver.Tap(KeyCode.P);
        a.Driver.Step();
        // Health below zero ends the run without playing it out; the two steps that follow let the
        // game notice this and draw the panel.
        a.Player.pickHP = -1;
        a.Driver.Step(2);
        r.Record("game over");
        Assert.True(a.Driver.Click(GameOver.ReviveName));
        // Reviving is done only when the ad has gone and time runs again, so both are awaited, for
        // at most 3 seconds.
        Assert.True(a.Driver.StepUntil(() => !a.Ads.IsShowing && Time.TimeScale > 0, 3));
        a.Driver.Step(2);
        r.Record("revived");
        // A second death in the same run, to record the panel once the revive is spent.
        a.Player.pickHP = -1;
        a.Driver.Step(2);
        r.Record("game over, revive used");
    }

    private static void Tutorial(DrawnTexts r, PromptMode prompts)
    {
        using var t = TutorialGame.Start();
        GameSettings.Current.Prompts = prompts;
        string name = "tutorial (" + prompts + ")";
        t.Driver.Step();
        r.Record(name);
        for (int step = 1; step <= RunHud.LastTutorialStep; step++)
        {
            MapManager.tutorialIndex = step;
            // The flag tells the game that the index set just above is new; the next step puts the
            // message on the panel.
            MapManager.isTutorialChange = true;
            t.Driver.Step();
            r.Record(name + ", step " + step);
            // Stops half a second short of the step's second message to record the first. The 0.6
            // seconds further down then pass the delay by about a tenth of a second and record the
            // second.
            t.Driver.StepSeconds(RunHud.SecondMessageDelay - 0.5);
            r.Record(name + ", step " + step);
            // Leaves before the wait for a second message, so the last step is recorded only up to
            // that point.
            if (step == RunHud.LastTutorialStep) break;
            t.Driver.StepSeconds(0.6);
            r.Record(name + ", step " + step);
        }
        // Each message in the words of each device, as a change of device would put it on the panel.
        var hud = t.Hud;
        // The mode is part of each path, so a message is written for all three modes even where
        // the words are the same.
        foreach (var mode in new[] { PromptMode.Automatic, PromptMode.Keyboard, PromptMode.Gamepad })
        {
            GameSettings.Current.Prompts = mode;
            for (int id = 0; id <= RunHud.LastTutorialStep; id++) r.Note("tutorial messages", $"tutorial/{mode}/{id}", hud.TutorialText(id));
            // The moving and monster messages are asked for by ids of their own, apart from the
            // numbered steps.
            r.Note("tutorial messages", $"tutorial/{mode}/move", hud.TutorialText(100));
            r.Note("tutorial messages", $"tutorial/{mode}/monster", hud.TutorialText(112));
        }
    }

    private static void AdCard(DrawnTexts r)
    {
        using var game = LobbyGame.Start(Played);
        game.Ads.Mode = AdMode.Watch;
        AdController.ADShow(0);
        Assert.True(game.Driver.StepUntil(() => game.Ads.IsShowing, 2));
        r.Record("ad card");
        // Recorded again under the same heading, so only texts that changed in these two seconds
        // add lines.
        game.Driver.StepSeconds(2);
        r.Record("ad card");
    }

    /// <summary>
    /// The game's public texts by name (the messages the walk does not meet: refusals, notices, lines for rare
    /// states), read with a game running. Object names are among them; they must not change either.
    /// </summary>
    private static void NamedTexts(DrawnTexts r)
    {
        using var game = LobbyGame.Start(Played);
        var flags = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        // Reflection promises no order, so types, and below them members, are sorted by ordinal
        // name; the record then does not vary with the run or the culture.
        foreach (var type in typeof(DelveGame).Assembly.GetTypes().Where(t => (t.IsPublic || t.IsNestedPublic) && t != typeof(Texts)).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            // Brings fields and properties to one shape with a delayed read, so that a getter runs
            // only after its type has passed the filter below. Indexers and properties without a
            // getter are left out.
            var members = type.GetFields(flags).Select(f => (f.Name, f.FieldType, Read: (Func<object?>)(() => f.GetValue(null))))
                .Concat(type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null)
                    .Select(p => (p.Name, FieldType: p.PropertyType, Read: (Func<object?>)(() => p.GetValue(null)))))
                .OrderBy(m => m.Name, StringComparer.Ordinal);
            foreach (var (name, kind, read) in members)
            {
                // A string is a sequence of characters, not of strings, so it needs a test of its
                // own beside the one for lists.
                if (kind != typeof(string) && !typeof(IEnumerable<string>).IsAssignableFrom(kind)) continue;
                object? value;
                // A member that throws when read is left out of the record and does not end the
                // walk.
                try { value = read(); }
                catch (Exception) { continue; }
                string path = "named/" + type.FullName + "." + name;
                // A null value matches neither branch and writes nothing; the items of a list are
                // numbered from 0, with a null item written as empty.
                if (value is string one) r.Note("named texts", path, one);
                else if (value is IEnumerable<string> many)
                {
                    int i = 0;
                    foreach (var item in many) r.Note("named texts", path + "[" + i++ + "]", item ?? "");
                }
            }
        }
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the record is looked for
    /// beside the caller. Callers must therefore sit in this same folder and pass no argument.
    /// </summary>
    public static string GoldenPath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "drawn-texts.ko.txt");
}

public class DrawnTextsTests
{
    /// <summary>
    /// The Korean game draws exactly the texts written down in drawn-texts.ko.txt. Set DELVE_WRITE_TEXTS=1 to
    /// write the file afresh from the game as it is (after taking in others' changes of wording, never to
    /// cover one's own).
    /// </summary>
    [Fact]
    public void Every_screen_draws_the_texts_written_down()
    {
        string walked = DrawnTexts.Walk();
        string path = DrawnTexts.GoldenPath();
        // The comparison below still runs after writing, against the file just written.
        if (Environment.GetEnvironmentVariable("DELVE_WRITE_TEXTS") == "1") File.WriteAllText(path, walked);
        Assert.True(File.Exists(path), "no record of the drawn texts at " + path);
        // A checkout may have given the file other line endings, while the walk ends its lines
        // with a bare line feed.
        string expected = File.ReadAllText(path).ReplaceLineEndings("\n");
        if (expected == walked) return;
        var want = expected.Split('\n');
        var got = walked.Split('\n');
        int i = 0;
        while (i < want.Length && i < got.Length && want[i] == got[i]) i++;
        Assert.Fail($"the drawn texts differ first at line {i + 1}:\n  written down: {(i < want.Length ? want[i] : "(end)")}\n  drawn now:    {(i < got.Length ? got[i] : "(end)")}");
    }
}
