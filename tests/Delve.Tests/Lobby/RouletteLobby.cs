namespace Delve.Tests.Lobby;

/// <summary>
/// The game in its lobby, for the roulette and the ranking window, driven headless: a fresh data folder, a seed,
/// the ad mode and, when a test decides the answers, its own game services and deployment settings (they
/// are given before the first scene is built). Dispose removes the folder.
/// </summary>
internal sealed class RouletteLobby : GameHarness
{
    public static RouletteLobby Start(AdMode ads = AdMode.Reward, IGameServices? services = null,
        Action<DeploymentSettings>? settings = null, ulong seed = 1) =>
        Starting(new RouletteLobby(), game =>
        {
            game.Boot(seed, ads, frames: 1, configure: host =>
            {
                if (services != null) host.Services.GameServices = services;
                settings?.Invoke(host.Services.Settings);
            });
            // The help book opens by itself on the first lobby of a run: the player closes it first.
            Assert.True(game.Driver.Click("InfoObject/Panel/CloseButton"), "the help book's close button");
        });

    public LobbyController Main => GameObject.FindObjectOfType<LobbyController>()!;
}
