/*
 * Checks the looks that carry meaning: which stars are lit, which card is framed, which chapter
 * stands out, and whether texts can be read. Each test opens a smithy, lobby or shop with a
 * prepared save, clicks its way to the page, and compares live colours, sprites and positions with
 * the constants in Inventory, Pal, UiArt and UiStyle. No drawn frame is read back: legibility is
 * the computed contrast between a text's colour and the known colour of its face.
 */
using Delve.Tests.Equipment;
using Delve.Tests.Lobby;
using Delve.Tests.ShopScreen;

namespace Delve.Tests.Layout;

/// <summary>What the player sees marked: stars by level, the open chapter, the chosen card, grades on parchment.</summary>
public class LooksTests
{
    /// <summary>
    /// Returns a setup to hand to Smithy.Open instead of changing a save itself. The given action
    /// runs last, so a test can override the riches set here.
    /// </summary>
    private static Action<SaveData> RichWith(Action<SaveData> more) => d =>
    {
        d.gold = 100_000_000_000;
        d.hasReinforceOre = 10_000;
        d.isTutorial = false;
        more(d);
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(19)]
    public void The_stars_show_the_level_reached_lit_and_the_rest_faded(int level)
    {
        using var s = Smithy.Open(RichWith(d => d.pickReinforces[0] = level));
        s.OpenReinforce(Gear.Pick, 0);
        var stars = s.Screen.ReinforceStars;
        Assert.Equal(20, stars.Length);
        // Level 7 lights indexes 0 to 6. Level 0 lights none and 19 leaves only the last one
        // faded, which catches a count that is off by one at either end.
        for (int i = 0; i < stars.Length; i++)
            Assert.Equal(i < level ? Inventory.StarOn : Inventory.StarOff, stars[i].Color);
        // An empty star is plainly not a lit one: far darker and half see-through.
        Assert.True(UiStyle.Contrast(Inventory.StarOn, Inventory.StarOff) >= 3f);
        Assert.True(Inventory.StarOff.A <= 0.6f);
    }

    [Fact]
    public void The_hammer_and_anvil_leave_the_stars_clear_behind_the_result()
    {
        using var s = Smithy.Open(RichWith(d => d.pickReinforces[0] = 14));
        // Fixes the odds for level 14 before the click, so the attempt is sure to succeed. The
        // pick then stands at 15, which is why the second attempt is rigged for 15.
        Smithy.Rig(14, success: 1, destroy: 0);
        s.OpenReinforce(Gear.Pick, 0);
        s.Click("R_StartButton");
        // The pieces must be seen first; otherwise their absence behind the result would also pass
        // if they had never appeared.
        Assert.True(s.IsShown("R_animation/" + ReinforceAnimation.PiecesName));
        Assert.True(s.Driver.StepUntil(() => s.IsShown("R_result"), 5));
        Assert.False(s.IsShown("R_animation/" + ReinforceAnimation.PiecesName), "the anvil stands over the stars behind the result");
        s.Click("ResultCloseButton");

        // The next attempt brings them back.
        Smithy.Rig(15, success: 1, destroy: 0);
        s.Click("R_StartButton");
        Assert.True(s.IsShown("R_animation/" + ReinforceAnimation.PiecesName));
    }

    [Fact]
    public void The_open_help_chapter_is_lit_and_every_chapter_caption_reads_on_its_face()
    {
        using var game = LobbyGame.Start(keepHelpOpen: true);
        for (int chapter = 0; chapter < 4; chapter++)
        {
            game.Click("InfoMenuButton" + chapter);
            for (int b = 0; b < 4; b++)
            {
                var face = game.Driver.FindElement("InfoMenuButton" + b).GetComponent<Image>()!.Color;
                // The tint is multiplied onto the face, so white leaves the gold as it is and a
                // darker tint dims it.
                var drawn = Pal.Gold * face; // the button's gold face as tinted
                var caption = game.TextOf("InfoMenuButton" + b + "Text");
                // Without an outline to help it, the caption's own colour has to carry the whole
                // contrast.
                Assert.Null(caption.Outline);
                Assert.True(UiStyle.Contrast(caption.Color, drawn) >= UiStyle.MinContrast, $"chapter {b}'s caption on its face");
                // The comparison is strict, so a closed chapter as bright as the open one fails.
                if (b != chapter) Assert.True(UiStyle.Luminance(drawn) < UiStyle.Luminance(Pal.Gold * game.Driver.FindElement("InfoMenuButton" + chapter).GetComponent<Image>()!.Color),
                    "the open chapter is the brightest");
            }
        }
    }

    [Fact]
    public void After_the_review_reward_the_menu_closes_up_with_no_hole()
    {
        using var game = LobbyGame.Start(d => d.isTutorial = false);
        string[] buttons = ["RouletteButton", "QuestButton", "InfoButton", "ReviewButton", LobbyScene.SettingsButtonName];
        // Measures from left edge to left edge, so a step is one button plus its gap. If a step is
        // 100, a button hidden without closing the row would leave 200 between its neighbours.
        float Step(string a, string b) => game.Driver.FindElement(b).RectTransform!.ScreenRect.X - game.Driver.FindElement(a).RectTransform!.ScreenRect.X;
        // The step and the right end are taken while all five buttons are shown; they are what the
        // shorter row is held to.
        float step = Step(buttons[0], buttons[1]);
        float right = game.Driver.FindElement(buttons[^1]).RectTransform!.ScreenRect.XMax;
        game.Click("ReviewButton");
        game.Click("GoReviewButton");
        game.Driver.StepSeconds(1.2);
        Assert.False(game.IsShown("ReviewButton"));
        var shown = buttons.Where(game.IsShown).ToArray();
        Assert.Equal(4, shown.Length);
        for (int i = 1; i < shown.Length; i++) Assert.Equal(step, Step(shown[i - 1], shown[i]), 1);
        Assert.Equal(right, game.Driver.FindElement(shown[^1]).RectTransform!.ScreenRect.XMax, 1);
    }

    [Fact]
    public void Help_and_review_have_pictures_of_their_own()
    {
        using var game = LobbyGame.Start();
        var help = game.ImageOf("InfoButtonIcon").Sprite;
        var review = game.ImageOf("ReviewButtonIcon").Sprite;
        Assert.NotNull(help);
        Assert.NotNull(review);
        Assert.NotSame(help, review);
        // Two separate sprites could still hold the same picture, so the pixels are compared as
        // well as the references.
        Assert.NotEqual(help!.Pixels, review!.Pixels);
    }

    [Fact]
    public void The_chosen_shop_card_is_framed_and_its_price_centred_under_its_name()
    {
        using var g = new ShopGame(d => d.gold = 1_000_000);
        g.OpenMenu(Gear.Hat);
        // The second choice shows that the frame moves: if card 4 kept its frame, the result would
        // hold two orders instead of just 1.
        foreach (int chosen in new[] { 4, 1 })
        {
            g.Click("BuyEntry_" + chosen);
            var framed = g.Shop.buyContentPanel.GetComponentsInChildren<ShopEntry>()
                .Where(e => !e.GameObject.IsDestroying && e.highlight is { ActiveInHierarchy: true })
                .Select(e => e.GetComponent<Order>()!.order).ToArray();
            Assert.Equal([chosen], framed);
        }
        var price = g.Driver.FindElement("BuyGoldText").RectTransform!.ScreenRect;
        var name = g.Driver.FindElement("ItemNameText").RectTransform!.ScreenRect;
        Assert.Equal(name.Center.X, price.Center.X, 1);
        // Equal centres only place the two rectangles; the text must also be centred within its
        // own.
        Assert.Equal(TextAnchor.MiddleCenter, g.TextOf("BuyGoldText").Alignment);
    }

    [Fact]
    public void Every_grade_reads_on_the_parchment_in_the_pause_panel_and_the_sell_title()
    {
        for (int grade = 0; grade < GameData.qualityColors.Length || grade < 5; grade++)
        {
            if (grade >= GameData.qualityColors.Length) break;
            var style = UiStyle.Mine.GradeText(GameData.qualityColors[grade]);
            Assert.True(UiStyle.Contrast(style.Color, UiStyle.ParchmentFace) >= UiStyle.MinContrast, $"grade {grade}");
            Assert.Null(style.Outline);
        }
        // Both ores need a count above zero to have a sell card that can be clicked.
        using var g = new ShopGame(d => { d.hasItemNums[0] = 3; d.hasItemNums[TutorialMap.Emerald] = 2; });
        g.OpenMenu(Delve.Shop.SellMenu);
        foreach (int ore in new[] { 0, TutorialMap.Emerald })
        {
            g.Click("SellEntry_" + ore);
            var title = g.TextOf("OreTitle");
            Assert.Null(title.Outline);
            Assert.True(UiStyle.Contrast(title.Color, UiStyle.ParchmentFace) >= UiStyle.MinContrast, title.Content);
        }
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(0, false)]
    public void The_reinforcement_page_is_dark_ink_on_parchment_that_reads(int level, bool rich)
    {
        // Sets its own figures instead of using RichWith, because the second case needs an empty
        // purse: the cost lines must be readable both when the price can be paid and when it
        // cannot.
        using var s = Smithy.Open(d =>
        {
            d.isTutorial = false;
            d.pickReinforces[0] = level;
            d.gold = rich ? 100_000_000 : 0;
            d.hasReinforceOre = rich ? 100 : 0;
        });
        s.OpenReinforce(Gear.Pick, 0);
        // The contrast below is worked out against ParchmentFace, which means something only if
        // these panels draw the parchment picture.
        foreach (var panel in new[] { "R_percentInfo", "R_plusStatInfo", "R_needItemInfo" })
            Assert.Same(UiArt.Panel, s.ImageOf(panel).Sprite);
        foreach (var line in new[] { "LevelLine", "SuccessLine", "FailLine", "PlusHeading", "PlusLine1", "PlusLine2", "NeedHeading", "NeedStones", "NeedGold", "GoldBoxText", "StoneBoxText" })
        {
            var t = s.TextOf(line);
            Assert.True(UiStyle.Contrast(t.Color, UiStyle.ParchmentFace) >= UiStyle.MinContrast, $"{line} ({t.Content}) in {t.Color}");
        }
    }

    [Fact]
    public void An_open_window_covers_the_record_button_on_the_lobby()
    {
        using var game = LobbyGame.Start(keepHelpOpen: true);
        Assert.True(game.IsShown("InfoObject"));
        // Click returns false when the button cannot be reached. The same click must succeed once
        // the book is closed, which shows that the book was what blocked it.
        Assert.False(game.Driver.Click("RecordButton"), "the record button shows through the help book");
        game.Click("InfoObject/Panel/CloseButton");
        Assert.True(game.Driver.Click("RecordButton"));
    }
}
