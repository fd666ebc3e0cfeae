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
    public RectTransform mainCircle = null!;
    public RectTransform pointCircle = null!;
    public Miner player = null!;
    public MapManager mapManager = null!;
    public RunHud? hud;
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

    /// <summary>The world point under the mouse while the mouse aims; null for the pad and the stick.</summary>
    public Vector2? pointerWorld;

    /// <summary>The present aim points mostly down (digging straight down when armed).</summary>
    public bool AimsDown
    {
        get
        {
            var dir = zoomVec;
            if (pointerWorld is { } at) dir = at - player.Transform.Position.XY();
            return dir.Y < 0 && MathF.Abs(dir.Y) >= 2 * MathF.Abs(dir.X);
        }
    }

    /// <summary>The knob arms digging at this fraction of the radius.</summary>
    public const float ArmFraction = 0.95f;

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>()!;
        mapManager = GameObject.FindObjectOfType<MapManager>()!;
        hud = GameObject.FindObjectOfType<RunHud>();
        audio = GetComponent<AudioSource>();
        pointCircleImage = pointCircle.GameObject.GetComponent<Image>()!;
        pointDetectColor = new Color(0.8f, 0.8f, 0.8f, 1);
        radius = 0.35f * mainCircle.Size.X;
        detectDis = 2f;
    }

    public void OnPointerDown(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var c = mainCircle.Position;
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
        if (!isStartDetect || isBreakBlock) return;
        if (SlimeInReach(out var slime)) StartCoroutine(ShoveSlime(slime));
        else if (isDetected) StartCoroutine(BreakBlock(savedDetectVec));
    }

    /// <summary>Highlights the target of the present aim, or nothing when there is none.</summary>
    public void Detecting()
    {
        var detect = mapManager.blockDetectTileMap;
        if (!FindTarget(zoomVec, pointerWorld, out var target))
        {
            detect.SetTile(savedDetectVec, null);
            savedDetectVec = Vector3Int.Zero;
            isDetected = false;
            return;
        }
        isDetected = true;
        // The saved cell starts at (0, 0), which is also a real cell above the start: it is the same target
        // only when its highlight is already there.
        if (target == savedDetectVec && detect.GetTile(target) != null) return;
        detect.SetTile(savedDetectVec, null);
        detect.SetTile(target, mapManager.blockDetectTile);
        savedDetectVec = target;
    }

    /// <summary>
    /// The block a blow aimed from the miner toward <paramref name="direction"/> strikes, every way of aiming
    /// alike. With a <paramref name="pointer"/> (a world point under the mouse) the block under it is the
    /// target when it is the first the miner meets on the way there, and a pointer over open ground within
    /// reach strikes only what lies between. Aimed up or down, the block next to him in the column his body
    /// overlaps most is struck, so a miner a little off a cell's centre still digs the cell he stands under.
    /// Otherwise it is the cell behind the first block face a short ray meets.
    /// </summary>
    public bool FindTarget(Vector2 direction, Vector2? pointer, out Vector3Int cell)
    {
        var o3 = player.Transform.Position;
        var origin = new Vector2(o3.X, o3.Y);
        if (pointer is { } at)
        {
            var toPointer = at - origin;
            float distance = toPointer.Length();
            // Within reach, the ray goes no farther than the pointer: the block under it, or one in the way.
            if (distance > 0.001f && distance <= detectDis) return RayTarget(origin, toPointer / distance, distance, out cell);
            if (distance > 0.001f) direction = toPointer;
        }
        if (direction == Vector2.Zero)
        {
            cell = default;
            return false;
        }
        if (MathF.Abs(direction.Y) >= 2 * MathF.Abs(direction.X) && NextInColumn(origin, direction.Y > 0, out cell)) return true;
        return RayTarget(origin, direction.Normalized(), detectDis, out cell);
    }

    /// <summary>The block right above the miner's head or below his feet in the column he overlaps most.</summary>
    private bool NextInColumn(Vector2 origin, bool up, out Vector3Int cell)
    {
        const float e = 0.001f;
        float half = MineScene.MinerSize.Y / 2;
        int column = GameMath.RoundToInt(origin.X);
        int row = up
            ? (int)MathF.Ceiling(origin.Y + half - 0.5f - e) + 1
            : (int)MathF.Floor(origin.Y - half + 0.5f + e) - 1;
        cell = new Vector3Int(column, row, 0);
        return mapManager.blockTileMap.GetTile(cell) != null;
    }

    /// <summary>The cell on the far side of the first block face a ray from the miner meets.</summary>
    private static bool RayTarget(Vector2 origin, Vector2 dir, float distance, out Vector3Int cell)
    {
        cell = default;
        var hit = Physics2D.Raycast(origin, dir, distance, Miner.MapMask);
        if (!hit.Hit) return false;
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
        cell = new Vector3Int(tx, ty, 0);
        return true;
    }
}
