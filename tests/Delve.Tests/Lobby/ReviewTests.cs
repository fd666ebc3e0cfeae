/*
 * Follows the review button from its refusal in the tutorial to the paid reward. Confirming opens
 * the store page; if that succeeds the review is marked as done at once and the reward follows a
 * second later, and if it fails nothing changes but a message. Tests that need the store's answer
 * put a CountingStore into the host's services after the start and before the confirm click. Time
 * passes only through the driver's steps.
 */
namespace Delve.Tests.Lobby;

/// <summary>The review window and its one-time reward, and the message panel that refuses it in the tutorial.</summary>
public class ReviewTests
{
    [Fact]
    public void The_review_is_refused_during_the_tutorial_with_a_message_that_fades()
    {
        // Started without changes the save is still in the tutorial, which is why the other tests
        // switch isTutorial off.
        using var game = LobbyGame.Start();
        var text = game.TextOf("SystemText");
        Assert.Equal(0f, text.Color.A);

        game.Click("ReviewButton");
        Assert.False(game.IsShown("ReviewObject"));
        Assert.Equal(LobbyController.TutorialFirstMessage, text.Content);
        Assert.Equal(Color.Black, text.Color);

        // 0.9 s is still inside the one-second hold. The next step brings the total to 2.6 s, just
        // past the 2.5 s at which the fade ends.
        game.Driver.StepSeconds(0.9);
        Assert.Equal(1f, text.Color.A);     // held for a second...
        game.Driver.StepSeconds(1.7);
        Assert.True(text.Color.A <= 0f);    // ...then gone after a second and a half of fading
        Assert.False(LobbyGame.Data.isReviewOn);
    }

    [Fact]
    public void The_review_pays_once_a_second_after_confirming_and_never_again()
    {
        // Starting from values other than zero shows that the reward is added: 500 + 20,000 gold,
        // 7 + 100 experience, 2 + 30 ore.
        using var game = LobbyGame.Start(d => { d.isTutorial = false; d.gold = 500; d.exp = 7; d.hasReinforceOre = 2; });
        game.Click("ReviewButton");
        Assert.True(game.IsShown("ReviewObject"));
        Assert.Contains("\n2만 원, 경험치 100, 강화석 30개를 드립니다.", game.TextOf("ReviewText").Content);
        game.Click("GoReviewButton");

        Assert.False(game.IsShown("ReviewObject"));
        Assert.False(game.IsShown("ReviewButton"));
        Assert.True(LobbyGame.Data.isReviewOn);
        // The review is already marked while the gold is unchanged, which is the gap the quitting
        // test below covers.
        Assert.Equal(500, LobbyGame.Data.gold); // not yet

        game.Driver.StepSeconds(1.05);
        Assert.Equal((20500L, 107, 32), (LobbyGame.Data.gold, LobbyGame.Data.exp, LobbyGame.Data.hasReinforceOre));
        Assert.Equal("2만 500 원", game.TextOf("GoldText").Content);
        Assert.Equal("107", game.TextOf("ExpText").Content);

        // Written at once: a crash now keeps the reward, and the next run shows no review button.
        var saved = SaveFile.Parse(File.ReadAllBytes(Path.Combine(game.DataPath, "SaveData.json")))!;
        Assert.Equal((20500L, true), (saved.gold, saved.isReviewOn));
        game.Restart();
        Assert.False(game.IsShown("ReviewButton"));
        Assert.Equal(20500L, LobbyGame.Data.gold);
    }

    [Fact]
    public void Quitting_within_the_second_still_pays_the_review()
    {
        using var game = LobbyGame.Start(d => d.isTutorial = false);
        game.Click("ReviewButton");
        game.Click("GoReviewButton");
        // No time is stepped after the confirm, so the delayed payment is still outstanding when
        // the game quits. The exact totals also rule out a second payment after the restart.
        game.Restart();
        Assert.Equal((20000L, 100, 30, true),
            (LobbyGame.Data.gold, LobbyGame.Data.exp, LobbyGame.Data.hasReinforceOre, LobbyGame.Data.isReviewOn));
    }

    [Fact]
    public void The_store_page_is_opened_from_the_confirm_button()
    {
        using var game = LobbyGame.Start(d => d.isTutorial = false);
        var opened = 0;
        game.Host.Services.StorePage = new CountingStore(() => opened++);
        game.Click("ReviewButton");
        game.Click("GoReviewButton");
        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_store_page_that_cannot_be_opened_pays_nothing_says_so_and_keeps_the_button()
    {
        using var game = LobbyGame.Start(d => { d.isTutorial = false; d.gold = 500; });
        // The callback would run here too; it is the false returned by Open that makes the lobby
        // treat the try as failed.
        game.Host.Services.StorePage = new CountingStore(() => { }, opens: false);
        game.Click("ReviewButton");
        // Takes the sounds played so far, so that the later call returns only those of the failed
        // try.
        game.Sounds();
        game.Click("GoReviewButton");
        // Longer than the one-second delay of a payment, so unchanged gold means refused and not
        // merely late.
        game.Driver.StepSeconds(1.5);

        Assert.Equal(500, LobbyGame.Data.gold);
        Assert.False(LobbyGame.Data.isReviewOn);
        Assert.True(game.IsShown("ReviewButton"));
        Assert.Equal(LobbyController.StorePageFailedMessage, game.Content("SystemText"));
        Assert.Equal([GameHarness.Se(SoundId.Refuse)], game.Sounds());

        // The next try that opens the page pays as usual.
        game.Host.Services.StorePage = new CountingStore(() => { });
        // Confirmed again without pressing the review button first: a failed try leaves the window
        // usable.
        game.Click("GoReviewButton");
        game.Driver.StepSeconds(1.05);
        Assert.Equal(20500L, LobbyGame.Data.gold);
        Assert.False(game.IsShown("ReviewButton"));
    }

    /// <summary>
    /// Counts or ignores each opening through onOpen, then gives the fixed answer, so a test can
    /// observe the call and decide its result separately.
    /// </summary>
    private sealed class CountingStore(Action onOpen, bool opens = true) : IStorePage
    {
        public bool Open()
        {
            onOpen();
            return opens;
        }
    }
}
