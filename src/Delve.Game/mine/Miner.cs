namespace Delve;

/// <summary>
/// The miner: start-up from the save record and the equipped items, walking and the double jump (from the
/// keyboard here, from the pads through <see cref="MovePad"/> and <see cref="JumpPad"/>), the animation
/// parameters, hits from monsters with the blink that follows, and the end of the run when the pickaxe's
/// durability drops below zero. Its start-up runs before the HUD's, which reads the first durability.
/// </summary>
[ExecutionOrder(-50)]
public sealed partial class Miner : Behaviour
{
    /// <summary>Collision layer mask of the map's blocks.</summary>
    public const int MapMask = 256;

    /// <summary>The timer's once-a-second request to refresh the mine's buff panel; the HUD clears it.</summary>
    public static bool isIconTimeSet;

    static Miner() => Statics.Register(typeof(Miner), static () => isIconTimeSet = false);

    public GameObject playerFoot = null!;
    public Animator animator = null!;
    public Animator handsAnimator = null!;
    public Rigidbody2D rigidbody = null!;
    public MapManager mapManager = null!;
    public RunHud? hud;
    public SpriteRenderer[] sprites = [];
    public RectTransform? damage;
    public AudioSource? audio;
    public Text? damageText;
    public bool isEnd;
    public int[] ores = [];
    public int exp;
    public int reinforceOre;
    public Vector2Int playerPos;

    /// <summary>The deepest row the miner has reached this run (0 at the start; lower is deeper).</summary>
    public int deepestRow;

    /// <summary>The depth reached this run in metres, one per row below the surface.</summary>
    public int DeepestMetres => DepthMeter.Metres(deepestRow);
    public int pickHP;
    public bool isJump;
    public float moveData;
    public float moveSpeed;
    public float jumpPower;
    public bool isAttacked;

    /// <summary>Hits from monsters and shots taken in this run (blocked ones too: the blink starts).</summary>
    public int hitsTaken;
    public int attackedCount;
    public int currentAttackedCount;
    public bool isFade;

    protected override void Start()
    {
        mapManager = GameObject.FindObjectOfType<MapManager>()!;
        hud = GameObject.FindObjectOfType<RunHud>();
        damageText = damage?.GameObject.GetComponent<Text>();
        audio = GetComponent<AudioSource>();

        var save = GameData.saveData;
        var colors = GameData.toolColors;
        if (sprites.Length > 2) sprites[2].Color = colors[save.equipPick];
        Equip(3, save.equipRing);
        Equip(4, save.equipHat);
        Equip(5, save.equipPendant);

        ores = new int[GameData.totalItemNum];
        playerPos = new Vector2Int(0, 0);
        deepestRow = 0;
        Transform.Position = Vector3.Zero;
        attackedCount = 4;
        moveSpeed = 3f;
        jumpPower = 8f;
        pickHP = FullPickHP();
        if (damageText != null) damageText.Color = new Color(1, 1, 1, 0);
    }

    private void Equip(int sprite, int item)
    {
        if (sprites.Length <= sprite) return;
        if (item == -1) sprites[sprite].GameObject.SetActive(false);
        else sprites[sprite].Color = GameData.toolColors[item];
    }

    /// <summary>
    /// The full durability of the equipped pickaxe: its catalog durability raised by the durability upgrades
    /// and by every reinforcement level, each level adding its tier's percentage.
    /// </summary>
    public static int FullPickHP() => GearEffects.PickDurability(GameData.saveData);

    protected override void Update()
    {
        // Game time: a paused run's clock stands still, as the run does.
        Tally.Underground(Time.DeltaTime);
        float vy = rigidbody.Velocity.Y;
        if (vy > 0.02f) SetBoth("isJump", true, "isJumpDown", false);
        else if (vy < -0.02f) SetBoth("isJumpDown", true, "isJump", false);
        else if (vy == 0) SetBoth("isJump", false, "isJumpDown", false);

        if (damage != null && damageText != null && damageText.Color.A != 0)
        {
            var cam = Camera.Main;
            if (cam != null)
            {
                var s = cam.WorldToScreenPoint(Transform.Position + new Vector3(0, 0.75f, 0));
                damage.Position = new Vector3(s.X, s.Y, 0);
            }
        }

        int row = GameMath.RoundToInt(Transform.Position.Y);
        if (row < deepestRow)
        {
            deepestRow = row;
            Tally.Reached(row);
        }

        if (isEnd) return;
        if (!MovePad.isMoveStart) moveData = Controls.Horizontal;
        if (Controls.Down(GameAction.Jump) && JumpPad.jumpCount <= 1) isJump = true;
        jumpHeld = Controls.Held(GameAction.Jump) || JumpPad.isHeld;
        // Exactly zero durability still plays; the run ends only below it.
        if (pickHP < 0) isEnd = true;
        if (isAttacked) Blink();
    }

    protected override void FixedUpdate()
    {
        if (isEnd) return;
        KnockStep();
        if (!MovePad.isMoveStart)
        {
            Walk(moveData);
            if (moveData != 0) Face(moveData);
            SetMove(moveData != 0);
        }

        if (isJump)
        {
            JumpPad.jumpCount++;
            JumpPad.isJumpStart = false;
            // The small upward speed keeps this step's ground test from undoing the count: the impulse only
            // moves the body in the physics step that follows.
            rigidbody.Velocity = new Vector2(0, 0.01f);
            rigidbody.AddImpulse(new Vector2(0, jumpPower));
            isJump = false;
        }
        CornerNudge();
        DropNudge();
        BraceClimb();

        var foot = playerFoot.Transform.Position;
        var hit = Physics2D.BoxCast(new Vector2(foot.X, foot.Y), new Vector2(1, 0.1f), 0, new Vector2(0, -1), 0.1f, MapMask);
        if (hit.Hit && rigidbody.Velocity.Y == 0) JumpPad.jumpCount = 0;

        var v = rigidbody.Velocity;
        if (v.Y < -10) rigidbody.Velocity = new Vector2(v.X, -10);
    }

    /// <summary>Walking moves the miner directly, stopping at the face of a block instead of entering it.</summary>
    internal void Walk(float direction)
    {
        if (direction != 0 && knockTime <= 0) rigidbody.Move(new Vector2(direction * moveSpeed * Time.DeltaTime, 0));
    }

    internal void Face(float direction) => Transform.LocalScale = new Vector3(MathF.Sign(direction), 1, 1);

    internal void SetMove(bool moving)
    {
        animator.SetBool("isMove", moving);
        handsAnimator.SetBool("isMove", moving);
    }

    private void SetBoth(string a, bool av, string b, bool bv)
    {
        animator.SetBool(a, av);
        animator.SetBool(b, bv);
        handsAnimator.SetBool(a, av);
        handsAnimator.SetBool(b, bv);
    }

    // One blink cycle fades every sprite of the miner to 0.4 and back; four cycles end the invulnerable time.
    private void Blink()
    {
        if (sprites.Length == 0) return;
        float a = sprites[0].Color.A;
        float dt = Time.DeltaTime;
        if (!isFade)
        {
            if (a > 0.4f) SetAlpha(-3 * dt, relative: true);
            else { isFade = true; SetAlpha(0.4f, relative: false); }
        }
        else
        {
            if (a < 1) SetAlpha(3 * dt, relative: true);
            else { isFade = false; currentAttackedCount++; SetAlpha(1, relative: false); }
        }
        if (currentAttackedCount == attackedCount)
        {
            isAttacked = false;
            currentAttackedCount = 0;
        }
    }

    private void SetAlpha(float value, bool relative)
    {
        foreach (var s in sprites)
        {
            var c = s.Color;
            s.Color = new Color(c.R, c.G, c.B, relative ? c.A + value : value);
        }
    }

    /// <summary>
    /// A hit of <paramref name="d"/> from a monster or shot of grade <paramref name="t"/>: the hat may block
    /// part of it, the defence buffs take off more, the loss comes off the durability (not in the tutorial)
    /// and the miner blinks, taking no other hit meanwhile. The floating number shows what was lost.
    /// </summary>
    public void Attacked(float d, int t)
    {
        if (isAttacked) return;
        var save = GameData.saveData;
        float f = 1;
        if (save.equipHat != -1 && GearEffects.HatReaches(Gear.Level(save, Gear.Hat, save.equipHat), t)
            && Chance.Roll(GearEffects.HatChance(save)))
            f = GearEffects.HatDamageFactor(save);
        if (save.hasIcons[BuffId.Defence1]) f -= GameData.icons[BuffId.Defence1].force;
        if (save.hasIcons[BuffId.Defence2]) f -= GameData.icons[BuffId.Defence2].force;
        bool reduced = f != 1;
        f = MathF.Max(f, 0);
        int loss = (int)(d * f);
        hitsTaken++;
        if (!save.isTutorial) pickHP -= loss;
        isAttacked = true;
        ShowPickState();

        if (damageText != null)
        {
            damageText.Color = reduced ? new Color(0, 0.5f, 1, 1) : new Color(1, 0, 0.5f, 1);
            damageText.Content = "-" + loss.ToString(System.Globalization.CultureInfo.InvariantCulture);
            damageText.GameObject.GetComponent<FadeUI>()?.SetFade(0, 0.75f);
        }
    }

    /// <summary>
    /// Brings the pickaxe panel up to date with the durability: the bar shows it and turns from yellow to
    /// orange to red by thirds of its maximum, and the picture wears down with it.
    /// </summary>
    public void ShowPickState() => (hud ?? GameObject.FindObjectOfType<RunHud>())?.SetPickState();

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    protected override void OnTriggerExit2D(Collider2D other) => MonsterLeft(other);

    private void Touch(Collider2D other)
    {
        if (TouchMonsterBody(other)) return;
        if (MonsterDamage(other, out float d, out int t)) Attacked(d, t);
    }

    /// <summary>
    /// The damage and grade of a monster body or shot the miner touches; false for anything else and for a
    /// dead monster. A shot is used up by the touch even while the miner blinks.
    /// </summary>
    private static bool MonsterDamage(Collider2D other, out float damage, out int type)
    {
        damage = 0;
        type = 0;
        if (other.CompareTag("Monster_Body"))
        {
            var monster = other.GetComponentInParent<Monster>();
            if (monster == null || monster.isDead) return false;
            damage = monster.damage;
            type = monster.type;
            return true;
        }
        if (other.CompareTag("Monster_Attack"))
        {
            var shot = other.GetComponentInParent<MonsterAttack>();
            if (shot == null || shot.GameObject.IsDestroying) return false;
            damage = shot.damage;
            type = shot.type;
            GameObject.Destroy(shot.GameObject);
            return true;
        }
        return false;
    }
}
