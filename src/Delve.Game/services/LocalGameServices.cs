namespace Delve;

/// <summary>
/// The desktop's game services: the player signs in as the local player, whose id is made once and kept in
/// the data folder (so the board keeps recognising them across runs) and whose name comes from the settings,
/// else from the account's user name. Leaderboards live in an SQLite file beside the save. Callbacks run at
/// once, on the calling (game) thread; a failure is logged and answered as a failure, never thrown.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string DatabaseFileName = "leaderboard.db";
    public const string PlayerIdFileName = "player.id";
    /// <summary>The name the player chose in the game, which wins over the settings' one.</summary>
    public const string PlayerNameFileName = "player.name";

    private readonly string _dataPath;
    private readonly string _configuredName;
    private readonly string _fallbackName;
    private readonly GameLog _log;

    /// <param name="fallbackName">The player's name when neither the settings nor the account give one.</param>
    public LocalGameServices(string dataPath, string playerName, GameLog log, string fallbackName = "")
    {
        _dataPath = dataPath;
        _configuredName = playerName;
        _fallbackName = fallbackName;
        _log = log;
        Board = new SqliteLeaderboard(System.IO.Path.Combine(dataPath, DatabaseFileName), log);
    }

    public SqliteLeaderboard Board { get; }
    public bool IsAuthenticated { get; private set; }
    public string LocalUserId { get; private set; } = "";
    public string LocalUserName { get; private set; } = "";

    public void Authenticate(Action<bool> done)
    {
        var id = LoadOrCreatePlayerId();
        if (id == null) { done(false); return; }
        LocalUserId = id;
        LocalUserName = PickName();
        IsAuthenticated = true;
        _log.Info($"signed in as the local player '{LocalUserName}'");
        done(true);
    }

    public void ReportScore(long score, string boardId, Action<bool> done)
    {
        if (!IsAuthenticated) { _log.Warn("a score was reported while signed out"); done(false); return; }
        done(Board.Report(boardId, LocalUserId, LocalUserName, score));
    }

    public void LoadScores(string boardId, Action<ScoreEntry[]?> done)
    {
        if (!IsAuthenticated) { _log.Warn("scores were asked for while signed out"); done(null); return; }
        done(Board.Load(boardId));
    }

    public void LoadUsers(string[] userIds, Action<UserProfile[]?> done)
    {
        if (!IsAuthenticated) { _log.Warn("profiles were asked for while signed out"); done(null); return; }
        done(Board.Profiles(userIds));
    }

    public void Rename(string name, Action<NameChange> done)
    {
        if (!IsAuthenticated) { done(NameChange.Failed); return; }
        name = name.Trim();
        if (name.Length is < 2 or > 16 || name.Any(char.IsControl)) { done(NameChange.Refused); return; }
        var path = System.IO.Path.Combine(_dataPath, PlayerNameFileName);
        try
        {
            File.WriteAllText(path + ".tmp", name);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"the player's new name could not be kept in '{path}': {e.Message}");
            done(NameChange.Failed);
            return;
        }
        LocalUserName = name;
        // The board shows the new name from the next report on.
        done(NameChange.Done);
    }

    public void SignOut()
    {
        if (!IsAuthenticated) return;
        IsAuthenticated = false;
        _log.Info("signed out");
    }

    private string PickName()
    {
        var chosen = System.IO.Path.Combine(_dataPath, PlayerNameFileName);
        // Through the one reader: a pipe, a device or a folder in its place is set aside, never waited on.
        if (SafeFiles.ReadText(chosen, 256, _log, "the player's name") is string text)
        {
            if (text.Trim() is { Length: >= 2 and <= 16 } own) return own;
            _log.Warn($"'{chosen}' holds no usable name; the configured name is used");
        }
        var name = _configuredName.Trim();
        if (name.Length == 0) name = Environment.UserName.Trim();
        return name.Length == 0 ? _fallbackName : name;
    }

    /// <summary>The player's id from the data folder; a new one the first time. Null if it cannot be kept.</summary>
    private string? LoadOrCreatePlayerId()
    {
        var path = System.IO.Path.Combine(_dataPath, PlayerIdFileName);
        try
        {
            // Anything but a regular file of a few bytes (a folder, a pipe, a device) is set aside by the
            // reader, or every sign-in would fail for good; a damaged id is set aside here.
            if (SafeFiles.ReadText(path, 256, _log, "the player id") is string read)
            {
                var text = read.Trim();
                if (IsValidId(text)) return text;
                _log.Warn("the player id file was damaged; a new id is made");
                SafeFiles.SetAside(path, _log, "the player id");
            }
            if (SafeFiles.KindOf(path) != FileKind.Missing)
            {
                _log.Warn($"sign-in failed: the player id in '{path}' can be neither read nor set aside");
                return null;
            }
            var id = Guid.NewGuid().ToString("N");
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, path, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"sign-in failed: the player id could not be kept in '{path}': {e.Message}");
            return null;
        }
    }

    private static bool IsValidId(string s) => s.Length is > 0 and <= 64 && s.All(char.IsAsciiLetterOrDigit);
}
