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

    public const float WheelSize = UiKit.WheelSize * WheelScale;

    /// <summary>Where the segment markers sit: on the prize pictures, 62 % of the way out.</summary>
    public const float SegmentRadius = (UiKit.WheelSize / 2f - 1) * 0.62f * WheelScale;

    public static readonly Color Muted = Color.FromHex("#6a4a2a");

    /// <summary>Builds the window in its place of the lobby's interface and hands its parts to the lobby.</summary>
    public static void Build(MainScript main, Transform place)
    {
        var (root, panel) = LobbyWidgets.Window("RulletObject", place, "룰렛", 1040, 640, main.OnOffRullet);
        main.rulletObject = root;

        main.goldRullet = Wheel("GoldRullet", panel, -250, 40, UiKit.GoldWheel, UiKit.GoldWheelOrders);
        LobbyWidgets.Label("GoldRouletteTitle", panel, "강화석 룰렛", LobbyWidgets.Body, 300, 32, -250, -140);
        main.abilityRullet = Wheel("AbilityRullet", panel, 250, 40, UiKit.AbilityWheel, UiKit.AbilityWheelOrders);
        LobbyWidgets.Label("AbilityRouletteTitle", panel, "능력 룰렛", LobbyWidgets.Body, 300, 32, 250, -140);

        LobbyWidgets.Label("RouletteTimeTitle", panel, "다음 룰렛까지", LobbyWidgets.Body, 220, 40, -330, -240,
            TextAnchor.MiddleRight, Muted);
        main.rulletTimeText = LobbyWidgets.Label("RulletTimeText", panel, "00 : 00", UiKit.FontLarge, 160, 48, -130, -240);

        main.rulletCanButton = LobbyWidgets.TextButton("RulletCanButton", panel, "광고 보고 돌리기", 340, 72, 200, -240,
            main.StartRullet, UiKit.ButtonGreen).GameObject;
        main.rulletCannotButton = LobbyWidgets.TextButton("RulletCannotButton", panel, "아직 돌릴 수 없어요", 340, 72, 200, -240,
            main.CannotStartRullet, UiKit.ButtonDisabled).GameObject;

        // A spin without an ad, for trying the wheels out: only where the deployment settings ask for it.
        if (OutsideServices.Settings.DeveloperShortcuts)
            LobbyWidgets.TextButton("RouletteTestButton", panel, "테스트", 110, 56, 445, -240, main.StartRullet_Test, UiKit.ButtonRed,
                textColor: LobbyWidgets.Light);

        BuildReward(main, root.Transform);
    }

    /// <summary>
    /// A wheel: the picture that turns, with one marker per segment carrying its prize index, and the
    /// pointer above it, fixed.
    /// </summary>
    private static Rullet Wheel(string name, Transform parent, float x, float y, Sprite picture, int[] orders)
    {
        var wheel = LobbyWidgets.Element(name, parent, WheelSize, WheelSize, x, y);
        var roll = LobbyWidgets.Icon(name + "RollImage", wheel.Transform, picture, WheelSize, 0, 0).GameObject;
        for (int i = 0; i < orders.Length; i++)
        {
            var at = UiKit.SegmentCenter(i, orders.Length, SegmentRadius);
            var segment = LobbyWidgets.Element(name + "Segment" + i, roll.Transform, 8, 8, at.X, at.Y);
            segment.AddComponent<Order>().order = orders[i];
        }
        var point = LobbyWidgets.Element(name + "Point", wheel.Transform, 48, 60, 0, WheelSize / 2 + 20);
        var pointer = point.AddComponent<Image>();
        pointer.Sprite = UiKit.WheelPointer;
        pointer.RaycastTarget = false;
        var roulette = wheel.AddComponent<Rullet>();
        roulette.SetParts(point, roll);
        return roulette;
    }

    private static void BuildReward(MainScript main, Transform window)
    {
        var reward = LobbyWidgets.Fill("RulletReward", window);
        reward.AddComponent<Image>().Color = new Color(0.05f, 0.03f, 0.08f, 0.5f);
        main.rulletReward = reward;

        var panel = LobbyWidgets.Panel("Panel", reward.Transform, UiKit.Panel, 760, 440).Transform;
        LobbyWidgets.Label("RouletteRewardTitle", panel, "룰렛 결과", LobbyWidgets.Title, 400, 60, 0, 160);
        LobbyWidgets.Panel("RouletteGoldRewardSlot", panel, UiKit.Slot, 132, 132, -180, 50);
        main.rulletGoldRewardImage = LobbyWidgets.Icon("RulletGoldRewardImage", panel, null, 108, -180, 50);
        main.rulletGoldRewardText = LobbyWidgets.Label("RulletGoldRewardText", panel, "", LobbyWidgets.Body, 330, 72, -180, -70);
        LobbyWidgets.Panel("RouletteAbilityRewardSlot", panel, UiKit.Slot, 132, 132, 180, 50);
        main.rulletAbilityRewardImage = LobbyWidgets.Icon("RulletAbilityRewardImage", panel, null, 108, 180, 50);
        main.rulletAbilityRewardText = LobbyWidgets.Label("RulletAbilityRewardText", panel, "", LobbyWidgets.Body, 330, 72, 180, -70);
        LobbyWidgets.TextButton("RouletteRewardOkButton", panel, "확인", 200, 64, 0, -160, main.CloseRouletteReward);
    }
}
