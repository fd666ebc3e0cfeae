using System.Diagnostics;

namespace Delve.Bench;

/// <summary>
/// The mine's memory over a long scripted dig (the window's <c>--scene mine</c> play, headless): once a
/// minute of game time, after a full collection, the managed heap, the working set, the cells the miner has
/// visited and the counts of what the mine keeps (tiles by layer, scene objects, log lines). Prints MB per
/// minute and MB per thousand cells visited, from a least-squares line through the samples after the
/// first minute, so the growth that follows the explored map can be told from any other.
/// Run with: dotnet run -c Release --project bench/Delve.Bench -- mine-memory [minutes]
/// </summary>
public static class MineMemorySoak
{
    public static void Run(int minutes)
    {
        using var run = new MineRun(seed: 7, strongPick: true);
        var map = run.Map;
        var visited = new HashSet<(int, int)>();
        const int framesPerMinute = 3600;
        var samples = new List<(double Minute, double Managed, double WorkingSet, int Cells, int Tiles, int Objects, int LogLines)>();
        var proc = Process.GetCurrentProcess();
        var sw = Stopwatch.StartNew();
        Dictionary<string, int>? firstCensus = null, lastCensus = null;
        for (int minute = 0; minute <= minutes; minute++)
        {
            if (minute > 0)
                for (int f = 0; f < framesPerMinute; f++)
                {
                    run.Player.pickHP = int.MaxValue;
                    run.RunAndDig();
                    run.Host.Frame(MineRun.FrameTime);
                    var p = run.Player.playerPos;
                    visited.Add(((int)p.X, (int)p.Y));
                }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            proc.Refresh();
            int tiles = map.blockTileMap.TileCount + map.brokenTileMap.TileCount + map.oreTileMap.TileCount
                + map.oreLightTileMap.TileCount + map.blockDetectTileMap.TileCount;
            samples.Add((minute, GC.GetTotalMemory(false) / 1048576.0, proc.WorkingSet64 / 1048576.0, visited.Count, tiles,
                run.Host.RootObjects.Sum(CountObjects), run.Host.Log.Lines.Count));
            lastCensus = Census(run.Host.RootObjects);
            if (minute == 1) firstCensus = lastCensus;
            var s = samples[^1];
            Console.WriteLine($"minute {minute,3}: managed {s.Managed,7:0.00} MB, working set {s.WorkingSet,7:0.0} MB, {s.Cells,6} cells visited, {s.Tiles,7} tiles, {s.Objects,5} objects, {s.LogLines,4} log lines");
        }
        var after = samples.Skip(1).ToList();
        double perMinute = Slope(after.Select(s => (s.Minute, s.Managed)));
        double perCell = Slope(after.Select(s => ((double)s.Cells, s.Managed))) * 1000;
        double tilesPerCell = Slope(after.Select(s => ((double)s.Cells, (double)s.Tiles)));
        double wsPerMinute = Slope(after.Select(s => (s.Minute, s.WorkingSet)));
        Console.WriteLine($"{minutes} game minutes in {sw.Elapsed.TotalSeconds:0} s; the miner at {run.Player.playerPos}");
        Console.WriteLine($"managed heap: {perMinute:0.000} MB per minute, {perCell:0.000} MB per 1000 cells visited ({tilesPerCell:0.0} tiles kept per cell visited)");
        Console.WriteLine($"working set: {wsPerMinute:0.000} MB per minute");
        if (firstCensus != null && lastCensus != null)
        {
            var grew = lastCensus.Select(kv => (kv.Key, More: kv.Value - firstCensus.GetValueOrDefault(kv.Key))).Where(g => g.More > 0)
                .OrderByDescending(g => g.More).Take(6).ToList();
            Console.WriteLine("objects that grew after the first minute: " + (grew.Count == 0 ? "none" : string.Join(", ", grew.Select(g => $"{g.Key} +{g.More}"))));
        }
    }

    /// <summary>How many scene objects there are of each name (a template's copies share its name).</summary>
    private static Dictionary<string, int> Census(IEnumerable<GameObject> roots)
    {
        var counts = new Dictionary<string, int>();
        void Visit(GameObject o)
        {
            counts[o.Name] = counts.GetValueOrDefault(o.Name) + 1;
            foreach (var c in o.Transform.Children) Visit(c.GameObject);
        }
        foreach (var r in roots) Visit(r);
        return counts;
    }

    private static int CountObjects(GameObject o) => 1 + o.Transform.Children.Sum(c => CountObjects(c.GameObject));

    private static double Slope(IEnumerable<(double X, double Y)> points)
    {
        var p = points.ToList();
        if (p.Count < 2) return 0;
        double mx = p.Average(q => q.X), my = p.Average(q => q.Y);
        double sxx = p.Sum(q => (q.X - mx) * (q.X - mx));
        return sxx == 0 ? 0 : p.Sum(q => (q.X - mx) * (q.Y - my)) / sxx;
    }
}
