namespace Delve.Tests.Flow;

/// <summary>
/// The real game host (its local services and settings) with a scene 0 of the test's making, for the
/// controllers of the scene flow on their own. Dispose removes the data folder.
/// </summary>
internal sealed class FlowHost : GameHarness
{
    public static FlowHost Start(Action buildScene, AdMode ads = AdMode.Watch) =>
        Starting(new FlowHost(), f => f.Boot(ads: ads, configure: host => host.Scenes.Register(SceneIndex.Lobby, "Probe", buildScene)));

    /// <summary>
    /// The application's controllers in a lobby of plain stand-in screens (scenes 0 to 4, each with a
    /// "Probe" button that counts its clicks), and four distinct music clips, so the flow between scenes is
    /// seen on its own. The save starts as a new game (the tutorial is due).
    /// </summary>
    public static FlowHost StartGame(AdMode ads = AdMode.Reward, IGameServices? services = null) =>
        Starting(new FlowHost(), f => f.Boot(ads: ads, configure: host =>
        {
            if (services != null) host.Services.GameServices = services;
            host.Resources.Replace("Sounds/BGM", Enumerable.Range(0, 4).Select(i => (object)new AudioClip($"music{i}", new float[4410], 44100)));
            host.Scenes.Register(SceneIndex.Lobby, "Lobby", () =>
            {
                GameData.Create();
                AppControllers.Build();
                StandIn(SceneIndex.Lobby);
            });
            foreach (var i in new[] { SceneIndex.Mine, SceneIndex.Shop, SceneIndex.Upgrade, SceneIndex.Tutorial })
            {
                int index = i;
                host.Scenes.Register(index, $"Scene{index}", () => StandIn(index));
            }
        }));

    /// <summary>Clicks on the current scene's probe button.</summary>
    public static int ProbeClicks;

    private static void StandIn(int index)
    {
        ProbeClicks = 0;
        var canvas = GameObject.CreateUI($"Scene{index}");
        canvas.AddComponent<Canvas>();
        var probe = GameObject.CreateUI("Probe", canvas.Transform);
        probe.RectTransform!.SetSize(200, 80);
        probe.AddComponent<Image>();
        probe.AddComponent<Button>().AddListener(() => ProbeClicks++);
    }

    public SceneDirector Director => GameObject.FindObjectOfType<SceneDirector>()!;
}
