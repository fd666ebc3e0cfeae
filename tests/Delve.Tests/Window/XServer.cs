using System.Diagnostics;

namespace Delve.Tests.Window;

/// <summary>
/// An X display for the window tests: the one the session already has, or else a virtual one (Xvfb) on a
/// free display number, ended when the test is done.
/// </summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _xvfb;
    private readonly int _number;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    public string Display { get; }

    private XServer(string display, Process? xvfb, int number = -1)
    {
        Display = display;
        _xvfb = xvfb;
        _number = number;
    }

    private static string? ExistingDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Null when a display can be had; else why not.</summary>
    public static string? Unavailable =>
        ExistingDisplay != null || XvfbPath != null ? null : "no X display is set and Xvfb is not installed (apt-get install xvfb)";

    public static XServer Start(int width = 1280, int height = 720)
    {
        if (ExistingDisplay is string d) return new XServer(d, null);
        var xvfb = XvfbPath ?? throw new InvalidOperationException(Unavailable);
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            // A lock file or socket means another server has (or had) that number.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            // The socket may be another server's that took the number a moment before this one: only the
            // server whose process id is in the lock file owns the display.
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && OwnsLock(n, p)) return new XServer($":{n}", p, n);
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display number");
    }

    private static bool OwnsLock(int n, Process p)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == p.Id; }
        catch (IOException) { return false; }
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // A terminated Xvfb removes its lock file and socket; a killed one would leave them behind.
            if (!_xvfb.HasExited) SendSignal(_xvfb.Id, SigTerm);
            if (!_xvfb.WaitForExit(5000))
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
                File.Delete($"/tmp/.X{_number}-lock");
                File.Delete($"/tmp/.X11-unix/X{_number}");
            }
        }
        finally { _xvfb.Dispose(); }
    }
}

/// <summary>A fact that needs an X display: skipped, saying why, only where none can be had.</summary>
public sealed class XDisplayFactAttribute : FactAttribute
{
    public XDisplayFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window smoke test runs on Linux under Xvfb";
        else if (XServer.Unavailable is string why) Skip = why;
    }
}

/// <summary>A theory that needs an X display: skipped, saying why, only where none can be had.</summary>
public sealed class XDisplayTheoryAttribute : TheoryAttribute
{
    public XDisplayTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window tests run on Linux under Xvfb";
        else if (XServer.Unavailable is string why) Skip = why;
    }
}

/// <summary>
/// One X display for all the window tests of a run, started when the first of them needs it and ended
/// after the last: each test still launches its own program, but the server is made once.
/// </summary>
public sealed class SharedDisplay : IDisposable
{
    private readonly Lazy<XServer> _server = new(() => XServer.Start());

    public string Display => _server.Value.Display;

    public void Dispose()
    {
        if (_server.IsValueCreated) _server.Value.Dispose();
    }
}
