namespace Delve;

/// <summary>
/// The roulette's layout: the lobby's roulette button with its "ready" marker, and the roulette window with
/// the two wheels, the cooldown, the spin buttons and the result panel. The wheels' segments follow the kit's
/// wheel pictures, so a prize drawn on more segments is also won more often.
/// </summary>
public static class RouletteWindow
{
    /// <summary>Reference units per pixel of the wheel pictures (96 pixels drawn 288 wide).</summary>
    public const float WheelScale = 3f;

    public const float WheelSize = UiKit.WheelSize * WheelScale;

    /// <summary>Where the segment markers sit: on the prize pictures, 62 % of the way out.</summary>
    public const float SegmentRadius = (UiKit.WheelSize / 2f - 1) * 0.62f * WheelScale;

    /// <summary>The lobby's roulette button (it opens the window) and its marker while a spin is ready.</summary>
    public static Button BuildLobbyButton(Transform parent, MainScript main, Vector2 position)
    {
        var button = LobbyWindowParts.PictureButton("RulletButton", parent, UiKit.GoldWheel, 96, 96, position.X, position.Y, main.OnOffRullet);
        LobbyWindowParts.Label("RulletButtonText", button.Transform, "룰렛", UiKit.FontBody, 120, 32, 0, -66,
            color: LobbyWindowParts.Light, outline: LobbyWindowParts.Ink);
        var badge = LobbyWindowParts.Picture("RulletCanInfo", button.Transform, UiKit.Badge, 28, 28, 40, 40);
        main.rulletCanInfo = badge.GameObject;
        return button;
    }

    /// <summary>
    /// Builds the window under the lobby's canvas and hands its parts to the lobby. The window starts open;
    /// the lobby closes it at start-up.
    /// </summary>
    public static GameObject Build(Transform canvas, MainScript main)
    {
        var window = LobbyWindowParts.WindowCanvas("RulletObject", canvas);
        main.rulletObject = window;

        var panel = LobbyWindowParts.Panel("RulletPanel", window.Transform, UiKit.Panel, 1040, 640).Transform;
        LobbyWindowParts.Label("RulletTitle", panel, "룰렛", UiKit.FontTitle, 400, 60, 0, 270);
        LobbyWindowParts.PictureButton("RulletCloseButton", panel, UiKit.CloseButton, 56, 56, 476, 276, main.OnOffRullet);

        main.goldRullet = Wheel("GoldRullet", panel, -250, 40, UiKit.GoldWheel, UiKit.GoldWheelOrders);
        LobbyWindowParts.Label("GoldRulletTitle", panel, "강화석 룰렛", UiKit.FontBody, 300, 32, -250, -140);
        main.abilityRullet = Wheel("AbilityRullet", panel, 250, 40, UiKit.AbilityWheel, UiKit.AbilityWheelOrders);
        LobbyWindowParts.Label("AbilityRulletTitle", panel, "능력 룰렛", UiKit.FontBody, 300, 32, 250, -140);

        LobbyWindowParts.Label("RulletTimeTitle", panel, "다음 룰렛까지", UiKit.FontBody, 220, 40, -330, -240,
            TextAnchor.MiddleRight, LobbyWindowParts.Muted);
        main.rulletTimeText = LobbyWindowParts.Label("RulletTimeText", panel, "00 : 00", UiKit.FontLarge, 160, 48, -130, -240);

        main.rulletCanButton = LobbyWindowParts.TextButton("RulletCanButton", panel, "광고 보고 돌리기", 340, 72, 200, -240,
            UiKit.ButtonGreen, main.StartRullet).GameObject;
        main.rulletCannotButton = LobbyWindowParts.TextButton("RulletCannotButton", panel, "아직 돌릴 수 없어요", 340, 72, 200, -240,
            UiKit.ButtonDisabled, main.CannotStartRullet).GameObject;

        // A spin without an ad, for trying the wheels out: only where the deployment settings ask for it.
        if (OutsideServices.Settings.DeveloperShortcuts)
            LobbyWindowParts.TextButton("RulletTestButton", panel, "테스트", 110, 56, 445, -240, UiKit.ButtonRed, main.StartRullet_Test,
                LobbyWindowParts.Light);

        BuildReward(window.Transform, main);
        return window;
    }

    /// <summary>
    /// A wheel: the picture that turns, with one marker per segment carrying its prize index, and the
    /// pointer above it, fixed.
    /// </summary>
    private static Rullet Wheel(string name, Transform parent, float x, float y, Sprite picture, int[] orders)
    {
        var wheel = LobbyWindowParts.Element(name, parent, WheelSize, WheelSize, x, y);
        var roll = LobbyWindowParts.Picture(name + "RollImage", wheel.Transform, picture, WheelSize, WheelSize).GameObject;
        for (int i = 0; i < orders.Length; i++)
        {
            var at = UiKit.SegmentCenter(i, orders.Length, SegmentRadius);
            var segment = LobbyWindowParts.Element(name + "Segment" + i, roll.Transform, 8, 8, at.X, at.Y);
            segment.AddComponent<Order>().order = orders[i];
        }
        var point = LobbyWindowParts.Picture(name + "Point", wheel.Transform, UiKit.WheelPointer, 48, 60, 0, WheelSize / 2 + 20).GameObject;
        var rullet = wheel.AddComponent<Rullet>();
        rullet.SetParts(point, roll);
        return rullet;
    }

    private static void BuildReward(Transform window, MainScript main)
    {
        var reward = LobbyWindowParts.Element("RulletReward", window, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        reward.RectTransform!.Stretch();
        reward.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        main.rulletReward = reward;

        var panel = LobbyWindowParts.Panel("RulletRewardPanel", reward.Transform, UiKit.Panel, 760, 440).Transform;
        LobbyWindowParts.Label("RulletRewardTitle", panel, "룰렛 결과", UiKit.FontTitle, 400, 60, 0, 160);
        LobbyWindowParts.Panel("RulletGoldRewardSlot", panel, UiKit.Slot, 132, 132, -180, 50);
        main.rulletGoldRewardImage = LobbyWindowParts.Picture("RulletGoldRewardImage", panel, null, 108, 108, -180, 50);
        main.rulletGoldRewardText = LobbyWindowParts.Label("RulletGoldRewardText", panel, "", UiKit.FontBody, 330, 72, -180, -70);
        LobbyWindowParts.Panel("RulletAbilityRewardSlot", panel, UiKit.Slot, 132, 132, 180, 50);
        main.rulletAbilityRewardImage = LobbyWindowParts.Picture("RulletAbilityRewardImage", panel, null, 108, 108, 180, 50);
        main.rulletAbilityRewardText = LobbyWindowParts.Label("RulletAbilityRewardText", panel, "", UiKit.FontBody, 330, 72, 180, -70);
        LobbyWindowParts.TextButton("RulletRewardOkButton", panel, "확인", 200, 64, 0, -160, UiKit.ButtonNormal, main.CloseRulletReward);
    }
}
