namespace Delve;

/// <summary>
/// One reinforcement stone thrown out of a broken ore block or a dungeon box. Like an ore piece it is
/// launched, lands and becomes collectable after its delay; picking it up counts toward the quests that ask
/// for stones found in the mine (in the tutorial mine too).
/// </summary>
public sealed class ReinforceOre : Behaviour
{
    public PlayerScript? player;
    public Rigidbody2D rigidbody = null!;
    public AudioSource? audio;
    public Vector2 initForceVec;
    public bool isCanTouch;
    public float touchTime;

    protected override void Start()
    {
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
        audio.PlayEffect(SoundId.StonePickup, oneShot: false);
        if (player != null) player.reinforceOre++;
        SaveScript.saveData.hasReinforceOre++;
        QuestProgress.ReinforceOrePicked();
        GameObject.Destroy(GameObject);
    }
}
