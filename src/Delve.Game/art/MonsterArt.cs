namespace Delve;

/// <summary>
/// The two slimes and the shooting slime's projectile. They are drawn in light greys with dark eyes because
/// the game tints them with the tool colour of their grade. Slimes squash and stretch: wide and low when
/// they gather themselves, tall and thin in the air, a flat puddle when stomped. All face right.
/// </summary>
public static class MonsterArt
{
    public const int Size = 18;

    /// <summary>The moment of the soil slime's high-jump clip at which it leaves the ground (calls HighJump).</summary>
    public const float HighJumpTakeOff = 0.25f;

    /// <summary>The shooting slime fires once per attack loop, at this moment of it.</summary>
    public const float AttackLength = 1.5f, AttackShot = 0.9f;

    private static readonly Color Body = Color.FromHex("#e9e9ee");
    private static readonly Color BodyLight = Color.FromHex("#ffffff");
    private static readonly Color BodyShade = Color.FromHex("#b4b4bf");
    private static readonly Color BodyDark = Color.FromHex("#7d7d8c");

    private static Sprite[] Slimes(string name, params (float W, float H, int Eyes)[] shapes) =>
        shapes.Select((s, i) => Soil(Slime(s.W, s.H, s.Eyes)).ToSprite($"{name}_{i}")).ToArray();

    /// <summary>The soil slime carries bits of earth in its jelly: darker specks that follow its squash.</summary>
    private static PixelCanvas Soil(PixelCanvas c)
    {
        var specks = new List<(int, int)>();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (c.Get(x, y) == Body.ToRgba32() && PixelArt.Hash(x, y, 71) < 0.09f && x < 10) specks.Add((x, y));
        foreach (var (x, y) in specks) c.Set(x, y, BodyShade);
        return c;
    }

    private static readonly Lazy<Sprite[]> Walk = new(() => Slimes("soil_walk", (14, 9, 0), (13, 10, 0), (12, 11, 0), (13, 10, 0)));
    private static readonly Lazy<Sprite[]> Jump = new(() => Slimes("soil_jump", (10, 13, 0), (11, 12, 0)));
    private static readonly Lazy<Sprite[]> High = new(() => Slimes("soil_highjump", (16, 7, 2), (17, 6, 2), (9, 15, 0), (10, 14, 0)));
    private static readonly Lazy<Sprite[]> Dead = new(() => Slimes("soil_dead", (15, 6, 1), (17, 4, 1), (17, 3, 1)));

    private static readonly Lazy<Sprite[]> SIdle = new(() => new[] { Shooter(0, 0), Shooter(1, 0) }.Select((c, i) => c.ToSprite($"shooter_idle_{i}")).ToArray());
    private static readonly Lazy<Sprite[]> SAttack = new(() => new[] { Shooter(0, 0), Shooter(0, 1), Shooter(1, 1), Shooter(0, 2), Shooter(0, 3), Shooter(0, 0) }
        .Select((c, i) => c.ToSprite($"shooter_attack_{i}")).ToArray());
    private static readonly Lazy<Sprite[]> SDead = new(() => new[] { Shooter(0, 4), Shooter(0, 5) }.Select((c, i) => c.ToSprite($"shooter_dead_{i}")).ToArray());
    private static readonly Lazy<Sprite[]> Shot = new(() => Enumerable.Range(0, 2).Select(i => ShotFrame(i).ToSprite($"shot_{i}")).ToArray());

    public static ImmutableArray<Sprite> SoilWalk => ArtViews.ReadOnly(Walk.Value);
    public static ImmutableArray<Sprite> SoilJump => ArtViews.ReadOnly(Jump.Value);
    public static ImmutableArray<Sprite> SoilHighJump => ArtViews.ReadOnly(High.Value);
    public static ImmutableArray<Sprite> SoilDead => ArtViews.ReadOnly(Dead.Value);
    public static Sprite SoilSlime => Walk.Value[0];

    public static ImmutableArray<Sprite> ShooterIdle => ArtViews.ReadOnly(SIdle.Value);
    public static ImmutableArray<Sprite> ShooterAttack => ArtViews.ReadOnly(SAttack.Value);
    public static ImmutableArray<Sprite> ShooterDead => ArtViews.ReadOnly(SDead.Value);
    public static Sprite ShootingSlime => SIdle.Value[0];

    /// <summary>The projectile: a 10 x 10 glob (its sprite's half width is the length of its block probe).</summary>
    public static ImmutableArray<Sprite> Projectile => ArtViews.ReadOnly(Shot.Value);

    /// <summary>Eyes: 0 open, 1 crossed out (dead), 2 squeezed shut (gathering for a jump).</summary>
    private static PixelCanvas Slime(float w, float h, int eyes)
    {
        var c = new PixelCanvas(Size, Size);
        float cx = 9f, bottom = 17.5f;
        float cy = bottom - h / 2f;
        // a dome: round top, flat bottom
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float nx = (x + 0.5f - cx) / (w / 2f), ny = (y + 0.5f - cy) / (h / 2f);
                if (ny > 0.75f) ny = 0.75f + (ny - 0.75f) * 0.4f;
                float d = nx * nx + ny * ny;
                if (d > 1f || y + 0.5f > bottom) continue;
                Color col = d > 0.7f && (nx > 0.2f || ny > 0.4f) ? BodyShade : Body;
                if (nx < -0.2f && ny < -0.25f && d < 0.55f) col = BodyLight;
                c.Set(x, y, col);
            }
        // the bottom rim in shadow
        for (int x = 0; x < Size; x++) if (c.IsSet(x, Size - 1)) c.Set(x, Size - 1, BodyDark);
        // the face sits toward the front (right); eyes are two dark 2 x 2 dots with a glint, a small mouth under them
        int ey = (int)MathF.Round(cy - h * 0.12f), ex = (int)MathF.Round(cx + w * 0.08f) - 1;
        switch (eyes)
        {
            case 0:
                foreach (int x0 in new[] { ex, ex + 4 })
                {
                    c.FillRect(x0, ey, 2, 2, Pal.Ink);
                    c.Set(x0, ey, Pal.White);
                }
                c.HLine(ex + 2, ex + 3, ey + 3, BodyDark);
                break;
            case 1:
                foreach (int x0 in new[] { ex, ex + 4 })
                {
                    c.Set(x0, ey, Pal.Ink); c.Set(x0 + 1, ey + 1, Pal.Ink); c.Set(x0 + 1, ey, Pal.Ink); c.Set(x0, ey + 1, Pal.Ink);
                    c.Set(x0 - 1, ey - 1, Pal.Ink); c.Set(x0 + 2, ey - 1, Pal.Ink); c.Set(x0 - 1, ey + 2, Pal.Ink); c.Set(x0 + 2, ey + 2, Pal.Ink);
                }
                break;
            default:
                c.HLine(ex, ex + 1, ey + 1, Pal.Ink); c.Set(ex + 1, ey, Pal.Ink);
                c.HLine(ex + 4, ex + 5, ey + 1, Pal.Ink); c.Set(ex + 4, ey, Pal.Ink);
                break;
        }
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>
    /// The shooting slime: a slime under a hard shell with a spout in front. Swell 0/1; stage 0 rest, 1 drawing
    /// breath, 2 fired (spout open, recoil), 3 settling, 4 and 5 the cracked shell sinking when stomped.
    /// </summary>
    private static PixelCanvas Shooter(int swell, int stage)
    {
        var c = new PixelCanvas(Size, Size);
        bool dead = stage >= 4;
        float w = dead ? 16 : 13 + swell + (stage == 1 ? 1 : 0), h = dead ? (stage == 4 ? 7 : 5) : 11 + (stage == 1 ? 1 : 0) - (stage == 2 ? 1 : 0);
        int recoil = stage == 2 ? -1 : 0;
        var slime = Slime(w, h, dead ? 1 : 0);
        c.Blit(slime, recoil, 0);
        if (!dead)
        {
            // shell plates on the back
            int top = (int)(17.5f - h);
            for (int x = 3 + recoil; x <= 9 + recoil; x++)
            {
                int y = top + 1 + Math.Abs(x - 6 - recoil) / 2;
                c.Set(x, y, BodyDark);
                c.Set(x, y + 1, x % 2 == 0 ? BodyShade : BodyDark);
            }
            // the spout
            int sy = 17 - (int)(h * 0.45f);
            int sx = 9 + (int)(w / 2) + recoil - 1;
            c.FillRect(sx, sy, 3, 3, BodyShade);
            c.Set(sx + 2, sy + 1, stage == 2 ? Pal.Ink : BodyDark);
            if (stage == 2) { c.Set(sx + 2, sy, Pal.Ink); c.Set(sx + 2, sy + 2, Pal.Ink); }
            c.Outline(Pal.Ink);
        }
        else
        {
            c.Line(4, 13 + (stage - 4), 8, 12 + (stage - 4), BodyDark);
            c.Line(8, 12 + (stage - 4), 11, 14, BodyDark);
        }
        return c;
    }

    private static PixelCanvas ShotFrame(int f)
    {
        var c = new PixelCanvas(10, 10);
        c.Ellipse(5f, 5f, f == 0 ? 3.5f : 3f, f == 0 ? 3f : 3.5f, Body);
        c.Ellipse(4f, 4f, 1.5f, 1.2f, BodyLight);
        c.Set(7, 6, BodyShade); c.Set(6, 7, BodyShade);
        c.Set(0, 5, BodyShade.WithAlpha(0.5f)); c.Set(1, 4 + f, BodyShade.WithAlpha(0.7f)); // a short trail
        c.Outline(Pal.Ink);
        return c;
    }

    // ---- controllers ----

    /// <summary>
    /// Soil slime: "Walk", "Jump", "HighJump" and "Dead" from the bool parameters "isJump", "isHighJump" and
    /// "isDead". The high jump crouches first and calls HighJump at its take-off.
    /// </summary>
    public static AnimatorController SoilSlimeController()
    {
        var walk = new AnimationClip("soil_walk", 0.6f, loop: true).Frames("", Walk.Value, Walk.Value.Length / 0.6f);
        var jump = new AnimationClip("soil_jump", 0.3f, loop: true).Frames("", Jump.Value, Jump.Value.Length / 0.3f);
        var high = new AnimationClip("soil_highjump", 0.7f, loop: false)
            .Frames("", High.Value, 8f)
            .Event(HighJumpTakeOff, "HighJump");
        var dead = new AnimationClip("soil_dead", 0.3f, loop: false).Frames("", Dead.Value, 10f);
        var c = new AnimatorController("SoilSlime").Bool("isJump", "isHighJump", "isDead")
            .State("Walk", walk).State("Jump", jump).State("HighJump", high).State("Dead", dead);
        c.Transition(null, "Dead", a => a.GetBool("isDead"));
        c.Transition(null, "HighJump", a => a.GetBool("isHighJump") && !a.GetBool("isDead"));
        c.Transition("Walk", "Jump", a => a.GetBool("isJump"));
        c.Transition("Jump", "Walk", a => !a.GetBool("isJump"));
        c.Transition("HighJump", "Walk", a => !a.GetBool("isHighJump"));
        return c;
    }

    /// <summary>
    /// Shooting slime: "Idle", "Attack" (a 1.5-second loop that calls CreateAttack once per loop, when the
    /// spout fires) and "Dead", from the bool parameters "isAttack" and "isDead".
    /// </summary>
    public static AnimatorController ShootingSlimeController()
    {
        var idle = new AnimationClip("shooter_idle", 1f, loop: true).Frames("", SIdle.Value, 2f);
        // frames: rest, breath in (0.3..0.9), fire at 0.9, settle
        var frames = new[] { SAttack.Value[0], SAttack.Value[0], SAttack.Value[1], SAttack.Value[1], SAttack.Value[2], SAttack.Value[2],
                             SAttack.Value[3], SAttack.Value[4], SAttack.Value[4], SAttack.Value[5] };
        var attack = new AnimationClip("shooter_attack", AttackLength, loop: true)
            .Frames("", frames, frames.Length / AttackLength)
            .Event(AttackShot, "CreateAttack");
        var dead = new AnimationClip("shooter_dead", 0.4f, loop: false).Frames("", SDead.Value, 5f);
        var c = new AnimatorController("ShootingSlime").Bool("isAttack", "isDead")
            .State("Idle", idle).State("Attack", attack).State("Dead", dead);
        c.Transition(null, "Dead", a => a.GetBool("isDead"));
        c.Transition("Idle", "Attack", a => a.GetBool("isAttack"));
        c.Transition("Attack", "Idle", a => !a.GetBool("isAttack"));
        return c;
    }

    /// <summary>The projectile's wobble in flight.</summary>
    public static AnimatorController ProjectileController()
    {
        var fly = new AnimationClip("shot_fly", 0.2f, loop: true).Frames("", Shot.Value, 10f);
        return new AnimatorController("Projectile").State("Fly", fly);
    }

    internal static IEnumerable<(string, Sprite[])> SheetRows()
    {
        yield return ("SOIL SLIME WALK", Walk.Value);
        yield return ("SOIL SLIME JUMP", Jump.Value);
        yield return ($"SOIL SLIME HIGHJUMP (HIGHJUMP AT {HighJumpTakeOff}S = FRAME 2)", High.Value);
        yield return ("SOIL SLIME DEAD", Dead.Value);
        yield return ("SHOOTING SLIME IDLE", SIdle.Value);
        yield return ($"SHOOTING SLIME ATTACK (CREATEATTACK AT {AttackShot}S OF {AttackLength}S)", SAttack.Value);
        yield return ("SHOOTING SLIME DEAD", SDead.Value);
        yield return ("PROJECTILE", Shot.Value);
    }
}
