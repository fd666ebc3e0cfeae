using System.Collections;

namespace Delve;

/// <summary>
/// One wheel of the lobby's roulette. Once <see cref="isStart"/> is raised it turns at one full turn a
/// second for a random 1 to 2 seconds, then loses 1 % of its speed every frame until it stands still; the
/// segment whose marker ends up nearest the pointer is the prize (<see cref="selectedOrder"/>, an index into
/// the buff catalog) and <see cref="isEnd"/> tells the lobby to hand it out.
/// </summary>
public sealed class RouletteWheel : Behaviour
{
    /// <summary>Below this many degrees a frame the wheel counts as stopped.</summary>
    public const float StopForce = 0.05f;

    /// <summary>Full speed: one turn a second.</summary>
    public const float DegreesPerSecond = 360f;

    /// <summary>What is left of the speed after each frame of slowing down.</summary>
    public const float SlowDown = 0.99f;

    private GameObject? point;
    public GameObject? rollImage;
    private List<Order> elements = new();
    public bool isStart;
    private bool isStartCoroutine;
    private bool isStop;
    public bool isEnd;
    private float rollForce;
    public int selectedOrder;

    /// <summary>
    /// The wheel has started to slow down, and from there its stop is fixed: <see cref="selectedOrder"/>
    /// already holds the prize it will stop on, so the prize can be kept before the wheel stands still.
    /// </summary>
    public bool isPrizeKnown;

    /// <summary>Slowing down after the full-speed part (the lobby shows nothing of it, tests watch it).</summary>
    public bool IsStopping => isStop;

    /// <summary>Degrees turned in the last frame.</summary>
    public float RollForce => rollForce;

    /// <summary>The segments, in the order the tie-break walks them.</summary>
    public IReadOnlyList<Order> Elements => elements;

    /// <summary>Gives the wheel its pointer and the picture that turns (the scene's layout calls this).</summary>
    public void SetParts(GameObject pointer, GameObject wheelPicture)
    {
        point = pointer;
        rollImage = wheelPicture;
    }

    protected override void Start()
    {
        // Every marker under the turning picture is a segment, in hierarchy order.
        elements = rollImage == null ? new List<Order>() : new List<Order>(rollImage.GetComponentsInChildren<Order>(includeInactive: true));
    }

    protected override void Update()
    {
        if (isStart)
        {
            if (!isStartCoroutine) StartCoroutine(StartRoulette());
            StartRoll();
        }
        else if (isStop) StopRoll();
    }

    /// <summary>How long this spin stays at full speed: a random 1 to 2 seconds of game time.</summary>
    public IEnumerator StartRoulette()
    {
        isStartCoroutine = true;
        yield return new WaitForSeconds(GameRandom.Range(1f, 2f));
        isStart = false;
        isStop = true;
        selectedOrder = PrizeAtStop();
        isPrizeKnown = true;
    }

    /// <summary>
    /// Where the slowing down will leave the wheel: the same steps <see cref="StopRoll"/> takes, frame by
    /// frame in the same arithmetic (they do not depend on the frame time), run ahead on a copy of the angle;
    /// then the segment nearest the pointer at that angle, as <see cref="EndRoll"/> will choose it.
    /// </summary>
    private int PrizeAtStop()
    {
        if (rollImage == null) return selectedOrder;
        var t = rollImage.Transform;
        float now = t.LocalRotation, angle = now, force = rollForce;
        while (true)
        {
            force *= SlowDown;
            if (force < StopForce) break;
            angle = (angle - force) % 360f;
        }
        t.LocalRotation = angle;
        int prize = NearestOrder() ?? selectedOrder;
        t.LocalRotation = now;
        return prize;
    }

    /// <summary>One frame at full speed.</summary>
    public void StartRoll()
    {
        rollForce = Time.DeltaTime * DegreesPerSecond;
        Turn(rollForce);
    }

    /// <summary>
    /// One frame of slowing down, from the last full-speed step. The steps are per frame, so at 30 frames a
    /// second each is twice as large as at 60 and the wheel coasts twice as far.
    /// </summary>
    public void StopRoll()
    {
        rollForce *= SlowDown;
        if (rollForce < StopForce)
        {
            rollForce = 0;
            EndRoll();
        }
        Turn(rollForce);
    }

    /// <summary>Picks the segment nearest the pointer; on a tie the one met first wins.</summary>
    public void EndRoll()
    {
        if (NearestOrder() is int order) selectedOrder = order;
        isEnd = true;
        isStartCoroutine = false;
        isStop = false;
        isPrizeKnown = false;
    }

    private int? NearestOrder()
    {
        if (elements.Count == 0 || point == null) return null;
        var at = point.Transform.Position.XY();
        var best = elements[0];
        float bestDistance = Vector2.Distance(best.Transform.Position.XY(), at);
        for (int i = 1; i < elements.Count; i++)
        {
            float d = Vector2.Distance(elements[i].Transform.Position.XY(), at);
            if (d < bestDistance)
            {
                best = elements[i];
                bestDistance = d;
            }
        }
        return best.order;
    }

    /// <summary>Turns the picture clockwise as seen on the screen, kept within one turn so it stays exact.</summary>
    private void Turn(float degrees)
    {
        if (rollImage == null || degrees == 0) return;
        var t = rollImage.Transform;
        t.LocalRotation = (t.LocalRotation - degrees) % 360f;
    }
}
