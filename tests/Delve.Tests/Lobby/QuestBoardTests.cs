/*
 * Drives the lobby's quest board by clicks and checks both the rows shown and the save behind
 * them. Tests start from the save built by Arrange, one with its progress raised, in a LobbyGame
 * whose help book is already closed, and then open the board. Rows and save slots are different
 * things: paid slots are left out and the rest move up, so a row's number need not be its slot's
 * number. The save is read through the static LobbyGame.Data, which the clicks change directly.
 */
namespace Delve.Tests.Lobby;

/// <summary>The quest board: listing, cashing in and the ad-paid redraw.</summary>
public class QuestBoardTests
{
    /// <summary>Slot 0 finished, slot 1 half way, slot 2 finished and already paid, slot 3 just started.</summary>
    private static void Arrange(SaveData d)
    {
        // questGoals holds the progress made, not the target; the target follows from the quest in
        // questLists. Slot 1 with quest 3 and progress 30 is therefore shown as 30 / 60, and slot
        // 3 with quest 4 as 1 / 20.
        d.isTutorial = false;
        d.exp = 10;
        d.hasReinforceOre = 1;
        for (int slot = 0; slot < 4; slot++) { d.questLevels[slot] = 0; }
        d.questLists = [0, 3, 1, 4];
        d.questGoals = [30, 30, 10, 1];
        d.questSuccesses = [false, false, true, false];
    }

    /// <summary>
    /// Collects one text from each row from top to bottom, blank rows included, so an expected
    /// array also fixes which rows are empty.
    /// </summary>
    private static string[] Column(LobbyController main, Func<LobbyController, Text[]> texts) => texts(main).Select(t => t.Content).ToArray();

    [Fact]
    public void The_board_lists_the_untaken_quests_in_slot_order_and_greys_the_unfinished()
    {
        using var game = LobbyGame.Start(Arrange);
        Assert.True(game.IsShown("QuastCanInfo"));
        game.Click("QuestButton");
        var main = game.Main;

        Assert.Equal(["노멀 등급 이상 광물 30개 파괴하기", "노멀 등급 이상 광물 60개 파괴하기", "노멀 등급 이상 몬스터 20마리 처치하기", ""],
            Column(main, m => m.questInfoTexts));
        Assert.Equal(["[ 30 / 30 ]", "[ 30 / 60 ]", "[ 1 / 20 ]", ""], Column(main, m => m.questGoalTexts));
        Assert.Equal(["15", "30", "10", ""], Column(main, m => m.questReceiveTexts));
        // Each row's button carries the save slot it pays. Slot 2 is already paid, so the third
        // row stands for slot 3.
        Assert.Equal([0, 1, 3], main.questButtons.Take(3).Select(b => b.GetComponent<Order>()!.order));

        Color Face(int m) => main.questButtons[m].GetComponent<Image>()!.Color;
        Assert.Equal([LobbyController.QuestDoneColor, LobbyController.QuestOpenColor, LobbyController.QuestOpenColor, LobbyController.QuestOpenColor],
            Enumerable.Range(0, 4).Select(Face));
        Assert.Equal([UiArt.ExpIcon, UiArt.ExpIcon, UiArt.StoneIcon], main.questReceiveImages.Take(3).Select(i => i.Sprite));
        Assert.Equal([true, true, true, false], main.questReceiveImages.Select(i => i.IsVisible));
    }

    [Fact]
    public void Cashing_in_pays_the_slot_once_and_the_slot_drops_off_the_board()
    {
        using var game = LobbyGame.Start(Arrange);
        game.Click("QuestButton");
        // Sounds are counted from here, because the clicks before may have played some already.
        int rewardSounds = game.Played(5);

        game.Click("QuestSlot0");
        // 10 experience from the arrangement plus the reward of 15. Slot 1 then moves up into the
        // first row.
        Assert.Equal(25, LobbyGame.Data.exp);
        Assert.Equal("25", game.TextOf("ExpText").Content);
        Assert.True(LobbyGame.Data.questSuccesses[0]);
        Assert.Equal(rewardSounds + 1, game.Played(5));
        Assert.Equal(["노멀 등급 이상 광물 60개 파괴하기", "노멀 등급 이상 몬스터 20마리 처치하기", "", ""],
            Column(game.Main, m => m.questInfoTexts));
        // The hint goes away although slot 2 is finished, since a paid quest no longer counts as
        // one to collect.
        Assert.False(game.IsShown("QuastCanInfo"));

        // The same place now holds an unfinished quest, and the blank ones below are no buttons at all.
        foreach (var slot in new[] { "QuestSlot0", "QuestSlot1", "QuestSlot2", "QuestSlot3" }) game.Click(slot);
        Assert.Equal((25, 1), (LobbyGame.Data.exp, LobbyGame.Data.hasReinforceOre));
        Assert.Equal(rewardSounds + 1, game.Played(5));
    }

    [Fact]
    public void Stone_quests_pay_stones_and_with_all_four_taken_the_board_is_blank_and_grey()
    {
        using var game = LobbyGame.Start(d =>
        {
            Arrange(d);
            // Progress now equals the target in all three unpaid slots: 30, 60 and 20.
            d.questGoals = [30, 60, 10, 20];
        });
        game.Click("QuestButton");
        // The same row is clicked three times because the list moves up after each payment. The
        // clicks pay slots 0, 1 and 3 in turn: 15 and 30 experience, then 10 stones.
        for (int i = 0; i < 3; i++) game.Click("QuestSlot0");
        Assert.Equal((10 + 15 + 30, 1 + 10), (LobbyGame.Data.exp, LobbyGame.Data.hasReinforceOre));

        var main = game.Main;
        Assert.All(main.questInfoTexts, t => Assert.Equal("", t.Content));
        Assert.All(main.questButtons, b => Assert.Equal(LobbyController.QuestOpenColor, b.GetComponent<Image>()!.Color));
        Assert.All(main.questReceiveImages, i => Assert.False(i.IsVisible));
        Assert.False(game.IsShown("QuastCanInfo"));
    }

    [Fact]
    public void The_redraw_asks_for_an_ad_and_redraws_only_when_it_pays()
    {
        using var game = LobbyGame.Start(Arrange);
        game.Click("QuestButton");
        game.Click("ReSetQuastButton");
        Assert.True(game.IsShown("QuastReSetUI"));
        game.Click("ReSetCancelButton");
        Assert.False(game.IsShown("QuastReSetUI"));

        // The ad is closed before its end: nothing is redrawn and the panel goes away.
        game.Ads.Mode = AdMode.Skip;
        game.Click("ReSetQuastButton");
        game.Click("ReSetConfirmButton");
        // The skip reaches the lobby some frames after the click, so the test steps until it has
        // been noted before checking that the save is unchanged.
        Assert.True(game.Driver.StepUntil(() => AdController.ADType == -2, 3), "the lobby saw the skip");
        Assert.False(game.IsShown("QuastReSetUI"));
        Assert.Equal([0, 3, 1, 4], LobbyGame.Data.questLists);
        Assert.Equal([30, 30, 10, 1], LobbyGame.Data.questGoals);

        // Watched to the end: four fresh quests, no progress, nothing taken.
        game.Ads.Mode = AdMode.Reward;
        game.Click("ReSetQuastButton");
        game.Click("ReSetConfirmButton");
        Assert.True(game.Driver.StepUntil(() => !game.IsShown("QuastReSetUI"), 3), "the redraw closed its panel");
        // The reward flag must be used up by the redraw, so that one watched ad does not pay
        // twice.
        Assert.False(AdController.isReward);
        Assert.Equal([0, 0, 0, 0], LobbyGame.Data.questGoals);
        Assert.Equal([false, false, false, false], LobbyGame.Data.questSuccesses);
        // All four rows must be filled again, including the one for slot 2, which was paid and
        // hidden before.
        Assert.All(game.Main.questGoalTexts, t => Assert.StartsWith("[ 0 / ", t.Content));
    }
}
