namespace Delve;

/// <summary>What the local services show or name in the game's own words.</summary>
public sealed record LocalServiceTexts
{
    public LocalAdCard AdCard { get; init; } = new();
    /// <summary>The player's name on the board when neither the settings nor the account give one.</summary>
    public string DefaultPlayerName { get; init; } = "";
}

/// <summary>Gives a host the desktop's own outside services, configured from the deployment settings.</summary>
public static class LocalServices
{
    /// <summary>
    /// Reads the settings file beside the program (unless settings are given), then installs the local ad
    /// service, game services and store page, speaking with the game's <paramref name="texts"/>. The ad mode
    /// given (the desktop's --ads option) wins over the file's.
    /// </summary>
    public static void Install(GameHost host, DeploymentSettings? settings = null, LocalServiceTexts? texts = null, AdMode? ads = null)
    {
        texts ??= new LocalServiceTexts();
        if (settings == null)
        {
            settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName), out var problems);
            foreach (var problem in problems) host.Log.Warn(problem);
        }
        var slots = host.Services;
        slots.Settings = settings;

        AdMode mode = AdMode.Watch;
        if (ads is { } chosen) mode = chosen;
        else if (!LocalAdService.TryParseMode(settings.AdMode, out mode))
            host.Log.Warn($"unknown ad mode '{settings.AdMode}' in the settings; ads are watched");

        slots.Ads = new LocalAdService(host.Log, mode, texts.AdCard);
        slots.GameServices = PickGameServices(host, settings, texts.DefaultPlayerName);
        slots.StorePage = new LocalStorePage(() => slots.Settings, host.App, host.Log);
    }

    /// <summary>The shared leaderboard server when the settings name one it may use, else the local board.</summary>
    internal static IGameServices PickGameServices(GameHost host, DeploymentSettings settings, string defaultName)
    {
        if (settings.LeaderboardUrl.Trim().Length > 0)
        {
            if (HttpGameServices.CheckAddress(settings.LeaderboardUrl, out var problem) is { } server)
                return new HttpGameServices(server, host.App.DataPath, host.Log, host.Post);
            host.Log.Warn(problem + "; the local leaderboard is used");
        }
        return new LocalGameServices(host.App.DataPath, settings.PlayerName, host.Log, defaultName);
    }
}
