using Delve.Tests.Mine;

namespace Delve.Tests.Layout;

/// <summary>The mine's layers and bars draw what they mean to: no holes in the corners, no fill that stops short.</summary>
public class OverlayTests
{
    private static bool Opaque(uint rgba) => rgba >> 24 == 0xff;

    /// <summary>
    /// Whether an image paints every pixel of its rectangle: a plain plate does; a picture stretched whole
    /// does only if none of its pixels is see-through (the rounded plate's corners would become holes).
    /// </summary>
    private static bool PaintsEveryPixel(Image img) =>
        img.Sprite == null || (img.Type != ImageType.Sliced && img.Sprite.Pixels.All(Opaque));

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void The_dark_layer_behind_the_pause_and_game_over_panels_covers_the_whole_screen(int width, int height, bool gameOver)
    {
        using var a = MineGame.Start(seed: 5, width: width, height: height);
        string panel = gameOver ? GameOver.PanelName : RunHud.PauseName;
        if (gameOver) a.Player.pickHP = -1;
        else Assert.True(a.Driver.Click(MineScene.PauseButtonName));
        a.Driver.Step(2);
        var dim = a.Driver.FindElement(panel).Transform.Find("Dim")!.GameObject.GetComponent<Image>()!;
        Assert.True(dim.IsVisible, $"{panel} is not up");
        Assert.True(PaintsEveryPixel(dim), $"{panel}: the dark layer's picture leaves see-through pixels");
        var r = dim.RectTransform.ScreenRect;
        Assert.True(r.X <= 0 && r.Y <= 0 && r.Width >= width && r.Height >= height, $"{panel}: the dark layer is {r}");
        Assert.True(dim.Color.A >= 0.5f);
    }

    [Fact]
    public void The_ore_popup_is_a_nine_sliced_plate_with_a_full_width_line()
    {
        using var a = MineGame.Start(seed: 5);
        a.Hud.SetOreInfo(GameData.ores[TutorialMap.Emerald]);
        a.Driver.Step();
        var bg = a.Hud.oreInfoBackground;
        Assert.True(bg.IsVisible);
        // A rounded plate stretched whole turns each corner pixel into a notch a tenth of the popup wide.
        Assert.False(bg.Sprite != null && bg.Type != ImageType.Sliced && !bg.Sprite.Pixels.All(Opaque), "the popup's plate is stretched, not nine-sliced");
        if (bg.Sprite != null && bg.Type == ImageType.Sliced) Assert.NotEqual(default, bg.Sprite.Border);
        Assert.True(PaintsEveryPixel(a.Hud.oreInfoLine), "the popup's grade line has see-through pixels");
    }

    [Theory]
    [InlineData(1.00f)]
    [InlineData(0.50f)]
    [InlineData(0.10f)]
    [InlineData(0.05f)]
    [InlineData(0.01f)]
    public void The_durability_fill_is_as_wide_as_the_durability_left(float left)
    {
        using var a = RunArena.Start();
        int full = a.Player.pickHP;
        a.Player.pickHP = Math.Max(1, (int)MathF.Round(full * left));
        a.Player.ShowPickState();
        a.Driver.Step();
        var fill = a.Hud.pickSliderFillImage;
        // A nine-sliced picture cannot get narrower than its two end caps: the fill must be a plain plate.
        Assert.True(PaintsEveryPixel(fill) && fill.Type != ImageType.Sliced, "the fill is drawn from a sliced picture");
        var area = ((RectTransform)fill.RectTransform.Parent!).ScreenRect;
        float shown = fill.RectTransform.ScreenRect.Width / area.Width;
        Assert.Equal(a.Player.pickHP / (float)full, shown, 3);
        Assert.True(fill.IsVisible);
    }
}
