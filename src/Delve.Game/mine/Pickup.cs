namespace Delve;

/// <summary>
/// Something thrown out of a broken block or a dungeon box for the miner to take: it flies off with its launch
/// impulse, lands under physics and can be taken once its short delay has passed, so the miner standing at the
/// block does not swallow it the moment it appears. Taking it plays its sound and adds it to the run and to the
/// save record at once, so leaving the mine any way later loses nothing.
/// </summary>
public abstract class Pickup : Behaviour
{
    public Miner? player;
    public Rigidbody2D rigidbody = null!;
    public AudioSource? audio;
    public Vector2 initForceVec;
    public bool isCanTouch;
    public float touchTime;

    /// <summary>The sound effect of this pickup taken.</summary>
    protected abstract int TakenSound { get; }

    /// <summary>Adds what was taken to the run and the save record.</summary>
    protected abstract void Collect();

    protected override void Start()
    {
        player = GameObject.FindObjectOfType<Miner>();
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
        audio.PlayEffect(TakenSound, oneShot: false);
        Collect();
        GameObject.Destroy(GameObject);
    }

    /// <summary>The launch impulse of a pickup out of a broken block: x in -1.5..1.5 drawn first, then y in 1.5..2.</summary>
    public static Vector2 LaunchForce()
    {
        float x = GameRandom.Range(-1.5f, 1.5f);
        float y = GameRandom.Range(1.5f, 2f);
        return new Vector2(x, y);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at the centre of a cell under the map's pickup parent, with its
    /// pickup when the template has one; null without a template.
    /// </summary>
    protected static GameObject? Throw<T>(Prefab? template, MapManager map, Vector3Int cell, Vector2 force, out T? pickup)
        where T : Pickup
    {
        pickup = null;
        if (template == null) return null;
        var go = GameObject.Instantiate(template, GameMath.CellCenter(cell), map.objectTr);
        pickup = go.GetComponent<T>();
        if (pickup != null) pickup.initForceVec = force;
        return go;
    }
}
