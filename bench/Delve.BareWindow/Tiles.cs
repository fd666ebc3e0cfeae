using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

/// <summary>
/// What the options of the tile screen ask for: which of the drawing states the game uses are kept, so
/// one run can be compared with another that changes a single state.
/// </summary>
sealed class TileOptions
{
    /// <summary>Screens of opaque 72 x 72 tiles drawn in a BlendState.Opaque batch (0 for none).</summary>
    public int OpaqueScreens = 1;
    /// <summary>Screens of premultiplied-alpha 72 x 72 sprites drawn in a BlendState.AlphaBlend batch.</summary>
    public int BlendedScreens;
    /// <summary>Sprites per SpriteBatch call before it is ended and begun again (0: one call per layer).</summary>
    public int Batch;
    /// <summary>The scissor test on every batch (the game's passes), or off.</summary>
    public bool Scissor = true;
    /// <summary>The stock sprite shader (texture times vertex colour), or one that only samples the texture.</summary>
    public bool PlainShader;
    /// <summary>The sprite shader writing gl_FragData[0] rather than gl_FragColor.</summary>
    public bool FragData;
    /// <summary>
    /// The atlas kept by the driver in B, G, R, A order. MonoGame's DesktopGL refuses SurfaceFormat.Bgra32,
    /// so the texture's storage is given again through GL, with no pixels and GL_BGRA as the layout of the
    /// (absent) data, which makes the driver choose BGRA storage; the pixels then go in through the usual
    /// SetData in R, G, B, A order, converted by the driver.
    /// </summary>
    public bool Bgra;
    /// <summary>Where to write the back buffer's pixels (raw R, G, B, A bytes) after the third frame, or null.</summary>
    public string? Dump;
    /// <summary>Screen pixels per texel, each way (the game draws its 18-pixel art at 4 at 720p).</summary>
    public float Scale = 1;
    /// <summary>Pixels the tile grid starts left of and above the screen's corner, as a scrolled camera's does.</summary>
    public int Offset;
    /// <summary>The sprites drawn with a tint (vertex colour other than white).</summary>
    public bool Tint;

    public bool Parse(string[] args, ref int i)
    {
        switch (args[i])
        {
            case "--opaque-screens" when i + 1 < args.Length: OpaqueScreens = int.Parse(args[++i]); return true;
            case "--blended-screens" when i + 1 < args.Length: BlendedScreens = int.Parse(args[++i]); return true;
            case "--no-scissor": Scissor = false; return true;
            case "--batch" when i + 1 < args.Length: Batch = int.Parse(args[++i]); return true;
            case "--plain-shader": PlainShader = true; return true;
            case "--frag-data": FragData = true; return true;
            case "--bgra": Bgra = true; return true;
            case "--dump" when i + 1 < args.Length: Dump = args[++i]; return true;
            case "--tint": Tint = true; return true;
            case "--offset" when i + 1 < args.Length: Offset = int.Parse(args[++i]); return true;
            case "--scale" when i + 1 < args.Length: Scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); return true;
            default: return false;
        }
    }
}

/// <summary>
/// Screens of 72 x 72 tiles from a 2048 x 1024 atlas, the way the game draws its world: point sampling,
/// no depth buffer, no mipmaps, the scissor test on, the opaque tiles in a BlendState.Opaque batch and the
/// premultiplied-alpha sprites in a BlendState.AlphaBlend one. The tiles start on whole pixels, so every
/// quad is an axis-aligned rectangle with one texel per pixel. Each option changes one of those states, to
/// find which of them keep the software driver off its fast path for such rectangles (bench/tile_states.py).
/// </summary>
sealed class TileScreen : IDisposable
{
    private const int Tile = 72, AtlasWidth = 2048, AtlasHeight = 1024;
    private readonly TileOptions _options;
    private readonly Texture2D _atlas;
    private readonly Effect? _edited;
    private readonly RasterizerState _rasterizer;
    private readonly Rectangle[] _opaque, _blended;

    public TileScreen(GraphicsDevice device, TileOptions options)
    {
        _options = options;
        _atlas = new Texture2D(device, AtlasWidth, AtlasHeight, false, SurfaceFormat.Color);
        if (options.Bgra) KeepAsBgra(_atlas);
        // Through a rectangle, as the game's atlas fills its pages: MonoGame gives a whole-texture SetData
        // to glTexImage2D, which would choose the storage again.
        var pixels = AtlasPixels();
        _atlas.SetData(0, new Rectangle(0, 0, AtlasWidth, AtlasHeight), pixels, 0, pixels.Length);
        _rasterizer = new RasterizerState { ScissorTestEnable = options.Scissor, CullMode = CullMode.None };
        if (options.PlainShader || options.FragData) _edited = EditedSpriteEffect(device, options.PlainShader, options.FragData);
        // The left half of the atlas holds opaque tiles, the right half sprites whose corners are clear.
        _opaque = Sources(0);
        _blended = Sources(AtlasWidth / 2);
    }

    private static Rectangle[] Sources(int left)
    {
        var list = new List<Rectangle>();
        for (int y = 0; y + Tile <= AtlasHeight; y += Tile)
            for (int x = left; x + Tile <= left + AtlasWidth / 2; x += Tile)
                list.Add(new Rectangle(x, y, Tile, Tile));
        return list.ToArray();
    }

    /// <summary>Opaque noise on the left half; on the right, discs of premultiplied colour on clear texels.</summary>
    private static uint[] AtlasPixels()
    {
        var pixels = new uint[AtlasWidth * AtlasHeight];
        uint seed = 12345;
        for (int y = 0; y < AtlasHeight; y++)
            for (int x = 0; x < AtlasWidth; x++)
            {
                seed = seed * 1664525 + 1013904223;
                uint r = (seed >> 8) & 0xff, g = (seed >> 16) & 0xff, b = (seed >> 24) & 0xff, a = 255;
                if (x >= AtlasWidth / 2)
                {
                    int dx = x % Tile - Tile / 2, dy = y % Tile - Tile / 2;
                    a = dx * dx + dy * dy < 30 * 30 ? 160u : 0u;
                    r = r * a / 255; g = g * a / 255; b = b * a / 255;
                }
                pixels[y * AtlasWidth + x] = r | g << 8 | b << 16 | a << 24; // R, G, B, A in memory

            }
        return pixels;
    }

    private const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;

    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, int texture);
    [DllImport("libGL.so.1")] private static extern unsafe void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    private static unsafe void KeepAsBgra(Texture2D texture)
    {
        var field = typeof(Texture).GetField("glTexture", BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new InvalidOperationException("MonoGame's texture has no GL name field");
        glBindTexture(GlTexture2D, (int)field.GetValue(texture)!);
        glTexImage2D(GlTexture2D, 0, GlRgba, texture.Width, texture.Height, 0, GlBgra, GlUnsignedByte, null);
    }

    /// <summary>Writes the back buffer's pixels to <paramref name="path"/>, four bytes (R, G, B, A) a pixel, row by row.</summary>
    public static void DumpBackBuffer(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        var data = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(data);
        File.WriteAllBytes(path, MemoryMarshal.AsBytes(data.AsSpan()).ToArray());
    }

    /// <summary>
    /// MonoGame's own sprite effect with its pixel shader's text changed: without the multiply by the vertex
    /// colour (<paramref name="plain"/>), so the shader is nothing but a texture fetch, and/or writing
    /// gl_FragData[0] rather than gl_FragColor (<paramref name="fragData"/>), which the driver would
    /// otherwise copy to every colour buffer it could have. The text keeps its length (padded with spaces) and
    /// the effect gets a cache key of its own, so the stock effect stays as it is.
    /// </summary>
    private static Effect EditedSpriteEffect(GraphicsDevice device, bool plain, bool fragData)
    {
        using var stream = typeof(Effect).Assembly.GetManifestResourceStream("Microsoft.Xna.Framework.Platform.Graphics.Effect.Resources.SpriteEffect.ogl.mgfxo")
            ?? throw new InvalidOperationException("no sprite effect in MonoGame");
        var code = new byte[stream.Length];
        stream.ReadExactly(code);
        var ascii = System.Text.Encoding.ASCII;
        // The pixel shader's text comes first in the file; it ends with its main function's closing brace.
        int start = code.AsSpan().IndexOf(ascii.GetBytes("#ifdef GL_ES"));
        var tail = ascii.GetBytes("ps_oC0 = ps_r0;\n}");
        int end = code.AsSpan().IndexOf(tail) + tail.Length;
        if (start < 0 || end < tail.Length || end < start) throw new InvalidOperationException("the sprite pixel shader was not found");
        // The precision lines only matter to OpenGL ES; dropping them leaves room for longer words.
        string text = Replace(ascii.GetString(code, start, end - start), "precision mediump int;\r\n", "");
        if (plain) text = Replace(text, "ps_r0 = ps_r0 * ps_v0;", "");
        if (fragData) text = Replace(text, "#define ps_oC0 gl_FragColor", "#define ps_oC0 gl_FragData[0]");
        if (text.Length > end - start) throw new InvalidOperationException("the edited shader is longer than the original");
        ascii.GetBytes(text.PadRight(end - start)).CopyTo(code, start);
        code[6] ^= 0x5a; // the effect's cache key (bytes 6-9 of the header)
        return new Effect(device, code);
    }

    private static string Replace(string text, string from, string to) =>
        text.Contains(from) ? text.Replace(from, to) : throw new InvalidOperationException($"'{from}' not in the sprite shader");

    public void Draw(SpriteBatch batch, GraphicsDevice device)
    {
        var vp = device.Viewport;
        device.ScissorRectangle = new Rectangle(0, 0, vp.Width, vp.Height);
        if (_edited != null)
            _edited.Parameters["MatrixTransform"].SetValue(Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, -1));
        Layer(batch, vp, BlendState.Opaque, _opaque, _options.OpaqueScreens);
        Layer(batch, vp, BlendState.AlphaBlend, _blended, _options.BlendedScreens);
    }

    private void Layer(SpriteBatch batch, Viewport vp, BlendState blend, Rectangle[] sources, int screens)
    {
        if (screens <= 0) return;
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, _rasterizer, _edited);
        int n = 0;
        for (int s = 0; s < screens; s++)
            for (int y = -_options.Offset; y < vp.Height; y += Tile)
                for (int x = -_options.Offset; x < vp.Width; x += Tile)
                {
                    // Without an offset a tile that would stick out past the screen is cut to it; with one the
                    // tiles stick out on every side, left to the scissor, as a scrolled camera's do.
                    var dst = _options.Offset > 0 ? new Rectangle(x, y, Tile, Tile)
                        : new Rectangle(x, y, Math.Min(Tile, vp.Width - x), Math.Min(Tile, vp.Height - y));
                    var src = sources[n++ % sources.Length];
                    batch.Draw(_atlas, dst, new Rectangle(src.X, src.Y, (int)MathF.Round(dst.Width / _options.Scale), (int)MathF.Round(dst.Height / _options.Scale)), _options.Tint ? new Color(255, 200, 150) : Color.White);
                    if (_options.Batch > 0 && n % _options.Batch == 0)
                    {
                        batch.End();
                        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, _rasterizer, _edited);
                    }
                }
        batch.End();
    }

    public void Dispose()
    {
        _edited?.Dispose();
        _rasterizer.Dispose();
        _atlas.Dispose();
    }
}
