using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Delve.Tests.Window;

/// <summary>
/// The real desktop program ended from outside: a logout's SIGHUP, a shutdown's SIGTERM and a terminal's
/// SIGINT each run the same quit as closing the window (the save written, the quit logged, status 0); and
/// with no display to show the window on it refuses to start instead of running unseen.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class QuitSignalTests : ScratchFolderTest
{
    public QuitSignalTests() : base("signal") { }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int SigHup = 1, SigInt = 2, SigTerm = 15;

    [XDisplayFact]
    public void Each_quit_signal_saves_logs_the_quit_and_exits_0()
    {
        using var x = XServer.Start();
        var signals = new[] { ("SIGTERM", SigTerm), ("SIGHUP", SigHup), ("SIGINT", SigInt) };
        // The three programs run side by side: each start takes a few seconds.
        var runs = signals.Select(s => Task.Run(() => RunAndSignal(x.Display, s.Item1, s.Item2))).ToArray();
        Task.WaitAll(runs);
        foreach (var failure in runs.Select(r => r.Result).Where(f => f != null)) Assert.Fail(failure);
    }

    /// <summary>Null when the program quit as it should; else what went wrong.</summary>
    private string? RunAndSignal(string display, string name, int signal)
    {
        string data = Path.Combine(_dir, name), save = Path.Combine(data, "SaveData.json");
        Directory.CreateDirectory(data);
        long writtenAt = new DateTime(2026, 1, 2, 3, 4, 5).Ticks;
        File.WriteAllText(save, $"{{\"gold\":321,\"isTutorial\":false,\"savedDate\":{writtenAt}}}");

        using var p = DesktopProgram.Start(["--data-dir", data, "--seed", "1"], new Dictionary<string, string?> { ["DISPLAY"] = display });
        string log = Path.Combine(data, "delve.log");
        var sw = Stopwatch.StartNew();
        // Signalled once the window is up and the game has built its first scene.
        while (sw.Elapsed < TimeSpan.FromSeconds(90) && !p.HasExited && !(File.Exists(log) && File.ReadAllText(log).Contains(" window ")))
            Thread.Sleep(50);
        if (p.HasExited) return $"{name}: the program ended before the signal, status {p.ExitCode}\n{p.StandardError.ReadToEnd()}";
        Thread.Sleep(500);
        Kill(p.Id, signal);
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            return $"{name}: the program did not quit within 30 s of the signal";
        }
        p.WaitForExit();
        string text = File.ReadAllText(log);
        if (p.ExitCode != 0) return $"{name}: exit status {p.ExitCode}\n{text}";
        if (!text.Contains("application quit")) return $"{name}: no quit in the log\n{text}";
        var saved = SaveFile.Parse(File.ReadAllBytes(save));
        if (saved == null || saved.gold != 321 || saved.savedDate == writtenAt) return $"{name}: the quit did not save ({saved?.savedDate})";
        return null;
    }

    [Theory]
    [InlineData(null)]     // not set at all
    [InlineData(":1987")]  // set, but no X server answers there
    public void With_no_display_the_program_says_so_and_exits_1(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var run = DesktopProgram.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "600"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null }, timeoutSeconds: 60);
        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.ErrorLines, l => l.StartsWith("delve:"));
        Assert.Contains(run.ErrorLines, l => l.StartsWith("delve: no display"));
    }
}
