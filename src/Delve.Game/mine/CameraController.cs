namespace Delve;

/// <summary>
/// The main camera's follow: it shows more ahead of the miner than behind, the way he faces and down while
/// he falls or digs down. Sideways it holds him the lead behind its centre; up and down it follows at its
/// rate with the lag made up while he goes down; it never rises above the surface line y = 0.
/// </summary>
[ExecutionOrder(-100)]
public sealed class CameraController : Behaviour
{
    public Miner player = null!;

    /// <summary>Half the visible width in world units.</summary>
    public float cameraWidth;

    /// <summary>Half the visible height in world units: the orthographic size.</summary>
    public float cameraHeight;

    public float moveSpeed;

    /// <summary>How far ahead the camera looks: sideways the way he faces, down while he falls fast.</summary>
    public const float LeadX = 1.5f, LeadDown = 1.5f, FallingSpeed = 4f;

    /// <summary>How fast the look-ahead point swings to a new side, per second.</summary>
    public const float LeadRate = 1.5f;

    /// <summary>The present look-ahead offset from the miner.</summary>
    public Vector2 lead;

    /// <summary>Where the follow has brought the camera; the shake is drawn on top of it and never fed back.</summary>
    public Vector3 followPosition;

    private float shakeLeft, shakeTime, shakeSize;
    private uint shakeSeed = 0x2545F491u;

    /// <summary>The player's setting allows the view to shake.</summary>
    public static bool ShakeAllowed => GameSettings.Current.ScreenShake;

    /// <summary>A short shake of the view, fading over <paramref name="time"/>; nothing when the settings turn shaking off.</summary>
    public void Shake(float size, float time)
    {
        if (!ShakeAllowed || time <= 0) return;
        if (shakeLeft > 0 && shakeSize * shakeLeft / shakeTime > size) return;
        shakeSize = size;
        shakeTime = time;
        shakeLeft = time;
    }

    /// <summary>The view is shaking now.</summary>
    public bool IsShaking => shakeLeft > 0;

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>()!;
        var cam = GetComponent<Camera>() ?? Camera.Main!;
        cameraWidth = cam.OrthographicSize * cam.PixelWidth / (float)cam.PixelHeight;
        cameraHeight = cam.OrthographicSize;
        moveSpeed = 2f;
        followPosition = Transform.Position;
    }

    /// <summary>
    /// A jump of the miner's position bigger than this in one frame (a teleport, a revive) is not followed at
    /// once: the view glides there at the follow rate instead.
    /// </summary>
    public const float MaxTrackedStep = 0.5f;

    /// <summary>How quickly the measured descent speed follows his actual one (per second), and the most it adds to the downward lead.</summary>
    public const float DescentSmoothing = 2f, MaxDescentLead = 1f;

    /// <summary>His smoothed vertical speed, measured from his position (walking and digging move him directly).</summary>
    public float descent;

    private Vector2 lastPlayer;
    private bool tracking;

    /// <summary>What is left of a jump in his position that the view is still gliding over.</summary>
    private Vector2 glide;

    private Interaction? dig;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var pos = player.Transform.Position.XY();
        var moved = tracking ? pos - lastPlayer : Vector2.Zero;
        lastPlayer = pos;
        if (!tracking)
        {
            // The first frame: the view starts where it was put, and glides from there to the miner.
            tracking = true;
            glide = followPosition.XY() - pos;
        }
        else if (moved.Length() > MaxTrackedStep) glide -= moved;
        if (dt > 0) descent += (moved.Y / dt - descent) * MathF.Min(1, DescentSmoothing * dt);

        var wanted = new Vector2(
            MathF.Sign(player.Transform.LocalScale.X) * LeadX,
            GoingDown() ? -LeadDown : 0);
        float s = MathF.Min(1, LeadRate * dt);
        lead += (wanted - lead) * s;

        // Sideways the view keeps him exactly the lead behind its centre, walking or digging: a follow that
        // lags behind a moving miner would eat the lead. Jumps of his position glide in at the follow rate.
        float k = MathF.Min(1, moveSpeed * dt);
        glide -= glide * k;
        var p = followPosition;
        float x = pos.X + lead.X + glide.X;
        // Up and down the view follows at the follow rate, so a jump does not toss it about; while he goes
        // down, the lag of that follow is added to the lead (from his measured speed), so he sits the lead
        // above the centre instead of sinking toward it.
        float lagDown = MathF.Min(0, descent) / moveSpeed;
        float targetY = pos.Y + lead.Y + (lead.Y < 0 ? MathF.Max(lagDown, -MaxDescentLead) : 0);
        float y = p.Y + (targetY - p.Y) * k;
        if (y > 0) y = 0;
        p = new Vector3(x, y, -10);
        followPosition = p;

        if (shakeLeft > 0)
        {
            shakeLeft -= dt;
            float amount = shakeLeft > 0 ? shakeSize * shakeLeft / shakeTime : 0;
            p += new Vector3((Noise() * 2 - 1) * amount, (Noise() * 2 - 1) * amount, 0);
            if (p.Y > 0) p = new Vector3(p.X, 0, p.Z);
        }
        Transform.Position = p;
    }

    /// <summary>He is on his way down: falling fast, or digging straight down.</summary>
    private bool GoingDown()
    {
        if (player.rigidbody.Velocity.Y < -FallingSpeed) return true;
        dig ??= GameObject.FindObjectOfType<Interaction>();
        return dig != null && dig.isStartDetect && dig.AimsDown;
    }

    private float Noise()
    {
        shakeSeed ^= shakeSeed << 13;
        shakeSeed ^= shakeSeed >> 17;
        shakeSeed ^= shakeSeed << 5;
        return (shakeSeed & 0xFFFF) / 65536f;
    }
}
