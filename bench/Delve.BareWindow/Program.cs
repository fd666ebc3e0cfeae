using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window: 1280 x 720, one Korean line in Galmuri11 through FontStashSharp, nothing else.
// The same measuring options as the game's window, so the two run side by side:
//   --frames N      quit after N frames
//   --unthrottled   no vertical sync and no fixed time step: as many frames as the machine draws
// and, to weigh the cost of the drawing states against each other, a screen of tiles instead of the line:
//   --tiles                 one screen of opaque 72 x 72 tiles from a 2048 x 1024 atlas (see TileScreen)
//   --opaque-screens N      N screens of opaque tiles (default 1)
//   --blended-screens N     and N screens of premultiplied-alpha sprites over them (default 0)
//   --batch N               end and begin the sprite batch again after every N sprites
//   --no-scissor            the scissor test off (the game keeps it on for every batch)
//   --plain-shader          a sprite shader that only samples the texture (no multiply by the vertex colour)
//   --frag-data             the sprite shader writing gl_FragData[0] rather than gl_FragColor
//   --bgra                  the atlas stored as B, G, R, A rather than SurfaceFormat.Color's R, G, B, A
//   --scale S               S screen pixels per texel each way (default 1; the game's art is drawn at 4;
//                           a fraction such as 3.13 shows the fast path choosing other texels)
//   --offset N              the tile grid starts N pixels left of and above the corner, tiles sticking out
//   --tint                  the sprites drawn with an orange tint instead of white
//   --dump FILE             write the back buffer (raw R, G, B, A bytes, row by row) to FILE after the third frame
// It prints when its first frame was presented (ms since the process started) and, at the end, its
// frames per second after the first.
var frames = 0;
bool unthrottled = false;
TileOptions? tiles = null;
var tileOptions = new TileOptions();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
    else if (args[i] == "--unthrottled") unthrottled = true;
    else if (args[i] == "--tiles") tiles = tileOptions;
    else if (!tileOptions.Parse(args, ref i))
    {
        Console.Error.WriteLine("usage: Delve.BareWindow [--frames N] [--unthrottled] [--tiles [--opaque-screens N] [--blended-screens N] [--batch N] [--no-scissor] [--plain-shader] [--frag-data] [--bgra] [--scale S] [--offset N] [--tint] [--dump FILE]]");
        return 2;
    }
}
using var game = new BareWindow(frames, unthrottled, tiles);
game.Run();
return 0;

sealed class BareWindow : Game
{
    private readonly int _frames;
    private int _drawn;
    private long _firstTicks;
    private SpriteBatch? _batch;
    private FontSystem? _fonts;
    private readonly TileOptions? _tileOptions;
    private TileScreen? _tiles;

    public BareWindow(int frames, bool unthrottled, TileOptions? tiles)
    {
        _frames = frames;
        _tileOptions = tiles;
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = !unthrottled,
        };
        // The game's window has no depth buffer, and the driver's fast path needs there to be none.
        if (tiles != null) graphics.PreferredDepthStencilFormat = DepthFormat.None;
        IsFixedTimeStep = !unthrottled;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = "bare window";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        if (_tileOptions != null)
        {
            _tiles = new TileScreen(GraphicsDevice, _tileOptions);
            return;
        }
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Galmuri11.ttf")));
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (_tiles != null)
        {
            _tiles.Draw(_batch!, GraphicsDevice);
            if (_tileOptions!.Dump != null && _drawn == 2)
                TileScreen.DumpBackBuffer(GraphicsDevice, _tileOptions.Dump);
            base.Draw(gameTime);
            return;
        }
        _batch!.Begin(samplerState: SamplerState.PointClamp);
        _fonts!.GetFont(48).DrawText(_batch, "광산에 오신 것을 환영합니다", new Vector2(100, 300), Color.White);
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _drawn++;
        if (_drawn == 1)
        {
            _firstTicks = Stopwatch.GetTimestamp();
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first frame presented at {sinceStart.TotalMilliseconds:0} ms");
        }
        if (_frames > 0 && _drawn >= _frames)
        {
            if (_drawn > 1)
                Console.WriteLine($"{(_drawn - 1) / Stopwatch.GetElapsedTime(_firstTicks).TotalSeconds:0.0} frames per second");
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        _tiles?.Dispose();
        _fonts?.Dispose();
        _batch?.Dispose();
    }
}
