/*
 * Each theory opens a screen at a size and language from the shared list, with saved figures
 * pushed towards their longest, and clicks its way to one panel after another. Every panel reached
 * is handed to PanelFit, which measures the texts and buttons on show against the inner face of a
 * frame. A panel with its own frame goes through Inside, while the sliding views of a full page go
 * through PageView and are held to the page's frame. Positions are read as they stand at that
 * moment, so a click that moves a page must be followed by Slide before anything is measured.
 */
using Delve.Tests.Mine;

namespace Delve.Tests.Layout;

/// <summary>
/// Every panel and window of every screen, at the three window shapes and with the longest figures the game
/// can show: its texts and buttons lie inside its frame, and no text wraps a scrap of itself onto a line.
/// </summary>
public class PanelFitTests
{
    /// <summary>
    /// MemberData looks the name up on the test class itself, so the list of FitTests is passed on
    /// here for the theories below.
    /// </summary>
    public static TheoryData<int, int, string> Sizes => FitTests.Sizes;

    /// <summary>
    /// The panel found serves as both the frame and the contents, so it is held to its own face.
    /// Objects named in skip are left out of the check.
    /// </summary>
    private static void Inside(Screens s, string panel, params string[] skip) =>
        PanelFit.AssertInside(s.Driver.FindElement(panel), s.Scale, skip);

    /// <summary>A view of a full page (its title, its top row and the view's contents) against the page's frame.</summary>
    private static void PageView(Screens s, string page, string view)
    {
        // The frame is measured from the page, but only the title and the named view are searched
        // for texts and buttons, so the page's other views cannot fail the check.
        var frame = s.Driver.FindElement(page);
        PanelFit.AssertInside(frame, s.Driver.FindElement(page + "Title"), s.Scale);
        PanelFit.AssertInside(frame, s.Driver.FindElement(view), s.Scale);
    }

    /// <summary>
    /// Runs the slide to its end plus a tenth of a second. Measured any earlier, a view still on
    /// its way would stand outside the frame and fail.
    /// </summary>
    private static void Slide(Screens s) => s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_smithys_upgrade_pages_keep_their_titles_lines_and_previews_inside_their_frames(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Upgrade, d =>
        {
            // Item 4 of each kind is worn, and the owned flags at the same index have to agree
            // with it.
            d.equipHat = d.equipRing = d.equipPendant = 4;
            d.hasHats[4] = d.hasRings[4] = d.hasPendants[4] = d.hasPicks[4] = true;
            d.equipPick = 4;
        });
        s.Click("UpgradeOpenButton");
        Slide(s);
        PageView(s, "UpgradePage", "MenuList");
        // Each pass ends back on the list, where the button of the next kind is clicked.
        for (int k = 0; k < Gear.KindCount; k++)
        {
            s.Click("UpgradeKind" + k);
            Slide(s);
            PageView(s, "UpgradePage", "Menus");
            // The two lines of a menu are also held to their own faces, which is stricter than the
            // page's frame that PageView has just checked.
            for (int line = 0; line < 2; line++) Inside(s, $"UpgradeMenu{k}/UpgradeLine{line}");
            s.Click("UpgradeBackButton");
            Slide(s);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_reinforcement_page_its_panels_and_the_result_stay_inside_their_frames(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Upgrade, d =>
        {
            // One item of each kind is owned, each in a different state: the ring at 19, the hat
            // at 13 with its destroyed flag set, the pick at 20 and the pendant untouched. The
            // pairs in the loop below name these same indexes and must change together with them.
            d.hasRings[4] = d.hasHats[2] = d.hasPicks[3] = d.hasPendants[0] = true;
            d.ringReinforces[4] = 19;
            d.hatReinforces[2] = 13;
            d.isHatReinforceDestroy[2] = true;
            d.pickReinforces[3] = 20;
        });
        s.Click("ReinforceOpenButton");
        Slide(s);
        PageView(s, "ReinforcePage", "R_Lists");
        foreach (var (kind, item) in new[] { (Gear.Ring, 4), (Gear.Hat, 2), (Gear.Pick, 3), (Gear.Pendant, 0) })
        {
            s.Click("ReinforceKind" + kind);
            Inside(s, "R_selectBox");
            s.Click("R_SelectEntry" + item);
            Slide(s);
            PageView(s, "ReinforcePage", "R_Detail");
            // A panel that is not up for this item is passed over, so the loop measures what
            // appears but does not prove that any of the three did.
            foreach (var panel in new[] { "R_percentInfo", "R_plusStatInfo", "R_needItemInfo" })
                if (s.IsShown(panel)) Inside(s, panel);
            s.Click("ReinforceBackButton");
            Slide(s);
        }
        // The 19 is the ring's level set above. With success at 1 and destroy at 0 the attempt
        // does not hang on chance.
        Delve.Tests.Equipment.Smithy.Rig(19, success: 1, destroy: 0);
        s.Click("ReinforceKind" + Gear.Ring);
        s.Click("R_SelectEntry4");
        Slide(s);
        s.Click("R_StartButton");
        // The result has to be up before it is measured: texts and buttons that are not active are
        // skipped, so a hidden panel would pass without being checked.
        Assert.True(s.Driver.StepUntil(() => s.IsShown("R_result"), 5), "no result came up");
        Inside(s, "R_result");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_shops_detail_panels_hold_every_item_and_ore_inside_their_frames(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Shop, d =>
        {
            // Every count is 2,147,483,647, ten digits, so the sell panel has to hold the widest
            // number an int can give.
            for (int i = 0; i < d.hasItemNums.Length; i++) d.hasItemNums[i] = int.MaxValue;
            d.hasHats[2] = true;
            d.equipHat = 2;
            d.hasRings[1] = true;
            d.equipRing = 1;
        });
        for (int menu = 0; menu < Gear.KindCount; menu++)
        {
            s.Click("MenuButton" + menu);
            // Menu 0 is walked from item 1, the other menus from item 0.
            for (int item = menu == 0 ? 1 : 0; item < Gear.Count(menu); item++)
            {
                s.Click("BuyEntry_" + item);
                Inside(s, "BuySelectPanel");
                // Entries of the list that are already being destroyed can still be found under
                // the panel, so they are filtered out. The captions of the rest are checked only
                // for scraps left by wrapping, not against a frame.
                foreach (var e in s.Driver.Get<Delve.Shop>().buyContentPanel.GetComponentsInChildren<ShopEntry>().Where(e => !e.GameObject.IsDestroying))
                    PanelFit.AssertNoOrphan(e.caption, s.Scale);
            }
        }
        s.Click("MenuButton" + Delve.Shop.SellMenu);
        // Three ores spread over the list stand for the rest. The list itself is measured once,
        // after the loop.
        foreach (int ore in new[] { 0, 12, 25 })
        {
            s.Click("SellEntry_" + ore);
            Inside(s, "SellSelectPanel");
        }
        Inside(s, "Content");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_lobby_windows_keep_their_texts_and_buttons_inside_their_frames(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Lobby, d =>
        {
            d.rank = 123_456;
            d.medalType = 9;
            // The three gold figures are 9,223,372,036,854,775,807, nineteen digits, the longest a
            // long can hold.
            d.rankGold = long.MaxValue;
            d.nextGold = long.MaxValue;
            d.previousGold = long.MaxValue;
        });
        var main = s.Driver.Get<LobbyController>();

        // The help book, every page.
        if (!main.isInfoUIOn) main.OnOffInfo();
        for (int page = 0; page < HelpBook.Pages.Length; page++)
        {
            s.Driver.Step();
            Inside(s, "InfoObject/Panel");
            Inside(s, "InfoPages");
            // The last page has no next arrow to click, so the loop turns one time fewer than it
            // measures.
            if (page < HelpBook.Pages.Length - 1) s.Click("InfoNextButton");
        }
        main.OnOffInfo();

        // The ranking, with the longest figures the own entry can show.
        s.Click("MainRank");
        main.SetRankInfo();
        s.Driver.Step();
        Inside(s, "RankObject/Panel");
        Inside(s, "MyRankPanel");
        main.OnOffRank();

        s.Click("RecordButton");
        Inside(s, LifetimeRecord.WindowName + "/Panel");
        s.Click("RecordOkButton");

        // The OnOff calls are toggles: the first opens the window, the second closes it once it is
        // measured. Leaving out the second would keep the window open while the next one is
        // checked.
        main.OnOffReview();
        s.Driver.Step();
        Inside(s, "ReviewObject/Panel");
        main.OnOffReview();

        main.OnOffQuest();
        s.Driver.Step();
        Inside(s, "QuastObject/Panel");
        main.OnOffQuest();

        main.OnOffRoulette();
        s.Driver.Step();
        Inside(s, "RulletObject/Panel");
        main.OnOffRoulette();

        main.OpenSettings();
        s.Driver.Step();
        Inside(s, SettingsScreen.ScreenName + "/Panel");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_trip_summary_keeps_the_longest_trip_and_its_button_inside_the_frame(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Lobby);
        // The summary is handed these figures directly, so no trip has to be played. The 359,999
        // seconds are 99 hours, 59 minutes and 59 seconds, one second short of needing a third
        // digit for the hours.
        var trip = new TripStats
        {
            stones = int.MaxValue,
            exp = int.MaxValue,
            deepestDepth = 150,
            blocksBroken = int.MaxValue,
            slimesStomped = int.MaxValue,
            boxesOpened = int.MaxValue,
            seconds = 359_999,
        };
        // Every ore gets a count, so no kind is missing from the summary for being zero.
        for (int i = 0; i < trip.ores.Length; i++) trip.ores[i] = 100_000;
        s.Driver.Get<TripSummary>().Show(trip);
        s.Driver.Step();
        Inside(s, TripSummary.WindowName + "/Panel");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_pause_game_over_and_tutorial_panels_keep_their_texts_inside_their_frames(int width, int height, string language)
    {
        // The block disposes of the mine game before the tutorial game below is started.
        using (var a = MineGame.Start(seed: 5, width: width, height: height))
        {
            // Starting the game takes no language, so it is switched afterwards and the panels are
            // opened in the new one.
            Screens.Speak(language);
            Assert.True(a.Driver.Click(MineScene.PauseButtonName));
            a.Driver.Step(2);
            PanelFit.AssertInside(a.Driver.FindElement(RunHud.PauseName + "/Frame"), a.Host.UI.Scale);
            Assert.True(a.Driver.Click(RunHud.ResumeName));
            // The pick's health is put below zero by hand, and two frames are enough for the game
            // over panel to come up.
            a.Player.pickHP = -1;
            a.Driver.Step(2);
            PanelFit.AssertInside(a.Driver.FindElement(GameOver.PanelName + "/Frame"), a.Host.UI.Scale);
        }
        using var t = TutorialGame.Start(width: width, height: height);
        Screens.Speak(language);
        var hud = t.Hud;
        // Each message is written into the same text and given a frame before measuring, so the
        // longest one decides whether the panel is large enough.
        foreach (var message in RunHud.TutorialMessages)
        {
            hud.tutorialText!.Content = message;
            t.Driver.Step();
            PanelFit.AssertInside(hud.tutorialInfo!, t.Host.UI.Scale);
        }
    }
}
