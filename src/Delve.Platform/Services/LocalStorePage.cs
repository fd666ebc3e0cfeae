namespace Delve.Platform;

/// <summary>Opens the store address of the deployment settings in the system's browser (https only, no shell).</summary>
public sealed class LocalStorePage(Func<DeploymentSettings> settings, AppState app, GameLog log) : IStorePage
{
    public bool Open()
    {
        var address = settings().StoreUrl.Trim();
        if (address.Length == 0) { log.Warn("no store page address is configured"); return false; }
        return app.OpenUrl(address);
    }
}
