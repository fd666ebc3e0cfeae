namespace Delve;

/// <summary>
/// Scripted play, for measuring the game: the headless benchmarks and the window's <c>--scene</c> option
/// use it. "lobby" leaves the lobby as it starts; "mine" goes down with a pickaxe that breaks everything and
/// runs and digs; "crowd" goes down and fills a hall under the miner with slimes, shots and pickups, kept
/// the same size every frame; "shop" and "smithy" walk into the shop and the smithy and stay on their screens.
/// </summary>
public sealed class ScriptedPlay
{
    public enum Scene { Lobby, Mine, Crowd, Shaft, Tunnel, Weak, Deep, Shop, Smithy, TunnelEnd, ShaftSlime, ShaftMouth, Revive, Rim }

    /// <summary>The scene names; shaft to deep are the places of <see cref="FeelScenes"/>, the last five those of <see cref="TightPlaces"/>.</summary>
    public static readonly ImmutableArray<string> SceneNames =
        ["lobby", "mine", "crowd", "shaft", "tunnel", "weak", "deep", "shop", "smithy", .. TightPlaces.Names];

    private readonly Scene _scene;
    private int _frame;
    private MineDigger? _digger;
    private MineCrowd? _crowd;
    private FeelScenes? _place;
    private TightPlaces? _tight;

    private readonly int _depth;

    /// <summary>The deepest start the scripted mine run offers (well past the last band).</summary>
    public const int MaxDepth = 1000;

    /// <param name="scene">what to play</param>
    /// <param name="depth">rows below the surface where the "mine" run starts digging (0: at the start pocket)</param>
    public ScriptedPlay(Scene scene, int depth = 0)
    {
        if (depth < 0 || depth > MaxDepth) throw new ArgumentOutOfRangeException(nameof(depth));
        _scene = scene;
        _depth = depth;
    }

    public static Scene? Parse(string name) => SceneNames.IndexOf(name) is int i and >= 0 ? (Scene)i : null;

    /// <summary>The cramped place being played (the last five scenes).</summary>
    public TightPlaces? Tight => _tight;

    /// <summary>Sets up what the player does in the frame about to run; called before each frame.</summary>
    public void BeforeFrame(GameHost host)
    {
        int frame = _frame++;
        if (_scene == Scene.Lobby) return;
        if (_scene is Scene.Shop or Scene.Smithy)
        {
            if (frame == 0) host.Scenes.Load(_scene == Scene.Shop ? SceneIndex.Shop : SceneIndex.Upgrade);
            return;
        }
        if (_scene >= Scene.TunnelEnd)
        {
            (_tight ??= new TightPlaces((TightPlaces.Place)(_scene - Scene.TunnelEnd))).BeforeFrame(host, frame);
            return;
        }
        if (_scene >= Scene.Shaft)
        {
            (_place ??= new FeelScenes((FeelScenes.Place)(_scene - Scene.Shaft))).BeforeFrame(host, frame);
            return;
        }
        if (frame == 0)
        {
            EnterMine(host, strongPick: true);
            return;
        }
        if (frame < 3) return; // the mine builds its map in its first frames
        if (frame == 3 && _scene == Scene.Mine && _depth > 0) Descend(_depth);
        if (_scene == Scene.Mine) (_digger ??= new MineDigger()).Step(host);
        else
        {
            _crowd ??= new MineCrowd(hallY: -4);
            _crowd.Step();
        }
    }

    /// <summary>
    /// Puts the miner <paramref name="rows"/> rows down in a small dug pocket, the camera with him; the map
    /// fills the rows passed over as it does for any move, so the rock there is what a dig down would find.
    /// </summary>
    public static void Descend(int rows)
    {
        var map = GameObject.FindObjectOfType<MapManager>() ?? throw new InvalidOperationException("descending needs the mine");
        var player = map.player;
        int y = -rows;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                map.blockTileMap.SetTile(dx, y + dy, null);
                map.oreTileMap.SetTile(dx, y + dy, null);
                map.oreLightTileMap.SetTile(dx, y + dy, null);
                map.brokenTileMap.SetTile(dx, y + dy, map.brokenTiles[0]);
            }
        player.Transform.Position = new Vector3(0, y, 0);
        player.rigidbody.Velocity = Vector2.Zero;
        var cam = map.camera.Transform;
        cam.Position = new Vector3(0, y, cam.Position.Z);
    }

    /// <summary>
    /// Goes down into the mine with the tutorial done. A strong pick is the diamond pickaxe reinforced to the
    /// top tier, which breaks every block and ore: a wooden one stops for good at the first rare ore in its
    /// way, and a run would measure a miner standing still. The pick is given as well as equipped: the save
    /// the run leaves behind must never equip a pickaxe it does not own.
    /// </summary>
    public static void EnterMine(GameHost host, bool strongPick)
    {
        GameData.saveData.isTutorial = false;
        if (strongPick)
        {
            GameData.saveData.hasPicks[GameData.pickNum - 1] = true;
            GameData.saveData.equipPick = GameData.pickNum - 1;
            GameData.saveData.pickReinforces[GameData.pickNum - 1] = GameData.reinforceLevelsPerGrade * (GameData.qualityNum - 1);
        }
        host.Scenes.Load(SceneIndex.Mine);
    }
}

/// <summary>
/// Holds the mouse over the world ahead of the miner and the walk key: the miner digs his way on, and turns
/// back short of the side limits, so a long run never ends up pushing against the border.
/// </summary>
public sealed class MineDigger
{
    private int _direction = 1;

    public void Step(GameHost host)
    {
        var player = GameObject.FindObjectOfType<Miner>();
        var cam = Camera.Main;
        if (player == null || cam == null) return;
        player.pickHP = int.MaxValue;
        var p = player.Transform.Position;
        if (p.X > 700) _direction = -1;
        else if (p.X < -700) _direction = 1;
        var s = cam.WorldToScreenPoint(p + new Vector3(2 * _direction, 0, 0));
        host.Input.SetPointer(new Vector2(s.X, s.Y), true);
        host.Input.SetKey(KeyCode.D, _direction > 0);
        host.Input.SetKey(KeyCode.A, _direction < 0);
    }
}

/// <summary>
/// A crowded mine: a hall carved below the start pocket holds 20 soil slimes walking to and fro, 10 shooting
/// slimes firing along it, 150 pickups lying on its floor, and the shots kept at 20 in flight. The miner
/// stands in the pocket above, out of their reach, with a pickaxe that never wears out. The mine's own slime
/// spawner is held back, so every frame has the same crowd.
/// </summary>
public sealed class MineCrowd
{
    public const int SoilSlimes = 20, ShootingSlimes = 10, Shots = 20, Pickups = 150;
    public const int HallLeft = -20, HallRight = 20;

    private readonly Prefab _shot = MineTemplates.ShotPrefab();
    private readonly List<GameObject> _shots = new(Shots);
    private readonly MapManager _map;
    private readonly int _hallY;
    private int _side;

    /// <param name="hallY">The hall's lower open row: -12 is out of the camera's view, -4 just under the pocket in view.</param>
    public MineCrowd(int hallY)
    {
        _hallY = hallY;
        _map = GameObject.FindObjectOfType<MapManager>() ?? throw new InvalidOperationException("the crowd needs the mine");
        var map = _map;
        GameObject.FindObjectOfType<Miner>()!.pickHP = int.MaxValue;
        map.isCreating = true;
        for (int x = HallLeft - 1; x <= HallRight + 1; x++)
        {
            for (int y = hallY - 1; y <= hallY + 2; y++)
            {
                bool wall = x < HallLeft || x > HallRight || y == hallY - 1 || y == hallY + 2;
                map.blockTileMap.SetTile(x, y, wall ? map.blockTiles[2] : null);
                map.brokenTileMap.SetTile(x, y, wall ? null : map.brokenTiles[0]);
                map.oreTileMap.SetTile(x, y, null);
            }
        }
        for (int i = 0; i < SoilSlimes; i++)
        {
            var go = GameObject.Instantiate(map.soilSlime!, new Vector3(HallLeft + 1 + i * 1.9f, hallY, 0), map.objectTr);
            go.GetComponent<Monster>()!.type = i % 5;
        }
        for (int i = 0; i < ShootingSlimes; i++)
        {
            var go = GameObject.Instantiate(map.ShootingSlime!, new Vector3(-9 + i * 2, hallY + 1, 0), map.objectTr);
            go.GetComponent<Monster>()!.type = i % 5;
        }
        for (int i = 0; i < Pickups; i++)
        {
            var at = new Vector3(HallLeft + 0.5f + (i % 40), hallY, 0);
            var go = GameObject.Instantiate(i % 10 == 0 ? map.reinforcePrefab! : map.orePrefab!, at, map.objectTr);
            var ore = go.GetComponent<OrePiece>();
            if (ore != null) ore.oreIndex = i % GameData.totalItemNum;
        }
    }

    public int Count<T>() where T : class => _map.objectTr.GameObject.GetComponentsInChildren<T>().Length;

    public string Census() =>
        $"{Count<SoilSlime>()} soil slimes, {Count<ShootingSlime>()} shooting slimes, {Count<SlimeShot>()} shots, " +
        $"{Count<OrePiece>() + Count<ReinforceOre>()} pickups";

    /// <summary>Called before each frame: the spawner held back, and the crowd's own shots that met a wall replaced.</summary>
    public void Step()
    {
        // The mine sends a new soil slime every 12 to 20 seconds; held back, the crowd stays the one built.
        _map.isCreating = true;
        // A spent shot is kept inactive for the next one (see GameObject.Spawn).
        _shots.RemoveAll(static s => s.IsDestroying || !s.ActiveInHierarchy);
        while (_shots.Count < Shots)
        {
            _side ^= 1;
            var go = GameObject.Spawn(_shot, new Vector3(_side == 0 ? HallLeft + 0.5f : HallRight - 0.5f, _hallY + 0.6f, 0), _map.objectTr);
            go.GetComponent<SlimeShot>()!.isRight = _side == 0;
            _shots.Add(go);
        }
    }
}
