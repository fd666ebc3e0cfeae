using Microsoft.Xna.Framework.Graphics;
using Sprite = Delve.Platform.Sprite;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Desktop;

/// <summary>What the texels of a source rectangle are known to be.</summary>
[Flags]
public enum Texels : byte
{
    Mixed = 0,
    /// <summary>Every texel has alpha 255.</summary>
    Opaque = 1,
    /// <summary>Every texel is the same colour: any part of the destination shows exactly that colour.</summary>
    Uniform = 2,
}

/// <summary>
/// Where a sprite lives: its atlas page and its pixels there, and what its texels are: the whole picture,
/// and for a nine-sliced frame each of its nine parts (two bits a part, part row * 3 + column, rows from
/// the top), so the plain middle of a frame with rounded corners still hides what is under it.
/// </summary>
public readonly record struct AtlasEntry(Texture2D Texture, XRect Source, Texels Whole = Texels.Mixed, uint Slices = 0)
{
    /// <summary>What the texels of the slice in <paramref name="row"/> (from the top) and <paramref name="col"/> are.</summary>
    public Texels Slice(int row, int col) => Whole | (Texels)((Slices >> (2 * (row * 3 + col))) & 3);
}

/// <summary>
/// Packs sprites into large textures (shelf packing, rows of sprites sorted by height), so a frame that
/// draws hundreds of sprites switches textures rarely. The first page is shared with the text: its top
/// <see cref="SpriteRows"/> rows take the sprites (every picture of the game fits there several times over)
/// and the font cuts its glyphs into the rows below, so a screen of pictures and text is drawn from one
/// texture. Every sprite gets a one-pixel rim copied from its own edge: tiles drawn side by side at
/// fractional camera positions then never pick up a neighbour's pixels. A page is never cleared: only the
/// pixels written into it are ever sampled.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>
    /// A page's size. The graphics driver may keep every byte of a texture in memory, written or not, so a
    /// page is no larger than the game needs: all its pictures take about 300 rows of 2048 pixels.
    /// </summary>
    public const int PageWidth = 2048, PageHeight = 1024;

    /// <summary>Rows of the first page for sprites; the font has the rest.</summary>
    public const int SpriteRows = 512;
    private const int Rim = 1;

    private readonly GraphicsDevice _device;
    private readonly List<Page> _pages = new();
    private readonly Dictionary<int, AtlasEntry> _entries = new();
    private readonly List<Texture2D> _ownTextures = new();

    private sealed class Page(Texture2D texture, int rows)
    {
        public Texture2D Texture { get; } = texture;
        public int Rows { get; } = rows;
        public int ShelfY, ShelfHeight, CursorX;
    }

    public SpriteAtlas(GraphicsDevice device)
    {
        _device = device;
        // A white block at the start of the first page draws flat rectangles without a texture switch.
        var page = NewPage(SpriteRows);
        var white = new uint[4 * 4];
        Array.Fill(white, 0xFFFFFFFFu);
        page.Texture.SetData(0, new XRect(0, 0, 4, 4), white, 0, white.Length);
        page.CursorX = 4;
        page.ShelfHeight = 4;
        White = new AtlasEntry(page.Texture, new XRect(1, 1, 2, 2), Texels.Opaque | Texels.Uniform);
    }

    /// <summary>The page the font shares, and the part of it the sprites keep to themselves.</summary>
    public Texture2D SharedPage => _pages[0].Texture;
    public XRect SpriteArea => new(0, 0, PageWidth, SpriteRows);

    /// <summary>
    /// A copy of the first page's top rows kept in the order Mesa's software rasteriser reads fastest (see
    /// <see cref="BgraStorage"/>), for the opaque quads only; null where it cannot be made. Its fast path
    /// shows opaque quads whose texels are whole pixels exactly as the usual path does, but blends and
    /// breaks ties at texel edges a little differently, so everything else keeps to the page itself.
    /// </summary>
    public Texture2D? OpaqueCopy { get; private set; }

    /// <summary>
    /// Makes <see cref="OpaqueCopy"/> of the sprite rows filled so far (with room for some more), once the
    /// game's pictures are in: <paramref name="sprites"/> are the ones packed, written again into the copy
    /// (reading the page back would have the driver hand over all of it). Sprites packed later within those
    /// rows are copied too.
    /// </summary>
    public void MakeOpaqueCopy(IEnumerable<Sprite> sprites)
    {
        if (OpaqueCopy != null) return;
        var first = _pages[0];
        int rows = Math.Min(SpriteRows, (first.ShelfY + first.ShelfHeight + 64 + 7) / 8 * 8);
        var copy = new Texture2D(_device, PageWidth, rows, false, SurfaceFormat.Color);
        if (!BgraStorage.Keep(copy))
        {
            copy.Dispose();
            return;
        }
        OpaqueCopy = copy;
        var white = new uint[4 * 4];
        Array.Fill(white, 0xFFFFFFFFu);
        copy.SetData(0, new XRect(0, 0, 4, 4), white, 0, white.Length);
        foreach (var sprite in sprites.Distinct())
            if (_entries.TryGetValue(sprite.Id, out var e) && e.Texture == first.Texture)
                CopyRows(new XRect(e.Source.X - Rim, e.Source.Y - Rim, sprite.Width + 2 * Rim, sprite.Height + 2 * Rim), WithRim(sprite));
    }

    /// <summary>Writes a sprite's pixels (with its rim) into the copy, as far as the copy's rows reach.</summary>
    private void CopyRows(XRect at, uint[] data)
    {
        if (OpaqueCopy == null || at.Y >= OpaqueCopy.Height) return;
        int rows = Math.Min(at.Height, OpaqueCopy.Height - at.Y);
        OpaqueCopy.SetData(0, new XRect(at.X, at.Y, at.Width, rows), data, 0, at.Width * rows);
    }

    /// <summary>An opaque white patch for flat rectangles (tinted by the draw colour).</summary>
    public AtlasEntry White { get; }

    public int PageCount => _pages.Count;

    /// <summary>What the atlas holds, for the log.</summary>
    public string Describe() =>
        $"atlas: {SpriteCount} sprites on {PageCount} page(s), the last filled to row {(_pages.Count == 0 ? 0 : _pages[^1].ShelfY + _pages[^1].ShelfHeight)} of {_pages[^1].Rows}, " +
        $"{_ownTextures.Count} sprite(s) too big for a page" + (_ownTextures.Count == 0 ? "" : " (" + string.Join(", ", _ownTextures.Select(t => $"{t.Width}x{t.Height}")) + ")");
    public int SpriteCount => _entries.Count;

    /// <summary>Adds sprites, tallest first, which packs shelves tighter than arrival order.</summary>
    public void AddAll(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites.Where(s => !_entries.ContainsKey(s.Id)).Distinct().OrderByDescending(s => s.Height).ThenBy(s => s.Id))
            Get(s);
    }

    /// <summary>The sprite's place, packing it now if it was never seen.</summary>
    public AtlasEntry Get(Sprite sprite)
    {
        if (_entries.TryGetValue(sprite.Id, out var e)) return e;
        e = Pack(sprite);
        _entries[sprite.Id] = e;
        return e;
    }

    private Page NewPage(int rows)
    {
        var page = new Page(new Texture2D(_device, PageWidth, PageHeight, false, SurfaceFormat.Color), rows);
        _pages.Add(page);
        return page;
    }

    private AtlasEntry Pack(Sprite sprite)
    {
        int w = sprite.Width + 2 * Rim, h = sprite.Height + 2 * Rim;
        var data = WithRim(sprite);
        var (whole, slices) = Analyse(sprite);
        if (w > PageWidth || h > SpriteRows)
        {
            // Too big for a page (a whole-screen backdrop): it gets a texture of its own.
            var own = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
            own.SetData(data);
            _ownTextures.Add(own);
            return new AtlasEntry(own, new XRect(Rim, Rim, sprite.Width, sprite.Height), whole, slices);
        }
        var page = _pages[^1];
        if (page.CursorX + w > PageWidth)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfHeight = 0;
            page.CursorX = 0;
        }
        if (page.ShelfY + h > page.Rows) page = NewPage(PageHeight);
        int x = page.CursorX, y = page.ShelfY;
        page.Texture.SetData(0, new XRect(x, y, w, h), data, 0, data.Length);
        // The copy holds every texel of its rows, of a sprite that reaches below them too.
        if (page == _pages[0]) CopyRows(new XRect(x, y, w, h), data);
        page.CursorX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return new AtlasEntry(page.Texture, new XRect(x + Rim, y + Rim, sprite.Width, sprite.Height), whole, slices);
    }

    /// <summary>
    /// What the sprite's pixels are as a whole, and each of its nine slices by its border (none without
    /// one). The rim copies edge pixels, so it is like the edge it repeats.
    /// </summary>
    internal static (Texels Whole, uint Slices) Analyse(Sprite s)
    {
        var px = s.Pixels;
        Texels In(int x0, int y0, int x1, int y1)
        {
            var t = Texels.Opaque | Texels.Uniform;
            uint first = px[y0 * s.Width + x0];
            for (int y = y0; y < y1 && t != Texels.Mixed; y++)
                for (int x = x0; x < x1; x++)
                {
                    uint p = px[y * s.Width + x];
                    if (p >> 24 != 255) t &= ~Texels.Opaque;
                    if (p != first) t &= ~Texels.Uniform;
                }
            return t;
        }
        var whole = In(0, 0, s.Width, s.Height);
        if (s.Border == default || whole == (Texels.Opaque | Texels.Uniform)) return (whole, 0);
        var (l, b, r, t) = s.Border;
        ReadOnlySpan<int> xs = [0, l, s.Width - r, s.Width];
        ReadOnlySpan<int> ys = [0, t, s.Height - b, s.Height];
        uint slices = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                if (xs[col] < xs[col + 1] && ys[row] < ys[row + 1])
                    slices |= (uint)In(xs[col], ys[row], xs[col + 1], ys[row + 1]) << (2 * (row * 3 + col));
        return (whole, slices);
    }

    /// <summary>The sprite's pixels, alpha premultiplied (what the blend state expects), with the rim.</summary>
    private static uint[] WithRim(Sprite s)
    {
        int w = s.Width + 2 * Rim, h = s.Height + 2 * Rim;
        var data = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Rim, 0, s.Height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - Rim, 0, s.Width - 1);
                data[y * w + x] = Premultiply(s.Pixels[sy * s.Width + sx]);
            }
        }
        return data;
    }

    internal static uint Premultiply(uint rgba)
    {
        uint a = rgba >> 24;
        if (a == 255) return rgba;
        if (a == 0) return 0;
        uint r = (rgba & 0xFF) * a / 255, g = ((rgba >> 8) & 0xFF) * a / 255, b = ((rgba >> 16) & 0xFF) * a / 255;
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Texture.Dispose();
        foreach (var t in _ownTextures) t.Dispose();
        OpaqueCopy?.Dispose();
        OpaqueCopy = null;
        _pages.Clear();
        _ownTextures.Clear();
        _entries.Clear();
    }
}
