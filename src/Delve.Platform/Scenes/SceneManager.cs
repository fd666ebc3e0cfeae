namespace Delve.Platform;

/// <summary>
/// The scenes of a game, registered by index with a builder each. A load requested during a frame happens
/// at its end: every object that does not survive loads is destroyed, then the builder makes the new scene
/// and its objects wake together.
/// </summary>
public sealed class SceneDirectory
{
    private readonly GameHost _host;
    private readonly Dictionary<int, (string name, Action build)> _scenes = new();
    private int? _pending;

    internal SceneDirectory(GameHost host) => _host = host;

    public int ActiveIndex { get; private set; } = -1;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene was built, with its index.</summary>
    public event Action<int>? Loaded;

    public void Register(int index, string name, Action build) => _scenes[index] = (name, build);

    public bool IsRegistered(int index) => _scenes.ContainsKey(index);

    /// <summary>Asks for a scene; the load happens at the end of the frame (the last request wins).</summary>
    public void Load(int index)
    {
        if (!_scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index}");
        _pending = index;
    }

    internal bool LoadPending()
    {
        if (_pending is not int index) return false;
        _pending = null;
        LoadNow(index);
        return true;
    }

    internal void LoadNow(int index)
    {
        _host.World.DestroyScene();
        ActiveIndex = index;
        LoadCount++;
        _host.World.RunBatch(_scenes[index].build);
        Loaded?.Invoke(index);
    }
}

/// <summary>The running host's scenes, for game code.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => GameHost.Require().Scenes.Load(index);
    public static int ActiveSceneIndex => GameHost.Require().Scenes.ActiveIndex;
}
