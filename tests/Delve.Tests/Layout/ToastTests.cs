using Delve.Tests.Equipment;
using Delve.Tests.ShopScreen;

namespace Delve.Tests.Layout;

/// <summary>The short messages of the shop and the smithy: readable on their own plate, and over nothing the player needs.</summary>
public class ToastTests
{
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// Fails if the toast covers a button or a text the screen shows (its own text aside, and what lies under
    /// <paramref name="behind"/>, a view an opaque page covers whole).
    /// </summary>
    private static void CoversNothing(GameObject toast, float scale, GameObject? behind = null)
    {
        var r = toast.RectTransform!.ScreenRect;
        bool Skip(Component c) => c.Transform.IsChildOf(toast.Transform) || (behind != null && c.Transform.IsChildOf(behind.Transform));
        foreach (var b in GameObject.FindObjectsOfType<Button>())
            if (b.GameObject.ActiveInHierarchy && !Skip(b))
                Assert.False(Overlap(r, b.GameObject.RectTransform!.ScreenRect), $"the message covers the button '{b.GameObject.Name}'");
        foreach (var t in GameObject.FindObjectsOfType<Text>())
            if (t.GameObject.ActiveInHierarchy && t.Content.Length > 0 && t.Color.A > 0 && !Skip(t))
                Assert.False(Overlap(r, PanelFit.DrawnRect(t, scale)), $"the message covers '{t.GameObject.Name}' showing \"{t.Content}\"");
    }

    /// <summary>
    /// The plate is the opaque parchment while the message is held, its ink reads on it, and the line keeps
    /// inside the plate's frame.
    /// </summary>
    private static void Readable(Image plate, Text text, float scale)
    {
        PanelFit.AssertInside(plate.GameObject, scale);
        Assert.Same(UiArt.PanelInset, plate.Sprite);
        Assert.Equal(1f, plate.Color.A);
        Assert.True(UiStyle.Contrast(text.Color, UiStyle.ParchmentFace) >= UiStyle.MinContrast,
            $"the message's ink reads {UiStyle.Contrast(text.Color, UiStyle.ParchmentFace):F1}:1 on the parchment");
    }

    [Theory]
    [MemberData(nameof(FitTests.Sizes), MemberType = typeof(FitTests))]
    public void The_smithys_refusal_shows_under_the_page_clear_of_the_stars_costs_and_buttons(int width, int height, string language)
    {
        using var s = Smithy.Open(d => { d.hasHats[0] = true; d.hatReinforces[0] = 4; d.hasReinforceOre = 0; }, width: width, height: height);
        Screens.Speak(language);
        s.Driver.Step(2);
        s.OpenReinforce(Gear.Hat, 0);
        s.Click("R_StartButton");
        s.Driver.StepSeconds(0.5);
        var toast = s.Driver.FindElement("SystemInfo");
        Assert.Equal(Texts.Get("smithy.reinforce.short"), s.Content("SystemText"));
        Readable(s.ImageOf("SystemInfo"), s.TextOf("SystemText"), s.Host.UI.Scale);
        CoversNothing(toast, s.Host.UI.Scale, behind: s.Driver.FindElement("MainView"));

        // On the main view the same place is bare wall below the panels and their buttons.
        s.Click("ReinforceBackButton");
        s.Settle();
        s.Click("ReinforceCloseButton");
        s.Settle();
        toast.SetActive(true);
        s.ImageOf("SystemInfo").Color = Color.White;
        CoversNothing(toast, s.Host.UI.Scale);
    }

    [Theory]
    [MemberData(nameof(FitTests.Sizes), MemberType = typeof(FitTests))]
    public void The_shops_messages_show_on_the_counter_clear_of_the_list_and_the_detail_panel(int width, int height, string language)
    {
        using var shop = new ShopGame(d => d.gold = 10, width: width, height: height);
        Screens.Speak(language);
        shop.Driver.Step(2);
        shop.OpenMenu(1);
        shop.Click("BuyEntry_4");
        shop.Click("BuyButton"); // refused: the panel stays open under the message
        shop.Driver.StepSeconds(0.5);
        var toast = shop.Shop.systemInfo;
        Assert.Equal(Texts.Get("shop.short"), shop.Message);
        Readable(shop.Shop.systemImage, shop.Shop.systemText, shop.Host.UI.Scale);
        CoversNothing(toast, shop.Host.UI.Scale);
    }
}
