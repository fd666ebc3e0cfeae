using Delve.Platform;

namespace Delve.Desktop;

public static class Program
{
    public const string FontFile = "Galmuri11.ttf";

    /// <summary>Exit status: 0 played and quit, 1 could not start or failed, 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"delve: {error}; {CommandLine.Usage}");
            return 2;
        }
        LaunchOptions.Current = options;
        if (options.Screenshot != null && CheckScreenshotFile(Path.GetFullPath(options.Screenshot)) is string bad)
        {
            // Found now, not after the whole run.
            Console.Error.WriteLine($"delve: cannot write the screenshot {Path.GetFullPath(options.Screenshot)}: {bad}; {CommandLine.Usage}");
            return 2;
        }

        if (options.ArtSheet != null) return WriteArtSheet(Path.GetFullPath(options.ArtSheet));

        string dataDir = Path.GetFullPath(options.DataDir ?? AppState.DefaultDataPath());
        if (CheckDataFolder(dataDir) is string why)
        {
            Console.Error.WriteLine($"delve: cannot use the data folder {dataDir}: {why}");
            return 1;
        }

        string fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);
        if (!File.Exists(fontPath))
        {
            Console.Error.WriteLine($"delve: the font file is missing: {fontPath}");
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
            using var window = new DelveWindow(options, dataDir, fontPath, shot) { QuitRequest = () => signals.Requested };
            if (VideoDriver.IsInvisible(VideoDriver.Current()) is true)
            {
                Console.Error.WriteLine($"delve: no display to open the window on (the window library chose its '{VideoDriver.Current()}' driver); set DISPLAY to a running X server");
                return 1;
            }
            window.StartGameEarly(); // the game is made only for a window that opened
            window.Run();
            return window.ExitCode;
        }
        catch (Exception e)
        {
            // Whatever stops the window (no display, no OpenGL) is told in one line; the details go to the log.
            try { File.AppendAllText(Path.Combine(dataDir, "delve.log"), $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} ERROR {e}\n"); }
            catch (Exception le) when (le is IOException or UnauthorizedAccessException) { }
            Console.Error.WriteLine($"delve: {e.GetType().Name}: {FirstLine(e.Message)} (details in {Path.Combine(dataDir, "delve.log")})");
            return 1;
        }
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
    /// Creates the folder and proves it can be written by writing and deleting a probe file: a folder that
    /// exists but is read-only would otherwise only show up when the first save fails.
    /// </summary>
    internal static string? CheckDataFolder(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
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
