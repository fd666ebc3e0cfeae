using System.Collections;

namespace Delve;

// What the manager puts into the terrain it generates: ore veins from lattice cells, the rare abandoned
// mine with its boxes and shooting slimes, and the spawn points of the soil slimes that keep coming.
public sealed partial class MapManager
{
    // Column patterns of an abandoned mine, read from its top cell downward: 0 wall, 1 open.
    private static readonly int[] EndWall = [0, 0, 0, 0];
    private static readonly int[] Corridor = [0, 1, 1, 0];
    private static readonly int[] Rise0 = [0, 0, 1, 1, 0];
    private static readonly int[] Rise1 = [0, 0, 1, 1, 1, 0];
    private static readonly int[] StairStep = [0, 0, 1, 1, 1, 0, 0];
    private static readonly int[] RiseTop = [0, 1, 1, 1, 0, 0];
    private static readonly int[] RiseEnd = [0, 1, 1, 0, 0];
    private static readonly int[] Fall0 = [0, 1, 1, 0, 0];
    private static readonly int[] Fall1 = [0, 1, 1, 1, 0, 0];
    private static readonly int[] FallLast = [0, 0, 1, 1, 1, 0];
    private static readonly int[] FallEnd = [0, 0, 1, 1, 0];

    // The mine being drawn: the top cell of its next column and the index of its walls in mapBlockTiles.
    private Vector3Int pos;
    private int blocktype;

    // The catalog's ores are ordered by stage; these say which stage each entry is of and where each ends.
    private int[] oreStages = [];
    private int[] stageEnds = [];

    private void PrepareOreStages()
    {
        var nums = GameData.stageItemNums;
        stageEnds = new int[nums.Length];
        oreStages = new int[GameData.ores.Length];
        int j = 0;
        for (int s = 0; s < nums.Length; s++)
        {
            for (int i = 0; i < nums[s] && j < oreStages.Length; i++) oreStages[j++] = s;
            stageEnds[s] = j;
        }
    }

    /// <summary>
    /// May start an ore vein at a lattice cell: the first ore of the cell's stage or earlier whose roll
    /// succeeds is spread by a short random walk over the band blocks around it.
    /// </summary>
    public void CreateOre(Vector3Int pos)
    {
        int k = SetBlockTileType(pos.Y) - 1;
        if (k < 0) return;

        int chosen = -1;
        var ores = GameData.ores;
        for (int j = 0; j < stageEnds[k]; j++)
        {
            var ore = ores[j];
            int s = oreStages[j];
            float chance;
            if (ore.quality == 0)
            {
                if (s != k) continue;
                chance = ore.createPercent;
            }
            else
            {
                // A rare ore of a shallower stage keeps turning up deeper, and more often the deeper it is.
                chance = ore.createPercent * (k - s + 1);
            }
            if (!Chance.Roll(chance)) continue;
            chosen = j;
            if (ore.quality >= 1) Log.Debug(ore.name + ", " + chance.ToString(System.Globalization.CultureInfo.InvariantCulture));
            break;
        }
        if (chosen < 0) return;

        int grade = ores[chosen].quality;
        int n = GameRandom.Range(1, GameData.maxCreateOreNum);
        int ox = 0, oy = 0;
        for (int step = 0; step < n; step++)
        {
            int cx = pos.X + ox, cy = pos.Y + oy;
            if (cy < camera.cameraHeight && blockTiles.IndexOf(blockTileMap.GetTile(cx, cy)!) >= 1 && !oreTileMap.HasTile(cx, cy))
            {
                oreTileMap.SetTile(cx, cy, oreTiles[chosen]);
                if (grade >= 1) oreLightTileMap.SetTile(cx, cy, oreLightTiles[grade - 1]);
            }
            switch (GameRandom.Range(0, 3))
            {
                case 0: ox++; break;
                case 1: ox--; break;
                case 2: oy++; break;
                default: oy--; break;
            }
        }
    }

    /// <summary>
    /// May carve an abandoned mine from an edge cell: corridors joined by staircases, running left when
    /// <paramref name="isLeft"/> and right otherwise, straight through whatever lies there. True when carved.
    /// </summary>
    public bool CheckAndCreateMine(Vector3Int _pos, bool isLeft)
    {
        // Above the ceiling row the window still fills side columns, but nothing there can ever be reached:
        // a mine started there would only hide its box and slimes behind the unbreakable border.
        if (_pos.Y < depth[4] || AboveCeiling(_pos.Y) || !Chance.Roll(GameData.createMinePercent)) return false;

        pos = _pos;
        blocktype = SetBlockTileType(_pos.Y) + 1;
        Log.Debug("폐광 생성");
        int d = isLeft ? -1 : 1;
        int k = 1;

        CreateLine(EndWall);
        pos += new Vector3Int(d, 0, 0);
        while (true)
        {
            int n = GameRandom.Range(5, 8);
            bool hasBox = false;
            for (int i = 0; i < n; i++)
            {
                CreateLine(Corridor);
                var floorCell = pos + new Vector3Int(0, -2, 0);
                // A corridor that climbed past the ceiling keeps its shape, but nothing is put where no
                // one can get to it.
                bool reachable = floorCell.Y < camera.cameraHeight;
                if (!hasBox && Chance.Roll(0.1f))
                {
                    hasBox = true;
                    if (reachable) CreateBox(floorCell, blocktype - 2);
                }
                if (Chance.Roll(0.1f) && reachable) CreateShootingSlime(floorCell, blocktype - 2);
                pos += new Vector3Int(d, 0, 0);
            }

            // Each segment makes the next one less likely; after the seventh the chance is exactly nothing.
            if (!Chance.Roll(0.7f - 0.1f * k))
            {
                CreateLine(EndWall);
                SetRandSpawnVec();
                return true;
            }
            int r = GameRandom.Range(1, 2);
            int m = GameRandom.Range(2, 4);
            k++;

            if (r == 1)
            {
                pos += new Vector3Int(0, 1, 0);
                for (int i = 0; i < m; i++)
                {
                    CreateLine(i == 0 ? Rise0 : i == 1 ? Rise1 : StairStep);
                    pos += new Vector3Int(d, 1, 0);
                }
                pos += new Vector3Int(0, -1, 0);
                CreateLine(RiseTop);
                pos += new Vector3Int(d, 0, 0);
                CreateLine(RiseEnd);
                pos += new Vector3Int(d, 0, 0);
            }
            else
            {
                for (int i = 0; i < m; i++)
                {
                    if (i == 0) { CreateLine(Fall0); pos += new Vector3Int(d, 0, 0); }
                    else if (i == 1) { CreateLine(Fall1); pos += new Vector3Int(d, 0, 0); }
                    else { CreateLine(StairStep); pos += new Vector3Int(d, -1, 0); }
                }
                CreateLine(FallLast);
                pos += new Vector3Int(d, -1, 0);
                CreateLine(FallEnd);
                pos += new Vector3Int(d, -1, 0);
            }
        }
    }

    /// <summary>Draws one column of the mine at <see cref="pos"/> downward from a pattern.</summary>
    private void CreateLine(int[] blockTypes)
    {
        for (int i = 0; i < blockTypes.Length; i++)
        {
            int x = pos.X, y = pos.Y - i;
            if (IsCeiling(y))
            {
                blockTileMap.SetTile(x, y, blockTiles[0]);
                continue;
            }
            blockTileMap.SetTile(x, y, null);
            brokenTileMap.SetTile(x, y, null);
            oreLightTileMap.SetTile(x, y, null);
            oreTileMap.SetTile(x, y, null);
            if (blockTypes[i] == 1) brokenTileMap.SetTile(x, y, brokenTiles[0]);
            else blockTileMap.SetTile(x, y, mapBlockTiles[blocktype]);
        }
    }

    /// <summary>Rebuilds the spawn points: the lowest open cell of every column near the miner.</summary>
    public void SetSpawnVecList()
    {
        var p = PlayerCell();
        int w = mapWidth, h = mapHeight;
        spawnVecList.Clear();
        int x0 = (int)(p.X - w * 1.2f), x1 = (int)(p.X + w * 1.2f);
        var open = brokenTiles[0];
        for (int x = x0; x < x1; x++)
        {
            for (int y = p.Y - h; y <= p.Y + h - 1; y++)
            {
                // An open cell beyond the ceiling is out of every slime's and the miner's reach.
                if (AboveCeiling(y)) break;
                if (!ReferenceEquals(brokenTileMap.GetTile(x, y), open)) continue;
                spawnVecList.Add(new Vector3Int(x, y, 0));
                break;
            }
        }
    }

    /// <summary>
    /// Picks where the next soil slime comes from: the leftmost or rightmost spawn point, and only when it
    /// lies outside the band of half the window's width around the miner, so it appears out of view.
    /// </summary>
    public bool SetRandSpawnVec()
    {
        if (spawnVecList.Count == 0) return false;
        float px = player.Transform.Position.X;
        int w = mapWidth;
        int first = spawnVecList[0].X, last = spawnVecList[^1].X;
        if (first > px - w && last < px + w) return false;
        if (first < px - w && last > px + w)
            randSpawnVec = GameRandom.Range(0, 1) == 0 ? spawnVecList[0] : spawnVecList[^1];
        else if (first < px - w)
            randSpawnVec = spawnVecList[0];
        else if (last > px + w)
            randSpawnVec = spawnVecList[^1];
        return true;
    }

    /// <summary>Puts a soil slime on the chosen spawn point, then keeps the next one away for 12 to 20 seconds.</summary>
    public IEnumerator CreateMonster()
    {
        int b = SetBlockTileType(randSpawnVec.Y);
        int t = b == 0 ? 0 : GameRandom.Range(0, b - 1);
        isCreating = true;
        CreateSoilSlime(randSpawnVec, t);
        yield return new WaitForSeconds(GameRandom.Range(16f - t, 20f - t));
        isCreating = false;
    }
}
