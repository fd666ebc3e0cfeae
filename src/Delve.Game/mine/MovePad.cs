namespace Delve;

/// <summary>
/// The move pad: two halves, left and right. While it is touched the pad, not the keyboard, drives the
/// miner; dragging off the pad keeps walking toward the side of the pad the pointer is on.
/// </summary>
public sealed class MovePad : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public Miner player = null!;
    public Vector2 centerVec;
    public Image leftImage = null!;
    public Image rightImage = null!;
    public Color downColor;
    public Color upColor;

    /// <summary>The pad is being touched; the keyboard's axis is ignored meanwhile.</summary>
    public static bool isMoveStart;

    static MovePad() => Statics.Register(typeof(MovePad), static () => isMoveStart = false);

    protected override void Start()
    {
        // A pad still held when the last run ended never saw its release: each run starts with it up.
        isMoveStart = false;
        player = GameObject.FindObjectOfType<Miner>()!;
        var p = Transform.Position;
        centerVec = new Vector2(p.X, p.Y);
        downColor = new Color(0.8f, 0.8f, 0.8f, 1);
        upColor = Color.White;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (player.isEnd) return;
        isMoveStart = true;
        var over = e.CurrentTarget;
        if (over == null) return;
        if (over.CompareTag("LeftMove")) Press(-1);
        else if (over.CompareTag("RightMove")) Press(1);
    }

    public void OnDrag(PointerEventData e)
    {
        if (player.isEnd) return;
        isMoveStart = true;
        var over = e.CurrentTarget;
        if (over == null) Press(e.Position.X - centerVec.X < 0 ? -1 : 1);
        else if (over.CompareTag("LeftMove")) Press(-1);
        else if (over.CompareTag("RightMove")) Press(1);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (player.isEnd) return;
        isMoveStart = false;
        leftImage.Color = upColor;
        rightImage.Color = upColor;
        player.moveData = 0;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (player.isEnd) return;
        isMoveStart = false;
        // The axis of the next frame overwrites moveData (0 without a keyboard), so it is left as it is.
        if (e.CurrentTarget != null)
        {
            leftImage.Color = upColor;
            rightImage.Color = upColor;
        }
    }

    private void Press(int side)
    {
        leftImage.Color = side < 0 ? downColor : upColor;
        rightImage.Color = side > 0 ? downColor : upColor;
        player.moveData = side;
    }

    protected override void FixedUpdate()
    {
        if (player.isEnd)
        {
            player.moveData = 0;
            player.SetMove(false);
            return;
        }
        if (!isMoveStart) return;
        player.Walk(player.moveData);
        MoveAnimator();
    }

    private void MoveAnimator()
    {
        if (player.moveData == 0)
        {
            player.SetMove(false);
            return;
        }
        player.Face(player.moveData);
        player.SetMove(true);
    }
}
