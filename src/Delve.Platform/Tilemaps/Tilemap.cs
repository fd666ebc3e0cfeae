namespace Delve.Platform;

/// <summary>
/// A tile: a sprite and a tint. Tiles are compared by identity, so the index of a tile in a list of tiles
/// tells what kind of cell it is. A tile may carry other looks of the same kind: the renderer picks one per
/// cell from the cell's position, so a wide field of one kind does not show the same picture over and over,
/// and the kind stays one tile.
/// </summary>
public sealed class Tile(string name, Sprite? sprite, Color? color = null, Sprite[]? variants = null)
{
    private readonly Sprite[]? _looks = sprite != null && variants is { Length: > 0 } ? [sprite, .. variants] : null;

    public string Name { get; } = name;
    public Sprite? Sprite { get; } = sprite;
    public Color Color { get; } = color ?? Color.White;

    /// <summary>Every look of the tile: <see cref="Sprite"/> first, then its variants.</summary>
    public IReadOnlyList<Sprite> Looks => _looks ?? (Sprite != null ? [Sprite] : []);

    /// <summary>The look drawn in cell (x, y): the same cell always gets the same one, neighbours mostly differ.</summary>
    public Sprite? SpriteAt(int x, int y) => _looks == null ? Sprite : _looks[LookIndex(x, y, _looks.Length)];

    /// <summary>A well-mixed hash of the cell, so the looks fall in no visible pattern (no stripes or checks).</summary>
    public static int LookIndex(int x, int y, int count)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (int)(h % (uint)count);
    }

    public override string ToString() => $"Tile({Name})";
}

/// <summary>The grid the tile layers of a scene share: unit cells centred on whole-number points.</summary>
public sealed class Grid : Component
{
    public Vector3Int WorldToCell(Vector3 world) => GameMath.WorldToCell(world - Transform.Position);
    public Vector3 CellToWorld(Vector3Int cell) => Transform.Position + GameMath.CellCenter(cell);
}

/// <summary>
/// One tile layer. Cells are stored in 16 x 16 chunks created on first write, so the map can grow in every
/// direction (negative coordinates included) and only what was written costs memory. Cell (x, y) is the
/// unit square centred on the layer's origin plus (x, y).
/// </summary>
public sealed class Tilemap : Renderer
{
    internal const int ChunkBits = 4;
    internal const int ChunkSize = 1 << ChunkBits;
    private const int ChunkMask = ChunkSize - 1;

    private readonly Dictionary<long, Tile?[]> _chunks = new();
    private long _lastKey = long.MinValue;
    private Tile?[]? _lastChunk;

    /// <summary>Tint of the whole layer, multiplied with each tile's own.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Tint of each row (by the row's cell index), multiplied with the layer's and each tile's own when the
    /// layer is drawn; null leaves every row as it is. It is called for every row in view each frame, so it
    /// should be a cached delegate that does not allocate.
    /// </summary>
    public Func<int, Color>? RowTint { get; set; }

    /// <summary>
    /// How many cells the pictures of this layer's tiles may reach past their own cell (a glow wider than a
    /// cell): the renderer also draws that many cells beyond the view, so the picture does not pop in at the
    /// screen's edge.
    /// </summary>
    public int Overhang { get; set; }

    /// <summary>Number of cells that hold a tile.</summary>
    public int TileCount { get; private set; }

    /// <summary>Raised with the cell after every change (the physics and renderer caches listen).</summary>
    public event Action<Vector3Int>? CellChanged;

    private static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    private Tile?[]? Chunk(int x, int y, bool create)
    {
        int cx = x >> ChunkBits, cy = y >> ChunkBits; // arithmetic shift floors, also below zero
        long key = Key(cx, cy);
        if (key == _lastKey && _lastChunk != null) return _lastChunk;
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            if (!create) return null;
            chunk = new Tile?[ChunkSize * ChunkSize];
            _chunks[key] = chunk;
        }
        _lastKey = key;
        _lastChunk = chunk;
        return chunk;
    }

    public Tile? GetTile(int x, int y)
    {
        var chunk = Chunk(x, y, create: false);
        return chunk?[((y & ChunkMask) << ChunkBits) | (x & ChunkMask)];
    }

    public Tile? GetTile(Vector3Int cell) => GetTile(cell.X, cell.Y);
    public bool HasTile(Vector3Int cell) => GetTile(cell.X, cell.Y) != null;
    public bool HasTile(int x, int y) => GetTile(x, y) != null;

    /// <summary>Puts a tile in a cell; null clears it.</summary>
    public void SetTile(Vector3Int cell, Tile? tile) => SetTile(cell.X, cell.Y, tile);

    public void SetTile(int x, int y, Tile? tile)
    {
        var chunk = Chunk(x, y, create: tile != null);
        if (chunk == null) return;
        int i = ((y & ChunkMask) << ChunkBits) | (x & ChunkMask);
        var old = chunk[i];
        if (ReferenceEquals(old, tile)) return;
        if (old == null) TileCount++;
        if (tile == null) TileCount--;
        chunk[i] = tile;
        CellChanged?.Invoke(new Vector3Int(x, y, 0));
    }

    /// <summary>Clears every cell; each cleared cell is reported through <see cref="CellChanged"/>, as a single clear is.</summary>
    public void ClearAllTiles()
    {
        var cleared = CellChanged == null ? null : AllTiles().Select(static e => e.cell).ToList();
        _chunks.Clear();
        _lastChunk = null;
        _lastKey = long.MinValue;
        TileCount = 0;
        if (cleared != null) foreach (var cell in cleared) CellChanged?.Invoke(cell);
    }

    public Vector3Int WorldToCell(Vector3 world) => GameMath.WorldToCell(world - Transform.Position);
    public Vector3 CellToWorld(Vector3Int cell) => Transform.Position + GameMath.CellCenter(cell);

    /// <summary>Every cell with a tile, in no particular order (for tests and tools, not per frame).</summary>
    public IEnumerable<(Vector3Int cell, Tile tile)> AllTiles()
    {
        foreach (var (key, chunk) in _chunks)
        {
            int cx = (int)(key >> 32), cy = (int)(uint)key;
            for (int i = 0; i < chunk.Length; i++)
                if (chunk[i] is Tile t)
                    yield return (new Vector3Int((cx << ChunkBits) + (i & ChunkMask), (cy << ChunkBits) + (i >> ChunkBits), 0), t);
        }
    }
}
