using System.Numerics;

namespace Delve.Desktop;

/// <summary>
/// One bit per pixel of the screen (or per cell of 2^<see cref="CellShift"/> pixels a side), in rows of
/// 64-bit words: which pixels a frame has already painted over. Marking or testing a rectangle touches a
/// word per 64 pixels of each of its rows, so a whole frame's worth of quads costs tens of microseconds.
/// Rectangles are clipped to the screen; an empty one is always covered, touches nothing and marks nothing.
/// A mask of coarser cells marks and tests every cell a rectangle reaches into: it can only answer whether
/// a rectangle may touch what was marked, never that it is covered.
/// </summary>
public sealed class CoverageMask(int cellShift = 0)
{
    private ulong[] _bits = [];
    private int _wordsPerRow, _rows;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int CellShift { get; } = cellShift;

    /// <summary>Clears the mask for a screen of this size (the words are reused while they suffice).</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        int cellsWide = (Width + (1 << CellShift) - 1) >> CellShift, cellsHigh = (Height + (1 << CellShift) - 1) >> CellShift;
        _wordsPerRow = (cellsWide + 63) >> 6;
        _rows = cellsHigh;
        int words = _wordsPerRow * cellsHigh;
        if (_bits.Length < words) _bits = new ulong[words];
        else Array.Clear(_bits, 0, words);
    }

    /// <summary>The words a rectangle spans: the first word's index, how many more a row, the masks of the end words, its rows.</summary>
    private bool Span(int x, int y, int w, int h, out int index, out int more, out ulong firstMask, out ulong lastMask, out int rows)
    {
        (index, more, firstMask, lastMask, rows) = (0, 0, 0, 0, 0);
        long cx0 = Math.Max(0, x), cy0 = Math.Max(0, y);
        long cx1 = Math.Min(Width, (long)x + w), cy1 = Math.Min(Height, (long)y + h);
        if (cx1 <= cx0 || cy1 <= cy0) return false;
        int s = CellShift;
        int x0 = (int)cx0 >> s, x1 = (int)(cx1 - 1) >> s, y0 = (int)cy0 >> s, y1 = (int)(cy1 - 1) >> s;
        int first = x0 >> 6, last = x1 >> 6;
        firstMask = ~0UL << (x0 & 63);
        lastMask = ~0UL >> (63 - (x1 & 63));
        if (first == last) firstMask = lastMask = firstMask & lastMask;
        (index, more, rows) = (y0 * _wordsPerRow + first, last - first, y1 - y0 + 1);
        return true;
    }

    /// <summary>Marks the pixels [x, x + w) x [y, y + h).</summary>
    public void Cover(int x, int y, int w, int h)
    {
        if (!Span(x, y, w, h, out int i, out int more, out ulong fm, out ulong lm, out int rows)) return;
        var bits = _bits;
        for (int r = 0; r < rows; r++, i += _wordsPerRow)
        {
            bits[i] |= fm;
            if (more == 0) continue;
            for (int k = 1; k < more; k++) bits[i + k] = ~0UL;
            bits[i + more] |= lm;
        }
    }

    /// <summary>True when every pixel of [x, x + w) x [y, y + h) inside the screen is marked (a mask of single pixels only).</summary>
    public bool IsCovered(int x, int y, int w, int h)
    {
        if (CellShift != 0) throw new InvalidOperationException("a mask of coarse cells cannot tell that a rectangle is covered");
        if (!Span(x, y, w, h, out int i, out int more, out ulong fm, out ulong lm, out int rows)) return true;
        var bits = _bits;
        for (int r = 0; r < rows; r++, i += _wordsPerRow)
        {
            if ((bits[i] & fm) != fm) return false;
            if (more == 0) continue;
            for (int k = 1; k < more; k++)
                if (bits[i + k] != ~0UL) return false;
            if ((bits[i + more] & lm) != lm) return false;
        }
        return true;
    }

    /// <summary>True when any pixel (or cell) of [x, x + w) x [y, y + h) inside the screen is marked.</summary>
    public bool Touches(int x, int y, int w, int h)
    {
        if (!Span(x, y, w, h, out int i, out int more, out ulong fm, out ulong lm, out int rows)) return false;
        var bits = _bits;
        for (int r = 0; r < rows; r++, i += _wordsPerRow)
        {
            if ((bits[i] & fm) != 0) return true;
            if (more == 0) continue;
            for (int k = 1; k < more; k++)
                if (bits[i + k] != 0) return true;
            if ((bits[i + more] & lm) != 0) return true;
        }
        return false;
    }

    /// <summary>Marked pixels (or cells) in all, for the tests.</summary>
    public long CountCovered()
    {
        long n = 0;
        for (int i = 0; i < _wordsPerRow * _rows; i++) n += BitOperations.PopCount(_bits[i]);
        return n;
    }
}
