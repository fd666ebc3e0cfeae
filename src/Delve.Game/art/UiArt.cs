namespace Delve;

/// <summary>
/// The pictures of the interface kit, in the game's palette: framed panels and buttons that stretch by
/// nine-slice, the slider, the mine's pads and buttons, the shared icons, the two roulette wheels and their
/// pointer, and the twenty reinforcement stars. The widgets made of them, and the sizes and colours of
/// their texts, are <see cref="Ui"/> and <see cref="UiStyle"/>.
/// </summary>
public static class UiArt
{
    // ---- panels and buttons ----

    public static Sprite Panel => Get(nameof(Panel));
    public static Sprite PanelDark => Get(nameof(PanelDark));
    public static Sprite PanelInset => Get(nameof(PanelInset));
    public static Sprite ButtonNormal => Get(nameof(ButtonNormal));
    public static Sprite ButtonPressed => Get(nameof(ButtonPressed));
    public static Sprite ButtonDisabled => Get(nameof(ButtonDisabled));
    public static Sprite ButtonGreen => Get(nameof(ButtonGreen));
    public static Sprite ButtonGreenPressed => Get(nameof(ButtonGreenPressed));
    public static Sprite ButtonRed => Get(nameof(ButtonRed));
    public static Sprite ButtonRedPressed => Get(nameof(ButtonRedPressed));
    public static Sprite SliderTrack => Get(nameof(SliderTrack));
    public static Sprite SliderFill => Get(nameof(SliderFill));
    public static Sprite SliderHandle => Get(nameof(SliderHandle));
    public static Sprite Slot => Get(nameof(Slot));
    public static Sprite SlotFrame => Get(nameof(SlotFrame));
    public static Sprite Bubble => Get(nameof(Bubble));
    public static Sprite CloseButton => Get(nameof(CloseButton));
    public static Sprite ArrowLeft => Get(nameof(ArrowLeft));
    public static Sprite ArrowRight => Get(nameof(ArrowRight));
    public static Sprite Badge => Get(nameof(Badge));
    public static Sprite SettingsIcon => Get(nameof(SettingsIcon));
    /// <summary>The help book's button: an open book.</summary>
    public static Sprite HelpIcon => Get(nameof(HelpIcon));
    /// <summary>The review button: a speech bubble with a heart.</summary>
    public static Sprite ReviewIcon => Get(nameof(ReviewIcon));
    public static Sprite White => Get(nameof(White));

    // ---- the mine's controls ----

    public static Sprite MovePadLeft => Get(nameof(MovePadLeft));
    public static Sprite MovePadRight => Get(nameof(MovePadRight));
    public static Sprite JumpButton => Get(nameof(JumpButton));
    public static Sprite AimPad => Get(nameof(AimPad));
    public static Sprite AimKnob => Get(nameof(AimKnob));
    public static Sprite PauseButton => Get(nameof(PauseButton));
    public static Sprite DurabilityFrame => Get(nameof(DurabilityFrame));

    // ---- icons ----

    public static Sprite ExpIcon => Get(nameof(ExpIcon));
    public static Sprite StoneIcon => Get(nameof(StoneIcon));
    public static Sprite GoldIcon => Get(nameof(GoldIcon));
    public static Sprite TicketIcon => Get(nameof(TicketIcon));

    // ---- roulette ----

    /// <summary>Prize index (into the buff catalog) of each segment of the gold wheel, clockwise from the top.</summary>
    public static readonly ImmutableArray<int> GoldWheelOrders =
    [
        BuffId.Stones5, BuffId.Stones10, BuffId.Stones5, BuffId.Stones20,
        BuffId.Stones5, BuffId.Stones10, BuffId.Stones5, BuffId.Stones30,
    ];

    /// <summary>
    /// Prize index of each segment of the ability wheel, clockwise from the top: every stage-1 buff on two
    /// segments, every stage-2 buff on one, so the stronger buffs come up half as often.
    /// </summary>
    public static readonly ImmutableArray<int> AbilityWheelOrders =
    [
        BuffId.OreLuck1, BuffId.OreLuck2, BuffId.Trade1, BuffId.MiningSpeed1, BuffId.Trade2, BuffId.Defence1,
        BuffId.OreLuck1, BuffId.MiningSpeed2, BuffId.Trade1, BuffId.MiningSpeed1, BuffId.Defence2, BuffId.Defence1,
    ];

    public const int WheelSize = 96;

    /// <summary>Angle (degrees clockwise from the top) of the middle of segment i of a wheel of n segments.</summary>
    public static float SegmentAngle(int i, int n) => (i + 0.5f) * 360f / n;

    /// <summary>Where the middle of segment i sits on a wheel of the given radius, relative to its centre, y up.</summary>
    public static Vector2 SegmentCenter(int i, int n, float radius)
    {
        float a = SegmentAngle(i, n) * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }

    public static Sprite GoldWheel => Get(nameof(GoldWheel));
    public static Sprite AbilityWheel => Get(nameof(AbilityWheel));
    public static Sprite WheelPointer => Get(nameof(WheelPointer));

    // ---- reinforcement stars ----

    private static readonly Lazy<Sprite[]> StarSprites = new(() => Enumerable.Range(0, 20).Select(i => Star(i).ToSprite($"ui_star_{i:00}")).ToArray());

    /// <summary>
    /// One star per reinforcement level, drawn white so the screen can colour earned ones yellow; every fourth
    /// level (a new grade) the star gains a point of decoration.
    /// </summary>
    public static ImmutableArray<Sprite> ReinforceStars => ArtViews.ReadOnly(StarSprites.Value);

    // ---- everything, for the art sheet ----

    private static readonly Lazy<Dictionary<string, Sprite>> Sprites = new(Make);

    private static Sprite Get(string name) => Sprites.Value[name];

    public static IEnumerable<(string Name, Sprite Sprite)> All =>
        Sprites.Value.Select(kv => (kv.Key, kv.Value)).Concat(ReinforceStars.Select((s, i) => ($"STAR{i}", s)));

    private static Dictionary<string, Sprite> Make()
    {
        var d = new Dictionary<string, Sprite>();
        void Add(string name, PixelCanvas c, int border = 0) =>
            d[name] = new Sprite("ui_" + name, c.Width, c.Height, c.Pixels, 18f) { Border = (border, border, border, border) };

        Add(nameof(Panel), FramedPanel(Pal.WoodDark, Pal.Wood, Pal.WoodLight, Pal.Parchment, Pal.ParchmentDark), 7);
        Add(nameof(PanelDark), FramedPanel(Color.FromHex("#1d1c26"), Color.FromHex("#3a3848"), Color.FromHex("#5a5870"), Color.FromHex("#262532"), Color.FromHex("#21202b")), 7);
        Add(nameof(PanelInset), Inset(), 4);
        Add(nameof(ButtonNormal), ButtonShape(Pal.Gold, Pal.GoldDark, Pal.GoldLight, pressed: false), 6);
        Add(nameof(ButtonPressed), ButtonShape(Pal.Gold, Pal.GoldDark, Pal.GoldLight, pressed: true), 6);
        Add(nameof(ButtonDisabled), ButtonShape(Color.FromHex("#9a98a0"), Color.FromHex("#6a6870"), Color.FromHex("#b8b6be"), pressed: false), 6);
        Add(nameof(ButtonGreen), ButtonShape(Pal.Green, Pal.GreenDark, Color.FromHex("#a8ec8a"), pressed: false), 6);
        Add(nameof(ButtonGreenPressed), ButtonShape(Pal.Green, Pal.GreenDark, Color.FromHex("#a8ec8a"), pressed: true), 6);
        Add(nameof(ButtonRed), ButtonShape(Pal.Red, Pal.RedDark, Color.FromHex("#ff9a8a"), pressed: false), 6);
        Add(nameof(ButtonRedPressed), ButtonShape(Pal.Red, Pal.RedDark, Color.FromHex("#ff9a8a"), pressed: true), 6);
        Add(nameof(SliderTrack), Bar(Color.FromHex("#1d1c26"), Color.FromHex("#2e2c3a")), 4);
        Add(nameof(SliderFill), Bar(Color.FromHex("#e8e8e8"), Color.FromHex("#ffffff")), 4);
        Add(nameof(SliderHandle), Handle());
        Add(nameof(Slot), SlotBox(Color.FromHex("#3a3848"), Color.FromHex("#2a2834")), 5);
        Add(nameof(SlotFrame), SlotRing(), 5);
        Add(nameof(Bubble), BubbleBox(), 6);
        Add(nameof(CloseButton), Close());
        Add(nameof(ArrowLeft), Arrow(left: true));
        Add(nameof(ArrowRight), Arrow(left: false));
        Add(nameof(Badge), BadgeDot());
        Add(nameof(SettingsIcon), Gear());
        Add(nameof(HelpIcon), Book());
        Add(nameof(ReviewIcon), ReviewBubble());
        // a plain white plate with rounded corners, for message panels and anything the game tints itself
        var white = new PixelCanvas(8, 8);
        white.Fill(Color.White);
        foreach (var (x, y) in new[] { (0, 0), (7, 0), (0, 7), (7, 7) }) white.Set(x, y, Color.Clear);
        white.HLine(1, 6, 7, Color.FromHex("#ececec"));
        Add(nameof(White), white, 2);

        Add(nameof(MovePadLeft), PadHalf(left: true));
        Add(nameof(MovePadRight), PadHalf(left: false));
        Add(nameof(JumpButton), Jump());
        Add(nameof(AimPad), Aim());
        Add(nameof(AimKnob), Knob());
        Add(nameof(PauseButton), Pause());
        Add(nameof(DurabilityFrame), DurabilityBox(), 5);

        Add(nameof(ExpIcon), IconArt.ExpIcon());
        Add(nameof(StoneIcon), IconArt.StoneIcon());
        Add(nameof(GoldIcon), IconArt.GoldIcon());
        Add(nameof(TicketIcon), IconArt.TicketIcon());

        Add(nameof(GoldWheel), Wheel(GoldWheelOrders, [Color.FromHex("#f6c343"), Color.FromHex("#e0893a")]));
        Add(nameof(AbilityWheel), Wheel(AbilityWheelOrders, [Color.FromHex("#4f8cff"), Color.FromHex("#8a4fd8")]));
        Add(nameof(WheelPointer), Pointer());
        return d;
    }

    /// <summary>A 24 x 24 panel: a three-tone frame with gold corner studs around a face; 7-pixel nine-slice border.</summary>
    private static PixelCanvas FramedPanel(Color dark, Color mid, Color light, Color face, Color faceDark)
    {
        const int s = 24;
        var c = new PixelCanvas(s, s);
        c.FillRect(1, 0, s - 2, s, dark);
        c.FillRect(0, 1, s, s - 2, dark);
        c.FillRect(1, 1, s - 2, s - 2, mid);
        c.HLine(2, s - 3, 1, light);
        c.VLine(1, 2, s - 3, light);
        c.FillRect(4, 4, s - 8, s - 8, dark);
        c.FillRect(5, 5, s - 10, s - 10, face);
        c.HLine(5, s - 6, s - 6, faceDark);
        c.VLine(s - 6, 5, s - 6, faceDark);
        foreach (var (x, y) in new[] { (1, 1), (s - 3, 1), (1, s - 3), (s - 3, s - 3) })
        {
            c.Set(x, y, Pal.Gold); c.Set(x + 1, y, Pal.GoldDark); c.Set(x, y + 1, Pal.GoldDark); c.Set(x + 1, y + 1, Pal.GoldDark);
            c.Set(x, y, Pal.GoldLight);
        }
        return c;
    }

    private static PixelCanvas Inset()
    {
        var c = new PixelCanvas(12, 12);
        c.FillRect(0, 0, 12, 12, Color.FromHex("#b89a68"));
        c.FillRect(1, 1, 10, 10, Color.FromHex("#f6e6c0"));
        c.HLine(1, 10, 1, Color.FromHex("#cdb183"));
        c.VLine(1, 1, 10, Color.FromHex("#cdb183"));
        return c;
    }

    /// <summary>A 32 x 16 button; pressed drops the face one pixel and loses the lit top edge.</summary>
    private static PixelCanvas ButtonShape(Color face, Color dark, Color light, bool pressed)
    {
        const int w = 32, h = 16;
        var c = new PixelCanvas(w, h);
        int top = pressed ? 2 : 0;
        if (pressed) face = Rgba.Shade(face, -0.12f);
        c.FillRect(1, top, w - 2, h - top, Pal.Ink);
        c.FillRect(0, top + 1, w, h - top - 2, Pal.Ink);
        c.FillRect(1, top + 1, w - 2, h - top - 2, dark);
        c.FillRect(1, top + 1, w - 2, h - top - (pressed ? 3 : 5), face);
        if (!pressed) { c.HLine(2, w - 3, top + 1, light); c.Set(1, top + 2, light); }
        else c.HLine(2, w - 3, top + 1, dark);
        return c;
    }

    private static PixelCanvas Bar(Color face, Color light)
    {
        var c = new PixelCanvas(16, 10);
        c.FillRect(1, 0, 14, 10, Pal.Ink);
        c.FillRect(0, 1, 16, 8, Pal.Ink);
        c.FillRect(1, 1, 14, 8, face);
        c.HLine(2, 13, 2, light);
        return c;
    }

    private static PixelCanvas Handle()
    {
        var c = new PixelCanvas(12, 18);
        c.FillRect(1, 0, 10, 18, Pal.Ink);
        c.FillRect(0, 1, 12, 16, Pal.Ink);
        c.FillRect(1, 1, 10, 16, Pal.GoldDark);
        c.FillRect(1, 1, 9, 14, Pal.Gold);
        c.HLine(2, 9, 1, Pal.GoldLight);
        for (int y = 6; y <= 11; y += 2) c.HLine(3, 8, y, Pal.GoldDark);
        return c;
    }

    private static PixelCanvas SlotBox(Color face, Color dark)
    {
        var c = new PixelCanvas(16, 16);
        c.FillRect(0, 0, 16, 16, Pal.Ink);
        c.FillRect(1, 1, 14, 14, dark);
        c.FillRect(2, 2, 12, 12, face);
        c.HLine(2, 13, 13, dark);
        return c;
    }

    /// <summary>A white frame, tinted by the game with the grade colour of what is in the slot.</summary>
    private static PixelCanvas SlotRing()
    {
        var c = new PixelCanvas(16, 16);
        c.Rect(0, 0, 16, 16, Color.FromHex("#ffffff"));
        c.Rect(1, 1, 14, 14, Color.FromHex("#d8d8d8"));
        c.Set(0, 0, Color.Clear); c.Set(15, 0, Color.Clear); c.Set(0, 15, Color.Clear); c.Set(15, 15, Color.Clear);
        return c;
    }

    private static PixelCanvas BubbleBox()
    {
        var c = new PixelCanvas(20, 20);
        c.FillRect(1, 0, 18, 16, Pal.Ink);
        c.FillRect(0, 1, 20, 14, Pal.Ink);
        c.FillRect(1, 1, 18, 14, Pal.White);
        c.HLine(2, 17, 14, Color.FromHex("#d8d2c4"));
        c.Polygon([new(7, 15), new(12, 15), new(9, 19)], Pal.Ink);
        c.Polygon([new(8, 14), new(11, 14), new(9.5f, 17)], Pal.White);
        return c;
    }

    private static PixelCanvas Close()
    {
        var c = new PixelCanvas(16, 16);
        c.Disc(7.5f, 7.5f, 7.5f, Pal.Ink);
        c.Disc(7.5f, 7.5f, 6.5f, Pal.RedDark);
        c.Disc(7.5f, 7f, 6f, Pal.Red);
        for (int i = 4; i <= 11; i++) { c.Set(i, i, Pal.White); c.Set(15 - i, i, Pal.White); }
        return c;
    }

    private static PixelCanvas Arrow(bool left)
    {
        var c = new PixelCanvas(16, 16);
        var shape = new PixelCanvas(16, 16);
        shape.Polygon([new(3, 8), new(10, 1.5f), new(10, 5), new(14, 5), new(14, 11), new(10, 11), new(10, 14.5f)], Pal.Gold);
        shape.Polygon([new(3, 8), new(10, 1.5f), new(10, 5), new(14, 5), new(14, 7), new(3, 7.5f)], Pal.GoldLight);
        shape.Outline(Pal.Ink);
        c.Blit(shape, 0, 0, flipX: !left);
        return c;
    }

    /// <summary>A gear of eight teeth with a hole: the settings.</summary>
    private static PixelCanvas Gear()
    {
        var c = new PixelCanvas(16, 16);
        var shape = new PixelCanvas(16, 16);
        for (int t = 0; t < 8; t++)
        {
            float a = t * MathF.PI / 4;
            shape.ThickLine(7.5f, 7.5f, 7.5f + 6.6f * MathF.Cos(a), 7.5f + 6.6f * MathF.Sin(a), 2.6f, Pal.GoldDark);
        }
        shape.Disc(7.5f, 7.5f, 5f, Pal.GoldDark);
        shape.Disc(7.5f, 8f, 4f, Pal.Gold);
        shape.Disc(7.5f, 7.5f, 1.8f, new Color(0, 0, 0, 0));
        shape.Outline(Pal.Ink);
        c.Blit(shape, 0, 0);
        return c;
    }

    private static PixelCanvas Book()
    {
        var shape = new PixelCanvas(16, 16);
        // two pages opening from the spine, a red cover peeking under them
        shape.FillRect(1, 4, 14, 10, Pal.RedDark);
        shape.FillRect(2, 3, 6, 10, Pal.Parchment);
        shape.FillRect(8, 3, 6, 10, Pal.Parchment);
        shape.VLine(7, 3, 12, Pal.ParchmentDark);
        shape.VLine(8, 3, 12, Pal.ParchmentDark);
        for (int y = 5; y <= 10; y += 2)
        {
            shape.HLine(3, 6, y, Pal.WoodLight);
            shape.HLine(9, 12, y, Pal.WoodLight);
        }
        shape.Outline(Pal.Ink);
        return shape;
    }

    private static PixelCanvas ReviewBubble()
    {
        var shape = new PixelCanvas(16, 16);
        shape.FillRect(1, 2, 14, 9, Pal.White);
        shape.FillRect(2, 1, 12, 11, Pal.White);
        shape.Polygon([new(4, 11), new(8, 11), new(4, 14.5f)], Pal.White);
        // a heart in the bubble
        shape.FillRect(5, 4, 2, 2, Pal.Red);
        shape.FillRect(9, 4, 2, 2, Pal.Red);
        shape.FillRect(4, 5, 8, 2, Pal.Red);
        shape.FillRect(5, 7, 6, 1, Pal.Red);
        shape.FillRect(6, 8, 4, 1, Pal.Red);
        shape.FillRect(7, 9, 2, 1, Pal.Red);
        shape.Outline(Pal.Ink);
        return shape;
    }

    private static PixelCanvas BadgeDot()
    {
        var c = new PixelCanvas(10, 10);
        c.Disc(4.5f, 4.5f, 4.5f, Pal.Ink);
        c.Disc(4.5f, 4.5f, 3.5f, Pal.Red);
        c.VLine(4, 2, 5, Pal.White); c.Set(4, 7, Pal.White);
        return c;
    }

    /// <summary>Half of the move pad: a translucent rounded block with a chunky arrow; the game tints it when pressed.</summary>
    private static PixelCanvas PadHalf(bool left)
    {
        const int s = 40;
        var c = new PixelCanvas(s, s);
        var body = new PixelCanvas(s, s);
        body.FillRect(2, 0, s - 4, s, Pal.Ink.WithAlpha(0.55f));
        body.FillRect(0, 2, s, s - 4, Pal.Ink.WithAlpha(0.55f));
        body.FillRect(2, 2, s - 4, s - 4, Color.FromHex("#3a3848").WithAlpha(0.6f));
        body.HLine(3, s - 4, 2, Color.FromHex("#8a88a0").WithAlpha(0.7f));
        var arrow = new PixelCanvas(s, s);
        arrow.Polygon([new(9, 20), new(23, 8), new(23, 15), new(31, 15), new(31, 25), new(23, 25), new(23, 32)], Pal.White);
        arrow.Polygon([new(9, 20), new(23, 8), new(23, 15), new(31, 15), new(31, 18), new(9, 19)], Color.FromHex("#ffffff"));
        arrow.HLine(23, 31, 25, Color.FromHex("#c8c8d0"));
        arrow.Outline(Pal.Ink);
        c.Blit(body, 0, 0);
        c.Blit(arrow, 0, 0, flipX: !left);
        return c;
    }

    private static PixelCanvas Jump()
    {
        const int s = 40;
        var c = new PixelCanvas(s, s);
        c.Disc(19.5f, 19.5f, 19.5f, Pal.Ink.WithAlpha(0.55f));
        c.Disc(19.5f, 19.5f, 18f, Color.FromHex("#3a3848").WithAlpha(0.6f));
        c.Ring(19.5f, 19.5f, 18f, 16.5f, Color.FromHex("#8a88a0").WithAlpha(0.7f));
        var arrow = new PixelCanvas(s, s);
        arrow.Polygon([new(20, 8), new(31, 20), new(24, 20), new(24, 31), new(16, 31), new(16, 20), new(9, 20)], Pal.White);
        arrow.VLine(23, 21, 30, Color.FromHex("#c8c8d0"));
        arrow.Outline(Pal.Ink);
        c.Blit(arrow, 0, 0);
        return c;
    }

    /// <summary>The aiming pad: a ring with notches at the eight directions; the knob is dragged inside it.</summary>
    private static PixelCanvas Aim()
    {
        const int s = 64;
        var c = new PixelCanvas(s, s);
        c.Disc(31.5f, 31.5f, 31.5f, Pal.Ink.WithAlpha(0.45f));
        c.Disc(31.5f, 31.5f, 29.5f, Color.FromHex("#2e2c3a").WithAlpha(0.5f));
        c.Ring(31.5f, 31.5f, 29.5f, 27.5f, Color.FromHex("#8a88a0").WithAlpha(0.8f));
        c.Ring(31.5f, 31.5f, 12f, 11f, Color.FromHex("#8a88a0").WithAlpha(0.35f));
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            for (int r = 23; r <= 26; r++)
                c.Set((int)MathF.Round(31.5f + MathF.Cos(a) * r), (int)MathF.Round(31.5f + MathF.Sin(a) * r), Color.FromHex("#c8c8d8").WithAlpha(0.8f));
        }
        return c;
    }

    private static PixelCanvas Knob()
    {
        const int s = 24;
        var c = new PixelCanvas(s, s);
        c.Disc(11.5f, 11.5f, 11.5f, Pal.Ink);
        c.Disc(11.5f, 11.5f, 10.5f, Color.FromHex("#c8c8d0"));
        c.Disc(11f, 11f, 9.5f, Color.FromHex("#f2f2f6"));
        c.Ellipse(9f, 8f, 4f, 3f, Pal.White);
        // a small pickaxe mark
        c.Line(8, 16, 15, 9, Pal.WoodDark);
        c.Line(10, 7, 13, 6, Pal.Grey4); c.Line(13, 6, 16, 7, Pal.Grey4); c.Line(16, 7, 17, 10, Pal.Grey4);
        return c;
    }

    private static PixelCanvas Pause()
    {
        var c = new PixelCanvas(24, 24);
        c.FillRect(1, 0, 22, 24, Pal.Ink);
        c.FillRect(0, 1, 24, 22, Pal.Ink);
        c.FillRect(1, 1, 22, 22, Color.FromHex("#3a3848"));
        c.HLine(2, 21, 1, Color.FromHex("#5a5870"));
        c.FillRect(7, 6, 4, 12, Pal.White);
        c.FillRect(13, 6, 4, 12, Pal.White);
        c.VLine(10, 7, 17, Color.FromHex("#c8c8d0"));
        c.VLine(16, 7, 17, Color.FromHex("#c8c8d0"));
        return c;
    }

    private static PixelCanvas DurabilityBox()
    {
        var c = new PixelCanvas(16, 12);
        c.FillRect(1, 0, 14, 12, Pal.Ink);
        c.FillRect(0, 1, 16, 10, Pal.Ink);
        c.FillRect(1, 1, 14, 10, Color.FromHex("#5a5870"));
        c.FillRect(2, 2, 12, 8, Color.FromHex("#1d1c26"));
        return c;
    }

    /// <summary>
    /// A wheel of segments alternating two colours, each with its prize's icon upright at its middle, a gold
    /// rim with studs, and a hub.
    /// </summary>
    private static PixelCanvas Wheel(ImmutableArray<int> orders, Color[] colors)
    {
        const int s = WheelSize;
        var c = new PixelCanvas(s, s);
        float cx = s / 2f - 0.5f, cy = s / 2f - 0.5f, r = s / 2f - 1;
        int n = orders.Length;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = x - cx, dy = y - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                // clockwise from the top, as the segments are numbered
                float ang = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
                if (ang < 0) ang += 360;
                int seg = (int)(ang / (360f / n)) % n;
                float within = ang % (360f / n);
                Color col = colors[seg % 2];
                if (d > r - 5) col = d > r - 1.5f ? Pal.Ink : (int)(ang / 15f) % 2 == 0 ? Pal.Gold : Pal.GoldDark;
                else if (within < 1.6f * 45f / (d + 1)) col = Pal.Ink.WithAlpha(0.9f);
                else if (d < r - 5 && d > r - 7) col = Rgba.Shade(colors[seg % 2], -0.25f);
                c.Set(x, y, col);
            }
        for (int i = 0; i < n; i++)
        {
            var p = SegmentCenter(i, n, r * 0.62f);
            var icon = PixelCanvas.From(IconArt.Icons[orders[i]]);
            c.Blit(icon, (int)MathF.Round(cx + p.X - 8.5f), (int)MathF.Round(cy - p.Y - 8.5f));
        }
        c.Disc(cx, cy, 7, Pal.Ink);
        c.Disc(cx, cy, 6, Pal.GoldDark);
        c.Disc(cx - 0.5f, cy - 0.5f, 4.5f, Pal.Gold);
        c.Set((int)cx - 2, (int)cy - 2, Pal.GoldLight);
        return c;
    }

    /// <summary>The pointer that stands over the top of a wheel, tip down.</summary>
    private static PixelCanvas Pointer()
    {
        var c = new PixelCanvas(16, 20);
        var p = new PixelCanvas(16, 20);
        p.Polygon([new(2, 1), new(14, 1), new(14, 8), new(8, 18.5f), new(2, 8)], Pal.Red);
        p.Polygon([new(2, 1), new(8, 1), new(8, 18.5f), new(2, 8)], Color.FromHex("#ff7a6a"));
        p.Disc(7.5f, 5.5f, 2f, Pal.White);
        p.Outline(Pal.Ink);
        c.Blit(p, 0, 0);
        return c;
    }

    /// <summary>Reinforcement star i (0..19): a five-pointed star, with more decoration from grade to grade.</summary>
    private static PixelCanvas Star(int i)
    {
        int tier = i / 4;
        var c = new PixelCanvas(14, 14);
        var star = new PixelCanvas(14, 14);
        star.Polygon(IconArt.Star(6.5f, 7f, 6.4f, 2.7f), Color.FromHex("#f4f4f4"));
        star.Polygon(IconArt.Star(6.2f, 6.6f, 3.4f, 1.4f), Color.White);
        star.Outline(Pal.Ink);
        c.Blit(star, 0, 0);
        // decoration by grade: a centre gem from grade 1, corner glints from grade 2, a ring from grade 4
        if (tier >= 1) c.Set(6, 7, Color.FromHex("#c8c8c8"));
        if (tier >= 2) { c.Set(0, 0, Color.White.WithAlpha(0.8f)); c.Set(13, 0, Color.White.WithAlpha(0.8f)); }
        if (tier >= 3) { c.Set(0, 13, Color.White.WithAlpha(0.8f)); c.Set(13, 13, Color.White.WithAlpha(0.8f)); }
        if (tier >= 4) { c.Set(6, 6, Color.FromHex("#a8a8a8")); c.Set(7, 7, Color.FromHex("#a8a8a8")); }
        return c;
    }
}
