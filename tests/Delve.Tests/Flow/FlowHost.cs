namespace Delve.Tests.Flow;

/// <summary>
/// The real game host (its local services and settings) with a scene 0 of the test's making, for the
/// controllers of the scene flow on their own. Dispose removes the data folder.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public string DataPath { get; }
    public GameHost Host { get; }
    public HeadlessDriver Driver { get; }

    private FlowHost(string path, GameHost host)
    {
        DataPath = path;
        Host = host;
        Driver = new HeadlessDriver(host);
    }

    public static FlowHost Start(Action buildScene, AdMode ads = AdMode.Watch)
    {
        var path = TestGame.NewDataPath();
        var host = DelveGame.CreateHost(new HostOptions { DataPath = path, Seed = 1, AdMode = ads, WriteLogFile = false });
        host.Scenes.Register(SceneIndex.Lobby, "Probe", buildScene);
        host.Boot(SceneIndex.Lobby);
        return new FlowHost(path, host);
    }

    public LocalAdService Ads => (LocalAdService)Host.Services.Ads!;

    public bool Logged(string part) => Host.Log.Lines.Any(l => l.Contains(part));

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
