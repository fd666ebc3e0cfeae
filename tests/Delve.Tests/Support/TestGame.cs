namespace Delve.Tests;

/// <summary>
/// A game for one test: a fresh temporary data folder, a fixed seed, the real scenes, driven headless.
/// Dispose removes the folder.
/// </summary>
public sealed class TestGame : IDisposable
{
    public string DataPath { get; }
    public GameHost Host { get; }
    public HeadlessDriver Driver { get; }

    private TestGame(string dataPath, GameHost host)
    {
        DataPath = dataPath;
        Host = host;
        Driver = new HeadlessDriver(host);
    }

    public static string NewDataPath() => Path.Combine(Path.GetTempPath(), "delve-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Starts the game in the lobby.</summary>
    public static TestGame Start(ulong seed = 1, string? dataPath = null, int width = 1280, int height = 720)
    {
        var path = dataPath ?? NewDataPath();
        var host = Delve.DelveGame.Start(new HostOptions { DataPath = path, Seed = seed, ScreenWidth = width, ScreenHeight = height });
        return new TestGame(path, host);
    }

    /// <summary>A bare host with no scenes, for tests of the engine itself; the builder makes scene 0.</summary>
    public static TestGame Bare(Action buildScene, ulong seed = 1)
    {
        var path = NewDataPath();
        var host = new GameHost(new HostOptions { DataPath = path, Seed = seed, WriteLogFile = false });
        host.Scenes.Register(0, "Test", buildScene);
        host.Boot(0);
        return new TestGame(path, host);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
