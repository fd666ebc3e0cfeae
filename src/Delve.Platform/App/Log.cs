namespace Delve.Platform;

/// <summary>
/// The game's log: one line per entry with a UTC time stamp, appended to "delve.log" in the data folder
/// (next to the save) and kept in memory so a test can read what was logged. The file never grows past
/// <see cref="MaxFileBytes"/>: it is then renamed "delve.log.1" (replacing the older one) and begun again.
/// A line that repeats one of the last few lines (an error thrown every frame) is not written again but
/// counted, and the count is written as one line after <see cref="RepeatWindow"/>, when the line drops out
/// of the recent ones, or when the log is flushed at quit.
/// </summary>
public sealed class GameLog
{
    public const long MaxFileBytes = 1024 * 1024;
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(10);
    private const int KeepInMemory = 2000, RecentKept = 4;

    private readonly string? _path;
    private readonly List<string> _lines = new();
    private readonly List<Recent> _recent = new();
    private long _fileBytes = -1;

    private sealed class Recent(string level, string message)
    {
        public readonly string Level = level, Message = message;
        public int Count;
        public DateTime Since;
    }

    public GameLog(string? path) => _path = path;

    public IReadOnlyList<string> Lines => _lines;
    public string? FilePath => _path;

    /// <summary>The clock of the time stamps; a test may stand in its own.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>
    /// Whether debug lines are written. They are diagnostics for the developer, left out of the player's
    /// log unless asked for with the environment variable DELVE_DEBUG_LOG=1 (or by a host that sets it).
    /// </summary>
    public bool DebugEnabled { get; set; } = Environment.GetEnvironmentVariable("DELVE_DEBUG_LOG") == "1";

    public void Debug(string message)
    {
        if (DebugEnabled) Write("DEBUG", message);
    }

    public void Info(string message) => Write("INFO", message);
    public void Warn(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    /// <summary>Writes the counts of repeated lines still held back (the application is quitting).</summary>
    public void Flush()
    {
        lock (_lines)
            foreach (var r in _recent) WriteCount(r);
    }

    private void Write(string level, string message)
    {
        message = message.Replace('\n', ' ');
        lock (_lines)
        {
            var now = UtcNow();
            var seen = _recent.Find(r => r.Level == level && r.Message == message);
            if (seen != null)
            {
                if (seen.Count++ == 0) seen.Since = now;
                if (now - seen.Since >= RepeatWindow) WriteCount(seen);
                return;
            }
            Emit(now, level, message);
            _recent.Add(new Recent(level, message));
            if (_recent.Count > RecentKept)
            {
                WriteCount(_recent[0]);
                _recent.RemoveAt(0);
            }
        }
    }

    private void WriteCount(Recent r)
    {
        if (r.Count == 0) return;
        string shown = r.Message.Length > 200 ? r.Message[..200] + "..." : r.Message;
        Emit(UtcNow(), r.Level, $"(repeated {r.Count} more times since {r.Since:HH:mm:ss.fff}Z) {shown}");
        r.Count = 0;
    }

    private void Emit(DateTime now, string level, string message)
    {
        var line = $"{now:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}";
        if (_lines.Count >= KeepInMemory) _lines.RemoveAt(0);
        _lines.Add(line);
        if (_path == null) return;
        try
        {
            if (_fileBytes < 0) _fileBytes = Measure(_path, now);
            var text = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            if (_fileBytes > 0 && _fileBytes + text.Length > MaxFileBytes)
            {
                File.Move(_path, _path + ".1", overwrite: true);
                _fileBytes = 0;
            }
            // Opened without waiting and only as a regular file: a pipe or a device in its place never holds
            // the game.
            using (var s = SafeFiles.OpenAppend(_path)) s.Write(text);
            _fileBytes += text.Length;
            LastFileError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game; the line stays in memory.
            _fileBytes = -1;
            LastFileError = e.Message;
        }
    }

    /// <summary>Why the last line could not be written to the file, or null when it was.</summary>
    public string? LastFileError { get; private set; }

    private bool _setAsideTried;

    /// <summary>
    /// The length of the log file before this run's first line. Something that is not a regular file in its
    /// place (a folder, a pipe, a link to a device or to nowhere) is kept aside once, so a new log begins.
    /// </summary>
    private long Measure(string path, DateTime now)
    {
        var kind = SafeFiles.KindOf(path);
        if (kind == FileKind.Regular) return new FileInfo(path).Length;
        if (kind == FileKind.Other && !_setAsideTried)
        {
            _setAsideTried = true;
            bool moved = SafeFiles.SetAside(path, null, "log");
            var note = moved
                ? $"{now:yyyy-MM-ddTHH:mm:ss.fffZ} WARN the log '{Path.GetFileName(path)}' was not a regular file: it was kept aside as '….corrupt-…' and a new log begun"
                : $"{now:yyyy-MM-ddTHH:mm:ss.fffZ} WARN the log '{Path.GetFileName(path)}' is not a regular file and cannot be set aside: lines stay in memory";
            _lines.Add(note);
            if (moved)
            {
                var text = System.Text.Encoding.UTF8.GetBytes(note + "\n");
                using (var s = SafeFiles.OpenAppend(path)) s.Write(text);
                return text.Length;
            }
        }
        return 0;
    }
}

/// <summary>The running host's log, for game code.</summary>
public static class Log
{
    public static void Debug(string message) => GameHost.Current?.Log.Debug(message);
    public static void Info(string message) => GameHost.Current?.Log.Info(message);
    public static void Warn(string message) => GameHost.Current?.Log.Warn(message);
    public static void Error(string message) => GameHost.Current?.Log.Error(message);
}
