namespace Delve.Tests.Platform;

/// <summary>Small scenes for the physics tests: a block layer on the map's layer, boxes and bodies.</summary>
internal static class PhysicsScene
{
    public const int MapLayer = 8;
    public const int MapMask = 1 << MapLayer;

    public static readonly Tile Block = new("block", null);

    /// <summary>The block layer: a tile layer with a solid collider on layer 8, at the origin.</summary>
    public static Tilemap Map(string name = "Map")
    {
        var go = new GameObject(name) { Layer = MapLayer, Tag = "Map" };
        var map = go.AddComponent<Tilemap>();
        go.AddComponent<TilemapCollider2D>();
        return map;
    }

    /// <summary>Fills the inclusive rectangle of cells.</summary>
    public static Tilemap Fill(this Tilemap map, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                map.SetTile(x, y, Block);
        return map;
    }

    public static BoxCollider2D Box(GameObject go, Vector2 size, bool trigger = false, Vector2 offset = default)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>An object with a body of the given kind and a solid box.</summary>
    public static Rigidbody2D Body(string name, Vector2 position, Vector2 size, BodyType type = BodyType.Dynamic,
                                   string tag = "Untagged", Vector2 offset = default)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(position, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        Box(go, size, offset: offset);
        return body;
    }

    /// <summary>A trigger box without a body (a pickup lying still, a monster's head).</summary>
    public static BoxCollider2D StaticTrigger(string name, Vector2 position, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(position, 0);
        return Box(go, size, trigger: true);
    }

    public static float Bottom(this Rigidbody2D body) => body.GetComponent<BoxCollider2D>()!.Bounds.YMin;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void StepFixed(this TestGame game, int steps = 1)
    {
        for (int i = 0; i < steps; i++) game.Host.Frame(GameTime.FixedStep);
    }

    public static long FixedStep => GameHost.Require().Time.FixedStepCount;
}

/// <summary>Runs a test's code in FixedUpdate, before the physics step, with the number of the step.</summary>
internal sealed class FixedProbe : Behaviour
{
    public Action<long>? OnFixed;
    protected internal override void FixedUpdate() => OnFixed?.Invoke(PhysicsScene.FixedStep);
}

/// <summary>Writes down every contact callback its object gets: kind, the other's tag and name, the step.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<(string kind, string otherTag, string otherName, long step)> Events = new();
    public Action<Collider2D>? OnEnter;

    protected internal override void Start() => Events.Add(("Start", "", "", PhysicsScene.FixedStep));

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add(("Enter", other.Tag, other.Name, PhysicsScene.FixedStep));
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add(("Stay", other.Tag, other.Name, PhysicsScene.FixedStep));
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add(("Exit", other.Tag, other.Name, PhysicsScene.FixedStep));

    /// <summary>The contact events only, as "Kind@step:tag".</summary>
    public List<string> Contacts() =>
        Events.Where(e => e.kind != "Start").Select(e => $"{e.kind}@{e.step}:{e.otherTag}").ToList();
}
