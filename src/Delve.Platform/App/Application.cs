using System.Diagnostics;

namespace Delve.Platform;

/// <summary>Opens an address in the system's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>
/// Starts the desktop's opener program with the address as its one argument, never through a shell. A
/// program that is missing, or that gives up at once (xdg-open with no browser to hand the address to), is
/// a failure the caller hears of; one still running after a moment is taken as having opened the page.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>How long the opener is given to fail before it counts as having opened the page.</summary>
    private const int FailWindowMs = 300;

    public void Open(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(program + " did not start");
        // explorer.exe answers 1 even when it opened the page.
        if (!OperatingSystem.IsWindows() && p.WaitForExit(FailWindowMs) && p.ExitCode != 0)
            throw new IOException($"{program} exited with code {p.ExitCode}");
    }
}

/// <summary>A rectangle of the desktop in its pixels: where it starts and how large it is.</summary>
public readonly record struct DisplayArea(int X, int Y, int Width, int Height);

/// <summary>Records the addresses it was asked to open (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>The application of one host: its data folder, quitting, and opening web addresses.</summary>
public sealed class AppState
{
    private readonly GameHost _host;

    internal AppState(GameHost host, string dataPath, IUrlOpener opener)
    {
        _host = host;
        DataPath = dataPath;
        UrlOpener = opener;
    }

    /// <summary>The private data folder: the save, the log and the local services' files live here.</summary>
    public string DataPath { get; }
    public IUrlOpener UrlOpener { get; }
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The part of the display a window can take (the desktop less its panels and the window's own border),
    /// as the window host last found it; null where there is no display to ask (headless runs).
    /// </summary>
    public DisplayArea? UsableDisplay { get; set; }

    /// <summary>Raised once when the application quits, after every behaviour's OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>Quits at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    internal void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>Opens an https address in the system's browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            _host.Log.Warn($"refused to open a non-https address: '{address}'");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _host.Log.Warn($"could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The default data folder: $XDG_DATA_HOME/Delve (else ~/.local/share/Delve) on Linux, the local
    /// application data folder elsewhere.
    /// </summary>
    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "Delve");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Delve");
    }
}

/// <summary>The running host's application, for game code.</summary>
public static class Application
{
    private static AppState A => GameHost.Require().App;
    public static string DataPath => A.DataPath;
    public static void Quit() => A.Quit();
    public static bool OpenUrl(string address) => A.OpenUrl(address);
    public static int TargetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
}
