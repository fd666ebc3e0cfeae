namespace Delve;

/// <summary>
/// The roulette window: the two wheels with their pointers, the cooldown, the spin buttons and the result
/// panel. The wheels' segments follow the kit's wheel pictures, so a prize drawn on more segments is also
/// won more often. The lobby's roulette button and its "ready" marker are part of the lobby's menu.
/// </summary>
internal static class RouletteWindow
{
    /// <summary>Reference units per pixel of the wheel pictures (96 pixels drawn 288 wide).</summary>
    public const float WheelScale = 3f;

    public const float WheelSize = UiArt.WheelSize * WheelScale;

    /// <summary>Where the segment markers sit: on the prize pictures, 62 % of the way out.</summary>
    public const float SegmentRadius = (UiArt.WheelSize / 2f - 1) * 0.62f * WheelScale;

    /// <summary>Builds the window in its place of the lobby's interface and hands its parts to the lobby.</summary>
    public static void Build(LobbyController main, Transform place)
    {
        var (root, panel) = Ui.Window("RulletObject", place, Texts.Get("roulette.title"), 1040, 640, main.OnOffRoulette);
        main.rouletteObject = root;

        main.goldRoulette = Wheel("GoldRullet", panel, -250, 40, UiArt.GoldWheel, UiArt.GoldWheelOrders);
        Ui.Label("GoldRouletteTitle", panel, Texts.Get("roulette.gold"), UiStyle.Lobby.Text, 300, 36, -250, -140);
        main.abilityRoulette = Wheel("AbilityRullet", panel, 250, 40, UiArt.AbilityWheel, UiArt.AbilityWheelOrders);
        Ui.Label("AbilityRouletteTitle", panel, Texts.Get("roulette.ability"), UiStyle.Lobby.Text, 300, 36, 250, -140);

        Ui.Label("RouletteTimeTitle", panel, Texts.Get("roulette.next"), UiStyle.Lobby.Hint, 220, 40, -330, -240,
            TextAnchor.MiddleRight);
        main.rouletteTimeText = Ui.Label("RulletTimeText", panel, "00 : 00", UiStyle.Lobby.Figure, 160, 56, -130, -240);

        main.rouletteCanButton = Ui.TextButton("RulletCanButton", panel, Texts.Get("roulette.spin"), 340, 72, 200, -240,
            UiStyle.Lobby.GreenButton, main.StartRoulette).GameObject;
        main.rouletteCannotButton = Ui.TextButton("RulletCannotButton", panel, Texts.Get("roulette.notYet"), 340, 72, 200, -240,
            UiStyle.Lobby.DisabledButton, main.CannotStartRoulette).GameObject;

        // A spin without an ad, for trying the wheels out: only where the deployment settings ask for it.
        if (OutsideServices.Settings.DeveloperShortcuts)
            Ui.TextButton("RouletteTestButton", panel, Texts.Get("roulette.test"), 110, 56, 445, -240, UiStyle.Lobby.RedButton,
                main.StartRouletteForTest);

        BuildReward(main, root.Transform);
    }

    /// <summary>
    /// A wheel: the picture that turns, with one marker per segment carrying its prize index, and the
    /// pointer above it, fixed.
    /// </summary>
    private static RouletteWheel Wheel(string name, Transform parent, float x, float y, Sprite picture, ImmutableArray<int> orders)
    {
        var wheel = Ui.Element(name, parent, WheelSize, WheelSize, x, y);
        var roll = Ui.Icon(name + "RollImage", wheel.Transform, picture, WheelSize, 0, 0).GameObject;
        for (int i = 0; i < orders.Length; i++)
        {
            var at = UiArt.SegmentCenter(i, orders.Length, SegmentRadius);
            var segment = Ui.Element(name + "Segment" + i, roll.Transform, 8, 8, at.X, at.Y);
            segment.AddComponent<Order>().order = orders[i];
        }
        var point = Ui.Element(name + "Point", wheel.Transform, 48, 60, 0, WheelSize / 2 + 20);
        var pointer = point.AddComponent<Image>();
        pointer.Sprite = UiArt.WheelPointer;
        pointer.RaycastTarget = false;
        var roulette = wheel.AddComponent<RouletteWheel>();
        roulette.SetParts(point, roll);
        return roulette;
    }

    private static void BuildReward(LobbyController main, Transform window)
    {
        var reward = Ui.Fill("RulletReward", window);
        Ui.Plate(reward, UiStyle.Lobby.DimInside);
        main.rouletteReward = reward;

        var panel = Ui.Panel("Panel", reward.Transform, UiArt.Panel, 760, 440).Transform;
        Ui.Label("RouletteRewardTitle", panel, Texts.Get("roulette.result"), UiStyle.Lobby.Heading, 400, 60, 0, 160);
        Ui.Panel("RouletteGoldRewardSlot", panel, UiArt.Slot, 132, 132, -180, 50);
        main.rouletteGoldRewardImage = Ui.Icon("RulletGoldRewardImage", panel, null, 108, -180, 50);
        main.rouletteGoldRewardText = Ui.Label("RulletGoldRewardText", panel, "", UiStyle.Lobby.Text, 330, 72, -180, -70);
        Ui.Panel("RouletteAbilityRewardSlot", panel, UiArt.Slot, 132, 132, 180, 50);
        main.rouletteAbilityRewardImage = Ui.Icon("RulletAbilityRewardImage", panel, null, 108, 180, 50);
        main.rouletteAbilityRewardText = Ui.Label("RulletAbilityRewardText", panel, "", UiStyle.Lobby.Text, 330, 72, 180, -70);
        var ok = Ui.TextButton("RouletteRewardOkButton", panel, Texts.Get("common.ok"), 200, 64, 0, -160, UiStyle.Lobby.Button, main.CloseRouletteReward);
        Closable.Add(reward, ok);
    }
}
