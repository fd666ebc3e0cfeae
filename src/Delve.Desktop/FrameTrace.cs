using System.Diagnostics;
using System.Globalization;

namespace Delve.Desktop;

/// <summary>
/// The window's own clock, for the developer's <c>--trace</c>: how long after the process started the first
/// frame was presented, and for every frame the time spent updating the game, drawing it and presenting it.
/// The times go into arrays made once (the last <see cref="Capacity"/> frames at most), so keeping the
/// trace costs the frames nothing.
/// </summary>
public sealed class FrameTrace
{
    public const int Capacity = 1 << 17;

    private readonly int _capacity;
    private readonly double[] _update, _draw, _present;
    private readonly long[] _presentedAtMs, _updatesAtPresent;
    private long _updates, _frames, _updateStart, _drawStart, _presentStart, _firstPresented;
    private double _pendingUpdate, _presentInDraw;
    private bool _drawing;
    private long _allocatedAtFirst, _updateBytes, _drawBytes, _mark;
    private int _gen0AtFirst, _gen1AtFirst, _gen2AtFirst;

    /// <param name="capacity">Frames kept: 1 when only the start-up time is wanted.</param>
    public FrameTrace(int capacity)
    {
        _capacity = capacity;
        (_update, _draw, _present) = (new double[capacity], new double[capacity], new double[capacity]);
        (_presentedAtMs, _updatesAtPresent) = (new long[capacity], new long[capacity]);
    }

    /// <summary>Milliseconds from the process's start to its first presented frame (0 before it).</summary>
    public double FirstFrameMs { get; private set; }

    public long Frames => _frames;

    public void BeginUpdate()
    {
        _mark = GC.GetAllocatedBytesForCurrentThread();
        _updateStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Updates between two draws add up: a slow machine's fixed time step runs several per frame.</summary>
    public void EndUpdate()
    {
        _pendingUpdate += Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds;
        _updates++;
        if (_frames > 0) _updateBytes += GC.GetAllocatedBytesForCurrentThread() - _mark;
    }

    public void BeginDraw()
    {
        _mark = GC.GetAllocatedBytesForCurrentThread();
        _drawStart = Stopwatch.GetTimestamp();
        _drawing = true;
    }

    /// <summary>A frame's draw time leaves out the presenting of the frame before it, when that happens inside it.</summary>
    public void EndDraw()
    {
        _drawing = false;
        if (_frames > 0) _drawBytes += GC.GetAllocatedBytesForCurrentThread() - _mark;
        _draw[_frames % _capacity] = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds - _presentInDraw;
        _presentInDraw = 0;
    }

    public void BeginPresent() => _presentStart = Stopwatch.GetTimestamp();

    /// <summary>After the frame went to the screen: the first one fixes the start-up time.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        int i = (int)(_frames % _capacity);
        _present[i] = Stopwatch.GetElapsedTime(_presentStart, now).TotalMilliseconds;
        if (_drawing) _presentInDraw += _present[i];
        _update[i] = _pendingUpdate;
        // The wall clock, not the process's own: another program (a test, a recorder) can set its own events beside these.
        _presentedAtMs[i] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        _updatesAtPresent[i] = _updates;
        _pendingUpdate = 0;
        if (_frames == 0)
        {
            _firstPresented = now;
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _allocatedAtFirst = GC.GetAllocatedBytesForCurrentThread();
            (_gen0AtFirst, _gen1AtFirst, _gen2AtFirst) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        }
        _frames++;
    }

    /// <summary>The figures as lines of "name value" (milliseconds unless named otherwise).</summary>
    public string Report(string scene, long drawCalls, long sprites)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        void Line(string name, double value, string format = "0.000") => sb.Append(name).Append(' ').Append(value.ToString(format, inv)).Append('\n');
        // The first frame is start-up, not play: the figures are of the frames after it.
        int n = (int)Math.Min(_frames - 1, _capacity - 1);
        double seconds = _frames > 1 ? Stopwatch.GetElapsedTime(_firstPresented).TotalSeconds : 0;
        sb.Append("scene ").Append(scene).Append('\n');
        Line("first_frame_ms", FirstFrameMs, "0");
        Line("frames", _frames, "0");
        Line("seconds", seconds, "0.00");
        Line("fps", seconds > 0 ? (_frames - 1) / seconds : 0, "0.0");
        foreach (var (name, times) in new[] { ("update", _update), ("draw", _draw), ("present", _present) })
        {
            var sorted = Recent(times, n);
            Array.Sort(sorted);
            Line(name + "_p50", Percentile(sorted, 0.50));
            Line(name + "_p99", Percentile(sorted, 0.99));
            Line(name + "_max", sorted.Length > 0 ? sorted[^1] : 0);
        }
        // The main thread's allocations: the game and its drawing (worker threads making music are not counted).
        double perFrame = _frames > 1 ? _frames - 1 : 1;
        Line("main_thread_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFirst) / perFrame, "0");
        Line("update_bytes_per_frame", _updateBytes / perFrame, "0");
        Line("draw_bytes_per_frame", _drawBytes / perFrame, "0");
        Line("gc0", GC.CollectionCount(0) - _gen0AtFirst, "0");
        Line("gc1", GC.CollectionCount(1) - _gen1AtFirst, "0");
        Line("gc2", GC.CollectionCount(2) - _gen2AtFirst, "0");
        Line("last_frame_draw_calls", drawCalls, "0");
        Line("last_frame_sprites", sprites, "0");
        Line("working_set_mb", Environment.WorkingSet / 1048576.0, "0.0");
        Line("managed_heap_mb", GC.GetTotalMemory(false) / 1048576.0, "0.0");
        Line("managed_committed_mb", GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, "0.0");
        return sb.ToString();
    }

    /// <summary>
    /// One line per presented frame (the last <see cref="Capacity"/> at most): when it was presented, in
    /// milliseconds since 1970 (UTC), and how many updates the game had run by then. A gap in the times with
    /// the updates still counting is the game going on without being drawn.
    /// </summary>
    public string Timeline()
    {
        var sb = new System.Text.StringBuilder();
        long kept = Math.Min(_frames, _capacity);
        for (long f = _frames - kept; f < _frames; f++)
        {
            int i = (int)(f % _capacity);
            sb.Append(_presentedAtMs[i]).Append(' ').Append(_updatesAtPresent[i]).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The last <paramref name="n"/> frames' times (frame 0, the start-up frame, left out).</summary>
    private double[] Recent(double[] times, int n)
    {
        var r = new double[Math.Max(0, n)];
        for (int k = 0; k < r.Length; k++) r[k] = times[(_frames - r.Length + k) % _capacity];
        return r;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
