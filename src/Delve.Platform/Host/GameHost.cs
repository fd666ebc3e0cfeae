namespace Delve.Platform;

/// <summary>What a host is built with.</summary>
public sealed class HostOptions
{
    /// <summary>The private data folder; it is created if missing.</summary>
    public required string DataPath { get; init; }
    public ulong Seed { get; init; } = (ulong)DateTime.UtcNow.Ticks;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Tests want a behaviour's exception to fail the test; the window logs it and plays on.</summary>
    public bool RethrowExceptions { get; init; } = true;
    public IUrlOpener? UrlOpener { get; init; }
    public bool WriteLogFile { get; init; } = true;

    /// <summary>
    /// The languages the player's system asks for, most wanted first, as short codes ("ko", "en"); the
    /// window fills it in, a host without it speaks the game's first language.
    /// </summary>
    public IReadOnlyList<string> SystemLanguages { get; init; } = [];
}

/// <summary>
/// One running game: its objects, clock, random source, scenes, physics, interface, audio voices, resources,
/// input and application state. Exactly one host is current at a time (the game's code reaches it through
/// the static facades such as <see cref="Time"/>); creating a host makes it current and resets every
/// registered static of the game.
/// <para>One frame: input -> fixed steps (FixedUpdate, physics, triggers) -> Update -> coroutines and
/// delayed calls -> animation -> LateUpdate -> end of frame (destroys, scene load, quit).</para>
/// </summary>
public sealed class GameHost : IDisposable
{
    private static GameHost? _current;

    public static GameHost? Current => _current;

    public static GameHost Require() => _current ?? throw new InvalidOperationException("no game host is running");

    public HostOptions Options { get; }
    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public InputState Input { get; } = new();
    public ResourceStore Resources { get; } = new();
    public AudioMixer Audio { get; } = new();
    public AppState App { get; }
    public GameLog Log { get; }
    public SceneDirectory Scenes { get; }
    public RenderRegistry Renderers { get; }
    public UiSystem UI { get; }
    public PhysicsWorld Physics { get; }
    public ServiceSlots Services { get; } = new();
    internal World World { get; }
    internal Scheduler Scheduler { get; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Exceptions thrown by behaviours while the window keeps playing (see <see cref="HostOptions.RethrowExceptions"/>).</summary>
    public List<Exception> SwallowedExceptions { get; } = new();

    public GameHost(HostOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataPath);
        _current?.Dispose();
        _current = this;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Random = new RandomSource(options.Seed);
        Log = new GameLog(options.WriteLogFile ? Path.Combine(options.DataPath, "delve.log") : null);
        App = new AppState(this, options.DataPath, options.UrlOpener ?? new RecordingUrlOpener());
        World = new World(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneDirectory(this);
        Renderers = new RenderRegistry(World);
        UI = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        // Last, so a reset that reaches the host finds it complete.
        Statics.ResetAll();
    }

    public bool IsCurrent => _current == this;

    /// <summary>Changes the drawing area's size (the window was resized).</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Builds the first scene. Call once, after registering the scenes and filling the resources.</summary>
    public void Boot(int sceneIndex = 0)
    {
        MakeCurrent();
        Scenes.LoadNow(sceneIndex);
    }

    private void MakeCurrent()
    {
        if (_current != this) throw new InvalidOperationException("this host is not the current one (it was replaced or disposed)");
    }

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void Frame(double realDelta)
    {
        MakeCurrent();
        if (App.HasQuit) return;
        Input.BeginFrame();
        RunPosted();
        int steps = Time.BeginFrame(realDelta);
        World.RunPendingStarts();
        UI.ProcessPointer();
        World.RunPendingStarts();
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            try
            {
                World.Dispatch(World.Phase.Fixed);
                Physics.Step(GameTime.FixedStep);
                Time.FixedStepCount++;
            }
            finally { Time.InFixedStep = false; }
            World.RunPendingStarts();
        }
        World.Dispatch(World.Phase.Update);
        Scheduler.Tick();
        AdvanceAnimators();
        World.Dispatch(World.Phase.Late);
        Audio.Advance(Time.UnscaledFrameDelta);
        EndOfFrame();
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    /// <summary>
    /// Hands work to the game thread from any thread (the answers of network calls): it runs at the start of
    /// the next frame, before any behaviour's update.
    /// </summary>
    public void Post(Action work) => _posted.Enqueue(work);

    private void RunPosted()
    {
        // Only what was there when the frame began: work that posts more waits for the next frame.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) when (!Options.RethrowExceptions) { Swallow(e); }
        }
    }

    private void AdvanceAnimators()
    {
        var registry = Renderers;
        var list = registry.Animators;
        float scaled = (float)Time.FrameDelta, unscaled = (float)Time.UnscaledFrameDelta;
        try
        {
            for (registry.AdvancingIndex = 0; registry.AdvancingIndex < list.Count; registry.AdvancingIndex++)
            {
                var a = list[registry.AdvancingIndex];
                if (a.IsDestroyed || !a.GameObject.ActiveInHierarchy) continue;
                try { a.Advance(scaled, unscaled); }
                catch (Exception e) when (!Options.RethrowExceptions) { Swallow(e); }
            }
        }
        finally { registry.AdvancingIndex = -1; }
    }

    private void EndOfFrame()
    {
        World.FlushDestroys();
        if (Scenes.LoadPending()) World.FlushDestroys();
        if (App.QuitRequested && !App.HasQuit) QuitNow();
    }

    /// <summary>Quits: every behaviour's OnApplicationQuit, then the quit event. The window calls this on close.</summary>
    public void QuitNow()
    {
        if (App.HasQuit) return;
        MakeCurrent();
        App.HasQuit = true;
        World.DispatchQuit();
        App.RaiseQuitting();
        Log.Flush();
        Log.Info("application quit");
    }

    internal void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Report(b, e); }
    }

    /// <summary>As above with one argument, so callers can pass a static lambda instead of allocating a closure.</summary>
    internal void Guard<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> call)
    {
        try { call(b, arg); }
        catch (Exception e) { Report(b, e); }
    }

    internal void Report(Behaviour b, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"{b.GetType().Name} on '{(b.IsDestroyed ? "?" : b.GameObject.Name)}': {inner}");
        if (Options.RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
        Swallow(inner);
    }

    private void Swallow(Exception e)
    {
        if (SwallowedExceptions.Count < 100) SwallowedExceptions.Add(e);
    }

    /// <summary>Runs code that builds objects as one batch, so their Awake calls run after all exist.</summary>
    public void Build(Action build) => World.RunBatch(build);

    public IReadOnlyList<GameObject> RootObjects => World.Roots;

    public void Dispose()
    {
        if (_current != this) return;
        try { World.DestroyAll(); }
        finally { _current = null; }
    }
}
