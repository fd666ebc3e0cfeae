namespace Delve;

/// <summary>
/// One piece of one ore thrown out of a broken block or a dungeon box. It flies off with its launch impulse,
/// lands under physics and can be picked up once its short delay has passed, so the miner standing at the
/// block does not swallow it the moment it appears. Touching it adds the ore to the run and to the save
/// record at once, so leaving the mine any way later loses nothing.
/// </summary>
public sealed class JemObject : Behaviour
{
    public PrintUI? printUI;
    public PlayerScript? player;
    public Rigidbody2D rigidbody = null!;
    public AudioSource? audio;
    public SpriteRenderer sprite = null!;
    public int jemIndex;
    public Vector2 initForceVec;
    public bool isCanTouch;
    public float touchTime;

    protected override void Start()
    {
        printUI = GameObject.FindObjectOfType<PrintUI>();
        player = GameObject.FindObjectOfType<PlayerScript>();
        audio = GetComponentInParent<AudioSource>();
        rigidbody.AddImpulse(initForceVec);
        Invoke(CanTouch, touchTime);
    }

    public void CanTouch() => isCanTouch = true;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        if (!isCanTouch || GameObject.IsDestroying || !other.CompareTag("Player")) return;
        audio.PlayEffect(SoundId.OrePickup, oneShot: false);
        var jem = SaveScript.jems[jemIndex];
        printUI?.SetJemInfo(jem);
        if (player != null && jem.itemCode < player.jems.Length) player.jems[jem.itemCode]++;
        SaveScript.saveData.hasItemNums[jem.itemCode]++;
        GameObject.Destroy(GameObject);
    }
}
