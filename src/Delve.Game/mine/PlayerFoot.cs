namespace Delve;

/// <summary>The miner's feet: landing on a monster's head from above stomps it and bounces the miner up.</summary>
public sealed class PlayerFoot : Behaviour
{
    public AudioSource? audio;
    public Miner player = null!;
    public MapManager mapManager = null!;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>();
        player = GetComponentInParent<Miner>() ?? GameObject.FindObjectOfType<Miner>()!;
        mapManager = GameObject.FindObjectOfType<MapManager>()!;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Stomp(other);
    protected override void OnTriggerStay2D(Collider2D other) => Stomp(other);

    private void Stomp(Collider2D other)
    {
        if (!other.CompareTag("Monster_Head")) return;
        // Only a miner who is falling or resting stomps; rising through a head does nothing yet.
        if (player.rigidbody.Velocity.Y > 0) return;
        // And only one who comes down on the head from above: standing on the ground beside or over a slime
        // whose head reaches his feet, or meeting it from the side, is no stomp.
        if (player.rigidbody.IsGrounded && player.rigidbody.Velocity.Y == 0) return;
        if (Transform.Position.Y < other.Transform.Position.Y) return;
        if (!KillMonster(other, out int type)) return;
        Stomped(type);
    }

    /// <summary>What a stomp of a monster of grade <paramref name="type"/> gives: the sound, the bounce, experience and quest progress.</summary>
    public void Stomped(int type)
    {
        audio.PlayEffect(SoundId.Stomp);
        player.rigidbody.Velocity = Vector2.Zero;
        player.rigidbody.AddImpulse(new Vector2(0, 5));
        player.exp = Saturating.Add(player.exp, 1);
        GameData.saveData.exp = Saturating.Add(GameData.saveData.exp, 1);
        Tally.ExpFound(1);
        Tally.SlimeStomped();
        QuestProgress.MonsterStomped(type);
    }

    /// <summary>Marks the monster whose head was stomped as dead; false when there is none or it is dead already.</summary>
    private static bool KillMonster(Collider2D head, out int type)
    {
        type = 0;
        var monster = head.GetComponentInParent<Monster>();
        if (monster == null || monster.isDead) return false;
        monster.animator.SetBool("isDead", true);
        monster.isDead = true;
        type = monster.type;
        return true;
    }
}
