using System.Numerics;

namespace Delve.Desktop;

/// <summary>
/// One bit per pixel of the screen, in rows of 64-bit words: which pixels a frame has already painted over
/// for good. Marking or testing a rectangle touches a word per 64 pixels of each of its rows, so a whole
/// frame's worth of quads costs tens of microseconds. Rectangles are clipped to the screen; an empty one is
/// always covered and marks nothing.
/// </summary>
public sealed class CoverageMask
{
    private ulong[] _bits = [];
    private int _wordsPerRow;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Clears the mask for a screen of this size (the words are reused while they suffice).</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        _wordsPerRow = (Width + 63) >> 6;
        int words = _wordsPerRow * Height;
        if (_bits.Length < words) _bits = new ulong[words];
        else Array.Clear(_bits, 0, words);
    }

    /// <summary>Marks the pixels [x, x + w) x [y, y + h).</summary>
    public void Cover(int x, int y, int w, int h) => Scan(x, y, w, h, Op.Cover);

    /// <summary>True when every pixel of [x, x + w) x [y, y + h) inside the screen is marked.</summary>
    public bool IsCovered(int x, int y, int w, int h) => Scan(x, y, w, h, Op.AllMarked);

    /// <summary>True when any pixel of [x, x + w) x [y, y + h) inside the screen is marked.</summary>
    public bool Touches(int x, int y, int w, int h) => !Scan(x, y, w, h, Op.NoneMarked);

    private enum Op { Cover, AllMarked, NoneMarked }

    /// <summary>Walks the rectangle's words row by row; false as soon as a test fails (marking never fails).</summary>
    private bool Scan(int x, int y, int w, int h, Op op)
    {
        if (!Clip(ref x, ref y, ref w, ref h)) return true;
        int first = x >> 6, last = (x + w - 1) >> 6;
        ulong firstMask = ~0UL << (x & 63), lastMask = ~0UL >> (63 - ((x + w - 1) & 63));
        if (first == last) firstMask = lastMask = firstMask & lastMask;
        for (int row = y; row < y + h; row++)
        {
            var line = _bits.AsSpan(row * _wordsPerRow + first, last - first + 1);
            int end = line.Length - 1;
            switch (op)
            {
                case Op.Cover:
                    line[0] |= firstMask;
                    if (end > 0)
                    {
                        line[1..end].Fill(~0UL);
                        line[end] |= lastMask;
                    }
                    break;
                case Op.AllMarked:
                    if ((line[0] & firstMask) != firstMask || (line[end] & lastMask) != lastMask) return false;
                    if (end > 1 && line[1..end].ContainsAnyExcept(~0UL)) return false;
                    break;
                case Op.NoneMarked:
                    if ((line[0] & firstMask) != 0 || (line[end] & lastMask) != 0) return false;
                    if (end > 1 && line[1..end].ContainsAnyExcept(0UL)) return false;
                    break;
            }
        }
        return true;
    }

    /// <summary>Marked pixels in all (for the frame statistics and the tests).</summary>
    public long CountCovered()
    {
        long n = 0;
        for (int i = 0; i < _wordsPerRow * Height; i++) n += BitOperations.PopCount(_bits[i]);
        return n;
    }

    private bool Clip(ref int x, ref int y, ref int w, ref int h)
    {
        long x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        long x1 = Math.Min(Width, (long)x + w), y1 = Math.Min(Height, (long)y + h);
        if (x1 <= x0 || y1 <= y0) return false;
        (x, y, w, h) = ((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
        return true;
    }
}
