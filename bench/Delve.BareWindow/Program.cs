using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window: 1280 x 720, one Korean line in Galmuri11 through FontStashSharp, nothing else.
// The same measuring options as the game's window, so the two run side by side:
//   --frames N      quit after N frames
//   --unthrottled   no vertical sync and no fixed time step: as many frames as the machine draws
// It prints when its first frame was presented (ms since the process started) and, at the end, its
// frames per second after the first.
var frames = 0;
bool unthrottled = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
    else if (args[i] == "--unthrottled") unthrottled = true;
    else { Console.Error.WriteLine("usage: Delve.BareWindow [--frames N] [--unthrottled]"); return 2; }
}
using var game = new BareWindow(frames, unthrottled);
game.Run();
return 0;

sealed class BareWindow : Game
{
    private readonly int _frames;
    private int _drawn;
    private long _firstTicks;
    private SpriteBatch? _batch;
    private FontSystem? _fonts;

    public BareWindow(int frames, bool unthrottled)
    {
        _frames = frames;
        new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = !unthrottled,
        };
        IsFixedTimeStep = !unthrottled;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = "bare window";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Galmuri11.ttf")));
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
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
        _fonts?.Dispose();
        _batch?.Dispose();
    }
}
