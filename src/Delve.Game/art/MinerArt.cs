namespace Delve;

/// <summary>
/// The miner: a body and a hands layer, each with its own animation, and four equipment layers (pickaxe,
/// ring, hat, pendant) drawn in light greys so the game can tint them with the tool colour of the equipped
/// item or hide them. Every layer is a 36 x 36 picture centred on the miner's cell, so all layers sit at the
/// miner's position and line up frame by frame. The miner faces right; the game mirrors it with its scale.
/// </summary>
public static class MinerArt
{
    public const int Size = 36;

    public enum Pose { Idle, Walk, Jump, Fall, Swing }

    public enum Layer { Body, Hands, Pick, Ring, Hat, Pendant }

    // Paths of the layers: the body animation runs on the miner object, the hands animation on "Hands".
    public const string BodyPath = "Body", HandsPath = "Hands", PickPath = "Pick", RingPath = "Ring", HatPath = "Hat", PendantPath = "Pendant";

    /// <summary>Frames per second of each pose.</summary>
    public static float Fps(Pose p) => p switch { Pose.Idle => 2f, Pose.Walk => 8f, Pose.Swing => 12.5f, _ => 1f };

    // Arm angles (degrees, 0 = forward, -90 = straight up) of the hands frames of each pose.
    private static readonly Dictionary<Pose, float[]> ArmAngles = new()
    {
        [Pose.Idle] = [-28, -24],
        [Pose.Walk] = [-34, -26, -18, -26],
        [Pose.Jump] = [-105],
        [Pose.Fall] = [-140],
        [Pose.Swing] = [-150, -100, -25, 30],
    };

    // Body frames: head bob and leg stance.
    private enum Legs { Stand, StepA, Pass, StepB, Tuck, Spread }

    private static readonly Dictionary<Pose, (int Bob, Legs Legs)[]> BodyFrames = new()
    {
        [Pose.Idle] = [(0, Legs.Stand), (1, Legs.Stand)],
        [Pose.Walk] = [(0, Legs.StepA), (1, Legs.Pass), (0, Legs.StepB), (1, Legs.Pass)],
        [Pose.Jump] = [(0, Legs.Tuck)],
        [Pose.Fall] = [(0, Legs.Spread)],
        [Pose.Swing] = [(0, Legs.Stand), (0, Legs.Stand), (1, Legs.Stand), (1, Legs.Stand)],
    };

    private static readonly Lazy<Dictionary<(Layer, Pose), Sprite[]>> Frames = new(MakeFrames);

    /// <summary>The frames of one layer in one pose (the body, hat and pendant have no swing of their own).</summary>
    public static ImmutableArray<Sprite> Get(Layer layer, Pose pose) => ArtViews.ReadOnly(Frames.Value[(layer, pose)]);

    public static Sprite Body => Get(Layer.Body, Pose.Idle)[0];
    public static Sprite Hands => Get(Layer.Hands, Pose.Idle)[0];
    public static Sprite Pick => Get(Layer.Pick, Pose.Idle)[0];
    public static Sprite Ring => Get(Layer.Ring, Pose.Idle)[0];
    public static Sprite Hat => Get(Layer.Hat, Pose.Idle)[0];
    public static Sprite Pendant => Get(Layer.Pendant, Pose.Idle)[0];

    private static Dictionary<(Layer, Pose), Sprite[]> MakeFrames()
    {
        var d = new Dictionary<(Layer, Pose), Sprite[]>();
        foreach (var pose in Enum.GetValues<Pose>())
        {
            var body = BodyFrames[pose];
            var arm = ArmAngles[pose];
            if (pose != Pose.Swing)
            {
                d[(Layer.Body, pose)] = body.Select((f, i) => Draw($"miner_body_{pose}_{i}", c => DrawBody(c, f.Bob, f.Legs, hair: true))).ToArray();
                d[(Layer.Hat, pose)] = body.Select((f, i) => Draw($"miner_hat_{pose}_{i}", c => DrawHat(c, f.Bob))).ToArray();
                d[(Layer.Pendant, pose)] = body.Select((f, i) => Draw($"miner_pendant_{pose}_{i}", DrawPendant)).ToArray();
            }
            d[(Layer.Hands, pose)] = arm.Select((a, i) => Draw($"miner_hands_{pose}_{i}", c => DrawArm(c, a))).ToArray();
            d[(Layer.Pick, pose)] = arm.Select((a, i) => Draw($"miner_pick_{pose}_{i}", c => DrawPick(c, a))).ToArray();
            d[(Layer.Ring, pose)] = arm.Select((a, i) => Draw($"miner_ring_{pose}_{i}", c => DrawRing(c, a))).ToArray();
        }
        return d;
    }

    private static Sprite Draw(string name, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(Size, Size);
        draw(c);
        return c.ToSprite(name);
    }

    // ---- drawing: canvas pixels 9..26 are the miner's cell; the feet stand on row 26 ----

    private const float ShoulderX = 17.5f, ShoulderY = 19.5f;

    private static Vector2 Hand(float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        return new Vector2(ShoulderX + MathF.Cos(a) * 4.2f, ShoulderY + MathF.Sin(a) * 4.2f);
    }

    /// <summary>Head, shirt, overalls, legs and boots. The hair shows when no hat is worn; the hat covers it.</summary>
    internal static void DrawBody(PixelCanvas c, int bob, int legsCode, bool hair) => DrawBody(c, bob, (Legs)legsCode, hair);

    private static void DrawBody(PixelCanvas c, int bob, Legs legs, bool hair)
    {
        var layer = new PixelCanvas(Size, Size);
        // legs (rows 23..25) and boots (row 26)
        void Leg(int x, int top, int bottom, bool boot)
        {
            layer.FillRect(x, top, 2, bottom - top + 1, Pal.OverallDark);
            if (boot) { layer.FillRect(x, bottom + 1, 3, 1, Pal.Boot); }
        }
        switch (legs)
        {
            case Legs.Stand: Leg(15, 23, 25, true); Leg(18, 23, 25, true); break;
            case Legs.StepA: Leg(14, 23, 25, true); Leg(19, 23, 24, true); break;
            case Legs.StepB: Leg(19, 23, 25, true); Leg(14, 23, 24, true); break;
            case Legs.Pass: Leg(16, 23, 25, true); Leg(17, 23, 24, false); break;
            case Legs.Tuck: Leg(15, 23, 23, true); Leg(18, 22, 23, true); break;
            case Legs.Spread: Leg(14, 23, 25, true); Leg(19, 23, 26, false); layer.FillRect(19, 26, 3, 1, Pal.Boot); break;
        }
        // torso: shirt rows 17..18, overalls 19..22
        layer.FillRect(14, 17, 8, 6, Pal.Overall);
        layer.FillRect(14, 17, 8, 2, Pal.Cloth);
        layer.HLine(14, 21, 22, Pal.OverallDark);
        layer.Set(15, 19, Pal.Cloth); layer.Set(20, 19, Pal.Cloth); // straps
        layer.Set(16, 19, Pal.Gold); layer.Set(19, 19, Pal.Gold);   // buttons
        layer.VLine(14, 17, 22, Pal.ClothDark);
        // head rows 10..16 (one lower on a bob frame)
        int hy = 10 + bob;
        layer.FillRect(15, hy, 7, 7, Pal.Skin);
        layer.FillRect(14, hy + 1, 1, 5, Pal.Skin);
        layer.VLine(15, hy + 1, hy + 5, Pal.SkinDark);
        layer.Set(19, hy + 3, Pal.Ink);                        // eye
        layer.Set(22, hy + 4, Pal.SkinDark);                   // nose
        layer.HLine(18, 20, hy + 6, Pal.SkinDark);             // chin shadow
        layer.Set(17, hy + 5, Color.FromHex("#7a4a2a"));       // moustache
        layer.Set(18, hy + 5, Color.FromHex("#7a4a2a"));
        if (hair)
        {
            layer.HLine(15, 21, hy, Color.FromHex("#5a3219"));
            layer.VLine(14, hy + 1, hy + 3, Color.FromHex("#5a3219"));
            layer.Set(15, hy + 1, Color.FromHex("#5a3219"));
        }
        layer.Outline(Pal.Ink);
        c.Blit(layer, 0, 0);
    }

    /// <summary>The arm from the shoulder to the fist, at the given angle.</summary>
    internal static void DrawArm(PixelCanvas c, float angleDeg)
    {
        var layer = new PixelCanvas(Size, Size);
        var h = Hand(angleDeg);
        layer.ThickLine(ShoulderX - 0.5f, ShoulderY - 0.5f, h.X - 0.5f, h.Y - 0.5f, 2f, Pal.Cloth);
        layer.Disc(h.X - 0.5f, h.Y - 0.5f, 1.2f, Pal.Skin);
        layer.Outline(Pal.Ink);
        c.Blit(layer, 0, 0);
    }

    /// <summary>The pickaxe in the fist: a handle along the arm and a curved head across its end, in light greys for tinting.</summary>
    internal static void DrawPick(PixelCanvas c, float angleDeg)
    {
        var layer = new PixelCanvas(Size, Size);
        float a = angleDeg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var side = new Vector2(-dir.Y, dir.X);
        var h = Hand(angleDeg) - new Vector2(0.5f, 0.5f);
        var butt = h - dir * 1.5f;
        var top = h + dir * 8.5f;
        layer.ThickLine(butt.X, butt.Y, top.X, top.Y, 1.2f, Pal.Grey3);
        // the head: a shallow arc through the handle's top, pointed at both ends
        for (int k = -5; k <= 5; k++)
        {
            float t = k / 5f;
            var p = top + side * (k * 1.0f) - dir * (t * t * 2.2f);
            layer.Set((int)MathF.Round(p.X), (int)MathF.Round(p.Y), Math.Abs(k) >= 4 ? Pal.Grey1 : Pal.Grey2);
            var q = p + dir * 0.9f;
            if (Math.Abs(k) <= 3) layer.Set((int)MathF.Round(q.X), (int)MathF.Round(q.Y), Pal.Grey1);
        }
        layer.Outline(Pal.Grey5);
        c.Blit(layer, 0, 0);
    }

    /// <summary>The ring: a glint on the fist.</summary>
    internal static void DrawRing(PixelCanvas c, float angleDeg)
    {
        var h = Hand(angleDeg);
        int x = (int)MathF.Round(h.X - 1f), y = (int)MathF.Round(h.Y - 0.5f);
        c.Set(x, y, Pal.Grey1);
        c.Set(x, y + 1, Pal.Grey2);
        c.Set(x - 1, y, Pal.Grey5);
    }

    /// <summary>The helmet with its lamp, over the head.</summary>
    internal static void DrawHat(PixelCanvas c, int bob)
    {
        var layer = new PixelCanvas(Size, Size);
        int y = 8 + bob;
        layer.FillRect(15, y, 7, 3, Pal.Grey2);
        layer.HLine(16, 20, y - 1, Pal.Grey2);
        layer.HLine(16, 19, y, Pal.Grey1);
        layer.FillRect(13, y + 3, 11, 1, Pal.Grey3); // brim
        layer.FillRect(20, y, 2, 2, Pal.Grey1);      // lamp
        layer.Set(21, y, Pal.White);
        layer.Outline(Pal.Grey5);
        c.Blit(layer, 0, 0);
    }

    /// <summary>A charm on a chain across the chest.</summary>
    internal static void DrawPendant(PixelCanvas c)
    {
        c.Set(17, 17, Pal.Grey3);
        c.Set(20, 17, Pal.Grey3);
        c.Set(18, 18, Pal.Grey3);
        c.Set(19, 18, Pal.Grey3);
        c.Set(18, 19, Pal.Grey1);
        c.Set(19, 19, Pal.Grey1);
        c.Set(18, 20, Pal.Grey2);
        c.Set(19, 20, Pal.Grey5);
    }

    // ---- controllers ----

    /// <summary>
    /// The body: "Idle", "Walk", "Jump" (rising) and "Fall", from the bool parameters "isMove", "isJump" and
    /// "isJumpDown". Runs on the miner object and poses the "Body", "Hat" and "Pendant" children.
    /// </summary>
    public static AnimatorController BodyController()
    {
        var c = new AnimatorController("MinerBody").Bool("isMove", "isJump", "isJumpDown");
        foreach (var pose in new[] { Pose.Idle, Pose.Walk, Pose.Jump, Pose.Fall })
        {
            var frames = Frames.Value[(Layer.Body, pose)];
            var clip = new AnimationClip($"miner_body_{pose}", frames.Length / Fps(pose), loop: true)
                .Frames(BodyPath, frames, Fps(pose))
                .Frames(HatPath, Frames.Value[(Layer.Hat, pose)], Fps(pose))
                .Frames(PendantPath, Frames.Value[(Layer.Pendant, pose)], Fps(pose));
            c.State(pose.ToString(), clip);
        }
        AddMoveTransitions(c, swing: false);
        return c;
    }

    /// <summary>
    /// The hands: the same four states plus "Swing", the pickaxe blow that loops while "isBreakBlock" is set.
    /// Runs on the "Hands" object and poses it and its "Pick" and "Ring" children.
    /// </summary>
    public static AnimatorController HandsController()
    {
        var c = new AnimatorController("MinerHands").Bool("isMove", "isJump", "isJumpDown", "isBreakBlock");
        foreach (var pose in Enum.GetValues<Pose>())
        {
            var frames = Frames.Value[(Layer.Hands, pose)];
            var clip = new AnimationClip($"miner_hands_{pose}", frames.Length / Fps(pose), loop: true)
                .Frames("", frames, Fps(pose))
                .Frames(PickPath, Frames.Value[(Layer.Pick, pose)], Fps(pose))
                .Frames(RingPath, Frames.Value[(Layer.Ring, pose)], Fps(pose));
            c.State(pose.ToString(), clip);
        }
        AddMoveTransitions(c, swing: true);
        return c;
    }

    private static void AddMoveTransitions(AnimatorController c, bool swing)
    {
        bool Busy(Animator a) => swing && a.GetBool("isBreakBlock");
        if (swing) c.Transition(null, "Swing", a => a.GetBool("isBreakBlock"));
        c.Transition(null, "Jump", a => !Busy(a) && a.GetBool("isJump"));
        c.Transition(null, "Fall", a => !Busy(a) && a.GetBool("isJumpDown") && !a.GetBool("isJump"));
        c.Transition(null, "Walk", a => !Busy(a) && a.GetBool("isMove") && !a.GetBool("isJump") && !a.GetBool("isJumpDown"));
        c.Transition(null, "Idle", a => !Busy(a) && !a.GetBool("isMove") && !a.GetBool("isJump") && !a.GetBool("isJumpDown"));
    }

    /// <summary>The miner's pieces as the game assembles them.</summary>
    public sealed record Figure(Animator BodyAnimator, Animator HandsAnimator, SpriteRenderer[] Renderers);

    /// <summary>
    /// Dresses a miner object: the children Body, Hands (with Pick and Ring), Hat and Pendant, in that order,
    /// so the miner's sprite renderers in hierarchy order are body 0, hands 1, pickaxe 2, ring 3, hat 4 and
    /// pendant 5; the body animation on the miner object and the hands animation on "Hands".
    /// </summary>
    public static Figure Dress(GameObject miner, int sortingOrder = 10)
    {
        SpriteRenderer Piece(string name, Transform parent, Sprite sprite, int order)
        {
            var go = new GameObject(name, parent);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = sortingOrder + order;
            return sr;
        }
        var body = Piece(BodyPath, miner.Transform, Body, 0);
        var hands = Piece(HandsPath, miner.Transform, Hands, 4);
        var pick = Piece(PickPath, hands.Transform, Pick, 3);
        var ring = Piece(RingPath, hands.Transform, Ring, 5);
        var hat = Piece(HatPath, miner.Transform, Hat, 2);
        var pendant = Piece(PendantPath, miner.Transform, Pendant, 1);
        var bodyAnim = miner.AddComponent<Animator>();
        bodyAnim.Controller = BodyController();
        var handsAnim = hands.GameObject.AddComponent<Animator>();
        handsAnim.Controller = HandsController();
        return new Figure(bodyAnim, handsAnim, [body, hands, pick, ring, hat, pendant]);
    }

    // ---- review ----

    /// <summary>The whole miner in one picture, the equipment tinted by tier (-1 leaves a piece off).</summary>
    public static Sprite Compose(Pose pose, int frame, int pickTier, int hatTier, int ringTier, int pendantTier)
    {
        var c = new PixelCanvas(Size, Size);
        var bodyPose = pose == Pose.Swing ? Pose.Idle : pose;
        int bf = Math.Min(frame, Get(Layer.Body, bodyPose).Length - 1);
        void Put(Sprite s, int tier)
        {
            if (tier < 0) return;
            var p = PixelCanvas.From(s);
            if (tier < 5) p.Map(col => col * ArtSheet.ToolColors[tier]);
            c.Blit(p, 0, 0);
        }
        Put(Get(Layer.Body, bodyPose)[bf], 9);
        Put(Get(Layer.Pendant, bodyPose)[bf], pendantTier);
        Put(Get(Layer.Hat, bodyPose)[bf], hatTier);
        Put(Get(Layer.Pick, pose)[frame], pickTier);
        Put(Get(Layer.Hands, pose)[frame], 9);
        Put(Get(Layer.Ring, pose)[frame], ringTier);
        return c.ToSprite($"miner_{pose}_{frame}");
    }

    internal static IEnumerable<(string, Sprite[])> SheetRows()
    {
        foreach (var pose in Enum.GetValues<Pose>())
        {
            int n = Get(Layer.Hands, pose).Length;
            yield return ($"MINER {pose} (BODY+HANDS, IRON PICK, GOLD HAT)", Enumerable.Range(0, n).Select(i => Compose(pose, i, 2, 3, 4, 1)).ToArray());
        }
        foreach (var layer in Enum.GetValues<Layer>())
            yield return ($"MINER LAYER {layer} IDLE/WALK", Get(layer, Pose.Idle).Concat(Frames.Value[(layer, Pose.Walk)]).ToArray());
    }
}
