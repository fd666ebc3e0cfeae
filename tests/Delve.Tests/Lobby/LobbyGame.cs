namespace Delve.Tests.Lobby;

/// <summary>
/// The real game in its lobby, started on a save the test has arranged: a first start writes the save as the
/// arrangement leaves it, the second start (a new run of the application) opens the lobby on it. The local
/// clock is held still, so no time passes between the two starts. Dispose removes the data folder.
/// </summary>
internal sealed class LobbyGame : GameHarness
{
    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>The scenes behind the doors, where the game does not have them yet: plain stand-ins.</summary>
    private static void StandInScenes(GameHost host)
    {
        foreach (var index in new[] { SceneIndex.Mine, SceneIndex.Shop, SceneIndex.Upgrade, SceneIndex.Tutorial })
            if (!host.Scenes.IsRegistered(index))
                host.Scenes.Register(index, "StandIn" + index, () => GameObject.CreateUI("StandIn" + index).AddComponent<Canvas>());
    }

    private void BootLobby() => Boot(seed: 7, frames: 1, configure: host =>
    {
        StandInScenes(host);
        GameData.LocalNow = () => Noon;
    });

    /// <summary>
    /// Starts the lobby on a save arranged by <paramref name="arrange"/> (a new game when null). The help book
    /// opens by itself on the first lobby of a run; unless asked to keep it, the player closes it first.
    /// </summary>
    public static LobbyGame Start(Action<SaveData>? arrange = null, bool keepHelpOpen = false) =>
        Starting(new LobbyGame(), game =>
        {
            game.BootLobby();
            if (arrange != null)
            {
                arrange(Data);
                GameData.SaveData();
                game.Relaunch();
            }
            if (!keepHelpOpen) Assert.True(game.Driver.Click("InfoObject/Panel/CloseButton"), "the help book's close button");
        });

    public LobbyController Main => Driver.Get<LobbyController>();

    public int Scene => Host.Scenes.ActiveIndex;
}
