namespace Delve;

/// <summary>The scene indices of the game.</summary>
public static class SceneIndex
{
    public const int Lobby = 0, Mine = 1, Shop = 2, Upgrade = 3, Tutorial = 4;
}

/// <summary>
/// Builds a host that runs Delve: the desktop's own ad, game-services and store-page services configured
/// from the deployment settings, the pictures and sounds in their resource folders, the scenes by index.
/// The window and the tests both start the game through here, so they run the same game.
/// </summary>
public static class DelveGame
{
    /// <param name="ads">How the local ad service ends its ads (the desktop's --ads option); null keeps the
    /// deployment settings' choice.</param>
    public static GameHost CreateHost(HostOptions options, AdMode? ads = null)
    {
        var host = new GameHost(options);
        // Each run's first line in the log says what was run, so a log sent with a report names its build.
        host.Log.Info($"{AppVersion.Banner} started");
        GameSettings.Load(host);
        LanguageSwitch.Install(host);
        LocalServices.Install(host, texts: ServiceTexts.Local, ads: ads);
        GameArt.Install(host.Resources);
        host.Scenes.Register(SceneIndex.Lobby, "Lobby", LobbyScene.Build);
        host.Scenes.Register(SceneIndex.Mine, "Mine", MineScene.Build);
        host.Scenes.Register(SceneIndex.Shop, "Shop", ShopScene.Build);
        host.Scenes.Register(SceneIndex.Upgrade, "Upgrade", UpgradeScene.Build);
        host.Scenes.Register(SceneIndex.Tutorial, "Tutorial", TutorialScene.Build);
        return host;
    }

}
