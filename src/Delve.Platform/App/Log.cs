namespace Delve.Platform;

/// <summary>
/// The game's log: one line per entry with a UTC time stamp, appended to "delve.log" in the data folder
/// (next to the save) and kept in memory so a test can read what was logged.
/// </summary>
public sealed class GameLog
{
    private readonly string? _path;
    private readonly List<string> _lines = new();
    private const int KeepInMemory = 2000;

    public GameLog(string? path) => _path = path;

    public IReadOnlyList<string> Lines => _lines;
    public string? FilePath => _path;

    public void Info(string message) => Write("INFO", message);
    public void Warn(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message.Replace('\n', ' ')}";
        if (_lines.Count >= KeepInMemory) _lines.RemoveAt(0);
        _lines.Add(line);
        if (_path == null) return;
        try { File.AppendAllText(_path, line + "\n"); }
        catch (IOException) { /* a full disk must not stop the game; the line stays in memory */ }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The running host's log, for game code.</summary>
public static class Log
{
    public static void Info(string message) => GameHost.Current?.Log.Info(message);
    public static void Warn(string message) => GameHost.Current?.Log.Warn(message);
    public static void Error(string message) => GameHost.Current?.Log.Error(message);
}
