namespace Delve;

/// <summary>
/// The main camera's follow: it closes in a fixed fraction per second on a point a little ahead of the
/// miner in the way he is going (the way he faces, and down while he falls), so more is seen ahead of him
/// than behind; it never rises above the surface line y = 0.
/// </summary>
[ExecutionOrder(-100)]
public sealed class CameraCtrl : Behaviour
{
    public PlayerScript player = null!;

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

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<PlayerScript>()!;
        var cam = GetComponent<Camera>() ?? Camera.Main!;
        cameraWidth = cam.OrthographicSize * cam.PixelWidth / (float)cam.PixelHeight;
        cameraHeight = cam.OrthographicSize;
        moveSpeed = 2f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var wanted = new Vector2(
            MathF.Sign(player.Transform.LocalScale.X) * LeadX,
            player.rigidbody.Velocity.Y < -FallingSpeed ? -LeadDown : 0);
        float s = MathF.Min(1, LeadRate * dt);
        lead += (wanted - lead) * s;

        var p = Transform.Position;
        var target = player.Transform.Position + new Vector3(lead.X, lead.Y, 0);
        float k = moveSpeed * dt;
        p = new Vector3(p.X + (target.X - p.X) * k, p.Y + (target.Y - p.Y) * k, p.Z);
        if (p.Y > 0) p = new Vector3(p.X, 0, -10);
        Transform.Position = p;
    }
}
