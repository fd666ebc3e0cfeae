using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Delve.Tests.Window;

/// <summary>
/// The real program's window hidden from outside, as minimising it does: while nobody can see it, it presents
/// no frames and the game goes on at its own pace; shown again, it is drawn again. The mine is used because
/// every frame of it changes, so no frame is left undrawn for being the same as the last.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class HiddenWindowTest : ScratchFolderTest
{
    private readonly SharedDisplay _x;
    private readonly ITestOutputHelper _out;

    public HiddenWindowTest(SharedDisplay x, ITestOutputHelper output) : base("hidden")
    {
        _x = x;
        _out = output;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>How long the window takes to notice it was hidden or shown: a frame or two, given plenty of room on a busy machine.</summary>
    private const long SettleMs = 500;

    private readonly record struct Frame(long AtMs, long Updates);

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    [XDisplayFact]
    public void A_hidden_window_presents_nothing_while_the_game_goes_on_and_is_drawn_again_once_shown()
    {
        string data = Path.Combine(_dir, "data"), timelinePath = Path.Combine(_dir, "timeline.txt"), logPath = Path.Combine(data, "delve.log");
        using var p = DesktopProgram.Start(["--data-dir", data, "--seed", "1", "--scene", "mine", "--timeline", timelinePath],
            new Dictionary<string, string?> { ["DISPLAY"] = _x.Display });
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        long hiddenAt, shownAt, endAt;
        double hiddenCpu, shownCpu;
        try
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(90) && !p.HasExited && !(File.Exists(logPath) && File.ReadAllText(logPath).Contains("first frame presented")))
                Thread.Sleep(50);
            if (p.HasExited) Assert.Fail($"the program ended at the start, status {p.ExitCode}\n{stderr.Result}");
            using var x = new XWindows(_x.Display);
            var window = Assert.Single(x.OfProcess(p.Id));

            Thread.Sleep(1200);
            hiddenAt = Now;
            x.Unmap(window);
            Thread.Sleep((int)SettleMs);
            var cpu = CpuSeconds(p.Id);
            Thread.Sleep(1500);
            hiddenCpu = CpuSeconds(p.Id) - cpu;
            shownAt = Now;
            x.Map(window);
            Thread.Sleep((int)SettleMs);
            cpu = CpuSeconds(p.Id);
            Thread.Sleep(1500);
            shownCpu = CpuSeconds(p.Id) - cpu;
            endAt = Now;
            Signal(p.Id, SigTerm);
            Assert.True(p.WaitForExit(30_000), "the program did not quit within 30 s of SIGTERM");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit status {p.ExitCode}\n{stderr.Result}");
        // Presenting only the changed tiles, the window must hear of being shown again (SDL's window events,
        // read by their layout): it is then copied whole. Opening counts one at least; showing it again, two.
        string log = File.ReadAllText(logPath);
        if (log.Contains("changed tiles on"))
        {
            var events = Regex.Match(log, @"changed tiles: the window was shown, uncovered or resized (\d+) time");
            Assert.True(events.Success && int.Parse(events.Groups[1].Value, CultureInfo.InvariantCulture) >= 3,
                "the window's being shown again went unheard: " + (events.Success ? events.Value : "no count in the log"));
        }

        var frames = File.ReadAllLines(timelinePath).Select(l => l.Split(' '))
            .Select(f => new Frame(long.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture))).ToArray();
        int Presented(long from, long to) => frames.Count(f => f.AtMs >= from && f.AtMs < to);
        string Timeline() => $"hidden at {hiddenAt}, shown at {shownAt}, end at {endAt}; frames (ms after hiding:updates so far):\n"
            + string.Join(' ', frames.Select(f => $"{f.AtMs - hiddenAt}:{f.Updates}"));
        int whileHidden = Presented(hiddenAt + SettleMs, shownAt);
        double before = Presented(hiddenAt - 1000, hiddenAt) / 1.0, after = Presented(shownAt + SettleMs, endAt) / ((endAt - shownAt - SettleMs) / 1000.0);
        double MedianGap(long from, long to)
        {
            var at = frames.Where(f => f.AtMs >= from && f.AtMs < to).Select(f => f.AtMs).ToArray();
            var gaps = at.Zip(at.Skip(1), (a, b) => (double)(b - a)).Order().ToArray();
            return gaps.Length == 0 ? double.PositiveInfinity : gaps[gaps.Length / 2];
        }
        double gapBefore = MedianGap(hiddenAt - 1000, hiddenAt), gapAfter = MedianGap(shownAt + SettleMs, endAt);
        var lastSeen = frames.Last(f => f.AtMs < hiddenAt);
        var firstAgain = frames.First(f => f.AtMs >= shownAt);
        double expected = (firstAgain.AtMs - lastSeen.AtMs) * 60 / 1000.0;
        long updates = firstAgain.Updates - lastSeen.Updates;
        _out.WriteLine($"{before:0} frames/s before hiding, {whileHidden} presented while hidden, {after:0} frames/s shown again; median gap {gapBefore:0.0} ms before, {gapAfter:0.0} ms after; "
            + $"{updates} updates in the {firstAgain.AtMs - lastSeen.AtMs} ms unseen; CPU {hiddenCpu:0.00} s hidden, {shownCpu:0.00} s shown (1.5 s each)");

        // Nothing at all is presented while nobody can see it...
        Assert.True(whileHidden == 0, $"{whileHidden} frames were presented to the hidden window\n" + Timeline());
        // ...while the game goes on at its own 60 updates a second: neither stopped nor let run free.
        Assert.True(updates >= expected * 0.5 && updates <= expected * 1.5 + 10,
            $"{updates} updates while unseen for {firstAgain.AtMs - lastSeen.AtMs} ms (about {expected:0} expected)\n" + Timeline());
        // Not drawing is most of the work of a frame: hidden, the program rests.
        Assert.True(hiddenCpu < shownCpu * 0.5, $"{hiddenCpu:0.00} s of CPU in 1.5 s hidden, {shownCpu:0.00} s shown");

        // The mine was being drawn before the window went, and is drawn again as smoothly after it came back.
        // Under Xvfb nobody gives the window the focus back (there is no window manager): shown again, it is a window in
        // view without the focus, which is drawn as often as one with it. The gap between frames is compared,
        // not the rate: a pause on every frame adds the same milliseconds however busy the machine is.
        Assert.True(before >= 10, $"the mine was drawn at {before:0} frames a second before the window was hidden\n" + Timeline());
        Assert.True(after >= 10, $"shown again, the window was drawn at {after:0} frames a second\n" + Timeline());
        Assert.True(gapAfter <= gapBefore + 10,
            $"shown again, frames came {gapAfter:0} ms apart (median), {gapBefore:0} ms before it was hidden\n" + Timeline());
    }

    /// <summary>The CPU time the process has used so far, user and system, from /proc.</summary>
    private static double CpuSeconds(int pid)
    {
        // The command name in parentheses may hold spaces: the fields are counted after it.
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }
}
