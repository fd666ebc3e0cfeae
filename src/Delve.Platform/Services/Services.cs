namespace Delve.Platform;

/// <summary>How a rewarded ad ended.</summary>
public enum AdResult { Failed, Skipped, Finished }

/// <summary>What an ad service reports to the game.</summary>
public interface IAdListener
{
    void OnAdReady(string placementId);
    void OnAdStarted(string placementId);
    void OnAdError(string message);
    void OnAdFinished(string placementId, AdResult result);
}

/// <summary>A rewarded video ad service.</summary>
public interface IAdService
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdListener listener);
    void RemoveListener(IAdListener listener);
    bool IsReady(string placementId);
    void Show(string placementId);
}

/// <summary>One leaderboard entry.</summary>
public sealed record ScoreEntry(string UserId, long Value, int Rank);

/// <summary>A player profile.</summary>
public sealed record UserProfile(string Id, string Name);

/// <summary>Sign-in and leaderboard service. Every callback runs on the game thread.</summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }
    string LocalUserId { get; }
    string LocalUserName { get; }
    void Authenticate(Action<bool> done);
    void ReportScore(long score, string boardId, Action<bool> done);

    /// <summary>The board in score order, best first; null when it could not be loaded.</summary>
    void LoadScores(string boardId, Action<ScoreEntry[]?> done);

    /// <summary>One profile per id, in the order asked; null when they could not be loaded.</summary>
    void LoadUsers(string[] userIds, Action<UserProfile[]?> done);
    void SignOut();
}

/// <summary>Opens the game's store page.</summary>
public interface IStorePage
{
    void Open();
}

/// <summary>The outside services a host was given (the game's scene-flow code installs local ones).</summary>
public sealed class ServiceSlots
{
    public IAdService? Ads { get; set; }
    public IGameServices? GameServices { get; set; }
    public IStorePage? StorePage { get; set; }
    public DeploymentSettings Settings { get; set; } = new();
}

/// <summary>The running host's outside services, for game code.</summary>
public static class OutsideServices
{
    private static ServiceSlots S => GameHost.Require().Services;
    public static IAdService? Ads => S.Ads;
    public static IGameServices? GameServices => S.GameServices;
    public static DeploymentSettings Settings => S.Settings;

    /// <summary>Opens the game's store page (logged and ignored when no store page is installed).</summary>
    public static void OpenStorePage()
    {
        if (S.StorePage is { } page) page.Open();
        else Log.Warn("no store page service is installed");
    }
}

/// <summary>
/// The deployment settings that stay out of the code: the ad service's game identifier, the leaderboard
/// identifier and the store page address. They are read from "delve.settings.json" beside the program.
/// </summary>
public sealed class DeploymentSettings
{
    public string AdGameId { get; set; } = "";
    public bool AdTestMode { get; set; } = true;
    public string LeaderboardId { get; set; } = "";
    public string StoreUrl { get; set; } = "";
    public string PlayerName { get; set; } = "";

    /// <summary>How the local ad service plays its ads: "watch", "reward", "skip" or "fail" (see <see cref="AdMode"/>).</summary>
    public string AdMode { get; set; } = "watch";

    /// <summary>Shortcuts for the game's developers on the screens (a roulette spin without an ad); off for players.</summary>
    public bool DeveloperShortcuts { get; set; }

    public const string FileName = "delve.settings.json";

    /// <summary>Reads the file; a missing or unreadable one gives the defaults and a reason.</summary>
    public static DeploymentSettings Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(path)) { problem = $"no settings file at {path}"; return new DeploymentSettings(); }
            var json = File.ReadAllText(path);
            var s = System.Text.Json.JsonSerializer.Deserialize(json, SettingsJson.Default.DeploymentSettings);
            return s ?? new DeploymentSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            problem = $"settings file {path} unreadable: {e.Message}";
            return new DeploymentSettings();
        }
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(DeploymentSettings))]
internal partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
