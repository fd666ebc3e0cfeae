using System.Collections;

namespace Delve;

/// <summary>
/// The digging control: an aiming pad whose knob points a short ray from the miner. The cell behind the
/// block face the ray meets is highlighted; with the knob at the rim the pickaxe strikes it, waits its
/// mining time and strikes again while the knob stays there. The mouse (held over the world) and a
/// gamepad's right stick aim the same way.
/// </summary>
public sealed partial class Interaction : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Canvas canvas = null!;
    public RectTransform mainCirle = null!;
    public RectTransform pointCircle = null!;
    public PlayerScript player = null!;
    public MapManager mapManager = null!;
    public PrintUI? printUI;
    public AudioSource? audio;
    public Image pointCircleImage = null!;
    public Vector2 zoomVec;
    public Vector3Int savedDetectVec;
    public Color pointDetectColor;
    public float radius;
    public float detectDis;
    public bool isDetecting;
    public bool isDetected;
    public bool isStartDetect;
    public bool isBreakBlock;

    /// <summary>The knob arms digging at this fraction of the radius.</summary>
    public const float ArmFraction = 0.95f;

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<PlayerScript>()!;
        mapManager = GameObject.FindObjectOfType<MapManager>()!;
        printUI = GameObject.FindObjectOfType<PrintUI>();
        audio = GetComponent<AudioSource>();
        pointCircleImage = pointCircle.GameObject.GetComponent<Image>()!;
        pointDetectColor = new Color(0.8f, 0.8f, 0.8f, 1);
        radius = 0.35f * mainCirle.Size.X;
        detectDis = 2f;
    }

    public void OnPointerDown(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var c = mainCirle.Position;
        Aim((e.Position - new Vector2(c.X, c.Y)) / canvas.ScaleFactor);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    /// <summary>The knob dragged to an offset from the pad centre, in canvas units.</summary>
    public void Aim(Vector2 offset)
    {
        if (player.isEnd)
        {
            zoomVec = Vector2.Zero;
            pointCircle.LocalPosition = Vector3.Zero;
            player.handsAnimator.SetBool("isBreakBlock", false);
            return;
        }
        zoomVec = GameMath.ClampMagnitude(offset, radius);
        pointCircle.LocalPosition = new Vector3(zoomVec.X, zoomVec.Y, 0);
        isDetecting = true;
        bool armed = zoomVec.Length() >= ArmFraction * radius;
        pointCircleImage.Color = armed ? pointDetectColor : Color.White;
        player.handsAnimator.SetBool("isBreakBlock", armed);
        isStartDetect = armed;
    }

    /// <summary>The knob let go: digging stops after the blow that is waiting, and the highlight goes.</summary>
    public void Release()
    {
        zoomVec = Vector2.Zero;
        pointCircle.LocalPosition = Vector3.Zero;
        pointCircleImage.Color = Color.White;
        isDetecting = false;
        isDetected = false;
        isStartDetect = false;
        mapManager.blockDetectTileMap.SetTile(savedDetectVec, null);
        savedDetectVec = Vector3Int.Zero;
        player.handsAnimator.SetBool("isBreakBlock", false);
    }

    protected override void Update()
    {
        if (player.isEnd) return;
        DesktopAim();
        if (isDetecting) Detecting();
        if (isDetected && isStartDetect && !isBreakBlock) StartCoroutine(BreakBlock(savedDetectVec));
    }

    /// <summary>Finds the target cell: the cell on the far side of the first block face the aiming ray meets.</summary>
    public void Detecting()
    {
        var origin = player.Transform.Position;
        var hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), zoomVec.Normalized(), detectDis, PlayerScript.MapMask);
        var detect = mapManager.blockDetectTileMap;
        if (!hit.Hit)
        {
            detect.SetTile(savedDetectVec, null);
            savedDetectVec = Vector3Int.Zero;
            isDetected = false;
            return;
        }
        isDetected = true;
        float hx = hit.Point.X, hy = hit.Point.Y;
        // Faces lie on half-integers: a vertical face has an x of the form n + 0.5.
        bool vertical = MathF.Round(hx - 0.5f, 4, MidpointRounding.ToEven) == MathF.Round(hx - 0.5f, MidpointRounding.ToEven);
        int tx, ty;
        if (vertical)
        {
            tx = hx < origin.X ? GameMath.FloorToInt(hx) : GameMath.CeilToInt(hx);
            ty = GameMath.RoundToInt(hy);
        }
        else
        {
            tx = GameMath.RoundToInt(hx);
            ty = hy < origin.Y ? GameMath.FloorToInt(hy) : GameMath.CeilToInt(hy);
        }
        var target = new Vector3Int(tx, ty, 0);
        // The saved cell starts at (0, 0), which is also a real cell above the start: it is the same target
        // only when its highlight is already there.
        if (target == savedDetectVec && detect.GetTile(target) != null) return;
        detect.SetTile(savedDetectVec, null);
        detect.SetTile(target, mapManager.blockDetectTile);
        savedDetectVec = target;
    }
}
