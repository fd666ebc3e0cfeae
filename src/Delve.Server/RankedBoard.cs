namespace Delve.Server;

/// <summary>One entry of a board in the board's order.</summary>
internal readonly record struct RankedEntry(long Score, long At, string Player)
{
    /// <summary>The board's order: larger scores first, then the earlier achiever, then the larger player id.</summary>
    public static int Compare(in RankedEntry a, in RankedEntry b)
    {
        if (a.Score != b.Score) return a.Score > b.Score ? -1 : 1;
        if (a.At != b.At) return a.At < b.At ? -1 : 1;
        return string.CompareOrdinal(b.Player, a.Player);
    }
}

/// <summary>
/// One period of one board, in memory, in rank order: an order-statistics structure over the SQLite rows,
/// so that a rank, a player's place and the entry at a place cost O(log n) instead of a COUNT over the board.
/// The entries sit in sorted blocks of at most <see cref="MaxBlock"/> (a B-tree's leaves, without the inner
/// nodes: the blocks' first entries are searched by bisection) and a Fenwick tree over the blocks' sizes gives
/// the number of entries before any block. A change moves at most one block's entries (a small constant) and
/// updates log(blocks) sums; a block that splits or empties rebuilds the sums, once per many changes.
/// Not thread-safe: the store guards each board with its own lock.
/// </summary>
internal sealed class RankedBoard
{
    public const int MaxBlock = 512;

    private sealed class Block(int capacity)
    {
        public RankedEntry[] Items = new RankedEntry[capacity];
        public int Count;
        public ref RankedEntry First => ref Items[0];
        public ref RankedEntry Last => ref Items[Count - 1];
    }

    private readonly List<Block> _blocks = [];
    private int[] _sums = [0];   // Fenwick tree over the blocks' counts, 1-based
    private readonly Dictionary<string, (long score, long at)> _byPlayer = new(StringComparer.Ordinal);

    public int Count => _byPlayer.Count;

    /// <summary>The count as of the last change, for readers that take no lock.</summary>
    public int PublishedCount => Volatile.Read(ref _published);
    private int _published;

    /// <summary>Changes made since the board was built; readers compare it to tell a page is still current.</summary>
    public long Version { get; private set; }

    /// <summary>Builds the board from unsorted entries, one per player.</summary>
    public static RankedBoard Build(List<RankedEntry> entries)
    {
        var board = new RankedBoard();
        entries.Sort(static (a, b) => RankedEntry.Compare(a, b));
        for (int i = 0; i < entries.Count; i += MaxBlock / 2)
        {
            int n = Math.Min(MaxBlock / 2, entries.Count - i);
            var block = new Block(MaxBlock);
            entries.CopyTo(i, block.Items, 0, n);
            block.Count = n;
            board._blocks.Add(block);
        }
        foreach (var e in entries) board._byPlayer[e.Player] = (e.Score, e.At);
        board.RebuildSums();
        board._published = board._byPlayer.Count;
        return board;
    }

    public bool TryGet(string player, out RankedEntry entry)
    {
        if (_byPlayer.TryGetValue(player, out var v)) { entry = new RankedEntry(v.score, v.at, player); return true; }
        entry = default;
        return false;
    }

    /// <summary>Puts the player at this score and time, moving their entry if they had one.</summary>
    public void Set(string player, long score, long at)
    {
        Remove(player);
        var e = new RankedEntry(score, at, player);
        _byPlayer[player] = (score, at);
        Version++;
        if (_blocks.Count == 0)
        {
            var first = new Block(MaxBlock);
            first.Items[0] = e;
            first.Count = 1;
            _blocks.Add(first);
            RebuildSums();
            Volatile.Write(ref _published, _byPlayer.Count);
            return;
        }
        // The last block whose first entry comes before e (or the first block).
        int b = BlockFor(e);
        var block = _blocks[b];
        int i = Search(block, e);
        if (i < 0) i = ~i;
        Array.Copy(block.Items, i, block.Items, i + 1, block.Count - i);
        block.Items[i] = e;
        block.Count++;
        if (block.Count == MaxBlock)
        {
            // Split in halves; the new block takes the back half.
            var back = new Block(MaxBlock);
            int half = MaxBlock / 2;
            Array.Copy(block.Items, half, back.Items, 0, MaxBlock - half);
            Array.Clear(block.Items, half, MaxBlock - half);
            back.Count = MaxBlock - half;
            block.Count = half;
            _blocks.Insert(b + 1, back);
            RebuildSums();
        }
        else AddToSum(b, 1);
        Volatile.Write(ref _published, _byPlayer.Count);
    }

    /// <summary>Takes the player's entry off the board; false when they had none.</summary>
    public bool Remove(string player)
    {
        if (!_byPlayer.Remove(player, out var v)) return false;
        Version++;
        var e = new RankedEntry(v.score, v.at, player);
        int b = BlockFor(e);
        var block = _blocks[b];
        int i = Search(block, e);
        if (i < 0) throw new InvalidOperationException("a board lost track of an entry");
        block.Count--;
        Array.Copy(block.Items, i + 1, block.Items, i, block.Count - i);
        block.Items[block.Count] = default;
        if (block.Count == 0)
        {
            _blocks.RemoveAt(b);
            RebuildSums();
        }
        else AddToSum(b, -1);
        Volatile.Write(ref _published, _byPlayer.Count);
        return true;
    }

    /// <summary>How many entries have a larger score: the rank of that score is one more.</summary>
    public long CountAbove(long score)
    {
        // Blocks wholly above the score come first; then the place inside the first block that reaches it.
        int lo = 0, hi = _blocks.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_blocks[mid].Last.Score > score) lo = mid + 1; else hi = mid;
        }
        if (lo == _blocks.Count) return Count;
        var block = _blocks[lo];
        int a = 0, z = block.Count;
        while (a < z)
        {
            int mid = (a + z) >>> 1;
            if (block.Items[mid].Score > score) a = mid + 1; else z = mid;
        }
        return Before(lo) + a;
    }

    /// <summary>The rank of an entry of this score: ties share the best place of the tie.</summary>
    public long RankOf(long score) => CountAbove(score) + 1;

    /// <summary>The player's place (0 is the top), or -1 when they have no entry.</summary>
    public long PlaceOf(string player)
    {
        if (!TryGet(player, out var e)) return -1;
        int b = BlockFor(e);
        int i = Search(_blocks[b], e);
        return i < 0 ? -1 : Before(b) + i;
    }

    /// <summary>Up to <paramref name="count"/> entries from place <paramref name="first"/>, each with its rank.</summary>
    public List<(long rank, RankedEntry entry)> Range(long first, int count)
    {
        var rows = new List<(long, RankedEntry)>(Math.Max(0, Math.Min(count, Count - (int)Math.Min(first, Count))));
        if (first < 0 || first >= Count || count <= 0) return rows;
        // Find the block that holds the place: descend the Fenwick tree.
        int b = 0;
        long left = first;
        for (int step = HighestBit(_blocks.Count); step > 0; step >>= 1)
            if (b + step <= _blocks.Count && _sums[b + step] <= left) { b += step; left -= _sums[b]; }
        int i = (int)left;
        long rank = 0;
        long place = first;
        RankedEntry previous = default;
        while (rows.Count < count && b < _blocks.Count)
        {
            var block = _blocks[b];
            for (; i < block.Count && rows.Count < count; i++, place++)
            {
                var e = block.Items[i];
                rank = rows.Count == 0 ? RankOf(e.Score) : e.Score == previous.Score ? rank : place + 1;
                rows.Add((rank, e));
                previous = e;
            }
            b++;
            i = 0;
        }
        return rows;
    }

    // ---- inside ----

    private int BlockFor(in RankedEntry e)
    {
        int lo = 0, hi = _blocks.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >>> 1;
            if (RankedEntry.Compare(_blocks[mid].First, e) <= 0) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static int Search(Block block, in RankedEntry e)
    {
        int lo = 0, hi = block.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int c = RankedEntry.Compare(block.Items[mid], e);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    private long Before(int block)
    {
        long sum = 0;
        for (int i = block; i > 0; i -= i & -i) sum += _sums[i];
        return sum;
    }

    private void AddToSum(int block, int delta)
    {
        for (int i = block + 1; i < _sums.Length; i += i & -i) _sums[i] += delta;
    }

    private void RebuildSums()
    {
        var sums = new int[_blocks.Count + 1];
        for (int i = 1; i <= _blocks.Count; i++)
        {
            sums[i] += _blocks[i - 1].Count;
            int parent = i + (i & -i);
            if (parent <= _blocks.Count) sums[parent] += sums[i];
        }
        _sums = sums;
    }

    private static int HighestBit(int n)
    {
        int bit = 1;
        while (bit * 2 <= n) bit *= 2;
        return n == 0 ? 0 : bit;
    }
}
