using System.Diagnostics.Tracing;

namespace Delve.Bench;

/// <summary>
/// What a run allocates, by type: the runtime's allocation ticks (one per ~100 KB allocated on this thread's
/// behalf, each naming the type that crossed the mark) counted while the given work runs. A sample, not an
/// exact account, but it points at the allocating types once the work has allocated a few megabytes.
/// </summary>
public sealed class AllocationCensus : EventListener
{
    private const int GcKeyword = 0x1;
    private const int AllocationTickEvent = 10;
    private readonly Dictionary<string, int> _ticks = new();
    private bool _counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventId != AllocationTickEvent || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
        lock (_ticks) _ticks[type] = _ticks.GetValueOrDefault(type) + 1;
    }

    /// <summary>Runs the work with the ticks counted and prints the types, most ticks first.</summary>
    public static void Report(Action work)
    {
        using var census = new AllocationCensus();
        census._counting = true;
        work();
        // The runtime hands the events over on a thread of its own, a moment later.
        Thread.Sleep(1500);
        census._counting = false;
        lock (census._ticks)
            foreach (var (type, n) in census._ticks.OrderByDescending(p => p.Value))
                Console.WriteLine($"  {n,5} ticks  {type}");
    }
}
