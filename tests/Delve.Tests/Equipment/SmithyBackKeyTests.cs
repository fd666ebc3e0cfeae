namespace Delve.Tests.Equipment;

/// <summary>In the smithy the back key walks back the way the page buttons go, and from the main view to the village.</summary>
public class SmithyBackKeyTests
{
    private static float X(Smithy s, string element) => ((RectTransform)s.Driver.FindElement(element).Transform).AnchoredPosition.X;

    [Fact]
    public void Back_waits_for_the_hammer_then_closes_the_result_the_detail_view_the_page_and_then_leaves()
    {
        using var s = Smithy.Open(d =>
        {
            d.hasReinforceOre = 100;
            d.gold = 100_000_000;
        });
        var d = s.Driver;
        var quit = GameData.quitCanvas!;
        Smithy.Rig(0, 1f, 0f);
        s.OpenReinforce(Gear.Pick, 0);

        // While the hammer falls the press is used up on it: nothing closes and the quit panel stays away.
        s.Click("R_StartButton");
        d.Tap(KeyCode.Escape);
        d.Tap(KeyCode.Escape);
        Assert.True(s.IsShown("R_animation"));
        Assert.Equal(0, X(s, "R_Detail"));
        Assert.False(quit.ActiveSelf);
        Assert.True(d.StepUntil(() => s.IsShown("R_result"), 5), "no result came up");
        Assert.Equal(1, Gear.Level(Gear.Pick, 0));

        d.Tap(KeyCode.Escape);
        Assert.False(s.IsShown("R_result"));
        Assert.False(s.IsShown("R_animation"));
        Assert.Equal(0, X(s, "R_Detail"));

        // Detail view to the lists, as ◀ 목록; a second press mid-slide does not skip ahead to closing.
        d.Tap(KeyCode.Escape);
        d.Step(3);
        d.Tap(KeyCode.Escape);
        s.Settle();
        Assert.Equal(0, X(s, "R_Lists"));
        Assert.Equal(0, X(s, "ReinforcePage"));

        d.Tap(KeyCode.Escape);
        s.Settle();
        Assert.Equal(UpgradeAnimations.Away, X(s, "ReinforcePage"));
        Assert.False(quit.ActiveSelf);
        Assert.True(d.Click("UpgradeOpenButton"), "the main view is in reach again");
        s.Settle();

        d.Tap(KeyCode.Escape);
        s.Settle();
        Assert.Equal(UpgradeAnimations.Away, X(s, "UpgradePage"));
        Assert.False(quit.ActiveSelf);

        // Nothing open: back to the village, as ◀ 로비로, and never the quit panel; a second press while the
        // curtain closes leaves no request behind for the next visit.
        d.Tap(KeyCode.Escape);
        d.Tap(KeyCode.Escape);
        Assert.False(quit.ActiveSelf);
        Assert.True(d.StepUntil(() => s.Host.Scenes.ActiveIndex == SceneIndex.Lobby && !s.Host.UI.InputBlocked, 10), "Back did not lead to the lobby");
        Assert.False(quit.ActiveSelf);
        Assert.Equal(SceneRequest.None, SceneDirector.Pending);
    }

    [Fact]
    public void Back_on_the_upgrade_page_goes_from_a_menu_to_the_list_then_to_the_main_view()
    {
        using var s = Smithy.Open();
        var d = s.Driver;
        s.OpenUpgrade(2);
        Assert.Equal(0, X(s, "Menus"));

        d.Tap(KeyCode.Escape);
        s.Settle();
        Assert.Equal(0, X(s, "MenuList"));
        Assert.Equal(0, X(s, "UpgradePage"));
        Assert.True(s.IsShown("ExpBox"));

        d.Tap(KeyCode.Escape);
        s.Settle();
        Assert.Equal(UpgradeAnimations.Away, X(s, "UpgradePage"));
        Assert.False(s.IsShown("ExpBox"));
        Assert.Equal(-1, s.Screen.animator.GetInteger("PageType"));
        Assert.False(GameData.quitCanvas!.ActiveSelf);
        Assert.True(d.Click("ReinforceOpenButton"), "the main view is in reach again");
    }
}
