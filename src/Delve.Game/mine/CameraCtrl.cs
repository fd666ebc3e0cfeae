namespace Delve;

/// <summary>
/// The main camera's follow: it closes in on the miner a fixed fraction per second, so it trails a little
/// behind fast moves, and it never rises above the surface line y = 0.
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
        var p = Transform.Position;
        var target = player.Transform.Position;
        float k = moveSpeed * Time.DeltaTime;
        p = new Vector3(p.X + (target.X - p.X) * k, p.Y + (target.Y - p.Y) * k, p.Z);
        if (p.Y > 0) p = new Vector3(p.X, 0, -10);
        Transform.Position = p;
    }
}
