using Delve.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Camera = Delve.Platform.Camera;
using GameTime = Microsoft.Xna.Framework.GameTime;
using XColor = Microsoft.Xna.Framework.Color;

namespace Delve.Desktop;

/// <summary>
/// The game's window: it feeds the platform's input from MonoGame, runs one host frame per update, draws the
/// world and the canvases the host holds, plays its voices, and quits through the host so the game's quit
/// event always runs, whether the player closes the window or <c>--frames</c> ran out.
/// </summary>
public sealed class DelveWindow : Game
{
    private readonly LaunchOptions _options;
    private readonly string _dataDir;
    private readonly byte[] _font;
    private readonly string? _screenshotPath;
    private readonly GraphicsDeviceManager _graphics;
    private readonly InputMapper _input = new();

    private GameHost? _host;
    private SpriteBatch? _batch;
    private FrameSink? _sink;
    private ulong _shownFingerprint, _pendingFingerprint;
    private int _unchangedFrames;
    private bool _screenIsStill;
    // A frame drawn and handed to the driver, not presented yet (see EndDraw).
    private bool _presentPending;

    /// <summary>
    /// A frame the same as the one on the screen is neither drawn nor presented, at most this many in a row:
    /// the window's content is still refreshed a few times a second, should the system have lost it.
    /// </summary>
    private const int MaxUnchangedFrames = 20;
    private SpriteAtlas? _atlas;
    private TextRenderer? _text;
    private WorldRenderer? _world;
    private UiRenderer? _ui;
    private AudioOutput? _audio;
    private int _frames;
    private bool _quitAfterDraw, _screenshotRequested, _drawnOnce, _quitting, _finalShotWritten, _inDraw;
    private Point _windowedSize;
    private Point? _keepCommandLineSize;
    private int _fullScreenRetries;
    /// <summary>Frames until the display's usable area is asked again (a panel moved, the window went to another screen).</summary>
    private int _displayCheckIn;
    /// <summary>The window changed size (or left full screen) and is put in the middle of the screen once the change is made.</summary>
    private bool _centrePending;
    private long _lastDrawCalls, _lastSprites;
    // Pixels the drawn frames after the first shaded, for the trace: what drawing only the changed parts saves.
    private long _pixelsDrawn, _framesCounted;
    private CullingCheck? _cullingCheck;
    private DamageCheck? _damageCheck;
    private DrawingPaths? _paths;
    // The changed tiles presented, while the window takes them (dropped should the X server refuse a copy).
    private PartialPresent? _partial;
    // Frames presented at the same size in a row, none of them after the window was uncovered or resized.
    private int _steadyFrames;
    private Point _presentedSize;
    private const int SteadyFramesBeforeParts = 5;
    private readonly FrameTrace _trace;
    private readonly ScriptedPlay? _script;
    private AudioClip[] _clipsBeingMade = [];

    private readonly Func<HostOptions, GameHost> _createHost;

    /// <param name="font">The font file's bytes, already looked over (see <see cref="FontCheck"/>).</param>
    /// <param name="createHost">Builds the game (Delve itself unless told otherwise); the window boots its scene 0.</param>
    public DelveWindow(LaunchOptions options, string dataDir, byte[] font, string? screenshotPath, Func<HostOptions, GameHost>? createHost = null)
    {
        _createHost = createHost ?? (o => DelveGame.CreateHost(o, options.Ads));
        _options = options;
        _dataDir = dataDir;
        _font = font;
        _screenshotPath = screenshotPath;
        var (w, h) = options.Window ?? (1280, 720);
        _windowedSize = new Point(w, h);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = w,
            PreferredBackBufferHeight = h,
            SynchronizeWithVerticalRetrace = !options.Unthrottled,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Nothing is depth-tested: without a depth buffer the window has 3.5 MB less to keep and to clear every
            // frame, which a software rasteriser does pixel by pixel.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        Window.Title = "Delve";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = !options.Unthrottled;
        // MonoGame naps 20 ms every step while the window is out of focus: a window left in view beside another
        // program would then be drawn at half the rate, two or three updates a frame. A window in view is drawn
        // smoothly whatever has the focus; one nobody can see is not drawn at all (BeginDraw).
        InactiveSleepTime = TimeSpan.Zero;
        _trace = new FrameTrace(options.Trace != null || options.Timeline != null ? FrameTrace.Capacity : 1);
        if (options.Scene is ScriptedPlay.Scene scene) _script = new ScriptedPlay(scene, options.Depth ?? 0);
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Exiting += (_, _) => QuitHost();
        _input.Attach(Window);
    }

    /// <summary>0 when the game quit normally; 1 when the screenshot asked for could not be written, or the culling check found a difference.</summary>
    public int ExitCode { get; private set; }

    private GameHost Host => _host ?? throw new InvalidOperationException("the window has not started the game yet");

    private Task<GameHost>? _starting;

    /// <summary>
    /// Makes the game and builds its lobby on a worker thread while the window library opens the graphics
    /// device, most of the wait before the first frame; the window takes the finished game when its content
    /// is loaded (and makes it then, if this was not called). A failure is told there, as if made there.
    /// </summary>
    public void StartGameEarly() => _starting ??= Task.Run(StartGame);

    /// <summary>The game at the window's size (a back buffer that turns out otherwise is followed on the first update), its lobby booted.</summary>
    private GameHost StartGame()
    {
        var host = _createHost(new HostOptions
        {
            DataPath = _dataDir,
            Seed = _options.Seed ?? (ulong)DateTime.UtcNow.Ticks,
            ScreenWidth = _graphics.PreferredBackBufferWidth,
            ScreenHeight = _graphics.PreferredBackBufferHeight,
            RethrowExceptions = false,
            UrlOpener = new SystemUrlOpener(),
            SystemLanguages = SystemLanguage.Detect(),
        });
        host.Boot(SceneIndex.Lobby);
        return host;
    }

    protected override void LoadContent()
    {
        // The window library makes the window that shows only as the game initialises, with its own logo;
        // the game's icon replaces it before the first frame.
        bool iconSet = WindowIcon.TrySet(Window.Handle);
        _batch = new SpriteBatch(GraphicsDevice);
        _sink = new FrameSink(_batch) { BeforeDrawing = PresentPending };
        // Under a software rasteriser only what changed is drawn and copied to the window, and the opaque
        // quads are drawn the cheapest way it has (see DrawingPaths, which chooses them all).
        _paths = DrawingPaths.Ask(_options);
        _partial = _paths.ChangedTiles;
        _sink.DamageTracking = _partial != null;
        _atlas = new SpriteAtlas(GraphicsDevice);
        _text = new TextRenderer(_font, _atlas.SharedPage, _atlas.SpriteArea, _options.OutlineCopies);
        _world = new WorldRenderer(_atlas);
        _ui = new UiRenderer(_atlas, _text);
        if (_options.CheckCulling) _cullingCheck = new CullingCheck(_dataDir);
        if (_options.CheckDamage && _partial != null) _damageCheck = new DamageCheck(_dataDir);

        var pp = GraphicsDevice.PresentationParameters;
        _host = (_starting ?? Task.FromResult(StartGame())).GetAwaiter().GetResult();
        if (!iconSet) _host.Log.Warn("the window shows the window library's icon: SDL could not be asked to show the game's");

        // Every sprite the art code made goes into the atlas now; later ones are packed when first drawn.
        var store = _host.Resources;
        var sprites = store.FolderNames.SelectMany(f => store.LoadAll<Sprite>(f)
            .Concat(store.LoadAll<Tile>(f).SelectMany(t => t.Looks))).ToList();
        _atlas.AddAll(sprites);
        // Only where frames are drawn in software does the copy pay for its memory.
        _paths.SetUpOpaqueCopy(_atlas, _sink, _batch, sprites);
        _host.Log.Info(_paths.Describe());
        foreach (var lost in _paths.Lost) _host.Log.Warn($"fast path left out, drawn the general way: {lost}");
        _audio = new AudioOutput(_host.Log);
        _clipsBeingMade = store.FolderNames.SelectMany(f => store.LoadAll<AudioClip>(f)).ToArray();
        _host.Log.Info($"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, {_atlas.SpriteCount} sprites on {_atlas.PageCount} atlas page(s), data in {_dataDir}");
        // The settings were read with the host. A window size given on the command line wins for this run
        // only: the chosen size stays in the settings until the player picks another.
        var settings = GameSettings.Current;
        _windowedSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        if (_options.Window != null) _keepCommandLineSize = new Point(settings.WindowWidth, settings.WindowHeight);
        // The window follows the settings from the first update on: a change asked for before the loop runs
        // is not carried out by the window library. The lobby was booted with the game.
    }

    /// <summary>Asks for the quit from outside the game loop (a signal); the next update quits as closing the window does.</summary>
    public Func<string?>? QuitRequest { get; set; }

    private readonly FramePacer _pacer = new();

    protected override void Update(GameTime gameTime)
    {
        if (IsFixedTimeStep) _pacer.StepStarted();
        _trace.BeginUpdate();
        UpdateFrame(gameTime);
        _trace.EndUpdate();
    }

    private void UpdateFrame(GameTime gameTime)
    {
        var host = Host;
        if (QuitRequest?.Invoke() is string why && !_quitting)
        {
            host.Log.Info($"quit requested by {why}");
            QuitNow();
            return;
        }
        if (host.App.HasQuit || _quitAfterDraw)
        {
            _quitAfterDraw = true;
            if (!_drawnOnce) return;
            QuitNow();
            return;
        }
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != host.ScreenWidth || pp.BackBufferHeight != host.ScreenHeight)
            host.SetScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);

        _input.Update(host.Input, IsActive, pp.BackBufferHeight);
        _script?.BeforeFrame(host);
        host.Frame(gameTime.ElapsedGameTime.TotalSeconds);
        _frames++;
        _audio!.Update(host.Audio);

        if (_clipsBeingMade.Length > 0) CollectOnceTheMusicIsMade();
        var settings = GameSettings.Current;
        // A key being bound in the settings screen is that, not a command.
        bool capturing = SettingsScreen.IsCapturing;
        if (!capturing && settings.Bindings.Down(host.Input, GameAction.FullScreen))
        {
            settings.FullScreen = !settings.FullScreen;
            GameSettings.Save();
        }
        if (!capturing && settings.Bindings.Down(host.Input, GameAction.Screenshot)) _screenshotRequested = true;
        FollowWindowSettings(settings);
        int fps = host.App.TargetFrameRate;
        if (fps is > 0 and <= 1000 && TargetElapsedTime != TimeSpan.FromSeconds(1.0 / fps)) TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
        if (host.App.HasQuit || (_options.Frames is int n && _frames >= n)) _quitAfterDraw = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var host = Host;
        _inDraw = true;
        _trace.BeginDraw();
        // Checking, the frame is drawn first as it would be without culling, and that picture kept to be
        // compared with the culled one drawn over it.
        if (_cullingCheck != null) _cullingCheck.DrawReference(GraphicsDevice, _sink!, RenderFrame);
        if (_partial?.TakeExposed() == true) _steadyFrames = 0;
        // Until the window has held its size for a few frames (opening, resized, uncovered), the driver may
        // give the back buffer anew and the window system may not show the window's old picture: such
        // frames are drawn whole, and presented whole (see Present).
        bool steady = _steadyFrames >= SteadyFramesBeforeParts;
        if (!steady) _sink!.InvalidateAll();
        _sink!.BeginFingerprint(only: false);
        try { RenderFrame(); }
        finally { _pendingFingerprint = _sink.EndFingerprint(); }
        _drawnOnce = true;
        (_lastDrawCalls, _lastSprites) = (_sink.LastFrame.DrawCalls, _sink.LastFrame.Sprites);
        if (_trace.Frames > 0) (_pixelsDrawn, _framesCounted) = (_pixelsDrawn + _sink.LastFrame.Pixels, _framesCounted + 1);
        _cullingCheck?.Compare(GraphicsDevice, _frames);
        if (steady) _damageCheck?.AfterFrame(GraphicsDevice, _sink, _frames);
        base.Draw(gameTime);

        // A picture is read from the back buffer before it is presented, while it still holds this frame.
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            var path = Path.Combine(_dataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            if (WriteFrame(path)) host.Log.Info($"screenshot saved: {path}");
        }
        if (_quitAfterDraw) QuitNow();
        _inDraw = false;
        _trace.EndDraw();
    }

    /// <summary>
    /// Starting leaves megabytes of large objects behind (the font file, read whole and copied by the font
    /// library; the work of making the pictures and sounds), and the game itself allocates too little to
    /// ever run a full collection; even a full collection leaves the holes they made in the large-object
    /// heap in memory. So once the first frame is on the screen and every piece of music is done, one full
    /// collection that also compacts that heap runs (a few milliseconds, once) and the memory goes back.
    /// </summary>
    private void CollectOnceTheMusicIsMade()
    {
        if (_trace.Frames == 0) return;
        foreach (var clip in _clipsBeingMade)
            if (!clip.IsReady) return;
        // Without a sound device nothing is ever played (the output does not try again): the samples,
        // megabytes of music, would only take memory. The game's mixer keeps timing the voices by their length.
        if (_audio is { Silent: true })
        {
            foreach (var clip in _clipsBeingMade)
                if (!clip.SamplesReleased) clip.ReleaseSamples();
            _host?.Log.Info($"no sound device: the samples of {_clipsBeingMade.Length} clips let go");
        }
        _clipsBeingMade = [];
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>A hidden or minimised window draws nothing; the game goes on updating in the background.</summary>
    protected override bool BeginDraw()
    {
        if (WindowVisibility.IsHiddenOrMinimised(Window.Handle))
        {
            PresentPending();
            // A hidden window loses its picture: the first frame once it shows again is drawn whole, still screen or not.
            _screenIsStill = false;
            _sink?.InvalidateAll();
            if (IsFixedTimeStep) _pacer.WaitForNextStep(TargetElapsedTime);
            // Unthrottled, nothing would pace the loop: a frame's time of sleep keeps it from spinning.
            if (!IsFixedTimeStep) Thread.Sleep(16);
            return false;
        }
        if (!IsFixedTimeStep || _quitAfterDraw || _screenshotRequested || _trace.Frames == 0 || _cullingCheck != null || _damageCheck != null) return base.BeginDraw();
        // The fingerprint of what this frame would draw: a still screen (the lobby waiting for the player) is
        // not rasterised again, which is most of the cost of a frame when the graphics run in software.
        // Only once the screen has shown the same frame twice is it worth looking before drawing: while it
        // keeps changing (the mine), the look would only double the work of every frame.
        if (!_screenIsStill) return base.BeginDraw();
        var sink = _sink!;
        sink.BeginFingerprint(only: true);
        ulong next;
        try { RenderFrame(); }
        finally { next = sink.EndFingerprint(); }
        if (next == _shownFingerprint && _unchangedFrames < MaxUnchangedFrames)
        {
            PresentPending();
            _unchangedFrames++;
            _pacer.WaitForNextStep(TargetElapsedTime);
            return false;
        }
        // The same frame again, drawn only to refresh the window: all of it, not just what changed (nothing).
        if (next == _shownFingerprint) sink.InvalidateAll();
        return base.BeginDraw();
    }

    protected override void EndDraw()
    {
        _screenIsStill = _pendingFingerprint == _shownFingerprint;
        _shownFingerprint = _pendingFingerprint;
        _pendingFingerprint = 0;
        _unchangedFrames = 0;
        // When the next frame's work starts at once (unthrottled, or late for the next step), this frame is
        // handed to the driver now and presented only once the next one has been updated and laid out, just
        // before it is drawn: a software rasteriser fills the pixels on threads of its own while the game
        // thread gets on with the next frame, instead of the two waiting for each other. The picture goes to
        // the screen as soon as the next frame is ready to draw or the pixels are done, whichever is later.
        // The first frame and the last are presented at once.
        if (_trace.Frames > 0 && !_quitAfterDraw && _damageCheck == null && (!IsFixedTimeStep || _pacer.IsLate(TargetElapsedTime)) && GlFlush.Run())
        {
            _presentPending = true;
            return;
        }
        Present();
        // While the window is still opening or resizing, what the X server shows of it is not yet the frame at all.
        if (_damageCheck != null && _partial != null && _steadyFrames >= SteadyFramesBeforeParts) _damageCheck.AfterPresent(GraphicsDevice, _partial, _frames);
        if (IsFixedTimeStep) _pacer.WaitForNextStep(TargetElapsedTime);
    }

    /// <summary>The frame drawn goes to the screen: whole, or only the parts of it drawn anew (see <see cref="PartialPresent"/>).</summary>
    private void Present()
    {
        _presentPending = false;
        _trace.BeginPresent();
        var pp = GraphicsDevice.PresentationParameters;
        var size = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        _steadyFrames = size == _presentedSize ? _steadyFrames + 1 : 0;
        _presentedSize = size;
        // While the window is opening or being resized the window system can still hold it at its old size,
        // and a part copied to it would land in the wrong place: those frames are swapped whole.
        if (_partial != null && !_sink!.DrawnWhole && _steadyFrames >= SteadyFramesBeforeParts)
        {
            if (!_partial.Copy(_sink.DrawnRegions, size.Y))
            {
                _host?.Log.Warn("the window refused a part of a frame: frames are drawn and presented whole from now on");
                _partial = null;
                _damageCheck?.Refused(_frames);
                _sink.DamageTracking = false;
                _sink.InvalidateAll();
            }
        }
        else GraphicsDevice.Present();
        bool first = _trace.Frames == 0;
        _trace.Presented();
        if (first) _host?.Log.Info($"first frame presented {_trace.FirstFrameMs:0} ms after the program started");
    }

    /// <summary>Presents the frame handed to the driver at the end of the last draw, if one waits (see <see cref="EndDraw"/>).</summary>
    private void PresentPending()
    {
        if (_presentPending) Present();
    }

    /// <summary>
    /// Draws the frame straight into the back buffer: black bars, then the camera's view and the interface,
    /// each pass clipped to its part of the 16:9 area by the scissor rectangle. The sink keeps the quads
    /// until both passes are in, so it can leave out whatever the later ones hide (the black too).
    /// </summary>
    private void RenderFrame()
    {
        var host = Host;
        var device = GraphicsDevice;
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (host.ScreenWidth != w || host.ScreenHeight != h) host.SetScreenSize(w, h);

        var sink = _sink!;
        // The 16:9 area: outside it the bars stay black, whatever the camera's own rectangle says.
        var box = ToScreen(host.UI.ReferenceRect, h);
        var camera = Camera.Main;
        sink.BeginFrame(w, h, WholeScreenPixels(host.UI.Scale * UiRenderer.ReferencePixelsPerUnit / ArtPixelsPerUnit)
            && (camera == null || WholeScreenPixels(camera.PixelsPerUnit / ArtPixelsPerUnit)));
        if (camera != null)
        {
            var view = Rectangle.Intersect(ToScreen(camera.PixelRect, h), box);
            if (view.Width > 0 && view.Height > 0)
            {
                sink.BeginPass(view);
                sink.Draw(_atlas!.White.Texture, view, _atlas.White.Source, WorldRenderer.ColorOf(camera.BackgroundColor), _atlas.White.Whole);
                _world!.Draw(sink, host, camera, h);
            }
        }
        if (box.Width > 0 && box.Height > 0)
        {
            sink.BeginPass(box);
            _ui!.Draw(sink, host, h);
        }
        sink.EndFrame();
    }

    /// <summary>Pixels per world unit of the game's art (interface and world alike).</summary>
    private const float ArtPixelsPerUnit = 18f;

    /// <summary>True when an art pixel is a whole number of screen pixels (4 at 720 rows, 6 at 1080).</summary>
    private static bool WholeScreenPixels(float screenPixelsPerArtPixel) =>
        screenPixelsPerArtPixel >= 1 && MathF.Abs(screenPixelsPerArtPixel - MathF.Round(screenPixelsPerArtPixel)) < 1e-4f;

    /// <summary>An engine screen rectangle (pixels, origin at the lower left) in whole pixels from the top.</summary>
    private static Rectangle ToScreen(Platform.Rect r, int screenHeight)
    {
        int x0 = (int)MathF.Round(r.X), x1 = (int)MathF.Round(r.X + r.Width);
        int y0 = (int)MathF.Round(r.Y), y1 = (int)MathF.Round(r.Y + r.Height);
        return new Rectangle(x0, screenHeight - y1, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Keeps the window as the settings say: full screen (borderless, at the desktop's resolution) or a window
    /// of the chosen size. The settings screen and the full-screen key only change the settings; the window
    /// follows here. A window the player resized by hand is remembered as the chosen size.
    /// </summary>
    private void FollowWindowSettings(GameSettings settings)
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (settings.FullScreen != _graphics.IsFullScreen)
        {
            if (settings.FullScreen)
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = settings.WindowWidth;
                _graphics.PreferredBackBufferHeight = settings.WindowHeight;
            }
            _graphics.IsFullScreen = settings.FullScreen;
            ApplyWindowChanges();
            _windowedSize = new Point(settings.WindowWidth, settings.WindowHeight);
            _centrePending = !settings.FullScreen;
            return;
        }
        if (_graphics.IsFullScreen)
        {
            // Full screen asked for at start-up can come up at the window's size, before the desktop's mode
            // is known: it is asked again a few times until the picture covers the screen.
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if ((pp.BackBufferWidth != mode.Width || pp.BackBufferHeight != mode.Height) && _fullScreenRetries < 3)
            {
                _fullScreenRetries++;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                ApplyWindowChanges();
            }
            return;
        }
        _fullScreenRetries = 0;
        var usable = FindUsableDisplay();
        if (_centrePending && usable is { } area)
        {
            // Centred once the new size has been made: SDL keeps the old corner, which can put a larger
            // window mostly off the screen.
            _centrePending = false;
            var (x, y) = WindowSizes.Centred((pp.BackBufferWidth, pp.BackBufferHeight), area);
            Window.Position = new Point(x, y);
        }
        var asked = new Point(settings.WindowWidth, settings.WindowHeight);
        if (_keepCommandLineSize == asked) return;
        _keepCommandLineSize = null;
        // A size kept from a larger screen (or typed into the file) shrinks to the largest that fits this one.
        var (fw, fh) = WindowSizes.Fitted((asked.X, asked.Y), usable);
        if (fw != asked.X || fh != asked.Y)
        {
            Host.Log.Info($"window size {asked.X}x{asked.Y} does not fit the screen ({usable}): {fw}x{fh} is used");
            (settings.WindowWidth, settings.WindowHeight) = (fw, fh);
            asked = new Point(fw, fh);
        }
        bool overflows = usable is { } screen && !WindowSizes.Fits((pp.BackBufferWidth, pp.BackBufferHeight), screen);
        if (asked != _windowedSize || overflows)
        {
            // The settings screen chose another size, or the window was made larger than the screen allows.
            _windowedSize = asked;
            _graphics.PreferredBackBufferWidth = asked.X;
            _graphics.PreferredBackBufferHeight = asked.Y;
            ApplyWindowChanges();
            _centrePending = true;
        }
        else if (pp.BackBufferWidth != _windowedSize.X || pp.BackBufferHeight != _windowedSize.Y)
        {
            // Resized by hand: kept for the next start, when the game next saves its settings.
            if (pp.BackBufferWidth >= GameSettings.MinWindowWidth && pp.BackBufferHeight >= GameSettings.MinWindowHeight)
            {
                _windowedSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
                (settings.WindowWidth, settings.WindowHeight) = (pp.BackBufferWidth, pp.BackBufferHeight);
            }
        }
    }

    /// <summary>The display's usable area for the window, asked of SDL about once a second and kept in the host for the settings screen.</summary>
    private DisplayArea? FindUsableDisplay()
    {
        var app = Host.App;
        if (--_displayCheckIn > 0 && !_centrePending) return app.UsableDisplay;
        _displayCheckIn = 60;
        app.UsableDisplay = DisplayBounds.Usable(Window.Handle);
        return app.UsableDisplay;
    }

    /// <summary>A frame waiting to be presented goes first: the back buffer it is in is about to change.</summary>
    private void ApplyWindowChanges()
    {
        PresentPending();
        _graphics.ApplyChanges();
    }

    /// <summary>The one way out: the last frame's picture if one was asked for, the host's quit, then the window closes.</summary>
    private void QuitNow()
    {
        if (_quitting) return;
        _quitting = true;
        QuitHost();
        Exit();
    }

    /// <summary>Written when the window has closed, after its last frame was presented.</summary>
    private void WriteTrace(GameLog log)
    {
        if (_options.Trace is string path)
        {
            var quads = _sink?.LastFrame ?? default;
            WriteMeasurement(log, "trace", path, _trace.Report(ScriptedPlay.SceneNames[(int)(_options.Scene ?? ScriptedPlay.Scene.Lobby)], _lastDrawCalls, _lastSprites)
                + $"last_frame_quads {quads.Sent}\nlast_frame_quads_drawn {quads.Drawn}\nlast_frame_quads_unblended {quads.Unblended}\nlast_frame_quads_plain {quads.Plain}\nlast_frame_quad_pixels {quads.Pixels}\nlast_frame_cleared {(_sink?.Cleared == true ? 1 : 0)}\nlast_frame_regions {quads.Regions}\n"
                + $"mean_frame_pixels {(_framesCounted > 0 ? _pixelsDrawn / _framesCounted : 0)}\n");
        }
        if (_options.Timeline is string timeline) WriteMeasurement(log, "timeline", timeline, _trace.Timeline());
    }

    private static void WriteMeasurement(GameLog log, string what, string path, string text)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // Its folder was found at the start; none is made for it.
            File.WriteAllText(full, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"delve: cannot write the {what} {path}: {e.Message}");
            log.Error($"cannot write the {what} {path}: {e.Message}");
        }
    }

    private void QuitHost()
    {
        if (_screenshotPath != null && !_finalShotWritten && _drawnOnce)
        {
            _finalShotWritten = true;
            if (!WriteFrame(_screenshotPath, redraw: !_inDraw)) ExitCode = 1;
        }
        if (_host is { IsCurrent: true } host && !host.App.HasQuit)
        {
            var quads = _sink?.LastFrame ?? default;
            host.Log.Info($"window closing after {_frames} frames; last frame {_lastDrawCalls} draw calls, {_lastSprites} sprites, {_world?.CellsDrawn ?? 0} tile cells, {_ui?.ElementsDrawn ?? 0} interface elements, {quads.Drawn} of {quads.Sent} quads drawn ({quads.Unblended} unblended, {quads.Pixels} pixels); {_atlas?.Describe()}; glyphs in {_text?.TextureCount ?? 0} texture(s)");
            if (_cullingCheck is { } check)
                ReportCheck(host, "culling check", $"{check.FramesCompared} frames compared, {check.FramesDiffering} differed",
                    $"{check.FramesDiffering} of {check.FramesCompared} frames differ", check.FirstDifference);
            if (_damageCheck is { } damage)
                ReportCheck(host, "damage check", $"{damage.FramesCompared} frames compared ({damage.FramesDrawnInPart} drawn in part), {damage.WindowsCompared} window pictures, {damage.FramesDiffering} differed",
                    $"{damage.FramesDiffering} frames differ", damage.FirstDifference);
            else if (_options.CheckDamage) host.Log.Info("damage check: nothing to check, frames are drawn and presented whole here");
            if (_paths?.ChangedTiles != null) host.Log.Info($"changed tiles: the window was shown, uncovered or resized {PartialPresent.WindowEvents} time(s)");
            GameSettings.Save();
            host.QuitNow();
        }
    }

    /// <summary>A developer check's figures go to the log; a difference also to the console, and the program exits with 1.</summary>
    private void ReportCheck(GameHost host, string check, string figures, string differ, string? first)
    {
        host.Log.Info($"{check}: {figures}");
        if (first == null) return;
        host.Log.Error($"{check}: first difference at {first}");
        Console.Error.WriteLine($"delve: {check}: {differ}; first at {first}");
        ExitCode = 1;
    }

    /// <summary>
    /// Writes the back buffer as a PNG. Called while a frame is being drawn it takes that frame; called from
    /// anywhere else (the window is being closed) the frame is drawn again first, so the picture is never
    /// whatever an earlier swap left behind.
    /// </summary>
    private bool WriteFrame(string path, bool redraw = false)
    {
        try
        {
            if (redraw)
            {
                _sink!.InvalidateAll();
                RenderFrame();
            }
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var pixels = new uint[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            // Screenshots are opaque whatever alpha the frame's blending left behind, so every viewer shows the same.
            for (int i = 0; i < pixels.Length; i++) pixels[i] |= 0xFF000000u;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Delve.PngWriter.Write(path, w, h, pixels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"delve: cannot write the screenshot {path}: {e.Message}");
            _host?.Log.Error($"cannot write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    protected override void UnloadContent()
    {
        if (_host != null) WriteTrace(_host.Log);
        _audio?.Dispose();
        _input.Dispose();
        _text?.Dispose();
        _atlas?.Dispose();
        _sink?.Dispose();
        _batch?.Dispose();
        _host?.Dispose();
        base.UnloadContent();
    }
}
