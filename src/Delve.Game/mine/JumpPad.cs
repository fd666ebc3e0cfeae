namespace Delve;

/// <summary>
/// A jump button (the HUD has one on each side; they share one state). One press gives one jump however
/// long it is held; a second press in the air gives the second jump.
/// </summary>
public sealed class JumpPad : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Miner player = null!;
    public Image jumpImage = null!;
    public Color upColor;
    public Color downColor;

    /// <summary>A press is held and not yet used by a jump.</summary>
    public static bool isJumpStart;

    /// <summary>Jumps since the miner last stood on the ground; a jump is allowed at 0 and 1.</summary>
    public static int jumpCount;

    /// <summary>A jump button is held down (used or not): in a one-wide shaft the miner climbs meanwhile.</summary>
    public static bool isHeld;

    static JumpPad() => Statics.Register(typeof(JumpPad), static () =>
    {
        isJumpStart = false;
        isHeld = false;
        jumpCount = 0;
    });

    protected override void Start()
    {
        // A press held when the last run ended never saw its release: each run starts with none.
        isJumpStart = false;
        isHeld = false;
        jumpCount = 0;
        player = GameObject.FindObjectOfType<Miner>()!;
        upColor = Color.White;
        downColor = new Color(0.8f, 0.8f, 0.8f, 1);
        jumpImage.Color = upColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (player.isEnd || isJumpStart) return;
        isJumpStart = true;
        isHeld = true;
        jumpImage.Color = downColor;
    }

    protected override void Update()
    {
        if (player.isEnd) return;
        if (isJumpStart && jumpCount <= 1) player.isJump = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        isHeld = false;
        if (player.isEnd) return;
        isJumpStart = false;
        jumpImage.Color = upColor;
    }
}
