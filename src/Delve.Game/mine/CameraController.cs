namespace Delve;

/// <summary>
/// The main camera's follow: it closes in a fixed fraction per second on a point a little ahead of the
/// miner in the way he is going (the way he faces, and down while he falls), so more is seen ahead of him
/// than behind; it never rises above the surface line y = 0.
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

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var wanted = new Vector2(
            MathF.Sign(player.Transform.LocalScale.X) * LeadX,
            player.rigidbody.Velocity.Y < -FallingSpeed ? -LeadDown : 0);
        float s = MathF.Min(1, LeadRate * dt);
        lead += (wanted - lead) * s;

        var p = followPosition;
        var target = player.Transform.Position + new Vector3(lead.X, lead.Y, 0);
        float k = moveSpeed * dt;
        p = new Vector3(p.X + (target.X - p.X) * k, p.Y + (target.Y - p.Y) * k, p.Z);
        if (p.Y > 0) p = new Vector3(p.X, 0, -10);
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

    private float Noise()
    {
        shakeSeed ^= shakeSeed << 13;
        shakeSeed ^= shakeSeed >> 17;
        shakeSeed ^= shakeSeed << 5;
        return (shakeSeed & 0xFFFF) / 65536f;
    }
}
