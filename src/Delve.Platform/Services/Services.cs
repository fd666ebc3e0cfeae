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

    /// <summary>Changes the signed-in player's name on the boards (the settings screen's call).</summary>
    void Rename(string name, Action<NameChange> done);
    void SignOut();
}

/// <summary>How a new name was taken.</summary>
public enum NameChange
{
    Done,
    /// <summary>The name breaks the rules (2 to 16 Korean or Latin letters, digits, spaces, '_' and '-').</summary>
    Refused,
    /// <summary>Another player already goes by this name (or one that reads the same); nothing changed.</summary>
    Taken,
    /// <summary>The service could not be reached; nothing changed.</summary>
    Offline,
    /// <summary>Not signed in, or the service turned the account down; nothing changed.</summary>
    Failed,
}

/// <summary>One entry of a board loaded from an online service: the service's own rank (ties share it).</summary>
public sealed record OnlineEntry(long Rank, string UserId, string Name, long Value);

/// <summary>
/// A run of an online board: how many players it holds, the entries from <paramref name="Offset"/> on, the
/// player's own entry (null when they have none) with the scores just above and below it, and whether this is
/// the copy kept from the last time the service answered.
/// </summary>
/// <param name="LoadedAt">When the server sent this board (UTC); a board shown offline is as old as this.</param>
public sealed record OnlineBoard(long Total, int Offset, OnlineEntry[] Entries, OnlineEntry? Me, long? Above, long? Below, bool Offline,
    DateTime? LoadedAt = null);

/// <summary>Game services with accounts on a server: a name is chosen once, boards load a page at a time.</summary>
public interface IOnlineGameServices : IGameServices
{
    /// <summary>There is no account yet: the game asks the player for a name and calls <see cref="Register"/>.</summary>
    bool NeedsName { get; }

    /// <summary>The last call could not reach the server.</summary>
    bool IsOffline { get; }

    void Register(string name, Action<NameChange> done);

    /// <summary>
    /// A page of the board (and, for the first page, the player's own entry). When the server cannot be
    /// reached: the board as it was last loaded, marked offline, or null if there is none.
    /// </summary>
    void LoadBoard(string boardId, int offset, int limit, Action<OnlineBoard?> done);
}

/// <summary>Opens the game's store page.</summary>
public interface IStorePage
{
    /// <summary>Opens the page; false when it could not be opened (no address, no program to open it with).</summary>
    bool Open();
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

    /// <summary>Opens the game's store page; false (and logged) when it could not be, or no store page is installed.</summary>
    public static bool OpenStorePage()
    {
        if (S.StorePage is { } page) return page.Open();
        Log.Warn("no store page service is installed");
        return false;
    }
}

/// <summary>
/// The deployment settings that stay out of the code: the ad service's game identifier, the leaderboard
/// identifier and the store page address. They are read from "delve.settings.json" beside the program. The
/// values written here are the shipped file's, so a missing file or a broken value plays as released.
/// </summary>
public sealed class DeploymentSettings
{
    public string AdGameId { get; set; } = "delve-desktop";
    public bool AdTestMode { get; set; } = false;
    public string LeaderboardId { get; set; } = "delve_gold";
    public string StoreUrl { get; set; } = "https://delve.example.com/store";
    public string PlayerName { get; set; } = "";

    /// <summary>
    /// The shared leaderboard server (https, or http only on this machine's loopback); empty keeps the
    /// board in the local database.
    /// </summary>
    public string LeaderboardUrl { get; set; } = "";

    /// <summary>How the local ad service plays its ads: "watch", "reward", "skip" or "fail" (see <see cref="AdMode"/>).</summary>
    public string AdMode { get; set; } = "watch";

    /// <summary>Shortcuts for the game's developers on the screens (a roulette spin without an ad); off for players.</summary>
    public bool DeveloperShortcuts { get; set; }

    public const string FileName = "delve.settings.json";

    /// <summary>Far larger than the few keys the file holds; a bigger file is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Reads the file key by key: a key whose value is not of its type (or null) keeps its default and is
    /// reported, so one mistyped value never throws the rest of the file away. A missing, empty or broken
    /// file gives every default. Each problem found is one line of <paramref name="problems"/>.
    /// </summary>
    public static DeploymentSettings Load(string path, out List<string> problems)
    {
        problems = new List<string>();
        var settings = new DeploymentSettings();
        System.Text.Json.JsonDocument doc;
        try
        {
            var kind = SafeFiles.KindOf(path);
            if (kind == FileKind.Missing) { problems.Add($"no settings file at {path}; the shipped defaults are used"); return settings; }
            // Beside the program, possibly on a read-only disk: an odd entry is only refused, never moved.
            if (kind != FileKind.Regular) { problems.Add($"settings file {path} is not a regular file; the shipped defaults are used"); return settings; }
            var bytes = SafeFiles.ReadBytes(path, MaxBytes + 1);
            if (bytes.Length > MaxBytes) { problems.Add($"settings file {path} is larger than {MaxBytes} bytes; the shipped defaults are used"); return settings; }
            doc = System.Text.Json.JsonDocument.Parse(bytes, new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            problems.Add($"settings file {path} unreadable ({e.Message}); the shipped defaults are used");
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                problems.Add($"settings file {path} holds no object; the shipped defaults are used");
                return settings;
            }
            var info = SettingsJson.Default.DeploymentSettings;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var property = info.Properties.FirstOrDefault(p => string.Equals(p.Name, member.Name, StringComparison.OrdinalIgnoreCase));
                if (property?.Set == null) { problems.Add($"settings: unknown key '{member.Name}' ignored"); continue; }
                object? value = null;
                try { value = System.Text.Json.JsonSerializer.Deserialize(member.Value, SettingsJson.Default.GetTypeInfo(property.PropertyType)!); }
                catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException) { }
                if (value == null)
                {
                    problems.Add($"settings: '{member.Name}' has a bad value {member.Value.GetRawText()}; its default {Shown(property.Get!(settings))} is used");
                    continue;
                }
                property.Set(settings, value);
            }
        }
        return settings;
    }

    private static string Shown(object? v) => v switch { string s => $"\"{s}\"", bool b => b ? "true" : "false", _ => v?.ToString() ?? "null" };
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(DeploymentSettings))]
internal partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
