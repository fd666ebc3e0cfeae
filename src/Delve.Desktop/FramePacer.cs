using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Delve.Desktop;

/// <summary>
/// Sleeps the game thread until just before the next fixed step is due. MonoGame's own wait sleeps a
/// millisecond at a time and then spins on the clock for the last two, which at 60 frames a second keeps a
/// core busy for an eighth of the time doing nothing; waking a little early leaves it almost nothing to spin.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How early the sleep ends: the system's wake-up can be late by about this much.</summary>
    private static readonly long Margin = Stopwatch.Frequency / 2000; // 0.5 ms

    private long _stepStart;

    /// <summary>Marks the start of an update: the next one is due one step later.</summary>
    public void StepStarted() => _stepStart = Stopwatch.GetTimestamp();

    /// <summary>After the frame's work: sleeps out the step but for the margin, or not at all when late.</summary>
    public void WaitForNextStep(TimeSpan step)
    {
        long left = TicksLeft(step);
        if (left <= 0) return;
        Sleep(left * 1_000_000_000L / Stopwatch.Frequency);
    }

    /// <summary>True when the next step is already due (but for the margin): the next update starts at once.</summary>
    public bool IsLate(TimeSpan step) => _stepStart != 0 && TicksLeft(step) <= 0;

    private long TicksLeft(TimeSpan step) =>
        _stepStart == 0 ? 0 : _stepStart + (long)(step.TotalSeconds * Stopwatch.Frequency) - Margin - Stopwatch.GetTimestamp();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static extern int NanoSleep(ref TimeSpec request, IntPtr remaining);

    private static bool _noNanoSleep = !OperatingSystem.IsLinux();

    private static void Sleep(long nanoseconds)
    {
        if (!_noNanoSleep)
        {
            try
            {
                var ts = new TimeSpec { Seconds = nanoseconds / 1_000_000_000L, Nanoseconds = nanoseconds % 1_000_000_000L };
                NanoSleep(ref ts, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noNanoSleep = true;
            }
        }
        // Elsewhere whole milliseconds, rounded down, so the sleep never runs past the step.
        int ms = (int)(nanoseconds / 1_000_000L);
        if (ms > 0) Thread.Sleep(ms);
    }
}
