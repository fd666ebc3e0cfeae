namespace Delve;

/// <summary>
/// The mine's small flying bits: rock chips knocked off by each blow, the burst of a block that breaks, and
/// the sparks of a pickaxe that glances off rock too hard for it. Every bit comes from one fixed pool made
/// when the scene starts, so digging makes no garbage however hard the miner works; when the pool is full
/// the oldest bit is reused. The bits' scatter has its own random stream, so effects never change what the
/// game's seeded random numbers give the map, the drops or the monsters.
/// </summary>
public sealed class MineEffects : Behaviour
{
    public const int Capacity = 192;
    public const float ChipLife = 0.55f, BurstLife = 0.8f, SparkLife = 0.3f, Gravity = -14f;
    public const int ChipsPerBlow = 6, BurstChips = 18, SparksPerBlow = 7;

    private struct Bit
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Gravity;
        public Color Color;
        public bool Live;
    }

    private readonly Bit[] bits = new Bit[Capacity];
    private readonly SpriteRenderer[] renderers = new SpriteRenderer[Capacity];
    private readonly Transform[] transforms = new Transform[Capacity];
    private int next;
    private uint seed = 0x9E3779B9u;
    private static Sprite? pixel;

    static MineEffects() => Statics.Register(typeof(MineEffects), static () => pixel = null);

    /// <summary>Bits in flight now.</summary>
    public int LiveCount { get; private set; }

    protected override void Awake()
    {
        pixel ??= PixelArt.Solid("Chip", 1, 1, Color.White);
        for (int i = 0; i < Capacity; i++)
        {
            var go = new GameObject("Bit", Transform);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = pixel;
            sr.SortingOrder = 20;
            sr.Enabled = false;
            renderers[i] = sr;
            transforms[i] = go.Transform;
        }
    }

    /// <summary>Chips from the face of <paramref name="cell"/> that a blow from <paramref name="from"/> struck, in the rock's colours.</summary>
    public void Chips(Vector3Int cell, Vector2 from, ImmutableArray<Color> colors, Color? ore = null)
    {
        var c = GameMath.CellCenter(cell);
        var toMiner = (from - new Vector2(c.X, c.Y)).Normalized();
        var face = new Vector2(c.X, c.Y) + toMiner * 0.45f;
        for (int i = 0; i < ChipsPerBlow; i++)
        {
            var v = toMiner * Range(1.2f, 2.6f) + new Vector2(Range(-1.4f, 1.4f), Range(0.8f, 2.8f));
            var col = ore is { } o && i % 3 == 0 ? o : colors[(int)(Next() * colors.Length) % colors.Length];
            Emit(face, v, col, ChipLife * Range(0.7f, 1.1f), Gravity, Range(2f, 3.2f));
        }
    }

    /// <summary>The burst of a block that gives way: chips flung out all round from its middle.</summary>
    public void Burst(Vector3Int cell, ImmutableArray<Color> colors, Color? ore = null)
    {
        var c = GameMath.CellCenter(cell);
        for (int i = 0; i < BurstChips; i++)
        {
            float a = (i + Next()) * MathF.Tau / BurstChips;
            var at = new Vector2(c.X, c.Y) + new Vector2(Range(-0.3f, 0.3f), Range(-0.3f, 0.3f));
            var v = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Range(1.8f, 3.8f) + new Vector2(0, 1.2f);
            var col = ore is { } o && i % 4 == 0 ? o : colors[i % colors.Length];
            Emit(at, v, col, BurstLife * Range(0.7f, 1.1f), Gravity, Range(2.5f, 4f));
        }
    }

    /// <summary>A few quick sparks where a too-weak pickaxe glanced off the face.</summary>
    public void Sparks(Vector3Int cell, Vector2 from)
    {
        var c = GameMath.CellCenter(cell);
        var toMiner = (from - new Vector2(c.X, c.Y)).Normalized();
        var face = new Vector2(c.X, c.Y) + toMiner * 0.48f;
        for (int i = 0; i < SparksPerBlow; i++)
        {
            var v = toMiner * Range(2.5f, 4.5f) + new Vector2(Range(-2.5f, 2.5f), Range(-1f, 2.5f));
            var col = i % 2 == 0 ? new Color(1f, 0.95f, 0.6f, 1) : new Color(1f, 0.7f, 0.25f, 1);
            Emit(face, v, col, SparkLife * Range(0.7f, 1.2f), Gravity * 0.5f, Range(2f, 3f));
        }
    }

    private void Emit(Vector2 at, Vector2 velocity, Color color, float life, float gravity, float size)
    {
        int i = next;
        next = (next + 1) % Capacity;
        if (!bits[i].Live) LiveCount++;
        bits[i] = new Bit { Position = at, Velocity = velocity, Life = life, Gravity = gravity, Color = color, Live = true };
        var sr = renderers[i];
        sr.Color = color;
        sr.Enabled = true;
        transforms[i].LocalScale = new Vector3(size, size, 1);
        transforms[i].Position = new Vector3(at.X, at.Y, 0);
    }

    protected override void Update()
    {
        if (LiveCount == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            ref var b = ref bits[i];
            if (!b.Live) continue;
            b.Age += dt;
            if (b.Age >= b.Life)
            {
                b.Live = false;
                LiveCount--;
                renderers[i].Enabled = false;
                continue;
            }
            b.Velocity = new Vector2(b.Velocity.X * (1 - 2.5f * dt), b.Velocity.Y + b.Gravity * dt);
            b.Position += b.Velocity * dt;
            transforms[i].Position = new Vector3(b.Position.X, b.Position.Y, 0);
            // Full colour for most of the flight, then a quick fade.
            float left = 1 - b.Age / b.Life;
            renderers[i].Color = b.Color.WithAlpha(MathF.Min(1, left * 3));
        }
    }

    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    private float Range(float a, float b) => a + (b - a) * Next();
}
