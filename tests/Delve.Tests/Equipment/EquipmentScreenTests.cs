/*
 * Drives the smithy's equipment screen by pressing named elements, then checks what it shows and
 * what lands in the save. Each test opens its own Smithy, whose optional setup edits the save data
 * first, and reads texts, images, animator parameters or Smithy.Data afterwards. Slots are
 * numbered 0 pickaxe, 1 hat, 2 ring, 3 pendant; that number is the suffix of NameLine, StatLine
 * and SlotPicture and the index into the screen's slot images. A page slide has to settle before
 * the next press, because presses are refused while it runs.
 */
namespace Delve.Tests.Equipment;

public class EquipmentScreenTests
{
    /// <summary>
    /// A row holds the state's name, the change to a new save, the slot to read and the two lines
    /// expected there. In each kind the first upgrade counter raises the effect (durability,
    /// defence, sale rate, ores) and the second raises speed or chance.
    /// </summary>
    public static TheoryData<string, Action<SaveData>, int, string, string> StatisticsRows => new()
    {
        { "new game", _ => { }, 0, "나무 곡괭이 (노멀)", "- 속도 : 1초, 내구도 : 1000" },
        { "diamond pickaxe at 20 with upgrades", d =>
            {
                // Durability is 5000 x (1 + 0.1 + 0.6) = 8500: two upgrades at 0.05 each, and 0.6
                // from twenty levels. Three speed upgrades and the same 0.6 leave a time factor of
                // 0.25.
                d.hasPicks[4] = true; d.equipPick = 4; d.pickReinforces[4] = 20; d.pick1Upgrades = 2; d.pick2Upgrades = 3;
            }, 0, "다이아 곡괭이 (전설)", "- 속도 : 0.12초, 내구도 : 8500" },
        { "stone hat at 5", d =>
            {
                d.hasHats[1] = true; d.equipHat = 1; d.hatReinforces[1] = 5; d.hat2Upgrades = 1;
            }, 1, "돌 모자 (레어)", "- 몬스터에 대한 방어율 15% 상승, 발동 확률 : 60%" },
        { "diamond hat capped at 100", d =>
            {
                // The reduction adds up to 0.8 + 0.3 + 0.4 = 150%, and the line has to stop at
                // 100%. The 90% chance is the basic 50% plus 40% from the level alone.
                d.hasHats[4] = true; d.equipHat = 4; d.hatReinforces[4] = 20; d.hat1Upgrades = 10;
            }, 1, "다이아 모자 (전설)", "- 몬스터에 대한 방어율 100% 상승, 발동 확률 : 90%" },
        { "diamond ring, sale rate not capped", d =>
            {
                // Ten chance upgrades already make a ring certain, so twelve still read 100%. The
                // sale rate has no such ceiling.
                d.hasRings[4] = true; d.equipRing = 4; d.ring1Upgrades = 5; d.ring2Upgrades = 12;
            }, 2, "다이아 반지 (노멀)", "- 상점 추가 판매율 300% 상승, 발동 확률 : 100%" },
        { "wooden pendant, one number", d =>
            {
                // One amount upgrade lifts the fewest ores from 1 to 2, which meets the wooden
                // pendant's own 2, so the line gives a single number instead of a range.
                d.hasPendants[0] = true; d.equipPendant = 0; d.pendant1Upgrades = 1;
            }, 3, "나무 목걸이 (노멀)", "- 하나의 광석에서 광물 2개 획득 가능, 발동 확률 : 50%" },
        { "iron pendant at 17, a range", d =>
            {
                // The one tier-4 level adds a whole ore to both ends, turning 1 to 4 into 2 to 5.
                // The chance is 0.5 + 0.28 from seventeen levels + 0.1 from two upgrades.
                d.hasPendants[2] = true; d.equipPendant = 2; d.pendantReinforces[2] = 17; d.pendant2Upgrades = 2;
            }, 3, "철 목걸이 (레전드리)", "- 하나의 광석에서 광물 2개 ~ 5개 획득 가능, 발동 확률 : 88%" },
    };

    [Theory]
    [MemberData(nameof(StatisticsRows))]
    public void Each_slot_shows_its_name_grade_and_statistics(string state, Action<SaveData> setup, int slot, string name, string stats)
    {
        using var s = Smithy.Open(setup);
        // The state's name is the failure message here, so a wrong name line tells which row it
        // came from.
        Assert.True(s.TextOf("NameLine" + slot).Content == name, state);
        Assert.Equal(stats, s.TextOf("StatLine" + slot).Content);
        // The name line takes the grade colour, deepened until it reads on the parchment.
        int grade = GearEffects.Tier(Gear.Level(slot, Gear.Equipped(slot)));
        Assert.Equal(UiStyle.ReadableOn(GameData.qualityColors[grade], UiStyle.ParchmentFace), s.TextOf("NameLine" + slot).Color);
        Assert.True(UiStyle.Contrast(s.TextOf("NameLine" + slot).Color, UiStyle.ParchmentFace) >= UiStyle.MinContrast);
        // The quality image takes the grade colour unchanged; only the text is deepened for
        // contrast.
        Assert.Equal(GameData.qualityColors[grade], s.Screen.slot_QualityImages[slot].Color);
    }

    [Fact]
    public void An_empty_slot_shows_the_destroyed_picture_with_no_lines_and_no_figure_layer()
    {
        using var s = Smithy.Open();
        // A new game wears pickaxe 0 and no hat, so the hat slot borrows the destroyed sprite and
        // its quality image disappears through zero alpha.
        Assert.Same(Hat.destroyedSprite, s.Screen.slotImages[Gear.Hat].Sprite);
        Assert.Equal(0, s.Screen.slot_QualityImages[Gear.Hat].Color.A);
        Assert.Equal("", s.TextOf("NameLine1").Content);
        Assert.Equal("", s.TextOf("StatLine1").Content);
        Assert.False(s.IsShown("PlayerImage/Hat"));
        Assert.True(s.IsShown("PlayerImage/Pick"));
        Assert.Equal(GameData.toolColors[0], s.ImageOf("PlayerImage/Pick").Color);
    }

    [Fact]
    public void Pressing_a_slot_opens_its_list_pressing_it_again_closes_it_and_another_slot_opens_that_one()
    {
        using var s = Smithy.Open(d => { d.hasRings[0] = true; d.hasHats[2] = true; });
        var inv = s.Screen;

        s.Click("SlotPicture1");
        Assert.True(inv.isSlotOn);
        // The slot whose list is open fades to 0.3. List entries go by item index, so hat 2 sits
        // in entry 2 although hats 0 and 1 are not owned.
        Assert.Equal(0.3f, inv.slotImages[1].Color.A);
        Assert.Same(GameData.hats[2].sprite, inv.selectImages[2].Sprite);

        s.Click("SlotPicture1");
        Assert.False(inv.isSlotOn);
        Assert.Equal(1f, inv.slotImages[1].Color.A);
        Assert.All(inv.selectImages, img => Assert.Null(img.Sprite));

        s.Click("SlotPicture1");
        // The hat list is still open at this press, so a single press has to restore the hat
        // slot's alpha and fill the list with rings.
        s.Click("SlotPicture2");
        Assert.True(inv.isSlotOn);
        Assert.Equal(2, inv.slotIndex);
        Assert.Equal(1f, inv.slotImages[1].Color.A);
        Assert.Equal(0.3f, inv.slotImages[2].Color.A);
        Assert.Same(GameData.rings[0].sprite, inv.selectImages[0].Sprite);
    }

    [Fact]
    public void The_list_marks_destroyed_items_fades_missing_ones_and_only_equips_what_is_owned_and_whole()
    {
        using var s = Smithy.Open(d =>
        {
            // Three states side by side: pickaxe 1 is whole at level 9, which is tier 2; pickaxe 2
            // is owned but destroyed; pickaxe 3 is missing.
            d.hasPicks[1] = d.hasPicks[2] = true;
            d.isPickReinforceDestroy[2] = true;
            d.pickReinforces[1] = 9;
        });
        var inv = s.Screen;
        s.Click("SlotPicture0");

        Assert.True(inv.selectButtons[1].Interactable);
        Assert.Equal(GameData.qualityColors[2], inv.select_QualityImages[1].Color);
        Assert.False(inv.selectButtons[2].Interactable);
        Assert.Same(Pick.destroyedSprite, inv.selectImages[2].Sprite);
        Assert.True(inv.select_DestroyedImages[2].GameObject.ActiveSelf);
        Assert.False(inv.selectButtons[3].Interactable);
        Assert.Equal(0.3f, inv.selectImages[3].Color.A);
        Assert.False(inv.select_DestroyedImages[3].GameObject.ActiveSelf);

        s.Click("SelectEntry2"); // destroyed: the button is off, nothing happens
        Assert.Equal(0, Smithy.Data.equipPick);
        s.Click("SelectEntry1");
        Assert.Equal(1, Smithy.Data.equipPick);
        Assert.False(inv.isSlotOn);
        Assert.Equal("돌 곡괭이 (에픽)", s.TextOf("NameLine0").Content);
        Assert.All(inv.selectImages, img => Assert.Null(img.Sprite));
    }

    [Fact]
    public void The_pickaxe_cannot_be_taken_off_but_a_hat_can()
    {
        using var s = Smithy.Open(d => { d.hasHats[0] = true; d.equipHat = 0; });
        s.Click("SlotPicture0");
        Assert.False(s.IsShown("TakeOffButton"));

        s.Click("SlotPicture1");
        Assert.True(s.IsShown("TakeOffButton"));
        s.Click("TakeOffButton");
        // -1 stands for an empty slot, since 0 is already the wooden item.
        Assert.Equal(-1, Smithy.Data.equipHat);
        Assert.False(s.IsShown("TakeOffButton"));
        Assert.Equal("", s.TextOf("NameLine1").Content);
        Assert.False(s.IsShown("PlayerImage/Hat"));
        Assert.Equal(0, Smithy.Data.equipPick);

        // Nothing left to take off: the button stays hidden.
        s.Click("SlotPicture1");
        Assert.True(s.Screen.isSlotOn);
        Assert.False(s.IsShown("TakeOffButton"));
    }

    [Fact]
    public void The_pages_slide_in_and_out_and_each_slide_ends_idle()
    {
        using var s = Smithy.Open();
        var animator = s.Screen.animator;
        var page = (RectTransform)s.Driver.FindElement("UpgradePage").Transform;
        Assert.Equal(UpgradeAnimations.Away, page.AnchoredPosition.X);

        s.Click("UpgradeOpenButton");
        // PageType holds the running slide's request and returns to -1 when the slide ends, which
        // is how the test tells idle from moving.
        Assert.Equal(1, animator.GetInteger("PageType"));
        s.Driver.Step(5);
        // Strictly between the two resting places, which proves that the press refused next really
        // falls in mid-slide.
        Assert.InRange(page.AnchoredPosition.X, 1f, UpgradeAnimations.Away - 1f);
        Assert.False(s.Driver.Click("ReinforceOpenButton"), "presses wait while a page slides");
        Assert.Equal(-1, animator.GetInteger("R_PageType"));
        s.Settle();
        Assert.Equal(0, page.AnchoredPosition.X);
        Assert.Equal(-1, animator.GetInteger("PageType"));
        Assert.True(s.IsShown("ExpBox"));

        s.Click("UpgradeKind2");
        s.Settle();
        Assert.True(s.IsShown("UpgradeMenu2"));
        Assert.False(s.IsShown("UpgradeMenu0"));
        Assert.Equal(0, ((RectTransform)s.Driver.FindElement("Menus").Transform).AnchoredPosition.X);

        s.Click("UpgradeBackButton");
        s.Settle();
        Assert.Equal(0, ((RectTransform)s.Driver.FindElement("MenuList").Transform).AnchoredPosition.X);

        s.Click("UpgradeCloseButton");
        s.Settle();
        Assert.Equal(UpgradeAnimations.Away, page.AnchoredPosition.X);
        Assert.False(s.IsShown("ExpBox"));
        Assert.Equal(-1, animator.GetInteger("PageType"));
        Assert.True(s.Driver.Click("ReinforceOpenButton"), "the main view is in reach again");
    }

    [Fact]
    public void The_back_button_returns_to_the_lobby_through_the_director()
    {
        using var s = Smithy.Open(d => d.exp = 7);
        s.Click("BackButton");
        // The wait is bounded, so a lost request fails the test instead of hanging it.
        Assert.True(s.Driver.StepUntil(() => s.Host.Scenes.ActiveIndex == Delve.SceneIndex.Lobby, 5));
        // The change of scene has to use the request up rather than leave it pending.
        Assert.NotEqual(SceneRequest.LeaveUpgrade, SceneDirector.Pending);
        Assert.Equal(7, s.Saved().exp);
    }
}
