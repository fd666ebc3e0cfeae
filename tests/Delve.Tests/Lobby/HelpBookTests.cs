/*
 * The tests work the lobby's help book through its arrows, chapter buttons and close button, and
 * AssertPage compares everything the book shows with the page and chapter expected. The twelve
 * pages are numbered from 0 and fall into four chapters that begin at pages 0, 7, 10 and 11. Most
 * tests start with the book left open on page 0. The launch test restarts the game on the same
 * data folder to see what was remembered, and the controls test changes the current key bindings
 * while the book is closed.
 */
namespace Delve.Tests.Lobby;

/// <summary>The help book: its chapters and pages, the arrows and the counter, and when it opens by itself.</summary>
public class HelpBookTests
{
    /// <summary>
    /// Only the tutorial flag is turned off; the rest of the save stays as a new game has it.
    /// </summary>
    private static void Veteran(SaveData d) => d.isTutorial = false;

    /// <summary>
    /// Page and bundle count from 0 while the counter on screen counts from 1, so page 6 must read
    /// "7 / 12". The check covers the whole book at once: a single active page, no previous arrow
    /// on page 0, no next arrow on page 11, and one chapter button in the selected colour.
    /// </summary>
    private static void AssertPage(LobbyGame game, int page, int bundle)
    {
        var main = game.Main;
        Assert.Equal((page, bundle), (main.infoPageIndex, main.infoBundleIndex));
        Assert.Equal($"{page + 1} / 12", game.TextOf("InfoPageText").Content);
        for (int i = 0; i < main.infoPages.Length; i++) Assert.Equal(i == page, main.infoPages[i].ActiveInHierarchy);
        Assert.Equal(page != 0, game.IsShown("InfoPreviousButton"));
        Assert.Equal(page != 11, game.IsShown("InfoNextButton"));
        for (int b = 0; b < 4; b++)
        {
            var expected = b == bundle ? LobbyController.MenuSelectedColor : LobbyController.MenuColor;
            Assert.Equal(expected, game.Driver.FindElement("InfoMenuButton" + b).GetComponent<Image>()!.Color);
            // Selection changes only the button's picture; its label keeps the same ink either
            // way.
            Assert.Equal(UiStyle.Lobby.Ink, game.TextOf("InfoMenuButton" + b + "Text").Color);
        }
        // the page shown is the page the counter names: its own title, from the book's table
        var title = main.infoPages[page].GetComponentInChildren<Text>()!;
        Assert.Equal(HelpBook.Pages[page].Title, title.Content);
    }

    [Fact]
    public void The_book_opens_by_itself_on_the_first_launch_until_it_is_closed_and_the_settings_remember_it()
    {
        using var game = LobbyGame.Start(Veteran, keepHelpOpen: true);
        Assert.True(game.IsShown("InfoObject"));
        Assert.True(game.Main.isInfoUIOn);
        AssertPage(game, 0, 0);

        // Quit with the book still open: it was not read, so the next launch opens it again.
        game.Restart();
        Assert.True(game.IsShown("InfoObject"));

        game.Click("InfoObject/Panel/CloseButton");
        Assert.False(game.IsShown("InfoObject"));
        // The file is read with nothing but the close before it, so closing the book must itself
        // write the settings. The flag belongs there and must not turn up in the save.
        var settings = File.ReadAllText(Path.Combine(game.DataPath, SettingsFile.FileName));
        Assert.Contains("\"helpSeen\": true", settings);
        Assert.DoesNotContain("help", File.ReadAllText(Path.Combine(game.DataPath, "SaveData.json")), StringComparison.OrdinalIgnoreCase);

        // Coming back to the lobby in the same run does not open it again, nor does the next launch...
        game.Driver.LoadScene(SceneIndex.Lobby);
        game.Driver.Step();
        Assert.False(game.IsShown("InfoObject"));
        game.Restart();
        Assert.False(game.IsShown("InfoObject"));

        // ...where its button still does.
        game.Click("InfoButton");
        Assert.True(game.IsShown("InfoObject"));
    }

    [Fact]
    public void The_arrows_walk_through_all_twelve_pages_across_the_chapters()
    {
        using var game = LobbyGame.Start(Veteran, keepHelpOpen: true);
        // The chapter of each page, by page number: 0 to 6 are in chapter 0, 7 to 9 in chapter 1,
        // 10 in chapter 2 and 11 in chapter 3. Going from page 6 to 7 must therefore also move the
        // selected button.
        int[] bundleOf = [0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 2, 3];
        for (int page = 1; page < 12; page++)
        {
            game.Click("InfoNextButton");
            AssertPage(game, page, bundleOf[page]);
        }
        // The first loop ended on page 11, so the first step back lands on 10.
        for (int page = 10; page >= 0; page--)
        {
            game.Click("InfoPreviousButton");
            AssertPage(game, page, bundleOf[page]);
        }
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 10)]
    [InlineData(3, 11)]
    [InlineData(0, 0)]
    public void A_chapter_button_opens_the_chapter_at_its_first_page(int bundle, int firstPage)
    {
        using var game = LobbyGame.Start(Veteran, keepHelpOpen: true);
        // Two steps forward leave page 0, so the case of chapter 0 shows that its button really
        // goes back.
        game.Click("InfoNextButton");
        game.Click("InfoNextButton");
        game.Click("InfoMenuButton" + bundle);
        AssertPage(game, firstPage, bundle);
    }

    [Fact]
    public void The_help_button_opens_the_book_again_at_the_start()
    {
        using var game = LobbyGame.Start(Veteran, keepHelpOpen: true);
        // The book is closed on page 10, so opening at page 0 proves that it starts over and does
        // not resume.
        game.Click("InfoMenuButton2");
        game.Click("InfoObject/Panel/CloseButton");
        // Counted after the close, so that only the sound of the help button can add the one
        // expected.
        int sounds = game.Played(0);
        game.Click("InfoButton");
        Assert.True(game.IsShown("InfoObject"));
        AssertPage(game, 0, 0);
        Assert.Equal(sounds + 1, game.Played(0));
    }

    [Fact]
    public void The_controls_page_names_the_keys_as_they_are_bound_now_the_dig_key_included()
    {
        using var game = LobbyGame.Start(Veteran, keepHelpOpen: true);
        game.Click("InfoNextButton");
        var text = game.Content("InfoPage1/PageText");
        Assert.Contains("점프: W/Space, 게임패드 A,", text);
        Assert.Contains("채굴: J를 누른 채", text);
        // The arrow must be missing now, or finding it after the rebinding would prove nothing.
        Assert.DoesNotContain("↑", text);
        Assert.Contains("게임패드는 RT/X와 방향", text);

        // Rebound in the settings, the book says the new keys the next time it is drawn.
        game.Click("InfoObject/Panel/CloseButton");
        var keys = GameSettings.Current.Bindings;
        // Dig moves from J to L in its first slot. Jump keeps W in slot 0 and trades Space for the
        // up arrow in slot 1. The Korean particle has to follow the key's name as well: "J를"
        // becomes "L을".
        keys.Bind(GameAction.Dig, 0, KeyCode.L);
        keys.Bind(GameAction.Jump, 1, KeyCode.UpArrow);
        game.Click("InfoButton");
        game.Click("InfoNextButton");
        text = game.Content("InfoPage1/PageText");
        Assert.Contains("점프: W/↑, 게임패드 A,", text);
        Assert.Contains("채굴: L을 누른 채", text);
    }
}
