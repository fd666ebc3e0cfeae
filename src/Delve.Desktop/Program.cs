using Delve.Platform;

namespace Delve.Desktop;

public static class Program
{
    public const string FontFile = "Galmuri11.ttf";

    /// <summary>Exit status: 0 played and quit, 1 could not start or failed, 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        int status = Run(args);
        ParentConsole.ShowKept();
        return status;
    }

    private static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"delve: {error}; {CommandLine.Usage}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Write(CommandLine.Help);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Delve {CommandLine.Version}");
            return 0;
        }
        LaunchOptions.Current = options;
        // Every file asked for is tried now, not after the whole run.
        if (options.Screenshot != null && CheckScreenshotFile(Path.GetFullPath(options.Screenshot)) is string bad)
        {
            Console.Error.WriteLine($"delve: cannot write the screenshot {Path.GetFullPath(options.Screenshot)}: {bad}; {CommandLine.Usage}");
            return 2;
        }
        foreach (var (what, file) in new[] { ("trace", options.Trace), ("timeline", options.Timeline) })
        {
            if (file != null && CheckMeasurementFile(Path.GetFullPath(file)) is string why)
            {
                Console.Error.WriteLine($"delve: cannot write the {what} {Path.GetFullPath(file)}: {why}; {CommandLine.Usage}");
                return 2;
            }
        }

        if (options.ArtSheet != null) return WriteArtSheet(Path.GetFullPath(options.ArtSheet));

        string dataDir = Path.GetFullPath(options.DataDir ?? AppState.DefaultDataPath());
        if (MakeDataFolder(dataDir) is string cannot)
        {
            Console.Error.WriteLine($"delve: cannot use the data folder {dataDir}: {cannot}");
            return 1;
        }
        // One game per folder, taken before anything in it is touched: a second copy would save over the
        // first one's progress.
        using var folderLock = DataFolderLock.TryTake(dataDir, out bool held, out string? lockProblem);
        if (folderLock == null && held)
        {
            string line = $"another Delve is already running on the data folder {dataDir}";
            AppendToLog(dataDir, "ERROR", line + "; this copy stopped without touching it");
            Console.Error.WriteLine($"delve: {line}");
            return 1;
        }
        if (DataFolderLock.SetAside is string note) AppendToLog(dataDir, "WARN", note);
        string? unusable = folderLock == null ? lockProblem : CheckDataFolder(dataDir);
        if (unusable != null)
        {
            Console.Error.WriteLine($"delve: cannot use the data folder {dataDir}: {unusable}");
            return 1;
        }

        string fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);
        if (ReadFont(fontPath, out string? fontProblem) is not { } font)
        {
            AppendToLog(dataDir, "ERROR", $"the font {fontPath} cannot be used: {fontProblem}");
            Console.Error.WriteLine($"delve: the font file cannot be used: {fontPath}: {fontProblem}");
            return 1;
        }

        string? shot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        if (VideoDriver.NoDisplaySet())
        {
            Console.Error.WriteLine("delve: no display to open the window on (DISPLAY is not set); set DISPLAY to a running X server");
            return 1;
        }
        // The start goes ahead: the sound device is opened, the pictures and sounds are made (the music only
        // where it can be heard), SQLite is loaded and the key table built on worker threads while the window opens.
        AudioOutput.OpenDeviceEarly();
        Delve.MusicArt.Audible = AudioOutput.Audible;
        Delve.GameArt.Prepare();
        _ = SqliteLeaderboard.WarmUp();
        _ = InputMapper.WarmUp();

        // From here on a quit signal is served by the game loop, so the game saves before it ends.
        using var signals = new QuitSignals();
        try
        {
            using var window = new DelveWindow(options, dataDir, font, shot) { QuitRequest = () => signals.Requested };
            if (VideoDriver.IsInvisible(VideoDriver.Current()) is true)
            {
                Console.Error.WriteLine($"delve: no display to open the window on (the window library chose its '{VideoDriver.Current()}' driver); set DISPLAY to a running X server");
                return 1;
            }
            window.StartGameEarly(); // the game is made only for a window that opened
            window.Run();
            // The save made at quit is the one that counts: a failure is told here even when the log that
            // holds its details could not be written.
            if (Delve.GameData.LastSaveFailed)
            {
                Console.Error.WriteLine($"delve: the game could not be saved at quit: {FirstLine(Delve.GameData.LastSaveError ?? "unknown error")}; progress since the last save is lost (the previous save is kept in {dataDir})");
                return 1;
            }
            return window.ExitCode;
        }
        catch (Exception e)
        {
            // Whatever stops the window (no display, no OpenGL) is told in one line; the details go to the log.
            AppendToLog(dataDir, "ERROR", e.ToString());
            Console.Error.WriteLine($"delve: {e.GetType().Name}: {FirstLine(e.Message)} (details in {Path.Combine(dataDir, "delve.log")})");
            return 1;
        }
    }

    /// <summary>The largest font file taken; the game's own is about 5 MiB.</summary>
    private const int MaxFontBytes = 32 * 1024 * 1024;

    /// <summary>The font's bytes once looked over, or null with the reason.</summary>
    internal static byte[]? ReadFont(string path, out string? problem)
    {
        problem = null;
        switch (SafeFiles.KindOf(path))
        {
            case FileKind.Missing: problem = "it is missing"; return null;
            case FileKind.Other: problem = "it is not a regular file"; return null;
        }
        byte[] bytes;
        try { bytes = SafeFiles.ReadBytes(path, MaxFontBytes + 1); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = FirstLine(e.Message);
            return null;
        }
        if (bytes.Length > MaxFontBytes) { problem = $"it is larger than {MaxFontBytes} bytes"; return null; }
        problem = FontCheck.Problem(bytes);
        return problem == null ? bytes : null;
    }

    /// <summary>One line appended to the data folder's log by the program itself, through the safe appender; a log that cannot be written is let be.</summary>
    private static void AppendToLog(string dataDir, string level, string message)
    {
        string path = Path.Combine(dataDir, "delve.log");
        // Something odd where the log goes is kept aside, as the game's own log does.
        if (SafeFiles.KindOf(path) == FileKind.Other && SafeFiles.SetAside(path, null, "the log"))
            message = "the log 'delve.log' was not a regular file: it was kept aside and a new log begun; " + message;
        try
        {
            using var log = SafeFiles.OpenAppend(path);
            log.Write(System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The art sheet needs no window: the pictures are made in code and written as one PNG.</summary>
    private static int WriteArtSheet(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Delve.ArtSheet.Write(path);
            Console.WriteLine($"delve: art sheet written to {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"delve: cannot write the art sheet {path}: {FirstLine(e.Message)}");
            return 1;
        }
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOfAny(['\r', '\n']);
        return n < 0 ? s : s[..n];
    }

    /// <summary>Whether the screenshot asked for can be written there: its folder made, the file created (and removed again).</summary>
    internal static string? CheckScreenshotFile(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FirstLine(e.Message);
        }
    }

    /// <summary>
    /// Whether a file for the measurements can be made there when the window closes: its folder must exist
    /// (none is made for it) and the file be creatable (it is removed again when it was not there).
    /// </summary>
    internal static string? CheckMeasurementFile(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return $"its folder {dir} does not exist";
            bool existed = File.Exists(path);
            if (existed && SafeFiles.KindOf(path) != FileKind.Regular) return "it is not a regular file";
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FirstLine(e.Message);
        }
    }

    /// <summary>Makes the data folder when it is missing; the reason when there can be none there.</summary>
    internal static string? MakeDataFolder(string dir)
    {
        if (File.Exists(dir) && !Directory.Exists(dir)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FirstLine(e.Message);
        }
    }

    /// <summary>
    /// Proves the folder can be written by writing and deleting a probe file: a folder that exists but is
    /// read-only would otherwise only show up when the first save fails.
    /// </summary>
    internal static string? CheckDataFolder(string dir)
    {
        if (MakeDataFolder(dir) is string cannot) return cannot;
        try
        {
            string probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}");
            try { File.WriteAllText(probe, "ok"); }
            finally
            {
                // A full disk lets the file be made and then refuses its bytes: never leave it behind.
                try { if (File.Exists(probe)) File.Delete(probe); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FirstLine(e.Message);
        }
    }
}
