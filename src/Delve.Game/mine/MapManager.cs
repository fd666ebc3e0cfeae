using System.Collections;

namespace Delve;

/// <summary>
/// The terrain of the mine. It lives only in the five tile layers: at start the manager builds a small area
/// around the start point, and after that it fills one new column and/or row at the edge of its window
/// each time the miner's cell changes, so the endless map costs only what the miner has come near. It also
/// pulses the glow of valuable ores and, in the tutorial mine, advances the tutorial when the miner gets to
/// certain places. Veins, abandoned mines and spawn points are in the other parts of this class.
/// </summary>
[ExecutionOrder(-40)]
public sealed partial class MapManager : Behaviour
{
    public CameraController camera = null!;
    public Miner player = null!;
    public Prefab? orePrefab;
    public Prefab? reinforcePrefab;
    public Tilemap blockTileMap = null!;
    public Tilemap brokenTileMap = null!;
    public Tilemap oreTileMap = null!;
    public Tilemap oreLightTileMap = null!;
    public Tilemap blockDetectTileMap = null!;
    public List<Tile> blockTiles = new();
    public List<Tile> brokenTiles = new();
    public List<Tile> oreTiles = new();
    public List<Tile> oreLightTiles = new();
    public List<Tile> mapBlockTiles = new();
    public List<Tile> specialDungeonBlockTiles = new();
    public Tile blockDetectTile = null!;
    public static int tutorialIndex;
    public static bool isTutorialChange;
    public int mapWidth;
    public int mapHeight;
    public int[] depth = [];
    public bool isOreLightFadeOn;
    public float oreLightFadeSpeed;
    public Prefab? soilSlime;
    public Prefab? ShootingSlime;
    public Transform objectTr = null!;
    public List<Vector3Int> spawnVecList = new();
    public Vector3Int randSpawnVec;
    public bool isCreating;
    public Prefab? boxPrefab;

    /// <summary>The resource folders of the tile lists, in the order of the lists.</summary>
    public const string BlocksFolder = "Images/Blocks/Blocks",
        BrokenBlocksFolder = "Images/Blocks/BrokenBlocks",
        OreBlocksFolder = "Images/Blocks/JemBlocks",
        OreLightsFolder = "Images/Blocks/JemLights",
        MapBlocksFolder = "Images/Blocks/MapBlocks",
        SpecialDungeonBlocksFolder = "Images/Blocks/SpecialDungeonBlocks",
        BlockDetectFolder = "Images/Blocks/BlockDetect";

    /// <summary>The side limit: every column the expansion adds at |x| of this or more is border.</summary>
    public const int SideLimit = 800;

    static MapManager() => Statics.Register(typeof(MapManager), static () =>
    {
        tutorialIndex = 0;
        isTutorialChange = false;
    });

    private enum Edge { Left, Right, Bottom, Top }

    protected override void Start()
    {
        camera = GameObject.FindObjectOfType<CameraController>()!;
        player = GameObject.FindObjectOfType<Miner>()!;

        blockTiles = LoadTiles(BlocksFolder);
        brokenTiles = LoadTiles(BrokenBlocksFolder);
        oreTiles = LoadTiles(OreBlocksFolder);
        oreLightTiles = LoadTiles(OreLightsFolder);
        mapBlockTiles = LoadTiles(MapBlocksFolder);
        specialDungeonBlockTiles = LoadTiles(SpecialDungeonBlocksFolder);
        spawnVecList = new List<Vector3Int>(64);
        var detect = Resources.LoadAll<Sprite>(BlockDetectFolder);
        blockDetectTile = new Tile("BlockDetect", detect.Length > 0 ? detect[0] : null);

        // The window reaches past the view on every side, so cells are filled before they come into view.
        mapWidth = GameMath.CeilToInt(camera.cameraWidth) + (int)MathF.Truncate(camera.cameraHeight);
        mapHeight = GameMath.CeilToInt(camera.cameraHeight) + (int)MathF.Truncate(camera.cameraHeight);

        depth = [-10, -30, -60, -100, -150];
        oreLightFadeSpeed = 2f;
        PrepareOreStages();

        if (!GameData.saveData.isTutorial) InitMap();
        tutorialIndex = 0;
        isTutorialChange = true;
    }

    /// <summary>The tiles of a folder in its order; a folder of plain pictures is wrapped into tiles once here.</summary>
    private static List<Tile> LoadTiles(string folder)
    {
        var tiles = new List<Tile>(Resources.LoadAll<Tile>(folder));
        if (tiles.Count > 0) return tiles;
        foreach (var s in Resources.LoadAll<Sprite>(folder)) tiles.Add(new Tile(s.Name, s));
        return tiles;
    }

    protected override void Update()
    {
        OreLightFade();
        if (GameData.saveData.isTutorial)
        {
            TutorialTriggers();
            return;
        }
        ExpendMap();
        if (!player.isEnd && !isCreating && SetRandSpawnVec()) StartCoroutine(CreateMonster());
    }

    /// <summary>The depth band of row <paramref name="_depth"/>: 1 near the surface to 5, 0 below the last band.</summary>
    public int SetBlockTileType(int _depth)
    {
        if (_depth >= depth[0]) return 1;
        if (_depth >= depth[1]) return 2;
        if (_depth >= depth[2]) return 3;
        if (_depth >= depth[3]) return 4;
        if (_depth >= depth[4]) return 5;
        return 0;
    }

    /// <summary>The ceiling row holds border blocks; the camera never shows what is above it.</summary>
    private bool IsCeiling(int y) => y == camera.cameraHeight;

    /// <summary>Rows above the ceiling are filled at the window's sides but lie outside the mine.</summary>
    private bool AboveCeiling(int y) => y > camera.cameraHeight;

    private static bool OnLattice(int x, int y)
    {
        int ax = Math.Abs(x) % 4, ay = Math.Abs(y) % 4;
        return (ax == 0 && ay == 0) || (ax == 2 && ay == 2);
    }

    // The bottom row starts veins on a sparser lattice: every eighth column instead of every fourth.
    private static bool OnBottomLattice(int x, int y)
    {
        int ay = Math.Abs(y) % 4;
        return (Math.Abs(x) % 8 == 0 && ay == 0) || (Math.Abs(x) % 4 == 2 && ay == 2);
    }

    /// <summary>The start area: band-1 blocks around an open 3 x 3 pocket, border along the ceiling.</summary>
    public void InitMap()
    {
        int w = mapWidth, h = mapHeight;
        for (int x = -w; x <= w; x++)
        {
            // Filled left to right and bottom to top, so a vein can only spread into cells already filled.
            for (int y = -h; y <= h - 1; y++)
            {
                if (y > camera.cameraHeight) continue;
                if (Math.Abs(x) <= 1 && Math.Abs(y) <= 1)
                {
                    blockTileMap.SetTile(x, y, null);
                    brokenTileMap.SetTile(x, y, brokenTiles[0]);
                }
                else
                {
                    blockTileMap.SetTile(x, y, blockTiles[1]);
                    if (OnLattice(x, y)) CreateOre(new Vector3Int(x, y, 0));
                }
                if (IsCeiling(y)) blockTileMap.SetTile(x, y, blockTiles[0]);
            }
        }
    }

    /// <summary>The miner's cell: its position rounded to whole cells, ties to even.</summary>
    public Vector2Int PlayerCell()
    {
        var p = player.Transform.Position;
        return new Vector2Int(GameMath.RoundToInt(p.X), GameMath.RoundToInt(p.Y));
    }

    /// <summary>
    /// One expansion step: when the miner's cell has changed since the last step, fill the one column and/or
    /// the one row at the new edge of the window. A stalled frame can carry the miner several cells at once;
    /// the move is then taken one cell at a time, so every column and row passed over is filled as if each
    /// cell had been reached in its own frame (left unfilled they would be strips with no block, no
    /// background and no collision).
    /// </summary>
    public void ExpendMap()
    {
        var p = PlayerCell();
        var q = player.playerPos;
        if (p == q) return;

        SetSpawnVecList();
        while (q != p)
        {
            var next = new Vector2Int(q.X + Math.Sign(p.X - q.X), q.Y + Math.Sign(p.Y - q.Y));
            FillEdges(next, q);
            q = next;
        }
        player.playerPos = p;
    }

    /// <summary>The column and/or row a move of one cell from <paramref name="q"/> to <paramref name="p"/> brings to the window's edge.</summary>
    private void FillEdges(Vector2Int p, Vector2Int q)
    {
        int w = mapWidth, h = mapHeight;
        if (p.X != q.X)
        {
            bool left = p.X < q.X;
            int x = left ? p.X - w : p.X + w;
            var edge = left ? Edge.Left : Edge.Right;
            for (int y = p.Y - h; y <= p.Y + h - 1; y++) FillCell(x, y, edge);
        }
        if (p.Y != q.Y)
        {
            bool down = p.Y < q.Y;
            int y = down ? p.Y - h + 1 : p.Y + h - 1;
            var edge = down ? Edge.Bottom : Edge.Top;
            for (int x = p.X - w; x <= p.X + w; x++) FillCell(x, y, edge);
        }
    }

    private void FillCell(int x, int y, Edge edge)
    {
        bool border = edge switch
        {
            Edge.Left => IsCeiling(y) || x <= -SideLimit,
            Edge.Right => IsCeiling(y) || x >= SideLimit,
            Edge.Bottom => Math.Abs(x) >= SideLimit,
            _ => IsCeiling(y) || Math.Abs(x) >= SideLimit,
        };
        if (border)
        {
            blockTileMap.SetTile(x, y, blockTiles[0]);
            return;
        }
        // Dug, carved or already generated cells keep what they hold; a crack is never healed.
        if (blockTileMap.HasTile(x, y) || brokenTileMap.HasTile(x, y)) return;

        var cell = new Vector3Int(x, y, 0);
        if (Math.Abs(x) % 4 == 0 && Math.Abs(y) % 4 == 0 && CheckAndCreateMine(cell, edge == Edge.Left)) return;

        blockTileMap.SetTile(x, y, blockTiles[SetBlockTileType(y)]);
        if (edge == Edge.Bottom ? OnBottomLattice(x, y) : OnLattice(x, y)) CreateOre(cell);
    }

    /// <summary>One step of the glow pulse: the glow layer's alpha swings between 0 and 1 in game time.</summary>
    public void OreLightFade()
    {
        var c = oreLightTileMap.Color;
        float a = c.A;
        if (isOreLightFadeOn)
        {
            if (a < 1) a += Time.DeltaTime * oreLightFadeSpeed;
            else isOreLightFadeOn = false;
        }
        else
        {
            if (a > 0) a -= Time.DeltaTime * oreLightFadeSpeed;
            else isOreLightFadeOn = true;
        }
        oreLightTileMap.Color = new Color(c.R, c.G, c.B, a);
    }

    // The tutorial mine is drawn by its scene; here only the places and holdings that end a step are watched.
    private void TutorialTriggers()
    {
        if (isTutorialChange) return;
        float x = player.Transform.Position.X;
        var held = GameData.saveData.hasItemNums;
        int next = tutorialIndex switch
        {
            3 when x > 10 => 4,
            4 when x > 25 => 5,
            5 when held[TutorialMap.Coal] == 4 => 6,
            7 when x > 42 => 8,
            11 when held[TutorialMap.Emerald] == 2 => 12,
            12 when x > 70 => 13,
            _ => -1,
        };
        if (next < 0) return;
        tutorialIndex = next;
        isTutorialChange = true;
    }
}
