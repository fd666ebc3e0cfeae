namespace Delve;

/// <summary>Small touches of the mine: the puff of dust thrown off a block that cracks or breaks.</summary>
public static class MineEffects
{
    private static Sprite? dust;

    static MineEffects() => Statics.Register(typeof(MineEffects), static () => dust = null);

    /// <summary>A few grains of dust fly from the cell and fade; more of them when the block broke.</summary>
    public static void Dust(Vector3Int cell, bool broke)
    {
        dust ??= PixelArt.Solid("Dust", 2, 2, new Color(0.78f, 0.7f, 0.58f, 1));
        var root = new GameObject("Dust");
        root.Transform.Position = GameMath.CellCenter(cell);
        int grains = broke ? 8 : 4;
        for (int i = 0; i < grains; i++)
        {
            var g = new GameObject("Grain", root.Transform);
            var sr = g.AddComponent<SpriteRenderer>();
            sr.Sprite = dust;
            sr.SortingOrder = 20;
            float angle = (i + 0.5f) * MathF.Tau / grains;
            var puff = g.AddComponent<DustGrain>();
            puff.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (broke ? 1.6f : 1f);
        }
        GameObject.Destroy(root, DustGrain.Life);
    }
}

/// <summary>One grain of a dust puff: it drifts out, slows down and fades.</summary>
public sealed class DustGrain : Behaviour
{
    public const float Life = 0.35f;
    public Vector2 velocity;
    private float age;
    private SpriteRenderer? sr;

    protected override void Start() => sr = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        Transform.Position += new Vector3(velocity.X * dt, velocity.Y * dt, 0);
        velocity *= 0.9f;
        if (sr != null) sr.Color = sr.Color.WithAlpha(MathF.Max(0, 1 - age / Life));
    }
}
