using Microsoft.Xna.Framework.Graphics;
using Sprite = Delve.Platform.Sprite;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Delve.Desktop;

/// <summary>
/// Where a sprite lives: its atlas page and its pixels there, and what its texels are: the whole picture,
/// and for a nine-sliced frame each of its nine parts (two bits a part, part row * 3 + column, rows from
/// the top), so the plain middle of a frame with rounded corners still hides what is under it.
/// </summary>
public readonly record struct AtlasEntry(Texture2D Texture, XRect Source, Texels Whole = Texels.Mixed, uint Slices = 0, SpriteParts? Parts = null)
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
    /// rows are copied too. False, with the reason in <paramref name="lost"/>, where it cannot be made.
    /// </summary>
    public bool MakeOpaqueCopy(IEnumerable<Sprite> sprites, out string? lost)
    {
        lost = null;
        if (OpaqueCopy != null) return true;
        var first = _pages[0];
        int rows = Math.Min(SpriteRows, (first.ShelfY + first.ShelfHeight + 64 + 7) / 8 * 8);
        _tintTop = rows;
        var copy = new Texture2D(_device, PageWidth, rows + TintRows, false, SurfaceFormat.Color);
        if (!BgraStorage.Keep(copy, out lost))
        {
            copy.Dispose();
            return false;
        }
        OpaqueCopy = copy;
        var white = new uint[4 * 4];
        Array.Fill(white, 0xFFFFFFFFu);
        copy.SetData(0, new XRect(0, 0, 4, 4), white, 0, white.Length);
        foreach (var sprite in sprites.Distinct())
            if (_entries.TryGetValue(sprite.Id, out var e) && e.Texture == first.Texture)
                CopyRows(new XRect(e.Source.X - Rim, e.Source.Y - Rim, sprite.Width + 2 * Rim, sprite.Height + 2 * Rim), WithRim(sprite));
        return true;
    }

    /// <summary>Writes a sprite's pixels (with its rim) into the copy, as far as its sprite rows reach.</summary>
    private void CopyRows(XRect at, uint[] data)
    {
        if (OpaqueCopy == null || at.Y >= _tintTop) return;
        int rows = Math.Min(at.Height, _tintTop - at.Y);
        OpaqueCopy.SetData(0, new XRect(at.X, at.Y, at.Width, rows), data, 0, at.Width * rows);
    }

    /// <summary>The rows of the copy above this hold the page's sprite rows; the ones below, tinted copies.</summary>
    public int CopiedRows => _tintTop;

    // ---- tinted copies ----

    /// <summary>
    /// Rows under the copied ones where opaque pictures are kept multiplied by a colour: the rock's tiles in
    /// the light of their depth. A quad drawn from such a copy in white shows the same pixels as the picture
    /// drawn in that colour, and the plain shader can copy them to the screen (see <see cref="PlainSpriteEffect"/>).
    /// </summary>
    private const int TintRows = 64;

    private int _tintTop, _tintX, _tintShelfY, _tintShelfHeight;
    private bool _tintsFull;
    private int _tintRounds;
    private readonly Dictionary<(XRect Source, uint Color), XRect> _tinted = new();
    // The first page's sprites by where they lie, to find the texels of a source rectangle.
    private readonly List<(XRect Source, Sprite Sprite)> _firstPageSprites = new();

    /// <summary>
    /// Called before a frame's tinted copies are asked for: copies made for earlier frames stay until the
    /// rows are full; then they are all let go of, and the frame makes the ones it needs again.
    /// </summary>
    public void BeginTints()
    {
        if (!_tintsFull) return;
        _tintRounds++;
        _tinted.Clear();
        (_tintX, _tintShelfY, _tintShelfHeight, _tintsFull) = (0, 0, 0, false);
    }

    /// <summary>
    /// Where in <see cref="OpaqueCopy"/> the opaque texels of <paramref name="source"/> (on the first page)
    /// lie multiplied by the opaque <paramref name="color"/>, making that copy now if there is none; false (and
    /// no width) when the texels are not all opaque, not known, or there is no room left.
    /// </summary>
    public bool TryTinted(XRect source, Microsoft.Xna.Framework.Color color, out XRect tinted)
    {
        tinted = default;
        if (OpaqueCopy == null || color.A != 255 || source.Width <= 0 || source.Height <= 0) return false;
        if (_tinted.TryGetValue((source, color.PackedValue), out tinted)) return tinted.Width > 0;
        if (!TexelsOf(source, out var texels))
        {
            // Not made from a known opaque picture: asked again, the answer is the same.
            _tinted[(source, color.PackedValue)] = default;
            return false;
        }
        int w = source.Width + 2 * Rim, h = source.Height + 2 * Rim;
        if (_tintX + w > PageWidth) (_tintShelfY, _tintX, _tintShelfHeight) = (_tintShelfY + _tintShelfHeight, 0, 0);
        if (w > PageWidth || _tintShelfY + h > TintRows)
        {
            _tintsFull = true;
            return false;
        }
        var data = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Rim, 0, source.Height - 1);
            for (int x = 0; x < w; x++)
                data[y * w + x] = Multiply(texels[sy * source.Width + Math.Clamp(x - Rim, 0, source.Width - 1)], color.PackedValue);
        }
        var at = new XRect(_tintX, _tintTop + _tintShelfY, w, h);
        OpaqueCopy.SetData(0, at, data, 0, data.Length);
        _tintX += w;
        _tintShelfHeight = Math.Max(_tintShelfHeight, h);
        tinted = new XRect(at.X + Rim, at.Y + Rim, source.Width, source.Height);
        _tinted[(source, color.PackedValue)] = tinted;
        return true;
    }

    /// <summary>
    /// An opaque texel times an opaque colour, each channel rounded to the nearest level as the rasteriser
    /// rounds the shader's product (t * c / 255 is never halfway between two levels, so there is no tie).
    /// </summary>
    internal static uint Multiply(uint texel, uint color)
    {
        uint result = 0xFF000000;
        for (int shift = 0; shift < 24; shift += 8)
        {
            uint t = (texel >> shift) & 0xFF, c = (color >> shift) & 0xFF;
            result |= (t * c * 2 + 255) / 510 << shift;
        }
        return result;
    }

    /// <summary>The texels of a source rectangle on the first page, when they lie in one opaque picture.</summary>
    private bool TexelsOf(XRect source, out uint[] texels)
    {
        texels = [];
        if (White.Source.Contains(source))
        {
            texels = new uint[source.Width * source.Height];
            Array.Fill(texels, 0xFFFFFFFFu);
            return true;
        }
        foreach (var (at, sprite) in _firstPageSprites)
        {
            if (!at.Contains(source)) continue;
            texels = new uint[source.Width * source.Height];
            for (int y = 0; y < source.Height; y++)
                for (int x = 0; x < source.Width; x++)
                {
                    uint p = sprite.Pixels[(source.Y - at.Y + y) * sprite.Width + source.X - at.X + x];
                    if (p >> 24 != 255) return false;
                    texels[y * source.Width + x] = p;
                }
            return true;
        }
        return false;
    }

    /// <summary>An opaque white patch for flat rectangles (tinted by the draw colour).</summary>
    public AtlasEntry White { get; }

    public int PageCount => _pages.Count;

    /// <summary>What the atlas holds, for the log.</summary>
    public string Describe() =>
        $"atlas: {SpriteCount} sprites on {PageCount} page(s), the last filled to row {(_pages.Count == 0 ? 0 : _pages[^1].ShelfY + _pages[^1].ShelfHeight)} of {_pages[^1].Rows}, " +
        $"{_ownTextures.Count} sprite(s) too big for a page" + (_ownTextures.Count == 0 ? "" : " (" + string.Join(", ", _ownTextures.Select(t => $"{t.Width}x{t.Height}")) + ")") +
        (OpaqueCopy == null ? "" : $"; {_tinted.Count(t => t.Value.Width > 0)} tinted copies, made anew {_tintRounds} time(s) when their rows were full");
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
        // A nine-sliced frame is drawn in its slices, never whole: parts of the whole would not fit them.
        var parts = whole.HasFlag(Texels.Opaque) || sprite.Border != default ? null : SpriteParts.Of(sprite.Pixels, sprite.Width, sprite.Height);
        if (w > PageWidth || h > SpriteRows)
        {
            // Too big for a page (a whole-screen backdrop): it gets a texture of its own.
            var own = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
            own.SetData(data);
            _ownTextures.Add(own);
            return new AtlasEntry(own, new XRect(Rim, Rim, sprite.Width, sprite.Height), whole, slices, parts);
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
        if (page == _pages[0])
        {
            CopyRows(new XRect(x, y, w, h), data);
            _firstPageSprites.Add((new XRect(x + Rim, y + Rim, sprite.Width, sprite.Height), sprite));
        }
        page.CursorX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return new AtlasEntry(page.Texture, new XRect(x + Rim, y + Rim, sprite.Width, sprite.Height), whole, slices, parts);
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
        _tinted.Clear();
        _firstPageSprites.Clear();
    }
}
