using System.Runtime.CompilerServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Delve.Desktop;

/// <summary>
/// Where the renderers send a frame's quads. Every quad is folded into a fingerprint (texture, rectangles,
/// colour, turn, scale, flips), so the window can tell before rasterising anything whether the frame would
/// be the one already on the screen; a software rasteriser spends most of the machine drawing a still lobby
/// sixty times a second otherwise.
/// <para>
/// Drawing, the quads are kept until the frame is complete, then culled: swept from the top-most down over
/// a mask of the screen, a quad whose every pixel (inside its pass's scissor) lies under opaque quads drawn
/// after it is dropped, since nothing of it could show. An occluder is an axis-aligned quad on whole pixels
/// with a colour of full alpha and a source whose every texel is opaque: blending it leaves exactly its own
/// colour, so it hides what is under it and can as well be drawn without blending, which costs the
/// rasteriser less. Each pass draws first, with blending off, the occluders that no blended quad before them
/// touches and whose texels are each a whole number of pixels (or all alike), then the rest blended, in
/// their order. Radial fills keep
/// their place and never hide anything; text glyphs never do either. A screen the occluders cover whole is
/// not cleared first.
/// </para>
/// </summary>
public sealed class FrameSink(SpriteBatch batch) : IFontStashRenderer, IDisposable
{
    private enum Kind : byte { Rect, RectFlipped, Transformed, Glyph, Radial }

    /// <summary>A quad as it was sent, with the screen pixels it may touch (clipped to its pass).</summary>
    private struct Quad
    {
        public Kind Kind;
        public bool Occluder, Movable, Drawn, Opaque, Uniform, Counted, OnScreen;
        // The parts left to draw when an occluder above hides the middle of a large quad (see Split).
        public int PieceFirst, PieceCount;
        public Texture2D Texture;
        public XRect Destination, Source, Bounds;
        public XColor Color;
        public XVector2 Position, Origin, Scale;
        public float Rotation, Depth;
        public SpriteEffects Effects;
        public int FillOrigin;
        public bool Clockwise;
        // A sprite sent whole and kept as its parts (see SpriteParts): the first part holds the quad as sent,
        // which the reference picture draws in place of all of them.
        public PartRole Part;
        public XRect WholeDestination, WholeSource;
        // Where an opaque tinted quad's texels lie in its colour (see PrepareTints); no width without one.
        public XRect Tinted;
    }

    private enum PartRole : byte { None, First, Other }

    /// <summary>A part of a split quad: where it goes, the texels it shows, and its pixels inside the pass.</summary>
    private struct Piece
    {
        public XRect Destination, Source, Bounds;
    }

    private struct Pass
    {
        public XRect Scissor;
        public int First, End;
    }

    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly RadialFill _radial = new();
    private readonly CoverageMask _covered = new();
    // What the blended quads touch, to the pixel: a coarser mask would keep blended a panel whose edge only
    // meets a blended border's (a 28-pixel frame round the help book ends two pixels into a 4-pixel cell).
    private readonly CoverageMask _blendedSoFar = new();
    private Quad[] _quads = new Quad[1024];
    private Piece[] _pieces = new Piece[64];
    private int _pieceCount;
    // Large occluders met so far in the top-down sweep: what a large quad under them may be cut around.
    private XRect[] _large = new XRect[16];
    private int _largeCount;

    /// <summary>An occluder this large is remembered for cutting quads under it; a quad is cut only when it hides this much of one.</summary>
    private const int LargeArea = 128 * 128;
    private int _count;
    private Pass[] _passes = new Pass[4];
    private int _passCount;
    private int _width, _height;
    private bool _cullable;
    private ulong _hash;

    /// <summary>True while only the fingerprint is taken: nothing reaches the graphics device.</summary>
    public bool Fingerprinting { get; private set; }

    /// <summary>
    /// Quads hidden under opaque ones are dropped, and occluders drawn without blending. Off, every quad is
    /// drawn blended in the order sent: the reference picture the culled one must equal.
    /// </summary>
    public bool Culling { get; set; } = true;

    /// <summary>
    /// The last frame drawn: quads sent, quads drawn, of those drawn without blending, the pixels they cover
    /// (bounds), the regions of the screen drawn, the graphics device's draw calls and sprites for them, and
    /// the rectangles handed to the sprite batch for the plain shader (see <see cref="PlainSpriteEffect"/>).
    /// </summary>
    public readonly record struct FrameFigures(int Sent, int Drawn, int Unblended, long Pixels, int Regions, long DrawCalls, long Sprites, int Plain);

    public FrameFigures LastFrame { get; private set; }

    public GraphicsDevice GraphicsDevice => batch.GraphicsDevice;

    /// <summary>
    /// Called once a frame is laid out and culled, before its first command reaches the graphics device:
    /// the window presents the frame before it there, when that one was left waiting for the rasteriser.
    /// </summary>
    public Action? BeforeDrawing { get; set; }

    /// <summary>Whether the last frame drawn was cleared to black first, wholly or in part (not where its opaque quads covered the screen).</summary>
    public bool Cleared { get; private set; }

    /// <summary>
    /// Starts a frame's hash. Drawing folds every quad too, so each frame drawn leaves its fingerprint behind
    /// and a screen that keeps changing is never walked twice; <paramref name="only"/> takes the fingerprint
    /// alone, with nothing reaching the graphics device.
    /// </summary>
    public void BeginFingerprint(bool only)
    {
        Fingerprinting = only;
        _hash = 14695981039346656037UL;
    }

    /// <summary>The fingerprint of everything sent since <see cref="BeginFingerprint"/>; drawing again after.</summary>
    public ulong EndFingerprint()
    {
        Fingerprinting = false;
        return _hash;
    }

    public void Mix(int v) => _hash = (_hash ^ (uint)v) * 1099511628211UL;
    public void Mix(float v) => Mix(BitConverter.SingleToInt32Bits(v));
    public void Mix(XRect r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    private void Mix(XColor c) => Mix((int)c.PackedValue);
    private void Mix(XVector2 v) { Mix(v.X); Mix(v.Y); }
    private void Mix(Texture2D t) => Mix(RuntimeHelpers.GetHashCode(t));

    /// <summary>
    /// Starts collecting a frame for a back buffer of this size. <paramref name="wholePixelArt"/> says the
    /// art is drawn at a whole number of screen pixels per art pixel: only then is it culled. Between (a
    /// window of another size), some pixel centres fall exactly on a texel's edge, and which way the
    /// software rasteriser rounds them depends on what else it draws nearby: leaving anything out could
    /// change them, so such a frame is drawn whole, as sent.
    /// </summary>
    public void BeginFrame(int width, int height, bool wholePixelArt)
    {
        // The last frame's textures are let go of only now (the developer check draws it again), so a
        // texture disposed of since is not kept alive longer than a frame.
        foreach (ref var q in _quads.AsSpan(0, _count)) q.Texture = null!;
        _count = 0;
        _passCount = 0;
        (_width, _height) = (width, height);
        _cullable = wholePixelArt;
        Mix(width);
        Mix(height);
    }

    /// <summary>Starts a pass: the quads sent from now on are clipped to <paramref name="scissor"/>.</summary>
    public void BeginPass(XRect scissor)
    {
        Mix(scissor);
        if (Fingerprinting) return;
        if (_passCount == _passes.Length) Array.Resize(ref _passes, _passes.Length * 2);
        _passes[_passCount++] = new Pass { Scissor = XRect.Intersect(scissor, new XRect(0, 0, _width, _height)), First = _count, End = _count };
    }

    /// <summary>A quad on whole pixels; <paramref name="texels"/> says what is known of the source's texels.</summary>
    public void Draw(Texture2D texture, XRect destination, XRect source, XColor color, Texels texels)
    {
        Mix(texture); Mix(destination); Mix(source); Mix(color);
        if (!Fingerprinting) AddRect(Kind.Rect, texture, destination, source, color, 0, texels);
    }

    /// <summary>
    /// A sprite on whole pixels, flipped or not. Drawn at a whole number of pixels per texel, a sprite that is
    /// mostly clear is kept as its parts (see <see cref="SpriteParts"/>): the same pixels for fewer blended.
    /// </summary>
    public void Draw(in AtlasEntry entry, XRect destination, XColor color, SpriteEffects effects)
    {
        var source = entry.Source;
        Mix(entry.Texture); Mix(destination); Mix(source); Mix(color);
        var kind = effects == SpriteEffects.None ? Kind.Rect : Kind.RectFlipped;
        if (kind == Kind.RectFlipped) Mix((int)effects);
        if (Fingerprinting) return;
        if (entry.Parts is not { } parts || destination.Width <= 0 || destination.Height <= 0 ||
            destination.Width % source.Width != 0 || destination.Height % source.Height != 0)
        {
            AddRect(kind, entry.Texture, destination, source, color, effects, entry.Whole);
            return;
        }
        for (int i = 0; i < parts.Rects.Length; i++)
        {
            var r = parts.Rects[i];
            AddRect(kind, entry.Texture, SpriteParts.Destination(destination, source, r, effects),
                new XRect(source.X + r.X, source.Y + r.Y, r.Width, r.Height), color, effects, parts.Kinds[i]);
            ref var q = ref _quads[_count - 1];
            q.Part = i == 0 ? PartRole.First : PartRole.Other;
            if (i == 0) (q.WholeDestination, q.WholeSource) = (destination, source);
        }
    }

    public void Draw(Texture2D texture, XVector2 position, XRect source, XColor color, float rotation, XVector2 origin, XVector2 scale, SpriteEffects effects)
    {
        Mix(texture); Mix(position); Mix(source); Mix(color); Mix(rotation); Mix(origin); Mix(scale); Mix((int)effects);
        if (!Fingerprinting) AddTransformed(Kind.Transformed, texture, position, source, color, rotation, origin, scale, effects, 0);
    }

    /// <summary>The font's glyphs.</summary>
    public void Draw(Texture2D texture, XVector2 pos, XRect? src, XColor color, float rotation, XVector2 scale, float depth)
    {
        var source = src ?? new XRect(0, 0, texture.Width, texture.Height);
        Mix(texture); Mix(pos); Mix(src ?? XRect.Empty); Mix(color); Mix(rotation); Mix(scale);
        if (!Fingerprinting) AddTransformed(Kind.Glyph, texture, pos, source, color, rotation, XVector2.Zero, scale, SpriteEffects.None, depth);
    }

    /// <summary>A picture shown as far as a clock hand has swept over it (see <see cref="RadialFill"/>).</summary>
    public void DrawRadial(AtlasEntry entry, XRect rect, XColor color, float amount, int origin, bool clockwise)
    {
        Mix(entry.Texture); Mix(rect); Mix(entry.Source); Mix(color); Mix(amount); Mix(origin); Mix(clockwise ? 1 : 0);
        if (Fingerprinting) return;
        ref var q = ref Next(Kind.Radial, entry.Texture, entry.Source, color);
        q.Destination = rect;
        q.Rotation = amount;
        q.FillOrigin = origin;
        q.Clockwise = clockwise;
        q.Bounds = Clip(rect);
    }

    private void AddRect(Kind kind, Texture2D texture, XRect destination, XRect source, XColor color, SpriteEffects effects, Texels texels)
    {
        ref var q = ref Next(kind, texture, source, color);
        q.Destination = destination;
        q.Effects = effects;
        // A rectangle on whole pixels covers exactly its pixels; one turned inside out is only bounded.
        var d = destination;
        if (d.Width < 0) d = new XRect(d.X + d.Width, d.Y, -d.Width, d.Height);
        if (d.Height < 0) d = new XRect(d.X, d.Y + d.Height, d.Width, -d.Height);
        q.Bounds = Clip(d);
        q.OnScreen = OnScreen(d);
        q.Occluder = (texels & Texels.Opaque) != 0 && color.A == 255 && destination.Width > 0 && destination.Height > 0;
        q.Uniform = (texels & Texels.Uniform) != 0;
        // Only where the texels are all alike or each a whole number of pixels is no pixel centre on a texel's
        // edge, where the rasteriser's rounding depends on the quad's place in its call: only such a quad
        // may move to the unblended call.
        q.Movable = q.Occluder && ((texels & Texels.Uniform) != 0 ||
            (source.Width > 0 && source.Height > 0 && destination.Width % source.Width == 0 && destination.Height % source.Height == 0));
    }

    private void AddTransformed(Kind kind, Texture2D texture, XVector2 position, XRect source, XColor color, float rotation, XVector2 origin, XVector2 scale, SpriteEffects effects, float depth)
    {
        ref var q = ref Next(kind, texture, source, color);
        q.Position = position;
        q.Rotation = rotation;
        q.Origin = origin;
        q.Scale = scale;
        q.Effects = effects;
        q.Depth = depth;
        var bounds = TransformedBounds(position, source, rotation, origin, scale);
        q.Bounds = Clip(bounds);
        q.OnScreen = OnScreen(bounds);
    }

    /// <summary>
    /// Whole pixels that hold every pixel a scaled, perhaps turned quad can touch (the sprite batch puts its
    /// corner at position - origin * scale; flips only mirror the texture), a pixel more each side for rounding.
    /// </summary>
    internal static XRect TransformedBounds(XVector2 position, XRect source, float rotation, XVector2 origin, XVector2 scale)
    {
        float x0f = -origin.X * scale.X, x1f = x0f + source.Width * scale.X;
        float y0f = -origin.Y * scale.Y, y1f = y0f + source.Height * scale.Y;
        float left, right, top, bottom;
        if (rotation == 0)
            (left, right, top, bottom) = (position.X + MathF.Min(x0f, x1f), position.X + MathF.Max(x0f, x1f), position.Y + MathF.Min(y0f, y1f), position.Y + MathF.Max(y0f, y1f));
        else
        {
            // Turned about the position: within the circle through its farthest corner.
            float ex = MathF.Max(MathF.Abs(x0f), MathF.Abs(x1f)), ey = MathF.Max(MathF.Abs(y0f), MathF.Abs(y1f));
            float r = MathF.Sqrt(ex * ex + ey * ey);
            (left, right, top, bottom) = (position.X - r, position.X + r, position.Y - r, position.Y + r);
        }
        if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(top) || !float.IsFinite(bottom))
            return new XRect(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
        int x0 = (int)MathF.Max(MathF.Floor(left) - 1, int.MinValue / 4), y0 = (int)MathF.Max(MathF.Floor(top) - 1, int.MinValue / 4);
        int x1 = (int)MathF.Min(MathF.Ceiling(right) + 1, int.MaxValue / 4), y1 = (int)MathF.Min(MathF.Ceiling(bottom) + 1, int.MaxValue / 4);
        return new XRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The part of <paramref name="r"/> inside the current pass's scissor (no width or height when none).</summary>
    private XRect Clip(XRect r) => _passCount == 0 ? XRect.Empty : XRect.Intersect(r, _passes[_passCount - 1].Scissor);

    private ref Quad Next(Kind kind, Texture2D texture, XRect source, XColor color)
    {
        if (_passCount == 0) throw new InvalidOperationException("a quad was sent outside a pass");
        if (_count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _passes[_passCount - 1].End = _count + 1;
        ref var q = ref _quads[_count++];
        q = default;
        (q.Kind, q.Texture, q.Source, q.Color) = (kind, texture, source, color);
        return ref q;
    }

    /// <summary>
    /// Culls the frame collected since <see cref="BeginFrame"/> and draws what is left; nothing while
    /// fingerprinting. With <see cref="DamageTracking"/> only the parts of the screen that differ from the
    /// frame drawn before are drawn (see <see cref="FindRegions"/>); the rest of the back buffer still holds it.
    /// </summary>
    public void EndFrame()
    {
        if (Fingerprinting) return;
        var quads = _quads.AsSpan(0, _count);
        bool cull = Culling && _cullable;
        if (cull) Cull(quads);
        else
            foreach (ref var q in quads) (q.Drawn, q.Opaque) = (true, false);
        BeforeDrawing?.Invoke();
        if (cull) PrepareTints(quads);
        FindRegions(quads);
        Draw(quads, _regions.AsSpan(0, _regionCount), cull);
    }

    /// <summary>
    /// For the developer check: the last frame's quads drawn again over the whole screen, as if nothing of it
    /// had been on the screen before (what is presented stays as the frame chose).
    /// </summary>
    internal void RedrawWhole()
    {
        var figures = LastFrame;
        bool cleared = Cleared;
        Draw(_quads.AsSpan(0, _count), [new XRect(0, 0, _width, _height)], Culling && _cullable);
        (LastFrame, Cleared) = (figures, cleared);
    }

    private void Draw(Span<Quad> quads, ReadOnlySpan<XRect> regions, bool cull)
    {
        (_asSent, _plainSent) = (!cull, 0);
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        var metrics = device.Metrics;
        long callsBefore = metrics.DrawCount, spritesBefore = metrics.SpriteCount;

        int drawn = 0, unblended = 0;
        long pixels = 0;
        bool cleared = false;
        foreach (ref var q in quads) q.Counted = false;
        var screen = new XRect(0, 0, _width, _height);
        foreach (var region in regions)
        {
            // Drawing a part, a quad that lies wholly outside it is not sent at all.
            bool part = region != screen;
            // The screen starts black (the bars beside a picture of another shape); a region whose opaque
            // quads cover every pixel overwrites all of it, so filling it first would be wasted.
            if (!cull || !_covered.IsCovered(region.X, region.Y, region.Width, region.Height))
            {
                ClearRegion(device, region);
                cleared = true;
            }
            for (int p = 0; p < _passCount; p++)
            {
                var pass = _passes[p];
                var scissor = XRect.Intersect(pass.Scissor, region);
                if (scissor.Width <= 0 || scissor.Height <= 0) continue;
                var span = quads[pass.First..pass.End];
                device.ScissorRectangle = scissor;
                // Occluders that no blended quad before them touches go first, unblended: moved ahead of quads
                // they do not overlap, the picture is the same.
                bool any = false;
                foreach (ref var q in span)
                    if (q.Drawn && q.Opaque && (!part || q.Bounds.Intersects(scissor)))
                    {
                        if (!any) Begin(BlendState.Opaque);
                        any = true;
                        Send(ref q);
                        Count(ref q, scissor, ref drawn, ref pixels);
                        unblended++;
                    }
                if (any) batch.End();
                // Culling runs only where every art pixel is a whole number of screen pixels, so no pixel centre
                // lies on a texel's edge and a quad's pixels do not depend on what else is in the call: the
                // blended call holds just the quads still to draw.
                Begin(BlendState.AlphaBlend);
                foreach (ref var q in span)
                {
                    if (!q.Drawn || (part && !q.Bounds.Intersects(scissor))) continue;
                    if (q.Kind == Kind.Radial)
                    {
                        // The fan of triangles is drawn between two batches, in its place in the order.
                        batch.End();
                        _radial.Draw(device, new AtlasEntry(q.Texture, q.Source), q.Destination, q.Color, q.Rotation, q.FillOrigin, q.Clockwise);
                        Begin(BlendState.AlphaBlend);
                    }
                    else if (!q.Opaque) Send(ref q);
                    else continue;
                    Count(ref q, scissor, ref drawn, ref pixels);
                }
                batch.End();
            }
        }
        metrics = device.Metrics;
        LastFrame = new FrameFigures(_count, drawn, unblended, pixels, regions.Length, metrics.DrawCount - callsBefore, metrics.SpriteCount - spritesBefore, _plainSent);
        Cleared = cleared;
    }

    /// <summary>A quad drawn counts once, however many regions it reaches into; its pixels count where drawn.</summary>
    private void Count(ref Quad q, XRect scissor, ref int drawn, ref long pixels)
    {
        if (!q.Counted) drawn++;
        q.Counted = true;
        if (q.PieceCount == 0)
        {
            var b = XRect.Intersect(q.Bounds, scissor);
            pixels += (long)b.Width * b.Height;
            return;
        }
        for (int i = q.PieceFirst; i < q.PieceFirst + q.PieceCount; i++)
        {
            var b = XRect.Intersect(_pieces[i].Bounds, scissor);
            pixels += (long)b.Width * b.Height;
        }
    }

    /// <summary>Fills a region with black: the graphics device clears what its viewport holds.</summary>
    private void ClearRegion(GraphicsDevice device, XRect region)
    {
        if (region == new XRect(0, 0, _width, _height))
        {
            device.Clear(ClearOptions.Target, XColor.Black, 1, 0);
            return;
        }
        var full = device.Viewport;
        device.Viewport = new Viewport(region);
        device.Clear(ClearOptions.Target, XColor.Black, 1, 0);
        device.Viewport = full;
    }

    /// <summary>
    /// Top-most first: a quad wholly under the occluders above it is dropped; then, pass by pass, bottom
    /// up, an occluder that may move and that no kept blended quad before it touches is marked to be drawn
    /// unblended, ahead of the pass.
    /// </summary>
    private void Cull(Span<Quad> quads)
    {
        _covered.Reset(_width, _height);
        _pieceCount = 0;
        _largeCount = 0;
        for (int i = quads.Length - 1; i >= 0; i--)
        {
            ref var q = ref quads[i];
            var b = q.Bounds;
            q.Drawn = b.Width > 0 && b.Height > 0 && !_covered.IsCovered(b.X, b.Y, b.Width, b.Height);
            if (!q.Drawn) continue;
            if (_largeCount > 0 && (long)b.Width * b.Height >= LargeArea) Split(ref q);
            if (q.Occluder)
            {
                _covered.Cover(b.X, b.Y, b.Width, b.Height);
                if ((long)b.Width * b.Height >= LargeArea) RememberLarge(b);
            }
        }
        for (int p = 0; p < _passCount; p++)
        {
            _blendedSoFar.Reset(_width, _height);
            foreach (ref var q in quads[_passes[p].First.._passes[p].End])
            {
                if (!q.Drawn) continue;
                q.Opaque = q.Movable && !TouchesBlended(ref q);
                if (!q.Opaque) MarkBlended(ref q);
            }
        }
    }

    // A cut quad touches only its bands' pixels: a panel in the hole of a dimming veil cut around it has no
    // blended quad under it, and may go ahead unblended.
    private bool TouchesBlended(ref Quad q)
    {
        if (q.PieceCount == 0) return _blendedSoFar.Touches(q.Bounds.X, q.Bounds.Y, q.Bounds.Width, q.Bounds.Height);
        for (int i = q.PieceFirst; i < q.PieceFirst + q.PieceCount; i++)
        {
            var b = _pieces[i].Bounds;
            if (_blendedSoFar.Touches(b.X, b.Y, b.Width, b.Height)) return true;
        }
        return false;
    }

    private void MarkBlended(ref Quad q)
    {
        if (q.PieceCount == 0)
        {
            _blendedSoFar.Cover(q.Bounds.X, q.Bounds.Y, q.Bounds.Width, q.Bounds.Height);
            return;
        }
        for (int i = q.PieceFirst; i < q.PieceFirst + q.PieceCount; i++)
        {
            var b = _pieces[i].Bounds;
            _blendedSoFar.Cover(b.X, b.Y, b.Width, b.Height);
        }
    }

    private void RememberLarge(XRect r)
    {
        if (_largeCount < _large.Length)
        {
            _large[_largeCount++] = r;
            return;
        }
        // Full: the smallest one gives way.
        int smallest = 0;
        for (int i = 1; i < _largeCount; i++)
            if ((long)_large[i].Width * _large[i].Height < (long)_large[smallest].Width * _large[smallest].Height) smallest = i;
        if ((long)r.Width * r.Height > (long)_large[smallest].Width * _large[smallest].Height) _large[smallest] = r;
    }

    /// <summary>
    /// A large quad whose middle lies under a large occluder drawn after it (the sky behind a full-screen
    /// panel) is drawn as the up to four bands around that occluder instead of whole. The cuts fall on the
    /// quad's texel edges, each band rounded outwards to whole texels, so every pixel it still covers shows
    /// the very texel it showed before; what a band reaches under the occluder is painted over by it. Only
    /// quads drawn straight (no turn, no flip) whose texels are each a whole number of pixels, or all alike,
    /// are cut: anywhere else a cut could move a texel edge.
    /// </summary>
    private void Split(ref Quad q)
    {
        if (q.Kind is not (Kind.Rect or Kind.RectFlipped) || q.Effects != SpriteEffects.None) return;
        long best = 0;
        XRect o = default;
        for (int i = 0; i < _largeCount; i++)
        {
            var hit = XRect.Intersect(_large[i], q.Bounds);
            long area = (long)hit.Width * hit.Height;
            if (area > best) (best, o) = (area, hit);
        }
        if (best < LargeArea) return;
        Span<QuadBands.Band> bands = stackalloc QuadBands.Band[4];
        int n = QuadBands.Cut(q.Destination, q.Source, q.Uniform, o, bands);
        if (n == 0) return;
        int first = _pieceCount;
        foreach (var band in bands[..n])
        {
            var bounds = XRect.Intersect(band.Destination, q.Bounds);
            if (bounds.Width <= 0 || bounds.Height <= 0 || _covered.IsCovered(bounds.X, bounds.Y, bounds.Width, bounds.Height)) continue;
            if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
            _pieces[_pieceCount++] = new Piece { Destination = band.Destination, Source = band.Source, Bounds = bounds };
        }
        q.PieceFirst = first;
        q.PieceCount = _pieceCount - first;
        if (q.PieceCount == 0) q.Drawn = false;
    }

    // ---- what changed since the frame before ----

    /// <summary>The screen is compared with the frame before in tiles of this many pixels a side.</summary>
    private const int TileShift = 6;

    /// <summary>More separate regions than this are drawn as the one rectangle round them all.</summary>
    private const int MaxRegions = 8;

    private ulong[] _tileHashes = [], _shownTileHashes = [];
    private bool[] _dirty = [];
    private int _tilesWide, _tilesHigh;
    private bool _shownValid;
    private readonly XRect[] _regions = new XRect[MaxRegions];
    private readonly XRect[] _drawnRegions = new XRect[MaxRegions];
    private int _regionCount, _drawnRegionCount;
    private bool _drawnWhole;

    /// <summary>
    /// Draws only where the frame differs from the one drawn before it, trusting the back buffer to still
    /// hold that one: a window that presents by copying parts of the back buffer (and never swaps it) turns
    /// this on. Off, every frame is drawn whole.
    /// </summary>
    public bool DamageTracking { get; set; }

    /// <summary>The next frame is drawn whole (the back buffer's content was lost, or is to be shown again whole).</summary>
    public void InvalidateAll() => _shownValid = false;

    /// <summary>The parts of the screen the last frame drew (none when nothing changed), and whether that was the whole screen.</summary>
    public ReadOnlySpan<XRect> DrawnRegions => _drawnRegions.AsSpan(0, _drawnRegionCount);

    public bool DrawnWhole => _drawnWhole;

    /// <summary>
    /// Every tile of the screen gets a hash of the quads that reach into it, in their order, with all that
    /// decides their pixels (texture, rectangles, colour, turn, scale, flips, the pass's clipping); a tile
    /// whose hash is the one it had in the frame drawn before shows the same pixels, since culling and the
    /// unblended pass never change a pixel. The changed tiles are gathered into a few rectangles: runs of
    /// tiles along a row, stacked with the same run in the row below.
    /// </summary>
    private void FindRegions(Span<Quad> quads)
    {
        // Between whole-pixel art scales a quad's pixels can depend on what else its call draws (see
        // BeginFrame): such frames are drawn whole, as sent, and nothing is hashed for them.
        bool whole = true;
        _regionCount = 0;
        if (DamageTracking && _cullable)
        {
            bool shownValid = HashTiles(quads);
            if (shownValid)
            {
                for (int i = 0; i < _dirty.Length; i++) _dirty[i] = _tileHashes[i] != _shownTileHashes[i];
                whole = !GatherRegions();
            }
            (_tileHashes, _shownTileHashes) = (_shownTileHashes, _tileHashes);
            _shownValid = true;
        }
        else _shownValid = false;
        if (whole)
        {
            _regions[0] = new XRect(0, 0, _width, _height);
            _regionCount = _width > 0 && _height > 0 ? 1 : 0;
        }
        Array.Copy(_regions, _drawnRegions, _regionCount);
        _drawnRegionCount = _regionCount;
        _drawnWhole = whole;
    }

    /// <summary>This frame's tile hashes into <see cref="_tileHashes"/>; whether the shown frame's can be compared with them.</summary>
    private bool HashTiles(Span<Quad> quads)
    {
        int tw = (_width + (1 << TileShift) - 1) >> TileShift, th = (_height + (1 << TileShift) - 1) >> TileShift;
        if (tw != _tilesWide || th != _tilesHigh || _tileHashes.Length != tw * th)
        {
            (_tilesWide, _tilesHigh) = (tw, th);
            _tileHashes = new ulong[tw * th];
            _shownTileHashes = new ulong[tw * th];
            _dirty = new bool[tw * th];
            _shownValid = false;
        }
        Array.Fill(_tileHashes, 14695981039346656037UL);
        foreach (ref var q in quads)
        {
            var b = q.Bounds;
            if (b.Width <= 0 || b.Height <= 0) continue;
            ulong h = HashOf(ref q);
            int x0 = Math.Max(0, b.X >> TileShift), x1 = Math.Min(tw - 1, (b.Right - 1) >> TileShift);
            int y0 = Math.Max(0, b.Y >> TileShift), y1 = Math.Min(th - 1, (b.Bottom - 1) >> TileShift);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    ref var t = ref _tileHashes[y * tw + x];
                    t = (t ^ h) * 1099511628211UL;
                }
        }
        return _shownValid;
    }

    /// <summary>The changed tiles as rectangles into <see cref="_regions"/>; false when they are too many to keep apart.</summary>
    private bool GatherRegions()
    {
        int tw = _tilesWide, th = _tilesHigh;
        int n = 0;
        for (int y = 0; y < th; y++)
        {
            for (int x = 0; x < tw;)
            {
                if (!_dirty[y * tw + x]) { x++; continue; }
                int x0 = x;
                while (x < tw && _dirty[y * tw + x]) x++;
                var run = new XRect(x0 << TileShift, y << TileShift, (x - x0) << TileShift, 1 << TileShift);
                // The same run in the row above makes that rectangle one row taller.
                int above = -1;
                for (int i = 0; i < n; i++)
                    if (_regions[i].X == run.X && _regions[i].Width == run.Width && _regions[i].Bottom == run.Y) above = i;
                if (above >= 0) _regions[above].Height += run.Height;
                else if (n == MaxRegions) return BoundAll();
                else _regions[n++] = run;
            }
        }
        for (int i = 0; i < n; i++) _regions[i] = XRect.Intersect(_regions[i], new XRect(0, 0, _width, _height));
        _regionCount = n;
        return true;
    }

    /// <summary>Too many regions: the one rectangle round all the changed tiles, unless that is the whole screen.</summary>
    private bool BoundAll()
    {
        var all = XRect.Empty;
        for (int i = 0; i < _dirty.Length; i++)
            if (_dirty[i])
            {
                var tile = new XRect((i % _tilesWide) << TileShift, (i / _tilesWide) << TileShift, 1 << TileShift, 1 << TileShift);
                all = all.IsEmpty ? tile : XRect.Union(all, tile);
            }
        all = XRect.Intersect(all, new XRect(0, 0, _width, _height));
        if (all == new XRect(0, 0, _width, _height)) return false;
        _regions[0] = all;
        _regionCount = 1;
        return true;
    }

    private static ulong HashOf(ref Quad q)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ref ulong h, int v) => h = (h ^ (uint)v) * 1099511628211UL;
        void MixRect(ref ulong h, XRect r) { Mix(ref h, r.X); Mix(ref h, r.Y); Mix(ref h, r.Width); Mix(ref h, r.Height); }
        void MixFloat(ref ulong h, float f) => Mix(ref h, BitConverter.SingleToInt32Bits(f));
        Mix(ref h, (int)q.Kind);
        Mix(ref h, RuntimeHelpers.GetHashCode(q.Texture));
        MixRect(ref h, q.Destination);
        MixRect(ref h, q.Source);
        MixRect(ref h, q.Bounds);
        Mix(ref h, (int)q.Color.PackedValue);
        MixFloat(ref h, q.Position.X); MixFloat(ref h, q.Position.Y);
        MixFloat(ref h, q.Origin.X); MixFloat(ref h, q.Origin.Y);
        MixFloat(ref h, q.Scale.X); MixFloat(ref h, q.Scale.Y);
        MixFloat(ref h, q.Rotation);
        Mix(ref h, (int)q.Effects);
        Mix(ref h, q.FillOrigin);
        Mix(ref h, q.Clockwise ? 1 : 0);
        return h;
    }

    /// <summary>
    /// The opaque quads drawn without blending come from the atlas's copy of its first page's sprite rows
    /// where their texels lie in them (see <see cref="SpriteAtlas.OpaqueCopy"/>): only the opaque call uses
    /// it. With <paramref name="plain"/> (see <see cref="PlainSpriteEffect"/>) the white ones are drawn with
    /// that shader, and so are the tinted ones, from copies of their texels in their colour; the sink
    /// disposes of the effect.
    /// </summary>
    public void DrawOpaqueFrom(SpriteAtlas atlas, Effect? plain)
    {
        if (atlas.OpaqueCopy is not { } copy) return;
        (_atlas, _copiedPage, _opaqueCopy, _copiedRows, _plain) = (atlas, atlas.SharedPage, copy, atlas.CopiedRows, plain);
    }

    private SpriteAtlas? _atlas;
    private Texture2D? _copiedPage, _opaqueCopy;
    private int _copiedRows;
    private Effect? _plain;

    /// <summary>
    /// Before the frame's first draw call: the tinted copies its opaque quads need are made now, so no
    /// texture changes while the rasteriser may be reading it for the frame.
    /// </summary>
    private void PrepareTints(Span<Quad> quads)
    {
        if (_atlas == null || _plain == null) return;
        _atlas.BeginTints();
        foreach (ref var q in quads)
            if (q.Drawn && q.Opaque && q.Color != XColor.White && Copied(q.Texture, q.Source))
                _atlas.TryTinted(q.Source, q.Color, out q.Tinted);
    }

    private bool Copied(Texture2D texture, XRect source) => texture == _copiedPage && source.Y >= 0 && source.Bottom <= _copiedRows;

    /// <summary>
    /// Mesa's software rasteriser takes its fast path for rectangles for a whole draw call or not at all:
    /// only when the call holds no more quads than this, none of them reaching past the screen's edge (a
    /// longer call is cut into pieces that are not whole quads; one corner off the screen sends the call
    /// through clipping), and their texture is stored as that path reads it. So the opaque call draws from
    /// the atlas's copy of that kind, and ends and begins again after this many quads and wherever the
    /// quads change from lying on the screen to reaching past it, their order kept.
    /// <para>
    /// A detail of Mesa's that the opaque copy relies on (see <see cref="DrawingPaths"/>): 682 quads are
    /// 4 092 indices, under the 4 096 its draw module takes in one piece. MonoGame's sprite batch would cut
    /// a call only past 5 461 sprites (short.MaxValue / 6) and sends the quads of a deferred batch in order,
    /// two triangles each; both are MonoGame's own choices. Should either change, the picture stays the
    /// same (the culling check holds it) and only the time to draw it grows, as the benchmark shows.
    /// </para>
    /// </summary>
    private const int QuadsPerCall = 682;
    private BlendState _blend = BlendState.Opaque;
    private int _sentInCall;
    private bool _onScreenCall, _plainCall;
    private int _plainSent;

    private void Begin(BlendState blend, bool plain = false)
    {
        (_blend, _sentInCall, _plainCall) = (blend, 0, plain);
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, _scissor, plain ? _plain : null);
    }

    /// <summary>
    /// Before every quad handed to the sprite batch: the texture, texels and colour to draw it with (see
    /// <see cref="QuadsPerCall"/>); <paramref name="whole"/> is the quad's source, of which
    /// <paramref name="source"/> may be a part, and <paramref name="tinted"/> the copy of its texels in its
    /// colour, if it has one. Quads drawn with the plain shader (white, or tinted from that copy) and the
    /// others go in calls of their own, in their order.
    /// </summary>
    private void Counted(ref Texture2D texture, ref XRect source, ref XColor color, XRect whole, XRect tinted, bool onScreen)
    {
        // Without the copy no call can take the fast path: nothing is split.
        if (_blend != BlendState.Opaque || _opaqueCopy == null) return;
        bool plain = false;
        if (Copied(texture, source))
        {
            texture = _opaqueCopy;
            if (_plain != null && color == XColor.White) plain = true;
            else if (_plain != null && tinted.Width > 0)
            {
                source = new XRect(tinted.X + source.X - whole.X, tinted.Y + source.Y - whole.Y, source.Width, source.Height);
                color = XColor.White;
                plain = true;
            }
        }
        if ((_sentInCall > 0 && (_sentInCall == QuadsPerCall || onScreen != _onScreenCall)) || plain != _plainCall)
        {
            batch.End();
            Begin(_blend, plain);
        }
        _onScreenCall = onScreen;
        _sentInCall++;
        if (plain) _plainSent++;
    }

    private bool OnScreen(XRect r) => r.X >= 0 && r.Y >= 0 && r.Right <= _width && r.Bottom <= _height;

    // Drawing the frame as sent (the reference picture, or a frame not culled): sprites kept as parts go whole.
    private bool _asSent;

    /// <summary>Hands a quad to the sprite batch through the same call it came in by, so its vertices are the same.</summary>
    private void Send(ref Quad q)
    {
        if (_asSent && q.Part != PartRole.None)
        {
            if (q.Part == PartRole.First) Send(q.Kind, q.Texture, q.WholeDestination, q.WholeSource, q.WholeSource, default, q.Color, q.Effects);
            return;
        }
        if (q.PieceCount > 0)
        {
            for (int i = q.PieceFirst; i < q.PieceFirst + q.PieceCount; i++)
                Send(q.Kind, q.Texture, _pieces[i].Destination, _pieces[i].Source, q.Source, q.Tinted, q.Color, q.Effects);
            return;
        }
        var texture = q.Texture;
        var source = q.Source;
        var color = q.Color;
        Counted(ref texture, ref source, ref color, q.Source, q.Tinted, q.OnScreen);
        switch (q.Kind)
        {
            case Kind.Rect: batch.Draw(texture, q.Destination, source, color); break;
            case Kind.RectFlipped: batch.Draw(texture, q.Destination, source, color, 0, XVector2.Zero, q.Effects, 0); break;
            case Kind.Transformed: batch.Draw(texture, q.Position, source, color, q.Rotation, q.Origin, q.Scale, q.Effects, 0); break;
            case Kind.Glyph: batch.Draw(texture, q.Position, source, color, q.Rotation, XVector2.Zero, q.Scale, SpriteEffects.None, q.Depth); break;
        }
    }

    /// <summary>A rectangle on whole pixels (a piece of a quad, or a sprite drawn whole), through the call its quad came in by.</summary>
    private void Send(Kind kind, Texture2D texture, XRect destination, XRect source, XRect whole, XRect tinted, XColor color, SpriteEffects effects)
    {
        Counted(ref texture, ref source, ref color, whole, tinted, OnScreen(destination));
        if (kind == Kind.Rect) batch.Draw(texture, destination, source, color);
        else batch.Draw(texture, destination, source, color, 0, XVector2.Zero, effects, 0);
    }

    public void Dispose()
    {
        _scissor.Dispose();
        _plain?.Dispose();
    }
}
