/*
 * Measures whether texts, chips, cards and titles stay inside their frames at three window sizes
 * in each language. Screens boots the game, sets the language, fills the save with its largest
 * figures and only then moves to the wanted scene, so the scene is entered with those values in
 * place. The tests click to the page they need, let slides finish, and compare screen rectangles
 * through TextFit. The pause and game-over test starts a MineGame instead, and the short-count
 * theory needs no screen at all.
 */
namespace Delve.Tests.Layout;

/// <summary>
/// The game at a window size with the save's figures at the longest they can grow (the purse's largest sum,
/// ten-digit experience and stones), walked into a screen the way the lobby sends the player.
/// </summary>
internal sealed class Screens : GameHarness
{
    public float Scale => Host.UI.Scale;

    public static Screens Open(int width, int height, int scene, Action<SaveData>? setup = null) =>
        Open(Texts.Korean, width, height, scene, setup);

    /// <summary>The same in a language, chosen as the player chooses it: kept in the settings, so a new start speaks it too.</summary>
    public static Screens Open(string language, int width, int height, int scene, Action<SaveData>? setup = null) => Starting(new Screens(), s =>
    {
        s.Boot(seed: 3, frames: 1, width: width, height: height);
        Speak(language);
        LobbyController.isInitInfo = true; // the help book stays shut
        Longest(Data);
        // Runs after Longest, so a test's own values win over the maximum figures.
        setup?.Invoke(Data);
        // The shop and the smithy are entered by a SceneDirector request. For other scenes the
        // save is only written out, and the lobby is then relaunched so that it starts again from
        // the changed figures.
        if (scene == SceneIndex.Shop) SceneDirector.Request(SceneRequest.EnterShop);
        else if (scene == SceneIndex.Upgrade) SceneDirector.Request(SceneRequest.EnterUpgrade);
        else GameData.SaveData();
        if (scene == SceneIndex.Lobby) s.Relaunch();
        // Being in the scene is not enough: the tests click as soon as Open returns, so input must
        // be unblocked as well.
        Assert.True(s.Driver.StepUntil(() => s.Host.Scenes.ActiveIndex == scene && !s.Host.UI.InputBlocked, 10), "not in scene " + scene);
        s.Driver.StepSeconds(1.2);
    });

    /// <summary>
    /// The two int figures become 2147483647, ten digits, and the gold 9223372036854775807,
    /// nineteen. They leave no headroom, so a test that earns gold, experience or stones must first
    /// lower them in its setup.
    /// </summary>
    public static void Longest(SaveData d)
    {
        d.gold = long.MaxValue;
        d.exp = int.MaxValue;
        d.hasReinforceOre = int.MaxValue;
        d.isTutorial = false;
    }

    /// <summary>Switches the running game to a language as the settings screen does, and keeps the choice.</summary>
    public static void Speak(string language)
    {
        // The choice goes to the static GameSettings and not to one harness, which is why the
        // pause and game-over test can call this for a MineGame too.
        GameSettings.Current.Language = language;
        GameSettings.ApplyAndSave();
    }

    public Text Label(string element) => TextOf(element);

    public Rect RectOf(string element) => Driver.FindElement(element).RectTransform!.ScreenRect;

    /// <summary>The face of a framed panel: its rectangle less the border of the picture it is sliced from.</summary>
    public Rect FaceOf(string element)
    {
        var img = ImageOf(element);
        var r = img.RectTransform.ScreenRect;
        // The border is scaled by a whole number, at least 1. At Scale 1 and 18 pixels per unit
        // the factor is 72 / 18 = 4, so a border of 5 takes 20 screen pixels off each side; at
        // Scale 1.1 the 4.4 rounds to 4 again. Only the left border is read, so the result holds
        // for pictures with equal borders. Without a sprite the border is 0 and the face is the
        // whole rectangle. The pause and game-over test repeats this sum, so change both together.
        float b = (img.Sprite?.Border.Left ?? 0) * MathF.Max(1, MathF.Round(Scale * 72f / (img.Sprite?.PixelsPerUnit ?? 18f)));
        return new Rect(r.X + b, r.Y + b, r.Width - 2 * b, r.Height - 2 * b);
    }
}

public class FitTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 100 and one starting at 100 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Each window size in each language: the longest words of either must fit.</summary>
    public static TheoryData<int, int, string> Sizes
    {
        // Pairs each language with the three sizes, so a language added to Texts.Languages brings
        // three more cases to each theory that uses this data.
        get
        {
            var sizes = new TheoryData<int, int, string>();
            foreach (var language in Texts.Languages)
                foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (1920, 1080) }) sizes.Add(w, h, language);
            return sizes;
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_lobby_chips_hold_the_longest_figures_on_one_line_without_overlapping(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Lobby, d => d.ticketNum = 0);
        // Proves that the largest sum is really on screen; a smaller figure would fit and the
        // measurements below would say nothing.
        Assert.Equal(MoneyText.Gold(long.MaxValue), s.Content("GoldText"));
        foreach (var text in new[] { "GoldText", "ExpText", "TicketNumText", "TicketTimeLabel", "TicketTimeText", "RankText",
            "RouletteButtonText", "QuestButtonText", "InfoButtonText", "ReviewButtonText", LobbyScene.SettingsButtonName + "Text",
            "ShopDoorText", "UpgradeDoorText", "GameDoorText", "RecordButtonText", "Subtitle" })
            TextFit.AssertFits(s.Label(text), s.Scale);
        // AssertFits is given the label alone and knows nothing of the chip behind it, so the
        // label's rectangle is checked against the chip here.
        foreach (var (text, chip) in new[] { ("GoldText", "GoldBox"), ("ExpText", "ExpBox"), ("TicketNumText", "TicketBox"), ("TicketTimeText", "TicketBox") })
            Assert.True(TextFit.Inside(s.RectOf(text), s.RectOf(chip)), $"{text} leaves {chip}");
        var chips = new[] { "GoldBox", "ExpBox", "TicketBox", "MainRank" };
        foreach (var a in chips)
        {
            Assert.True(TextFit.Inside(s.RectOf(a), new Rect(0, 0, width, height)), a + " leaves the screen");
            foreach (var b in chips)
                if (a != b) Assert.False(Overlap(s.RectOf(a), s.RectOf(b)), $"{a} overlaps {b}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_smithy_figures_fit_their_chips_inside_the_page_frame(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Upgrade);
        // A chip's label is found by adding "Text" to its name: "ExpBox" is measured through
        // "ExpBoxText". It runs once per open page, because the pages show different chips.
        void Boxes(params string[] boxes)
        {
            foreach (var box in boxes)
            {
                Assert.True(s.IsShown(box), box + " is not shown");
                TextFit.AssertFits(s.Label(box + "Text"), s.Scale);
                // The chips stand on the page frame's top edge; across, they keep clear of its sides.
                var r = s.RectOf(box);
                // At a scale of 1.5 and a width of 1920 the margin is 36 pixels, so the chip must
                // lie between X 36 and 1884.
                Assert.True(r.X >= 24 * s.Scale && r.XMax <= width - 24 * s.Scale, $"{box} runs over the page frame: {r}");
            }
        }
        s.Click("UpgradeOpenButton");
        // A rectangle read in the middle of a slide would be out of place, so the wait runs 0.1
        // seconds past the animation's length.
        s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Content("ExpBoxText"));
        Boxes("ExpBox");
        s.Click("UpgradeCloseButton");
        s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);

        // The reinforcement list's hint keeps below its panel's top border; its page shows gold and stones.
        s.Click("ReinforceOpenButton");
        s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);
        // The hint belongs to the list panel, which is shown only once a kind is chosen.
        s.Click("ReinforceKind0");
        var hint = s.Label("R_selectBox/ItemHint");
        TextFit.AssertFits(hint, s.Scale);
        Assert.True(TextFit.Inside(s.RectOf("R_selectBox/ItemHint"), s.FaceOf("R_selectBox")), "the hint touches its panel's border");
        s.Click("R_SelectEntry0");
        s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);
        Boxes("GoldBox", "StoneBox");

        // The detail panels' headings keep a clear gap below their panels' top borders.
        foreach (var (panel, heading) in new[] { ("R_percentInfo", "LevelLine"), ("R_plusStatInfo", "PlusHeading"), ("R_needItemInfo", "NeedHeading") })
        {
            var text = s.Label(panel + "/" + heading);
            TextFit.AssertFits(text, s.Scale);
            var face = s.FaceOf(panel);
            var r = s.RectOf(panel + "/" + heading);
            Assert.True(TextFit.Inside(r, face), $"{text.Content} touches {panel}'s border: {r} in {face}");
            // Inside alone would accept a heading flush with the border. This asks for a gap that
            // grows with the scale, 9 pixels at 1.5.
            Assert.True(r.Y - face.Y >= 6 * s.Scale, $"{text.Content} sits tight under {panel}'s top border: {r} in {face}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_reinforcement_page_shows_what_is_worn_until_a_kind_is_chosen(int width, int height, string language)
    {
        // One worn pick at level 6 and no ring let a single start show both cases: slot 0 with a
        // name and level, slot 2 with the "none" text and no picture.
        using var s = Screens.Open(language, width, height, SceneIndex.Upgrade, d =>
        {
            d.equipPick = 2;
            d.pickReinforces[2] = 6;
            d.hasPicks[2] = true;
            d.equipRing = -1;
        });
        s.Click("ReinforceOpenButton");
        s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);
        Assert.True(s.IsShown("R_Equipped"));
        Assert.False(s.IsShown("R_selectBox"));
        Assert.Equal(Gear.Name(Gear.Pick, 2), s.Content("EquippedName0"));
        Assert.Equal(Texts.Format("smithy.stars", ("level", 6)), s.Content("EquippedLevel0"));
        Assert.Equal(Texts.Get("preview.none"), s.Content("EquippedName2"));
        Assert.False(s.IsShown("EquippedPicture2"));
        var face = s.FaceOf("R_Equipped");
        foreach (var name in new[] { "EquippedHeading", "EquippedName0", "EquippedLevel0", "EquippedName1", "EquippedName3" })
        {
            TextFit.AssertFits(s.Label(name), s.Scale);
            Assert.True(TextFit.Inside(s.RectOf(name), face), name + " leaves its panel's face");
        }

        // Choosing a kind swaps the panel for that kind's list; back from an item's page, the panel returns
        // with the level the smithy left.
        s.Click("ReinforceKind0");
        Assert.False(s.IsShown("R_Equipped"));
        Assert.True(s.IsShown("R_selectBox"));
        s.Click("R_SelectEntry2");
        s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);
        // Writes the new level straight into the live save, so no odds or costs play a part. The
        // panel has to read the save again when it returns, or it would still show 6.
        GameData.saveData.pickReinforces[2] = 7;
        s.Click("ReinforceBackButton");
        s.Driver.StepSeconds(UpgradeAnimations.SlideLength + 0.1);
        Assert.True(s.IsShown("R_Equipped"));
        Assert.False(s.IsShown("R_selectBox"));
        Assert.Equal(Texts.Format("smithy.stars", ("level", 7)), s.Content("EquippedLevel0"));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_shop_gold_and_every_buy_card_fit_inside_the_list_frame(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Shop);
        TextFit.AssertFits(s.Label("GoldText"), s.Scale);
        var face = s.FaceOf("Content");
        var shop = s.Driver.Get<Delve.Shop>();
        for (int menu = 0; menu < Gear.KindCount; menu++)
        {
            s.Click("MenuButton" + menu);
            s.Driver.Step();
            // After a menu change the panel may still hold cards that are on their way out; they
            // are filtered so that only the current menu's cards are measured.
            var entries = shop.buyContentPanel.GetComponentsInChildren<ShopEntry>().Where(e => !e.GameObject.IsDestroying).ToList();
            // With an empty list the loop below would pass without measuring a single card.
            Assert.NotEmpty(entries);
            foreach (var e in entries)
            {
                var tile = e.GameObject.RectTransform!.ScreenRect;
                Assert.True(TextFit.Inside(tile, face), $"{e.caption.Content}'s card crosses the list frame");
                TextFit.AssertFits(e.caption, s.Scale, maxLines: 2);
                // The block is the text as measured, and its width is compared with the card
                // itself, which AssertFits does not see.
                var (w, _, _) = TextFit.Block(e.caption, s.Scale);
                Assert.True(w <= tile.Width, $"{e.caption.Content} is wider than its card");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_sell_cards_counts_fit_their_cards_at_the_longest_counts(int width, int height, string language)
    {
        // The widest forms the short count can take: four full digits, four digits of 만, a decimal, the int's top.
        int[] counts = [9_999, 99_999_999, 12_345, int.MaxValue, 1];
        // Each count goes to an item index of its own, 0 to 4, so five counts must give five sell
        // cards. By the cases of the short-count theory they include "9999", "9999만", "1.2만" and
        // "21억".
        using var s = Screens.Open(language, width, height, SceneIndex.Shop, d =>
        {
            for (int i = 0; i < counts.Length; i++) d.hasItemNums[i] = counts[i];
        });
        s.Click("MenuButton" + Delve.Shop.SellMenu);
        s.Driver.Step();
        var face = s.FaceOf("Content");
        var entries = s.Driver.Get<Delve.Shop>().sellContentPanel.GetComponentsInChildren<ShopEntry>().Where(e => !e.GameObject.IsDestroying).ToList();
        Assert.Equal(counts.Length, entries.Count);
        // Shows that the caption carries the shortened count and not the full ten digits.
        Assert.Contains(entries, e => e.caption.Content == "x" + MoneyText.ShortCount(int.MaxValue));
        foreach (var e in entries)
        {
            var tile = e.GameObject.RectTransform!.ScreenRect;
            Assert.True(TextFit.Inside(tile, face), $"{e.caption.Content}'s card crosses the list frame");
            TextFit.AssertFits(e.caption, s.Scale);
            var (w, _, _) = TextFit.Block(e.caption, s.Scale);
            Assert.True(w <= tile.Width, $"{e.caption.Content} is wider than its card");
        }
    }

    /// <summary>
    /// Digits are cut, not rounded: 19,999 is 1.9999만 and shows as 1.9만, not 2만. A zero tenth is
    /// dropped, so 10,000 is 1만. In these cases a tenth stands only beside a one-digit whole part:
    /// 2,147,483,647 is 21.4억 and shows as 21억. The pairs 9,999 and 10,000, and 99,999,999 and
    /// 100,000,000, sit on either side of a change of unit.
    /// </summary>
    [Theory]
    [InlineData(0L, "0"), InlineData(9_999L, "9999"), InlineData(10_000L, "1만"), InlineData(12_345L, "1.2만"),
     InlineData(19_999L, "1.9만"), InlineData(99_999_999L, "9999만"), InlineData(100_000_000L, "1억"),
     InlineData(2_147_483_647L, "21억"), InlineData(1_500_000_000_000L, "1.5조")]
    public void A_short_count_rounds_down_to_the_largest_unit(long n, string expected) =>
        Assert.Equal(expected, MoneyText.ShortCount(n));

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_lobby_windows_titles_sit_below_the_frame_border(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Lobby);
        // Opens the window through the controller, so the check does not depend on the menu button
        // being reachable.
        s.Driver.Get<LobbyController>().OnOffReview();
        s.Driver.Step();
        var title = s.Label("ReviewObject/Panel/Title");
        Assert.Equal(Texts.Get("review.title"), title.Content);
        TextFit.AssertFits(title, s.Scale);
        Assert.True(TextFit.Inside(s.RectOf("ReviewObject/Panel/Title"), s.FaceOf("ReviewObject/Panel")), "the title touches the frame");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_quit_window_is_a_parchment_window_with_its_texts_inside_the_frame(int width, int height, string language)
    {
        using var s = Screens.Open(language, width, height, SceneIndex.Lobby);
        GameData.quitCanvas!.SetActive(true); // as the back key does; the keys have tests of their own
        s.Driver.Step();
        Assert.True(s.IsShown("QuitWindow"), $"the quit window did not open: {GameData.quitCanvas?.ActiveSelf} {GameData.quitCanvas?.ActiveInHierarchy}");
        // FaceOf takes the border from this sprite; without one the face would be the full
        // rectangle and the checks below would accept a text lying on the frame.
        Assert.Same(UiArt.Panel, s.ImageOf("QuitWindow").Sprite);
        var face = s.FaceOf("QuitWindow");
        foreach (var text in new[] { "QuitTitle", "QuitMessage", "QuitConfirmButtonText", "QuitCancelButtonText" })
        {
            TextFit.AssertFits(s.Label(text), s.Scale, maxLines: 2);
            Assert.True(TextFit.Inside(s.RectOf(text), face), text + " touches the window's frame");
        }
        Assert.True(UiStyle.Contrast(s.Label("QuitMessage").Color, UiStyle.ParchmentFace) >= UiStyle.MinContrast);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_pause_and_game_over_titles_sit_inside_their_frames(int width, int height, string language)
    {
        // Each turn starts a mine of its own, and the using declaration disposes of it at the end
        // of the turn, so the paused run is gone before the game-over run starts.
        foreach (bool gameOver in new[] { false, true })
        {
            using var a = Delve.Tests.Mine.MineGame.Start(seed: 5, width: width, height: height);
            // Here the language changes while the mine is already running, unlike in Open, which
            // sets it before the scene is entered.
            Screens.Speak(language);
            // A durability below zero brings up the game-over panel within the next two frames,
            // without wearing the pick down by digging.
            if (gameOver) a.Player.pickHP = -1;
            else Assert.True(a.Driver.Click(MineScene.PauseButtonName));
            a.Driver.Step(2);
            string frame = (gameOver ? GameOver.PanelName : RunHud.PauseName) + "/Frame";
            var title = a.Driver.FindElement(frame + "/Title").GetComponent<Text>()!;
            TextFit.AssertFits(title, a.Host.UI.Scale);
            var img = a.Driver.FindElement(frame).GetComponent<Image>()!;
            var r = img.RectTransform.ScreenRect;
            // The same sum as in FaceOf, which belongs to Screens and cannot be called on a
            // MineGame. It reads the top border where FaceOf reads the left.
            float b = img.Sprite!.Border.Top * MathF.Max(1, MathF.Round(a.Host.UI.Scale * 72f / img.Sprite.PixelsPerUnit));
            Assert.True(TextFit.Inside(title.RectTransform.ScreenRect, new Rect(r.X + b, r.Y + b, r.Width - 2 * b, r.Height - 2 * b)),
                frame + "'s title touches the frame");
        }
    }
}
